/*
 * Tests the cash machines that players blow open with a charge, on several clients in one match.
 * InstallC4 on one client arms the machine on all of them; it then bursts, opens, appears on the
 * map and is restored on a fixed timeline counted from the charge. The tests step simulated time
 * to just before and just after each moment and compare what Looks, MachineSounds and OnMap
 * report. They also cover charges that must be ignored, a machine with missing pieces, a player
 * who joins midway and the button that places the charge.
 */
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.City;

public class CashMachineTests
{
    public const string Machine = "Cidade/CaixasEletronicos/CaixaEletronico1";

    /// <summary>Which of the machine's three children are shown: intact, open, charge.</summary>
    public static string Looks(Client c)
    {
        var t = c.Find(Machine)!.transform;
        return c.On(() => string.Concat(Enumerable.Range(0, 3).Select(i => t.GetChild(i).gameObject.activeSelf ? "1" : "0")));
    }

    public static CaixaEletronico Atm(Client c) => c.On(() => c.Find(Machine)!.GetComponent<CaixaEletronico>()!);

    private static string[] Names(List<AudioClip> clips) => clips.Select(c => c.name).ToArray();

    /// <summary>
    /// MiniMap.entities is static, so it is read inside On to get the list of the client in
    /// question. Other machines may be on the map too, hence the check by name.
    /// </summary>
    public static bool OnMap(Client c) => c.On(() => MiniMap.entities.Any(e => e.gameObject.name == "CaixaEletronico1"));

    /// <summary>
    /// Returns the one-shot clips playing on the machine and then stops its source, so each call
    /// reports only what started since the previous one. Calling it just to discard the result is a
    /// way to clear the machine.
    /// </summary>
    private static List<AudioClip> MachineSounds(Client c) => c.On(() =>
    {
        var source = Atm(c).audioEngine!;
        var clips = source.Voices.Where(v => v.OneShot).Select(v => v.Clip).ToList();
        source.Stop();
        return clips;
    });

    [Fact]
    public void A_charge_arms_every_device_and_the_machine_bursts_opens_and_comes_back_on_the_timeline()
    {
        using var g = Town.Match(settle: 0f);
        var (police, thief) = (g[0], g[1]);
        foreach (var c in g.Clients) c.TakeCues();

        thief.On(() => Atm(thief).InstallC4());
        // Leaves time for the call to reach the other client before both are compared.
        g.RunSeconds(0.2f);
        foreach (var c in g.Clients)
        {
            Assert.True(c.On(() => Atm(c).isArmed));
            Assert.Equal("101", Looks(c));
            Assert.Equal([GameSounds.Clips.AtmEffects[0]], MachineSounds(c));
        }

        g.RunSeconds(4.7f); // 4.9 s after the charge
        Assert.All(g.Clients, c => Assert.Equal("101", Looks(c)));
        g.RunSeconds(0.2f); // 5.1 s: the blast
        foreach (var c in g.Clients)
        {
            Assert.Equal("010", Looks(c));
            Assert.Equal([GameSounds.Clips.AtmEffects[1]], MachineSounds(c));
            Assert.True(c.On(() => c.Find(Machine)!.transform.GetChild(CaixaEletronico.Open).GetComponentInChildren<ParticleSystem>()!.isPlaying));
            Assert.False(OnMap(c));
        }
        // Cues played to the player are gathered apart from the machine's own sounds, and TakeCues
        // empties them, so each reading covers one stretch of the timeline.
        g.RunSeconds(0.5f); // 5.6 s: the effects cue on every device
        Assert.All(g.Clients, c => Assert.Equal([GameSounds.ClipButtons[CaixaEletronico.EffectsCueSound].Name], Names(c.TakeCues())));

        g.RunSeconds(2f); // 7.6 s: the radio cue for the police only, the icon for everyone
        Assert.Equal([GameSounds.SfxCobom[CaixaEletronico.RadioCueSound].Name], Names(police.TakeCues()));
        Assert.Empty(thief.TakeCues());
        Assert.All(g.Clients, c => Assert.True(OnMap(c)));

        // Together with the next step this brackets the restore between 67.4 and 67.6 s after the
        // charge.
        g.RunSeconds(59.8f); // 67.4 s
        Assert.All(g.Clients, c => Assert.Equal("010", Looks(c)));
        g.RunSeconds(0.2f); // 67.6 s: whole again, off the map, ready for a new charge
        foreach (var c in g.Clients)
        {
            Assert.Equal("100", Looks(c));
            Assert.False(OnMap(c));
            Assert.False(c.On(() => Atm(c).isArmed));
        }
        // This time the police player places the charge, which shows that the restored machine
        // accepts one from either side.
        police.On(() => Atm(police).InstallC4());
        g.RunSeconds(0.2f);
        Assert.All(g.Clients, c => Assert.Equal("101", Looks(c)));
    }

