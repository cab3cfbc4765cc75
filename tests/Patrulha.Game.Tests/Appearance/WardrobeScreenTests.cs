/*
 * Drives the wardrobe through the built menu: clicks and key presses go in at the screen, and
 * results are read from SkinManager's indices, its pools and the mock-up camera. A test makes its
 * own GameWorlds, opens the screen with OpenWardrobe and reads the manager inside the client's
 * world through On. Indices takes a snapshot of the categories, so that the state before and after
 * a click can be compared as a whole.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Appearance;

public class WardrobeScreenTests
{
    private const string Items = "Menu/TelaSkins/Conteudo/Itens/";

    /// <summary>
    /// Expects the first client to be on the main menu. The assertion ends a test here if the
    /// mock-up has not appeared after 0.3 s.
    /// </summary>
    private static Client OpenWardrobe(GameWorlds g)
    {
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/GuardaRoupa");
        g.RunSeconds(0.3f);
        Assert.True(c.Shown("Menu/TelaSkins/Conteudo/Mockup"));
        return c;
    }

    /// <summary>
    /// The order is a contract: positions 0 to 13 are the category numbers in the theory data and
    /// its pool switch. Casual and uniform variants are neighbours, such as tops at 4 and 5.
    /// </summary>
    private static int[] Indices(SkinManager s) =>
    [
        s.indexColorSkin, s.indexCabelos, s.indexBarba, s.indexBigode, s.indexVestimentaSuperior, s.indexFardaMilitar,
        s.indexVestimentaInferior, s.indexCalcaMilitar, s.indexChapeu, s.indexChapeuMilitar, s.indexCalcados,
        s.indexAcessorios, s.indexOculos, s.indexLuvas,
    ];

    [Theory]
    [InlineData("ChangeCor", false, 0)]
    [InlineData("ChangeCabelo", false, 1)]
    [InlineData("ChangeBarba", false, 2)]
    [InlineData("ChangeBigode", false, 3)]
    [InlineData("ChangeCamisetas", false, 4)]
    [InlineData("ChangeCamisetas", true, 5)]
    [InlineData("ChangeCalcas", false, 6)]
    [InlineData("ChangeCalcas", true, 7)]
    [InlineData("ChangeChapeis", false, 8)]
    [InlineData("ChangeChapeis", true, 9)]
    [InlineData("ChangeCalcados", false, 10)]
    [InlineData("ChangeAcessorios", false, 11)]
    [InlineData("ChangeOculos", false, 12)]
    [InlineData("ChangeLuvas", false, 13)]
    public void Each_item_button_steps_its_own_category_once_and_the_mock_up_shows_it(string button, bool uniform, int category)
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        if (uniform) c.Click("Menu/TelaSkins/Conteudo/Modo/Farda");
        var s = c.On(() => SkinManager.Instance!);
        var before = c.On(() => Indices(s));
        c.Click(Items + button);
        var after = c.On(() => Indices(s));
        // Changing one slot of a copy makes the comparison cover the other thirteen categories
        // too. The 1 relies on the category starting at index 0.
        var expected = before.ToArray();
        expected[category] = 1;
        Assert.Equal(expected, after);
        // The chosen item is what the mock-up wears now.
        GameObject?[] pool = category switch
        {
            1 => s.cabelosPool, 2 => s.barbaPool, 3 => s.bigodePool, 4 => s.vestimentaSuperiorPool, 5 => s.fardaPool,
            6 => s.vestimentaInferiorPool, 7 => s.calcaMilitarPool, 8 => s.chapeuPool, 9 => s.chapeuMilitarPool,
            10 => s.calcadosPool, 11 => s.acessoriosPool, 12 => s.oculosPool, 13 => s.luvasPool, _ => [],
        };
        // Skin colour, category 0, has no item pool and gets the empty array, so only its index is
        // checked.
        if (pool.Length > 0) Assert.True(c.On(() => pool[1]!.activeInHierarchy), button + " item 1 not shown");
    }

    [Fact]
    public void A_hat_hides_the_hair_and_a_garment_hides_what_it_covers_on_the_mock_up()
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        var s = c.On(() => SkinManager.Instance!);
        c.Click(Items + "ChangeCabelo");
        Assert.True(c.On(() => s.cabelosPool[1]!.activeInHierarchy));
        c.Click(Items + "ChangeChapeis");
        c.On(() =>
        {
            // The hat sets the hair index from 1 back to 0, and hair item 0 has to be hidden as
            // well.
            Assert.Equal((0, 1), (s.indexCabelos, s.indexChapeu));
            Assert.All(s.cabelosPool, h => Assert.False(h!.activeSelf));
            // The garment's meshes follow its item; a shirtless top shows the chest piece, a long sleeve hides it.
            var chest = s.bodyParts!.GetChild(3).gameObject;
            Assert.False(chest.activeSelf);
            var sleeve = s.vestimentaSuperiorPool[0]!.GetComponent<BoneLinks>()!.parts[0]!;
            Assert.True(sleeve.activeInHierarchy);
        });
        // Seven steps from item 0 have to land on a top tagged nulo; the first assertion below
        // catches a pool whose order no longer gives that.
        for (int i = 0; i < 7; i++) c.Click(Items + "ChangeCamisetas");
        c.On(() =>
        {
            Assert.Equal("nulo", SkinProperties.Of(s.vestimentaSuperiorPool[s.indexVestimentaSuperior]));
            Assert.True(s.bodyParts!.GetChild(3).gameObject.activeSelf);
            Assert.False(s.vestimentaSuperiorPool[0]!.GetComponent<BoneLinks>()!.parts[0]!.activeInHierarchy);
        });
    }

    [Fact]
    public void Showing_a_button_again_never_makes_one_click_step_twice()
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        var s = c.On(() => SkinManager.Instance!);
        // With the first opening this shows the screen four times; a click handler added per
        // showing and not removed would step the beard four times.
        for (int i = 0; i < 3; i++)
        {
            c.Click("Menu/TelaSkins/Voltar");
            c.Click("Menu/MainPanel/TelaInicial/GuardaRoupa");
        }
        c.Click(Items + "ChangeBarba");
        Assert.Equal(1, c.On(() => s.indexBarba));
    }

    /// <summary>
    /// The names differ from a real one by case, by an extra character and by a missing category,
    /// so only an exact whole name may match.
    /// </summary>
    [Theory]
    [InlineData("changeCor")]
    [InlineData("ChangeCor2")]
    [InlineData("Change")]
    public void A_button_whose_name_is_not_a_category_does_nothing(string name)
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        var s = c.On(() => SkinManager.Instance!);
        c.On(() =>
        {
            var b = Ui.Button(c.Find("Menu/TelaSkins/Conteudo/Itens")!.transform, name, "?").Place(0f, -200f, 60f, 30f);
            b.gameObject.AddComponent<SkinAdsCheck>();
        });
        var before = c.On(() => Indices(s));
        c.Click("Menu/TelaSkins/Conteudo/Itens/" + name);
        Assert.Equal(before, c.On(() => Indices(s)));
    }

    [Fact]
    public void The_camera_frames_the_face_for_head_items_and_the_body_for_the_others()
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        var cam = c.Find("Estudio/CamMockup")!;
        float Height() => c.On(() => cam.transform.localPosition.Y);
        float body = Height();
        c.Click(Items + "ChangeOculos");
        // The camera moves over game time, so its height is read only after 0.6 s.
        g.RunSeconds(0.6f);
        float face = Height();
        c.Click(Items + "ChangeCalcas");
        g.RunSeconds(0.6f);
        Assert.True(face > body + 0.4f, $"face {face} body {body}");
        Assert.Equal(body, Height(), 3);
    }

    [Fact]
    public void The_item_keys_press_the_buttons()
    {
        using var g = new GameWorlds();
        var c = OpenWardrobe(g);
        var s = c.On(() => SkinManager.Instance!);
        // Fed between the host's frame start and the step, as the window does.
        c.World.Input.BeginFrame();
        // The key is down for one step only; the two frames after its release would reveal a
        // second step of the hair.
        c.World.Input.SetKey(KeyCode.Alpha2, true);
        c.World.Step(GameWorlds.FrameTime);
        c.World.Input.SetKey(KeyCode.Alpha2, false);
        g.RunFrames(2);
        Assert.Equal(1, c.On(() => s.indexCabelos));
    }
}
