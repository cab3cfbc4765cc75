namespace Patrulha.Net.Server;

/// <summary>
/// Where a buffered call is kept: its view and method, plus one argument's value when the sender named one (a seat index).
/// KeyArg is -1 when no argument is part of the key, so a keyed and an unkeyed call of one method never replace each other.
/// </summary>
readonly record struct BufferKey(int ViewId, string Method, int KeyArg, object? KeyValue);

sealed class BufferedCall
{
    public required BufferKey Key;
    public required int ObjectId;   // 0 for a scene view
    /// <summary>Whose share it counts against: the creator of the view's object, 0 for a scene view.</summary>
    public required int ChargedTo;
    /// <summary>The replay message as it goes to a joiner.</summary>
    public required byte[] Bytes;
}

/// <summary>
/// A room's buffered calls as state: the newest call per key, in the order of the newest. A call on an object's view counts
/// against the share of that object's creator (it goes when the object goes), a call on a scene view against the room's
/// scene share, and everything against the room. A call that replaces one of its key never grows the count.
/// </summary>
sealed class CallBuffer
{
    readonly LinkedList<BufferedCall> order = new();
    readonly Dictionary<BufferKey, LinkedListNode<BufferedCall>> byKey = new();
    readonly Dictionary<int, (int Count, long Bytes)> shares = new();

    public int Count => order.Count;
    public long Bytes { get; private set; }
    public IEnumerable<BufferedCall> InOrder => order;

    public (int Count, long Bytes) ShareOf(int chargedTo) => shares.GetValueOrDefault(chargedTo);

    /// <summary>Keeps <paramref name="call"/> in place of the one of its key, if the limits allow; else returns why not.
    /// A call that is not kept still removes the older one of its key, which no longer holds.</summary>
    public string? TryKeep(BufferedCall call, RoomServerOptions limits)
    {
        byKey.TryGetValue(call.Key, out var old);
        int addCount = old is null ? 1 : 0;
        long addBytes = call.Bytes.Length - (old?.Value.Bytes.Length ?? 0);
        var share = shares.GetValueOrDefault(call.ChargedTo);
        string? refusal = null;
        if (Count + addCount > limits.MaxBufferedCallsPerRoom) refusal = $"the room keeps at most {limits.MaxBufferedCallsPerRoom} buffered calls";
        else if (Bytes + addBytes > limits.MaxBufferedBytesPerRoom) refusal = $"the room keeps at most {limits.MaxBufferedBytesPerRoom} bytes of buffered calls";
        else if (call.ChargedTo == 0 && share.Count + addCount > limits.MaxBufferedCallsOnSceneViews) refusal = $"scene views keep at most {limits.MaxBufferedCallsOnSceneViews} buffered calls";
        else if (call.ChargedTo == 0 && share.Bytes + addBytes > limits.MaxBufferedBytesOnSceneViews) refusal = $"scene views keep at most {limits.MaxBufferedBytesOnSceneViews} bytes of buffered calls";
        else if (call.ChargedTo != 0 && share.Count + addCount > limits.MaxBufferedCallsPerPlayer) refusal = $"a player's objects keep at most {limits.MaxBufferedCallsPerPlayer} buffered calls";
        else if (call.ChargedTo != 0 && share.Bytes + addBytes > limits.MaxBufferedBytesPerPlayer) refusal = $"a player's objects keep at most {limits.MaxBufferedBytesPerPlayer} bytes of buffered calls";
        if (old is not null) Remove(old);
        if (refusal is not null) return refusal;
        byKey[call.Key] = order.AddLast(call);
        Charge(call, +1);
        return null;
    }

    /// <summary>Drops every call on the object's views (the object is gone).</summary>
    public void RemoveObject(int objectId) => RemoveWhere(b => b.ObjectId == objectId);

    /// <summary>Drops the view's calls of <paramref name="method"/>, or all of the view's when it is null. Returns how many.</summary>
    public int RemoveView(int viewId, string? method) => RemoveWhere(b => b.Key.ViewId == viewId && (method is null || b.Key.Method == method));

    int RemoveWhere(Func<BufferedCall, bool> match)
    {
        int n = 0;
        var node = order.First;
        while (node is not null)
        {
            var next = node.Next;
            if (match(node.Value)) { Remove(node); n++; }
            node = next;
        }
        return n;
    }

    void Remove(LinkedListNode<BufferedCall> node)
    {
        order.Remove(node);
        byKey.Remove(node.Value.Key);
        Charge(node.Value, -1);
    }

    void Charge(BufferedCall call, int sign)
    {
        Bytes += sign * call.Bytes.Length;
        var (count, bytes) = shares.GetValueOrDefault(call.ChargedTo);
        count += sign;
        bytes += sign * call.Bytes.Length;
        if (count == 0) shares.Remove(call.ChargedTo);
        else shares[call.ChargedTo] = (count, bytes);
    }
}
