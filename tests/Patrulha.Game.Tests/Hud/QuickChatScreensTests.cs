/*
 * Holds each quick-chat key down in a given situation and checks whether its radial menu appears,
 * then releases it and checks that the menu is gone. Screens pairs each situation with the
 * expected answer, and Reach brings the only client there by clicks, panel calls or a real match.
 * The rows inside a match matter most: they separate plain play from typing in a field and from
 * being back in the menu after leaving the room.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using Plugins.CircularRadioButton;

namespace Patrulha.Game.Tests.Hud;

/// <summary>The quick-chat keys open their menus only in play; on the menu screens T and V are left to the screens.</summary>
public class QuickChatScreensTests
{
    private const string Main = "Menu/MainPanel/";
    private const string Menus = "QuickChat/RadialMenus/";

    public static TheoryData<string, bool> Screens => new()
    {
        // where the player is, whether T and V open their menus
        { "start", false },
        { "name", false },
        { "settings", false },
        { "game mode", false },
        { "room list", false },
        { "side choice", false },
        { "wardrobe", false },
        { "shop", false },
        { "ranking", false },
        { "in play", true },
        { "in play, typing in a field", false },
        { "back from a match", false },
    };

    private static void Reach(GameWorlds g, string screen)
    {
        var c = g[0];
        switch (screen)
        {
            case "start": break;
            case "name": c.Click(Main + "TelaInicial/Jogar"); break;
            case "settings": c.On(() => c.GC.PanelController(3)); break;
            case "game mode": c.On(() => c.GC.PanelController(5)); break;
            case "room list":
                g.Connect(c, "Ana");
                g.Mode(c, Road.Casual);
                break;
            case "side choice":
                g.Connect(c, "Ana");
                g.Mode(c, Road.Ranked);
                g.CreateRoom(c, "sala");
                g.RunUntil(() => c.Shown(Play.Sides.TrimEnd('/')), what: "the side choice");
                break;
            case "wardrobe": c.On(() => { c.GC.playerName = "Ana"; c.GC.PanelController(101); }); break;
            case "shop": c.On(() => c.GC.PanelController(107)); break;
            case "ranking": c.On(() => c.GC.PanelController(106)); break;
            case "in play" or "in play, typing in a field" or "back from a match":
                g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
                // Joining the room and choosing a side does not yet mean there is a player; the
                // later steps of all three rows depend on one having spawned.
                g.RunUntil(() => c.On(() => (bool)c.GC.myPlayer), what: "the player spawned");
                if (screen == "in play, typing in a field")
                {
                    // A field is added to the play interface just for this row. It gets a frame
                    // before the click, and the focus is asserted, because without focus the row
                    // would only repeat "in play".
                    c.On(() => Ui.InputField(c.World.Find("JogoHUD")!.transform, "Campo"));
                    g.RunFrames(1);
                    c.Click("JogoHUD/Campo");
                    Assert.NotNull(c.On(() => EventSystem.For(c.World).focusedInputField));
                }
                if (screen == "back from a match")
                {
                    c.On(() => Network.LeaveRoom());
                    // Leaving takes some frames, and both signs are awaited: out of the room and
                    // the player object gone.
                    g.RunUntil(() => !c.On(() => Network.InRoom) && !c.On(() => (bool)c.GC.myPlayer), what: "out of the room");
                }
                break;
            default: throw new ArgumentException("no way to " + screen);
        }
        g.RunFrames(2);
    }

    [Theory, MemberData(nameof(Screens))]
    public void The_menus_open_only_in_play(string screen, bool opens)
    {
        // The play interface exists for the menu rows too, so a closed menu there is not explained
        // by a world built without it.
        using var g = Play.Worlds();
        Reach(g, screen);
        var c = g[0];
        foreach (var (key, menu) in new[] { (RadialMenuBuilder.EmojiKey, "EmojiMenu"), (RadialMenuBuilder.VoiceKey, "VoiceMenu") })
        {
            c.On(() => c.World.Post(() => c.World.Input.SetKey(key, true)));
            g.RunFrames(2);
            // The message prints !opens as the observed state, which is right because the assert
            // fails only when the two differ.
            Assert.True(opens == c.Shown(Menus + menu + "/Panel"), $"{screen}: {key} held, {menu} shown {!opens}");
            c.On(() => c.World.Post(() => c.World.Input.SetKey(key, false)));
            g.RunFrames(2);
            // Checked for each row, including "in play", where the menu must close on release. It
            // also leaves the screen clear before the next key is tried.
            Assert.False(c.Shown(Menus + menu + "/Panel"), $"{screen}: {menu} still shown after {key} went up");
        }
    }
}
