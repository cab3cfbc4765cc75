using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>Where the wardrobe and garage buttons name their item to the unlock dispatcher.</summary>
internal static class UnlockRequests
{
    public static void Request(string rewardKey) => Debug.Log("Desbloqueio pedido: " + rewardKey);

    public static void Decline(string rewardKey) => Debug.Log("Desbloqueio recusado: " + rewardKey);
}
