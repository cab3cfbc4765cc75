using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// The pictures and sounds of a fight: the hit overlay, the name tags' markers and a shot sound for each firearm (heard on
/// the shooter's own weapon and on the mirror's hand model). Painted and synthesised once per process, on first use.
/// </summary>
public static class CombatArt
{
    private static readonly Lazy<Sprite> Overlay = new(DrawDamageOverlay);
    private static readonly Lazy<Sprite[]> Markers = new(() => [DrawMarker(police: true), DrawMarker(police: false)]);
    private static readonly Lazy<PcmClip[]> Shots = new(() => WeaponTable.Weapons.Select(ShotSound).ToArray());
    private static readonly Lazy<AudioClip[]> ShotClipSet = new(() => Shots.Value.Select(GameSounds.Clips.Of).ToArray());

    /// <summary>White at the screen's edges, clear in the middle: the overlay's colour tints it.</summary>
    public static Sprite DamageOverlay => Overlay.Value;

    /// <summary>White marker icons by side: 0 police (a star), 1 thieves (a mask); the tag tints them.</summary>
    public static IReadOnlyList<Sprite> NameTagMarkers => Markers.Value;

    /// <summary>One shot sound per firearm, in weapon order.</summary>
    public static IReadOnlyList<PcmClip> ShotSounds => Shots.Value;
    public static IReadOnlyList<AudioClip> ShotClips => ShotClipSet.Value;

    public static IEnumerable<(string Path, Sprite Sprite)> Sprites()
    {
        yield return ("Sprites/Combat/Damage Overlay", DamageOverlay);
        yield return ("Sprites/Combat/Marker Police", NameTagMarkers[0]);
        yield return ("Sprites/Combat/Marker Thieves", NameTagMarkers[1]);
    }

    public static void Register(ResourceStore store)
    {
        foreach (var (path, sprite) in Sprites()) store.Register(path, sprite);
        for (int i = 0; i < ShotSounds.Count; i++) store.Register($"Sounds/Shots/{i} {ShotSounds[i].Name}", ShotClips[i]);
    }

    private static Sprite DrawDamageOverlay()
    {
        const int w = 256, h = 144;
        var c = new RasterCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance from the centre in an ellipse fitted to the screen: clear inside, thick at the rim.
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h / 2f) / (h / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
                a = a * a * (3 - 2 * a) * 0.85f;
                // A few streaks like splashes, fixed so the picture is the same on every run.
                float streak = 0.5f + 0.5f * MathF.Sin(MathF.Atan2(dy, dx) * 9f + r * 3f);
                a *= 0.8f + 0.2f * streak;
                if (a > 0f) c.Blend(x, y, new Color(1f, 1f, 1f, 1f), a);
            }
        return c.ToSprite("Damage Overlay");
    }

    private static Sprite DrawMarker(bool police)
    {
        var c = new RasterCanvas(64, 64);
        var white = new Color(1f, 1f, 1f, 1f);
        var ink = new Color(0f, 0f, 0f, 0.55f);
        Shape shape;
        if (police)
            shape = Shape.Star(32, 33, 28, 12);
        else
        {
            // A robber's eye mask: a wide band with two eye holes.
            var band = Shape.RoundedRect(4, 20, 56, 24, 11);
            shape = band - Shape.Ellipse(20, 31, 8, 6) - Shape.Ellipse(44, 31, 8, 6);
        }
        c.Shadow(shape, 1.5f, 1.5f, 2f);
        c.Fill(shape, white);
        c.Stroke(shape, 1.5f, ink);
        return c.ToSprite(police ? "Marker Police" : "Marker Thieves");
    }

    /// <summary>A crack whose length and weight follow the firearm's damage: a light pop for the pistol, a boom for the big gun.</summary>
    private static PcmClip ShotSound(WeaponSpec spec, int index)
    {
        float weight = Math.Clamp(spec.Damage / 150f, 0f, 1.5f);
        float length = 0.18f + 0.35f * MathF.Min(weight, 1f);
        var b = new SoundBuffer(length + 0.1f)
            .Noise(0, 0.03f, 0.95f, Envelope.Pluck(0.02f), seed: 700 + index, lowPassHz: 9000)
            .Noise(0.005f, length, 0.6f, Envelope.Pluck(length * 0.6f), seed: 720 + index, lowPassHz: 2600 - 1200 * MathF.Min(weight, 1f))
            .Tone(0, length * 0.7f, 140 - 50 * MathF.Min(weight, 1f), Wave.Sine, 0.5f + 0.3f * weight, Envelope.Pluck(length * 0.5f), endFreq: 45);
        return b.Normalize(0.85f).ToClip("Shot " + spec.Name);
    }
}
