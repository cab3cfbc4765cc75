/*
 * Plays the menu screens with simulated key strokes, one scenario per named case, and checks which
 * screen, field or value each key reached. Cases supplies the names and the switch in
 * Menus_answer_the_keyboard runs the matching steps in a fresh set of worlds. Press and Typed each
 * feed input and run frames, so the steps within a case depend on the order in which they stand.
 * Cases that need a lobby, with or without a room to join, go through Lobby first.
 */
using Patrulha.Engine;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Hud;

/// <summary>The menus played from the keyboard alone: a press does what a click does, once, and only on what a click could reach.</summary>
public class MenuKeyActionsTests
{
    private const string Main = "Menu/MainPanel/";

    /// <summary>
    /// The key is down for one frame and up for the next, so each call is one complete stroke and
    /// two calls in a row count as two.
    /// </summary>
    private static void Press(GameWorlds g, Client c, KeyCode key)
    {
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, true)));
        g.RunFrames(1);
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, false)));
        g.RunFrames(1);
    }

    /// <summary>
    /// Delivers a whole string as typed in a single frame. It names no field, so the one meant to
    /// receive it must have the keyboard already.
    /// </summary>
    private static void Typed(GameWorlds g, Client c, string text)
    {
        c.On(() => c.World.Post(() => c.World.Input.TypedText = text));
        g.RunFrames(1);
    }

    /// <summary>
    /// Brings the client into the casual lobby. If a room name is given, a second client first
    /// creates that room, and the method returns only when it is listed on the first client; with
    /// null the lobby is entered with no other player. The room is looked up in capitals, so "sala"
    /// is awaited as "SALA".
    /// </summary>
    private static void Lobby(GameWorlds g, Client c, string? otherRoom)
    {
        if (otherRoom is not null)
        {
            var host = g.Add();
            g.Connect(host, "Bia");
            g.Mode(host, Road.Casual);
            g.CreateRoom(host, otherRoom);
        }
        g.Connect(c, "Ana");
        g.Mode(c, Road.Casual);
        if (otherRoom is not null) g.RunUntil(() => c.Entry(otherRoom.ToUpperInvariant()) is not null, what: "the room listed");
    }

    /// <summary>
    /// Each text is both the test's name and the label the switch looks for, so a change here must
    /// be made there as well, letter for letter.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "Esc on the graphics page closes the page, not the settings screen under it",
        "a button under the pop-up's screen keeps its key and the pop-up closes with O",
        "Tab gives the name field the keyboard, Enter ends the typing and Enter again confirms",
        "Esc while typing leaves the field and stays on the screen",
        "down and up choose a volume slider, right and left move it a twentieth",
        "down chooses the listed room and Enter joins it",
        "the arrows change the room size in the create-room form",
        "a key of the start screen does nothing while the settings screen covers it",
        "0 closes the season ranking shown in play",
    };

    [Theory, MemberData(nameof(Cases))]
    public void Menus_answer_the_keyboard(string @case)
    {
        using var g = new GameWorlds();
        var c = g[0];
        switch (@case)
        {
            case "Esc on the graphics page closes the page, not the settings screen under it":
                // Panel 3 is the settings screen, which the other settings cases open in the same
                // way.
                c.On(() => c.GC.PanelController(3));
                c.Click(Main + "TelaConfig/Graficos");
                g.RunFrames(1);
                // One Esc closes only the topmost layer: the first takes the graphics page, the
                // second the settings screen, which leads back to the start screen.
                Press(g, c, KeyCode.Escape);
                Assert.False(c.Shown(Main + "TelaConfig/TelaGraficos"));
                Assert.True(c.Shown(Main + "TelaConfig"));
                Press(g, c, KeyCode.Escape);
                Assert.False(c.Shown(Main + "TelaConfig"));
                Assert.True(c.Shown(Main + "TelaInicial"));
                break;
            case "a button under the pop-up's screen keeps its key and the pop-up closes with O":
                Press(g, c, KeyCode.Return);
                Assert.True(c.Shown(Main + "TelaNome"));
                // The first Enter opened the name screen. This one confirms it with no name given,
                // which brings up the required-field pop-up.
                Press(g, c, KeyCode.Return);
                Assert.Equal("CAMPO OBRIGATÓRIO.", c.Text("Menu/PopUp/Mensagem"));
                // The pop-up has a key of its own, since Enter still belongs to the button on the
                // screen beneath it.
                Press(g, c, KeyCode.O);
                Assert.False(c.Shown("Menu/PopUp"));
                Assert.True(c.Shown(Main + "TelaNome"));
                break;
            case "Tab gives the name field the keyboard, Enter ends the typing and Enter again confirms":
                Press(g, c, KeyCode.Return);
                Press(g, c, KeyCode.Tab);
                Typed(g, c, "Ana");
                // While the field has the keyboard, Enter belongs to it: the text is kept but the
                // screen does not advance. Only the next Enter, with typing over, confirms the
                // name.
                Press(g, c, KeyCode.Return);
                Assert.Equal("Ana", c.On(() => c.GC.userNameReceiver!.text));
                Assert.True(c.Shown(Main + "TelaNome"), "the Enter that ends the typing only ends it");
                Press(g, c, KeyCode.Return);
                Assert.Equal("Ana", c.On(() => c.GC.playerName));
                Assert.True(c.Shown("Menu/TelaSkins"));
                break;
            case "Esc while typing leaves the field and stays on the screen":
                c.On(() => c.GC.PanelController(3));
                Press(g, c, KeyCode.Tab);
                Assert.True(c.On(() => c.GC.panelNickNameChanger!.isFocused));
                // Focus takes Esc before the screen does, so this stroke leaves the field and the
                // settings stay open.
                Press(g, c, KeyCode.Escape);
                Assert.False(c.On(() => c.GC.panelNickNameChanger!.isFocused));
                Assert.True(c.Shown(Main + "TelaConfig"));
                break;
            case "down and up choose a volume slider, right and left move it a twentieth":
            {
                c.On(() => c.GC.PanelController(3));
                // Both volumes are read first and later compared by difference, so the case does
                // not depend on the default settings.
                float music = c.On(() => c.GC.musicVolume!.value), effects = c.On(() => c.GC.effectVolume!.value);
                Press(g, c, KeyCode.DownArrow);
                Press(g, c, KeyCode.LeftArrow);
                // A twentieth of the range is 0.05, so a volume of 0.5 would become 0.45.
                // Comparing to four decimals allows for float rounding.
                Assert.Equal(effects - 0.05f, c.On(() => c.GC.effectVolume!.value), 4);
                Assert.Equal(music, c.On(() => c.GC.musicVolume!.value));
                // The tag follows the choice: the chosen slider shows the arrows that move it, and
                // once Up has moved on to the music slider this one shows the arrows that choose.
                Assert.Equal("← →", c.Text(Main + "TelaConfig/EffectVolume/Tecla/Texto"));
                Press(g, c, KeyCode.UpArrow);
                Press(g, c, KeyCode.LeftArrow);
                Assert.Equal(music - 0.05f, c.On(() => c.GC.musicVolume!.value), 4);
                Assert.Equal("↑ ↓", c.Text(Main + "TelaConfig/EffectVolume/Tecla/Texto"));
                break;
            }
            case "down chooses the listed room and Enter joins it":
                Lobby(g, c, "sala");
                Press(g, c, KeyCode.Return);
                Assert.False(c.On(() => Network.InRoom), "Enter with no room chosen joins nothing");
                // No room is chosen on entering the lobby, so Down is needed before Enter has
                // anything to join.
                Press(g, c, KeyCode.DownArrow);
                Press(g, c, KeyCode.Return);
                // Joining goes through the network and takes a number of frames, so the test runs
                // until it is done instead of checking at once.
                g.RunUntil(() => c.On(() => Network.InRoom), what: "joined by the keys");
                break;
            case "the arrows change the room size in the create-room form":
                Lobby(g, c, null);
                Press(g, c, KeyCode.C);
                Assert.True(c.Shown(Main + "TelaLobby/CreateRoom"));
                // One Right reaches 6 and two Lefts from there end at 2, so a single size lies
                // between them. The number is read from the label, as text.
                Press(g, c, KeyCode.RightArrow);
                Assert.Equal("6", c.Text(Main + "TelaLobby/CreateRoom/Tamanho/MaxPlayers"));
                Press(g, c, KeyCode.LeftArrow);
                Press(g, c, KeyCode.LeftArrow);
                Assert.Equal("2", c.Text(Main + "TelaLobby/CreateRoom/Tamanho/MaxPlayers"));
                break;
            case "a key of the start screen does nothing while the settings screen covers it":
                c.On(() => c.GC.PanelController(3));
                // Neither key may act through the screen on top: the settings must stay and the
                // weapons screen must not open.
                Press(g, c, KeyCode.K);
                Press(g, c, KeyCode.A);
                Assert.True(c.Shown(Main + "TelaConfig"));
                Assert.False(c.Shown(Main + "TelaArmas"));
                break;
            case "0 closes the season ranking shown in play":
                // The ranking starts inactive, so an ordinary search could miss it; it is switched
                // on directly, without a match being played.
                c.On(() => c.World.FindIncludingInactive("RankingJogo/RankingGamePlay")!.SetActive(true));
                g.RunFrames(1);
                Press(g, c, KeyCode.Alpha0);
                Assert.False(c.Shown("RankingJogo/RankingGamePlay"));
                break;
            // A name added to Cases without steps here fails instead of passing with nothing
            // checked.
            default: throw new ArgumentException(@case);
        }
    }
}
