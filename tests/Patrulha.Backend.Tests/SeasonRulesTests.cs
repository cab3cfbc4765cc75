/*
 * Starts a backend under a second set of season names and shows that the flag, the statistic and
 * the winner keys all follow the rules object passed in. Keys from the usual set can still be
 * stored, but then they are ordinary title data with no effect. The second test needs no server:
 * it checks the static reading of the open flag, where readable and open are separate answers.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

/// <summary>The service holds no season names of its own: under other names, the usual ones mean nothing to it.</summary>
public sealed class SeasonRulesTests
{
    /// <summary>
    /// Each name differs from those in SeasonKeys.Rules, so a name fixed in the service would show
    /// up. WinnerPlaces is below the number of players in the test, so a cut at that number is
    /// visible.
    /// </summary>
    private static readonly SeasonRules Other = new()
    {
        StatisticName = "Pontos",
        OpenFlagKey = "TEMPORADA_ABERTA",
        WinnerKeyPrefix = "VENCEDOR_",
        ClaimCodeKeyPrefix = "CODIGO_",
        WinnerPlaces = 2,
    };

    [Fact]
    public async Task The_open_flag_the_statistic_and_the_claim_codes_follow_the_names_given()
    {
        await using var backend = await StartAsync(openSeason: false, season: Other);
        var a = await backend.PlayerAsync("device-A");
        var b = await backend.PlayerAsync("device-B");
        var c = await backend.PlayerAsync("device-C");

        // Stores "True" under the usual flag name, which these rules do not use, so the season
        // stays closed. OpenSeason below then writes the flag under its configured name.
        backend.Operator.SetKey(SeasonKeys.OpenSeason, "True");
        Refused(await a.Client.UpdateStatisticsAsync([new("Pontos", 1)]), BackendErrorCodes.SeasonClosed, 403);
        backend.Operator.OpenSeason();
        Assert.Equal("True", backend.Operator.ReadTitleData()["TEMPORADA_ABERTA"]);

        Refused(await a.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 1)]), BackendErrorCodes.UnknownStatistic, 400);
        Refused(await a.Client.GetLeaderboardAsync(SeasonKeys.Lideres, 0, 11), BackendErrorCodes.UnknownStatistic, 400);
        Refused(await a.Client.GetLeaderboardAroundPlayerAsync(SeasonKeys.Lideres, 3), BackendErrorCodes.UnknownStatistic, 400);
        // The three players score 3, 2 and 1, which gives a ranking without ties for the end of
        // the season.
        Assert.Equal("Pontos", Ok(await a.Client.UpdateStatisticsAsync([new("Pontos", 3)])).Statistics.Single().StatisticName);
        await b.Client.UpdateStatisticsAsync([new("Pontos", 2)]);
        await c.Client.UpdateStatisticsAsync([new("Pontos", 1)]);
        var board = Ok(await a.Client.GetLeaderboardAsync("Pontos", 0, 11));
        Assert.Equal(("Pontos", 3), (board.StatisticName, board.Entries.Count));
        Assert.Equal("Pontos", Ok(await c.Client.GetLeaderboardAroundPlayerAsync("Pontos", 3)).StatisticName);

        // A claim code is shown only to the player stored as winner of the same place. Player b
        // holds place 1, so b sees CODIGO_01 and a does not.
        backend.Operator.SetKey(Other.WinnerKey(1), b.Id);
        backend.Operator.SetKey(Other.ClaimCodeKey(1), "CODE-1");
        // The usual claim code prefix has no meaning under these rules, so this key is not hidden
        // and a can read it.
        backend.Operator.SetKey(SeasonKeys.Rules.ClaimCodeKey(2), "SEEN-BY-ALL");
        var seenByA = Ok(await a.Client.GetTitleDataAsync()).Data;
        var seenByB = Ok(await b.Client.GetTitleDataAsync()).Data;
        Assert.False(seenByA.ContainsKey("CODIGO_01"));
        Assert.Equal("CODE-1", seenByB["CODIGO_01"]);
        Assert.Equal("SEEN-BY-ALL", seenByA[SeasonKeys.Rules.ClaimCodeKey(2)]);

        var ended = backend.Operator.EndSeason();
        // Top stops at the two winner places, while Players counts all three who were ranked.
        Assert.Equal([a.Id, b.Id], ended.Top.Select(r => r.PlayerId));
        Assert.Equal(3, ended.Players);
    }

    /// <summary>
    /// A missing flag is readable and means closed, while text such as "1" or "sim" is unreadable
    /// and only then counted as closed. Case and surrounding white space, a tab included, are
    /// ignored.
    /// </summary>
    public static TheoryData<string?, bool, bool> OpenFlags => new()
    {
        // stored text, readable, open
        { "True", true, true },
        { " tRuE\t", true, true },
        { "False", true, false },
        { "FALSE ", true, false },
        { null, true, false },
        { "", false, false },
        { "1", false, false },
        { "sim", false, false },
        { "truee", false, false },
    };

    /// <summary>The game refuses an unreadable flag and keeps its display; the service counts it as closed.</summary>
    [Theory, MemberData(nameof(OpenFlags))]
    public void The_open_flag_reads_one_way_for_the_game_and_the_service(string? flag, bool readable, bool open)
    {
        // The tuple is evaluated from left to right, so parsed is already set by the call when it
        // is read as the second item.
        Assert.Equal((readable, open), (SeasonRules.TryParseOpenFlag(flag, out bool parsed), parsed));
        Assert.Equal(open, SeasonRules.IsOpen(flag));
    }
}
