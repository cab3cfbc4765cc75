/*
 * Checks the painted sprites against the tables that the game looks them up by. Rank badges and
 * insignia are compared row by row with RankLadder and InsigniaTable, since their names carry
 * data: the end of a badge's name is the player's level. The remaining tests go over the whole
 * catalogue for empty or repeated pictures, check the size and order of its groups, and load it by
 * path from a ResourceStore without files.
 */
using System.Security.Cryptography;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;

namespace Patrulha.Game.Tests.Generated;

public class SpriteCatalogueTests
{
    // The rank ladder: ladder index, ranked kills that reach the rank, stored rank name.
    public static TheoryData<int, int, string> Ladder => new()
    {
        { 0, 1, "Soldado 01" }, { 1, 10, "Soldado 02" }, { 2, 20, "Soldado 03" },
        { 3, 30, "Cabo 04" }, { 4, 50, "Cabo 05" }, { 5, 70, "Cabo 06" },
        { 6, 90, "3Sargento 07" }, { 7, 130, "3Sargento 08" }, { 8, 160, "3Sargento 09" },
        { 9, 190, "2Sargento 10" }, { 10, 240, "2Sargento 11" }, { 11, 290, "2Sargento 12" },
        { 12, 340, "1Sargento 13" }, { 13, 430, "1Sargento 14" }, { 14, 520, "1Sargento 15" },
        { 15, 610, "SubTenente 16" }, { 16, 720, "SubTenente 17" }, { 17, 830, "SubTenente 18" },
        { 18, 940, "Cadete 19" }, { 19, 1100, "Cadete 20" }, { 20, 1300, "Cadete 21" },
        { 21, 1500, "Aspirante 22" }, { 22, 1900, "Aspirante 23" }, { 23, 2300, "Aspirante 24" },
        { 24, 2700, "2Tenente 25" }, { 25, 3300, "2Tenente 26" }, { 26, 3800, "2Tenente 27" },
        { 27, 4300, "1Tenente 28" }, { 28, 5000, "1Tenente 29" }, { 29, 6000, "1Tenente 29" },
        { 30, 7000, "Capitao 30" }, { 31, 8500, "Capitao 31" }, { 32, 10000, "Capitao 32" },
        { 33, 11500, "Major 33" }, { 34, 13500, "Major 34" }, { 35, 15500, "Major 35" },
        { 36, 17500, "TenCol 36" }, { 37, 20000, "TenCol 37" }, { 38, 22500, "TenCol 38" },
        { 39, 25000, "Coronel 39" }, { 40, 30000, "Coronel 40" }, { 41, 35000, "Coronel 41" }, { 42, 50000, "Coronel 42" },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void Badge_carries_its_rank_name_and_ends_in_its_level(int index, int kills, string rankName)
    {
        Assert.Equal(43, GameSprites.RankBadges.Count);
        // The kills rise strictly from row to row, so each total belongs to one rank. The number
        // in the name is index + 1 up to index 28; index 29 repeats 29, and from there on it
        // equals the index.
        Assert.Equal((index, kills, rankName), (RankLadder.Rows[index].Index, RankLadder.Rows[index].Kills, RankLadder.Rows[index].Name));

        string badge = GameSprites.RankBadges[index].name;
        Assert.Contains(rankName, badge);
        // The level is the last two characters of the name, so names need two digits there:
        // "Soldado 01", not "Soldado 1".
        Assert.Equal(rankName[^2..], badge[^2..]);

        // The stored level is read from whichever badge contains the stored name: every such badge must agree.
        var containing = GameSprites.RankBadges.Where(s => s.name.Contains(rankName, StringComparison.Ordinal)).ToList();
        Assert.Contains(GameSprites.RankBadges[index], containing);
        // "1Tenente 29" stands in both rows 28 and 29, so a search by that name can hit either
        // badge; this is harmless only while both end in 29.
        Assert.All(containing, s => Assert.Equal(rankName[^2..], s.name[^2..]));
    }

    [Theory]
    [InlineData(0, 3, true, "Monstro! 3 Kills Seguidas")]
    [InlineData(1, 5, true, "Insano! 5 Kills Seguidas")]
    [InlineData(2, 10, true, "Exterminador! 10 Kills Seguidas")]
    [InlineData(3, 3, false, "Deu Ruim! 3 Mortes Seguidas")]
    [InlineData(4, 5, false, "Ixeee! 5 Mortes Seguidas")]
    [InlineData(5, 10, false, "Tá Dificil! 10 Mortes Seguidas")]
    public void Insignia_follow_the_streak_table(int index, int run, bool kills, string message)
    {
        Assert.Equal(6, GameSprites.Insignia.Count);
        // Rows 0 to 2 are runs of 3, 5 and 10 kills, rows 3 to 5 the same runs of deaths, so the
        // flag is needed to tell them apart.
        Assert.Equal(new InsigniaRow(index, run, kills, message), InsigniaTable.Rows[index]);
        // Sprite and row are tied by index, so a change of order in one list must be made in the
        // other as well.
        Assert.Equal(InsigniaTable.Rows[index].SpriteName, GameSprites.Insignia[index].name);
        Assert.Contains(kills ? "Kills" : "Mortes", GameSprites.Insignia[index].name);
    }

    [Fact]
    public void Every_sprite_has_visible_pixels_and_no_two_pictures_are_alike()
    {
        var all = GameSprites.All().ToList();
        var seen = new Dictionary<string, string>();
        foreach (var (path, sprite) in all)
        {
            var t = sprite.texture;
            int opaque = 0;
            // Starts at 3 and moves by 4 to read just the alpha byte of each pixel; above 128
            // counts as visible.
            for (int i = 3; i < t.Rgba.Length; i += 4) if (t.Rgba[i] > 128) opaque++;
            // More than a tenth of the pixels must be visible: a 64 by 64 picture needs at least
            // 410 of its 4096.
            Assert.True(opaque > t.width * t.height / 10, $"{path} is nearly empty ({opaque} opaque pixels)");
            string hash = Convert.ToHexString(SHA256.HashData(t.Rgba));
            // The dictionary maps each hash to the path that first had it, so the message can name
            // both pictures.
            Assert.False(seen.TryGetValue(hash, out string? twin), $"{path} looks exactly like {twin}");
            seen[hash] = path;
        }
        // Sprites are loaded by path, so two entries with the same path could not both be reached.
        Assert.Equal(all.Count, all.Select(e => e.Path).Distinct().Count());
    }

    [Fact]
    public void Catalogue_holds_every_group_the_game_asks_for()
    {
        Assert.Equal(2, GameSprites.DeathImages.Count);
        // Index 0 is the player's own death and index 1 a kill, so the order matters and not just
        // the count.
        Assert.Same(GameSprites.DeathBanner, GameSprites.DeathImages[0]);
        Assert.Same(GameSprites.KillBanner, GameSprites.DeathImages[1]);
        Assert.Equal(2, GameSprites.SeasonBadges.Count);
        Assert.Equal(2, GameSprites.ConnectionStatus.Count);
        Assert.True(GameSprites.Emoji.Count >= 8);
        // Emoji may grow beyond 8, but names and order must follow EmojiPainter.Names; the shop
        // groups below have fixed sizes.
        Assert.Equal(EmojiPainter.Names, GameSprites.Emoji.Select(s => s.name));
        Assert.Equal(8, GameSprites.ShopWeapons.Count);
        Assert.Equal(5, GameSprites.ShopAccessories.Count);
        Assert.Equal(7, GameSprites.ShopAmmo.Count);
        Assert.Same(GameSprites.RankBadges, GameSprites.RankBadges); // painted once, then cached
    }

    [Fact]
    public void Registered_sprites_load_by_path_and_folders_list_in_table_order()
    {
        // A folder that does not exist, so the sprites loaded below can only be the registered
        // ones.
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "patrulha-no-files-" + Guid.NewGuid()));
        GameSprites.Register(store);

        Assert.Equal(GameSprites.RankBadges, store.LoadAll<Sprite>("Sprites/Ranks"));
        Assert.Equal(GameSprites.Insignia, store.LoadAll<Sprite>("Sprites/Insignia"));
        Assert.Equal(GameSprites.Emoji, store.LoadAll<Sprite>("Sprites/Emoji"));
        Assert.Same(GameSprites.SeasonClosed, store.Load<Sprite>("Sprites/Season/Closed"));
        Assert.Same(GameSprites.KillBanner, store.Load<Sprite>("Sprites/Banners/Kill"));
    }

    [Fact]
    public void Painting_is_deterministic()
    {
        // Painted twice through the painter itself, because the catalogue keeps its badges and
        // would compare one picture with itself.
        var a = RankBadgePainter.Draw(RankLadder.Rows[41]).texture.Rgba;
        var b = RankBadgePainter.Draw(RankLadder.Rows[41]).texture.Rgba;
        Assert.Equal(a, b);
    }
}
