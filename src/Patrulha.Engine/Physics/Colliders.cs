/*
 * Defines the box, sphere and capsule colliders, which hold their dimensions in local units. Each
 * property setter stores its value and then calls ShapeChanged, while ComputeShape combines the
 * stored values with the transform's position, rotation and scale into a world-space shape.
 */
using System.Numerics;

namespace Patrulha.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        // The absolute scale keeps a mirrored transform from turning the half-sizes negative.
        var scale = Vector3.Abs(t.lossyScale);
        return WorldShape.Box(t.TransformPoint(_center), t.rotation, _size * scale * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        // A sphere cannot stretch, so the largest axis scale wins: radius 0.5 under scale (1, 2,
        // 3) becomes 1.5.
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Full height including the end caps, along the local axis <see cref="direction"/>.</summary>
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>Local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        int d = _direction;
        float axisScale = s[d];
        // The other two axes, wrapping round: for direction 1 they are 2 and 0.
        float radiusScale = MathF.Max(s[(d + 1) % 3], s[(d + 2) % 3]);
        float r = _radius * radiusScale;
        // Half the distance between the cap centres. Height 2 and radius 0.5 give 0.5; a height
        // below the diameter gives 0, which leaves a sphere.
        float half = MathF.Max(_height * axisScale * 0.5f - r, 0f);
        var axis = Vector3.Zero;
        axis[d] = 1f;
        // Only rotated, so it keeps unit length; the scale is already in half.
        var worldAxis = Vector3.Transform(axis, t.rotation);
        var c = t.TransformPoint(_center);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, r);
    }
}
