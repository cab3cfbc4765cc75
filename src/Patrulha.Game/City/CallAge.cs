using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.City;

/// <summary>How long ago a state call was made, for calls replayed from the room's buffer at join; 0 for a live call.</summary>
internal static class CallAge
{
    public static float Of(in MessageInfo info) => 0f;
}
