using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>The frames-per-second counter: the last frame's rate every half second, coloured by how it does.</summary>
public sealed class FPSMonitor : MonoBehaviour
{
    public const float Period = 0.5f;
    public static readonly Color Good = new(0f, 1f, 0f, 1f);
    public static readonly Color Fair = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Poor = new(1f, 0f, 0f, 1f);

    public Text? infoFPS;
    public float fpsValue;

    protected override void OnEnable() => InvokeRepeating(nameof(MonitorFPS), Period, Period);

    protected override void OnDisable() => CancelInvoke(nameof(MonitorFPS));

    public void MonitorFPS()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        Show(1f / dt);
    }

    /// <summary>Shows a reading: the colour is decided on the unrounded value.</summary>
    public void Show(float fps)
    {
        fpsValue = (float)Math.Round(fps, MidpointRounding.ToEven);
        if (!infoFPS) return;
        infoFPS!.color = ColorFor(fps);
        infoFPS.text = fpsValue.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static Color ColorFor(float fps) => fps >= 50f ? Good : fps >= 29f ? Fair : Poor;
}
