namespace Patrulha.Platform.Vehicle;

/// <summary>The children of a body built by <see cref="CarBodies.Dress"/> that code reads by index.</summary>
public static class CarBodyLayout
{
    /// <summary>Under the body: the cabin; under that the dashboard; under that the steering wheel.</summary>
    public const int Cabin = 0, Dashboard = 0, Wheel = 0;

    /// <summary>The steering wheel's path below the body.</summary>
    public static ReadOnlySpan<int> SteeringWheel => [Cabin, Dashboard, Wheel];
}
