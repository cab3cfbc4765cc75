/*
 * Checks that a device id is made once per directory, kept in a file there, and replaced when that
 * file is unusable. Each test works in its own temporary folder and makes a second DeviceIdentity
 * on the same folder to see what was stored. Log output is captured to check what is reported and
 * that the id itself stays out of it.
 */
using System.Text.RegularExpressions;

namespace Patrulha.Engine.Tests.Services;

public sealed class DeviceIdentityTests : IDisposable
{
    private static readonly Regex Format = new("^[0-9a-f]{32}$");

    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string IdFile => _dir.Sub(DeviceIdentity.DefaultFileName);

    [Fact]
    public void Id_is_made_once_and_kept()
    {
        string id = new DeviceIdentity(_dir.Path).Id;

        Assert.Matches(Format, id);
        Assert.Equal(id, new DeviceIdentity(_dir.Path).Id);
        using var elsewhere = new TempFolder();
        // Another folder gives another id, so the id belongs to the stored file and is not worked
        // out from the machine.
        Assert.NotEqual(id, new DeviceIdentity(elsewhere.Path).Id);
        Assert.False(_log.Any(id));
    }

    [Fact]
    public void Id_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        _ = new DeviceIdentity(_dir.Path).Id;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile));
    }

    [Fact]
    public void Id_file_open_to_others_is_closed_and_kept()
    {
        if (OperatingSystem.IsWindows()) return;
        const string existing = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(IdFile, existing + "\n");
        File.SetUnixFileMode(IdFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The trailing newline is not part of the id. Reading it also narrows the file's mode from
        // 0644 to 0600 without replacing the content.
        Assert.Equal(existing, new DeviceIdentity(_dir.Path).Id);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile));
    }

    /// <summary>
    /// Each action leaves something at the path that is not exactly 32 lower-case hex digits. The
    /// 31 and 33 digit rows pin the length from both sides, and the huge row is made of valid
    /// digits, so only its length is wrong.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "empty", file => File.WriteAllText(file, "") },
        { "not hex", file => File.WriteAllText(file, "zz23456789abcdef0123456789abcdef") },
        { "one short", file => File.WriteAllText(file, "0123456789abcdef0123456789abcde") },
        { "one long", file => File.WriteAllText(file, "0123456789abcdef0123456789abcdef0") },
        { "binary", file => File.WriteAllBytes(file, [0, 0xff, 0x80, 1, 2, 3]) },
        { "huge", file => File.WriteAllText(file, new string('a', 1 << 20)) },
        { "a directory in its place", file => Directory.CreateDirectory(file) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_moved_aside_and_a_new_id_made(string row, Action<string> damage)
    {
        damage(IdFile);
        // Read before the identity runs, since the file is moved by it. Null marks the directory
        // row and selects the matching check at the end.
        byte[]? damaged = File.Exists(IdFile) ? File.ReadAllBytes(IdFile) : null;

        string id = new DeviceIdentity(_dir.Path).Id;

        Assert.Matches(Format, id);
        // A second instance reads the same id, so the replacement was written to disk.
        Assert.Equal(id, new DeviceIdentity(_dir.Path).Id);
        Assert.True(_log.Any(IdFile), row);
        Assert.False(_log.Any(id), row);
        // Exactly one entry was set aside although two instances ran: the second found a good
        // file.
        string aside = Assert.Single(Directory.EnumerateFileSystemEntries(_dir.Path, DeviceIdentity.DefaultFileName + ".damaged-*"));
        if (damaged is null) Assert.True(Directory.Exists(aside), row);
        else Assert.Equal(damaged, File.ReadAllBytes(aside));
    }
}
