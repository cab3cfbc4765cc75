namespace Patrulha.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum AmbientMode { Skybox, Trilight, Flat }

/// <summary>Scene-wide look: ambient light, fog, sky and sun.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight = new(0.4f, 0.4f, 0.45f, 1f);
    public float ambientIntensity = 1f;
    public AmbientMode ambientMode = AmbientMode.Flat;
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Density of exponential-squared fog.</summary>
    public float fogDensity = 0.01f;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    /// <summary>
    /// The sky: a gradient from "_GroundColor" through "_HorizonColor" (optional) to "_SkyTint", or six
    /// textures "_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex". Null: cameras clear to their background colour.
    /// </summary>
    public Material? skybox;
    /// <summary>The directional light that lights the scene; null takes the first enabled directional light.</summary>
    public Light? sun;
}

/// <summary>Quality levels and the single settings that a level sets and presets override.</summary>
public sealed class QualityState
{
    public sealed record LevelInfo(string Name, float ShadowDistance, int AntiAliasing, float LodBias, int PixelLightCount, int VSyncCount);

    public List<LevelInfo> Levels { get; } = new()
    {
        new("Low", 20f, 0, 0.4f, 1, 0),
        new("Medium", 40f, 0, 0.8f, 4, 0),
        new("High", 100f, 2, 1.5f, 4, 0),
    };

    public int Level { get; private set; } = 1;
    public float shadowDistance = 40f;
    public int antiAliasing;
    public float lodBias = 0.8f;
    public int pixelLightCount = 4;
    /// <summary>0: no wait for the display; 1: every vertical blank.</summary>
    public int vSyncCount;
    public int maximumLODLevel;
    public bool anisotropicFiltering = true;
    public bool streamingMipmapsActive;
    public int shadowCascades = 2;
    public float shadowNearPlaneOffset = 3f;
    public int asyncUploadTimeSlice = 2;
    public string shadowmaskMode = "Shadowmask";
    public string shadows = "All";
    public string shadowResolution = "Medium";
    public string shadowProjection = "StableFit";
    public int skinWeights = 4;
    public bool softParticles;
    public int particleRaycastBudget = 256;
    public bool realtimeReflectionProbes = true;

    /// <summary>Whether the sun casts shadows under these settings ("Disable" or a zero distance turn them off).</summary>
    public bool SunShadows => shadows != "Disable" && shadowDistance > 0f;

    /// <summary>Side of the sun's shadow map in texels for the shadow resolution.</summary>
    public int ShadowMapSize => shadowResolution switch
    {
        "Low" => 512,
        "Medium" => 1024,
        "High" => 2048,
        "VeryHigh" => 4096,
        _ => 1024,
    };

    /// <summary>Whether something <paramref name="distance"/> away is drawn when it is meant to be seen up to
    /// <paramref name="lodDistance"/> at a bias of 1 (0: always).</summary>
    public bool WithinLod(float lodDistance, float distance) => lodDistance <= 0f || distance <= lodDistance * lodBias;

    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= Levels.Count)
        {
            Debug.LogWarning($"Quality level {index} does not exist (0 to {Levels.Count - 1})");
            return;
        }
        Level = index;
        var l = Levels[index];
        shadowDistance = l.ShadowDistance;
        antiAliasing = l.AntiAliasing;
        lodBias = l.LodBias;
        pixelLightCount = l.PixelLightCount;
        vSyncCount = l.VSyncCount;
    }
}

/// <summary>Render state of one world: renderers, cameras, lights and particle systems, and the visibility pass.</summary>
public sealed class RenderWorld : IWorldSystem
{
    private readonly World _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly HashSet<Renderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _visibilityCameras = new();
    private readonly List<(Renderer r, bool visible)> _changed = new();
    private readonly List<ParticleSystem> _simulating = new();
    private int _cameraOrder;

    public RenderSettingsState Settings { get; } = new();
    public QualityState Quality { get; } = new();

    public RenderWorld(World world) => _world = world;

    public static RenderWorld Of(World world) => world.GetOrAddSystem(static w => new RenderWorld(w));

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    internal void Add(Renderer r) { if (!r.Registered) { r.Registered = true; _renderers.Add(r); } }
    internal void Remove(Renderer r) { if (r.Registered) { r.Registered = false; _renderers.Remove(r); } }

