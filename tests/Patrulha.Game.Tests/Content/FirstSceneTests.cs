/*
 * Opens the game's first scene without a window and checks it through automation scripts. One test
 * configures the whole game and runs a script file from the repository; the others load FirstScene
 * into a bare World, which Start wraps in a host and driver, and run lines written in the test.
 * The verdict is ScriptRunner's return code, with details in the log.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;

namespace Patrulha.Game.Tests.Content;

public class FirstSceneTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent that holds the file, so the
    /// depth of the build output does not matter; throws once the root is passed.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    private static World World(string version = "1.0")
    {
        Debug.WriteToConsole = false;
        var world = new World();
        // Set before the scene is loaded, so the version label can pick it up.
        world.App.Version = version;
        FirstScene.Register(world);
        world.Scenes.LoadNow(FirstScene.Index);
        return world;
    }

    private static AutomationDriver Start(string version = "1.0") => new(new HeadlessHost(World(version)));

    [Fact]
    public void The_first_scene_script_passes_on_the_scene_the_game_opens()
    {
        Debug.WriteToConsole = false;
        using var folder = new TempFolder("first-scene");
        var world = new World { DataDirectory = folder.Path };
        GameBootstrap.Configure(world);
        world.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
        var log = new StringWriter();
        int code = ScriptRunner.RunHeadless(world, RepoFile("scripts/first-scene.txt"), log);
        Assert.True(code == ScriptRunner.Passed, log.ToString());
        Assert.Contains("Titulo [active] (RectTransform, Text \"PATRULHA\")", log.ToString());
    }

    [Theory]
    [InlineData("1.0", "V1.0")]
    [InlineData("2.3.1", "V2.3.1")]
    public void The_version_label_shows_the_application_version(string version, string shown)
    {
        var driver = Start(version);
        Assert.Equal(ScriptRunner.Passed, ScriptRunner.Run(new[] { $"expect-text \"Canvas/Version\" \"{shown}\"" }, driver, TextWriter.Null));
    }

    [Fact]
    public void A_wrong_title_fails_with_the_line_and_both_texts()
    {
        var driver = Start();
        var log = new StringWriter();
        int code = ScriptRunner.Run(new[] { "expect-active Canvas true", "expect-text \"Canvas/Title\" \"Policia\"" }, driver, log, "wrong-title.txt");
        Assert.Equal(ScriptRunner.Failed, code);
        Assert.Contains("FAIL wrong-title.txt:2:", log.ToString());
        Assert.Contains("expected \"Policia\", found \"Patrulha\"", log.ToString());
    }
}
