/*
 * Checks that ThrottledLog writes a repeated cause at most once a minute and then tells how many
 * it held back, and that a cause ignores numbers and later lines. A manual clock makes the minute
 * exact.
 */
using Patrulha.Net.Transport;

namespace Patrulha.Net.Tests;

public class SocketErrorLogTests
{
    [Fact]
    public void A_cause_is_written_once_a_minute_with_the_count_of_what_was_held_back()
    {
        var clock = new ManualClock(0);
        var lines = new List<string>();
        var log = new ThrottledLog(lines.Add, clock);

        // The first of the 500 is written and 499 are held back; the try at 59,999 ms makes the
        // 500 reported a millisecond later.
        for (int i = 0; i < 500; i++) log.Write("socket MessageSize", "socket error MessageSize talking to 10.0.0.1:5055");
        log.Write("socket HostUnreachable", "socket error HostUnreachable talking to 10.0.0.2:5055");
        clock.Advance(59_999);
        log.Write("socket MessageSize", "socket error MessageSize talking to 10.0.0.1:5055");
        Assert.Equal(2, lines.Count);

        clock.Advance(1);
        log.Write("socket MessageSize", "socket error MessageSize talking to 10.0.0.1:5055");
        Assert.Equal("socket error MessageSize talking to 10.0.0.1:5055 (and 500 more like it in the last minute)", lines[^1]);
        // Nothing was held back during this minute, so the line carries no count.
        clock.Advance(60_000);
        log.Write("socket MessageSize", "again");
        Assert.Equal("again", lines[^1]);
    }

    [Theory]
    [InlineData("same failure, other peers", "[S] Send to 10.0.0.1:5055 failed", "[S] Send to 192.168.1.20:61000 failed", true)]
    [InlineData("only the first line counts", "Socket failed\n   at A.B()", "Socket failed\n   at C.D()", true)]
    [InlineData("other failures", "[S] Send failed: MessageSize", "[S] Bind failed: AddressAlreadyInUse", false)]
    public void Messages_that_differ_only_in_numbers_are_one_cause(string why, string a, string b, bool same)
    {
        Assert.Equal(same, ThrottledLog.CauseOf(a) == ThrottledLog.CauseOf(b));
    }
}
