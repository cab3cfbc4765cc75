/*
 * Tests how the client takes over season data: dates, prizes, winners and the open flag, with
 * their effect on the ranking screen and on sending points. Most tests begin with OpenSeasonAsync,
 * then rewrite the server's database behind the client's back and call GetServerData to make it
 * read again. The client handles the data in a fixed order, dates and prizes first, then winners,
 * then the flag, so a missing winner stops it before the flag is applied. A second class covers a
 * backend where no season was ever written.
 */
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Generated;
using Patrulha.Platform.Backend;
using Patrulha.Game.Backend;

namespace Patrulha.Game.Tests.Backend;

[Collection(nameof(Backend))]
public class SeasonTests
{
    static readonly Color Green = new(0, 1, 0, 1);
    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>A logged-in client that has shown an open season.</summary>
    static async Task<(TestServer, BackendRig)> OpenSeasonAsync(string nick = "Ana", string? settings = null)
    {
        var server = await TestServer.StartAsync();
        Season.Write(server.DatabasePath, Season.Full());
        var rig = new BackendRig(server.Address, nick, settingsJson: settings?.Replace("{address}", server.Address.ToString()));
        rig.Frame();
        Assert.True(rig.LoggedIn);
        Assert.True(rig.M.SeasonIsOpen);
        return (server, rig);
    }

