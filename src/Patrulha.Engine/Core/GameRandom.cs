namespace Patrulha.Engine;

/// <summary>
/// The engine's source of chance for game code. Seeded from the machine's clock at start so two games draw
/// differently; a test calls <see cref="Seed"/> to make every draw repeatable.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] static Random? source;

    static Random Source => source ??= new Random(Environment.TickCount);

    /// <summary>Restarts the draws of this thread from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A fresh generator seeded from this source, for a component that keeps its own sequence.</summary>
    public static Random Fork() => new(Source.Next());
}
