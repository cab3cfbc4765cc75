using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Voice;

/// <summary>
/// The room's voice chat beside the push-to-talk trigger: while the trigger is open it reads the microphone,
/// encodes 20 ms frames and sends them to the others in the room; it puts every speaker's frames in order, decodes,
/// mixes and plays them through the host's audio stream. Nothing waits on the device or the network.
/// </summary>
public sealed class VoiceChat : MonoBehaviour
{
    /// <summary>Raised once per failure with what went wrong with the microphone; the game says it to the player.</summary>
    public readonly EngineEvent<string> onCaptureFailed = new();
    /// <summary>0..1, the volume the room is heard at (the game's effect volume).</summary>
    public float volume = 1f;

    /// <summary>Opens the microphone; null with the reason when there is none. Tests and settings replace it.</summary>
    [NonCloned] public Func<(IVoiceCapture? Capture, string Error)> openCapture = OpenFromSettings;

    [NonCloned] VoiceBroadcastTrigger? trigger;
    [NonCloned] IVoiceCapture? capture;
    [NonCloned] VoiceEncoder? encoder;
    [NonCloned] readonly List<short> pending = new();
    [NonCloned] readonly short[] readBuffer = new short[VoiceFormat.SampleRate / 5];
    [NonCloned] readonly byte[] packet = new byte[VoiceFormat.MaxPacketBytes];
    [NonCloned] ushort sequence;
    [NonCloned] double captureDue, mixDue;
    [NonCloned] bool failedSinceOpen;
    [NonCloned] NetworkSystem? network;
    [NonCloned] AudioStreamBuffer? output;
    [NonCloned] readonly Dictionary<int, Speaker> speakers = new();
    [NonCloned] readonly short[] frame = new short[VoiceFormat.FrameSamples];
    [NonCloned] readonly float[] mix = new float[VoiceFormat.FrameSamples];

    sealed class Speaker
    {
        public readonly JitterBuffer Buffer = new();
        public double LastHeard = double.NegativeInfinity;
    }

    /// <summary>Frames sent since start, for the player's own mark.</summary>
    public long FramesSent { get; private set; }

    /// <summary>Whether this player was heard in the last moment (for a speaker mark by their name).</summary>
    public bool IsSpeaking(int actorNumber) =>
        speakers.TryGetValue(actorNumber, out var s) && Time.unscaledTime - s.LastHeard < 0.3;

    /// <summary>Whether the local player's voice is going out now.</summary>
    public bool IsSendingNow => capture is not null && trigger is { isTransmitting: true } && Time.unscaledTime - lastSentAt < 0.3;
    [NonCloned] double lastSentAt = double.NegativeInfinity;

    protected override void OnEnable()
    {
        trigger = GetComponent<VoiceBroadcastTrigger>();
        network = NetworkSystem.Of(World.Current);
        network.VoiceFrameArrived += OnFrame;
        output ??= AudioSystem.Of(World.Current).OpenStream(VoiceFormat.SampleRate, "voice chat");
    }

    protected override void OnDisable()
    {
        if (network is not null) network.VoiceFrameArrived -= OnFrame;
        CloseCapture();
        speakers.Clear();
    }

    protected override void OnDestroy()
    {
        if (output is not null) AudioSystem.Of(World.Current).CloseStream(output);
        output = null;
    }

    protected override void Update()
    {
        Send(Time.unscaledDeltaTime);
        Play(Time.unscaledDeltaTime);
    }

    void Send(double dt)
    {
        bool open = trigger is { isTransmitting: true } && network is { InRoom: true };
        if (!open)
        {
            CloseCapture();
            return;
        }
        if (capture is null && !failedSinceOpen)
        {
            var (c, error) = openCapture();
            if (c is null) { Fail(error); return; }
            capture = c;
            encoder ??= new VoiceEncoder();
            captureDue = 0;
        }
        if (capture is null) return;
        // Read what the clock says has been spoken (a device that runs ahead, such as a file, cannot flood the room).
        captureDue = Math.Min(captureDue + dt * VoiceFormat.SampleRate, readBuffer.Length);
        int want = (int)captureDue;
        int got;
        try { got = capture.Read(readBuffer.AsSpan(0, want)); }
        catch (IOException e)
        {
            Fail(e.Message);
            return;
        }
        captureDue -= got;
        for (int i = 0; i < got; i++) pending.Add(readBuffer[i]);
        while (pending.Count >= VoiceFormat.FrameSamples)
        {
            var samples = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending)[..VoiceFormat.FrameSamples];
            int length = encoder!.Encode(samples, packet);
            pending.RemoveRange(0, VoiceFormat.FrameSamples);
            if (length <= 0) continue;
            if (network!.SendVoice(sequence, packet.AsSpan(0, length))) { FramesSent++; lastSentAt = Time.unscaledTime; }
            sequence++;
        }
    }

    void Fail(string reason)
    {
        CloseCapture();
        failedSinceOpen = true;
        Debug.LogWarning("voice chat: " + reason);
        if (trigger) trigger!.isMuted = true;
        onCaptureFailed.Invoke(reason);
    }

    void CloseCapture()
    {
        // A closed trigger may be opened again later: the next open tries the device again.
        if (trigger is not { isTransmitting: true }) failedSinceOpen = false;
        capture?.Dispose();
        capture = null;
        pending.Clear();
    }

    void OnFrame(int actor, ushort seq, byte[] payload)
    {
        if (!isActiveAndEnabled) return;
        if (!speakers.TryGetValue(actor, out var s)) speakers[actor] = s = new Speaker();
        s.Buffer.Push(seq, payload);
        s.LastHeard = Time.unscaledTime;
    }

    void Play(double dt)
    {
        mixDue = Math.Min(mixDue + dt, 0.2);
        while (mixDue >= VoiceFormat.FrameMs / 1000.0)
        {
            mixDue -= VoiceFormat.FrameMs / 1000.0;
            bool any = false;
            Array.Clear(mix);
            foreach (var s in speakers.Values)
            {
                if (!s.Buffer.Pop(frame)) continue;
                any = true;
                for (int i = 0; i < mix.Length; i++) mix[i] += frame[i] / 32768f;
            }
            if (!any || output is null) continue;
            for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
            output.Volume = Math.Clamp(volume, 0f, 1f);
            output.Write(mix);
        }
    }

    static (IVoiceCapture?, string) OpenFromSettings()
    {
        var settings = VoiceSettings.Load(World.Current.DataDirectory);
        var c = AlsaCapture.TryOpen(settings.CaptureDevice, settings.CaptureConfigFile.Length == 0 ? null : settings.CaptureConfigFile, out string error);
        return (c, error);
    }
}
