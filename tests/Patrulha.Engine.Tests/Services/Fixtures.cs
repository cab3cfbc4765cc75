namespace Patrulha.Engine.Tests.Services;

/// <summary>Collects log lines while alive. Other tests log in parallel, so look for lines by content.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly IDisposable _sink;

    public LogCapture()
    {
        Debug.WriteToConsole = false;
        _sink = Debug.AddSink((level, text) => { lock (_lines) _lines.Add((level, text)); });
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool Any(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _sink.Dispose();
}
