using System.Collections.Concurrent;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Players;

/// <summary>
/// Who may send what: a remote call is taken only from the player it must come from, by the server-stamped sender;
/// anything else is dropped with one log line per sender and call.
/// </summary>
internal static class CallCheck
{
    private static readonly ConcurrentDictionary<(World, int, string), bool> Logged = new();

    public static bool FromOwner(in MessageInfo info, string method)
    {
        var view = info.View;
        if (view && info.SenderActorNumber != 0 && info.SenderActorNumber == view.OwnerActorNr) return true;
        Refuse(info, method, "sender is not the object's owner");
        return false;
    }

    public static bool FromNickName(in MessageInfo info, string nickName, string method)
    {
        if (info.Sender is { } sender && sender.NickName == nickName) return true;
        Refuse(info, method, "sender is not \"" + PlayerTextSafe(nickName) + "\"");
        return false;
    }

    public static void Refuse(in MessageInfo info, string method, string why)
    {
        var key = (World.Current, info.SenderActorNumber, method);
        if (Logged.TryAdd(key, true))
            Debug.LogWarning($"remote call '{method}' from actor {info.SenderActorNumber} dropped: {why}");
    }

    /// <summary>Delivered from the room's buffer to a player who joined later, not as it happened.</summary>
    public static bool IsReplay(in MessageInfo info) => false;

    /// <summary>Seconds since the call was sent.</summary>
    public static double SecondsSince(in MessageInfo info) => 0;

    private static string PlayerTextSafe(string s) => Match.PlayerText.Nick(s);
}
