namespace Patrulha.TestSupport;

/// <summary>A fresh folder under the system's temporary folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="name">Shows in the folder's name, so a folder left behind says which tests made it.</param>
    public TempFolder(string name = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "patrulha-tests", name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder; nothing is created, so a test can see what the code under test creates.</summary>
    public string Sub(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    public void Dispose()
    {
        // A file another process still holds must not fail the test that is over.
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
