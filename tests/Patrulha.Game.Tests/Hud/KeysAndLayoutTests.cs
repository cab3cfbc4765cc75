/*
 * Runs a spawned player's desktop interface through simulated keys and mouse and checks which
 * panels open, where they lie on the screen and what reaches the weapon. Spawned brings the match
 * to a settled state, Press plays one key stroke over two frames, and LocalCanvas finds the
 * character's own HUD, which lives under the player object rather than under the shared HUD. Time
 * passes only through RunFrames and RunSeconds, so an effect of input must be given its frames
 * before it is checked.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Hud;

/// <summary>The play interface on the desktop: every button shows its key and the key presses it; the panels that can
/// be shown together never cover each other or the minimap; play starts unarmed and says how to draw a weapon.</summary>
public class KeysAndLayoutTests
{
    private const string Bar = Play.Hud + "EmJogo/Botoes/";

    /// <summary>
    /// After the spawn, 2.5 simulated seconds pass before the test begins. The caller disposes the
    /// worlds.
    /// </summary>
    private static GameWorlds Spawned()
    {
        var g = Play.Worlds();
        g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
        g.RunSeconds(2.5f);
        return g;
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the game sees a separate press
    /// and release. Without the frame between them both changes would fall into the same update.
    /// </summary>
    private static void Press(GameWorlds g, Client c, KeyCode key)
    {
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, true)));
        g.RunFrames(1);
        c.On(() => c.World.Post(() => c.World.Input.SetKey(key, false)));
        g.RunFrames(1);
    }

    /// <summary>
    /// The path begins with the player object's name, which is known only once the player has
    /// spawned, so it is read from the world. It ends with a slash so that a child name can be
    /// added.
    /// </summary>
    private static string LocalCanvas(Client c) => c.On(() => c.GC.myPlayer!.name) + "/Character/LocalPlayer/PlayerUI/";

    public static TheoryData<string, KeyCode, string, string> Buttons => new()
    {
        // button, its key, the key's tag, what the key opens (a path shown afterwards)
        { "Armas", KeyCode.I, "I", Play.Hud + "Inventario" },
        { "Menu", KeyCode.P, "P", Play.Hud + "SairJogo" },
        { "Placar", KeyCode.Tab, "TAB", Play.Hud + "EmJogo/Placar" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_in_play_button_shows_its_key_and_the_key_presses_it(string button, KeyCode key, string tag, string opens)
    {
        using var g = Spawned();
        var c = g[0];
        Assert.Equal(tag, c.Text(Bar + button + "/" + KeyHint.ChildName + "/Texto"));
        // Shows that the panel was closed before, so that the key alone accounts for its opening.
        Assert.False(c.Shown(opens));
        Press(g, c, key);
        Assert.True(c.Shown(opens), $"{key} did not press {button}");
    }

    [Fact]
    public void Every_touch_button_shows_its_desktop_key_and_the_microphone_key_toggles_the_microphone()
    {
        using var g = Spawned();
        var c = g[0];
        string canvas = LocalCanvas(c);
        foreach (var (button, tag) in new[] { ("TouchButtons/Fire", "CLIQUE ESQ."), ("TouchButtons/Aim", "CLIQUE DIR."), ("TouchButtons/Jump", "ESPAÇO"),
                     ("TouchButtons/Reload", "R"), ("HolsterButton", "H") })
            Assert.Equal(tag, c.Text(canvas + button + "/" + KeyHint.ChildName + "/Texto"));
        Assert.Equal("M", c.Text(Bar + "Microfone/" + KeyHint.ChildName + "/Texto"));
        Assert.Equal("L", c.Text(Bar + "Ranking/" + KeyHint.ChildName + "/Texto"));
        // A microphone that works, so the open trigger stays open (with none the voice chat closes it again and says so).
        c.On(() => c.GC.voiceChat!.openCapture = () => (new Patrulha.Game.Tests.Hud.SilentMicrophone(), ""));
        // The state is read beforehand and compared for change, so the test holds whichever way
        // the microphone starts.
        bool muted = c.On(() => c.GC.voiceChatController!.isMuted);
        Press(g, c, KeyCode.M);
        Assert.NotEqual(muted, c.On(() => c.GC.voiceChatController!.isMuted));
    }

    [Fact]
    public void With_the_mouse_free_a_quick_click_on_a_button_presses_it_and_never_fires_and_a_click_on_the_city_takes_the_mouse()
    {
        using var g = Spawned();
        var c = g[0];
        // Play starts unarmed, so a weapon is drawn first; otherwise there would be no ammunition
        // count to show a stray shot.
        Press(g, c, KeyCode.Alpha1);
        g.RunSeconds(1f);
        var shooter = c.On(() => c.GC.myPlayer!.GetComponentInChildren<ShooterManager>(true)!);
        Assert.NotNull(c.On(() => shooter.currentWeapon));
        Press(g, c, KeyCode.Escape);
        Assert.False(c.On(() => MoveCamera.Instance!.IsCaptured));
        int ammo = c.On(() => shooter.currentWeapon!.ammo);

        // Down and up within one frame, on the scoreboard button.
        void ClickAt(System.Numerics.Vector2 at)
        {
            // Position, press and release are set in one post, so by the next frame the button is
            // already up again. A click noticed only by whether the button is held would be lost;
            // it has to be caught from the press itself. Two frames then let it take effect.
            c.On(() => c.World.Post(() =>
            {
                var input = c.World.Input;
                input.MousePosition = at;
                input.SetKey(KeyCode.Mouse0, true);
                input.SetKey(KeyCode.Mouse0, false);
            }));
            g.RunFrames(2);
        }
        var button = c.On(() => ((RectTransform)c.Find(Bar + "Placar")!.transform).GetScreenRect().center);
        ClickAt(button);
        Assert.True(c.Shown(Play.Hud + "EmJogo/Placar"), "the click did not press the button");
        // Half a second leaves time for a shot to be fired, so an unchanged count means the click
        // did not reach the weapon.
        g.RunSeconds(0.5f);
        Assert.Equal(ammo, c.On(() => shooter.currentWeapon!.ammo));
        Assert.False(c.On(() => MoveCamera.Instance!.IsCaptured));

        ClickAt(new System.Numerics.Vector2(640f, 420f)); // the street in the middle of the screen
        Assert.True(c.On(() => MoveCamera.Instance!.IsCaptured));
        g.RunSeconds(0.5f);
        Assert.Equal(ammo, c.On(() => shooter.currentWeapon!.ammo)); // taking the mouse is not a shot
    }

    [Fact]
    public void Opening_and_closing_the_inventory_exit_and_ranking_panels_never_moves_the_view_under_the_ground()
    {
        using var g = Spawned();
        var c = g[0];
        var cam = c.On(() => c.GC.myPlayer!.GetComponentInChildren<ThirdPersonCamera>(true)!);
        // Lets two frames pass and then checks the camera's world position and scale. A NaN or
        // infinite position fails, as does a height of 0.5 or less. The scale includes every
        // parent, so hiding the controls by shrinking an object above the camera would show up
        // here as a scale near zero.
        void ViewIsSound(string when)
        {
            g.RunFrames(2);
            var (pos, scale) = c.On(() => (cam.transform.position, cam.transform.lossyScale));
            Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z) && pos.Y > 0.5f, $"{when}: the camera is at {pos}");
            Assert.True(MathF.Abs(scale.X - 1f) < 1e-3f && MathF.Abs(scale.Y - 1f) < 1e-3f, $"{when}: the camera is scaled {scale}");
        }
        c.Click(Bar + "Armas");
        Assert.True(c.Shown(Play.Hud + "Inventario"));
        ViewIsSound("inventory open");
        c.Click(Bar + "Armas");
        ViewIsSound("inventory closed");
        Press(g, c, KeyCode.P);
        ViewIsSound("exit panel open");
        // P closes the exit panel again before L opens the ranking, since the ranking does not
        // open over it.
        Press(g, c, KeyCode.P);
        Press(g, c, KeyCode.L);
        ViewIsSound("ranking open");
        // The first P opens the exit panel, which closes the ranking; the second closes the exit
        // panel, leaving neither open.
        Press(g, c, KeyCode.P);
        Press(g, c, KeyCode.P);
        ViewIsSound("exit panel and ranking closed");
    }

    [Fact]
    public void Play_starts_with_no_weapon_in_hand_and_the_hint_says_which_keys_draw_one()
    {
        using var g = Spawned();
        var c = g[0];
        Assert.Null(c.On(() => c.GC.myPlayer!.GetComponentInChildren<ShooterManager>(true)!.currentWeapon));
        Assert.Equal(CharacterHud.NoWeaponHint, c.Text(LocalCanvas(c) + "Hint"));
        Press(g, c, KeyCode.Alpha1);
        g.RunSeconds(1f);
        // Drawing a weapon empties the hint, so it is shown only while it is of use.
        Assert.Equal("", c.Text(LocalCanvas(c) + "Hint"));
    }

    [Fact]
    public void Panels_shown_together_never_overlap_and_the_screen_panels_close_the_others()
    {
        using var g = Spawned();
        var c = g[0];
        var ranking = c.On(() => Patrulha.Game.Backend.BackendManager.Instance!.rankingGamePlay!);
        // Both panels are switched on directly, so that all those that may share the screen are up
        // at once; the frame after it lets them be laid out.
        c.On(() => { c.GC.RankingPanel!.SetActive(true); ranking.SetActive(true); });
        g.RunFrames(1);
        string canvas = LocalCanvas(c);
        string[] together =
        [
            Play.Hud + "EmJogo/MiniMap", Play.Hud + "EmJogo/Saldo", Play.Hud + "EmJogo/Placar", Play.Hud + "EmJogo/Botoes",
            "RankingJogo/RankingGamePlay", canvas + "TouchButtons", canvas + "HolsterButton", canvas + "Health", canvas + "Weapon",
        ];
        var rects = together.Select(p => (p, r: c.On(() => ((RectTransform)c.Find(p)!.transform).GetScreenRect()))).ToList();
        // A hidden panel would make the overlap check below meaningless, so each must first prove
        // to be shown.
        foreach (var (p, r) in rects) Assert.True(c.Shown(p), p + " is not shown");
        // Starting j after i compares each pair once and no panel with itself: nine panels give 36
        // pairs.
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
        {
            var (a, b) = (rects[i].r, rects[j].r);
            // Two rectangles overlap only if they do so on both axes, and by more than half a
            // unit, so touching edges and rounding pass. With a ending at 100, b starting at 99.7
            // is accepted (99.7 is not below 99.5), while b starting at 99 counts as overlapping.
            bool overlap = a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
            Assert.False(overlap, $"{rects[i].p} {a} overlaps {rects[j].p} {b}");
        }

        // The exit panel takes the screen: the scoreboard and the ranking close, and the ranking does not open over it.
        Press(g, c, KeyCode.P);
        Assert.True(c.Shown(Play.Hud + "SairJogo"));
        Assert.False(c.Shown(Play.Hud + "EmJogo/Placar"));
        Assert.False(c.On(() => ranking.activeSelf));
        // Both ways of opening the ranking are tried while the exit panel is up, and both must be
        // refused.
        c.On(() => c.GC.ShowRankingPanel());
        c.On(() => c.GC.ToggleRankingPanel());
        g.RunFrames(2);
        Assert.False(c.On(() => ranking.activeSelf));
        Assert.False(c.Shown(Play.Hud + "EmJogo/Placar"));
        // The inventory takes the exit panel's place rather than opening over it.
        c.On(() => c.GC.ShowInventory());
        Assert.True(c.Shown(Play.Hud + "Inventario"));
        Assert.False(c.Shown(Play.Hud + "SairJogo"));
    }
}

/// <summary>A microphone that hears nothing, but is there.</summary>
internal sealed class SilentMicrophone : Patrulha.Platform.Voice.IVoiceCapture
{
    /// <summary>
    /// Fills the whole buffer with silence and reports it full, so the caller sees a working device
    /// and not one that has run dry.
    /// </summary>
    public int Read(Span<short> into) { into.Clear(); return into.Length; }
    public void Dispose() { }
}
