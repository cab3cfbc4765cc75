namespace Patrulha.Engine;

/// <summary>
/// Integers, floats and strings by key, kept in one file. Each key holds one type: setting
/// another type replaces the value, and reading with the wrong type gives the default.
/// Changes are held in memory and marked dirty; the host calls <see cref="FlushInBackground"/> once
/// per frame and <see cref="FlushIfDirty"/> at quit, so the file is written at most once per frame, soon after a change,
/// and a frame never waits for the disk. Main thread only; the writes themselves run one at a time on the thread pool.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.txt";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _lastSaveFailed;
    private Task? _writing;

    // Writes under way by file, so a store opened on the same file (a restart within the process) reads the last one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> Writing = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in <paramref name="directory"/>; the directory is created at the first save.</summary>
    public PreferenceStore(string directory, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet written to the file.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key is not null && _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key is not null && _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key)) return;
        if (_values.TryGetValue(key, out object? old) && old is int i && i == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        // Bit comparison: -0 and 0 differ, and NaN equals itself.
        if (_values.TryGetValue(key, out object? old) && old is float f
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        if (!CheckKey(key)) return;
        value ??= "";
        if (_values.TryGetValue(key, out object? old) && old is string s && s == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && _values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file now. A failure is logged and the changes stay dirty for the next try.</summary>
    public bool Save()
    {
        WaitForWrite();
        try
        {
            AtomicFile.Write(FilePath, PreferenceFormat.Write(_values));
            IsDirty = false;
            Saved();
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Failed(e);
            return false;
        }
    }

    /// <summary>Writes the file if anything changed since the last write, after any write under way. Returns false
    /// only when a write failed.</summary>
    public bool FlushIfDirty()
    {
        if (!WaitForWrite()) return false;
        return !IsDirty || Save();
    }

    /// <summary>
    /// Starts writing the changes on the thread pool when there are any and no write is under way (then the changes
    /// wait for the next call). What is written is the values as they are now. A failed write marks the changes dirty
    /// again, so the next call tries again.
    /// </summary>
    public void FlushInBackground()
    {
        if (_writing is { IsCompleted: false }) return;
        Collect();
        if (!IsDirty) return;
        byte[] content = PreferenceFormat.Write(_values);
        string path = FilePath;
        IsDirty = false;
        var write = Task.Run(() => AtomicFile.Write(path, content));
        _writing = write;
        Writing[path] = write;
    }

    /// <summary>Waits for the write under way, if any; false when it failed.</summary>
    private bool WaitForWrite()
    {
        if (_writing is null) return true;
        try { _writing.Wait(); }
        catch (AggregateException) { } // looked at in Collect
        return Collect();
    }

    /// <summary>Takes in the finished background write; false when it failed.</summary>
    private bool Collect()
    {
        if (_writing is not { IsCompleted: true } done) return true;
        _writing = null;
        Writing.TryRemove(new KeyValuePair<string, Task>(FilePath, done));
        if (done.Exception?.InnerException is not { } e)
        {
            Saved();
            return true;
        }
        IsDirty = true;
        if (IsWriteFailure(e)) Failed(e);
        else Debug.LogException(e);
        return false;
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private void Saved()
    {
        if (_lastSaveFailed) Debug.Log($"Preferences saved to '{FilePath}' again.");
        _lastSaveFailed = false;
    }

    private void Failed(Exception e)
    {
        // Retried every frame while dirty: say it once, not sixty times a second.
        if (!_lastSaveFailed) Debug.LogError($"Could not save preferences to '{FilePath}': {e.Message}");
        _lastSaveFailed = true;
    }

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        Debug.LogWarning("Preference key is null; value not stored.");
        return false;
    }

    private void Load()
    {
        if (Writing.TryGetValue(FilePath, out var pending))
        {
            try { pending.Wait(); }
            catch (AggregateException) { } // its own store reports it
        }
        try
        {
            if (Directory.Exists(FilePath))
            {
                SetAside("a directory stands in its place");
                return;
            }
            if (!File.Exists(FilePath)) return;

            byte[] bytes;
            try { bytes = File.ReadAllBytes(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetAside("unreadable: " + e.Message);
                return;
            }

            if (PreferenceFormat.TryRead(bytes, _values, out string problem)) return;
            _values.Clear();
            SetAside(problem);
        }
        finally
        {
            // After a crash between writing the temporary file and the rename, the main file is
            // still the last whole save; the temporary one is dropped.
            AtomicFile.DeleteLeftovers(FilePath);
        }
    }

    private void SetAside(string problem)
    {
        try
        {
            string aside = AtomicFile.MoveAside(FilePath);
            Debug.LogWarning($"Preferences file '{FilePath}' is damaged ({problem}); moved to '{aside}'. Starting with no preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside ({e.Message}). Starting with no preferences.");
        }
    }
}
