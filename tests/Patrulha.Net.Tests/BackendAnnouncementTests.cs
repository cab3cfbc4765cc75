/*
 * Follows the backend address from the server's announcement through the bytes of the welcome to
 * the client's ServerBackend. TestWorld supplies the server and clients, and the decoder is also
 * fed bytes directly.
 */
using Patrulha.Net.Protocol;

namespace Patrulha.Net.Tests;

/// <summary>The room server's welcome says where the backend beside it listens, so the games that join share it.</summary>
public class BackendAnnouncementTests
{
    [Fact]
    public void A_client_learns_the_announced_backend_from_the_welcome_and_nothing_when_none_is_announced()
    {
        using var w = new TestWorld();
        var before = w.Connected("Ana");
        Assert.Null(before.Client.ServerBackend);

        // An announcement reaches those who connect after it, since it travels in the welcome. An
        // empty host with port 0 withdraws it.
        w.Server.AnnounceBackend("127.0.0.1", 7781);
        var after = w.Connected("Beto");
        Assert.Equal(("127.0.0.1", 7781), after.Client.ServerBackend);
        Assert.Equal("localhost", after.Client.ServerHost);

        w.Server.AnnounceBackend("", 0);
        Assert.Null(w.Connected("Caio").Client.ServerBackend);
    }

    /// <summary>
    /// Port 0 and an empty host take one byte each at the end, so cutting two bytes removes both
    /// fields.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Welcomes => new()
    {
        { "with a backend", new WelcomeMsg(2, 3, 99, 7780, "").ToBytes(), 7780, "" },
        { "with a backend host", new WelcomeMsg(2, 3, 99, 7780, "10.0.0.5").ToBytes(), 7780, "10.0.0.5" },
        // A welcome that ends after the server time (a server that predates the announcement) announces none.
        { "without the fields", new WelcomeMsg(2, 3, 99).ToBytes()[..^2], 0, "" },
    };

    [Theory]
    [MemberData(nameof(Welcomes))]
    public void The_welcome_reads_with_and_without_the_backend_fields(string row, byte[] bytes, int port, string host)
    {
        var m = Assert.IsType<WelcomeMsg>(MessageDecoder.DecodeServer(bytes));
        Assert.Equal((3, 99UL, port, host), (m.PlayerCount, m.ServerTimeMs, m.BackendPort, m.BackendHost));
        // The row only names the case in the test list, and this makes it a used parameter.
        Assert.NotNull(row);
    }

    [Fact]
    public void A_welcome_with_a_port_out_of_range_is_refused()
    {
        // ToBytes writes 70000 although ports end at 65535; the decoder answers with null.
        var bytes = new WelcomeMsg(2, 3, 99, 70000, "").ToBytes();
        Assert.Null(MessageDecoder.DecodeServer(bytes));
    }
}
