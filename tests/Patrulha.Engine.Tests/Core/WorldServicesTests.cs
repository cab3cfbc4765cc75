/*
 * Checks what a world keeps in its DataDirectory: preferences and the device id. Each test points
 * worlds at folders under a temporary one and reads back through a second world, which stands for
 * a later run on the same data. DataDirectory is set before anything is read or stored.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class WorldServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new("ws");
    private string _dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Preferences_set_in_a_frame_are_on_disk_after_it_and_each_world_keeps_its_own()
    {
        var a = new TestWorld();
        a.World.DataDirectory = Path.Combine(_dir, "a");
        var b = new TestWorld();
        b.World.DataDirectory = Path.Combine(_dir, "b");

        using (a.World.Enter()) PlayerPrefs.SetString("PLAYERNAME2", "João");
        // The frame is what writes the preference to disk; the third world below can only learn it
        // from there.
        a.Frames(1);
        using (b.World.Enter()) Assert.Equal("", PlayerPrefs.GetString("PLAYERNAME2"));

        // A new process on the same directory reads what the frame wrote.
        var again = new TestWorld();
        again.World.DataDirectory = Path.Combine(_dir, "a");
        using (again.World.Enter()) Assert.Equal("João", PlayerPrefs.GetString("PLAYERNAME2"));
    }

    [Fact]
    public void Device_id_is_stable_per_data_directory()
    {
        var a = new TestWorld();
        a.World.DataDirectory = _dir;
        string id;
        using (a.World.Enter()) id = SystemInfo.deviceUniqueIdentifier;
        var b = new TestWorld();
        b.World.DataDirectory = _dir;
        // No frame runs between the two reads, so the id must agree without waiting for an
        // end-of-frame write.
        using (b.World.Enter()) Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", id);
    }
}
