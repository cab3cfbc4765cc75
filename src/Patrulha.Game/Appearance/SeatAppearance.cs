using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Appearance;

/// <summary>On a car seat's view: when the seat changes hands, its figure is dressed as the new occupant.</summary>
public sealed class SeatAppearance : MonoBehaviour, IOwnershipCallbacks
{
    public void OnOwnerChanged(NetworkView view, int previousOwnerActor)
    {
        foreach (var figure in GetComponentsInChildren<SkinSync>(true)) figure.Redress();
    }
}
