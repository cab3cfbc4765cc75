/*
 * Checks the order in which the data directory is chosen: the override, then an absolute XDG data
 * home, then a folder under the home directory.
 */
namespace Patrulha.Engine.Tests.Services;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("override wins", "/data/p", "/xdg", "/data/p")]
    [InlineData("XDG data home", null, "/xdg", "/xdg/patrulha")]
    [InlineData("empty override ignored", "", "/xdg", "/xdg/patrulha")]
    [InlineData("nothing set", null, null, "/home/u/.local/share/patrulha")]
    [InlineData("relative XDG ignored", null, "relative/dir", "/home/u/.local/share/patrulha")]
    public void Resolves_in_order(string row, string? overridden, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // A null entry stands for an unset variable: the lookup gives null for it just as for a
        // missing name.
        var variables = new Dictionary<string, string?> { ["PATRULHA_DATA_DIR"] = overridden, ["XDG_DATA_HOME"] = xdg };

        string resolved = DataDirectory.Resolve(name => variables.GetValueOrDefault(name), "/home/u");

        Assert.True(expected == resolved, $"{row}: {resolved}");
    }
}
