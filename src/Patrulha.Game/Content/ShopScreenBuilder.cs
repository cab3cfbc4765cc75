/*
 * Builds the weapon and accessory shop screens in code and wires them to one AmmuNationController.
 * Build finds or makes a content area on each screen, fills a scroll list with cards, puts a
 * description panel beside it, and hands cards and panels to the controller. Position in the
 * source table is the shared key: the same index names the card, goes into its AmmuNationItem and
 * is its place in the controller's array. A click on a card calls its item, while the panel's
 * button calls the controller's RequestAd.
 */
using System.Globalization;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Shop;
using Patrulha.Game.Unlocks;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content;

/// <summary>
/// The gun shop's two screens and the objects that live for the whole run (the unlock dispatcher, the ammunition
/// record). Each screen lists its catalogue on the left and describes the chosen entry on the right:
/// <code>
/// TelaArmas/Conteudo          0 Catalogo (scroll view of Arma_i then Municao_k), 1 Descricao (the weapon panel)
/// TelaAcessorios/Conteudo     0 Catalogo (Acessorio_i), 1 Descricao (the accessory panel)
/// entry                       0 picture, 1 name, 2 owned label
/// </code>
/// Weapon entries use the inventory's indices, so weapon i of the catalogue is inventory slot i.
/// </summary>
public static class ShopScreenBuilder
{
    /// <summary>Shown texts of a weapon by its kit name: name, description, weight in kg.</summary>
    private static readonly Dictionary<string, (string Name, string Description, string Weight)> WeaponTexts = new()
    {
        ["Handgun"] = ("Pistola", "Semiautomática compacta. Leve e precisa, a arma de serviço de todo policial.", "0.9"),
        ["Mac10"] = ("Mac-10", "Submetralhadora de cadência altíssima. Esvazia o pente num piscar de olhos.", "2.8"),
        ["AssaultRifle"] = ("Fuzil de Assalto", "Fuzil automático com luneta curta. Bom em qualquer distância.", "3.4"),
        ["Ak47"] = ("AK-47", "Fuzil robusto de coice forte. Aguenta tudo e não falha.", "4.3"),
        ["Shotgun"] = ("Escopeta", "Oito chumbos por disparo. Devastadora de perto, inútil de longe.", "3.6"),
        ["Magnum"] = ("Magnum", "Revólver de grosso calibre. Seis tiros que não perdoam.", "1.4"),
        ["Sniper"] = ("Sniper", "Rifle de precisão com luneta de longo alcance. Um tiro, um abate.", "6.5"),
        ["MegaGun"] = ("MegaGun", "Arma pesada experimental. Três disparos por carga e estrago enorme.", "9.0"),
    };

    /// <summary>
    /// Matched by position to WeaponTable.AmmoKinds, so a kind inserted or moved there needs the
    /// same change here, or the texts shift to the wrong ammunition. A kind past the end gets the
    /// general text in AmmoEntry.
    /// </summary>
    private static readonly string[] AmmoTexts =
    [
        "Munição de pistola para a Pistola.",
        "Munição de fuzil para o Fuzil de Assalto e a AK-47.",
        "Cartuchos para a Escopeta.",
        "Munição de precisão para a Sniper.",
        "Cargas para a MegaGun.",
        "Munição para a Mac-10.",
        "Munição de grosso calibre para a Magnum.",
    ];

    /// <summary>
    /// The order fixes each accessory's index, which AccessoryEntry stores in the item and uses to
    /// pick the picture. Reordering rows therefore changes which accessory an index means.
    /// </summary>
    private static readonly (string Name, string Description)[] Accessories =
    [
        ("Cones", "Até cinco cones para fechar ruas e montar blitz. Só para a polícia."),
        ("Pneus", "Até cinco pneus para bloquear a rua. Pegam fogo com um tiro. Só para ladrões."),
        ("Barreira", "Uma barreira de contenção que segura carros e balas."),
        ("Vida 150", "Sua vida máxima sobe para 150."),
        ("Spike", "Tapete de pregos que esvazia os pneus de quem passar por cima."),
    ];

