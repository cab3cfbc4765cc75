/*
 * Checks which display names the backend accepts, how it stores them and that a refusal changes
 * nothing. Each case starts a fresh backend with a player called "Antes", sends one name and then
 * looks for the outcome in a new login and in the leaderboard. Both places must agree.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class DisplayNameTests
{
    /// <summary>
    /// Columns are the case's label, the name sent and the name stored; null means refused. The
    /// emoji case holds 25 code points but 50 UTF-16 units, so a limit on string.Length would
    /// wrongly refuse it.
    /// </summary>
    public static TheoryData<string, string, string?> Names => new()
    {
        { "plain nickname", "Rafael", "Rafael" },
        { "blanks around are trimmed", "  Rafa  ", "Rafa" },
        { "one character", "R", "R" },
        { "25 characters", new string('a', 25), new string('a', 25) },
        { "25 characters after trimming", " " + new string('a', 25) + " ", new string('a', 25) },
        { "Portuguese letters", "JoãoCoração", "JoãoCoração" },
        { "25 characters beyond the basic plane count once each", string.Concat(Enumerable.Repeat("\U0001F693", 25)), string.Concat(Enumerable.Repeat("\U0001F693", 25)) },
        { "26 characters", new string('a', 26), null },
        { "empty", "", null },
        { "only blanks", "   ", null },
        { "tab inside", "Ra\tfa", null },
        { "bell character", "Rafa\u0007", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Display_name_rules(string why, string sent, string? stored)
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A", "Antes");
        // One point puts the player on the leaderboard, so the row read below exists.
        Ok(await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 1)]));

        var result = await p.Client.UpdateDisplayNameAsync(sent);

        // After a refusal the earlier name must still stand.
        string expected = stored ?? "Antes";
        if (stored is null) Refused(result, BackendErrorCodes.InvalidDisplayName, 400);
        else Assert.Equal(stored, Ok(result).DisplayName);
        // A new client has no cached profile, so this name comes from the backend.
        var profile = Ok(await backend.NewClient().LoginWithCustomIdAsync("device-A", false)).Profile;
        Assert.Equal(expected, profile.DisplayName);
        var row = Assert.Single(await p.TopAsync(0, 11));
        Assert.Equal(expected, row.DisplayName);
        Assert.Equal(expected, row.Profile.DisplayName);
    }
}
