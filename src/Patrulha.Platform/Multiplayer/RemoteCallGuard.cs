using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// Checks, in a remote-callable method, who sent the call, on the sender the server stamped (it cannot be forged).
/// A call that fails the check is to be dropped: the guard returns false and logs one line per sender and method in a room,
/// never throws.
/// </summary>
public static class RemoteCallGuard
{
    /// <summary>The sender owned the view when the server relayed the call. For a replayed buffered call that is the owner
    /// of that moment, so state set by an earlier driver still reaches a player who joins later.</summary>
    public static bool FromOwner(in MessageInfo info, string method) =>
        info.SenderIsOwner || Refuse(info, method, $"its sender does not own {info.View} (owner: actor {info.View.OwnerActorNr})");

    /// <summary>The sender is the player with actor number <paramref name="actorNumber"/>.</summary>
    public static bool FromPlayer(in MessageInfo info, int actorNumber, string method) =>
        (actorNumber != 0 && info.SenderActorNumber == actorNumber) || Refuse(info, method, $"only actor {actorNumber} may send it");

    /// <summary>The sender is the player of that nickname (ignoring case: a room holds one player per name). False for a
    /// replayed call whose sender has left.</summary>
    public static bool FromNickName(in MessageInfo info, string nickName, string method) =>
        (info.Sender is { } p && !string.IsNullOrEmpty(nickName) && string.Equals(p.NickName, nickName, StringComparison.OrdinalIgnoreCase))
        || Refuse(info, method, $"only '{nickName}' may send it");

    static bool Refuse(in MessageInfo info, string method, string why)
    {
        var logged = info.View?.System?.GuardLogged;
        if (logged is null || (logged.Count < 4096 && logged.Add((info.SenderActorNumber, method ?? ""))))
            Debug.LogWarning($"remote call '{method}' from actor {info.SenderActorNumber} dropped: {why}");
        return false;
    }
}
