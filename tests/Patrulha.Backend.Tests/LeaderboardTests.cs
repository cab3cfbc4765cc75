/*
 * Tests the two leaderboard queries: a page from a given position, and a window around the player
 * who asks. Most cases share SevenRankedAsync, which builds a table whose order and scores follow
 * from each player's index, so expected rows can be computed from positions alone. Positions count
 * from zero. Each test owns its backend and disposes it.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class LeaderboardTests
{
    /// <summary>Seven players with 70, 60, ... 10 points, ranked P0 to P6, and one with none.</summary>
    private static async Task<(TestBackend Backend, Player[] Ranked, Player Unranked)> SevenRankedAsync(int ranked = 7)
    {
        // The backend is returned running, so the caller must dispose it.
        var backend = await StartAsync();
        var players = new Player[ranked];
        for (int i = 0; i < ranked; i++)
        {
            players[i] = await backend.PlayerAsync("device-" + i, "P" + i);
            // Adds 10 points (ranked - i) times. With seven players P0 gets 7 x 10 = 70 and P6
            // gets 10; with three the scores are 30, 20 and 10. Scores never tie, so the order is
            // certain.
            await players[i].AddAsync([.. Enumerable.Repeat(10, ranked - i)]);
        }
        // Created last and given no points: it has an account and a name but no place in the
        // table.
        return (backend, players, await backend.PlayerAsync("device-new", "Novato"));
    }

    /// <summary>
    /// Starting at 5 with room for 11 gives just the two rows left. Starting at 7, one past the
    /// last, is a valid request with an empty answer.
    /// </summary>
    [Theory]
    [InlineData(0, 11, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(5, 11, new[] { 5, 6 })]
    [InlineData(7, 11, new int[0])]
    public async Task The_leaderboard_starts_at_a_position_with_a_maximum_count(int start, int max, int[] positions)
    {
        var (backend, ranked, unranked) = await SevenRankedAsync();
        await using var _ = backend;

        // Asked by the unranked player, which shows that reading the table needs no score.
        var entries = await unranked.TopAsync(start, max);

        Assert.Equal(positions, entries.Select(e => e.Position));
        Assert.Equal(positions.Select(p => "P" + p), entries.Select(e => e.DisplayName));
        Assert.Equal(positions.Select(p => ranked[p].Id), entries.Select(e => e.BackendId));
        // Position 2 must hold (7 - 2) * 10 = 50 points.
        Assert.Equal(positions.Select(p => (7 - p) * 10), entries.Select(e => e.StatValue));
    }

    /// <summary>
    /// Near an end the window slides to stay full: rank 6 with a size of 3 gives 4, 5, 6. An even
    /// size puts the extra row after the player, so rank 3 with a size of 4 gives one row before
    /// and two after.
    /// </summary>
    [Theory]
    [InlineData("in the middle", 3, 3, new[] { 2, 3, 4 })]
    [InlineData("at the top", 0, 3, new[] { 0, 1, 2 })]
    [InlineData("at the bottom", 6, 3, new[] { 4, 5, 6 })]
    [InlineData("even count leans up", 3, 4, new[] { 2, 3, 4, 5 })]
    [InlineData("alone in the window", 3, 1, new[] { 3 })]
    [InlineData("window wider than the table", 3, 20, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    public async Task Around_a_ranked_player(string why, int rank, int max, int[] positions)
    {
        var (backend, ranked, _) = await SevenRankedAsync();
        await using var __ = backend;

        var entries = await ranked[rank].AroundAsync(max);

        Assert.Equal(positions, entries.Select(e => e.Position));
        Assert.Equal(positions.Select(p => ranked[p].Id), entries.Select(e => e.BackendId));
        Assert.Equal(positions.Select(p => (7 - p) * 10), entries.Select(e => e.StatValue));
    }

    /// <summary>
    /// With seven ranked players the asker takes position 7, and a window of 3 shows 5, 6, 7. With
    /// none ranked, the asker is the only row.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { 5, 6, 7 })]
    [InlineData(1, 3, new[] { 0, 1 })]
    [InlineData(0, 3, new[] { 0 })]
    public async Task A_player_without_points_stands_after_the_last_ranked_one_with_zero(int rankedCount, int max, int[] positions)
    {
        var (backend, _, unranked) = await SevenRankedAsync(rankedCount);
        await using var __ = backend;

        var entries = await unranked.AroundAsync(max);

        Assert.Equal(positions, entries.Select(e => e.Position));
        // Nobody stands below a player without points, so the asker's row is the last. Its
        // position equals the number of ranked players, since counting starts at zero.
        var self = entries[^1];
        Assert.Equal((unranked.Id, "Novato", 0, rankedCount), (self.BackendId, self.DisplayName, self.StatValue, self.Position));
        Assert.Equal(unranked.Id, self.Profile.PlayerId);
        // Not in the leaderboard itself until a point is scored.
        Assert.DoesNotContain(await unranked.TopAsync(0, 100), e => e.BackendId == unranked.Id);
    }

    [Fact]
    public async Task Entries_of_players_without_a_display_name_carry_none()
    {
        await using var backend = await StartAsync();
        // No name is passed, so the account has a score but no display name.
        var p = await backend.PlayerAsync("device-A");
        await p.AddAsync(10);
        var row = Assert.Single(await p.TopAsync(0, 11));
        Assert.Null(row.DisplayName);
        Assert.Null(row.Profile.DisplayName);
        Assert.Equal(p.Id, row.BackendId);
    }

    /// <summary>
    /// One case for each bound: a negative start, a count below 1 and a count above 100.
    /// </summary>
    [Theory]
    [InlineData(-1, 11)]
    [InlineData(0, 0)]
    [InlineData(0, 101)]
    public async Task Ranges_out_of_bounds_are_refused(int start, int max)
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");
        Refused(await p.Client.GetLeaderboardAsync(SeasonKeys.Lideres, start, max), BackendErrorCodes.InvalidLeaderboardRange, 400);
        // The query around a player takes no start, so the case with start -1 and a count of 11
        // has nothing invalid to send to it.
        if (max is < 1 or > 100)
            Refused(await p.Client.GetLeaderboardAroundPlayerAsync(SeasonKeys.Lideres, max), BackendErrorCodes.InvalidLeaderboardRange, 400);
    }
}
