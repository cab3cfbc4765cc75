/*
 * Runs automation scripts against a small name screen and checks the exit code, the log and the
 * resulting scene. NameScene registers and loads the scene, then returns a driver over it together
 * with the NameScreen component. ScriptRunner.Run takes the script's lines, or a path to them, and
 * works the UI through that driver, so a scripted click on Ok ends up in Confirm.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Automation;

public class ScriptRunnerTests
{
    /// <summary>A name screen: typing a name and pressing Ok greets; holding W counts the seconds held.</summary>
    public class NameScreen : MonoBehaviour
    {
        public InputField? Field;
        public Text? Greeting;
        public GameObject? Screen;
        public float HeldW;

        public void Confirm()
        {
            Greeting!.text = "Olá, " + Field!.text;
            Screen!.SetActive(false);
        }

        protected override void Update()
        {
            // Adds whole frame times, so the total may pass the scripted hold time by part of a
            // frame.
            if (Input.GetKey(KeyCode.W)) HeldW += Time.deltaTime;
            if (Input.GetKeyDown(KeyCode.Space)) Greeting!.text = "pulou";
        }
    }

    private static (AutomationDriver driver, NameScreen screen) NameScene()
    {
        Debug.WriteToConsole = false;
        var world = new World();
        world.Scenes.Register(0, "Menu", () =>
        {
            var canvas = Ui.Canvas("Canvas");
            var main = Ui.Panel(canvas, "MainPanel");
            var tela = Ui.Panel(main, "TelaNome");
            var field = Ui.InputField(tela, "Input", "Nome", 15, ContentType.Alphanumeric).Place(0, 50, 300, 50);
            var ok = Ui.Button(tela, "Ok", "OK").Place(0, -50, 200, 50);
            var greeting = Ui.Text(main, "Greeting", "");
            var hidden = Ui.Button(main, "Hidden", "?");
            // Kept in the scene but inactive, so a script can name a target that exists and still
            // is not shown.
            hidden.gameObject.SetActive(false);
            var s = canvas.gameObject.AddComponent<NameScreen>();
            s.Field = field;
            s.Greeting = greeting;
            s.Screen = tela.gameObject;
            // The listener is bound by method name; nameof keeps the string right when Confirm is
            // renamed.
            ok.onClick.AddPersistentListener(s, nameof(NameScreen.Confirm));
        });
        world.Scenes.LoadNow(0);
        var driver = new AutomationDriver(new HeadlessHost(world));
        return (driver, world.FindObjectsOfType<NameScreen>(true).Single());
    }

    [Fact]
    public void A_script_drives_the_ui_and_passes()
    {
        var (driver, screen) = NameScene();
        var log = new StringWriter();
        // The steps build on each other. The field keeps only letters and digits, so "João 123!"
        // becomes "João123"; the click runs Confirm, which writes the greeting and hides TelaNome;
        // Space then changes the greeting to "pulou", which the later wait and dump rely on. A #
        // inside quotes is text, one outside starts a comment.
        int code = ScriptRunner.Run(new[]
        {
            "# name screen",
            "expect-active \"Canvas/MainPanel/TelaNome\" true",
            "type \"Canvas/MainPanel/TelaNome/Input\" \"João 123!\"   # letters and digits only",
            "expect-text \"Canvas/MainPanel/TelaNome/Input\" \"João123\"",
            "click \"Canvas/MainPanel/TelaNome/Ok\"",
            "wait-active \"Canvas/MainPanel/TelaNome\" false 1",
            "expect-text Canvas/MainPanel/Greeting \"Olá, João123\"",
            "hold W 0.5",
            "press Space",
            "wait-text Canvas/MainPanel/Greeting pulou",
            "echo \"a # in quotes\"   # a comment",
            "dump",
        }, driver, log);

        // The log serves as the assertion message, so a failing step explains itself.
        Assert.True(code == ScriptRunner.Passed, log.ToString());
        // The lower bound is the 0.5 s asked for and the upper adds one 1/60 s frame; 1e-3 absorbs
        // rounding in the summed frame times.
        Assert.InRange(screen.HeldW, 0.5f - 1e-3f, 0.5f + 1f / 60f + 1e-3f);
        Assert.Contains("a # in quotes", log.ToString());
        Assert.Contains("TelaNome [inactive] (RectTransform, Image)", log.ToString());
        Assert.Contains("Greeting [active] (RectTransform, Text \"pulou\")", log.ToString());
    }

    [Theory]
    [InlineData("expect-text \"Canvas/MainPanel/Greeting\" \"Oi\"", 1,
        "text of \"Canvas/MainPanel/Greeting\": expected \"Oi\", found \"\"")]
    [InlineData("click \"Canvas/MainPanel/Hidden\"", 1, "\"Canvas/MainPanel/Hidden\" is not shown: it is inactive")]
    [InlineData("click \"Canvas/MainPanel/TelaNome/Okk\"", 1, "\"Canvas/MainPanel/TelaNome\" has children \"Input\", \"Ok\"")]
    [InlineData("expect-active \"Canvas/MainPanel/Hidden\" true", 1, "expected active, found inactive")]
    [InlineData("wait-text \"Canvas/MainPanel/Greeting\" \"Oi\" 0.2", 1, "waited 0.2 s for \"Oi\", found \"\"")]
    [InlineData("jump 3", 2, "unknown command \"jump\"")]
    [InlineData("hold W", 2, "\"hold\" takes 2 arguments; usage: hold KEY SECONDS")]
    [InlineData("press Banana", 2, "\"Banana\" is not a key")]
    [InlineData("type \"Canvas/unclosed", 2, "a quoted argument is not closed")]
    public void A_failing_step_reports_its_line_and_what_was_found(string badLine, int expectedCode, string message)
    {
        var (driver, _) = NameScene();
        var log = new StringWriter();
        // The bad line is third of four, hence "menu.txt:3:". The last line is a tripwire: if it
        // ran, Confirm would hide TelaNome and the activeSelf check below would fail.
        int code = ScriptRunner.Run(new[] { "# first", "expect-active Canvas true", badLine, "click \"Canvas/MainPanel/TelaNome/Ok\"" }, driver, log, "menu.txt");

        // 1 means a step was tried and did not succeed, 2 that the script itself could not be
        // accepted.
        Assert.Equal(expectedCode, code);
        string text = log.ToString();
        Assert.Contains("menu.txt:3:", text);
        Assert.Contains(message, text);
        // A bad script runs nothing; a failed step stops the run.
        Assert.True(driver.World.FindIncludingInactive("Canvas/MainPanel/TelaNome")!.activeSelf);
    }

    [Fact]
    public void A_missing_script_file_is_a_script_error()
    {
        var (driver, _) = NameScene();
        var log = new StringWriter();
        // The fresh Guid gives a directory that does not exist, so the read fails whatever the
        // temp folder holds.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "script.txt");
        Assert.Equal(ScriptRunner.ScriptError, ScriptRunner.Run(path, driver, log));
        Assert.Contains("cannot read script", log.ToString());
    }
}
