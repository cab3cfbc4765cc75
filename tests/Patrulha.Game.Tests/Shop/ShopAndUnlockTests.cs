/*
 * Checks the weapon and accessory shop and the dispatcher that grants unlocks by key. Clicking an
 * entry fills the description panel and records the choice in the shop controller; a grant then
 * acts on that recorded choice, stores a flag and shows a pop-up. AdsController routes a key
 * either to such a shop grant or to a flag stored under the key itself, followed by the screen it
 * belongs to. Tests reach the shop, the dispatcher and the ammunition record through their static
 * instances, inside Client.On so that they get those of the client's world.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Shop;
using Patrulha.Game.Tests.Match;
using Patrulha.Game.Unlocks;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Shop;

public class ShopAndUnlockTests
{
    private const string Weapons = "Menu/MainPanel/TelaArmas/Conteudo";
    private const string Accessories = "Menu/MainPanel/TelaAcessorios/Conteudo";
    private const string PopUp = "Menu/PopUp/Mensagem";

    /// <summary>
    /// Builds the path of a catalogue entry, for instance "Arma_4" on the weapon screen. Weapons,
    /// ammunition and accessories differ only in the object name.
    /// </summary>
    private static string Entry(string screen, string name) => $"{screen}/Catalogo/Viewport/Content/{name}";

    /// <summary>
    /// Reads text and colour in one visit to the client's world, so they can be compared as a pair.
    /// </summary>
    private static (string text, Color color) Label(Client c, string path)
        => c.On(() => { var t = c.Find(path)!.GetComponent<Text>()!; return (t.text, t.color); });

    private static bool Usable(Client c, string path) => c.On(() => c.Find(path)!.GetComponent<Button>()!.interactable);

    [Fact]
    public void Every_entry_shows_itself_owned_and_the_first_weapon_key_is_stored()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Armas");
        // Nothing has been bought in this new world, yet the entries show as owned. The loops
        // follow the tables, so added weapons or ammunition kinds are checked as well.
        for (int i = 0; i < WeaponTable.Weapons.Count; i++)
            Assert.Equal(("COMPRADA", new Color(0, 1, 0, 1)), Label(c, Entry(Weapons, $"Arma_{i}/Comprado")));
        for (int k = 0; k < WeaponTable.AmmoKinds.Count; k++)
            Assert.Equal("COMPRADA", Label(c, Entry(Weapons, $"Municao_{k}/Comprado")).text);
        c.Click("Menu/MainPanel/TelaArmas/Voltar");
        c.Click("Menu/MainPanel/TelaInicial/Acessorios");
        for (int i = 0; i < 5; i++) Assert.Equal(("COMPRADO", new Color(0, 1, 0, 1)), Label(c, Entry(Accessories, $"Acessorio_{i}/Comprado")));
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("WEAPON0")));
        // Until an entry is chosen the panel shows its placeholder and hides the action button.
        Assert.True(c.Shown(Accessories + "/Descricao/Vazio"));
        Assert.False(c.Shown(Accessories + "/Descricao/Acao"));
    }

    [Fact]
    public void The_panels_and_entries_keep_the_child_layout_the_shop_reads()
    {
        using var g = new GameWorlds();
        var c = g[0];
        // Returns the names in child order, because the shop reads children by position: inserting
        // or moving one would break it even with all the names intact.
        string[] Children(string path) => c.On(() =>
        {
            var t = c.Find(path)!.transform;
            return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name).ToArray();
        });
        Assert.Equal(["Nome", "Descricao", "Imagem", "Info", "Peso", "Municao", "Dano", "Acao", "Vazio"], Children(Weapons + "/Descricao"));
        Assert.Equal(["Nome", "Descricao", "Imagem", "Info", "Acao", "Vazio"], Children(Accessories + "/Descricao"));
        // OwnedLabelChild is a position, so it must land on the "Comprado" label in weapon,
        // ammunition and accessory entries alike. The last entry of a list is taken here as the
        // sample.
        Assert.Equal("Comprado", Children(Entry(Weapons, "Municao_6"))[AmmuNationItem.OwnedLabelChild]);
        Assert.Equal("Comprado", Children(Entry(Accessories, "Acessorio_4"))[AmmuNationItem.OwnedLabelChild]);
        var shop = c.On(() => AmmuNationController.Instance!);
        Assert.Equal(WeaponTable.Weapons.Count, c.On(() => shop.weaponSlots.Count(s => s)));
        Assert.Equal(["Minimo", "Medio", "Alto", "Ultra"], Children("Menu/MainPanel/TelaConfig/TelaGraficos/Qualidade"));
    }

    [Fact]
    public void Choosing_a_weapon_fills_the_panel_with_an_unusable_acquired_button()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Armas");
        // The panel starts with the placeholder on and its texts empty, so the values below come
        // from the click.
        Assert.True(c.Shown(Weapons + "/Descricao/Vazio"));
        Assert.Equal("", c.Text(Weapons + "/Descricao/Peso"));
        c.Click(Entry(Weapons, "Arma_4"));
        Assert.False(c.Shown(Weapons + "/Descricao/Vazio"));
        Assert.Equal("Escopeta", c.Text(Weapons + "/Descricao/Nome"));
        Assert.Equal("Peso: 3.6kg", c.Text(Weapons + "/Descricao/Peso"));
        Assert.Equal("Munição: 8 (Shotgun Shells)", c.Text(Weapons + "/Descricao/Municao"));
        Assert.Equal("Dano: 480", c.Text(Weapons + "/Descricao/Dano"));
        Assert.NotNull(c.On(() => c.Find(Weapons + "/Descricao/Imagem")!.GetComponent<Image>()!.sprite));
        Assert.Equal(("ADQUIRIDA", Color.white), Label(c, Weapons + "/Descricao/Acao/Text"));
        // The button only reports that the item is owned and cannot be pressed.
        Assert.False(Usable(c, Weapons + "/Descricao/Acao"));
        var shop = c.On(() => AmmuNationController.Instance!);
        // The click leaves the weapon's index and its kind in the controller, and a later grant
        // reads them from there.
        Assert.Equal((4, false), c.On(() => (shop.weaponIndex, shop.isAmmo)));
    }

    [Fact]
    public void A_weapon_grant_records_the_chosen_weapon_frees_its_inventory_slot_and_says_unlocked()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Armas");
        c.Click(Entry(Weapons, "Arma_6"));
        c.On(() =>
        {
            // Inventory slots are named without the underscore of the catalogue entries: "Arma6"
            // here, "Arma_6" in the shop.
            var slot = c.GC.InventoryPanel!.transform.Find("Arma6")!.GetComponent<Button>()!;
            // The slot is locked by hand first, otherwise the test could not see the grant free
            // it.
            slot.interactable = false;
            // True asks for a grant on the weapon screen and false on the accessory screen. The
            // grant is made within the call, so the slot can be checked on the next line.
            AmmuNationController.Instance!.RequestAd(true);
            Assert.True(slot.interactable);
        });
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("WEAPON6")));
        Assert.Equal(("ITEM DESBLOQUEADO", new Color(0, 1, 0, 1)), Label(c, PopUp));
        Assert.Equal("COMPRADA", Label(c, Entry(Weapons, "Arma_6/Comprado")).text);
    }

    [Fact]
    public void An_ammunition_grant_sets_the_flag_of_the_chosen_kind_only()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Armas");
        // Choosing ammunition makes the same request on the weapon screen grant ammunition instead
        // of a weapon.
        c.Click(Entry(Weapons, "Municao_3"));
        var saved = c.On(() => AmmoBoughtSaved.Instance!);
        c.On(() => AmmuNationController.Instance!.RequestAd(true));
        Assert.Equal([false, false, false, true, false, false, false], c.On(() => Enumerable.Range(0, 7).Select(saved.GetSavedAmmo).ToArray()));
        // Seven kinds use indexes 0 to 6, and an index past them reads as not bought.
        Assert.False(c.On(() => saved.GetSavedAmmo(7)));
        Assert.Equal("ITEM DESBLOQUEADO", c.Text(PopUp));
        // Index 3 was meant as an ammunition kind, so weapon 3 must not get a key.
        Assert.False(c.On(() => PlayerPrefs.HasKey("WEAPON3")));
    }

    [Fact]
    public void An_accessory_grant_records_the_chosen_accessory()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Acessorios");
        c.Click(Entry(Accessories, "Acessorio_3"));
        Assert.Equal("Vida 150", c.Text(Accessories + "/Descricao/Nome"));
        Assert.Equal(("ADQUIRIDO", Color.white), Label(c, Accessories + "/Descricao/Acao/Text"));
        // False makes the request act on the chosen accessory.
        c.On(() => AmmuNationController.Instance!.RequestAd(false));
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("ACESSORIO3")));
        Assert.Equal("ITEM DESBLOQUEADO", c.Text(PopUp));
    }

    [Fact]
    public void A_grant_for_an_index_outside_the_catalogue_stores_its_key_logs_and_changes_no_entry()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() =>
        {
            var shop = AmmuNationController.Instance!;
            // Set directly, since no entry could be clicked for these indexes. Weapons and
            // ammunition share weaponIndex, so the 40 serves both BuyWeapon and BuyAmmo.
            shop.weaponIndex = 40;
            shop.accessorieIndex = -2;
            shop.BuyWeapon();
            shop.BuyAcessorio();
            // This call comes last, so its message is the one left in the pop-up.
            shop.BuyAmmo();
        });
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("WEAPON40")));
        // The key is the prefix followed by the index as it is, minus sign included.
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("ACESSORIO-2")));
        Assert.True(c.Logged("No weapon entry 40"));
        Assert.True(c.Logged("No ammunition kind 40"));
        Assert.Equal("Munição Comprada", c.Text(PopUp));
    }

    /// <summary>
    /// Keys are matched by case, so "Weapon" does nothing while "weapon" grants. "VTRButton_Change"
    /// contains the words of two families and must go to the vehicle screen, 102, rather than to
    /// the skins, 101. An empty flag only means that no key is checked under that name.
    /// </summary>
    public static TheoryData<string, string, int?, string?> Keys => new()
    {
        // key, flag expected under the key ("" none), screen opened, pop-up
        { "weapon", "", null, "ITEM DESBLOQUEADO" },
        { "acessorio", "", null, "ITEM DESBLOQUEADO" },
        { "ammo", "", null, "ITEM DESBLOQUEADO" },
        { "Weapon", "", null, null },
        { "VTRButton_hillux", "VTRButton_hillux", 102, "ITEM DESBLOQUEADO" },
        { "VTRTexture3Pinturas", "VTRTexture3Pinturas", 102, "ITEM DESBLOQUEADO" },
        { "ChangeCabelo", "ChangeCabelo", 101, "ITEM DESBLOQUEADO" },
        { "VTRButton_Change", "VTRButton_Change", 102, "ITEM DESBLOQUEADO" },
        { "", "", null, null },
        { "capacete", "", null, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_dispatcher_routes_every_key_family(string key, string flag, int? screen, string? message)
    {
        using var g = new GameWorlds();
        var c = g[0];
        var ads = c.On(() => AdsController.Instance!);
        c.On(() => ads.AssistirVideo(key));
        if (flag.Length > 0) Assert.Equal(1, c.On(() => PlayerPrefs.GetInt(flag)));
        // Both screens are compared in every row, so a key without a screen must leave both
        // closed.
        Assert.Equal(screen == 102, c.Shown("Menu/MainPanel/TelaViaturas"));
        Assert.Equal(screen == 101, c.Shown("Menu/TelaSkins"));
        Assert.Equal(message is not null, c.Shown("Menu/PopUp"));
        if (message is not null) Assert.Equal((message, new Color(0, 1, 0, 1)), Label(c, PopUp));
        // The pending key is cleared after every call, including calls with an unknown or empty
        // key.
        Assert.Equal("", c.On(() => ads.rewardedType));
        // The three shop keys act on the shop's current choice, which is index 0 when nothing has
        // been clicked.
        if (key == "weapon") Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("WEAPON0")));
        if (key == "acessorio") Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("ACESSORIO0")));
        if (key == "ammo") Assert.True(c.On(() => AmmoBoughtSaved.Instance!.pistolAmmo));
    }

    /// <summary>
    /// Each family logs its own mark when declined: "1" for textures, "2" for vehicle buttons and
    /// "3" for skins. The key "weapon" opens no screen.
    /// </summary>
    [Theory]
    [InlineData("VTRTexture1Duster", "1", 102)]
    [InlineData("VTRButton_duster", "2", 102)]
    [InlineData("ChangeLuvas", "3", 101)]
    [InlineData("weapon", null, null)]
    public void Declining_goes_back_to_the_screen_of_the_key_and_grants_nothing(string key, string? log, int? screen)
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() => AdsController.Instance!.CancelVideo(key));
        // The key would hold a flag after a grant, so its absence shows that declining stored
        // nothing.
        Assert.False(c.On(() => PlayerPrefs.HasKey(key)));
        Assert.False(c.Shown("Menu/PopUp"));
        Assert.Equal(screen == 102, c.Shown("Menu/MainPanel/TelaViaturas"));
        Assert.Equal(screen == 101, c.Shown("Menu/TelaSkins"));
        if (log is not null) Assert.Contains(log, c.On(() => c.Log.ToArray()));
    }

    [Fact]
    public void The_dispatcher_and_the_ammunition_record_outlive_a_scene_reload_and_its_copies_remove_themselves()
    {
        using var g = new GameWorlds();
        var c = g[0];
        var (ads, saved) = c.On(() => (AdsController.Instance!, AmmoBoughtSaved.Instance!));
        // A flag is set before the reload to show that the record keeps its contents as well as
        // its identity. Index 5 is the kind read below as mac10Ammo.
        c.On(() => saved.SaveAmmoBought(5));
        c.On(() => c.World.Scenes.Load(0));
        // The frames let the reload finish and give the new scene's duplicates time to remove
        // themselves.
        g.RunFrames(3);
        Assert.Same(ads, c.On(() => AdsController.Instance));
        Assert.Same(saved, c.On(() => AmmoBoughtSaved.Instance));
        Assert.True(c.On(() => saved.mac10Ammo));
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still be counted.
        Assert.Single(c.On(() => c.World.FindObjectsOfType<AdsController>(true)));
        // The dispatcher serves the new scene's shop.
        c.On(() => ads.AssistirVideo("ChangeOculos"));
        Assert.True(c.Shown("Menu/TelaSkins"));
    }
}
