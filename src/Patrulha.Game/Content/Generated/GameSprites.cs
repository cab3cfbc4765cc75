using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// Every picture the game draws itself. Each group is painted on first use, once per process
/// (thread-safe), and the same objects are handed out afterwards; treat them as read-only.
/// </summary>
public static class GameSprites
{
    private static readonly Lazy<Sprite[]> Ranks = new(() => RankLadder.Rows.Select(RankBadgePainter.Draw).ToArray());
    private static readonly Lazy<Sprite[]> InsigniaSet = new(() => InsigniaTable.Rows.Select(HudPainter.Insignia).ToArray());
    private static readonly Lazy<Sprite[]> Banners = new(() => [HudPainter.Banner(kill: false), HudPainter.Banner(kill: true)]);
    private static readonly Lazy<Sprite[]> Icons = new(() =>
    [
        HudPainter.MinimapCashMachine(), HudPainter.MinimapAmmoBox(), HudPainter.MinimapPlayerArrow(),
        HudPainter.MinimapCar(police: false), HudPainter.MinimapCar(police: true),
        HudPainter.HudCash(), HudPainter.HudAmmo(), HudPainter.HudKills(), HudPainter.HudDeaths(),
        HudPainter.Holster(), HudPainter.Unarmed(),
        HudPainter.Connection(entered: true), HudPainter.Connection(entered: false),
    ]);
    private static readonly Lazy<Sprite[]> Connection = new(() => [Icons.Value[11], Icons.Value[12]]);
    private static readonly Lazy<Sprite[]> Seasons = new(() => [HudPainter.Season(open: true), HudPainter.Season(open: false)]);
    private static readonly Lazy<Sprite[]> EmojiSet = new(() => Enumerable.Range(0, EmojiPainter.Names.Count).Select(EmojiPainter.Draw).ToArray());
    private static readonly Lazy<Sprite[]> Weapons = new(() => Enumerable.Range(0, ShopPainter.WeaponNames.Count).Select(ShopPainter.Weapon).ToArray());
    private static readonly Lazy<Sprite[]> Accessories = new(() => Enumerable.Range(0, ShopPainter.AccessoryNames.Count).Select(ShopPainter.Accessory).ToArray());
    private static readonly Lazy<Sprite[]> Ammo = new(() => Enumerable.Range(0, ShopPainter.AmmoNames.Count).Select(ShopPainter.Ammo).ToArray());
    private static readonly Lazy<Sprite[]> RoadButtons = new(() => Enumerable.Range(0, AccessoryPainter.Names.Count).Select(AccessoryPainter.Draw).ToArray());

    /// <summary>43 rank badges in ladder order (the badge array of the rank pop-up). Names: <see cref="RankRow.BadgeName"/>.</summary>
    public static IReadOnlyList<Sprite> RankBadges => Ranks.Value;

    /// <summary>6 streak insignia in table order: 3, 5, 10 kills, then 3, 5, 10 deaths.</summary>
    public static IReadOnlyList<Sprite> Insignia => InsigniaSet.Value;

    /// <summary>The death and kill banners, indexed like the banner call's value (0 death, 1 kill).</summary>
    public static IReadOnlyList<Sprite> DeathImages => Banners.Value;
    public static Sprite DeathBanner => Banners.Value[0];
    public static Sprite KillBanner => Banners.Value[1];

    public static Sprite MinimapCashMachine => Icons.Value[0];
    public static Sprite MinimapAmmoBox => Icons.Value[1];
    public static Sprite MinimapPlayerArrow => Icons.Value[2];
    public static Sprite MinimapCar => Icons.Value[3];
    public static Sprite MinimapPoliceCar => Icons.Value[4];
    public static Sprite HudCash => Icons.Value[5];
    public static Sprite HudAmmo => Icons.Value[6];
    public static Sprite HudKills => Icons.Value[7];
    public static Sprite HudDeaths => Icons.Value[8];
    public static Sprite Holster => Icons.Value[9];
    public static Sprite Unarmed => Icons.Value[10];

    /// <summary>The enter/leave notice icons: 0 a player entered (also the collected-item icon), 1 a player left.</summary>
    public static IReadOnlyList<Sprite> ConnectionStatus => Connection.Value;

    /// <summary>The season badge pictures: 0 open, 1 closed.</summary>
    public static IReadOnlyList<Sprite> SeasonBadges => Seasons.Value;
    public static Sprite SeasonOpen => Seasons.Value[0];
    public static Sprite SeasonClosed => Seasons.Value[1];

