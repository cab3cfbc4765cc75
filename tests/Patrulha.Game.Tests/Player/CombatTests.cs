/*
 * Tests damage, death, respawn protection and kill credit across up to three devices. Fight builds
 * the match and offers Hit, which runs the shooter's side of a shot on its copy of the victim; the
 * victim's own device then decides whether health drops, and kills, feed and protection spread
 * from there. Tests therefore read health on the victim's device and look for the outcome on the
 * others. Some send the remote calls directly, to show that the receiving side checks them as
 * well.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;

namespace Patrulha.Game.Tests.Players;

/// <summary>Three players in one ranked room: Ana and Caio for the police, Beto for the thieves.</summary>
public sealed class Fight : IDisposable
{
    public const string Banner = Play.Hud + "Banner";
    public const string Feed = Play.Hud + "KillFeed";

    public readonly GameWorlds G;
    public Client Ana => G[0];
    public Client Beto => G[1];
    public Client Caio => G[2];

    /// <summary>
    /// Takes the first players from the lists, so 2 gives Ana and Beto without a team-mate for Ana.
    /// The lists hold three names, and a larger number throws.
    /// </summary>
    public Fight(string mode = Road.Ranked, int players = 3)
    {
        G = Play.Worlds(players);
        string[] nicks = ["Ana", "Beto", "Caio"];
        string?[] sides = [TeamName.Policia, TeamName.Ladrao, TeamName.Policia];
        G.IntoMatch(mode, nicks[..players], sides[..players]);
        // Set up, sides read, full health, and the weapons know their side.
        G.RunSeconds(RaycastWeapon.OwnerDelay + 0.2f);
    }

    /// <summary>
    /// Returns the copy of a named player on a given device: Events(ana, "Beto") is Ana's view of
    /// Beto, not the component Beto's own device runs.
    /// </summary>
    public static NetworkGameEvents Events(Client c, string player) => c.On(() => c.Find(player)!.GetComponent<NetworkGameEvents>()!);

    /// <summary>
    /// Reads the client's own player, whose health is the one that counts; the tests do not ask a
    /// mirror for it.
    /// </summary>
    public static ThirdPersonController Health(Client c) => c.On(() => c.GC.myPlayer!.transform.GetChild(0).GetComponent<ThirdPersonController>()!);

    public static float HealthOf(Client c) => c.On(() => Health(c).currentHealth);

    /// <summary>The shooter's device tests a hit on the victim's copy, as its weapon does.</summary>
    public void Hit(Client shooter, string victim, int damage)
    {
        // The shooter is passed by object name, which is the nickname after set up. Three frames
        // then let the hit travel to the victim's device.
        string name = shooter.On(() => shooter.GC.myPlayer!.name);
        shooter.On(() => Events(shooter, victim).ReceivedShoot(name, damage));
        G.RunFrames(3);
    }

    /// <summary>A player who joins the room later, until <paramref name="seen"/> is set up on the new device.</summary>
    public Client Join(string nick, string seen)
    {
        var late = G.Add(afterBuild: Play.AddAreas);
        G.Connect(late, nick);
        // Looks for the room in the ranked mode, so the fight has to be created with the default
        // mode. The object gets its nickname at set up, which makes finding it by name a sign that
        // set up has run.
        G.Mode(late, Road.Ranked);
        G.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        G.RunUntil(() => late.Find(seen) is not null, what: seen + " set up on the late device");
        return late;
    }

    public void Dispose() => G.Dispose();
}

public class CombatTests
{
    /// <summary>
    /// Follows one kill from the first hit to the scoreboard, and checks that the bystander Caio
    /// sees the feed and the table but gets neither a banner nor a changed total.
    /// </summary>
    [Fact]
    public void Hits_lower_the_victims_health_on_its_own_device_and_the_fatal_one_reports_one_kill_everywhere()
    {
        using var f = new Fight();
        var (ana, beto, caio) = (f.Ana, f.Beto, f.Caio);
        Assert.Equal(NetworkGameEvents.FullHealth, Fight.HealthOf(beto));
        Assert.Equal(NetworkGameEvents.FullHealth, beto.On(() => Fight.Health(beto).maxHealth));

        // Four hits of 35 take 140 from the full 150 and leave 10, so Beto is hurt but alive and
        // nothing may be reported yet. The fifth hit is the fatal one.
        for (int i = 0; i < 4; i++) f.Hit(ana, "Beto", 35);
        Assert.Equal(10f, Fight.HealthOf(beto));
        Assert.True(beto.On(() => beto.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.damageImage!.gameObject.activeSelf));
        Assert.False(ana.Shown(Fight.Feed));
        Assert.Equal(0, ana.On(() => ana.GC.matchKills));

        f.Hit(ana, "Beto", 35);
        // A second fatal hit while dead reports nothing more.
        f.Hit(ana, "Beto", 35);
        // The totals and the feed travel over the network after the death, so they need more time
        // than the hits.
        f.G.RunSeconds(0.6f);

        Assert.Equal((1, 0), ana.On(() => (ana.GC.matchKills, ana.GC.matchDeaths)));
        Assert.Equal((0, 1), beto.On(() => (beto.GC.matchKills, beto.GC.matchDeaths)));
        Assert.Equal((0, 0), caio.On(() => (caio.GC.matchKills, caio.GC.matchDeaths)));
        Assert.Equal("Você cancelou o CPF de Beto.", ana.Text(Fight.Banner + "/Texto"));
        Assert.Equal("Jogador Ana cancelou seu CPF.", beto.Text(Fight.Banner + "/Texto"));
        Assert.False(caio.Shown(Fight.Banner));
        foreach (var c in new[] { ana, beto, caio })
        {
            Assert.True(c.Shown(Fight.Feed));
            Assert.Equal(("Ana", "Beto"), (c.Text(Fight.Feed + "/Matador"), c.Text(Fight.Feed + "/Vitima")));
            // The scoreboard follows the published totals.
            Assert.Equal("1", c.Text(Play.Hud + "EmJogo/Placar/Linhas/Linha0/Kills"));
            Assert.Equal("1", c.Text(Play.Hud + "EmJogo/Placar/Linhas/Linha1/Mortes"));
        }
        Assert.True(Fight.Events(beto, "Beto").isDead);
    }

    /// <summary>
    /// Checks both edges of the two timers: still dead just before the respawn delay ends, alive
    /// just after it, then protected until the safe time runs out.
    /// </summary>
    [Fact]
    public void The_victim_respawns_five_seconds_later_where_it_was_created_and_is_protected_on_every_device_for_seven()
    {
        using var f = new Fight();
        var (ana, beto, caio) = (f.Ana, f.Beto, f.Caio);
        var character = beto.On(() => Fight.Health(beto).transform);
        var created = beto.On(() => beto.GC.myPlayer!.transform.position);
        // Moves Beto about 6.7 units away from where he was created, so ending within 0.05 of that
        // point proves that the respawn moved him.
        beto.On(() => character.position = created + new Vector3(6f, 0f, 3f));
        f.Hit(ana, "Beto", 500);
        Assert.True(beto.On(() => Fight.Health(beto).isDead));

        f.G.RunSeconds(NetworkGameEvents.RespawnDelay - 0.2f);
        Assert.True(beto.On(() => Fight.Health(beto).isDead));
        f.G.RunSeconds(0.4f);
        Assert.False(beto.On(() => Fight.Health(beto).isDead));
        Assert.Equal(NetworkGameEvents.FullHealth, Fight.HealthOf(beto));
        Assert.True(Vector3.Distance(created, beto.On(() => character.position)) < 0.05f);
        Assert.False(Fight.Events(beto, "Beto").isDead);
        foreach (var c in new[] { ana, beto, caio }) Assert.True(Fight.Events(c, "Beto").safeTime);

        // The shooter's device drops its hits; a hit sent around that check is dropped on the victim's device too.
        f.Hit(ana, "Beto", 150);
        // Calls the remote method directly, which skips the test in ReceivedShoot. The amount
        // equals full health, so if the victim's device accepted it, Beto would be dead.
        ana.On(() => Fight.Events(ana, "Beto").pView!.RPC(nameof(NetworkGameEvents.Send_ShootReceivedToAll), RpcTarget.AllViaServer, "Ana", 150));
        f.G.RunFrames(3);
        Assert.Equal(NetworkGameEvents.FullHealth, Fight.HealthOf(beto));

        // About 0.2 seconds of protection had passed at the earlier check, so this stops shortly
        // before its end and the next half second goes past it.
        f.G.RunSeconds(NetworkGameEvents.SafeTimeSeconds - 0.5f);
        Assert.True(Fight.Events(ana, "Beto").safeTime);
        f.G.RunSeconds(0.5f);
        foreach (var c in new[] { ana, beto, caio }) Assert.False(Fight.Events(c, "Beto").safeTime);
        // Shows that damage works again once protection is over: 150 - 15 = 135.
        f.Hit(ana, "Beto", 15);
        Assert.Equal(135f, Fight.HealthOf(beto));
    }

    /// <summary>
    /// Caio joins about a second into Beto's protection, after the message that started it was
    /// sent, so his device has to learn of it some other way than by being there.
    /// </summary>
    [Fact]
    public void A_player_who_joins_during_a_protection_learns_of_it()
    {
        using var f = new Fight(players: 2);
        f.Hit(f.Ana, "Beto", 500);
        f.G.RunSeconds(NetworkGameEvents.RespawnDelay + 1f);

        var late = f.Join("Caio", "Beto");
        Assert.True(Fight.Events(late, "Beto").safeTime);
        f.G.RunSeconds(NetworkGameEvents.SafeTimeSeconds);
        Assert.False(Fight.Events(late, "Beto").safeTime);
    }

    /// <summary>
    /// Sends the hit straight to the victim's device. Each case breaks one rule: the sender must be
    /// the named shooter, the amount must belong to a weapon, and shooter and victim must be on
    /// different sides.
    /// </summary>
    [Theory]
    [InlineData("a third device names another as the shooter", 2, "Beto", "Ana", 35)]
    [InlineData("the shooter sends an amount no weapon does", 0, "Beto", "Ana", 9999)]
    [InlineData("a team-mate's shot", 2, "Ana", "Caio", 35)]
    public void Forged_or_friendly_damage_is_dropped_on_the_victims_device_with_a_log_line(string why, int sender, string victim, string shooter, int damage)
    {
        using var f = new Fight();
        var from = f.G[sender];
        var victimDevice = victim == "Ana" ? f.Ana : f.Beto;
        from.On(() => Fight.Events(from, victim).pView!.RPC(nameof(NetworkGameEvents.Send_ShootReceivedToAll), RpcTarget.AllViaServer, shooter, damage));
        f.G.RunFrames(3);
        Assert.True(NetworkGameEvents.FullHealth == Fight.HealthOf(victimDevice), why);
        Assert.True(victimDevice.Logged("'Send_ShootReceivedToAll' from actor"), why);
    }

    /// <summary>
    /// Caio sends both calls through his copy of Beto, which he does not own. The loop covers the
    /// two receiving devices; on Caio's own, his kill total is what must stay at 0.
    /// </summary>
    [Fact]
    public void A_kill_report_or_protection_sent_by_anyone_but_the_victims_device_is_dropped()
    {
        using var f = new Fight();
        var (ana, beto, caio) = (f.Ana, f.Beto, f.Caio);
        caio.On(() => Fight.Events(caio, "Beto").pView!.RPC(nameof(NetworkGameEvents.UpdateKills), RpcTarget.All, "Caio", "Beto"));
        caio.On(() => Fight.Events(caio, "Beto").pView!.RPC(nameof(NetworkGameEvents.UpdateSafeTime), RpcTarget.All, "Beto"));
        f.G.RunSeconds(0.6f);
        foreach (var c in new[] { ana, beto })
        {
            Assert.False(c.Shown(Fight.Feed));
            Assert.False(Fight.Events(c, "Beto").safeTime);
            Assert.True(c.Logged("UpdateKills"));
        }
        Assert.Equal((0, 0), beto.On(() => (beto.GC.matchKills, beto.GC.matchDeaths)));
        Assert.Equal(0, caio.On(() => caio.GC.matchKills));
    }

    /// <summary>
    /// Three devices call KilledBy for the same death, as can happen when each sees the cause. Beto
    /// must end with one death, and Ana with one kill; when Beto is named as his own killer, his
    /// kill total stays 0.
    /// </summary>
    [Theory]
    [InlineData("killed by another player", "Ana", 1, 1)]
    [InlineData("own car blew up", "Beto", 0, 1)]
    public void A_death_credited_to_a_killer_runs_once_however_many_devices_call_it_and_a_self_kill_gives_no_kill(string why, string killer, int kills, int deaths)
    {
        using var f = new Fight();
        var (ana, beto, caio) = (f.Ana, f.Beto, f.Caio);
        foreach (var c in new[] { ana, beto, caio }) c.On(() => Fight.Events(c, "Beto").KilledBy(killer));
        f.G.RunSeconds(0.6f);
        Assert.True(beto.On(() => Fight.Health(beto).isDead), why);
        var killerDevice = killer == "Ana" ? ana : beto;
        Assert.Equal(kills, killerDevice.On(() => killerDevice.GC.matchKills));
        Assert.Equal(deaths, beto.On(() => beto.GC.matchDeaths));
        Assert.Equal((killer, "Beto"), (caio.Text(Fight.Feed + "/Matador"), caio.Text(Fight.Feed + "/Vitima")));
        Assert.Equal("Jogador " + killer + " cancelou seu CPF.", beto.Text(Fight.Banner + "/Texto"));
    }
}
