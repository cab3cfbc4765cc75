/*
 * Keeps the fixed measurements of four cars as static values and resolves a police car's key to
 * its own. Each police model is built with the same CarPaints constant that PoliceModel matches
 * on, so a new police model needs both a field here and a case in that switch. The thieves' car is
 * keyed by a plain literal and has no case there, so looking up "common" gives null.
 */
using Patrulha.Game.Appearance;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Content;

/// <summary>The game's car models: the three police models of the garage and the thieves' car.</summary>
public static class CarModels
{
    /// <summary>
    /// Both sides are written out because the pairs are not all mirror images: -0.662 faces 0.64 in
    /// x, so negating one side would shift the other.
    /// </summary>
    public static readonly CarGeometry Duster = new(CarPaints.Duster,
        new(-0.75f, 0.264f, 1.432f), new(0.75f, 0.264f, 1.432f), new(-0.75f, 0.264f, -1.39f), new(0.75f, 0.264f, -1.39f),
        new(-0.662f, 0.68f, 2.129f), new(0.64f, 0.68f, 2.129f), new(-0.704f, 0.872f, -2.122f), new(0.711f, 0.872f, -2.122f),
        new(-0.469f, 1.662f, -0.246f), new(0.474f, 1.662f, -0.246f),
        new(-0.383f, 1.085f, 0.219f), 0.33f, true);

    /// <summary>
    /// The only model to pass the optional number after the flag; the others take the constructor's
    /// default.
    /// </summary>
    public static readonly CarGeometry Hillux = new(CarPaints.Hillux,
        new(-0.725f, 0.3f, 1.74f), new(0.725f, 0.3f, 1.74f), new(-0.725f, 0.3f, -1.46f), new(0.725f, 0.3f, -1.46f),
        new(-0.662f, 0.784f, 2.532f), new(0.64f, 0.784f, 2.532f), new(-0.792f, 0.978f, -2.658f), new(0.8089f, 0.9775f, -2.658f),
        new(-0.469f, 1.784f, 0.177f), new(0.474f, 1.784f, 0.177f),
        new(-0.489f, 1.287f, 0.384f), 0.37f, true, 1.5f);

    /// <summary>
    /// Naming suv skips the optional number that Hillux sets, leaving it at its default.
    /// </summary>
    public static readonly CarGeometry Trailblazer = new(CarPaints.Trailblazer,
        new(-0.694f, 0.34f, 1.49f), new(0.694f, 0.3f, 1.49f), new(-0.694f, 0.346f, -1.38f), new(0.694f, 0.346f, -1.38f),
        new(-0.662f, 0.759f, 2.198f), new(0.64f, 0.759f, 2.1978f), new(-0.623f, 0.941f, -2.28f), new(0.609f, 0.941f, -2.28f),
        new(-0.469f, 1.721f, -0.049f), new(0.474f, 1.721f, -0.049f),
        new(-0.361f, 1.262f, 0.114f), 0.37f, true, suv: true);

    /// <summary>The thieves' everyday hatchback.</summary>
    public static readonly CarGeometry Common = new("common",
        new(-0.72f, 0.27f, 1.3f), new(0.72f, 0.27f, 1.3f), new(-0.72f, 0.27f, -1.25f), new(0.72f, 0.27f, -1.25f),
        new(-0.6f, 0.66f, 1.95f), new(0.6f, 0.66f, 1.95f), new(-0.65f, 0.85f, -1.95f), new(0.65f, 0.85f, -1.95f),
        new(-0.45f, 1.5f, -0.2f), new(0.45f, 1.5f, -0.2f),
        new(-0.37f, 1.05f, 0.15f), 0.31f, false);

    /// <summary>The police models by their key; null for any other key (keys are case-sensitive).</summary>
    public static CarGeometry? PoliceModel(string key) => key switch
    {
        CarPaints.Duster => Duster,
        CarPaints.Hillux => Hillux,
        CarPaints.Trailblazer => Trailblazer,
        _ => null,
    };
}
