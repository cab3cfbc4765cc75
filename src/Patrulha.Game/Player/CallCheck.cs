using System.Collections.Concurrent;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Players;

/// <summary>What a call from the right sender may still get wrong (an amount, a name): dropped with one log line per
/// sender and call, as the sender checks do.</summary>
internal static class CallCheck
{
    private static readonly ConcurrentDictionary<(World, int, string), bool> Logged = new();

    public static void Refuse(in MessageInfo info, string method, string why)
    {
        var key = (World.Current, info.SenderActorNumber, method);
        if (Logged.Count < 4096 && Logged.TryAdd(key, true))
            Debug.LogWarning($"remote call '{method}' from actor {info.SenderActorNumber} dropped: {why}");
    }
}
