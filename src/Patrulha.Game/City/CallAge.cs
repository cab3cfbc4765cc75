using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.City;

/// <summary>How long ago a state call was made, for calls replayed from the room's buffer at join; 0 for a live call.</summary>
internal static class CallAge
{
    public static float Of(in MessageInfo info) => info.IsReplay ? (float)Math.Max(0.0, Network.Time - info.Timestamp) : 0f;
}
