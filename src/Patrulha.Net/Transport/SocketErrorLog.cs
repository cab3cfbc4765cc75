using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using LiteNetLib;

namespace Patrulha.Net.Transport;

/// <summary>
/// Lines about socket trouble, at most one per cause a minute. A socket that refuses datagrams refuses every one
/// of them: a line per packet would bury the log (and the console) in copies of one stack trace.
/// </summary>
public sealed partial class ThrottledLog(Action<string> sink, IClock clock, long periodMs = 60_000)
{
    readonly Dictionary<string, (long Since, int Dropped)> causes = new(StringComparer.Ordinal);
    readonly object gate = new();

    public void Write(string cause, string line)
    {
        int dropped;
        lock (gate)
        {
            long now = clock.NowMs;
            if (causes.TryGetValue(cause, out var seen) && now - seen.Since < periodMs)
            {
                causes[cause] = (seen.Since, seen.Dropped + 1);
                return;
            }
            dropped = seen.Dropped;
            causes[cause] = (now, 0);
        }
        sink(dropped > 0 ? $"{line} (and {dropped} more like it in the last minute)" : line);
    }

    /// <summary>The cause of a free-text message: its first line without the numbers (addresses, ports, counts).</summary>
    public static string CauseOf(string message)
    {
        string first = message.AsSpan().Trim().ToString();
        int end = first.IndexOfAny(['\r', '\n']);
        if (end >= 0) first = first[..end];
        first = Numbers().Replace(first, "#");
        return first.Length > 80 ? first[..80] : first;
    }

    [GeneratedRegex("[0-9a-fA-F:.]*[0-9][0-9a-fA-F:.]*")]
    private static partial Regex Numbers();
}

/// <summary>Where LiteNetLib's own error lines and socket errors go: through one throttle, to a sink the host sets.</summary>
public static class SocketErrorLog
{
    static ThrottledLog log = new(line => Console.Error.WriteLine("[net] " + line), SystemClock.Instance);

    static SocketErrorLog() => NetDebug.Logger = new Logger();

    /// <summary>Sends the lines to <paramref name="sink"/> from now on (the game's log, say).</summary>
    public static void SetSink(Action<string> sink) => log = new ThrottledLog(sink, SystemClock.Instance);

    /// <summary>Hooks a listener's socket errors; also makes sure LiteNetLib's own lines come here.</summary>
    public static void Watch(EventBasedNetListener listener) =>
        listener.NetworkErrorEvent += (IPEndPoint endPoint, SocketError error) =>
            log.Write("socket " + error, $"socket error {error} talking to {endPoint}");

    sealed class Logger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (level is not (NetLogLevel.Error or NetLogLevel.Warning)) return;
            string text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            log.Write(ThrottledLog.CauseOf(text), "udp: " + FirstLine(text));
        }

        static string FirstLine(string text)
        {
            int end = text.IndexOfAny(['\r', '\n']);
            return end < 0 ? text : text[..end];
        }
    }
}
