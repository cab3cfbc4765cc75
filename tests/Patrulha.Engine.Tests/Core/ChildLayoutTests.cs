/*
 * Checks that ChildLayout finds children by index or index path, and that a failed read returns
 * null and logs one warning however often it is repeated. Tree builds a small hierarchy and a sink
 * that collects its warnings; Read turns a case name into a call. Each test enters a world before
 * calling Tree, which creates its objects there, and disposes the sink at the end.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class ChildLayoutTests
{
    /// <summary>root with child 0 "Holder" (a box) and child 1 "Label"; the holder has child 0 "Leaf", in the entered world.</summary>
    private static (GameObject root, List<string> warnings, IDisposable sink) Tree()
    {
        Debug.WriteToConsole = false;
        // The Guid makes the name unique, so the sink can pick out this tree's warnings by it.
        var root = new GameObject("Root" + Guid.NewGuid().ToString("N"));
        var holder = new GameObject("Holder");
        holder.transform.SetParent(root.transform, false);
        holder.AddComponent<BoxCollider>();
        // Parenting order sets the index: Holder went in first as child 0, so Label becomes child
        // 1.
        new GameObject("Label").transform.SetParent(root.transform, false);
        new GameObject("Leaf").transform.SetParent(holder.transform, false);
        var warnings = new List<string>();
        string mine = root.name;
        // Sinks are process-wide: keep only this tree's lines.
        var sink = Debug.AddSink((level, text) => { if (level == LogLevel.Warning && text.Contains(mine)) lock (warnings) warnings.Add(text); });
        return (root, warnings, sink);
    }

    // what is read, the name found (null: nothing), the words the warning must hold (null: no warning)
    public static TheoryData<string, string?, string?> Reads => new()
    {
        { "child 1", "Label", null },
        { "path 0/0", "Leaf", null },
        { "box on child 0", "Holder", null },
        { "child 2", null, "expected the label at child 2, but it has 2 children" },
        { "path 0/1", null, "Holder: expected the leaf at child 1, but it has 1 children" },
        { "path 5/0", null, "expected the leaf at child 5, but it has 2 children" },
        { "box on child 1", null, "expected the box at child 1, but 'Label' has no BoxCollider" },
        { "box at path 0/0", null, "Holder: expected the box at child 0, but 'Leaf' has no BoxCollider" },
    };

    /// <summary>
    /// Path indexes go down one level at a time: 0/1 steps into Holder and fails there, since Leaf
    /// is its one child, while 5/0 already fails at the root. The ?. lets a missing child come out
    /// as null.
    /// </summary>
    private static GameObject? Read(string what, Transform root) => what switch
    {
        "child 1" => ChildLayout.Child(root, 1, "the label")?.gameObject,
        "child 2" => ChildLayout.Child(root, 2, "the label")?.gameObject,
        "path 0/0" => ChildLayout.Path(root, "the leaf", 0, 0)?.gameObject,
        "path 0/1" => ChildLayout.Path(root, "the leaf", 0, 1)?.gameObject,
        "path 5/0" => ChildLayout.Path(root, "the leaf", 5, 0)?.gameObject,
        "box on child 0" => ChildLayout.Child<BoxCollider>(root, 0, "the box")?.gameObject,
        "box on child 1" => ChildLayout.Child<BoxCollider>(root, 1, "the box")?.gameObject,
        "box at path 0/0" => ChildLayout.Path<BoxCollider>(root, "the box", 0, 0)?.gameObject,
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory, MemberData(nameof(Reads))]
    public void A_read_finds_the_child_or_warns_once_what_it_expected(string what, string? found, string? warning)
    {
        using var entered = new TestWorld().World.Enter();
        var (root, warnings, sink) = Tree();
        using var _ = sink;
        // Three identical reads must give the same result yet leave a single warning, so repeats
        // are silent.
        for (int i = 0; i < 3; i++) Assert.Equal(found, Read(what, root.transform)?.name);
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void Each_object_and_position_warns_on_its_own()
    {
        using var entered = new TestWorld().World.Enter();
        var (root, warnings, sink) = Tree();
        using var _ = sink;
        var copy = Object.Instantiate(root);
        // The copy's name still contains the root's, so the sink keeps its warnings too.
        copy.name = root.name + "Copy";
        ChildLayout.Child(root.transform, 4, "the fifth");
        ChildLayout.Child(root.transform, 5, "the sixth");
        ChildLayout.Child(copy.transform, 4, "the fifth");
        // Repeats the first call and adds nothing: the three warnings are root at 4, root at 5 and
        // copy at 4.
        ChildLayout.Child(root.transform, 4, "the fifth");
        Assert.Equal(3, warnings.Count);
        Assert.Null(ChildLayout.Child(null, 0, "anything"));
    }
}
