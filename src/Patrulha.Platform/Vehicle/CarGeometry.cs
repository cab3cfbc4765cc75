using System.Numerics;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// The measures of a car model in the car's own axes (x right, y up, z forward), in metres: where its wheel
/// mounts, lights and roof sit, from which its body is sized. The game gives its models.
/// </summary>
public sealed record CarGeometry(
    string key,
    Vector3 frontLeft, Vector3 frontRight, Vector3 rearLeft, Vector3 rearRight,
    Vector3 headLightLeft, Vector3 headLightRight, Vector3 brakeLightLeft, Vector3 brakeLightRight,
    /// <summary>The light bar on the roof (police models), its left lamp; y is the roof's height.</summary>
    Vector3 roofLightLeft, Vector3 roofLightRight,
    Vector3 interiorCamera,
    float wheelRadius,
    bool hasLightBar,
    /// <summary>Length of the open load bed behind the cab (0 for a closed body).</summary>
    float bedLength = 0f,
    /// <summary>A sport-utility body: the cabin runs back to the tailgate.</summary>
    bool suv = false)
{
    public float halfWidth => MathF.Max(MathF.Abs(frontLeft.X), MathF.Abs(rearLeft.X)) + 0.17f;
    public float frontZ => MathF.Max(headLightLeft.Z, headLightRight.Z) + 0.08f;
    public float rearZ => MathF.Min(brakeLightLeft.Z, brakeLightRight.Z) - 0.06f;
    public float roofY => roofLightLeft.Y - (hasLightBar ? 0.1f : 0f);
}
