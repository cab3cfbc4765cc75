/*
 * Checks which title data keys each player gets to see. The tests write keys through the season
 * operator and read them back through logged-in clients: ordinary keys reach everyone, while a
 * claim code reaches only the player whose id stands under the winner key of the same number.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class TitleDataTests
{
    [Fact]
    public async Task All_keys_come_back_but_a_claim_code_only_to_its_winner()
    {
        await using var backend = await StartAsync();
        var first = await backend.PlayerAsync("device-1");
        var sixth = await backend.PlayerAsync("device-6");
        var nobody = await backend.PlayerAsync("device-x");

        var op = backend.Operator;
        op.SetKey(SeasonKeys.StartDate, "01/03/2027");
        op.SetKey(SeasonKeys.EndDate, "31/03/2027");
        // Prizes fall by 100 a place: 1200 for place 1, down to 100 for place 12, which is checked
        // below.
        for (int n = 1; n <= SeasonKeys.PrizePlaces; n++) op.SetKey("VALUE_" + n, (1300 - n * 100).ToString());
        for (int n = 1; n <= SeasonKeys.Rules.WinnerPlaces; n++)
        {
            // The sixth player wins places 2 and 6, so one player must get two codes. The other
            // places hold a text that is no test player's id.
            op.SetKey(SeasonKeys.Rules.WinnerKey(n), n switch { 1 => first.Id, 6 => sixth.Id, 2 => sixth.Id, _ => "ninguem" });
            op.SetKey(SeasonKeys.Rules.ClaimCodeKey(n), "CODE-" + n);
        }

        var seenByFirst = Ok(await first.Client.GetTitleDataAsync()).Data;
        var seenBySixth = Ok(await sixth.Client.GetTitleDataAsync()).Data;
        var seenByNobody = Ok(await nobody.Client.GetTitleDataAsync()).Data;

        Assert.Equal(["KEYWINNER_01"], ClaimKeys(seenByFirst));
        Assert.Equal("CODE-1", seenByFirst["KEYWINNER_01"]);
        Assert.Equal(["KEYWINNER_02", "KEYWINNER_06"], ClaimKeys(seenBySixth));
        Assert.Empty(ClaimKeys(seenByNobody));
        // Looks at the values too, so a code leaked under some other key would also fail.
        Assert.DoesNotContain(seenByNobody.Values, v => v.StartsWith("CODE-"));

        foreach (var data in new[] { seenByFirst, seenBySixth, seenByNobody })
        {
            Assert.Equal("01/03/2027", data[SeasonKeys.StartDate]);
            Assert.Equal("31/03/2027", data[SeasonKeys.EndDate]);
            Assert.Equal("True", data[SeasonKeys.OpenSeason]);
            Assert.Equal("100", data["VALUE_12"]);
            Assert.Equal(first.Id, data["WINNER_01"]);
            // Winner ids are public: each player sees all of them, whoever won.
            Assert.Equal(SeasonKeys.Rules.WinnerPlaces, data.Keys.Count(k => k.StartsWith(SeasonKeys.Rules.WinnerKeyPrefix)));
        }
    }

    [Fact]
    public async Task A_claim_code_without_its_winner_key_goes_to_nobody()
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-1");
        // Place 3 has a code but no winner, and the next key has no place number at all.
        backend.Operator.SetKey("KEYWINNER_03", "CODE-3");
        backend.Operator.SetKey("KEYWINNER_", "CODE-EMPTY");
        Assert.Empty(ClaimKeys(Ok(await p.Client.GetTitleDataAsync()).Data));
    }

    /// <summary>
    /// Sorted by ordinal value, because a dictionary promises no order and the tests compare whole
    /// lists.
    /// </summary>
    private static List<string> ClaimKeys(Dictionary<string, string> data) =>
        [.. data.Keys.Where(k => k.StartsWith(SeasonKeys.Rules.ClaimCodeKeyPrefix)).Order(StringComparer.Ordinal)];
}
