/*
 * Checks the maths of rotations and of transform hierarchies: Euler conversion, world placement
 * through parents, the kept world matrix, and turning helpers. Forward is +Z, and a positive yaw
 * turns it towards +X. Results are compared within a small tolerance, through Near or element by
 * element, since they pass through float rotations. Tests that create objects enter a world first;
 * the two Euler tests need none.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitch up with a negative X angle
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Mathf.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 5)]
    [InlineData(0, 359, 0)]
    [InlineData(300, 45, 170)]
    public void Euler_round_trips(float x, float y, float z)
    {
        // Different angles can describe one rotation, so the rebuilt quaternions are compared
        // instead of the angles. The absolute value is needed because q and -q are the same
        // rotation.
        var back = Mathf.ToEuler(Mathf.Euler(x, y, z));
        var a = Mathf.Euler(back);
        var b = Mathf.Euler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{x},{y},{z} came back as {back}");
    }

    [Fact]
    public void World_placement_composes_through_parents_and_survives_reparenting()
    {
        using var entered = new World().Enter();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0), then
        // moved by the parent's x = 10.
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(1, 0, 0), child.transform.forward);

        var other = new GameObject("o");
        other.transform.position = new Vector3(-5, 3, 0);
        // Passing true keeps the world placement, so the local values are recomputed: (12, 0, 0)
        // minus (-5, 3, 0) gives (17, -3, 0), and the local scale takes over the old parent's 2.
        child.transform.SetParent(other.transform, true);
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(1, 0, 0), child.transform.forward);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);

        child.transform.SetParent(parent.transform, false);
        // Local values kept: (17, -3, 0) under a parent at x=10, turned 90 degrees and scaled by 2.
        Near(new Vector3(17, -3, 0), child.transform.localPosition);
        // (17, -3, 0) doubles to (34, -6, 0), the yaw turns +X to -Z giving (0, -6, -34), and the
        // parent's x = 10 is added.
        Near(new Vector3(10, -6, -34), child.transform.position);
        Assert.Equal(0, child.transform.GetSiblingIndex());
        Assert.Same(child.transform, parent.transform.GetChild(0));
    }

    // The world matrix is kept between reads: each row changes something up the chain after a first read.
    public static TheoryData<string, Action<Transform, Transform, Transform>> ChainChanges => new()
    {
        { "grandparent moved", (g, p, c) => g.position += new Vector3(3, 0, 0) },
        { "grandparent turned", (g, p, c) => g.rotation = Mathf.Euler(0, 45, 0) },
        { "parent scaled", (g, p, c) => p.localScale = new Vector3(2, 1, 1) },
        { "child moved", (g, p, c) => c.localPosition = new Vector3(0, 5, 0) },
        { "child reparented to the root", (g, p, c) => c.SetParent(null, false) },
        { "parent reparented away from the grandparent", (g, p, c) => p.SetParent(null, false) },
        { "a sibling moved", (g, p, c) => g.GetChild(1).position = new Vector3(99, 0, 0) },
    };

    /// <summary>
    /// Each row gets grandparent, parent and child. The sibling row relies on the sibling being
    /// attached after the parent, which makes it child 1 of the grandparent; moving it must leave
    /// the child alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainChanges))]
    public void The_world_matrix_follows_every_change_up_the_chain(string row, Action<Transform, Transform, Transform> change)
    {
        using var entered = new World().Enter();
        var g = new GameObject("g").transform;
        g.position = new Vector3(1, 2, 3);
        var p = new GameObject("p").transform;
        p.SetParent(g, false);
        p.localPosition = new Vector3(0, 0, 4);
        new GameObject("sibling").transform.SetParent(g, false);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        // These reads fill the kept matrix before the change. Without them a missing invalidation
        // would go unnoticed, as the first read would compute everything anew.
        _ = c.localToWorldMatrix;
        _ = c.position;

        change(g, p, c);

        // Worked out afresh from the local values, without any kept matrix.
        var expected = Matrix4x4.Identity;
        // System.Numerics multiplies row vectors from the left, so the child's scale, rotation and
        // translation come first and each ancestor is appended on the right.
        for (var t = c; t is not null; t = t.parent)
            expected *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        var m = c.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.True(MathF.Abs(expected[i, j] - m[i, j]) < 1e-4f, $"{row}: [{i},{j}] {m[i, j]} instead of {expected[i, j]}");
        Near(expected.Translation, c.position);
    }

    [Fact]
    public void LookAt_and_RotateAround()
    {
        using var entered = new World().Enter();
        var go = new GameObject("a");
        go.transform.position = new Vector3(1, 0, 1);
        go.transform.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, go.transform.forward);
        go.transform.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, go.transform.forward);

        go.transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A yaw of 90 degrees takes (x, z) to (z, -x), so (1, 0, 1) goes to (1, 0, -1).
        Near(new Vector3(1, 0, -1), go.transform.position);

        go.transform.rotation = Quaternion.Identity;
        go.transform.Rotate(0, 90, 0);
        Near(Vector3.UnitX, go.transform.forward);
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_child()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // This would close a loop in the hierarchy. The call must leave a without a parent and log
        // an error, not throw.
        a.transform.SetParent(b.transform);
        Assert.Null(a.transform.parent);
        Assert.NotEmpty(tw.Errors);
    }
}
