using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>The shapes of the kit's bodies, weapons and effects, made of primitives.</summary>
public static partial class CharacterVisuals
{
    public enum Shape { Box, Sphere, Capsule, Cylinder }

    /// <summary>A child shape: an object under the parent at the local place, scaled to the size, in the colour.</summary>
    public static Transform Part(Transform parent, string name, Shape shape, Vector3 localPosition, Vector3 size, Color color, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        t.localRotation = localRotation ?? Quaternion.Identity;
        t.localScale = size;
        AddShape(go, shape, color);
        return t;
    }

    static partial void AddShapeImpl(GameObject go, Shape shape, Color color);

    private static void AddShape(GameObject go, Shape shape, Color color) => AddShapeImpl(go, shape, color);

    /// <summary>A plain long gun, for a weapon whose spec gives no model.</summary>
    public static readonly WeaponModel PlainModel = new(0.9f, 0.22f, new Color(0.2f, 0.45f, 0.25f));

    /// <summary>A gun model along +Z under the weapon object, sized by the spec's model.</summary>
    public static void AddWeaponModel(Transform weapon, WeaponSpec spec)
    {
        var metal = new Color(0.16f, 0.16f, 0.18f);
        var model = new GameObject("Model").transform;
        model.SetParent(weapon, false);
        var (length, height, body) = spec.Model ?? PlainModel;
        Part(model, "Receiver", Shape.Box, new Vector3(0f, 0f, length * 0.35f), new Vector3(0.06f, height, length * 0.7f), body);
        Part(model, "Barrel", Shape.Cylinder, new Vector3(0f, height * 0.2f, length * 0.8f), new Vector3(0.03f, length * 0.2f, 0.03f), metal,
            Mathf.Euler(90f, 0f, 0f));
        Part(model, "Grip", Shape.Box, new Vector3(0f, -height * 0.9f, 0.02f), new Vector3(0.05f, height * 1.1f, 0.06f), metal);
        if (spec.Scope)
            Part(model, "Scope", Shape.Cylinder, new Vector3(0f, height * 0.85f, length * 0.35f), new Vector3(0.05f, 0.12f, 0.05f), Color.black,
                Mathf.Euler(90f, 0f, 0f));
        var flash = Part(model, "MuzzleFlash", Shape.Sphere, new Vector3(0f, height * 0.2f, length * 1.05f), new Vector3(0.09f, 0.09f, 0.16f),
            new Color(1f, 0.85f, 0.3f));
        flash.gameObject.SetActive(false);
        var w = weapon.GetComponent<ShooterWeapon>();
        if (w is not null) w.muzzleFlash = flash.gameObject;
        if (length > 0.5f)
            Part(model, "Stock", Shape.Box, new Vector3(0f, -0.02f, -0.12f), new Vector3(0.05f, height * 1.2f, 0.22f), body);
    }

    /// <summary>A short-lived burst where the character was hit.</summary>
    public static void SpawnHitEffect(Vector3 position, Color color, float lifetime, float size = 0.25f)
    {
        var go = new GameObject("HitEffect");
        go.transform.position = position;
        go.transform.localScale = new Vector3(size, size, size);
        AddShape(go, Shape.Sphere, color);
        EngineObject.Destroy(go, MathF.Max(lifetime, 0.01f));
    }

    static partial void ApplyFieldOfViewImpl(Component camera, float fieldOfView);

    /// <summary>Hands the field of view to the camera component on the same object.</summary>
    public static void ApplyFieldOfView(Component rig, float fieldOfView) => ApplyFieldOfViewImpl(rig, fieldOfView);
}

public static partial class CharacterVisuals
{
    static partial void AddCameraImpl(GameObject rig);

    /// <summary>Gives the rig its camera and ear.</summary>
    public static void AddCamera(GameObject rig) => AddCameraImpl(rig);
}

public static partial class CharacterVisuals
{
    static partial void AddSunImpl(Transform parent);
    static partial void SetColorImpl(GameObject go, Color color);

    /// <summary>A light from above for a scene made of these shapes.</summary>
    public static void AddSun(Transform parent) => AddSunImpl(parent);

    /// <summary>Recolours a shape made by <see cref="Part"/>.</summary>
    public static void SetColor(GameObject go, Color color) => SetColorImpl(go, color);
}
