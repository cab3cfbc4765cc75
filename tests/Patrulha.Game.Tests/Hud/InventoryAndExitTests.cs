/*
 * Plays the in-match menus of one spawned police player: inventory, holster button, ammunition
 * refill, exit panel, microphone and minimap. Each test starts from Spawned, then either clicks a
 * HUD button by path or calls the controller directly, and checks the panel together with its
 * effect on the character. Opening a panel scales the player's on-screen controls to zero and
 * closing it restores them to one, so ControlsScale is how the tests see whether the controls are
 * hidden.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Hud;

public class InventoryAndExitTests
{
    private const string Inventory = Play.Hud + "Inventario";
    private const string Exit = Play.Hud + "SairJogo";

    /// <summary>
    /// Puts a single player, Ana of the police, into a ranked match. The caller owns the returned
    /// worlds and must dispose them.
    /// </summary>
    private static GameWorlds Spawned()
    {
        var g = Play.Worlds();
        g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
        return g;
    }

    /// <summary>
    /// The character is the first child of the player object. Looked up anew on each call, it
    /// follows whatever myPlayer is at that moment.
    /// </summary>
    private static GameObject Character(Client c) => c.On(() => c.GC.myPlayer!.transform.GetChild(0).gameObject);
    // The on-screen controls: the canvas of the character's local part (the camera beside it is never scaled).
    private static Vector3 ControlsScale(Client c) => c.On(() => Character(c).transform.GetChild(1).GetComponentInChildren<Canvas>(true)!.transform.localScale);

    [Fact]
    public void The_inventory_toggles_and_hides_the_players_controls_while_open()
    {
        using var g = Spawned();
        var c = g[0];
        c.Click(Play.Hud + "EmJogo/Botoes/Armas");
        Assert.True(c.Shown(Inventory));
        Assert.Equal(Vector3.Zero, ControlsScale(c));
        // The call is a toggle: the click above opened the panel, so this closes it.
        c.On(() => c.GC.ShowInventory());
        Assert.False(c.Shown(Inventory));
        Assert.Equal(Vector3.One, ControlsScale(c));
        // The cues are taken only once, at the end, so the two cover both the opening and the
        // closing.
        Assert.Equal(2, c.TakeCues().Count);
    }

    [Fact]
    public void Choosing_a_weapon_equips_that_item_and_closes_the_inventory()
    {
        using var g = Spawned();
        var c = g[0];
        var items = c.On(() => Character(c).GetComponent<ItemManager>()!);
        c.On(() => c.GC.ShowInventory());
        c.Click(Inventory + "/Arma2");
        // The check comes two frames after the click, so the item manager has had updates in which
        // to equip the item.
        g.RunFrames(2);
        // The button's number is the index in the weapon table: Arma2 must put Weapons[2] in the
        // first equip area.
        Assert.Equal(WeaponTable.Weapons[2].Name, c.On(() => items.equipAreas[0].currentItem?.name));
        Assert.False(c.Shown(Inventory));
    }

    /// <summary>
    /// None of these indexes may equip anything, yet each must still close the panel and bring the
    /// controls back; a negative one must not throw.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(42)]
    [InlineData(-1)]
    public void No_weapon_or_an_unknown_index_leaves_the_equipment_and_closes_the_inventory(int index)
    {
        using var g = Spawned();
        var c = g[0];
        var items = c.On(() => Character(c).GetComponent<ItemManager>()!);
        var before = c.On(() => items.equipAreas[0].currentItem);
        c.On(() => { c.GC.ShowInventory(); c.GC.SetWeapon(index); });
        // Compares references, so equipping an equal copy of the same item would fail too.
        Assert.Same(before, c.On(() => items.equipAreas[0].currentItem));
        Assert.False(c.Shown(Inventory));
        Assert.Equal(Vector3.One, ControlsScale(c));
    }

    [Fact]
    public void The_holster_button_chooses_no_weapon_on_release_only()
    {
        using var g = Spawned();
        var c = g[0];
        c.On(() => c.GC.ShowInventory());
        var holster = c.Find(Inventory + "/Desarmado")!;
        // Pressing only holds the virtual button "Holster"; the panel stays open until the
        // release, which ends the hold and closes it.
        c.On(() => EventSystem.For(c.World).PointerDown(holster));
        Assert.True(c.Shown(Inventory));
        Assert.True(c.On(() => c.World.Input.GetButton("Holster")));
        c.On(() => EventSystem.For(c.World).PointerUp(holster));
        Assert.False(c.On(() => c.World.Input.GetButton("Holster")));
        Assert.False(c.Shown(Inventory));
    }

    [Fact]
    public void A_refill_adds_every_kind_of_ammunition_once()
    {
        using var g = Spawned();
        var c = g[0];
        var ammo = c.On(() => Character(c).GetComponent<AmmoManager>()!);
        // Counts are read in the order of AmmoRefill both times, so they can be paired by
        // position. A count going from 10 to 40 gives 30, which must be that entry's Amount; a
        // refill applied twice would give double.
        var before = c.On(() => GameController.AmmoRefill.Select(a => ammo.GetCount(a.Id)).ToArray());
        c.On(() => c.GC.SetAmmo());
        var after = c.On(() => GameController.AmmoRefill.Select(a => ammo.GetCount(a.Id)).ToArray());
        Assert.Equal(GameController.AmmoRefill.Select(a => a.Amount), after.Zip(before, (x, y) => x - y));
        Assert.Equal("Rifle Ammo", c.On(() => ammo.GetAmmo(13)!.ammoName));
    }

    [Fact]
    public void The_exit_panel_opens_and_closes_and_leaving_returns_to_the_menu()
    {
        using var g = Spawned();
        var c = g[0];
        var ui = c.On(() => Character(c).transform.GetChild(1));
        // Hands the controller the character's local part, whose controls the exit panel then
        // hides and restores.
        c.On(() => c.GC.SetActiveUIComponent(ui));
        c.Click(Play.Hud + "EmJogo/Botoes/Menu");
        Assert.True(c.Shown(Exit));
        Assert.Equal(Vector3.Zero, ControlsScale(c));
        c.Click(Exit + "/Voltar");
        Assert.False(c.Shown(Exit));
        Assert.Equal(Vector3.One, ControlsScale(c));

        // Keeps the present controller, because leaving the match is expected to replace it; c.GC
        // read afterwards must be another object.
        var first = c.GC;
        c.Click(Play.Hud + "EmJogo/Botoes/Menu");
        c.Click(Exit + "/Sair");
        // The connection is dropped during the click itself, while the new menu is looked for only
        // after three more frames.
        Assert.False(c.On(() => Network.IsConnected));
        g.RunFrames(3);
        Assert.NotSame(first, c.GC);
        Assert.True(c.Shown("Menu/MainPanel/TelaInicial"));
    }

    [Fact]
    public void The_microphone_button_opens_and_mutes_the_voice_sender_in_turn()
    {
        using var g = Spawned();
        var c = g[0];
        var mic = c.GC.voiceChatController!;
        // Voice starts muted, so the first click opens the microphone and the second closes it.
        Assert.True(c.On(() => mic.isMuted));
        c.Click(Play.Hud + "EmJogo/Botoes/Microfone");
        Assert.False(c.On(() => mic.isMuted));
        c.Click(Play.Hud + "EmJogo/Botoes/Microfone");
        Assert.True(c.On(() => mic.isMuted));
    }

    [Fact]
    public void After_spawning_the_minimap_follows_the_character_over_the_painted_city()
    {
        using var g = Spawned();
        var c = g[0];
        var map = c.GC.miniMap!;
        // The map must follow the character, not the player object above it in the hierarchy.
        Assert.Same(c.On(() => Character(c).transform), c.On(() => map.target));
        Assert.NotNull(c.On(() => map.cityTexture));
        Assert.True(c.Shown(Play.Hud + "EmJogo/MiniMap"));
    }
}
