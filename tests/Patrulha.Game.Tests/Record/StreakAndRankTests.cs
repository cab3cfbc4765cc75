/*
 * Checks the pop-ups that follow a kill or death: the insignia for a run of equal events and the
 * badge for a ranked kill count. Ranked opens a world in a given mode, Count feeds it a string of
 * events, and the simulated clock is then moved to just before or after the moment a pop-up should
 * appear or hide. Streaks come from the killsGamePlay and deathsGamePlay counters and ranks from
 * killsRegistered, so tests preset these fields to reach a case without playing every kill.
 */
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Record;

public class StreakAndRankTests
{
    private const string Insignia = Play.Hud + "Insignia";
    private const string Patente = Play.Hud + "Patente";

    /// <summary>Counts the events of a run ('K' a kill, 'D' a death), letting every pop-up before the last one finish.</summary>
    private static void Count(GameWorlds g, Client c, string events)
    {
        for (int i = 0; i < events.Length; i++)
        {
            // Seven seconds outlast the whole sequence, which ends at 6.7 s, so what shows later
            // belongs to the last event alone.
            if (i == events.Length - 1) g.RunSeconds(7f);
            c.On(() =>
            {
                if (events[i] == 'K') c.GC.KillsRegistered = 1;
                else c.GC.DeathsRegistered = 1;
            });
        }
    }

    private static GameWorlds Ranked(string mode = Road.Ranked)
    {
        var g = Play.Worlds();
        // The mode must be set before the first count, since it decides whether streaks and ranks
        // are looked at.
        g[0].On(() => g[0].GC.GameModeSelected = mode);
        return g;
    }

    /// <summary>
    /// Insignias 0 to 2 are for kills, 3 to 5 for deaths, and -1 means none. Only the length of the
    /// run at the last event matters: "KKKK" has passed 3 and shows nothing, while in "KKKKDKKK"
    /// the death ends the first run and the last three kills make a new run of 3.
    /// </summary>
    [Theory]
    [InlineData("KKK", 0)]
    [InlineData("KKKK", -1)]
    [InlineData("KKKKK", 1)]
    [InlineData("KKKKKKKKKK", 2)]
    [InlineData("KKKKKKKKKKK", -1)]
    [InlineData("KKKKKKKKKKKKKKKKKKKK", -1)]
    [InlineData("DDD", 3)]
    [InlineData("DDDDD", 4)]
    [InlineData("DDDDDDDDDD", 5)]
    [InlineData("KKDK", -1)]
    [InlineData("KKKKDKKK", 0)]
    [InlineData("DDKDD", -1)]
    [InlineData("DDKDDD", 3)]
    public void Only_a_run_of_exactly_3_5_or_10_brings_its_insignia(string events, int insignia)
    {
        using var g = Ranked();
        var c = g[0];
        Count(g, c, events);
        // Just past the 1.5 s delay after the last event.
        g.RunSeconds(1.55f);
        if (insignia < 0)
        {
            Assert.False(c.Shown(Insignia));
            return;
        }
        Assert.True(c.Shown(Insignia));
        Assert.Equal(InsigniaTable.Rows[insignia].Message, c.Text(Insignia + "/Texto"));
        Assert.Same(GameSprites.Insignia[insignia], c.Picture(Insignia));
        var cue = Assert.Single(c.TakeCues());
        // Kill insignias share sound 0 and death insignias share sound 1.
        Assert.Equal(GameSounds.InsigniaSounds[insignia > 2 ? 1 : 0].Name, cue.name);
    }

