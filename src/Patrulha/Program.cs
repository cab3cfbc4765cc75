/*
 * Starts the client: parses the line, builds a world, registers its scenes and runs it with or
 * without a window. Main returns the process exit code, which comes from the help or error path, a
 * script, or the host that ran the frames. The world is shared by all the steps, and its first
 * scene is loaded only after every scene is registered. Signals reach the running loop through a
 * quit flag on the world.
 */
using System.Runtime.InteropServices;
using Patrulha.CommandLine;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;

namespace Patrulha;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = ClientOptions.Parse(args);
        // A number here means the run is over, by help or by an error, and is the exit code. Past
        // this point the line is sound, as ClientOptions.From requires.
        if (CommandLineRun.HelpOrError(parsed, "Patrulha") is int done) return done;
        var options = ClientOptions.From(parsed);

        var world = new World();
        // Ctrl+C and SIGTERM end the game the way closing the window does: the loop stops, the game leaves its room
        // and tells the others, then exits. Taken before the content is made, which takes a while: a signal that came
        // during it would otherwise be lost and the game would run on.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToQuit);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToQuit);
        void AskToQuit(PosixSignalContext signal)
        {
            // Cancels the system's default action, which would end the process at once, before the
            // loop could see the flag and leave in order.
            signal.Cancel = true;
            world.App.QuitRequested = true;
        }
        GameBootstrap.Configure(world);
        int firstScene = GameBootstrap.FirstSceneIndex;
        if (options.TestScene is string test) firstScene = RegisterTestScene(world, test);
        // Comes after scene registration and before either host loads the first scene.
        CanvasProjection.Install(world);
        return options.Headless ? RunHeadless(world, options, firstScene) : RunWindow(world, options, firstScene);
    }

    private const int TestSceneIndex = 90;

    private static int RegisterTestScene(World world, string name)
    {
        // The flag accepts only "character" and "vehicle", so the else branch means "vehicle".
        if (name == "character") Patrulha.Platform.Character.CharacterTestScene.Register(world, TestSceneIndex, Patrulha.Game.Content.WeaponTable.Catalog);
        else Patrulha.Platform.Vehicle.TestScene.VehicleTestScene.Register(world, TestSceneIndex,
            Patrulha.Game.Content.CarModels.Duster, Patrulha.Game.Content.CarModels.Hillux,
            Patrulha.Game.Content.CarModels.Trailblazer, Patrulha.Game.Content.CarModels.Common);
        return TestSceneIndex;
    }

    private static int RunHeadless(World world, ClientOptions o, int firstScene)
    {
        world.Scenes.LoadNow(firstScene);
        try
        {
            // A script takes the whole run and its result is the exit code; the frame count is
            // read only without one. The finally below still notifies the world on this return.
            if (o.Script is not null) return ScriptRunner.RunHeadless(world, o.Script, Console.Out, realtime: o.Realtime);
            var host = new HeadlessHost(world) { Realtime = o.Realtime };
            if (o.Frames is int n) host.RunFrames(n);
            else host.RunRealtime();
            return 0;
        }
        finally { world.NotifyQuit(); }
    }

    private static int RunWindow(World world, ClientOptions o, int firstScene)
    {
        // Checked before the host is made, so a machine without a display gets an explanation.
        // Code 3 stays apart from the script results 0, 1 and 2.
        if (DesktopHost.WhyNoWindow() is string why)
        {
            Console.Error.WriteLine($"Patrulha cannot open its window: {why}. Run it without a window with --headless " +
                                    "(e.g. --headless --script FILE), or under a virtual screen with xvfb-run -a.");
            return 3;
        }
        using var host = new DesktopHost(world, new DesktopOptions { Multisampling = Patrulha.Game.Settings.GraphicSettings.StoredAntiAliasing(world) });
        // The window host exists by now, so the scene loads with it in place.
        world.Scenes.LoadNow(firstScene);
        if (o.Script is null) return host.Run(o.Frames, o.Screenshot);

        host.ReadsInput = false; // the script owns the input
        // The script advances the game through the window host's own frame method, so host.Run is
        // not used on this path.
        var driver = new AutomationDriver(world, host.RunFrame);
        int code = ScriptRunner.Run(o.Script, driver, Console.Out);
        // The picture is drawn even after a failed script. A failed drawing turns 0 into 1, but a
        // script's own failure code is kept.
        if (o.Screenshot is not null && !host.Draw(o.Screenshot) && code == 0) code = 1;
        return code;
    }
}
