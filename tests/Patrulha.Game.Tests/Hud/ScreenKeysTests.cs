/*
 * Presses the key of each listed control and waits for the effect a click would have, after
 * checking that the control displays the right tag. Rows supplies control path, key and tag, and
 * Case turns the path into two delegates: one that prepares the screen and one that tells whether
 * the effect is there. The test runs the preparation, requires the effect to be absent, taps the
 * key and runs frames until it appears. Each row gets worlds of its own, so nothing carries over
 * and the same key may serve on several screens. A new row needs a matching case.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Hud;

/// <summary>The buttons and switches of the settings panels, the wardrobe and the play panels: each shows its desktop key and the key does
/// what a click does.</summary>
public class ScreenKeysTests
{
    private const string Panel = "ConfigJogo/Painel/";
    private const string Graphics = "Menu/MainPanel/TelaConfig/TelaGraficos/";
    private const string Wardrobe = "Menu/TelaSkins/";
    private const string Shop = "Menu/MainPanel/TelaLoja/Conteudo/";

    /// <summary>
    /// A key may recur across screens, as F does for MostrarFPS and Farda, because rows are tested
    /// separately.
    /// </summary>
    public static TheoryData<string, KeyCode, string> Rows => new()
    {
        // control, its key, the key's tag
        { Panel + "Clima/Clima_0", KeyCode.Insert, "INS" },
        { Panel + "Clima/Clima_1", KeyCode.Home, "HOME" },
        { Panel + "Clima/Clima_2", KeyCode.PageUp, "PGUP" },
        { Panel + "Clima/Clima_3", KeyCode.Delete, "DEL" },
        { Panel + "Clima/Clima_4", KeyCode.End, "END" },
        { Panel + "Fechar", KeyCode.F10, "F10" },
        { "Menu/MainPanel/TelaConfig/Graficos", KeyCode.G, "G" },
        { Graphics + "Qualidade/Minimo", KeyCode.Alpha1, "1" },
        { Graphics + "Qualidade/Medio", KeyCode.Alpha2, "2" },
        { Graphics + "Qualidade/Alto", KeyCode.Alpha3, "3" },
        { Graphics + "Qualidade/Ultra", KeyCode.Alpha4, "4" },
        { Graphics + "LimiteFPS/FPS30", KeyCode.Alpha5, "5" },
        { Graphics + "LimiteFPS/FPS60", KeyCode.Alpha6, "6" },
        { Graphics + "LimiteFPS/FPS120", KeyCode.Alpha7, "7" },
        { Graphics + "MostrarFPS", KeyCode.F, "F" },
        { Graphics + "TelaCheia", KeyCode.C, "C" },
        { Graphics + "Voltar", KeyCode.Escape, "ESC" },
        { Wardrobe + "Conteudo/Modo/Farda", KeyCode.F, "F" },
        { Wardrobe + "Conteudo/Modo/Casual", KeyCode.C, "C" },
        { Wardrobe + "Voltar", KeyCode.Escape, "ESC" },
        { Wardrobe + "Jogar", KeyCode.Return, "ENTER" },
        { Play.Hud + "SairJogo/Sair", KeyCode.Alpha0, "0" },
        { Play.Hud + "SairJogo/Voltar", KeyCode.P, "P" },
        { Play.Hud + "SairJogo/Ajustes", KeyCode.F10, "F10" },
        { Play.Hud + "Inventario/Fechar", KeyCode.I, "I" },
        { Shop + "Armas", KeyCode.Alpha1, "1" },
        { Shop + "Acessorios", KeyCode.Alpha2, "2" },
        { Shop + "Garagem", KeyCode.Alpha3, "3" },
        { Shop + "GuardaRoupa", KeyCode.Alpha4, "4" },
    };

    /// <summary>
    /// Reads the switch itself rather than the setting behind it; it serves the quality and
    /// frame-limit rows.
    /// </summary>
    private static bool On(Client c, string control) => c.On(() => c.Find(control)!.GetComponent<Toggle>()!.isOn);

    /// <summary>What a row's screen needs first, so the key's effect is not there yet; and that effect.</summary>
    private static (Action<Client> Before, Func<Client, bool> Done) Case(string control)
    {
        // The last part of the path, for example "Medio" from a path ending in "Qualidade/Medio".
        // The group cases use it to pick a different choice to start from.
        string name = control[(control.LastIndexOf('/') + 1)..];
        if (name.StartsWith("Clima_", StringComparison.Ordinal))
        {
            // The final digit is the index of the weather choice, so "Clima_3" gives 3. This works
            // for single digits only.
            int i = name[^1] - '0';
            // The next choice is clicked first so the key has something to change: row 1 starts
            // from 2, and row 4 wraps to 0 since (4 + 1) % 5 is 0. The effect is then read from
            // the skybox, not from the button.
            return (c => { c.On(() => c.GC.OpenConfigPanel()); c.Click(Panel + "Clima/Clima_" + (i + 1) % 5); },
                c => c.On(() => RenderSettings.skybox == c.World.FindIncludingInactive("Clima")!.GetComponent<WeatherController>()!.skyboxSelections[i]));
        }
        // The graphics screen opens from the settings panel, so that panel has to be up before its
        // button can be clicked.
        Action<Client> graphics = c => { c.On(() => c.GC.PanelController(3)); c.Click("Menu/MainPanel/TelaConfig/Graficos"); };
        Action<Client> wardrobe = c => c.On(() => { c.GC.playerName = "Ana"; c.GC.PanelController(4); });
        // In a group, another choice first, so the key's own shows.
        Action<Client> other(string row, string first, string second) => c => { graphics(c); c.Click(Graphics + row + "/" + (name == first ? second : first)); };
        // Nothing is run here; the arms only build delegates. Exact paths and prefix tests stand
        // side by side, and a row matching neither throws instead of passing unchecked. Where a
        // click closes a panel, the effect is that a part of it is no longer shown.
        return control switch
        {
            Panel + "Fechar" => (c => c.On(() => c.GC.OpenConfigPanel()), c => !c.Shown("ConfigJogo")),
            "Menu/MainPanel/TelaConfig/Graficos" => (c => c.On(() => c.GC.PanelController(3)), c => c.Shown(Graphics + "Voltar")),
            _ when control.StartsWith(Graphics + "Qualidade/", StringComparison.Ordinal) => (other("Qualidade", "Minimo", "Ultra"), c => On(c, control)),
            _ when control.StartsWith(Graphics + "LimiteFPS/", StringComparison.Ordinal) => (other("LimiteFPS", "FPS30", "FPS120"), c => On(c, control)),
            Graphics + "MostrarFPS" => (graphics, c => c.Shown("ContadorFPS/FPS")),
            Graphics + "TelaCheia" => (graphics, c => c.On(() => Screen.fullScreen)),
            Graphics + "Voltar" => (graphics, c => !c.Shown(Graphics + "Voltar")),
            Wardrobe + "Conteudo/Modo/Farda" => (wardrobe, c => c.On(() => SkinManager.Instance!.isSkinMilitar)),
            Wardrobe + "Conteudo/Modo/Casual" => (c => { wardrobe(c); c.Click(Wardrobe + "Conteudo/Modo/Farda"); }, c => c.On(() => !SkinManager.Instance!.isSkinMilitar)),
            Wardrobe + "Voltar" => (wardrobe, c => !c.Shown(Wardrobe + "Voltar")),
            Wardrobe + "Jogar" => (wardrobe, c => c.Shown("Menu/MainPanel/TelaGameMode")),
            Play.Hud + "SairJogo/Sair" => (c => c.On(() => c.GC.GameplayMenu(false)), c => c.Shown("Menu/MainPanel/TelaInicial")),
            Play.Hud + "SairJogo/Voltar" => (c => c.On(() => c.GC.GameplayMenu(false)), c => !c.Shown(Play.Hud + "SairJogo")),
            Play.Hud + "SairJogo/Ajustes" => (c => c.On(() => c.GC.GameplayMenu(false)), c => c.Shown("ConfigJogo/Painel/Clima") && !c.Shown(Play.Hud + "SairJogo")),
            Play.Hud + "Inventario/Fechar" => (c => c.On(() => c.GC.ShowInventory()), c => !c.Shown(Play.Hud + "Inventario")),
            Shop + "Armas" => (c => c.On(() => c.GC.PanelController(107)), c => c.Shown("Menu/MainPanel/TelaArmas")),
            Shop + "Acessorios" => (c => c.On(() => c.GC.PanelController(107)), c => c.Shown("Menu/MainPanel/TelaAcessorios")),
            Shop + "Garagem" => (c => c.On(() => c.GC.PanelController(107)), c => c.Shown("Menu/MainPanel/TelaViaturas")),
            Shop + "GuardaRoupa" => (c => c.On(() => c.GC.PanelController(107)), c => c.Shown("Menu/TelaSkins")),
            _ => throw new ArgumentException("no case for " + control),
        };
    }

    [Theory, MemberData(nameof(Rows))]
    public void Each_control_shows_its_key_and_the_key_does_what_a_click_does(string control, KeyCode key, string tag)
    {
        // Only controls under the play interface need a match. The settings panel under
        // "ConfigJogo" opens without one, so its rows use the lighter worlds.
        bool inPlay = control.StartsWith(Play.Hud, StringComparison.Ordinal);
        using var g = inPlay ? Play.Worlds() : new GameWorlds();
        // Must come before the row's preparation, which opens panels that belong to the play
        // interface.
        if (inPlay) g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
        var c = g[0];
        var (before, done) = Case(control);
        before(c);
        g.RunFrames(2);
        Assert.Equal(tag, c.Text(control + "/" + KeyHint.ChildName + "/Texto"));
        // Without this check a row whose effect was already present would pass even if the key did
        // nothing.
        Assert.False(done(c), "already so before " + key);
        // The key is down for a single frame and then released, so one short tap has to be enough.
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, true)));
        g.RunFrames(1);
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, false)));
        // Some effects need more than a frame, such as getting back to the start screen after
        // leaving a match, so the condition is awaited rather than asserted at once.
        g.RunUntil(() => done(c), what: key + " pressing " + control);
    }
}
