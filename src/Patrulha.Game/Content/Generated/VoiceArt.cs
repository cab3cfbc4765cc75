using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>The mark beside a name while its player is heard: a loudspeaker with two sound waves, white to be tinted.</summary>
public static class VoiceArt
{
    private static readonly Lazy<Sprite> Speaker = new(DrawSpeaker);

    public static Sprite SpeakingMark => Speaker.Value;

    public static void Register(ResourceStore store) => store.Register("Sprites/Voice/Speaking", SpeakingMark);

    private static Sprite DrawSpeaker()
    {
        const int n = 64;
        var c = new RasterCanvas(n, n);
        var white = new Color(1, 1, 1, 1);
        c.Fill(Shape.Rect(8, 24, 12, 16), white);
        c.Fill(Shape.Polygon(new Vector2(18, 24), new Vector2(32, 12), new Vector2(32, 52), new Vector2(18, 40)), white);
        c.Fill(Shape.Arc(32, 32, 10, 4, -50, 50), white);
        c.Fill(Shape.Arc(32, 32, 20, 4, -50, 50), white);
        return c.ToSprite("Speaking");
    }
}
