using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>Turns the garage's car mock-up about the world's vertical axis.</summary>
public sealed class RotateMockup : MonoBehaviour
{
    public const float DegreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.deltaTime, relativeToSelf: false);
}
