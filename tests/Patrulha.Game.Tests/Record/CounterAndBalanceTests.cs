/*
 * Checks the bank balance and the kill and death counters of the game controller, in memory, in
 * the stored preferences and on the HUD. Assigning to CashOnBank, KillsRegistered or
 * DeathsRegistered adds to the value instead of replacing it, and the tests rest on that. Work on
 * the controller and the preferences goes through Client.On, while the world's clock is advanced
 * by hand to see the change label expire.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Record;

public class CounterAndBalanceTests
{
    private const string Balance = Play.Hud + "EmJogo/Saldo/Valor";
    private const string Change = Play.Hud + "EmJogo/Saldo/Mudanca";
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>
    /// The balance is clamped but the label shows the change as asked: 30 with -50 ends at 0 and
    /// still reads "-50". A change of 0 counts as not up, so it reads "-0" in red.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0, "0,00", "-50", false)]
    [InlineData(0, 0, 0, "0,00", "-0", false)]
    [InlineData(100, 150, 250, "250,00", "+150", true)]
    [InlineData(250, -1, 249, "249,00", "-1", false)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue, "2147483647,00", "+100", true)]
    [InlineData(5, int.MinValue, 0, "0,00", "-2147483648", false)]
    public void A_change_adds_to_the_balance_which_stays_between_0_and_the_top(int start, int change, int balance, string shown, string changeText, bool up)
    {
        // The start balance goes into the preferences of the entered world before the controller
        // reads them.
        using var g = Play.Worlds(1, w => { using var _ = w.Enter(); PlayerPrefs.SetInt(GameController.BankCashKey, start); });
        var c = g[0];
        Assert.Equal(start + ",00", c.Text(Balance));
        c.On(() => c.GC.CashOnBank = change);
        Assert.Equal(balance, c.GC.CashOnBank);
        Assert.Equal(shown, c.Text(Balance));
        Assert.Equal(changeText, c.Text(Change));
        Assert.Equal(up ? Green : Red, c.Label(Change).color);
        Assert.Equal(balance, c.On(() => PlayerPrefs.GetInt(GameController.BankCashKey)));
        // The label is still there 0.9 s after the change and is gone by 1.05 s.
        g.RunSeconds(0.9f);
        Assert.Equal(changeText, c.Text(Change));
        g.RunSeconds(0.15f);
        Assert.Equal("", c.Text(Change));
    }

    /// <summary>
    /// "KKDKD" is three kills and two deaths. The ranked mode writes them under both pairs of keys,
    /// the casual mode only under the lifetime pair.
    /// </summary>
    [Theory]
    [InlineData(Road.Ranked, "KKDKD", 3, 2, 3, 2)]
    [InlineData(Road.Casual, "KKDKD", 0, 0, 3, 2)]
    public void Kills_and_deaths_are_stored_by_mode_and_read_back_as_lifetime_counts(string mode, string events, int kills, int deaths, int lifetimeKills, int lifetimeDeaths)
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() =>
        {
            // The mode comes first, because each count is filed under the mode in force when it is
            // made.
            c.GC.GameModeSelected = mode;
            foreach (char e in events)
                if (e == 'K') c.GC.KillsRegistered = 1;
                else c.GC.DeathsRegistered = 1;
        });
        Assert.Equal((kills, deaths, lifetimeKills, lifetimeDeaths), c.On(() => (
            PlayerPrefs.GetInt(GameController.KillsKey), PlayerPrefs.GetInt(GameController.DeathsKey),
            PlayerPrefs.GetInt(GameController.KillsGlobalKey), PlayerPrefs.GetInt(GameController.DeathsGlobalKey))));
        // The getters return the lifetime counts, so in the casual row they give 3 and 2 while the
        // ranked keys stay at 0.
        Assert.Equal((lifetimeKills, lifetimeDeaths), (c.GC.KillsRegistered, c.GC.DeathsRegistered));
        Assert.Equal((lifetimeKills, lifetimeDeaths), (c.GC.matchKills, c.GC.matchDeaths));
    }

    [Fact]
    public void Counters_at_the_top_of_their_range_stay_there_instead_of_wrapping()
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() =>
        {
            var gc = c.GC;
            gc.GameModeSelected = Road.Ranked;
            // The lower-case fields are set directly to skip the adding setters. One more kill or
            // death would then overflow a plain int addition to a negative number.
            gc.killsRegistered = gc.killsRegistered_global = gc.killsGamePlay = gc.matchKills = int.MaxValue;
            gc.deathsRegistered = gc.deathsRegistered_global = gc.deathsGamePlay = gc.matchDeaths = int.MaxValue;
            gc.KillsRegistered = 1;
            gc.DeathsRegistered = 1;
        });
        var gc = c.GC;
        Assert.All(new[] { gc.killsRegistered, gc.killsRegistered_global, gc.matchKills, gc.deathsRegistered, gc.deathsRegistered_global, gc.matchDeaths },
            v => Assert.Equal(int.MaxValue, v));
        Assert.Equal(int.MaxValue, c.On(() => PlayerPrefs.GetInt(GameController.KillsGlobalKey)));
        Assert.Equal(int.MaxValue, c.On(() => PlayerPrefs.GetInt(GameController.DeathsKey)));
    }
}
