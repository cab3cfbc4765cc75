/*
 * Supplies fixed car measurements for the vehicle tests, so that they need no game data.
 * CarWorld.Car uses Police when no model is given, and the test street registers all four models.
 * The instances are shared by the tests that use them, so changing a number here can shift
 * positions and limits elsewhere.
 */
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

/// <summary>The car models these tests drive, one of each body the kit makes; a game gives its own.</summary>
internal static class TestCars
{
    /// <summary>
    /// The leading points come in pairs, negative x before positive x, and the pairs at +z, the way
    /// the car faces, before those at -z.
    /// </summary>
    public static readonly CarGeometry Police = new("police",
        new(-0.75f, 0.26f, 1.43f), new(0.75f, 0.26f, 1.43f), new(-0.75f, 0.26f, -1.39f), new(0.75f, 0.26f, -1.39f),
        new(-0.66f, 0.68f, 2.13f), new(0.64f, 0.68f, 2.13f), new(-0.7f, 0.87f, -2.12f), new(0.71f, 0.87f, -2.12f),
        new(-0.47f, 1.66f, -0.25f), new(0.47f, 1.66f, -0.25f),
        new(-0.38f, 1.09f, 0.22f), 0.33f, true);

    public static readonly CarGeometry Pickup = new("pickup",
        new(-0.73f, 0.3f, 1.74f), new(0.73f, 0.3f, 1.74f), new(-0.73f, 0.3f, -1.46f), new(0.73f, 0.3f, -1.46f),
        new(-0.66f, 0.78f, 2.53f), new(0.64f, 0.78f, 2.53f), new(-0.79f, 0.98f, -2.66f), new(0.81f, 0.98f, -2.66f),
        new(-0.47f, 1.78f, 0.18f), new(0.47f, 1.78f, 0.18f),
        new(-0.49f, 1.29f, 0.38f), 0.37f, true, 1.5f);

    /// <summary>
    /// The suv flag is passed by name because it skips the optional number that Pickup sets to 1.5.
    /// </summary>
    public static readonly CarGeometry Suv = new("suv",
        new(-0.69f, 0.34f, 1.49f), new(0.69f, 0.3f, 1.49f), new(-0.69f, 0.35f, -1.38f), new(0.69f, 0.35f, -1.38f),
        new(-0.66f, 0.76f, 2.2f), new(0.64f, 0.76f, 2.2f), new(-0.62f, 0.94f, -2.28f), new(0.61f, 0.94f, -2.28f),
        new(-0.47f, 1.72f, -0.05f), new(0.47f, 1.72f, -0.05f),
        new(-0.36f, 1.26f, 0.11f), 0.37f, true, suv: true);

    public static readonly CarGeometry Hatch = new("hatch",
        new(-0.72f, 0.27f, 1.3f), new(0.72f, 0.27f, 1.3f), new(-0.72f, 0.27f, -1.25f), new(0.72f, 0.27f, -1.25f),
        new(-0.6f, 0.66f, 1.95f), new(0.6f, 0.66f, 1.95f), new(-0.65f, 0.85f, -1.95f), new(0.65f, 0.85f, -1.95f),
        new(-0.45f, 1.5f, -0.2f), new(0.45f, 1.5f, -0.2f),
        new(-0.37f, 1.05f, 0.15f), 0.31f, false);

    /// <summary>
    /// Any key other than the first three gives Hatch, so a misspelt key does not fail but quietly
    /// yields that model.
    /// </summary>
    public static CarGeometry ByKey(string key) => key switch
    {
        "police" => Police,
        "pickup" => Pickup,
        "suv" => Suv,
        _ => Hatch,
    };
}
