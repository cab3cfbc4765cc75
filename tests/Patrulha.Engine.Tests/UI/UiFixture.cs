using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

/// <summary>A world with a 1280x720 screen, stepped frame by frame with the input of each frame given by the test.</summary>
public sealed class UiWorld
{
    public World World { get; } = new();
    public List<string> Errors { get; } = new();
    public Canvas Canvas { get; }

    public UiWorld()
    {
        Debug.WriteToConsole = false;
        var world = World;
        Debug.AddSink((level, text) =>
        {
            if (level == LogLevel.Error && World.HasCurrent && ReferenceEquals(World.Current, world)) Errors.Add(text);
        });
        using (World.Enter()) Canvas = Ui.Canvas("Canvas");
        Frame();
    }

    public EventSystem Events => EventSystem.For(World);

    /// <summary>Builds UI under the world (so objects land in it) and runs a frame to wake and lay it out.</summary>
    public T Build<T>(Func<Canvas, T> build)
    {
        T result;
        using (World.Enter()) result = build(Canvas);
        Frame();
        return result;
    }

    public void Frame(Action<InputState>? input = null)
    {
        World.Input.BeginFrame();
        input?.Invoke(World.Input);
        World.Step(1f / 60f);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public static Vector2 CenterOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void MoveTo(Vector2 p) => Frame(i => i.MousePosition = p);
    public void Down(Vector2 p) => Frame(i => { i.MousePosition = p; i.SetKey(KeyCode.Mouse0, true); });
    public void Up(Vector2 p) => Frame(i => { i.MousePosition = p; i.SetKey(KeyCode.Mouse0, false); });

    public void ClickAt(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    public void Type(string text) => Frame(i => i.TypedText = text);
    public void Key(KeyCode key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }
}
