namespace Patrulha.Engine;

/// <summary>A scene built by code.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>Scenes of one world: index to builder, the active scene, loads at the end of the frame.</summary>
public sealed class SceneManagerState
{
    private readonly World _world;
    private readonly Dictionary<int, (string name, Action build)> _builders = new();
    private int? _pending;

    internal SceneManagerState(World world) => _world = world;

    public Scene ActiveScene { get; private set; } = new(-1, "");

    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action build) => _builders[index] = (name, build);

    public bool Has(int index) => _builders.ContainsKey(index);

    public int Count => _builders.Count;

    /// <summary>Asks for a load; it happens at the end of the current frame.</summary>
    public void Load(int index)
    {
        if (!_builders.ContainsKey(index)) { Debug.LogError($"Scene {index} is not registered"); return; }
        _pending = index;
    }

    public void Load(string name)
    {
        foreach (var (i, b) in _builders)
            if (b.name == name) { Load(i); return; }
        Debug.LogError($"Scene '{name}' is not registered");
    }

    /// <summary>Loads at once; hosts use it for the first scene.</summary>
    public void LoadNow(int index)
    {
        if (!_builders.TryGetValue(index, out var b)) { Debug.LogError($"Scene {index} is not registered"); return; }
        using var _ = _world.Enter();
        _world.DestroyScene();
        ActiveScene = new Scene(index, b.name);
        using (_world.DeferLifecycle())
        {
            try { b.build(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void RunPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        LoadNow(index);
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => World.Current.Scenes.Load(index);
    public static void LoadScene(string name) => World.Current.Scenes.Load(name);
    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;
}

/// <summary>
/// Templates built by code, by resource name. A template is a tree that never runs; instantiating it
/// gives a live copy named "&lt;template&gt;(Clone)".
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => _world = world;

    public void Register(string name, Func<GameObject> build)
    {
        _builders[name] = build;
        _built.Remove(name);
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>The template object, built on first use; null (with a log line) for an unknown name.</summary>
    public GameObject? Get(string name)
    {
        if (_built.TryGetValue(name, out var t) && !t.Destroyed) return t;
        if (!_builders.TryGetValue(name, out var build))
        {
            Debug.LogError($"No template named '{name}'");
            return null;
        }
        using var _ = _world.Enter();
        _world.BuildingTemplate++;
        try
        {
            t = build();
            t.name = name;
        }
        finally { _world.BuildingTemplate--; }
        _built[name] = t;
        return t;
    }

    /// <summary>Builds a detached template tree; objects created inside never run.</summary>
    public GameObject Build(Func<GameObject> build)
    {
        using var _ = _world.Enter();
        _world.BuildingTemplate++;
        try { return build(); }
        finally { _world.BuildingTemplate--; }
    }
}
