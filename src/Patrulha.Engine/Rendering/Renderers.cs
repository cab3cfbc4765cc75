namespace Patrulha.Engine;

/// <summary>Base of the components the host draws. Tracks whether any camera sees it.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = { Material.CreateDefault() };
    [NonCloned] private bool[] _instanced = Array.Empty<bool>();
    [NonCloned] internal bool VisibleFlag;
    [NonCloned] internal bool Registered;
    public bool receiveShadows = true;
    public bool castShadows = true;
    /// <summary>Farthest distance from the camera this renderer is drawn at a level-of-detail bias of 1 (0: always drawn).</summary>
    public float lodDistance;
    public int sortingOrder;

    /// <summary>Whether a camera saw it at the last visibility pass.</summary>
    public bool isVisible => VisibleFlag;

    /// <summary>The material slots as they are, without a copy (for the host, every frame).</summary>
    internal Material?[] MaterialSlots => _materials;

    /// <summary>The mesh this renderer draws, if any.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            MarkShared(0);
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); _instanced = Array.Empty<bool>(); }
    }

    /// <summary>This renderer's own copy of its first material, made on first access; changes reach only this renderer.</summary>
    public Material? material
    {
        get => Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>Own copies of every material, made on first access.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Instance(i);
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    private Material? Instance(int i)
    {
        if (i >= _materials.Length || _materials[i] is not Material m) return null;
        if (_instanced.Length != _materials.Length) Array.Resize(ref _instanced, _materials.Length);
        if (!_instanced[i])
        {
            var copy = new Material(m) { name = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.name : m.name + " (Instance)" };
            _materials[i] = copy;
            _instanced[i] = true;
        }
        return _materials[i];
    }

    private void MarkShared(int i)
    {
        if (i < _instanced.Length) _instanced[i] = false;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = DrawnMesh;
            var local = mesh?.bounds ?? default;
            return local.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void EngineEnable() => RenderWorld.Of(World).Add(this);
    internal override void EngineDisable() => RenderWorld.Of(World).Remove(this);
    internal override void EngineDestroy() => RenderWorld.Of(World).Forget(this);
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>The same mesh as <see cref="sharedMesh"/>: meshes are not copied per object.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public class MeshRenderer : Renderer
{
    // Asked for by the visibility pass and the host for every renderer each frame.
    [NonCloned] private MeshFilter? _filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            var f = _filter;
            if (f is null || f.DestroyPending || !ReferenceEquals(f.gameObject, gameObject)) _filter = f = GetComponent<MeshFilter>();
            return f?.sharedMesh;
        }
    }
}

/// <summary>A renderer that holds its own mesh (a car body); bones are not animated.</summary>
public class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    internal override Mesh? DrawnMesh => sharedMesh;
}

/// <summary>Builds ready-made objects: a primitive mesh with the default material and a collider of its shape.</summary>
public static class Primitive
{
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>();
        switch (type)
        {
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule or PrimitiveType.Cylinder: go.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Plane: go.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(10f, 0f, 10f); break;
            case PrimitiveType.Quad: go.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1f, 1f, 0f); break;
        }
        return go;
    }
}
