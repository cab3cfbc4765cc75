using System.CommandLine;
using System.Diagnostics;
using System.Net;
using Patrulha.CommandLine;
using Patrulha.Engine;
using Patrulha.Net.Server;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Voice;

// The voice path: what one speaker costs in CPU and on the wire, and how long a word takes from the microphone
// to the listener's mixer over UDP on loopback.
var line = new RootCommand("The voice path: CPU and bytes on the wire per speaker, and mouth-to-ear delay over UDP on loopback.");
if (CommandLineRun.HelpOrError(line, args, out _) is int done) return done;
Patrulha.Engine.Debug.WriteToConsole = false;
var speech = Speech(30);

// ---- CPU per speaker: 30 s of speech encoded (the speaker's cost) and decoded (each listener's cost per speaker).
var encoder = new VoiceEncoder();
var packets = new List<byte[]>();
var buf = new byte[VoiceFormat.MaxPacketBytes];
var clock = Stopwatch.StartNew();
for (int at = 0; at + VoiceFormat.FrameSamples <= speech.Length; at += VoiceFormat.FrameSamples)
{
    int n = encoder.Encode(speech.AsSpan(at, VoiceFormat.FrameSamples), buf);
    packets.Add(buf[..n]);
}
double encodeMs = clock.Elapsed.TotalMilliseconds;
var decoder = new VoiceDecoder();
var frame = new short[VoiceFormat.FrameSamples];
clock.Restart();
foreach (var p in packets) decoder.Decode(p, frame);
double decodeMs = clock.Elapsed.TotalMilliseconds;
double seconds = packets.Count * VoiceFormat.FrameMs / 1000.0;
Console.WriteLine($"encode: {encodeMs / seconds:0.00} ms of CPU per second of speech ({encodeMs / seconds / 10:0.00} % of a core)");
Console.WriteLine($"decode: {decodeMs / seconds:0.00} ms of CPU per second of speech ({decodeMs / seconds / 10:0.00} % of a core) per speaker heard");

// ---- Bytes on the wire: packet, our header (type, sequence, length), LiteNetLib's unreliable header, UDP and IPv4.
double payload = packets.Average(p => p.Length);
const int Header = 1 + 3 + 1, Udp = 1 + 8 + 20;
Console.WriteLine($"wire: {payload:0.0} B of Opus a frame at {VoiceFormat.Bitrate / 1000} kbit/s; {(payload + Header + Udp) * 50 / 1000:0.00} KB/s per speaker with headers (target < 4)");

// ---- Mouth to ear on loopback: a click into the speaker's microphone, timed until the listener's mixer writes it.
using var server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = "bench" }, IPAddress.Loopback, 0);
string data = Path.Combine(Path.GetTempPath(), "patrulha-voice-bench-" + Environment.ProcessId);
var clicks = new ClickCapture();
var (speaker, speakerChat) = Client("Ana", clicks);
var (listener, _) = Client("Bia", null);
var worlds = new[] { speaker, listener };
Step(() => worlds.All(w => On(w, () => Network.IsConnectedAndReady)));
Do(speaker, () => Network.CreateRoom("voz", new RoomOptions { MaxPlayers = 4 }));
Step(() => On(speaker, () => Network.InRoom));
Do(listener, () => Network.JoinRoom("voz"));
Step(() => On(listener, () => Network.InRoom));
Do(speaker, () => speakerChat.GetComponent<VoiceBroadcastTrigger>()!.isMuted = false);
var output = On(listener, () => AudioSystem.Of(listener).Streams.Single());
var delays = new List<double>();
var pcm = new float[48_000];
for (int round = 0; round < 20; round++)
{
    // Quiet for a while so the listener's buffer drains between clicks.
    Step(() => false, seconds: 0.6);
    output.Read(pcm);
    clicks.ClickNext();
    bool heard = Step(() =>
    {
        int n = output.Read(pcm);
        return pcm.AsSpan(0, n).ToArray().Any(s => MathF.Abs(s) > 0.2f);
    }, seconds: 1);
    if (heard && clicks.ClickedAt is { } t) delays.Add((Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency);
}
delays.Sort();
if (delays.Count == 0) Console.WriteLine("mouth to ear: no click was heard");
else
    Console.WriteLine($"mouth to ear on loopback: median {delays[delays.Count / 2]:0} ms, worst {delays[^1]:0} ms over {delays.Count} clicks " +
                      $"(jitter buffer {new JitterBuffer().Depth} frames; the desktop's 20 ms device buffer comes on top; target < 150)");
foreach (var w in worlds) Do(w, () => Network.Disconnect());
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

(World, VoiceChat) Client(string nick, IVoiceCapture? capture)
{
    var w = new World { DataDirectory = Path.Combine(data, nick) };
    Directory.CreateDirectory(w.DataDirectory);
    w.App.Version = "bench";
    NetworkSystem.Install(w, new NetworkConfig());
    VoiceChat chat = null!;
    Do(w, () =>
    {
        var go = new GameObject("Voz");
        go.AddComponent<VoiceBroadcastTrigger>();
        chat = go.AddComponent<VoiceChat>();
        if (capture is not null) chat.openCapture = () => (capture, "");
        Network.NickName = nick;
        Network.Connect("127.0.0.1", server.Port);
    });
    return (w, chat);
}

// Frames at the pace of the clock, about 60 a second, as the game runs them.
bool Step(Func<bool> done, double seconds = 10)
{
    var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    long last = Stopwatch.GetTimestamp();
    while (Stopwatch.GetTimestamp() < until)
    {
        Thread.Sleep(16);
        long now = Stopwatch.GetTimestamp();
        float dt = (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        foreach (var w in worlds) w.Step(dt);
        if (done()) return true;
    }
    return false;
}

static T On<T>(World w, Func<T> f) { using (w.Enter()) return f(); }
static void Do(World w, Action a) { using (w.Enter()) a(); }

// Vowel-like sound: a few harmonics of a wandering pitch, in syllables.
static short[] Speech(double seconds)
{
    var rng = new Random(3);
    var s = new short[(int)(seconds * VoiceFormat.SampleRate)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = (double)i / VoiceFormat.SampleRate;
        double pitch = 140 + 40 * Math.Sin(2 * Math.PI * 0.7 * t);
        phase += 2 * Math.PI * pitch / VoiceFormat.SampleRate;
        double syllable = Math.Max(0, Math.Sin(2 * Math.PI * 3 * t));
        double v = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.05 * (rng.NextDouble() - 0.5);
        s[i] = (short)(8000 * syllable * v);
    }
    return s;
}

/// <summary>Silence, with a loud burst when asked; remembers when the burst left the microphone.</summary>
sealed class ClickCapture : IVoiceCapture
{
    int burst;
    public long? ClickedAt { get; private set; }
    public void ClickNext() { burst = VoiceFormat.FrameSamples * 3; ClickedAt = null; }
    public int Read(Span<short> into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            if (burst > 0)
            {
                if (ClickedAt is null) ClickedAt = Stopwatch.GetTimestamp();
                into[i] = (short)(20000 * Math.Sin(i * 0.2));
                burst--;
            }
            else into[i] = 0;
        }
        return into.Length;
    }
    public void Dispose() { }
}
