/*
 * Resolves a path to its absolute, link-free form and tests whether one such path lies below
 * another. Resolve takes components from a stack and pushes a link's target back onto it, so links
 * inside targets are followed too. IsInside compares text alone, so both of its arguments must
 * have gone through Resolve first.
 */
namespace Patrulha.Engine;

/// <summary>The path with every symbolic link on the way resolved, like realpath(3).</summary>
internal static class RealPath
{
    private const int MaxLinks = 40;

    public static StringComparison Comparison { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Null when the links loop. Components that do not exist are kept as written.</summary>
    public static string? Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        int links = 0;

        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                // Only link targets bring ".." here, since GetFullPath has already collapsed it in
                // the input; at the root it changes nothing.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            // Loops are found by counting: the 41st link gives null, even in a chain that would
            // end.
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(Path.GetFullPath(target))!;
                target = target[Path.GetPathRoot(target)!.Length..];
            }
            // For a relative target, current is still the folder holding the link, so the target
            // resolves from there.
            Push(pending, target);
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> or lies below it; both already resolved.</summary>
    public static bool IsInside(string root, string path)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        if (string.Equals(root, path, Comparison)) return true;
        // The added separator keeps root "/res" from taking in "/resources/a".
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, Comparison);
    }

    private static void Push(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
