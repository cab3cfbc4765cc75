namespace Patrulha.Engine;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light source. Directional lights shine along the transform's +Z; point and spot lights reach <see cref="range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    /// <summary>Farthest distance from the camera this light lights at a level-of-detail bias of 1 (0: always).</summary>
    public float lodDistance;
    /// <summary>Kept for the settings that set it; the renderer draws no shadows.</summary>
    public LightShadows shadows = LightShadows.None;

    internal override void EngineEnable() => RenderWorld.Of(World).AddLight(this);
    internal override void EngineDisable() => RenderWorld.Of(World).RemoveLight(this);
}
