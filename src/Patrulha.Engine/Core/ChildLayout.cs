using System.Runtime.CompilerServices;

namespace Patrulha.Engine;

/// <summary>
/// Reads the children that code reaches by fixed position. A tree that does not match gives null and a warning
/// naming what was expected there, once per object and position, so a reader called every frame does not flood the log.
/// </summary>
public static class ChildLayout
{
    private static readonly ConditionalWeakTable<Transform, HashSet<int>> Warned = new();

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>, or null (logged) when it has fewer children.</summary>
    public static Transform? Child(Transform? parent, int index, string expected)
    {
        if (parent is null) return null;
        if ((uint)index < (uint)parent.childCount) return parent.GetChild(index);
        Mismatch(parent, index, expected, $"it has {parent.childCount} children");
        return null;
    }

    /// <summary>The component <typeparamref name="T"/> on child <paramref name="index"/>, or null (logged) when the child or the component is missing.</summary>
    public static T? Child<T>(Transform? parent, int index, string expected) where T : class
    {
        if (Child(parent, index, expected) is not { } child) return null;
        if (child.GetComponent<T>() is { } found) return found;
        Mismatch(parent!, index, expected, $"'{child.gameObject.name}' has no {typeof(T).Name}");
        return null;
    }

    /// <summary>The descendant reached by taking child <paramref name="path"/>[0], then its child <paramref name="path"/>[1] and so on.</summary>
    public static Transform? Path(Transform? root, string expected, params ReadOnlySpan<int> path)
    {
        var t = root;
        foreach (var index in path)
            if ((t = Child(t, index, expected)) is null) return null;
        return t;
    }

    /// <summary>The component <typeparamref name="T"/> on the descendant at <paramref name="path"/>, or null (logged).</summary>
    public static T? Path<T>(Transform? root, string expected, params ReadOnlySpan<int> path) where T : class
    {
        if (path.IsEmpty) return root?.GetComponent<T>();
        var parent = Path(root, expected, path[..^1]);
        return Child<T>(parent, path[^1], expected);
    }

    private static void Mismatch(Transform parent, int index, string expected, string found)
    {
        var seen = Warned.GetOrCreateValue(parent);
        lock (seen)
            if (!seen.Add(index)) return;
        Debug.LogWarning($"{Describe(parent)}: expected {expected} at child {index}, but {found}");
    }

    private static string Describe(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