    /// <summary>
    /// The flag is read without regard to case or surrounding white space, and any other word
    /// counts as unreadable. The rows with a removed key store "False", so a season still open
    /// afterwards shows that the flag was not applied.
    /// </summary>
    public static TheoryData<string, string?, bool?> Changes => new()
    {
        // change to the season data, key removed, open flag afterwards (null: the handling stopped before it)
        { "True", null, true },
        { "  tRuE ", null, true },
        { "False", null, false },
        { "fALSE\t", null, false },
        { "Sim", null, null },
        { "False", SeasonKeys.Winner(5), null },
        { "False", SeasonKeys.OpenSeason, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task The_season_follows_the_open_flag_and_a_missing_key_or_unreadable_flag_leaves_it_as_it_was(string flag, string? removed, bool? expectedOpen)
    {
        var (server, rig) = await OpenSeasonAsync();
        await using var _ = server;
        using var __ = rig;

        var next = Season.Full(flag);
        // Dates and prizes are shown as free text: neither the two different date forms nor the
        // comma in the amount is parsed. Only "R$ " is put before a prize.
        next[SeasonKeys.StartDate] = "2027-04-01";
        next[SeasonKeys.EndDate] = "30 de abril";
        next[SeasonKeys.Value(12)] = "1.500,00";
        Season.Write(server.DatabasePath, next);
        // The key is removed after the write because Season.Full fills in all the keys these rows
        // remove.
        if (removed is not null) Season.Remove(server.DatabasePath, removed);
        rig.Do(rig.M.GetServerData);

        // Dates and prizes come before the winners and the flag, as stored.
        Assert.Equal("2027-04-01", rig.M.seasonDate[0]!.text);
        Assert.Equal("30 de abril", rig.M.seasonDate[1]!.text);
        Assert.Equal("R$ 1200", rig.M.valueToWinners[0]!.text);
        // Prize keys count from 1 and the labels from 0, so the value for place 12 is at index 11.
        Assert.Equal("R$ 1.500,00", rig.M.valueToWinners[11]!.text);

        bool open = expectedOpen ?? true; // a stopped handling keeps the open season shown before
        Assert.Equal(open, rig.M.SeasonIsOpen);
        Assert.Same(open ? GameSprites.SeasonOpen : GameSprites.SeasonClosed, rig.M.seasonOpen!.sprite);
        var words = rig.M.seasonOpen.GetComponentInChildren<Text>(true)!;
        Assert.Equal(open ? "Temporada Aberta" : "Temporada Fechada", words.text);
        Assert.Equal(open ? Green : Red, words.color);
        Assert.Equal(open, rig.M.prizePanelContent!.activeSelf);
        // The log has to name the key that stopped the handling. For "Sim" nothing was removed, so
        // it is the key of the flag itself.
        if (expectedOpen is null) Assert.Contains(rig.Log, l => l.Contains(removed ?? SeasonKeys.OpenSeason));

        // Points go out only while the client holds the season open; the service, which reads the flag itself, refuses
        // them when the client kept an open season it could not read, and the player is told.
        rig.Do(() => rig.M.SendLeaderboard(10));
        // Three outcomes are told apart: an open season sends once, a closed one sends nothing and
        // stays silent, and a season kept open by mistake sends, is refused and shows one pop-up.
        Assert.Equal(expectedOpen == true ? 1 : 0, rig.Count("Score enviado com sucesso"));
        if (expectedOpen is null) Assert.Equal([("Falha ao enviar Pontuação na Internet", new Color(0, 0, 0, 1))], rig.PopUps);
        else Assert.Empty(rig.PopUps);
    }

    /// <summary>
    /// The message is compared exactly, and the one for first place ends without the full stop that
    /// the others have. When a player holds places 2 and 6, the later one gives both the claim code
    /// and the text.
    /// </summary>
    public static TheoryData<int[], int, string> Winners => new()
    {
        { [3], 3, "Parabéns Ana, A Temporada se encerrou e você conquistou o 3º Lugar. Entre em contato conosco através do E-mail: premios@exemplo.com.br com o print dessa tela." },
        { [1], 1, "Parabéns Ana, A Temporada se encerrou e você conquistou o 1º Lugar. Entre em contato conosco através do E-mail: premios@exemplo.com.br com o print dessa tela" },
        { [2, 6], 6, "Parabéns Ana, A Temporada se encerrou e você conquistou o 6º Lugar. Entre em contato conosco através do E-mail: premios@exemplo.com.br com o print dessa tela." },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public async Task A_winner_sees_the_prize_panel_with_the_claim_code_and_message_of_the_last_place_naming_them(int[] places, int shown, string message)
    {
        // The e-mail address in the expected message comes from this setting.
        var (server, rig) = await OpenSeasonAsync(settings: "{ \"Address\": \"{address}\", \"PrizeClaimEmail\": \"premios@exemplo.com.br\" }");
        await using var _ = server;
        using var __ = rig;
        Assert.True(rig.M.panelRankingShow!.activeSelf);
        Assert.False(rig.M.panelPrizeReward!.activeSelf);

        var data = Season.Full();
        // A winner is matched by the player id of the logged-in profile, not by the name shown.
        foreach (int p in places) data[SeasonKeys.Winner(p)] = rig.M.LoggedInfo!.Profile.PlayerId;
        Season.Write(server.DatabasePath, data);
        rig.Do(rig.M.GetServerData);

        Assert.False(rig.M.panelRankingShow.activeSelf);
        Assert.True(rig.M.panelPrizeReward.activeSelf);
        Assert.Equal("COD-" + shown, rig.M.codInfo!.text);
        Assert.Equal(message, rig.M.mainMsg!.text);

        // Once found, the prize panel stays even when a later season names someone else.
        Season.Write(server.DatabasePath, Season.Full());
        // This data names the player nowhere, so a handling that simply followed the latest season
        // would bring the ranking panel back.
        rig.Do(rig.M.GetServerData);
        Assert.True(rig.M.panelPrizeReward.activeSelf);
        Assert.False(rig.M.panelRankingShow.activeSelf);
    }

    [Fact]
    public async Task Season_data_is_fetched_every_sixty_seconds_and_only_after_a_login()
    {
        var server = await TestServer.StartAsync();
        await using var _ = server;
        // The season starts closed so that the later change to open shows exactly when the next
        // fetch happened.
        Season.Write(server.DatabasePath, Season.Full("False"));
        using var rig = new BackendRig(server.Address, "Ana");
        rig.Do(rig.M.GetServerData); // before the login: refused, nothing shown
        Assert.Equal("", rig.M.seasonDate[0]!.text);
        rig.Frame();
        Assert.False(rig.M.SeasonIsOpen);

        Season.Write(server.DatabasePath, Season.Full("True"));
        // The first fetch came with the login on the first frame. At 59.9 s the change must still
        // be unseen, and at 60.1 s it must be there.
        rig.Seconds(59.9f);
        Assert.False(rig.M.SeasonIsOpen);
        rig.Seconds(0.2f);
        Assert.True(rig.M.SeasonIsOpen);
        Assert.DoesNotContain(rig.EveryLine, l => l.Contains(rig.DeviceId, StringComparison.OrdinalIgnoreCase));
    }
}

[Collection(nameof(Backend))]
public class NoSeasonTests
{
    [Fact]
    public async Task A_backend_with_no_season_yet_says_so_on_the_ranking_screen_and_logs_no_error_nor_bare_values()
    {
        var server = await TestServer.StartAsync();
        await using var _ = server;
        // No season is written to this database, so the client logs in and finds none of the keys.
        using var rig = new BackendRig(server.Address, "Ana");
        rig.Frame();
        Assert.True(rig.LoggedIn);
        rig.Seconds(30f); // six login checks

        var words = rig.M.seasonOpen!.GetComponentInChildren<Text>(true)!;
        Assert.Equal(BackendManager.NoSeasonText, words.text);
        Assert.False(rig.M.SeasonIsOpen);
        Assert.False(rig.M.prizePanelContent!.activeSelf);
        // An empty backend is a normal state, so no line may report keys as absent; one notice
        // that there is no season yet stands in for them.
        Assert.DoesNotContain(rig.Log, l => l.Contains("ausente", StringComparison.Ordinal));
        // Every line says what happened: no bare "True" from the login check, and that check is said once.
        Assert.DoesNotContain(rig.Log, l => l.Trim() is "True" or "False");
        Assert.Single(rig.Log, l => l.StartsWith("Backend: sessão válida", StringComparison.Ordinal));
        Assert.Contains(rig.Log, l => l.StartsWith("Nenhuma temporada ainda", StringComparison.Ordinal));
    }
}
