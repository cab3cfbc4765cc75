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
        var found = Read(out string stored);
        if (found == Stored.Valid)
        {
            RestrictMode();
            return stored;
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (found == Stored.Unreadable)
        {
            // Possibly a good id behind a passing fault: leave the file for the next run.
            Debug.LogError($"Could not read the device id file '{FilePath}'; using a new id for this run only.");
            return id;
        }
        try
        {
            // A damaged file is kept, renamed, so what was in it can still be looked at.
            string? aside = found == Stored.Damaged ? AtomicFile.MoveAside(FilePath) : null;
            AtomicFile.Write(FilePath, Encoding.ASCII.GetBytes(id + "\n"), OwnerOnly);
            // The id itself never goes to the log.
            if (aside is not null) Debug.LogWarning($"Device id file '{FilePath}' was damaged; moved to '{aside}' and a new device id was made.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not store the device id in '{FilePath}' ({e.Message}); using a new id for this run only.");
        }
        return id;
    }

    private enum Stored { Missing, Valid, Damaged, Unreadable }

    private Stored Read(out string id)
    {
        id = "";
        if (Directory.Exists(FilePath)) return Stored.Damaged;
        try
        {
            if (!File.Exists(FilePath)) return Stored.Missing;
            // A valid file is 33 bytes; a huge one is damaged and not worth reading whole.
            if (new FileInfo(FilePath).Length > 64) return Stored.Damaged;
            string text = File.ReadAllText(FilePath, Encoding.ASCII).Trim();
            if (text.Length != 32 || !text.All(char.IsAsciiHexDigit)) return Stored.Damaged;
            id = text.ToLowerInvariant();
            return Stored.Valid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Stored.Unreadable;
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
