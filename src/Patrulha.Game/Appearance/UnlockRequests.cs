using Patrulha.Engine;
using Patrulha.Game.Unlocks;

namespace Patrulha.Game.Appearance;

/// <summary>Where the garage buttons name their item to the unlock dispatcher.</summary>
internal static class UnlockRequests
{
    public static void Request(string rewardKey)
    {
        if (AdsController.Instance is { } ads) ads.AssistirVideo(rewardKey);
        else Debug.LogWarning("Sem o despachante de desbloqueios para " + rewardKey);
    }

    public static void Decline(string rewardKey) => AdsController.Instance?.CancelVideo(rewardKey);
}
