namespace Patrulha.Engine;

public sealed partial class World
{
    private string? _dataDirectory;
    private string? _resourceRoot;
    private PreferenceStore? _prefs;
    private ResourceStore? _resources;
    private DeviceIdentity? _device;
    private Reachability? _reachability;
    private MicrophonePermission? _microphone;

    /// <summary>Where this world keeps the player's data; set before first use (tests give each world its own).</summary>
    public string DataDirectory
    {
        get => _dataDirectory ??= Patrulha.Engine.DataDirectory.Resolve();
        set
        {
            if (_prefs is not null || _device is not null)
                throw new InvalidOperationException("the data directory is fixed once preferences or the device id are in use");
            _dataDirectory = value;
        }
    }

    /// <summary>Folder that file resources load from; defaults to "Resources" beside the executable.</summary>
    public string ResourceRoot
    {
        get => _resourceRoot ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            if (_resources is not null) throw new InvalidOperationException("the resource root is fixed once resources are in use");
            _resourceRoot = value;
        }
    }

    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(DataDirectory);
    public ResourceStore Resources => _resources ??= new ResourceStore(ResourceRoot);
    public DeviceIdentity Device => _device ??= new DeviceIdentity(DataDirectory);
    public Reachability Reachability => _reachability ??= new Reachability();
    public MicrophonePermission Microphone => _microphone ??= new MicrophonePermission();

    /// <summary>Writes what changed and waits for it; called at quit.</summary>
    public void FlushPreferences() => _prefs?.FlushIfDirty();

    /// <summary>Starts writing what changed without waiting for the disk; called every frame.</summary>
    internal void FlushPreferencesSoon() => _prefs?.FlushInBackground();
}

/// <summary>The player's local preference store, for game code.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value ?? "");
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

/// <summary>Resources by path, for game code. Templates registered by name load as objects too.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        var w = World.Current;
        if (typeof(T) == typeof(GameObject) && w.Templates.Has(path)) return w.Templates.Get(path) as T;
        return w.Resources.Load<T>(path);
    }

    public static T[] LoadAll<T>(string folder) where T : class => World.Current.Resources.LoadAll<T>(folder).ToArray();
}

/// <summary>Device facts for game code.</summary>
public static class SystemInfo
{
    /// <summary>A random per-install identifier, never a hardware id.</summary>
    public static string deviceUniqueIdentifier => World.Current.Device.Id;
    public static string operatingSystem => Environment.OSVersion.ToString();
    public static int processorCount => Environment.ProcessorCount;
}

/// <summary>Runtime permissions (the microphone is always granted on the desktop).</summary>
public static class Permission
{
    public const string Microphone = MicrophonePermission.Microphone;
    public static bool HasUserAuthorizedPermission(string name) => World.Current.Microphone.HasUserAuthorizedPermission(name);
    public static void RequestUserPermission(string name) => World.Current.Microphone.RequestUserPermission(name);
}