    [Fact]
    public void After_a_ranked_kill_the_insignia_shows_at_1_5_s_the_rank_at_4_2_s_and_both_hide_at_6_7_s()
    {
        using var g = Ranked();
        var c = g[0];
        // Setting the fields directly puts the state one kill short of a run of 3, with 7 ranked
        // kills behind it.
        c.On(() => { c.GC.killsRegistered = 7; c.GC.killsGamePlay = 2; });
        c.On(() => c.GC.KillsRegistered = 1);  // the third in a row; 8 ranked kills is no rank
        g.RunSeconds(1.4f);
        Assert.False(c.Shown(Insignia));
        g.RunSeconds(0.15f);
        Assert.True(c.Shown(Insignia));
        g.RunSeconds(2.5f);                    // 4.05 s
        // The insignia and its text are gone by 4.05 s, before the moment a rank would show.
        Assert.False(c.Shown(Insignia));
        Assert.Equal("", c.Text(Insignia + "/Texto"));
        g.RunSeconds(0.2f);                    // 4.25 s
        Assert.False(c.Shown(Patente));

        // A run reset to 0 keeps the next kill from bringing an insignia, so the rank is tested
        // alone.
        c.On(() => { c.GC.killsRegistered = 9; c.GC.killsGamePlay = 0; });
        c.On(() => c.GC.KillsRegistered = 1);  // ranked count 10: "Soldado 02"
        g.RunSeconds(4.15f);
        Assert.False(c.Shown(Patente));
        g.RunSeconds(0.1f);                    // 4.25 s
        Assert.True(c.Shown(Patente));
        g.RunSeconds(2.4f);                    // 6.65 s
        Assert.True(c.Shown(Patente));
        g.RunSeconds(0.1f);                    // 6.75 s
        Assert.False(c.Shown(Patente));
    }

    /// <summary>
    /// The count compared is the one after the kill, so 189 becomes 190 and earns badge 9, while
    /// 190 becomes 191 and earns nothing. Counts 5000 and 6000 give the same name but badges 28 and
    /// 29, which is why name and badge are checked apart.
    /// </summary>
    [Theory]
    [InlineData(0, "Soldado 01", 0)]
    [InlineData(189, "2Sargento 10", 9)]
    [InlineData(190, null, -1)]
    [InlineData(4999, "1Tenente 29", 28)]
    [InlineData(5999, "1Tenente 29", 29)]
    [InlineData(49999, "Coronel 42", 42)]
    [InlineData(50000, null, -1)]
    [InlineData(int.MaxValue - 1, null, -1)]
    public void A_ranked_kill_that_meets_a_threshold_stores_the_rank_and_shows_its_badge(int before, string? name, int badge)
    {
        using var g = Ranked();
        var c = g[0];
        c.On(() =>
        {
            // A marker name is stored first, so a kill that meets no threshold can be seen to
            // leave the stored rank untouched.
            PlayerPrefs.SetString(GameController.PatenteNameKey, "antes");
            c.GC.killsRegistered = before;
            c.GC.KillsRegistered = 1;
        });
        g.RunSeconds(4.25f);
        Assert.Equal(name ?? "antes", c.On(() => PlayerPrefs.GetString(GameController.PatenteNameKey)));
        Assert.Equal(badge >= 0, c.Shown(Patente));
        if (badge >= 0)
        {
            Assert.Same(GameSprites.RankBadges[badge], c.Picture(Patente));
            Assert.Contains(c.TakeCues(), clip => clip.name == GameSounds.InsigniaSounds[2].Name);
        }
        // The rank routine does not change the menu's rank until the next start.
        Assert.Equal("NOOB", c.GC.patenteName);
    }

    [Fact]
    public void A_casual_kill_raises_only_the_lifetime_count_and_brings_no_pop_up()
    {
        using var g = Ranked(Road.Casual);
        var c = g[0];
        // In the ranked mode these three kills would bring insignia 0.
        Count(g, c, "KKK");
        g.RunSeconds(4.3f);
        Assert.False(c.Shown(Insignia));
        Assert.False(c.Shown(Patente));
        Assert.Equal((0, 3), c.On(() => (PlayerPrefs.GetInt(GameController.KillsKey), PlayerPrefs.GetInt(GameController.KillsGlobalKey))));
        Assert.Equal(3, c.GC.KillsRegistered);
        // The run still counts in the casual mode, but is never compared or ended.
        Count(g, c, "D");
        // The death leaves the three kills of the run in place, where a ranked death would start
        // the run over.
        Assert.Equal((3, 1), (c.GC.killsGamePlay, c.GC.deathsGamePlay));
        Assert.Equal((0, 1), c.On(() => (PlayerPrefs.GetInt(GameController.DeathsKey), PlayerPrefs.GetInt(GameController.DeathsGlobalKey))));
    }
}