    [Fact]
    public void A_second_charge_while_armed_or_open_is_ignored_on_every_device()
    {
        using var g = Town.Match(settle: 0f);
        var (a, b) = (g[0], g[1]);
        a.On(() => Atm(a).InstallC4());
        g.RunSeconds(0.5f);
        // Discards the sound of the first charge, so that any sound found later must come from the
        // second.
        foreach (var c in g.Clients) MachineSounds(c);

        // Armed: a second press sends nothing; a second call that still arrives (sent before the first was heard) changes nothing.
        a.On(() => Atm(a).InstallC4());
        // Calling the RPC directly goes round whatever InstallC4 checks before sending, so the
        // receiving side has to refuse the charge itself.
        b.On(() => Atm(b).pView!.RPC(CaixaEletronico.InstallCall, Patrulha.Net.RpcTarget.AllBuffered));
        g.RunSeconds(0.5f);
        foreach (var c in g.Clients)
        {
            Assert.Empty(MachineSounds(c));
            Assert.True(c.Logged("already armed or open"));
        }
        // Open: the same, and the blast still comes back on the first charge's time.
        g.RunSeconds(5f);
        b.On(() => Atm(b).pView!.RPC(CaixaEletronico.InstallCall, Patrulha.Net.RpcTarget.AllBuffered));
        g.RunSeconds(1f);
        Assert.All(g.Clients, c => Assert.Equal("010", Looks(c)));
        // Seven seconds have passed since the first charge (0.5 + 0.5 + 5 + 1), so this ends 0.2 s
        // after its cycle. Had a later charge restarted the timeline, the machine would still be
        // open.
        g.RunSeconds(CaixaEletronico.Cycle - 7f + 0.2f);
        Assert.All(g.Clients, c => Assert.Equal("100", Looks(c)));
    }