    private static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.92f);
    private static readonly Color Card = new(0.18f, 0.22f, 0.3f, 1f);
    private static readonly Color LightText = new(0.93f, 0.94f, 0.96f);

    /// <summary>
    /// Needs TelaArmas and TelaAcessorios already set on gc. The inventory panel may be missing,
    /// but if it is used its slots must exist by now, because they are looked up once, here.
    /// </summary>
    public static void Build(GameController gc)
    {
        // This object is active from the start, so its two components wake as they are added,
        // before the shop controller wakes at the end of Build.
        var persistent = new GameObject("Desbloqueios");
        persistent.AddComponent<AdsController>();
        persistent.AddComponent<AmmoBoughtSaved>();

        var weapons = Content(gc.TelaArmas!);
        var accessories = Content(gc.TelaAcessorios!);
        // Components wake when added to an active object, so the shop is wired on an inactive one and woken after.
        var shopObject = new GameObject("AmmuNation");
        shopObject.SetActive(false);
        // Created before the panels because their action buttons take the controller as the target
        // of their click.
        var shop = shopObject.AddComponent<AmmuNationController>();

        // The list is made before the description panel, which makes it child 0 of the content and
        // the panel child 1.
        var weaponList = Catalogue(weapons);
        // ToArray runs the projection at once, so the weapon cards are all in the list before the
        // first ammunition card is added. Left lazy, the cards would appear only when something
        // enumerated the sequence.
        shop.weaponBuySlots = WeaponTable.Weapons.Select((w, i) => (GameObject?)WeaponEntry(weaponList, w, i)).ToArray();
        shop.ammoBuySlots = WeaponTable.AmmoKinds.Select((a, k) => (GameObject?)AmmoEntry(weaponList, a, k)).ToArray();
        shop.panelWeaponDescription = WeaponPanel(weapons, shop);

        var accessoryList = Catalogue(accessories);
        shop.acessoriesBuySlots = Accessories.Select((a, i) => (GameObject?)AccessoryEntry(accessoryList, a.Name, a.Description, i)).ToArray();
        shop.panelAcessoriosDescription = AccessoryPanel(accessories, shop);

        var slots = gc.InventoryPanel ? gc.InventoryPanel!.transform : null;
        // Inventory slots are named without an underscore ("Arma0"), unlike the catalogue cards
        // ("Arma_0"). The array keeps one element per weapon, null where the panel or the slot is
        // missing, so the indices still line up.
        shop.weaponSlots = WeaponTable.Weapons.Select((_, i) => (GameObject?)slots?.Find("Arma" + i)?.gameObject).ToArray();
        shopObject.SetActive(true);
    }

    /// <summary>
    /// Reuses a "Conteudo" child if the screen has one and otherwise adds one stretched over the
    /// screen with margins.
    /// </summary>
    private static Transform Content(GameObject screen)
        => screen.transform.Find("Conteudo") ?? Ui.Rect(screen.transform, "Conteudo").Stretch(20, 80, 20, 80).transform;

    private static Transform Catalogue(Transform content)
    {
        var scroll = Ui.ScrollView(content, "Catalogo", 6f).Place(Ui.Left, new Vector2(0, 25), new Vector2(430, 390));
        scroll.GetComponent<Image>()!.color = Dark;
        ListKeys.On(scroll, pressOnMove: true);
        // Hands back the scrolled content rather than the scroll view, so that the cards become
        // children of the part that moves.
        return scroll.content!;
    }

    /// <summary>
    /// Looks the picture up by kit name and not by catalogue index, so the weapon table may have
    /// another order than the painter's names. GameSprites.ShopWeapons must follow the painter's
    /// order. An unknown name gives null.
    /// </summary>
    internal static Sprite? WeaponPicture(string kitName)
    {
        int i = ShopPainter.WeaponNames.ToList().IndexOf(kitName);
        return i >= 0 ? GameSprites.ShopWeapons[i] : null;
    }

    private static GameObject WeaponEntry(Transform list, WeaponSpec w, int index)
    {
        // A weapon with no row in WeaponTexts still gets a card, with its kit name as the shown
        // name and general values for the rest.
        var (name, description, weight) = WeaponTexts.TryGetValue(w.Name, out var t) ? t : (w.Name, "Arma de fogo.", "3.0");
        var entry = Entry(list, "Arma_" + index, name, WeaponPicture(w.Name), out var item);
        item.weaponName = name;
        item.weaponDescription = description;
        item.weaponImage = WeaponPicture(w.Name);
        item.weaponWeight = weight;
        item.weaponAmmo = $"{w.ClipSize} ({w.Ammo.Name})";
        // Damage of a whole shot: 8 pellets of 10 damage each show as 80. The invariant culture
        // keeps the number's format the same on every machine.
        item.weaponDamage = (w.Damage * w.Pellets).ToString(CultureInfo.InvariantCulture);
        item.weaponIndex = index;
        return entry;
    }

    private static GameObject AmmoEntry(Transform list, AmmoKind a, int kind)
    {
        // The weapons that fire this kind, from which the clip and damage figures below are taken.
        var users = WeaponTable.Weapons.Where(w => w.Ammo == a).ToArray();
        var picture = kind < GameSprites.ShopAmmo.Count ? GameSprites.ShopAmmo[kind] : null;
        var entry = Entry(list, "Municao_" + kind, a.Name, picture, out var item);
        item.isAmmo = true;
        item.weaponName = a.Name;
        item.weaponDescription = kind < AmmoTexts.Length ? AmmoTexts[kind] : "Munição.";
        item.weaponImage = picture;
        item.weaponWeight = "0.5";
        // The largest clip among those weapons. The length check matters because Max throws on an
        // empty sequence of numbers; a kind no weapon uses shows "-".
        item.weaponAmmo = users.Length > 0 ? users.Max(w => w.ClipSize).ToString(CultureInfo.InvariantCulture) + " por pente" : "-";
        // Taken separately from the clip, so the two figures may come from different weapons. With
        // users dealing 30 x 1 and 10 x 8 per shot, it shows 80.
        item.weaponDamage = users.Length > 0 ? users.Max(w => w.Damage * w.Pellets).ToString(CultureInfo.InvariantCulture) : "-";
        // Counts ammunition kinds from 0, so it overlaps the weapon indices; isAmmo tells the two
        // apart.
        item.weaponIndex = kind;
        return entry;
    }

    private static GameObject AccessoryEntry(Transform list, string name, string description, int index)
    {
        // An accessory beyond the painted pictures gets a card without a sprite instead of an
        // index error.
        var picture = index < GameSprites.ShopAccessories.Count ? GameSprites.ShopAccessories[index] : null;
        var entry = Entry(list, "Acessorio_" + index, name, picture, out var item);
        item.isAcessorio = true;
        item.acessorioName = name;
        item.acessorioDescription = description;
        item.acessorioImage = picture;
        item.acessorioIndex = index;
        return entry;
    }

    /// <summary>A catalogue entry: a button with the picture, the name and the owned label, in that child order.</summary>
    private static GameObject Entry(Transform list, string objectName, string shownName, Sprite? picture, out AmmuNationItem item)
    {
        var card = Ui.Image(list, objectName, Card).Size(410, 64);
        // Repeats the height given to Size above, so a change of card height has to be made in
        // both places.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        // The item goes on before the labels exist, so its first enabling finds them: add it to an inactive card.
        card.gameObject.SetActive(false);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        // The picture ignores the pointer, leaving clicks on it to the card's own button.
        Ui.Image(card, "Imagem", Color.white, picture).Place(Ui.Left, new Vector2(8, 0), new Vector2(96, 48)).raycastTarget = false;
        var label = Ui.Text(card, "Nome", shownName, 22, TextAnchor.MiddleLeft).Place(Ui.Left, new Vector2(116, 0), new Vector2(190, 48));
        label.color = LightText;
        Ui.Text(card, "Comprado", "", 18, TextAnchor.MiddleRight).Place(Ui.Right, new Vector2(-10, 0), new Vector2(110, 40));
        // The three children exist by now and the card is still inactive, so the item is not
        // enabled until SetActive(true) below.
        item = card.gameObject.AddComponent<AmmuNationItem>();
        button.onClick.AddPersistentListener(item, nameof(AmmuNationItem.SendRequiredInfo));
        // In an active list the item is enabled here, before the callers fill in its name, texts
        // and index. Code that runs on that first enabling can rely on the labels but not on those
        // fields.
        card.gameObject.SetActive(true);
        return card.gameObject;
    }

    /// <summary>
    /// Creation order is child order: Nome, Descricao, Imagem, Info, Peso, Municao, Dano, Acao,
    /// Vazio, or 0 to 8. Insert a new element with care if anything reaches these children by
    /// index.
    /// </summary>
    private static Transform WeaponPanel(Transform content, AmmuNationController shop)
    {
        var p = Panel(content);
        Text(p, "Nome", 30).Place(Ui.Top, new Vector2(0, -14), new Vector2(480, 40));
        Text(p, "Descricao", 20).Place(Ui.Top, new Vector2(0, -180), new Vector2(480, 56));
        Picture(p);
        Text(p, "Info", 18).Place(Ui.Top, new Vector2(0, -212), new Vector2(480, 4));
        // The three figures step down by 28 with a height of 26, which leaves 2 between lines.
        Text(p, "Peso", 20, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(20, -234), new Vector2(460, 26));
        Text(p, "Municao", 20, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(20, -262), new Vector2(460, 26));
        Text(p, "Dano", 20, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(20, -290), new Vector2(460, 26));
        Action(p, shop, isWeapon: true);
        NothingChosenHint(p, "Escolha uma arma ou munição");
        return p;
    }

    /// <summary>
    /// Shares its first four children with the weapon panel but has no figures, so the action
    /// button is child 4 here and child 7 there.
    /// </summary>
    private static Transform AccessoryPanel(Transform content, AmmuNationController shop)
    {
        var p = Panel(content);
        Text(p, "Nome", 30).Place(Ui.Top, new Vector2(0, -14), new Vector2(480, 40));
        Text(p, "Descricao", 20).Place(Ui.Top, new Vector2(0, -190), new Vector2(480, 80));
        Picture(p);
        Text(p, "Info", 18).Place(Ui.Top, new Vector2(0, -272), new Vector2(480, 4));
        Action(p, shop, isWeapon: false);
        NothingChosenHint(p, "Escolha um acessório");
        return p;
    }

    /// <summary>
    /// Same vertical offset and height as the catalogue, so the two boxes line up; change them
    /// together.
    /// </summary>
    private static Transform Panel(Transform content)
        => Ui.Image(content, "Descricao", Dark).Place(Ui.Right, new Vector2(0, 25), new Vector2(520, 390)).transform;

    private static Text Text(Transform parent, string name, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(parent, name, "", size, alignment);
        t.color = LightText;
        return t;
    }

    private static void Picture(Transform panel)
        => Ui.Image(panel, "Imagem", Color.white).Place(Ui.Top, new Vector2(0, -56), new Vector2(220, 110)).raycastTarget = false;

    private static void Action(Transform panel, AmmuNationController shop, bool isWeapon)
    {
        var b = Ui.Button(panel, "Acao", "", 24).Place(Ui.Bottom, new Vector2(0, 14), new Vector2(240, 46));
        ((Image)b.targetGraphic!).color = new Color(0.15f, 0.55f, 0.25f, 1f);
        b.colors.disabledColor = new Color(0.15f, 0.45f, 0.22f, 1f);
        // The flag is fixed when the listener is added. The weapon panel sends true for ammunition
        // too, since both are chosen from its list.
        b.onClick.AddPersistentListener(shop, nameof(AmmuNationController.RequestAd), isWeapon);
        // The catalogue takes the arrows, so the chosen entry's action is the screen's Enter.
        KeyShortcut.Bind(b, KeyShortcut.Confirm);
    }

    // What the panel says until an entry of the catalogue is chosen.
    private static void NothingChosenHint(Transform panel, string text)
    {
        // Added last and stretched over the whole panel, after the empty fields and the button.
        var t = Ui.Text(panel, "Vazio", text, 24);
        t.color = new Color(0.7f, 0.72f, 0.78f);
        t.rectTransform.Stretch();
    }
}
