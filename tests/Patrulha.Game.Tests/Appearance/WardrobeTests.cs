/*
 * Checks SkinManager directly on a WardrobeRig, without the menu. Stored choices are written by
 * Store before the manager is created, so the rig's constructor already returns a wardrobe that
 * has met them. The tests then enter the rig's world with On, call the Change methods or
 * SetSkinMode, and compare three things that must agree: the index in memory, the items shown in
 * the pool and the value in the preferences. Each rig has a folder of its own, except in the
 * restart test, where the second rig reads what the first one wrote.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using static Patrulha.Game.Tests.Appearance.WardrobeRig;

namespace Patrulha.Game.Tests.Appearance;

public class WardrobeTests
{
    /// <summary>
    /// Has to run inside a rig's world, because PlayerPrefs works on the current one. Passing it as
    /// beforeStart meets that and also puts the values in place before SkinManager exists.
    /// </summary>
    private static void Store(params (string Key, int Value)[] values)
    {
        foreach (var (k, v) in values) PlayerPrefs.SetInt(k, v);
    }

    [Fact]
    public void An_empty_store_applies_nothing_and_leaves_the_scene_s_items()
    {
        using var r = new WardrobeRig(() => { });
        r.On(() =>
        {
            var s = r.Skins;
            Assert.False(s.isSkinMilitar);
            Assert.All(new[] { s.indexCabelos, s.indexChapeu, s.indexVestimentaSuperior, s.indexColorSkin, s.indexLuvas }, i => Assert.Equal(0, i));
            // The rig's items all start shown: nothing was switched.
            Assert.Equal([0, 1, 2, 3], Shown(s.cabelosPool));
            Assert.Equal([0, 1, 2], Shown(s.chapeuPool));
        });
        // Stored returns -99 for a missing key, so this shows that starting up wrote no hair
        // index.
        Assert.Equal(-99, r.Stored(SkinManager.CabelosKey));
    }

    [Theory]
    [InlineData("after the start-up settled", 0.3f)]
    [InlineData("within the first 0.2 s", 0f)]
    public void A_step_from_the_last_hair_goes_to_the_first_and_clears_both_hats_in_memory_and_store(string when, float wait)
    {
        // The hair pool has four items, so 3 is the last one and a step goes 3 + 1 = 4, which
        // wraps to 0.
        using var r = new WardrobeRig(() => Store((SkinManager.CabelosKey, 3)));
        r.Seconds(wait);
        r.On(() =>
        {
            var s = r.Skins;
            // Set by hand so that the clearing of the uniform hat can be seen; it would otherwise
            // be 0 before the step too.
            s.indexChapeuMilitar = 2;
            s.ChangeCabelos(1);
            Assert.True(s.indexCabelos == 0, when);
            Assert.Equal([0], Shown(s.cabelosPool));
            Assert.Empty(Shown(s.chapeuPool));
            Assert.Empty(Shown(s.chapeuMilitarPool));
            Assert.Equal((0, 0), (s.indexChapeu, s.indexChapeuMilitar));
            Assert.True(s.animController!.GetBool(SkinManager.OpenFace));
        });
        Assert.Equal(0, r.Stored(SkinManager.CabelosKey));
        // The hat keys were not in the store, so 0 instead of -99 proves that the step wrote them.
        Assert.Equal(0, r.Stored(SkinManager.ChapeuKey));
        Assert.Equal(0, r.Stored(SkinManager.ChapeuMilitarKey));
    }

    [Fact]
    public void A_stored_last_item_is_kept_by_the_restore()
    {
        // The glasses pool has three items. Restoring 2 must apply it without stepping, and only
        // the later ChangeOculos(1) wraps it to 0.
        using var r = new WardrobeRig(() => Store((SkinManager.OculosKey, 2)));
        r.Seconds(0.3f);
        r.On(() =>
        {
            Assert.Equal(2, r.Skins.indexOculos);
            Assert.Equal([2], Shown(r.Skins.oculosPool));
            r.Skins.ChangeOculos(1);
            Assert.Equal(0, r.Skins.indexOculos);
        });
    }

    [Fact]
    public void Tops_wrap_at_their_length_at_once_and_hide_the_other_variant()
    {
        // Index 4 is the last of five tops. No time is run before the step, so the restore has to
        // be complete when the rig is built.
        using var r = new WardrobeRig(() => Store((SkinManager.SuperiorKey, 4)));
        r.On(() =>
        {
            var s = r.Skins;
            Assert.Equal([4], Shown(s.vestimentaSuperiorPool));
            s.ChangeSuperiorCasual(1);
            Assert.Equal(0, s.indexVestimentaSuperior);
            Assert.Equal([0], Shown(s.vestimentaSuperiorPool));
            Assert.Empty(Shown(s.fardaPool));
            // Item 0 is a tank top: the arm pieces show, the chest is covered.
            Assert.True(r.Piece(7) && !r.Piece(3));
            Assert.False(s.animController!.GetBool(SkinManager.OpenFace));
        });
        Assert.Equal(0, r.Stored(SkinManager.SuperiorKey));
    }

    [Fact]
    public void The_skin_colour_alternates_between_two_materials()
    {
        using var r = new WardrobeRig();
        r.Seconds(0.3f);
        var seen = new List<(int, string)>();
        r.On(() =>
        {
            // Three steps from index 0 give 1, 0, 1, which shows the wrap in both directions, and
            // the store is compared after each one.
            for (int k = 0; k < 3; k++)
            {
                r.Skins.ChangeColorSkin(1);
                seen.Add((r.Skins.indexColorSkin, r.Skin.sharedMaterial!.name));
                Assert.Equal(r.Skins.indexColorSkin, PlayerPrefs.GetInt(SkinManager.SkinKey));
            }
        });
        Assert.Equal([(1, "escura"), (0, "clara"), (1, "escura")], seen);
    }

    [Fact]
    public void Beard_and_moustache_move_the_camera_to_the_face_and_touch_no_body_piece()
    {
        using var r = new WardrobeRig();
        r.Seconds(0.3f);
        r.On(() =>
        {
            var before = Enumerable.Range(0, 20).Select(r.Piece).ToArray();
            r.Skins.ChangeLuvas(1);
            r.Skins.ChangeBarba(1);
            Assert.True(r.Skins.animController!.GetBool(SkinManager.OpenFace));
            r.Skins.ChangeBigode(1);
            // Taken after the gloves, beard and moustache have all stepped, so a piece moved by
            // either of the last two would differ from the expected list.
            var after = Enumerable.Range(0, 20).Select(r.Piece).ToArray();
            // Only the gloves' pieces moved.
            Assert.Equal(before.Select((b, i) => i is 5 or 6 ? false : b), after);
            Assert.Equal([1], Shown(r.Skins.barbaPool));
            Assert.Equal([1], Shown(r.Skins.bigodePool));
        });
    }

    [Fact]
    public void The_uniform_mode_shows_its_own_top_and_trousers_and_leaves_hair_and_hats()
    {
        using var r = new WardrobeRig(() => Store((SkinManager.FardaMilitarKey, 1), (SkinManager.CalcaMilitarKey, 2), (SkinManager.CabelosKey, 2)));
        r.On(() =>
        {
            var s = r.Skins;
            // The uniform hats are compared with their own state before the switch, as the mode
            // change is expected to leave them alone.
            var hats = Shown(s.chapeuMilitarPool);
            s.SetSkinMode(true);
            Assert.Equal([1], Shown(s.fardaPool));
            Assert.Equal([2], Shown(s.calcaMilitarPool));
            Assert.Empty(Shown(s.vestimentaSuperiorPool));
            Assert.Empty(Shown(s.vestimentaInferiorPool));
            Assert.Equal([2], Shown(s.cabelosPool));
            Assert.Equal(hats, Shown(s.chapeuMilitarPool));
            // The stepped top is the uniform one now.
            s.ChangeSuperior(1);
            // ChangeSuperior follows the mode: the uniform top goes from its stored 1 to 2 while
            // the casual index stays 0.
            Assert.Equal((2, 0), (s.indexFardaMilitar, s.indexVestimentaSuperior));
        });
        Assert.Equal(1, r.Stored(SkinManager.ModeKey));
    }

    [Fact]
    public void The_casual_mode_without_hair_shows_hat_0_and_hides_the_uniform_hats_and_every_hair()
    {
        using var r = new WardrobeRig(() => Store((SkinManager.ModeKey, 1)));
        r.On(() =>
        {
            var s = r.Skins;
            // Without a stored hair the index is 0, which counts here as no hair: hat 0 is shown
            // and hair item 0 is hidden. Stepping to hair 0 with ChangeCabelos does show that
            // item.
            s.SetSkinMode(false);
            Assert.Equal([0], Shown(s.chapeuPool));
            Assert.Empty(Shown(s.chapeuMilitarPool));
            Assert.Empty(Shown(s.cabelosPool));
        });
        Assert.Equal(0, r.Stored(SkinManager.ModeKey));
    }

    [Fact]
    public void A_hat_of_one_variant_keeps_the_other_variant_s_index_and_clears_the_hair()
    {
        using var r = new WardrobeRig(() => Store((SkinManager.ChapeuMilitarKey, 3), (SkinManager.CabelosKey, 1)));
        r.On(() =>
        {
            var s = r.Skins;
            // Makes sure the uniform index is 3 before the casual hat steps, whatever the restore
            // did with a hat stored beside a hair.
            s.indexChapeuMilitar = 3;
            s.ChangeChapeuCasual(1);
            Assert.Equal((1, 3, 0), (s.indexChapeu, s.indexChapeuMilitar, s.indexCabelos));
            Assert.Empty(Shown(s.cabelosPool));
        });
    }

    [Fact]
    public void An_old_store_with_both_a_hat_and_a_hair_restores_the_hair()
    {
        using var r = new WardrobeRig(() => Store((SkinManager.ChapeuKey, 2), (SkinManager.CabelosKey, 3)));
        r.On(() =>
        {
            var s = r.Skins;
            Assert.Equal([3], Shown(s.cabelosPool));
            Assert.Empty(Shown(s.chapeuPool));
            Assert.Equal((0, 3), (s.indexChapeu, s.indexCabelos));
        });
        // The losing hat is cleared in the store as well as in memory, so the next launch no
        // longer finds both.
        Assert.Equal(0, r.Stored(SkinManager.ChapeuKey));
    }

    [Fact]
    public void Choices_survive_a_restart_and_a_hat_chosen_over_hair_stays_the_hat()
    {
        string folder;
        using var first = new WardrobeRig();
        first.Seconds(0.3f);
        first.On(() =>
        {
            var s = first.Skins;
            s.ChangeCabelos(1);
            s.ChangeCabelos(1);
            s.ChangeCalcados(1);
            s.ChangeColorSkin(1);
            // The hat comes last on purpose: it has to reset the hair from 2 to 0, and the restart
            // must not bring that hair back.
            s.ChangeChapeuCasual(1);
            Assert.Equal((0, 1), (s.indexCabelos, s.indexChapeu));
            // Quitting writes the store, so it has to happen before the second rig opens the same
            // folder.
            folder = first.Quit();
        });
        // The first rig owns the temporary folder. Using declarations are disposed in reverse
        // order, so this rig closes before the folder is deleted.
        using var next = new WardrobeRig(folder: first.Folder);
        next.On(() =>
        {
            var s = next.Skins;
            Assert.Equal((0, 1, 1, 1), (s.indexCabelos, s.indexChapeu, s.indexCalcados, s.indexColorSkin));
            Assert.Equal([1], Shown(s.chapeuPool));
            Assert.Empty(Shown(s.cabelosPool));
            Assert.Equal("escura", next.Skin.sharedMaterial!.name);
        });
    }

    /// <summary>
    /// With four hairs, 9 becomes 3 and -4 becomes 0; with two skin materials, 7 becomes 1.
    /// </summary>
    [Theory]
    [InlineData("a pool made shorter gives its last item", SkinManager.CabelosKey, 9, 3)]
    [InlineData("a negative index gives the first", SkinManager.CabelosKey, -4, 0)]
    [InlineData("a skin colour past the second gives the second", SkinManager.SkinKey, 7, 1)]
    public void A_stored_index_outside_its_pool_is_clamped_into_it(string why, string key, int value, int expected)
    {
        using var r = new WardrobeRig(() => Store((key, value)));
        r.Seconds(0.3f);
        r.On(() =>
        {
            var s = r.Skins;
            Assert.True((key == SkinManager.SkinKey ? s.indexColorSkin : s.indexCabelos) == expected, why);
            if (key == SkinManager.CabelosKey && expected > 0) Assert.Equal([expected], Shown(s.cabelosPool));
            // A step from the clamped index must stay in the pool too: 3 wraps to 0, and 0 goes to
            // 1.
            s.ChangeCabelos(1);
            Assert.InRange(s.indexCabelos, 0, 3);
        });
        // The clamp has to leave a log line naming the key. The rig attaches its log before the
        // manager starts, so lines from the restore are caught.
        Assert.Contains(r.Log, l => l.Contains(key, StringComparison.Ordinal));
    }
}
