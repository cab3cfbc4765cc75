using System.Buffers.Binary;
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// Streams the owner's pose, the local poses of a few child transforms (wheels) and a few named values ("speed",
/// "grounded"...) at a fixed rate, unreliable and sequenced; every other device shows them a little in the past,
/// interpolating between the two received poses around that moment. Sits beside a <see cref="NetworkView"/>, one per view;
/// whoever owns that view streams. When the owner changes, the new owner goes on from the newest pose it received, so no
/// device sees the object go back to where it was a moment ago.
/// </summary>
public sealed class TransformSync : MonoBehaviour, IOwnershipCallbacks
{
    /// <summary>Poses sent per second by the owner.</summary>
    public float SendRate = 15f;
    /// <summary>How far in the past the other devices show the object, in seconds; covers a lost or late packet.</summary>
    public float InterpolationDelay = 0.1f;
    /// <summary>A jump larger than this (metres) is taken at once rather than interpolated (a respawn).</summary>
    public float TeleportDistance = 20f;
    /// <summary>Child transforms whose local position and rotation follow the owner's too (wheels).</summary>
    public List<Transform> Children = new();
    /// <summary>Names of the streamed values, the same on every device (template data). Values are floats; bools are 0 or 1.</summary>
    public List<string> StateKeys = new();

    const byte FormatVersion = 1;
    const int MaxSnapshots = 16;
    /// <summary>Without movement the owner still sends this often, so a player who joins later gets the pose.</summary>
    const float IdleResendSeconds = 1f;
    /// <summary>How far ahead a new owner carries the last owner's motion at most, in seconds.</summary>
    const double MaxTakeoverLead = 0.25;

    [NonCloned] float[] values = [];
    [NonCloned] NetworkView? view;
    [NonCloned] float sendClock;
    [NonCloned] float idleClock;
    [NonCloned] ushort sendSequence;
    [NonCloned] ushort lastReceivedSequence;
    [NonCloned] int lastSender;
    [NonCloned] bool receivedAny;
    [NonCloned] bool wasMine;
    [NonCloned] byte[]? lastSent;
    [NonCloned] readonly List<Snapshot> snapshots = new();
    [NonCloned] readonly byte[] buffer = new byte[512];

    sealed class Snapshot
    {
        public double Time;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3[] ChildPositions = [];
        public Quaternion[] ChildRotations = [];
        public float[] Values = [];
    }

    /// <summary>The view on this object; its owner streams.</summary>
    public NetworkView? View => view ? view : (view = GetComponent<NetworkView>());

    public void SetFloat(string key, float value)
    {
        int i = IndexOf(key);
        if (i < 0) { Debug.LogWarning($"'{name}': streamed value '{key}' is not among the state keys"); return; }
        values[i] = value;
    }

    public void SetBool(string key, bool value) => SetFloat(key, value ? 1f : 0f);

    /// <summary>The value: set here on the owner, the interpolated received one elsewhere; 0 if unknown.</summary>
    public float GetFloat(string key)
    {
        int i = IndexOf(key);
        return i < 0 ? 0f : values[i];
    }

    public bool GetBool(string key) => GetFloat(key) >= 0.5f;

    int IndexOf(string key)
    {
        if (values.Length != StateKeys.Count) Array.Resize(ref values, StateKeys.Count);
        return StateKeys.IndexOf(key);
    }

    protected override void Awake()
    {
        if (values.Length != StateKeys.Count) values = new float[StateKeys.Count];
    }

    protected override void LateUpdate()
    {
        var v = View;
        if (v is null) return;
        bool mine = v.IsMine;
        if (mine != wasMine) SwitchOwner(mine);
        if (mine) StepOwner(v);
        else Apply();
    }

    void IOwnershipCallbacks.OnOwnerChanged(NetworkView view, int previousOwnerActor)
    {
        if (ReferenceEquals(view, View) && view.IsMine != wasMine) SwitchOwner(view.IsMine);
    }

    void SwitchOwner(bool mine)
    {
        if (mine)
        {
            // Go on from the newest pose the last owner sent, carried on by its motion since, not from the one shown a
            // little in the past: the others would see the object go back by the interpolation delay.
            if (snapshots.Count > 0) Show(Ahead(Time.timeAsDouble));
            sendClock = SendRate > 0f ? 1f / SendRate : 0f; // tell the others at once
        }
        else if (wasMine)
        {
            // Given up: hold where it stands until the new owner's poses come.
            snapshots.Clear();
            snapshots.Add(Capture(Time.timeAsDouble));
        }
        if (mine) snapshots.Clear();
        receivedAny = false;
        lastSent = null;
        wasMine = mine;
    }

