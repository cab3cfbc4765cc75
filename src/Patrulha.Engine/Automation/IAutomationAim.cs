using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// The view a player turns (a gameplay camera): lets automation point it at a spot and tells who walks with it, so a
/// script can face an object and walk toward it as a player would with the mouse and keys.
/// </summary>
public interface IAutomationAim
{
    /// <summary>Turns the view so its centre passes through <paramref name="point"/>.</summary>
    void AimAt(Vector3 point);

    /// <summary>What moves when the movement keys are held (the character), if anything.</summary>
    Transform? Walker { get; }
}
