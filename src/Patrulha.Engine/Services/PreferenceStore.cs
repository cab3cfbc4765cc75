namespace Patrulha.Engine;

/// <summary>
/// Integers, floats and strings by key, kept in one file. Each key holds one type: setting
/// another type replaces the value, and reading with the wrong type gives the default.
/// Changes are held in memory and marked dirty; the host calls <see cref="FlushIfDirty"/> once
/// per frame and at quit, so the file is written at most once per frame, soon after a change.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.txt";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _lastSaveFailed;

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
        try
        {
            AtomicFile.Write(FilePath, PreferenceFormat.Write(_values));
            IsDirty = false;
            if (_lastSaveFailed) Debug.Log($"Preferences saved to '{FilePath}' again.");
            _lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Retried every frame while dirty: say it once, not sixty times a second.
            if (!_lastSaveFailed) Debug.LogError($"Could not save preferences to '{FilePath}': {e.Message}");
            _lastSaveFailed = true;
            return false;
        }
    }

    /// <summary>Writes the file if anything changed since the last write. Returns false only when a write failed.</summary>
    public bool FlushIfDirty() => !IsDirty || Save();

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        Debug.LogWarning("Preference key is null; value not stored.");
        return false;
    }

    private void Load()
    {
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
