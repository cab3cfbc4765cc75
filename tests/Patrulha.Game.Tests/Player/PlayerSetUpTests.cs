/*
 * Checks what happens to a networked player object after its creation, on the owner's device and
 * on the others. A copy starts as an inactive, unnamed template; set up then turns it into the
 * local player with interface, camera and ammunition, or into a mirror with a hand model and
 * without the local parts. Copies and Copy find these objects, and Copy needs set up to have run
 * because it searches by nickname. The remaining tests cover weapon models, sides, input and the
 * exit button.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Settings;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Players;

public class PlayerSetUpTests
{
    private const string Sides = Play.Sides;

    /// <summary>Every copy of a networked player on this device, by its current name.</summary>
    private static InitializingPlayerInstance[] Copies(Client c)
        => c.On(() => EngineObject.FindObjectsOfType<InitializingPlayerInstance>(true));

    /// <summary>
    /// Single throws when no copy or more than one has the name, so a missing set up or a duplicate
    /// player fails at the lookup.
    /// </summary>
    private static InitializingPlayerInstance Copy(Client c, string name)
        => Copies(c).Single(p => c.On(() => p.gameObject.name) == name);

    private static GameObject Character(Client c, InitializingPlayerInstance p) => c.On(() => p.transform.GetChild(PlayerLayout.Character).gameObject);

    /// <summary>
    /// Uses activeInHierarchy, so a model under a character that is still off does not count as
    /// shown. The result is a list of indices, which also catches two models shown together.
    /// </summary>
    private static int[] ShownModels(Client c, InitializingPlayerInstance p) => c.On(() =>
        Enumerable.Range(0, p.HandlerWeapons.Length).Where(i => p.HandlerWeapons[i]!.activeInHierarchy).ToArray());

    [Fact]
    public void A_late_joiner_sees_earlier_players_as_named_mirrors_showing_the_first_hand_model()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(1f);

        var late = g.Add(afterBuild: Play.AddAreas);
        g.Connect(late, "Caio");
        g.Mode(late, Road.Ranked);
        g.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        // Waits for creation alone, so that the next checks see the copies before their delayed
        // set up has run.
        g.RunUntil(() => Copies(late).Length == 2, what: "both earlier players created on the late device");

        // Unconfigured at first: the template's name, the character still off.
        foreach (var p in Copies(late))
        {
            Assert.Equal("Player(Clone)", late.On(() => p.gameObject.name));
            Assert.False(late.On(() => Character(late, p).activeSelf));
        }
        Assert.Null(late.Find("Ana"));

        // Goes just past the set-up delay. The two copies may come back in either order, hence the
        // sort on the names.
        g.RunSeconds(InitializingPlayerInstance.SetUpDelay + 0.04f);
        Assert.Equal(["Ana", "Beto"], Copies(late).Select(p => late.On(() => p.gameObject.name)).Order());
        foreach (var p in Copies(late))
        {
            var character = Character(late, p);
            Assert.True(late.On(() => character.activeInHierarchy));
            Assert.Equal([0], ShownModels(late, p));
            // Passes whether the mirror's interface was destroyed or merely switched off; the
            // first half of the test guards against reading a destroyed object.
            Assert.False(late.On(() => p.playerUIController && p.playerUIController!.activeSelf));
            // The local-only part is gone, so the template's later children sit one index lower.
            Assert.Equal("NameTag", late.On(() => character.transform.GetChild(PlayerLayout.LocalOnly).name));
            foreach (var type in CharacterKit.MirrorRemovedComponents)
                Assert.Null(late.On(() => character.GetComponent(type)));
        }
    }

    /// <summary>
    /// The counterpart of the mirror test: the owner's copy keeps the components a mirror loses,
    /// holds no hand model, and replaces the menu's camera and music.
    /// </summary>
    [Fact]
    public void The_owners_copy_becomes_the_local_player_with_no_hand_model_and_the_menu_put_away()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var a = g[0];
        var music = a.On(() => AudioVolumeController.Instance!.audioController!);
        // Started by hand, so that the silence checked at the end is the work of the set up and
        // not of music that was not playing.
        a.On(() => music.Play());
        g.RunSeconds(0.5f);

        var own = Copy(a, "Ana");
        var character = Character(a, own);
        Assert.Same(a.GC.myPlayer, a.On(() => own.gameObject));
        Assert.True(a.On(() => character.activeInHierarchy));
        Assert.Empty(ShownModels(a, own));
        Assert.True(a.On(() => own.playerUIController!.activeInHierarchy));
        Assert.Equal("LocalPlayer", a.On(() => character.transform.GetChild(PlayerLayout.LocalOnly).name));
        foreach (var type in CharacterKit.MirrorRemovedComponents)
            Assert.NotNull(a.On(() => character.GetComponent(type)));
        Assert.False(a.On(() => a.GC.menuCamera!.activeSelf));
        Assert.False(a.On(() => music.isPlaying));

        // The other device holds Beto's copy as a mirror under his name.
        Assert.Equal([0], ShownModels(a, Copy(a, "Beto")));
    }

    /// <summary>
    /// Indices 0 to 7 name a hand model; NoWeapon, 8 and -1 fall outside and must hide them without
    /// an exception. The mirror begins with model 0 shown, so the empty cases also prove that the
    /// previous model is put away.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(7, new[] { 7 })]
    [InlineData(InitializingPlayerInstance.NoWeapon, new int[0])]
    [InlineData(8, new int[0])]
    [InlineData(-1, new int[0])]
    public void A_mirror_shows_exactly_the_hand_model_chosen_and_none_for_no_weapon(int index, int[] shown)
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(0.5f);
        var b = g[1];
        var mirror = Copy(b, "Ana");
        Assert.Equal(WeaponTable.Weapons.Count, b.On(() => mirror.HandlerWeapons.Length));

        b.On(() => mirror.ChangeWeapon(index));
        Assert.Equal(shown, ShownModels(b, mirror));
        // GetActiveWeapon has to agree with what is visible: the same object, or null when no
        // model is shown.
        var active = b.On(() => mirror.GetActiveWeapon());
        if (shown.Length == 0) Assert.Null(active);
        else Assert.Same(b.On(() => mirror.HandlerWeapons[shown[0]]), active);
    }

    [Fact]
    public void Ammunition_is_granted_once_a_second_after_creation_on_the_owner_only()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var a = g[0];
        var ammo = a.On(() => a.GC.myPlayer!.transform.GetChild(0).GetComponent<AmmoManager>()!);
        int[] Counts() => a.On(() => WeaponTable.AmmoKinds.Select(k => ammo.GetCount(k.Id)).ToArray());
        // Read before the ammunition delay has passed, so the later comparison measures the grant
        // itself, whatever the starting counts are.
        var before = Counts();

        g.RunSeconds(InitializingPlayerInstance.AmmoDelay + 0.1f);
        // Each kind grows by the same AmmoGrant. The check three seconds later expects the same
        // totals, so a repeating grant would fail.
        Assert.Equal(before.Select(n => n + InitializingPlayerInstance.AmmoGrant), Counts());
        Assert.Equal(
            [("Handgun Ammo", 14), ("Rifle Ammo", 13), ("Shotgun Shells", 17), ("Sniper Ammo", 19), ("MegaGun Ammo", 29), ("Ingram Ammo", 30), ("Magnum Ammo", 31)],
            a.On(() => WeaponTable.AmmoKinds.Select(k => (ammo.GetAmmo(k.Id)!.ammoName, k.Id)).ToArray()));

        g.RunSeconds(3f);
        Assert.Equal(before.Select(n => n + InitializingPlayerInstance.AmmoGrant), Counts());

        // On the other device the same player's copy has no reserve, and asking for one changes nothing.
        var b = g[1];
        var mirror = Copy(b, "Ana");
        // Must run without an exception although the mirror has no AmmoManager to fill.
        b.On(() => mirror.GetAllAmmoBought());
        Assert.Null(b.On(() => mirror.GetComponentInChildren<AmmoManager>(true)));
    }

    /// <summary>
    /// Just one side is given for two players, so Beto enters the room without one and no player
    /// object appears for him until the test creates it.
    /// </summary>
    [Fact]
    public void The_owners_side_is_read_from_the_property_table_and_a_missing_side_gives_empty_text()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia]);
        var (a, b) = (g[0], g[1]);
        // Beto has no side yet; his object is created by hand.
        b.On(() => Network.Instantiate(NetworkedTemplates.Player, Vector3.Zero, Quaternion.Identity));
        g.RunSeconds(0.5f);

        var beto = Copy(a, "Beto");
        // A marker value, so the test can tell that a failed read returns empty text yet leaves
        // the stored side untouched. For Ana, the successful read both returns the side and stores
        // it.
        a.On(() => beto.myTeam = "antes");
        Assert.Equal("", a.On(() => beto.GetTeam()));
        Assert.Equal("antes", a.On(() => beto.myTeam));
        Assert.True(a.Logged(InitializingPlayerInstance.TeamReadError));

        var ana = Copy(b, "Ana");
        Assert.Equal(TeamName.Policia, b.On(() => ana.GetTeam()));
        Assert.Equal(TeamName.Policia, b.On(() => ana.myTeam));
    }

    /// <summary>
    /// Beto's device holds both his own player and Ana's mirror. One second of the W key must move
    /// the first by more than 1 unit and leave the second within 0.05.
    /// </summary>
    [Fact]
    public void A_mirror_stays_where_its_owner_is_when_the_device_gets_movement_input()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(1.5f);
        var b = g[1];
        var mirror = Character(b, Copy(b, "Ana"));
        var own = Character(b, Copy(b, "Beto"));
        var (mirrorAt, ownAt) = b.On(() => (mirror.transform.position, own.transform.position));

        b.On(() => b.World.Input.SetKey(KeyCode.W, true));
        g.RunSeconds(1f);
        b.On(() => b.World.Input.SetKey(KeyCode.W, false));

        Assert.True(Vector3.Distance(ownAt, b.On(() => own.transform.position)) > 1f, "the local player walks on the same input");
        Assert.True(Vector3.Distance(mirrorAt, b.On(() => mirror.transform.position)) < 0.05f);
    }

    /// <summary>
    /// Opening the exit panel shrinks the interface to scale zero and hands its root to the game
    /// controller, but the player stays in the room until the choice is made.
    /// </summary>
    [Fact]
    public void The_exit_button_hands_the_interface_root_to_the_controller_and_opens_the_exit_panel()
    {
        using var g = Play.Worlds(1);
        g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
        g.RunSeconds(0.5f);
        var a = g[0];
        var own = Copy(a, "Ana");
        a.On(() => own.ReturnMenuOpen());
        Assert.Same(a.On(() => own.UIComponent), a.GC.playerUIComponent);
        Assert.True(a.On(() => a.GC.PainelSairGamePlay!.activeSelf));
        Assert.Equal(Vector3.Zero, a.On(() => own.UIComponent!.localScale));
        Assert.True(a.On(() => Network.InRoom));

        a.On(() => own.OpenInventory());
        Assert.True(a.On(() => a.GC.InventoryPanel!.activeSelf));
    }
}