    /// <summary>The newest received pose, moved on by the velocity of the last two, as far as <paramref name="now"/>.</summary>
    Snapshot Ahead(double now)
    {
        var last = snapshots[^1];
        if (snapshots.Count < 2) return last;
        var before = snapshots[^2];
        double span = last.Time - before.Time;
        if (span <= 1e-6) return last;
        // Relayed through the server, it left the last owner about one round trip before it came (its way up, ours down).
        double lead = Math.Clamp(now - last.Time + (View?.System?.RoundTrip ?? 0), 0, MaxTakeoverLead);
        var velocity = (last.Position - before.Position) / (float)span;
        return new Snapshot
        {
            Time = now, Position = last.Position + velocity * (float)lead, Rotation = last.Rotation,
            ChildPositions = last.ChildPositions, ChildRotations = last.ChildRotations, Values = last.Values,
        };
    }

    Snapshot Capture(double now)
    {
        int children = Children.Count;
        var s = new Snapshot { Time = now, Position = transform.position, Rotation = transform.rotation,
            ChildPositions = new Vector3[children], ChildRotations = new Quaternion[children], Values = (float[])values.Clone() };
        for (int i = 0; i < children; i++)
        {
            var c = Children[i];
            s.ChildPositions[i] = c ? c.localPosition : Vector3.Zero;
            s.ChildRotations[i] = c ? c.localRotation : Quaternion.Identity;
        }
        return s;
    }

    void StepOwner(NetworkView v)
    {
        if (v.ViewID == 0 || SendRate <= 0f) return;
        sendClock += Time.deltaTime;
        idleClock += Time.deltaTime;
        float interval = 1f / SendRate;
        if (sendClock < interval) return;
        sendClock -= interval;
        if (sendClock > interval) sendClock = 0f;
        int length = Encode(buffer);
        if (length < 0) return;
        var payload = buffer.AsSpan(0, length);
        // Skip sends that say nothing new (the sequence number aside), but keep a slow beat for players who join later.
        if (lastSent is not null && idleClock < IdleResendSeconds && payload[3..].SequenceEqual(lastSent.AsSpan(3))) return;
        if (v.SendStream(payload))
        {
            lastSent = payload.ToArray();
            idleClock = 0f;
            sendSequence++;
        }
    }

    // Layout: version, sequence (2), child count, value count, position (12), rotation (4), per child position (12) and
    // rotation (4), values (4 each). Rotations use the smallest-three packing.
    int Encode(Span<byte> b)
    {
        int children = Math.Min(Children.Count, 16);
        int count = Math.Min(values.Length, 32);
        int length = 5 + 16 + children * 16 + count * 4;
        if (length > b.Length) return -1;
        b[0] = FormatVersion;
        BinaryPrimitives.WriteUInt16LittleEndian(b[1..], sendSequence);
        b[3] = (byte)children;
        b[4] = (byte)count;
        int o = 5;
        WritePose(b, ref o, transform.position, transform.rotation);
        for (int i = 0; i < children; i++)
        {
            var c = Children[i];
            if (c) WritePose(b, ref o, c.localPosition, c.localRotation);
            else WritePose(b, ref o, Vector3.Zero, Quaternion.Identity);
        }
        for (int i = 0; i < count; i++) { BinaryPrimitives.WriteSingleLittleEndian(b[o..], values[i]); o += 4; }
        return o;
    }

