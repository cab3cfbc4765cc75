using Patrulha.Engine;

namespace Patrulha.Game.City;

/// <summary>Marks a passenger's seat camera; it carries no behaviour of its own.</summary>
public sealed class CameraPassanger : MonoBehaviour
{
}
