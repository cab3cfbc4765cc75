using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Game.Content;

/// <summary>Scene 0: the title screen, a screen canvas with the game's name and version on a background.</summary>
public static class FirstScene
{
    public const int Index = 0;
    public const string Name = "FirstScene";

    public static readonly Color BackgroundColor = new(0.05f, 0.09f, 0.2f);

    public static void Register(World world) => world.Scenes.Register(Index, Name, Build);

    /// <summary>Canvas: child 0 "Background" (Image), child 1 "Title" (Text), child 2 "Version" (Text).</summary>
    public static void Build()
    {
        var canvas = Ui.Canvas("Canvas");
        Ui.Panel(canvas, "Background", BackgroundColor);

        var title = Ui.Text(canvas, "Title", "Patrulha", 96).Place(Ui.Center, new Vector2(0f, 60f), new Vector2(900f, 140f));
        title.color = Color.white;
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;

        var version = Ui.Text(canvas, "Version", "V" + Application.version, 20, TextAnchor.LowerRight)
            .Place(Ui.BottomRight, new Vector2(-16f, 12f), new Vector2(300f, 30f));
        version.color = new Color(1f, 1f, 1f, 0.7f);
        version.raycastTarget = false;
    }
}
