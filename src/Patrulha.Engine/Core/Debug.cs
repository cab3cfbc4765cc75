/*
 * Turns messages into text and hands them to the registered sinks, then to standard error if
 * WriteToConsole is on. The Log methods all end in Write, and Gate guards the sink list against
 * changes from other threads.
 */
namespace Patrulha.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Game code writes here, never to the console.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Writes to standard error unless turned off (tests and quiet hosts).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(sink);
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message)
    {
        // Null is logged as the word Null.
        string text = message?.ToString() ?? "Null";
        Action<LogLevel, string>[] sinks;
        // Copied under the lock and called outside it, so a sink may add or dispose sinks without
        // disturbing the loop. One removed meanwhile can still get this message.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink(level, text); } catch { /* a broken sink must not break the caller */ }
        }
        if (WriteToConsole)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + text);
        }
    }

    private sealed class Unsubscriber(Action<LogLevel, string> sink) : IDisposable
    {
        /// <summary>
        /// Takes out one matching entry, so a sink added twice stays registered once.
        /// </summary>
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