    [Fact]
    public void A_machine_without_its_children_or_icon_logs_instead_of_throwing()
    {
        using var g = Town.Match(1, settle: 0f);
        var a = g[0];
        a.On(() =>
        {
            var atm = Atm(a);
            atm.iconsGPSPrefab = [];
            // Goes from the last child to the first, because destroying one immediately moves the
            // following ones down an index.
            for (int i = atm.transform.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(atm.transform.GetChild(i).gameObject);
            atm.InstallC4();
        });
        // Runs past the end of the cycle, so every step meets the missing children or icon, and
        // the machine must still end up unarmed.
        g.RunSeconds(CaixaEletronico.Cycle + 1f);
        Assert.True(a.Logged("expected the charge at child 2"));
        Assert.True(a.Logged("has no map icon"));
        Assert.False(a.On(() => Atm(a).isArmed));
    }

    /// <summary>
    /// The times fall in the three states a joiner can meet: 2 s is before the blast, 20 s between
    /// blast and restore, and 70 s after the restore.
    /// </summary>
    [Theory]
    [InlineData("while armed", 2f, "101", true)]
    [InlineData("while open", 20f, "010", false)]
    [InlineData("after the restore", 70f, "100", false)]
    public void A_late_joiner_sees_the_machine_as_it_is_and_hears_only_what_is_still_to_come(string _, float joinAt, string looks, bool hearsBlast)
    {
        using var g = Town.Match(settle: 0f);
        var thief = g[1];
        // The late client is brought as far as the room list before the charge, so that joinAt
        // alone decides when it enters.
        var late = g.Add(afterBuild: Play.AddAreas);
        g.Connect(late, "Caio");
        g.Mode(late, Road.Casual);
        g.RunUntil(() => late.Entry("SALA") is not null);

        thief.On(() => Atm(thief).InstallC4());
        g.RunSeconds(joinAt);
        late.ClickEntry("SALA");
        g.RunUntil(() => late.On(() => Network.InRoom), what: "the late player in the room");
        g.RunSeconds(0.3f);
        Assert.Equal(looks, Looks(late));
        Assert.Equal(looks != "100", late.On(() => Atm(late).isArmed));
        // Cycle minus RestoreDelay is taken as the moment the icon goes on the map, so a joiner
        // expects it only after that moment and before the restore.
        Assert.Equal(joinAt > CaixaEletronico.Cycle - CaixaEletronico.RestoreDelay && looks != "100", OnMap(late));
        // Joining must not replay the sound of a charge or a blast that has already happened.
        Assert.Empty(MachineSounds(late));

        if (looks == "100")
        {
            // Whole and free: a new charge runs from its start on every device.
            late.On(() => Atm(late).InstallC4());
            g.RunSeconds(0.3f);
            Assert.All(g.Clients, c => Assert.Equal("101", Looks(c)));
            return;
        }
        // Whole again when the others are.
        float elapsed = joinAt + 0.3f;
        // For 2 s the elapsed time is 2.3 s, so with a blast near 5 s this waits about 2.9 s. For
        // 20 s the difference is negative, and Max leaves only the 0.2 s margin.
        g.RunSeconds(MathF.Max(0f, CaixaEletronico.BlastDelay - elapsed) + 0.2f);
        var heard = MachineSounds(late);
        Assert.Equal(hearsBlast, heard.Select(c => c.name).Contains(GameSounds.AtmEffects[1].Name));
        // The first player's machine is the reference for the restore; the short run after it
        // allows for a small difference between the clients.
        g.RunUntil(() => Looks(g[0]) == "100", maxSeconds: CaixaEletronico.Cycle, what: "the first players' machine whole again");
        g.RunSeconds(0.3f);
        Assert.Equal("100", Looks(late));
        Assert.False(OnMap(late));
    }

    [Fact]
    public void The_C4_button_shows_at_a_machine_that_is_not_armed_and_places_one_charge()
    {
        using var g = Town.Match();
        var (ana, beto) = (g[0], g[1]);
        // A point 1.2 units in front of the machine, where the button is expected to show.
        var front = ana.On(() => ana.Find(Machine)!.transform.position) + new System.Numerics.Vector3(0f, 0f, -1.2f);
        const string button = "Ana/Character/LocalPlayer/PlayerUI/C4";
        Assert.False(ana.Shown(button));
        Town.Walk(g, ana, front);
        Assert.True(ana.Shown(button));
        ana.Click(button);
        // The second click comes before any time has passed; Beto's machine must still play only
        // one charge sound.
        ana.Click(button);
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, c => Assert.Equal("101", Looks(c)));
        Assert.Single(MachineSounds(beto));

        // Beto walks up to the armed machine: no button for him.
        Town.Walk(g, beto, front + new System.Numerics.Vector3(0.6f, 0f, 0f));
        Assert.False(beto.Shown("Beto/Character/LocalPlayer/PlayerUI/C4"));
        Town.Walk(g, ana, front + new System.Numerics.Vector3(0f, 0f, -6f));
        Assert.False(ana.Shown(button));
    }
}