    static void WritePose(Span<byte> b, ref int o, Vector3 p, Quaternion q)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b[o..], p.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[(o + 4)..], p.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[(o + 8)..], p.Z);
        BinaryPrimitives.WriteUInt32LittleEndian(b[(o + 12)..], PackRotation(q));
        o += 16;
    }

    /// <summary>Takes a received pose; called by the service for streams on this object's view.</summary>
    internal void Receive(ReadOnlySpan<byte> b, int sender, double now)
    {
        if (b.Length < 5 || b[0] != FormatVersion) { Debug.LogWarning($"'{name}': pose of an unknown format ignored"); return; }
        ushort sequence = BinaryPrimitives.ReadUInt16LittleEndian(b[1..]);
        int children = b[3], count = b[4];
        if (b.Length != 5 + 16 + children * 16 + count * 4) { Debug.LogWarning($"'{name}': malformed pose ignored"); return; }
        // Sequence numbers wrap; anything not newer than the last one is stale. A new owner counts from its own start.
        if (receivedAny && sender == lastSender && (short)(sequence - lastReceivedSequence) <= 0) return;
        var s = new Snapshot { Time = now, ChildPositions = new Vector3[children], ChildRotations = new Quaternion[children], Values = new float[count] };
        int o = 5;
        if (!ReadPose(b, ref o, out s.Position, out s.Rotation)) { Debug.LogWarning($"'{name}': pose with non-finite values ignored"); return; }
        for (int i = 0; i < children; i++)
            if (!ReadPose(b, ref o, out s.ChildPositions[i], out s.ChildRotations[i])) { Debug.LogWarning($"'{name}': pose with non-finite values ignored"); return; }
        for (int i = 0; i < count; i++) { s.Values[i] = BinaryPrimitives.ReadSingleLittleEndian(b[o..]); o += 4; }
        lastReceivedSequence = sequence;
        lastSender = sender;
        receivedAny = true;
        if (snapshots.Count > 0 && Vector3.Distance(snapshots[^1].Position, s.Position) > TeleportDistance) snapshots.Clear();
        snapshots.Add(s);
        if (snapshots.Count > MaxSnapshots) snapshots.RemoveAt(0);
    }

    static bool ReadPose(ReadOnlySpan<byte> b, ref int o, out Vector3 p, out Quaternion q)
    {
        p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(b[o..]), BinaryPrimitives.ReadSingleLittleEndian(b[(o + 4)..]),
            BinaryPrimitives.ReadSingleLittleEndian(b[(o + 8)..]));
        q = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(b[(o + 12)..]));
        o += 16;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    }

    void Apply()
    {
        if (snapshots.Count == 0) return;
        double renderTime = Time.timeAsDouble - InterpolationDelay;
        // Drop poses older than the pair around the moment shown.
        while (snapshots.Count > 2 && snapshots[1].Time <= renderTime) snapshots.RemoveAt(0);
        Snapshot a = snapshots[0], b = snapshots.Count > 1 ? snapshots[1] : a;
        float t = 1f;
        if (!ReferenceEquals(a, b))
        {
            double span = b.Time - a.Time;
            t = span <= 1e-6 ? 1f : (float)Math.Clamp((renderTime - a.Time) / span, 0, 1);
        }
        else if (renderTime < a.Time) return; // the only pose is still in the future: hold the current one
        Blend(a, b, t);
    }

    void Show(Snapshot s) => Blend(s, s, 1f);

    void Blend(Snapshot a, Snapshot b, float t)
    {
        transform.position = Vector3.Lerp(a.Position, b.Position, t);
        transform.rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        int children = Math.Min(Children.Count, Math.Min(a.ChildPositions.Length, b.ChildPositions.Length));
        for (int i = 0; i < children; i++)
        {
            var c = Children[i];
            if (!c) continue;
            c.localPosition = Vector3.Lerp(a.ChildPositions[i], b.ChildPositions[i], t);
            c.localRotation = Quaternion.Slerp(a.ChildRotations[i], b.ChildRotations[i], t);
        }
        if (values.Length != StateKeys.Count) Array.Resize(ref values, StateKeys.Count);
        int count = Math.Min(values.Length, Math.Min(a.Values.Length, b.Values.Length));
        for (int i = 0; i < count; i++) values[i] = a.Values[i] + (b.Values[i] - a.Values[i]) * t;
    }

    // Smallest three: the largest component is dropped (its sign made positive) and rebuilt; the other three take
    // 10 bits each in [-1/sqrt2, 1/sqrt2], which is within a fraction of a degree.
    const float Range = 0.70710677f;

    internal static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) q = Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = Math.Clamp(c[i] * sign / Range, -1f, 1f);
            uint bits = (uint)MathF.Round((v + 1f) * 0.5f * 1023f);
            packed |= bits << shift;
            shift -= 10;
        }
        return packed;
    }

    internal static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            uint bits = (packed >> shift) & 1023u;
            float v = (bits / 1023f * 2f - 1f) * Range;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
