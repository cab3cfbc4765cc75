using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>
/// The graphics presets, the frame-rate limit and the counter switch of the settings screen: applied, stored and
/// restored at creation. Every toggle reaches its handler through a <see cref="GraphicChoice"/> that acts only when
/// the toggle is switched on.
/// </summary>
public sealed class GraphicSettings : MonoBehaviour
{
    public const string GraphicKey = "GRAPHIC_SAVED", FrameRateKey = "FRAME_RATE", ShowFpsKey = "SHOW_FPS";
    /// <summary>The player's full-screen choice; the desktop's form of the presets' exclusive full screen.</summary>
    public const string FullScreenKey = "FULL_SCREEN";
    public static readonly int[] FrameRates = [30, 60, 120];

    public ToggleGroup? menuGraphics;
    public string optionGraphicSaved = "";
    public GameObject? fpsIndicatorMenu;
    public float screenRatio;
    public int frameRateDesired;
    public Toggle?[] fpsToogleGroup = new Toggle?[3];
    public Toggle? showFPSToogle;
    /// <summary>The full-screen switch (F11 flips it too).</summary>
    public Toggle? fullScreenToggle;
    /// <summary>A line that says what the chosen preset draws.</summary>
    public Text? presetInfo;

    protected override void Awake()
    {
        screenRatio = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        var minimo = GraphicPreset.All[0];
        Screen.SetResolution(GraphicPreset.WidthFor(screenRatio, minimo.ResolutionHeight), minimo.ResolutionHeight, FullScreenMode.ExclusiveFullScreen);
        ScalableBufferManager.ResizeBuffers(minimo.BufferScale, minimo.BufferScale);

        var stored = PlayerPrefs.GetString(GraphicKey, "");
        optionGraphicSaved = string.IsNullOrEmpty(stored) ? GraphicPreset.Minimo : stored;
        int preset = IndexOf(optionGraphicSaved);
        if (preset >= 0)
        {
            // Applied here rather than through the toggle: a toggle already shown as on would not run its handler.
            PresetToggle(preset)?.SetIsOnWithoutNotify(true);
            GrafficPresets(optionGraphicSaved);
        }

        frameRateDesired = PlayerPrefs.GetInt(FrameRateKey, 0);
        int rate = Array.IndexOf(FrameRates, frameRateDesired);
        if (rate < 0) rate = 0;
        At(fpsToogleGroup, rate)?.SetIsOnWithoutNotify(true);
        FPSLimiter(FrameRates[rate]);

        if (showFPSToogle) showFPSToogle!.SetIsOnWithoutNotify(PlayerPrefs.GetInt(ShowFpsKey, 0) != 0);
        ShowFPSIndicator();

        Screen.fullScreen = PlayerPrefs.GetInt(FullScreenKey, 0) != 0;
        if (fullScreenToggle) fullScreenToggle!.SetIsOnWithoutNotify(Screen.fullScreen);
    }

    protected override void Update()
    {
        // F11 flips the window in the host; the switch follows it and the choice is kept.
        if (fullScreenToggle && fullScreenToggle!.isOn != Screen.fullScreen) fullScreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
        if (Screen.fullScreen != (PlayerPrefs.GetInt(FullScreenKey, 0) != 0)) PlayerPrefs.SetInt(FullScreenKey, Screen.fullScreen ? 1 : 0);
    }

    public void GrafficPresets(string graphichSettings)
    {
        if (GraphicPreset.Find(graphichSettings) is { } preset)
        {
            preset.Apply(screenRatio);
            Debug.Log(preset.LogLine);
            if (presetInfo) presetInfo!.text = Describe(preset);
        }
        PlayerPrefs.SetString(GraphicKey, graphichSettings ?? "");
    }

    public void FPSLimiter(int framerate)
    {
        Application.targetFrameRate = framerate;
        PlayerPrefs.SetInt(FrameRateKey, framerate);
        Debug.Log(PlayerPrefs.GetInt(FrameRateKey).ToString());
    }

    public void ShowFPSIndicator()
    {
        if (!fpsIndicatorMenu) return;
        fpsIndicatorMenu!.SetActive(showFPSToogle && showFPSToogle!.isOn);
        PlayerPrefs.SetInt(ShowFpsKey, fpsIndicatorMenu.activeInHierarchy ? 1 : 0);
    }

    /// <summary>The full-screen switch's handler.</summary>
    public void SetFullScreen(bool on)
    {
        Screen.fullScreen = on;
        PlayerPrefs.SetInt(FullScreenKey, on ? 1 : 0);
    }

    /// <summary>The stored preset's multisampling, for a host that can set it only when its window opens.</summary>
    public static int StoredAntiAliasing(World world)
    {
        using var _ = world.Enter();
        return GraphicPreset.Find(PlayerPrefs.GetString(GraphicKey, GraphicPreset.Minimo))?.AntiAliasing ?? 0;
    }

    /// <summary>What the player gets from a preset, in a line.</summary>
    public static string Describe(GraphicPreset p)
        => $"{p.ResolutionHeight} linhas · sombras {(p.Shadows == "Disable" || p.ShadowDistance <= 0f ? "não" : $"até {p.ShadowDistance:0} m")}" +
           $" · {p.PixelLightCount} luzes · MSAA {(p.AntiAliasing > 1 ? p.AntiAliasing + "x" : "não")} · V-Sync {(p.VSyncCount > 0 ? "sim" : "não")}";

    private static int IndexOf(string name)
    {
        for (int i = 0; i < GraphicPreset.All.Count; i++) if (GraphicPreset.All[i].Name == name) return i;
        return -1;
    }

    private Toggle? PresetToggle(int index)
    {
        if (!menuGraphics)
        {
            Debug.LogWarning($"No preset toggle {index}: the preset group is not set");
            return null;
        }
        return ChildLayout.Child<Toggle>(menuGraphics!.transform, index, "a preset's toggle");
    }

    private static Toggle? At(Toggle?[] toggles, int index)
    {
        if (index >= 0 && index < toggles.Length && toggles[index]) return toggles[index];
        Debug.LogWarning($"No frame-rate toggle {index} ({toggles.Length} set)");
        return null;
    }
}

/// <summary>
/// Relays a settings toggle to its handler: a preset toggle passes its name, a frame-rate toggle its rate, only when
/// switched on (the group switching the others off chooses nothing); the counter switch passes every change.
/// </summary>
public sealed class GraphicChoice : MonoBehaviour
{
    public GraphicSettings? settings;
    public string preset = "";
    public int frameRate;
    public bool counter;

    public static GraphicChoice On(Toggle toggle, GraphicSettings settings, string preset = "", int frameRate = 0, bool counter = false)
    {
        var c = toggle.gameObject.AddComponent<GraphicChoice>();
        c.settings = settings;
        c.preset = preset;
        c.frameRate = frameRate;
        c.counter = counter;
        toggle.onValueChanged.AddPersistentListener(c, nameof(Changed));
        return c;
    }

    public void Changed(bool on)
    {
        if (!settings) return;
        if (counter) settings!.ShowFPSIndicator();
        else if (!on) return;
        else if (preset.Length > 0) settings!.GrafficPresets(preset);
        else if (frameRate > 0) settings!.FPSLimiter(frameRate);
    }
}
