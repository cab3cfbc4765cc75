namespace Patrulha.Engine.Desktop.Tests;

/// <summary>The arguments that put a program on a virtual screen of its own under xvfb-run.</summary>
internal static class VirtualScreen
{
    /// <summary>
    /// A display number drawn from a wide range rather than xvfb-run's "-a", which takes the first free number: several
    /// test runs starting screens at the same moment then pick the same one, and all but one fail to open it.
    /// </summary>
    public static string[] XvfbRunArgs() => ["-n", Random.Shared.Next(200, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "-s", "-screen 0 1280x720x24"];
}
