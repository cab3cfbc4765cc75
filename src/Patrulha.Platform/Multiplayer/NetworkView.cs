using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// Makes an object networked: it has an id every device agrees on, an owner, and takes remote calls by method name.
/// A template for <see cref="Network.Instantiate"/> has one on its root and may have more on nested objects (a car's seat
/// places); they are numbered depth first in child order, so every device gives each the same id. An object placed in the
/// scene instead sets <see cref="SceneViewId"/> (1 to 999), the same in every device's scene.
/// </summary>
public sealed class NetworkView : MonoBehaviour
{
    /// <summary>Scene data: the fixed id of a view placed in the scene (1 to 999); 0 on views of networked templates.</summary>
    public int SceneViewId;

    // Unset means the default of the kind of view; template data, cloned with the object.
    OwnershipPolicy? ownership;

    /// <summary>Who may own this view: <see cref="OwnershipPolicy.Fixed"/> (the default; the creator owns it) or
    /// <see cref="OwnershipPolicy.Takeover"/> (the default of scene views). Set by the template before the object is created;
    /// on other devices it is what the creator's device sent.</summary>
    public OwnershipPolicy Ownership
    {
        get => ownership ?? (netObject is null && SceneViewId > 0 ? OwnershipPolicy.Takeover : OwnershipPolicy.Fixed);
        set => ownership = value;
    }

    [NonCloned] internal int viewId;
    [NonCloned] internal int creatorActor;
    /// <summary>The local device created it and is waiting for the server to give it an id.</summary>
    [NonCloned] internal bool awaitingId;
    [NonCloned] internal NetworkSystem? system;
    /// <summary>The object this view belongs to (its root view's object), for instantiated views; null for scene views.</summary>
    [NonCloned] internal NetworkObject? netObject;

    /// <summary>The view's id; 0 while a just-created object waits for the server to allocate its ids.</summary>
    public int ViewID => viewId != 0 ? viewId : (netObject is null ? SceneViewId : 0);

    public bool IsSceneView => netObject is null && SceneViewId > 0;

    /// <summary>Whether this device owns the view. Nobody owns a scene view until a player takes it.</summary>
    public bool IsMine => System is { } s && s.IsLocalOwner(this);

    public int OwnerActorNr => System?.OwnerOf(this) ?? 0;
    public int CreatorActorNr => netObject is null ? 0 : creatorActor;

    /// <summary>The owning player, or null when nobody in the room owns it.</summary>
    public Player? Owner => System?.GetPlayer(OwnerActorNr);

    internal NetworkSystem? System => system ?? NetworkSystem.Find(World.Current);

    /// <summary>
    /// Runs <paramref name="methodName"/> (a method marked <see cref="RemoteCallableAttribute"/> on a component of this object)
    /// on the devices <paramref name="target"/> names. Arguments are int, string or bool. A buffered target keeps state, not
    /// history: the server keeps only the newest buffered call of this view and method for players who join later.
    /// </summary>
    public void RPC(string methodName, RpcTarget target, params object?[] args) => RPCKeyed(methodName, -1, target, args);

    /// <summary>As <see cref="RPC"/>; a buffered call is kept per view, method and the value of the argument at
    /// <paramref name="keyArgIndex"/>: one entry per seat index, say, each replaced by the next call with that index.</summary>
    public void RPCKeyed(string methodName, int keyArgIndex, RpcTarget target, params object?[] args)
    {
        var s = System;
        if (s is null) { Debug.LogWarning($"call '{methodName}' on '{name}' ignored: not connected"); return; }
        s.SendRpc(this, methodName, keyArgIndex, target, args ?? []);
    }

    /// <summary>Drops every buffered call of this view on the server (a repaired car): later joiners get none of them.
    /// Allowed to the view's owner and its object's creator.</summary>
    public void ClearBufferedCalls() => System?.ClearBuffered(this, null);

    /// <summary>Drops this view's buffered calls of <paramref name="methodName"/> on the server.</summary>
    public void ClearBufferedCalls(string methodName) => System?.ClearBuffered(this, methodName ?? "");

    /// <summary>Takes this view for the local player if its owner is still the one this device sees now. The server decides
    /// in arrival order: every device then sees the new owner, or, when another take came first or the view is
    /// <see cref="OwnershipPolicy.Fixed"/>, components implementing <see cref="IOwnershipCallbacks"/> hear of the refusal.</summary>
    public void RequestOwnership()
    {
        var s = System;
        if (s is null) { Debug.LogWarning($"ownership request on '{name}' ignored: not connected"); return; }
        s.RequestOwnership(this);
    }

    /// <summary>Gives this takeable view to <paramref name="player"/>. Done by the owner; when the new owner is the local player
    /// it takes the view; any other device leaves the view as it is.</summary>
    public void TransferOwnership(Player player) => TransferOwnership(player?.ActorNumber ?? 0);

    public void TransferOwnership(int actorNumber)
    {
        var s = System;
        if (s is null) { Debug.LogWarning($"ownership transfer on '{name}' ignored: not connected"); return; }
        s.TransferOwnership(this, actorNumber);
    }

    internal bool SendStream(ReadOnlySpan<byte> payload) => System is { } s && s.SendStream(this, payload);

    protected override void Awake()
    {
        if (netObject is null && SceneViewId != 0) NetworkSystem.Find(World.Current)?.RegisterSceneView(this);
    }

    protected override void OnDestroy()
    {
        (system ?? NetworkSystem.Find(World.Current))?.OnViewDestroyed(this);
    }

    public override string ToString() => $"view {ViewID} on '{name}'";
}
