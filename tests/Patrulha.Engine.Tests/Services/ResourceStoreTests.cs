/*
 * Checks that ResourceStore finds resources by path among registered objects and files, and never
 * serves anything from outside its root. The constructor builds a folder tree with good files, an
 * outside folder and symbolic links, then registers loaders that wrap a file's text in a Blob, so
 * a test can tell by the text which file was read. Refused or unknown paths give null or an empty
 * list plus a log line, which the tests look for in the captured log.
 */
namespace Patrulha.Engine.Tests.Services;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// A record compares by value, so two reads of one file are equal. Tests that care about
    /// identity use Assert.Same.
    /// </summary>
    private sealed record Blob(string Text);

    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();
    private readonly string _root;
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        // The root is a subfolder, so the outside folder can sit beside it and still be deleted
        // with _dir.
        _root = _dir.Sub("root");
        Write("TexturesResources/Duster/1.png", "duster 1");
        Write("TexturesResources/Duster/2.png", "duster 2");
        Write("TexturesResources/Duster/10.png", "duster 10");
        Write("TexturesResources/Duster/Old/3.png", "duster old 3");
        Write("TexturesResources/Duster/readme.txt", "no loader for this");
        // Two files that differ only in extension, for the tests of which loader wins.
        Write("Both/x.png", "png");
        Write("Both/x.jpg", "jpg");

        // Something worth stealing next to the root, and links inside the root that point at it.
        string outside = _dir.Sub("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.png"), "secret");
        // Links with an absolute target, with a relative target, to a folder, and deep inside a
        // listed folder: each way of leaving the root gets its own check.
        File.CreateSymbolicLink(Path.Combine(_root, "escape.png"), Path.Combine(outside, "secret.png"));
        File.CreateSymbolicLink(Path.Combine(_root, "relative-escape.png"), "../outside/secret.png");
        Directory.CreateSymbolicLink(Path.Combine(_root, "linkdir"), outside);
        File.CreateSymbolicLink(Path.Combine(_root, "TexturesResources/Duster/stolen.png"), Path.Combine(outside, "secret.png"));
        // A link that stays inside is an ordinary resource.
        File.CreateSymbolicLink(Path.Combine(_root, "alias.png"), "TexturesResources/Duster/1.png");

        _store = new ResourceStore(_root);
        // An extension may be given with or without its dot. The order matters: .png is registered
        // first, so "Both/x" finds x.png before x.jpg.
        _store.RegisterLoader(".png", path => new Blob(File.ReadAllText(path)));
        _store.RegisterLoader("jpg", path => new Blob(File.ReadAllText(path)));
    }

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Creates the parent folders as well. The first call thereby creates the root, which must
    /// exist before links are placed in it.
    /// </summary>
    private void Write(string relative, string text)
    {
        string full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Each row has a label, a path and a piece of the expected log line. Any '..' is refused, even
    /// when the path would end up inside the root again. A leading slash or backslash counts as
    /// absolute, while "./." has nothing left once its dots are dropped and so counts as empty.
    /// </summary>
    [Theory]
    [InlineData("parent", "../outside/secret", "'..'")]
    [InlineData("parent after a folder", "a/../../outside/secret", "'..'")]
    [InlineData("parent inside the root", "TexturesResources/../TexturesResources/Duster/1", "'..'")]
    [InlineData("absolute Unix", "/etc/passwd", "absolute")]
    [InlineData("absolute backslash", "\\outside\\secret", "absolute")]
    [InlineData("drive letter", "C:\\x", "drive letter")]
    [InlineData("drive relative", "C:x", "drive letter")]
    [InlineData("home", "~/x", "'~'")]
    [InlineData("backslash parents", "a\\..\\..\\outside\\secret", "backslash")]
    [InlineData("colon", "TexturesResources/Duster/1:stream", "':'")]
    [InlineData("NUL", "TexturesResources/Duster/1\0.png", "NUL")]
    [InlineData("empty", "", "empty path")]
    [InlineData("only separators", "/", "absolute")]
    [InlineData("only dots", "./.", "empty path")]
    [InlineData("unknown", "TexturesResources/Duster/99", "No resource 'TexturesResources/Duster/99'")]
    [InlineData("file without a loader", "TexturesResources/Duster/readme", "No resource")]
    [InlineData("symlink to a file outside", "escape", "outside the resource root")]
    [InlineData("relative symlink outside", "relative-escape", "outside the resource root")]
    [InlineData("symlinked folder outside", "linkdir/secret", "outside the resource root")]
    public void Bad_or_unknown_path_loads_nothing_and_says_why(string row, string path, string logged)
    {
        // A bad path gives null instead of an exception; the reason goes to the log.
        Assert.Null(_store.Load<Blob>(path));
        Assert.True(_log.Any(logged), row);
    }

    /// <summary>
    /// Paths are normalised before the lookup, so doubled separators and single dots make no
    /// difference, and the extension may be left out.
    /// </summary>
    [Theory]
    [InlineData("file without extension", "TexturesResources/Duster/1", "duster 1")]
    [InlineData("file with its extension", "TexturesResources/Duster/1.png", "duster 1")]
    [InlineData("redundant separators and dots", "./TexturesResources//Duster/./1", "duster 1")]
    [InlineData("nested folder", "TexturesResources/Duster/Old/3", "duster old 3")]
    [InlineData("symlink that stays inside", "alias", "duster 1")]
    [InlineData("first registered extension wins", "Both/x", "png")]
    [InlineData("second extension by name", "Both/x.jpg", "jpg")]
    public void File_below_the_root_loads(string row, string path, string text)
    {
        Assert.True(_store.Load<Blob>(path)?.Text == text, row);
    }

    [Fact]
    public void Registered_resource_wins_over_a_file_and_types_are_kept_apart()
    {
        var generated = new Blob("generated");
        Assert.True(_store.Register("TexturesResources/Duster/1", generated));
        Assert.True(_store.Register("Sprites/Generated", "a sprite"));

        Assert.Same(generated, _store.Load<Blob>("TexturesResources/Duster/1"));
        Assert.Equal("a sprite", _store.Load<string>("Sprites/Generated"));
        // The untyped Load finds it too, and the doubled separator is reduced to the path it was
        // registered under.
        Assert.Equal("a sprite", _store.Load("Sprites//Generated"));
        // Asked for another type, a registered resource gives way to the file, or to nothing.
        Assert.Null(_store.Load<Blob>("Sprites/Generated"));
        // The file exists, but its loader yields a Blob, so asking for a string finds nothing.
        Assert.Null(_store.Load<string>("TexturesResources/Duster/2"));

        // The file was only hidden by the registered object, and shows through again once that is
        // removed.
        Assert.True(_store.Unregister("TexturesResources/Duster/1"));
        Assert.Equal("duster 1", _store.Load<Blob>("TexturesResources/Duster/1")?.Text);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/abs")]
    [InlineData("")]
    public void Registering_at_a_bad_path_is_refused(string path)
    {
        Assert.False(_store.Register(path, "x"));
        Assert.True(_log.Any("not registered"));
    }

    [Fact]
    public void File_is_read_once_and_a_failing_loader_is_contained()
    {
        int reads = 0;
        // A store of its own, so the counter sees all its reads and the failing loader below
        // affects no other store.
        var store = new ResourceStore(_root);
        store.RegisterLoader(".png", path => { reads++; return new Blob(File.ReadAllText(path)); });
        // The same instance both times: the first result is kept, and the loader runs once.
        Assert.Same(store.Load<Blob>("TexturesResources/Duster/2"), store.Load<Blob>("TexturesResources/Duster/2"));
        Assert.Equal(1, reads);

        store.RegisterLoader(".jpg", _ => throw new InvalidDataException("bad jpeg header"));
        // The loader's exception is caught and logged, and the caller sees null as for a missing
        // resource.
        Assert.Null(store.Load<Blob>("Both/x.jpg"));
        Assert.True(_log.Any("bad jpeg header"));
    }

    [Fact]
    public void Missing_root_still_serves_registered_resources()
    {
        // A root that does not exist is no error; there are simply no files to find.
        var store = new ResourceStore(_dir.Sub("no-such-root"));
        store.Register("Sounds/Siren", "siren");
        Assert.Equal("siren", store.Load<string>("Sounds/Siren"));
        Assert.Null(store.Load<string>("Sounds/Horn"));
    }

    [Fact]
    public void LoadAll_lists_files_and_registered_resources_below_a_folder_by_path()
    {
        _store.Register("TexturesResources/Duster/5", new Blob("registered 5"));
        _store.Register("TexturesResources/Duster/2", new Blob("registered 2"));
        // Below the folder but of another type, so a listing of Blobs must leave it out. The next
        // entry has the right type but lies in another folder.
        _store.Register("TexturesResources/Duster/label", "not a blob");
        _store.Register("TexturesResources/Hillux/20", new Blob("other folder"));

        // The trailing slash is accepted. Paths sort as text and not as numbers, so 10 comes
        // before 2, and Old follows because letters come after digits. Subfolders are included,
        // and readme.txt is skipped because no loader takes it.
        var all = _store.LoadAll<Blob>("TexturesResources/Duster/");

        // Ordinal order by path; the escaping link is left out; registered 2 replaces the file.
        Assert.Equal(["duster 1", "duster 10", "registered 2", "registered 5", "duster old 3"], all.Select(b => b.Text));
        Assert.True(_log.Any("'TexturesResources/Duster/stolen.png' leads outside the resource root"));
    }

    [Theory]
    [InlineData("../outside", "'..'")]
    [InlineData("linkdir", "outside the resource root")]
    [InlineData("Nowhere", "No resource folder 'Nowhere'")]
    public void LoadAll_of_a_bad_or_unknown_folder_is_empty(string folder, string logged)
    {
        // An empty list, not null, so callers can loop over it without a check.
        Assert.Empty(_store.LoadAll<Blob>(folder));
        Assert.True(_log.Any(logged));
    }

    [Fact]
    public void LoadAll_of_the_whole_store_never_leaves_the_root()
    {
        // An empty path means the whole store here, although Load refuses one.
        var texts = _store.LoadAll<Blob>("").Select(b => b.Text).ToList();
        Assert.DoesNotContain("secret", texts);
        Assert.Contains("duster old 3", texts);
        Assert.Contains("png", texts);
        // x.jpg shares its extensionless path with x.png, so the pair is listed once, through the
        // extension registered first.
        Assert.DoesNotContain("jpg", texts);
    }
}
