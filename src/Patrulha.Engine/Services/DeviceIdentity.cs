using System.Security.Cryptography;
using System.Text;

namespace Patrulha.Engine;

/// <summary>
/// This installation's identifier: 128 random bits made at first run, kept in a file that only
/// the owner can read, as 32 lowercase hex characters. Never derived from the hardware.
/// </summary>
public sealed class DeviceIdentity
{
    public const string DefaultFileName = "device-id";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private string? _id;

    public DeviceIdentity(string directory, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
    }

    public string FilePath { get; }

    /// <summary>Read or made on first use.</summary>
    public string Id => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        bool existed = File.Exists(FilePath) || Directory.Exists(FilePath);
        if (existed && TryRead(out string? stored))
        {
            RestrictMode();
            return stored;
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            if (Directory.Exists(FilePath)) AtomicFile.MoveAside(FilePath);
            AtomicFile.Write(FilePath, Encoding.ASCII.GetBytes(id + "\n"), OwnerOnly);
            // The id itself never goes to the log.
            if (existed) Debug.LogWarning($"Device id file '{FilePath}' was damaged; a new device id was made.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not store the device id in '{FilePath}' ({e.Message}); using a new id for this run only.");
        }
        return id;
    }

    private bool TryRead(out string id)
    {
        id = "";
        try
        {
            if (!File.Exists(FilePath)) return false;
            // A valid file is 33 bytes; a huge one is damaged and not worth reading whole.
            if (new FileInfo(FilePath).Length > 64) return false;
            string text = File.ReadAllText(FilePath, Encoding.ASCII).Trim();
            if (text.Length != 32 || !text.All(char.IsAsciiHexDigit)) return false;
            id = text.ToLowerInvariant();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A file from an older or copied install may be readable by others; close it.</summary>
    private void RestrictMode()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(FilePath) & ~OwnerOnly) != 0) File.SetUnixFileMode(FilePath, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not restrict the device id file '{FilePath}' to its owner: {e.Message}");
        }
    }
}
