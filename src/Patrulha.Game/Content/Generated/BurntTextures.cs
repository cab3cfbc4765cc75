/*
 * Paints two small soot textures from seeded random discs and grain, each on first access, then
 * hands every caller the same instance, so changing one's pixels shows everywhere it is used.
 */
using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>The soot a burnt car shows: a blotchy dark detail for the paint and a streaked overlay. Made once, shared.</summary>
public static class BurntTextures
{
    private const int Size = 64;
    private static readonly Lazy<Texture2D> DetailTexture = new(() => Paint("CarBurntDetail", 7, streaks: false));
    private static readonly Lazy<Texture2D> OverlayTexture = new(() => Paint("CarBurntOverlay", 11, streaks: true));

    public static Texture2D Detail => DetailTexture.Value;
    public static Texture2D Overlay => OverlayTexture.Value;

    private static Texture2D Paint(string name, int seed, bool streaks)
    {
        // The fixed seed makes the picture repeatable; adding or reordering draws from rng changes
        // everything painted after them.
        var rng = new Random(seed);
        var t = new Texture2D(Size, Size) { name = name };
        var blotch = new float[Size * Size];
        for (int i = 0; i < 40; i++)
        {
            int cx = rng.Next(Size), cy = rng.Next(Size), r = rng.Next(4, 14);
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                {
                    if (x * x + y * y > r * r) continue;
                    // Adding Size keeps the remainder non-negative, as r is at most 13, so discs
                    // wrap round the edges and the texture tiles.
                    int px = (cx + x + Size) % Size, py = (cy + y + Size) % Size;
                    blotch[py * Size + px] += 0.25f;
                }
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Each overlapping disc darkens by 0.125: bare pixels start at 0.55, two discs
                // give 0.30, before grain below 0.12.
                float v = Math.Clamp(0.55f - blotch[y * Size + x] * 0.5f + (float)rng.NextDouble() * 0.12f, 0.05f, 1f);
                // Applied after the clamp, so streaks can fall below 0.05, to 0.03.
                if (streaks && x % 9 < 2) v *= 0.6f;
                t.SetPixel(x, y, new Color(v, v * 0.92f, v * 0.85f, 1f));
            }
        t.Apply();
        return t;
    }
}
