using System.Numerics;

namespace Patrulha.Engine;

internal static class RenderMath
{
    /// <summary>The world box that holds a local box after a transform (row-vector matrix, as transforms use).</summary>
    public static Bounds Transformed(this Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        var e = b.extents;
        // Each world half-axis is the sum of the absolute matrix terms times the local half-size.
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = we };
    }
}
