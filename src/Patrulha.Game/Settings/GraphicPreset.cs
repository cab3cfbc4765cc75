using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>One column of the graphics preset table: every setting a preset applies, in the order it applies them.</summary>
public sealed record GraphicPreset(
    string Name, int ResolutionHeight, float BufferScale, int QualityLevel, int PixelLightCount, int AntiAliasing,
    bool RealtimeReflectionProbes, int VSyncCount, bool AnisotropicFiltering, bool StreamingMipmaps, bool SoftParticles,
    int ParticleRaycastBudget, string ShadowmaskMode, string Shadows, string ShadowResolution, string ShadowProjection,
    float ShadowDistance, float ShadowNearPlaneOffset, int ShadowCascades, int AsyncUploadTimeSlice, float LodBias,
    int MaximumLodLevel, int SkinWeights, string LogLine)
{
    public const string Minimo = "Minimo", Medio = "Medio", Alto = "Alto", Ultra = "Ultra";

    /// <summary>Bones per vertex with no limit.</summary>
    public const int UnlimitedSkinWeights = 255;

    /// <summary>The four presets, in the order of their toggles.</summary>
    public static readonly IReadOnlyList<GraphicPreset> All =
    [
        new(Minimo, 360, 0.1f, 0, 0, 0, true, 0, false, false, false, 0, "Shadowmask", "Disable", "Low", "StableFit",
            0f, 0f, 0, 1, 0.1f, 0, 1, "Grafico no Minimo"),
        new(Medio, 480, 0.3f, 0, 0, 2, true, 0, false, false, false, 8, "Shadowmask", "Disable", "Low", "StableFit",
            10f, 3f, 1, 1, 0.2f, 0, 1, "Grafico no Medio"),
        new(Alto, 720, 0.7f, 1, 4, 1, true, 1, true, true, false, 0, "DistanceShadowmask", "All", "High", "StableFit",
            40f, 3f, 2, 2, 0.8f, 0, 2, "Grafico no Alto"),
        new(Ultra, 1080, 1.0f, 2, 4, 8, true, 1, true, true, true, 4096, "DistanceShadowmask", "All", "VeryHigh", "CloseFit",
            100f, 3f, 4, 2, 1.5f, 0, UnlimitedSkinWeights, "Grafico no Ultra"),
    ];

    /// <summary>The preset of that exact name, or null.</summary>
    public static GraphicPreset? Find(string? name) => All.FirstOrDefault(p => p.Name == name);

    /// <summary>Width for a height at the screen's ratio: the nearest integer, halves to the even one.</summary>
    public static int WidthFor(float screenRatio, int height) => (int)Math.Round(screenRatio * height, MidpointRounding.ToEven);

    /// <summary>Sets the engine to this column, row by row; the quality level goes before the single settings it holds.</summary>
    public void Apply(float screenRatio)
    {
        Screen.SetResolution(WidthFor(screenRatio, ResolutionHeight), ResolutionHeight, FullScreenMode.ExclusiveFullScreen);
        ScalableBufferManager.ResizeBuffers(BufferScale, BufferScale);
        QualitySettings.SetQualityLevel(QualityLevel, true);
        QualitySettings.pixelLightCount = PixelLightCount;
        QualitySettings.antiAliasing = AntiAliasing;
        QualitySettings.realtimeReflectionProbes = RealtimeReflectionProbes;
        QualitySettings.vSyncCount = VSyncCount;
        QualitySettings.anisotropicFiltering = AnisotropicFiltering;
        QualitySettings.streamingMipmapsActive = StreamingMipmaps;
        QualitySettings.softParticles = SoftParticles;
        QualitySettings.particleRaycastBudget = ParticleRaycastBudget;
        QualitySettings.shadowmaskMode = ShadowmaskMode;
        QualitySettings.shadows = Shadows;
        QualitySettings.shadowResolution = ShadowResolution;
        QualitySettings.shadowProjection = ShadowProjection;
        QualitySettings.shadowDistance = ShadowDistance;
        QualitySettings.shadowNearPlaneOffset = ShadowNearPlaneOffset;
        QualitySettings.shadowCascades = ShadowCascades;
        QualitySettings.asyncUploadTimeSlice = AsyncUploadTimeSlice;
        QualitySettings.lodBias = LodBias;
        QualitySettings.maximumLODLevel = MaximumLodLevel;
        QualitySettings.skinWeights = SkinWeights;
    }
}
