/*
 * Covers when renderers share a material or own a copy, how transparency is decided, and whether
 * meshes keep consistent geometry. The material-copy and mesh tests enter a TestWorld; the
 * transparency and primitive tests build their objects without one.
 */
using System.Numerics;
using Patrulha.Engine.Tests.Core;

namespace Patrulha.Engine.Tests.Rendering;

public class MaterialAndMeshTests
{
    [Fact]
    public void Material_is_a_per_renderer_copy_and_shared_material_is_shared()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var paint = new Material { name = "Paint", color = Color.red };
        paint.SetTexture("_DetailAlbedoMap", Texture2D.Solid(Color.gray));
        paint.EnableKeyword("_DETAIL_MULX2");
        var a = Primitive.Create(PrimitiveType.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitive.Create(PrimitiveType.Cube, "B").GetComponent<MeshRenderer>()!;
        a.sharedMaterial = paint;
        b.sharedMaterial = paint;

        // The first read of material makes the copy and puts it in the renderer's slot, so
        // sharedMaterial returns the copy from then on. Reading sharedMaterial first would still
        // give paint.
        var own = a.material!;
        Assert.NotSame(paint, own);
        Assert.Same(own, a.material); // copied once
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("Paint (Instance)", own.name);
        Assert.True(own.IsKeywordEnabled("_DETAIL_MULX2"));
        // The copy has its own colour and keywords, but it points to the same texture object.
        Assert.Same(paint.GetTexture("_DetailAlbedoMap"), own.GetTexture("_DetailAlbedoMap"));

        own.color = Color.blue;
        own.DisableKeyword("_DETAIL_MULX2");
        Assert.Equal(Color.red, paint.color);
        Assert.True(paint.IsKeywordEnabled("_DETAIL_MULX2"));
        Assert.Same(paint, b.sharedMaterial);

        // No copy is made on this path, so the write reaches paint itself and whatever else uses
        // it.
        b.sharedMaterial!.color = Color.green;
        Assert.Equal(Color.green, paint.color);
    }

    /// <summary>
    /// A queue of -1 means that the row leaves it unset and alpha decides. Once set, the queue
    /// wins: 3000 is transparent at full alpha, and 2000 is opaque at half alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, -1, false)]
    [InlineData(0.5f, -1, true)]
    [InlineData(1f, 3000, true)]
    [InlineData(0.5f, 2000, false)]
    public void Transparency_follows_alpha_unless_the_queue_is_set(float alpha, int queue, bool transparent)
    {
        var m = new Material { color = new Color(1, 1, 1, alpha) };
        if (queue >= 0) m.renderQueue = queue;
        Assert.Equal(transparent, m.isTransparent);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitive_faces_wind_clockwise_from_the_front_and_agree_with_their_normals(PrimitiveType type)
    {
        var m = Primitives.Build(type);
        Assert.True(m.triangles.Length >= 6);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so its dot product would
            // prove nothing.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            // Summing the three corner normals gives the side the triangle should face, even on
            // curved shapes where they differ.
            var n = m.normals[m.triangles[t]] + m.normals[m.triangles[t + 1]] + m.normals[m.triangles[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type} triangle {t / 3} faces away from its normals");
        }
    }

    [Fact]
    public void Mesh_keeps_bounds_and_version_and_refuses_bad_triangles()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var m = new Mesh("tri") { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(3, 0, 0) } };
        // Read after the vertices are set, so the rise checked below can only come from assigning
        // triangles.
        int v = m.Version;
        m.triangles = new[] { 0, 1, 2 };
        Assert.True(m.Version > v);
        Assert.Equal(new Vector3(3, 2, 0), m.bounds.size);

        // Index 7 is outside the three vertices. The assignment does not throw: it logs one error
        // and keeps the earlier triangles.
        m.triangles = new[] { 0, 1, 7 };
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
        Assert.Single(tw.Errors);

        m.RecalculateNormals();
        // The cross product of the edges (0, 2, 0) and (3, 0, 0) is (0, 0, -6), which normalises
        // to -Z.
        Assert.Equal(-1f, m.normals[0].Z, 3); // clockwise seen from -Z faces -Z
    }
}
