/*
 * Drives the garage, where a player picks a car model and its paint. Most tests open the screen
 * with OpenGarage, press buttons or call the chooser directly, and then compare its selection, the
 * visible panels and bodies, and the stored preferences. A paint is a resource path made of a
 * model's folder and a number, and repeated presses walk through neighbouring numbers. Separate
 * tests cover the check on paint paths, the reward flags behind the buttons and CarCustomization,
 * a second chooser that works on skinned bodies.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Appearance;

public class GarageTests
{
    private const string Screen = "Menu/MainPanel/TelaViaturas/Conteudo/";

    private static Client OpenGarage(GameWorlds g)
    {
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Garagem");
        g.RunFrames(2);
        return c;
    }

    private static MockupCustomization Chooser(Client c) => c.On(() => MockupCustomization.Instance!);

    /// <summary>
    /// Reads the texture that is really on the mockup's material. textureToSave holds only the
    /// chosen path, so comparing both shows that the choice was also drawn.
    /// </summary>
    private static string? PaintOnMockup(Client c) => c.On(() => Chooser(c).viaturaMeshVtr!.material!.mainTexture?.name);

    [Fact]
    public void The_garage_opens_on_the_duster_with_no_paint_chosen_and_shows_only_its_panel()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        var m = Chooser(c);
        // With nothing chosen the paint is null, not the path of the model's default paint.
        Assert.Equal(("duster", (string?)null), c.On(() => (m.modelSelected, m.textureToSave)));
        Assert.True(c.Shown(Screen + "Duster") && !c.Shown(Screen + "Hillux") && !c.Shown(Screen + "Trailblazer"));
        Assert.True(c.Shown("GaragemEstudio/Plataforma/duster") && !c.Shown("GaragemEstudio/Plataforma/hillux"));
        // The lock icons never show: every paint is the player's.
        Assert.False(c.Shown(Screen + "Duster/Pintura1/Cadeado"));
        Assert.False(c.Shown(Screen + "Modelos/hillux/Cadeado"));
    }

    [Fact]
    public void A_paint_button_walks_its_cycle_and_another_button_starts_at_its_own_paint()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        var seen = new List<string?>();
        void Press(string button)
        {
            c.Click(Screen + "Duster/" + button);
            seen.Add(c.On(() => Chooser(c).textureToSave));
        }
        // Four paints belong to this button, so five presses give 5, 6, 7, 8 and 5 again. After
        // Pintura13, going back to Pintura5 gives 5 and not 6: the position is not remembered for
        // each button.
        for (int i = 0; i < 5; i++) Press("Pintura5");
        Press("Pintura13");
        Press("Pintura5");
        Assert.Equal(["TexturesResources/Duster/5", "TexturesResources/Duster/6", "TexturesResources/Duster/7", "TexturesResources/Duster/8",
            "TexturesResources/Duster/5", "TexturesResources/Duster/13", "TexturesResources/Duster/5"], seen);
        Assert.Equal("TexturesResources/Duster/5", PaintOnMockup(c));
        // Each choice is stored at once under its own key, with no need to leave the screen first.
        Assert.Equal("TexturesResources/Duster/5", c.On(() => PlayerPrefs.GetString(MockupCustomization.TextureSavedKey)));
        Assert.Equal("duster", c.On(() => PlayerPrefs.GetString(MockupCustomization.ModelSavedKey)));
    }

    [Fact]
    public void Another_model_shows_its_body_and_panel_and_forgets_the_other_model_s_paint()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        c.Click(Screen + "Duster/Pintura9");
        // Changing to another model clears the paint, since the old path points into the Duster
        // folder.
        c.Click(Screen + "Modelos/hillux");
        var m = Chooser(c);
        Assert.Equal(("hillux", (string?)null), c.On(() => (m.modelSelected, m.textureToSave)));
        Assert.True(c.Shown(Screen + "Hillux") && !c.Shown(Screen + "Duster"));
        Assert.True(c.Shown("GaragemEstudio/Plataforma/hillux") && !c.Shown("GaragemEstudio/Plataforma/duster"));
        c.Click(Screen + "Hillux/Pintura17");
        // Pressing the model that is already selected must keep the paint: Hillux 17 stays both
        // chosen and drawn.
        c.Click(Screen + "Modelos/hillux");
        Assert.Equal("TexturesResources/Hillux/17", c.On(() => m.textureToSave));
        Assert.Equal("TexturesResources/Hillux/17", PaintOnMockup(c));
    }

    [Fact]
    public void The_cycle_position_survives_a_model_change()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        var m = Chooser(c);
        c.On(() =>
        {
            // This is the largest offset in the cycle, so 2 gives three paints: 3, 4 and 5.
            m.varicaoGuarnicaoAtual = 2;
            m.SetTexture(3);
            m.SetTexture(3);
            // The two Duster presses used offsets 0 and 1. The model change clears the paint but
            // not the count, so the next press uses offset 2 and gives 3 + 2 = 5, and the one
            // after wraps to 3.
            m.SetCustomizationModel("hillux");
            m.SetTexture(3);
            Assert.Equal("TexturesResources/Hillux/5", m.textureToSave);
            m.SetTexture(3);
            Assert.Equal("TexturesResources/Hillux/3", m.textureToSave);
        });
    }

    [Fact]
    public void A_model_name_that_is_no_model_hides_every_body_and_a_paint_then_changes_nothing_but_the_count()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        var m = Chooser(c);
        c.On(() =>
        {
            // Differs from the key duster only in its capital letter, so this also shows that
            // model names are matched with case.
            m.SetCustomizationModel("Duster");
            Assert.All(m.meshsVTRChassis, b => Assert.False(b!.activeSelf));
            Assert.All(m.panelCustomization, p => Assert.False(p!.activeSelf));
            int before = m.contadorVariacao;
            m.SetTexture(4);
            Assert.Null(m.textureToSave);
            Assert.Equal("Duster", PlayerPrefs.GetString(MockupCustomization.ModelSavedKey));
            // The fallback x would come back if the key were missing, so the model change must
            // have written an empty paint.
            Assert.Equal("", PlayerPrefs.GetString(MockupCustomization.TextureSavedKey, "x"));
            // The press still counts although no paint was applied, so the next valid press would
            // continue from the advanced position.
            Assert.Equal(before + 1, m.contadorVariacao);
        });
    }

    [Fact]
    public void The_buttons_name_their_items_by_reward_key()
    {
        using var g = new GameWorlds();
        var c = OpenGarage(g);
        c.On(() =>
        {
            // The key joins a fixed prefix to the item: VTRButton_ and the model key for a model,
            // VTRTexture, the number and the folder name for a paint. The same strings serve as
            // preference keys when an item is unlocked.
            Assert.Equal("VTRButton_trailblazer", c.Find(Screen + "Modelos/trailblazer")!.GetComponent<UnlockVTRPanel>()!.RewardKey);
            var paint = c.Find(Screen + "Duster/Pintura13")!.GetComponent<VtrButtonCheck>()!;
            Assert.Equal("VTRTexture13Duster", paint.RewardKey);
        });
    }

    [Fact]
    public void Every_paint_of_every_model_is_a_texture_at_its_path()
    {
        using var g = new GameWorlds();
        g[0].On(() =>
        {
            foreach (var (_, folder, defaultPaint, paints) in CarPaints.Models)
            {
                // Paints are numbered from 1 up to and including the count. A gap in the files
                // would leave a cycle step without a texture.
                for (int n = 1; n <= paints; n++) Assert.NotNull(Resources.Load<Texture2D>(folder + n));
                Assert.InRange(defaultPaint, 1, paints);
            }
        });
    }

    [Theory]
    [InlineData("a duster paint", "TexturesResources/Duster/13", true)]
    [InlineData("four digits", "TexturesResources/Trailblazer/9999", true)]
    [InlineData("five digits", "TexturesResources/Hillux/12345", false)]
    [InlineData("no number", "TexturesResources/Hillux/", false)]
    [InlineData("lower-case folder", "TexturesResources/duster/1", false)]
    [InlineData("another folder", "Sprites/Emoji/1", false)]
    [InlineData("climbing out", "TexturesResources/Duster/../../x", false)]
    [InlineData("other script's digits", "TexturesResources/Duster/١٢", false)]
    [InlineData("trailing line break", "TexturesResources/Duster/1\n", false)]
    [InlineData("empty", "", false)]
    public void Only_a_paint_folder_and_a_number_pass_as_a_peer_s_paint(string why, string path, bool accepted)
    {
        // Accepts one of the paint folders, spelled with its exact case, followed by one to four
        // ASCII digits and nothing else, not even a line break.
        Assert.True(CarPaints.IsPaintPath(path) == accepted, why);
        // An accepted path comes back unchanged even when it belongs to another model, as
        // Duster/13 does for hillux here. A refused one is replaced by the model's own paint,
        // Hillux 20.
        Assert.Equal(accepted ? path : "TexturesResources/Hillux/20", CarPaints.PaintFor("hillux", path, "ana"));
    }
}

/// <summary>
/// Calls the confirm and cancel handlers of the garage buttons directly and checks the flag each
/// leaves in the preferences under its RewardKey.
/// </summary>
public class GarageUnlockTests
{
    [Fact]
    public void A_garage_button_s_request_stores_its_flag_and_reopens_the_garage()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Garagem");
        // Confirming a paint and then a model must set two separate flags, because each button
        // writes only to its own key.
        c.On(() => c.Find("Menu/MainPanel/TelaViaturas/Conteudo/Duster/Pintura13")!.GetComponent<VtrButtonCheck>()!.ConfirmWatchAds());
        c.On(() => c.Find("Menu/MainPanel/TelaViaturas/Conteudo/Modelos/hillux")!.GetComponent<UnlockVTRPanel>()!.ConfirmWatchAds());
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("VTRTexture13Duster")));
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("VTRButton_hillux")));
        Assert.True(c.Shown("Menu/MainPanel/TelaViaturas"));
        Assert.Equal("ITEM DESBLOQUEADO", c.Text("Menu/PopUp/Mensagem"));
        c.On(() => c.Find("Menu/MainPanel/TelaViaturas/Conteudo/Duster/Pintura5")!.GetComponent<VtrButtonCheck>()!.CancelAds());
        // GetInt gives 0 for a missing key, so cancelling has stored no unlock. The player must
        // still end up on the garage screen.
        Assert.Equal(0, c.On(() => PlayerPrefs.GetInt("VTRTexture5Duster")));
        Assert.True(c.Shown("Menu/MainPanel/TelaViaturas"));
    }
}

/// <summary>
/// Covers two special cases: a change of selection offset while a body is showing, and the chooser
/// for skinned bodies, which needs a studio built by hand.
/// </summary>
public class ChooserVariantTests
{
    [Fact]
    public void The_visible_body_decides_the_model_when_the_selection_offset_changes()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Garagem");
        c.Click("Menu/MainPanel/TelaViaturas/Conteudo/Modelos/trailblazer");
        c.On(() =>
        {
            var m = MockupCustomization.Instance!;
            // The argument is an offset, not a model index. The visible body at index 2 decides,
            // so 0 keeps trailblazer, together with its renderer and panel, and ReturnVRTSelected
            // gives the 0 back.
            m.VTRSelection(0);
            Assert.Equal("trailblazer", m.modelSelected);
            Assert.Same(m.meshsVTRChassis[2]!.GetComponentInChildren<MeshRenderer>(true), m.viaturaMeshVtr);
            Assert.True(m.panelCustomization[2]!.activeSelf && !m.panelCustomization[0]!.activeSelf);
            Assert.Equal(0, m.ReturnVRTSelected());
            // Sets how far the paint cycle may run, the same value that other tests assign
            // directly.
            m.IndexCustomization(2);
            Assert.Equal(2, m.varicaoGuarnicaoAtual);
        });
    }

    [Fact]
    public void The_skinned_garage_paints_its_body_records_nothing_and_lets_its_preview_camera_draw_a_moment()
    {
        using var g = new GameWorlds();
        var c = g[0];
        CarCustomization chooser = null!;
        Camera preview = null!;
        c.On(() =>
        {
            // Studio/Bodies/<model>/Body (skinned) and the preview camera on the studio's child 1.
            var studio = new GameObject("Oficina");
            var bodies = new GameObject("Carros");
            bodies.transform.SetParent(studio.transform, false);
            preview = new GameObject("Previa").AddComponent<Camera>();
            preview.transform.SetParent(studio.transform, false);
            // Starts switched off, so finding it on later proves that SetTexture did it.
            preview.enabled = false;
            var models = CarPaints.Models.Select(m =>
            {
                var holder = new GameObject(m.Key);
                holder.transform.SetParent(bodies.transform, false);
                var body = new GameObject("Body");
                body.transform.SetParent(holder.transform, false);
                body.AddComponent<SkinnedMeshRenderer>();
                return holder;
            }).ToArray();
            // Bodies and panels both follow the order of CarPaints.Models, so one index picks a
            // matching pair; hillux is index 1.
            var panels = CarPaints.Models.Select(m => new GameObject("Painel" + m.Key)).ToArray();
            chooser = new GameObject("Escolha").AddComponent<CarCustomization>();
            chooser.meshsVTRChassis = models;
            chooser.panelCustomization = panels;
            Assert.Null(chooser.modelSelected);
            chooser.SetCustomizationModel("hillux");
            Assert.True(panels[1].activeSelf && !panels[0].activeSelf);
            // A largest offset of 1 makes a cycle of two: this press gives 4 and the one after the
            // pause gives 5.
            chooser.varicaoGuarnicaoAtual = 1;
            chooser.SetTexture(4);
            Assert.Equal("TexturesResources/Hillux/4", chooser.viaturaMeshVtr!.material!.mainTexture!.name);
            Assert.True(preview.enabled);
            // Unlike the mockup chooser, this one leaves the stored paint untouched.
            Assert.Equal("", PlayerPrefs.GetString(MockupCustomization.TextureSavedKey));
        });
        g.RunSeconds(0.1f);
        // The camera must have switched itself off within 0.1 seconds. It was still on just after
        // the paint was applied, so the new look had a chance to be drawn.
        Assert.False(c.On(() => preview.enabled));
        c.On(() =>
        {
            chooser.SetTexture(4);
            Assert.Equal("TexturesResources/Hillux/5", chooser.viaturaMeshVtr!.material!.mainTexture!.name);
        });
    }
}
