/*
 * Finds resources by a normalized path, first among registered objects and then among files below
 * the root. Load and LoadAll both pass the path through TryNormalize and read files through
 * LoadFile, which resolves links, checks the result against the root and only then runs a loader.
 * Load guesses file names from the loader extensions, while LoadAll lists folders with
 * CollectFiles and merges the registered objects over what it found. Loaders must be registered
 * before files can be found, and their order settles which file answers to a name.
 */
namespace Patrulha.Engine;

/// <summary>
/// Resources by path: ones registered by code (generated textures, sprites, sounds) and files
/// below one root directory, read by a loader chosen by file extension. Paths are relative,
/// use '/', and carry no extension ("TexturesResources/Duster/1" finds "TexturesResources/Duster/1.png").
/// A registered resource wins over a file. A path that is malformed, leaves the root (also through a
/// symbolic link) or names nothing loads nothing and logs why. Loaded files are kept, so loading
/// a path again returns the same object. Main thread only.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>
    /// Keys are normalized paths compared by case, exactly as registered: an object registered as
    /// "a.png" is not found as "a".
    /// </summary>
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    /// <summary>
    /// The index is the priority: Candidates, LoaderFor and CollectFiles all prefer the earlier
    /// entry.
    /// </summary>
    private readonly List<(string Extension, Func<string, object?> Loader)> _loaders = new();
    /// <summary>
    /// Keyed by the resolved file path, so two names that link to one file share one object.
    /// Replacing a loader does not drop what the old one loaded; ClearLoaded does.
    /// </summary>
    private readonly Dictionary<string, object> _loadedFiles = new(StringComparer.Ordinal);

    public ResourceStore(string root)
    {
        // Made absolute once, so a later change of the working directory does not move the store.
        // Links in it are resolved anew on each load.
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Reads files ending in <paramref name="extension"/> (".png"); it gets the file's full path. Extensions are tried in registration order.</summary>
    public void RegisterLoader(string extension, Func<string, object?> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(loader);
        if (extension[0] != '.') extension = "." + extension;
        int existing = _loaders.FindIndex(l => string.Equals(l.Extension, extension, RealPath.Comparison));
        // Replacing in place keeps the extension's position, and so its priority.
        if (existing >= 0) _loaders[existing] = (extension, loader);
        else _loaders.Add((extension, loader));
    }

    /// <summary>Makes <paramref name="resource"/> loadable at <paramref name="path"/>, over any file there.</summary>
    public bool Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!TryNormalize(path, allowRoot: false, out string normal, out string problem))
        {
            Debug.LogWarning($"Resource '{Printable(path)}' not registered: {problem}.");
            return false;
        }
        _registered[normal] = resource;
        return true;
    }

    /// <summary>
    /// Removes only the registration; a file at the same path can then be loaded again.
    /// </summary>
    public bool Unregister(string path) =>
        TryNormalize(path, allowRoot: false, out string normal, out _) && _registered.Remove(normal);

    /// <summary>Forgets loaded files, so the next load reads them again.</summary>
    public void ClearLoaded() => _loadedFiles.Clear();

    public object? Load(string path) => Load<object>(path);

    public T? Load<T>(string path) where T : class
    {
        if (!TryNormalize(path, allowRoot: false, out string normal, out string problem))
        {
            Debug.LogWarning($"Resource '{Printable(path)}' not loaded: {problem}.");
            return null;
        }
        // A registered object of another type does not end the search: a file of the wanted type
        // may still answer, and the object is then only used to word the warning.
        if (_registered.TryGetValue(normal, out object? registered) && registered is T found) return found;

        string? root = RealPath.Resolve(Root);
        if (root is not null)
        {
            foreach (string candidate in Candidates(normal))
            {
                // A file that is missing, or loads as something other than T, passes the turn to
                // the next extension. With "a.png" and "a.wav" present, asking for a sound may
                // load and keep the image first. A refused file ends the search, as LoadFile has
                // already logged why.
                switch (LoadFile(root, candidate, out object? loaded))
                {
                    case FileResult.Loaded when loaded is T typed: return typed;
                    case FileResult.Refused: return null;
                }
            }
        }

        Debug.LogWarning(registered is not null
            ? $"Resource '{normal}' is a {registered.GetType().Name}, not a {typeof(T).Name}."
            : $"No resource '{normal}' of type {typeof(T).Name} (registered, or a file with a known extension under '{Root}').");
        return null;
    }

    /// <summary>Every resource of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, sorted by path ("" is the whole store).</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var found = new SortedDictionary<string, T>(StringComparer.Ordinal);
        if (!TryNormalize(folder, allowRoot: true, out string normal, out string problem))
        {
            Debug.LogWarning($"Resource folder '{Printable(folder)}' not loaded: {problem}.");
            return Array.Empty<T>();
        }
        // The trailing slash keeps folder "ui" from matching "uiOld/a"; the empty prefix matches
        // the whole store.
        string prefix = normal.Length == 0 ? "" : normal + "/";

        bool folderExists = false;
        string? root = RealPath.Resolve(Root);
        string? start = root is null ? null : RealPath.Resolve(Path.Combine(root, ToSystem(normal)));
        if (start is not null && Directory.Exists(start))
        {
            folderExists = true;
            // Leaving here also leaves out objects registered under this folder, unlike a folder
            // absent on disk, where they are still returned.
            if (!RealPath.IsInside(root!, start))
            {
                Debug.LogWarning($"Resource folder '{normal}' leads outside the resource root; not followed.");
                return Array.Empty<T>();
            }
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
            CollectFiles(root!, start, prefix, files, new HashSet<string>(StringComparer.Ordinal));
            foreach (var (name, file) in files)
            {
                // The registered object would replace this file below, so reading it is spared.
                // One of another type does not hide the file, the same as in Load.
                if (_registered.TryGetValue(name, out object? over) && over is T) continue;
                if (LoadFile(root!, file, out object? loaded) == FileResult.Loaded && loaded is T typed) found[name] = typed;
            }
        }

        foreach (var (name, resource) in _registered)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // One registered path below the prefix makes the folder exist, whatever its type, so
            // an empty result from it gives no warning.
            folderExists = true;
            if (resource is T typed) found[name] = typed;
        }

        if (!folderExists) Debug.LogWarning($"No resource folder '{normal}' (registered or under '{Root}').");
        return found.Values.ToList();
    }

    private IEnumerable<string> Candidates(string normal)
    {
        // An extension given in the path is accepted too, when a loader knows it.
        if (_loaders.Any(l => normal.EndsWith(l.Extension, RealPath.Comparison))) yield return normal;
        // With ".png" and ".jpg" registered, "a" gives "a.png" then "a.jpg", and "a.png" gives
        // "a.png", "a.png.png" and "a.png.jpg".
        foreach (var (extension, _) in _loaders) yield return normal + extension;
    }

    /// <summary>
    /// Missing lets Load try the next candidate, and also covers failed loaders and files without
    /// one; Refused stops it. LoadAll skips the file in both cases.
    /// </summary>
    private enum FileResult { Missing, Loaded, Refused }

    private FileResult LoadFile(string root, string relative, out object? resource)
    {
        resource = null;
        try
        {
            string? real = RealPath.Resolve(Path.Combine(root, ToSystem(relative)));
            if (real is null)
            {
                Debug.LogWarning($"Resource '{relative}': symbolic links loop; not followed.");
                return FileResult.Refused;
            }
            // Existence is tested before containment, so a path that names no file is Missing
            // rather than Refused, wherever it leads.
            if (!File.Exists(real)) return FileResult.Missing;
            if (!RealPath.IsInside(root, real))
            {
                Debug.LogWarning($"Resource '{relative}' leads outside the resource root; not followed.");
                return FileResult.Refused;
            }
            if (_loadedFiles.TryGetValue(real, out resource)) return FileResult.Loaded;

            // The resolved file's extension picks the loader, not the requested name: a link
            // "a.png" to "b.jpg" goes to the ".jpg" loader.
            var loader = LoaderFor(real);
            if (loader is null) return FileResult.Missing;
            resource = loader(real);
            if (resource is null)
            {
                Debug.LogWarning($"Resource '{relative}': the loader returned nothing.");
                return FileResult.Missing;
            }
            // Only a successful load is kept, so a file that threw or gave null is tried again on
            // the next request.
            _loadedFiles[real] = resource;
            return FileResult.Loaded;
        }
        catch (Exception e)
        {
            // A broken file or loader must not break the frame that asked for it.
            Debug.LogWarning($"Resource '{relative}' could not be loaded: {e.Message}");
            return FileResult.Missing;
        }
    }

    private Func<string, object?>? LoaderFor(string file)
    {
        // The first match wins, not the longest: if ".png" is registered before ".atlas.png",
        // "x.atlas.png" goes to the ".png" loader.
        foreach (var (extension, loader) in _loaders)
            if (file.EndsWith(extension, RealPath.Comparison)) return loader;
        return null;
    }

    /// <summary>Files under <paramref name="directory"/> by resource name; the first loader extension wins for one name.</summary>
    private void CollectFiles(string root, string directory, string prefix, SortedDictionary<string, string> files, HashSet<string> visited)
    {
        // Holds resolved folders, so a link back to a parent ends the recursion. A folder
        // reachable under two names is listed only under the one reached first.
        if (!visited.Add(directory)) return;
        IEnumerable<string> entries;
        // ToList runs the lazy listing inside the try; otherwise its errors would surface in the
        // loop below.
        try { entries = Directory.EnumerateFileSystemEntries(directory).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Resource folder '{prefix}' could not be listed: {e.Message}");
            return;
        }

        var best = new Dictionary<string, (int Rank, string File)>(StringComparer.Ordinal);
        foreach (string entry in entries)
        {
            string entryName = Path.GetFileName(entry);
            string? real = RealPath.Resolve(entry);
            if (real is null || !RealPath.IsInside(root, real))
            {
                Debug.LogWarning($"Resource '{prefix}{entryName}' leads outside the resource root; not followed.");
                continue;
            }
            if (Directory.Exists(real))
            {
                // The name is built from the entry as listed, not from the link's target, so Load
                // accepts the same path.
                CollectFiles(root, real, prefix + entryName + "/", files, visited);
                continue;
            }
            int rank = _loaders.FindIndex(l => entryName.EndsWith(l.Extension, RealPath.Comparison));
            if (rank < 0) continue;
            string name = prefix + entryName[..^_loaders[rank].Extension.Length];
            // The lowest rank wins whatever the listing order: with ".png" at 0 and ".jpg" at 1,
            // "a.png" is held over "a.jpg". The stored path is relative to the root, since
            // LoadFile resolves it again from there.
            if (!best.TryGetValue(name, out var held) || rank < held.Rank) best[name] = (rank, prefix + entryName);
        }
        foreach (var (name, held) in best) files.TryAdd(name, held.File);
    }

    /// <summary>
    /// Resource paths are relative, '/'-separated, without "..", NUL, backslashes or ':'
    /// (drive letters and alternate streams); empty and "." segments are dropped.
    /// </summary>
    private static bool TryNormalize(string path, bool allowRoot, out string normal, out string problem)
    {
        // On failure normal stays empty and problem holds the reason for the caller's log. The
        // order of the checks picks the message: "C:\x" is reported as a drive letter, not as a
        // backslash.
        normal = "";
        problem = "";
        if (path is null) { problem = "no path"; return false; }
        if (path.Length == 0)
        {
            if (allowRoot) return true;
            problem = "empty path";
            return false;
        }
        if (path.Contains('\0')) { problem = "the path contains a NUL character"; return false; }
        if (path[0] is '/' or '\\') { problem = "absolute paths are not allowed"; return false; }
        if (path[0] == '~') { problem = "paths starting with '~' are not allowed"; return false; }
        if (path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':') { problem = "drive letters are not allowed"; return false; }
        if (path.Contains('\\')) { problem = "backslashes are not allowed; separate with '/'"; return false; }
        if (path.Contains(':')) { problem = "':' is not allowed"; return false; }

        var kept = new List<string>();
        foreach (string segment in path.Split('/'))
        {
            // "a//./b/" becomes "a/b", while "." becomes empty and passes only where allowRoot is
            // true.
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..") { problem = "'..' is not allowed"; return false; }
            kept.Add(segment);
        }
        normal = string.Join('/', kept);
        if (normal.Length == 0 && !allowRoot) { problem = "empty path"; return false; }
        return true;
    }

    private static string ToSystem(string normal) => normal.Replace('/', Path.DirectorySeparatorChar);

    private static string Printable(string? path) =>
        path is null ? "(null)" : string.Concat(path.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