    /// <summary>Emoji icons in card order; each sprite's name is the emoji's text (<see cref="EmojiPainter.Names"/>).</summary>
    public static IReadOnlyList<Sprite> Emoji => EmojiSet.Value;

    /// <summary>Shop weapons by weapon index (<see cref="ShopPainter.WeaponNames"/>).</summary>
    public static IReadOnlyList<Sprite> ShopWeapons => Weapons.Value;
    /// <summary>Shop accessories by accessory index: cones, tyres, barrier, health 150, spike strip.</summary>
    public static IReadOnlyList<Sprite> ShopAccessories => Accessories.Value;
    /// <summary>Shop ammunition by kind (<see cref="ShopPainter.AmmoNames"/>).</summary>
    public static IReadOnlyList<Sprite> ShopAmmo => Ammo.Value;

    /// <summary>Road-accessory buttons (<see cref="AccessoryPainter.Names"/>): cone, tyre, barrier, spike strip, remove cones,
    /// remove tyres, and the sign that opens and closes them.</summary>
    public static IReadOnlyList<Sprite> AccessoryButtons => RoadButtons.Value;

    /// <summary>Every sprite with its resource path, group by group.</summary>
    public static IEnumerable<(string Path, Sprite Sprite)> All()
    {
        foreach (var s in RankBadges) yield return ("Sprites/Ranks/" + s.name, s);
        foreach (var s in Insignia) yield return ("Sprites/Insignia/" + s.name, s);
        yield return ("Sprites/Banners/Death", DeathBanner);
        yield return ("Sprites/Banners/Kill", KillBanner);
        foreach (var s in Icons.Value) yield return ("Sprites/Icons/" + s.name, s);
        yield return ("Sprites/Season/Open", SeasonOpen);
        yield return ("Sprites/Season/Closed", SeasonClosed);
        for (int i = 0; i < Emoji.Count; i++) yield return ($"Sprites/Emoji/{i:00} {Emoji[i].name}", Emoji[i]);
        for (int i = 0; i < ShopWeapons.Count; i++) yield return ($"Sprites/Shop/Weapons/{i} {ShopPainter.WeaponNames[i]}", ShopWeapons[i]);
        for (int i = 0; i < ShopAccessories.Count; i++) yield return ($"Sprites/Shop/Accessories/{i} {ShopPainter.AccessoryNames[i]}", ShopAccessories[i]);
        for (int i = 0; i < ShopAmmo.Count; i++) yield return ($"Sprites/Shop/Ammo/{i} {ShopPainter.AmmoNames[i]}", ShopAmmo[i]);
        for (int i = 0; i < AccessoryButtons.Count; i++) yield return ($"Sprites/Accessories/{i} {AccessoryPainter.Names[i]}", AccessoryButtons[i]);
    }

    /// <summary>Makes every sprite loadable by its path; folders load in table order because paths start with the index.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (path, sprite) in All()) store.Register(path, sprite);
    }

    /// <summary>All sprites on one sheet, for looking at them together.</summary>
    public static Texture2D ContactSheet(int columns = 10, int cell = 132)
    {
        var list = All().Select(e => e.Sprite).ToList();
        int rows = (list.Count + columns - 1) / columns;
        var sheet = new Texture2D(columns * cell, rows * cell) { name = "contact sheet" };
        for (int i = 0; i < sheet.Rgba.Length; i += 4)
        {
            int p = i / 4, x = p % sheet.width, y = p / sheet.width;
            byte v = ((x / 8 + y / 8) & 1) == 0 ? (byte)90 : (byte)120;
            sheet.Rgba[i] = v; sheet.Rgba[i + 1] = v; sheet.Rgba[i + 2] = v; sheet.Rgba[i + 3] = 255;
        }
        for (int n = 0; n < list.Count; n++)
        {
            var t = list[n].texture;
            float k = MathF.Min(1, (cell - 4f) / MathF.Max(t.width, t.height));
            int ox = n % columns * cell + 2, oy = n / columns * cell + 2;
            int w = (int)(t.width * k), h = (int)(t.height * k);
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int si = ((int)(y / k) * t.width + (int)(x / k)) * 4, di = ((oy + y) * sheet.width + ox + x) * 4;
                float a = t.Rgba[si + 3] / 255f;
                for (int ch = 0; ch < 3; ch++) sheet.Rgba[di + ch] = (byte)(t.Rgba[si + ch] * a + sheet.Rgba[di + ch] * (1 - a));
            }
        }
        sheet.Apply();
        return sheet;
    }
}