    internal void Forget(Renderer r)
    {
        Remove(r);
        _seen.Remove(r);
        r.VisibleFlag = false;
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) { c.EnableOrder = ++_cameraOrder; _cameras.Add(c); } }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);
    internal void AddParticles(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void RemoveParticles(ParticleSystem p) => _particles.Remove(p);

    /// <summary>Enabled cameras by depth, then in the order they were enabled.</summary>
    public List<Camera> SortedCameras()
    {
        var list = _cameras.Where(c => c.isActiveAndEnabled).ToList();
        list.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.EnableOrder.CompareTo(b.EnableOrder));
        return list;
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled || !c.CompareTag("MainCamera")) continue;
                if (best is null || c.depth < best.depth || (c.depth == best.depth && c.EnableOrder < best.EnableOrder)) best = c;
            }
            return best;
        }
    }

    /// <summary>The light used as the sun: the chosen one, else the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Settings.sun is Light s && s && s.isActiveAndEnabled) return s;
            foreach (var l in _lights) if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    // Cameras are placed by game code in its late step, so the pass runs after it.
    void IWorldSystem.LateUpdate()
    {
        float dt = _world.Time.deltaTime;
        _simulating.Clear();
        _simulating.AddRange(_particles); // a system may stop or start others while it runs
        foreach (var ps in _simulating)
        {
            try { ps.Simulate(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        UpdateVisibility();
    }

    /// <summary>Works out which renderers any enabled camera sees and tells the ones that changed.</summary>
    public void UpdateVisibility()
    {
        // Kept lists: this runs every frame over every renderer.
        var cams = _visibilityCameras;
        cams.Clear();
        foreach (var c in _cameras) if (c.isActiveAndEnabled) cams.Add(c);
        var changed = _changed;
        changed.Clear();
        foreach (var r in _renderers)
        {
            bool visible = false;
            if (r.isActiveAndEnabled && r.DrawnMesh is { } mesh)
            {
                var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
                int bit = 1 << r.gameObject.layer;
                foreach (var c in cams)
                    if ((c.cullingMask & bit) != 0 && c.IntersectsFrustum(b)) { visible = true; break; }
            }
            if (visible != r.VisibleFlag) changed.Add((r, visible));
        }
        // Renderers that were seen and have since been switched off become invisible too.
        foreach (var r in _seen)
            if (!r.Registered && r.VisibleFlag) changed.Add((r, false));

        foreach (var (r, visible) in changed)
        {
            r.VisibleFlag = visible;
            if (visible) _seen.Add(r); else _seen.Remove(r);
            if (r.Destroyed || r.DestroyPending) continue;
            foreach (var mb in r.gameObject.GetComponents<MonoBehaviour>())
            {
                try
                {
                    if (visible) mb.OnBecameVisible(); else mb.OnBecameInvisible();
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}

/// <summary>Scene-wide look for game code (the current world's).</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderWorld.Of(World.Current).Settings;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = Math.Max(0f, value); }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}

/// <summary>Quality levels and settings for game code (the current world's).</summary>
public static class QualitySettings
{
    private static QualityState Q => RenderWorld.Of(World.Current).Quality;

    public static string[] names => Q.Levels.Select(l => l.Name).ToArray();
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => Q.SetLevel(index, applyExpensiveChanges);
    public static int GetQualityLevel() => Q.Level;
    public static float shadowDistance { get => Q.shadowDistance; set => Q.shadowDistance = Math.Max(0f, value); }
    public static int antiAliasing { get => Q.antiAliasing; set => Q.antiAliasing = value; }
    public static float lodBias { get => Q.lodBias; set => Q.lodBias = value; }
    public static int vSyncCount { get => Q.vSyncCount; set => Q.vSyncCount = Math.Clamp(value, 0, 4); }
    public static int pixelLightCount { get => Q.pixelLightCount; set => Q.pixelLightCount = Math.Max(0, value); }
    public static int maximumLODLevel { get => Q.maximumLODLevel; set => Q.maximumLODLevel = value; }
    public static bool anisotropicFiltering { get => Q.anisotropicFiltering; set => Q.anisotropicFiltering = value; }
    public static bool streamingMipmapsActive { get => Q.streamingMipmapsActive; set => Q.streamingMipmapsActive = value; }
    public static int shadowCascades { get => Q.shadowCascades; set => Q.shadowCascades = value; }
    public static float shadowNearPlaneOffset { get => Q.shadowNearPlaneOffset; set => Q.shadowNearPlaneOffset = value; }
    public static int asyncUploadTimeSlice { get => Q.asyncUploadTimeSlice; set => Q.asyncUploadTimeSlice = value; }
    public static string shadowmaskMode { get => Q.shadowmaskMode; set => Q.shadowmaskMode = value; }
    public static string shadows { get => Q.shadows; set => Q.shadows = value; }
    public static string shadowResolution { get => Q.shadowResolution; set => Q.shadowResolution = value; }
    public static string shadowProjection { get => Q.shadowProjection; set => Q.shadowProjection = value; }
    public static int skinWeights { get => Q.skinWeights; set => Q.skinWeights = value; }
    public static bool softParticles { get => Q.softParticles; set => Q.softParticles = value; }
    public static int particleRaycastBudget { get => Q.particleRaycastBudget; set => Q.particleRaycastBudget = Math.Max(0, value); }
    public static bool realtimeReflectionProbes { get => Q.realtimeReflectionProbes; set => Q.realtimeReflectionProbes = value; }
}
