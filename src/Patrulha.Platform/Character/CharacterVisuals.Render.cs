/*
 * Supplies the rendering side of the public wrappers such as Part, SetColor and AddCamera, which
 * reach it through partial methods. A shape takes its mesh by kind and its material by colour from
 * static members, so figures share them. Nothing here may edit a cached material in place, since
 * that would recolour its other users.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

public static partial class CharacterVisuals
{
    // One material per colour, shared: the shapes are plain colour.
    private static readonly ConcurrentDictionary<Color, Material> Materials = new();

    /// <summary>
    /// When two threads race on a new colour, both may build a material, but GetOrAdd gives each
    /// the one it stored.
    /// </summary>
    private static Material MaterialFor(Color color) => Materials.GetOrAdd(color, c => new Material("Standard") { name = "Kit " + c, color = c });

    // Limbs are small on screen and a room holds ten figures: coarse rounds keep them cheap to draw.
    private static readonly Lazy<Mesh> LimbSphere = new(() => Primitives.Sphere(12, 8));
    private static readonly Lazy<Mesh> LimbCapsule = new(() => Primitives.Capsule(12, 4));
    private static readonly Lazy<Mesh> LimbCylinder = new(() => Primitives.Cylinder(12));

    static partial void AddShapeImpl(GameObject go, Shape shape, Color color)
    {
        var mesh = shape switch
        {
            Shape.Sphere => LimbSphere.Value,
            Shape.Capsule => LimbCapsule.Value,
            Shape.Cylinder => LimbCylinder.Value,
            _ => Primitives.Get(PrimitiveType.Cube),
        };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = MaterialFor(color);
    }

    static partial void SetColorImpl(GameObject go, Color color)
    {
        var r = go.GetComponent<MeshRenderer>();
        // Recolouring swaps the reference, so other shapes in the old colour keep it; an object
        // without a renderer is left alone.
        if (r is not null) r.sharedMaterial = MaterialFor(color);
    }

    static partial void ApplyFieldOfViewImpl(Component camera, float fieldOfView)
    {
        // The argument can be any component on the camera's object; with no Camera there, the call
        // does nothing.
        var cam = camera.GetComponent<Camera>();
        if (cam is not null) cam.fieldOfView = fieldOfView;
    }

    static partial void AddCameraImpl(GameObject rig)
    {
        rig.tag = "MainCamera";
        var cam = rig.AddComponent<Camera>();
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 600f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.55f, 0.7f, 0.9f);
        // Hidden players are not drawn.
        cam.cullingMask = ~(1 << CharacterLayers.Ensure(CharacterLayers.PlayerInvisible));
        rig.AddComponent<AudioListener>();
    }

    static partial void AddSunImpl(Transform parent)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(parent, false);
        // Set as world rotation after parenting, so the parent's turn at that moment does not tilt
        // the light.
        go.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.9f);
    }
}
