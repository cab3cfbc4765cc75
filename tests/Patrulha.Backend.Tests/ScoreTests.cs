/*
 * Covers how points are accepted, added up and ranked, always through a player's client as the
 * game would send them. Each test starts its own backend, so totals begin at zero and players do
 * not meet across tests. A refused request is checked twice where it matters: by its error code
 * and status, and by reading the board to see that nothing was stored. The minute limit is tested
 * by moving the backend's clock by hand instead of waiting.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class ScoreTests
{
    [Fact]
    public async Task Lideres_adds_up_and_ranks_by_value_then_by_who_reached_it_first()
    {
        await using var backend = await StartAsync();
        var a = await backend.PlayerAsync("device-A", "Ana");
        var b = await backend.PlayerAsync("device-B", "Bia");
        var c = await backend.PlayerAsync("device-C", "Caio");

        Assert.Equal(10, await a.AddAsync(10));
        // Two changes in one request are added together, 4 + 6 = 10. Bia ties with Ana but got
        // there later, so she ranks second.
        Assert.Equal(10, await b.AddAsync(4, 6));
        Assert.Equal(5, await c.AddAsync(5));
        Assert.Equal(["Ana", "Bia", "Caio"], Names(await a.TopAsync(0, 11)));

        // Bia reaches 11 before Ana does: Bia goes first, even though Ana had 10 first.
        Assert.Equal(11, await b.AddAsync(1));
        Assert.Equal(11, await a.AddAsync(1));
        var top = await c.TopAsync(0, 11);
        Assert.Equal(["Bia", "Ana", "Caio"], Names(top));
        Assert.Equal([0, 1, 2], top.Select(e => e.Position));
        Assert.Equal([11, 11, 5], top.Select(e => e.StatValue));
        Assert.Equal([b.Id, a.Id, c.Id], top.Select(e => e.BackendId));
        Assert.All(top, e => Assert.Equal(e.BackendId, e.Profile.PlayerId));

        // One row per player, however many changes.
        Assert.Equal(3, (await a.TopAsync(0, 100)).Count);
    }

    /// <summary>
    /// Changes are amounts to add, from 1 to 10. The cases sit just outside both ends, at 0 and 11,
    /// and far outside them, where a client sends a total instead of a change.
    /// </summary>
    [Theory]
    [InlineData("zero", 0)]
    [InlineData("negative", -10)]
    [InlineData("above the largest change", 11)]
    [InlineData("a total set by the client", 5000)]
    public async Task Values_outside_one_to_ten_are_refused_and_change_nothing(string why, int value)
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");
        await p.AddAsync(10);

        Refused(await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, value)]), BackendErrorCodes.InvalidStatisticValue, 400);
        // A bad value spoils the whole request, good ones with it included.
        Refused(await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 3), new(SeasonKeys.Lideres, value)]), BackendErrorCodes.InvalidStatisticValue, 400);

        // Still the first 10. Had the good 3 of the mixed request been kept, this would read 13.
        Assert.Equal(10, Assert.Single(await p.TopAsync(0, 11)).StatValue);
    }

    [Fact]
    public async Task Unknown_statistics_and_empty_requests_are_refused()
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");
        // The value 1 is in range, so only the name can be the reason for the refusal.
        Refused(await p.Client.UpdateStatisticsAsync([new("Kills", 1)]), BackendErrorCodes.UnknownStatistic, 400);
        Refused(await p.Client.UpdateStatisticsAsync([]), BackendErrorCodes.InvalidRequest, 400);
        Refused(await p.Client.GetLeaderboardAsync("Kills", 0, 11), BackendErrorCodes.UnknownStatistic, 400);
        Assert.Empty(await p.TopAsync(0, 11));
    }

    [Fact]
    public async Task At_most_30_changes_a_minute_per_player()
    {
        await using var backend = await StartAsync();
        var a = await backend.PlayerAsync("device-A");
        var b = await backend.PlayerAsync("device-B");

        // Twenty changes at 0 s and ten at 30 s make thirty within one minute, so the next one is
        // refused. Changes are counted one by one, whether they come in one request or in ten.
        await a.AddAsync([.. Enumerable.Repeat(1, 20)]);
        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        for (int i = 0; i < 10; i++) await a.AddAsync(1);
        Refused(await a.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 1)]), BackendErrorCodes.ScoreRateLimited, 429);
        // The limit is kept per player: the second one can still score while the first is held
        // back.
        Assert.Equal(1, await b.AddAsync(1));

        // The first twenty leave the window a minute after they came.
        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        // At 60 s the first twenty no longer count, though exactly a minute old, while the ten
        // from 30 s still do. That leaves room for twenty more, and the one after is refused.
        await a.AddAsync([.. Enumerable.Repeat(1, 20)]);
        Refused(await a.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 1)]), BackendErrorCodes.ScoreRateLimited, 429);
        // 20 + 10 + 20 = 50, so the two refused changes added nothing.
        Assert.Equal(50, Assert.Single(await a.TopAsync(0, 1)).StatValue);
    }

    /// <summary>
    /// A request of 31 could never fit in a minute, so it is refused as invalid with 400, not as
    /// rate limited with 429, and none of its changes is kept.
    /// </summary>
    [Theory]
    [InlineData("a whole minute's worth in one request", 30, true)]
    [InlineData("one more than a minute's worth", 31, false)]
    public async Task One_request_carries_at_most_a_minute_of_changes(string why, int count, bool accepted)
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");

        var result = await p.Client.UpdateStatisticsAsync([.. Enumerable.Repeat(new StatisticUpdate(SeasonKeys.Lideres, 1), count)]);

        if (accepted) Assert.Equal(count, Ok(result).Statistics.Single().Value);
        else
        {
            Refused(result, BackendErrorCodes.InvalidRequest, 400);
            Assert.Empty(await p.TopAsync(0, 11));
        }
    }

    [Fact]
    public async Task A_player_idle_for_a_minute_gets_a_whole_new_minute_of_changes()
    {
        await using var backend = await StartAsync();
        var a = await backend.PlayerAsync("device-A");
        var b = await backend.PlayerAsync("device-B");
        await a.AddAsync([.. Enumerable.Repeat(1, 30)]);

        // Another player's change after the idle minute clears the emptied history away.
        backend.Clock.Advance(TimeSpan.FromSeconds(61));
        await b.AddAsync(1);
        // All thirty must fit again, which shows that no change from the first minute is still
        // counted.
        await a.AddAsync([.. Enumerable.Repeat(1, 30)]);

        // Clearing the old history must not lift the limit: after thirty new changes the next is
        // refused as before.
        Refused(await a.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 1)]), BackendErrorCodes.ScoreRateLimited, 429);
        Assert.Equal(60, Assert.Single(await b.TopAsync(0, 1)).StatValue);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, but the word does: "1" counts as closed. With
    /// null the key is never set, so a season without a flag is closed too.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public async Task Points_count_only_while_the_season_is_open(string? flag, bool open)
    {
        await using var backend = await StartAsync(openSeason: false);
        if (flag is not null) backend.Operator.SetKey(SeasonKeys.OpenSeason, flag);
        var p = await backend.PlayerAsync("device-A");

        var result = await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 10)]);

        if (open) Assert.Equal(10, Ok(result).Statistics.Single().Value);
        else
        {
            Refused(result, BackendErrorCodes.SeasonClosed, 403);
            Assert.Empty(await p.TopAsync(0, 11));
        }
    }

    [Fact]
    public async Task Closing_the_season_while_the_server_runs_stops_the_points_at_once()
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");
        await p.AddAsync(10);

        backend.Operator.CloseSeason();
        Refused(await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 10)]), BackendErrorCodes.SeasonClosed, 403);
        backend.Operator.OpenSeason();
        // 10 + 10 = 20: points from before the closing are kept, and those sent while it was
        // closed are not added on reopening.
        Assert.Equal(20, await p.AddAsync(10));
    }

    [Fact]
    public async Task Concurrent_changes_from_many_players_are_all_counted()
    {
        await using var backend = await StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => backend.PlayerAsync("device-" + i)));

        // Sends 200 requests at once, ten per player. Ten changes stay below the limit of thirty a
        // minute, so a refusal here would be an error. A lost update would leave a total below 10
        // × 3 = 30.
        var results = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 10).Select(_ =>
            p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 3)]))));

        Assert.All(results, r => Assert.True(r.IsSuccess, r.ToString()));
        var top = await players[0].TopAsync(0, 100);
        Assert.Equal(20, top.Count);
        Assert.All(top, e => Assert.Equal(30, e.StatValue));
    }

    private static List<string?> Names(List<LeaderboardEntry> entries) => [.. entries.Select(e => e.DisplayName)];
}
