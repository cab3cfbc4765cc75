using System.Numerics;
using Patrulha.Engine;
using Plugins.CircularRadioButton;

namespace Patrulha.Game.Tests.RadialMenu;

/// <summary>The two menus as the game builds them, a local player, and a frame-by-frame clock.</summary>
internal sealed class MenuRig : IDisposable
{
    public readonly World World;
    public readonly Canvas Canvas;
    public readonly RadialMenuBuilder.Menus Menus;
    public readonly GameObject Player;
    public float FrameTime = 0.033f;
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly IDisposable _sink;

    public MenuRig(int width = 1280, int height = 720)
    {
        Debug.WriteToConsole = false;
        World = new World();
        World.App.ScreenWidth = width;
        World.App.ScreenHeight = height;
        // Built the way the game does: the menus with the scene, the display with the player's template.
        Canvas canvas = null!;
        RadialMenuBuilder.Menus menus = null!;
        World.Scenes.Register(0, "Radial", () =>
        {
            canvas = Ui.Canvas("HUD");
            menus = RadialMenuBuilder.BuildMenus(canvas);
        });
        World.Scenes.LoadNow(0);
        Canvas = canvas;
        Menus = menus;
        World.Templates.Register("Player", () =>
        {
            var root = new GameObject("Player");
            var ownerOnly = new GameObject("LocalOnly");
            ownerOnly.transform.SetParent(root.transform, false);
            RadialMenuBuilder.AddEmojiDisplay(root, ownerOnly);
            return root;
        });
        using (World.Enter()) Player = EngineObject.Instantiate(World.Templates.Get("Player")!);
        _sink = Debug.AddSink((level, text) => { lock (_log) _log.Add((level, text)); });
        Frame();
    }

    public void Dispose() => _sink.Dispose();

    public EmojiRadioButtonManager Emoji => Menus.Emoji;
    public VoiceRadioButtonManager Voice => Menus.Voice;

    public IReadOnlyList<string> Log { get { lock (_log) return _log.Select(e => e.Text).ToArray(); } }

    /// <summary>Errors raised in the menus' code (the log is shared with tests running beside these).</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_log) return _log.Where(e => e.Level == LogLevel.Error && e.Text.Contains("CircularRadioButton")).Select(e => e.Text).ToArray(); }
    }

    public void Frame(Action<InputState>? input = null)
    {
        World.Input.BeginFrame();
        input?.Invoke(World.Input);
        World.Step(FrameTime);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Press(KeyCode key) => Frame(i => i.SetKey(key, true));
    public void Release(KeyCode key) => Frame(i => i.SetKey(key, false));
    public void Wheel(float y) => Frame(i => i.ScrollDelta = new Vector2(0f, y));

    /// <summary>Opens the menu, points at a place given in canvas units from its centre, and releases there.</summary>
    public void Pick(CommandManagerKernel menu, Vector2 canvasOffset)
    {
        Press(menu.KeyCode);
        PointAt(menu, canvasOffset);
        Frame();
        Release(menu.KeyCode);
    }

    public void PickButton(CommandManagerKernel menu, int button) => Pick(menu, ButtonOffset(button));

    public void PointAt(CommandManagerKernel menu, Vector2 canvasOffset)
        => World.Input.MousePosition = ScreenCentre(menu.CenterButton) + canvasOffset * Canvas.scaleFactor;

    public void Resize(int width, int height)
    {
        World.App.ScreenWidth = width;
        World.App.ScreenHeight = height;
        Frame();
    }

    /// <summary>The centre of a button, in canvas units from the menu's centre.</summary>
    public static Vector2 ButtonOffset(int button) => Direction(90f - button * 45f) * RadialMenuBuilder.RingRadius;

    public static Vector2 Direction(float degrees)
        => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    public static Vector2 ScreenCentre(GameObject go) => ((RectTransform)go.transform).GetScreenRect().center;

    public static Color ColorOf(GameObject go) => go.GetComponent<Graphic>()!.color;
}
