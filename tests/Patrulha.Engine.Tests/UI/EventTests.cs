/*
 * Exercises the two kinds of listener an event holds: persistent ones, wired by target and method
 * name, and run-time ones, added as delegates. Target records the calls it receives, which lets
 * the tests compare both the order and the arguments. The tests cover a listener that throws,
 * wiring that is refused, arguments passed or fixed, and what a copy of a template keeps. Errors
 * raised by listeners or wiring are gathered in ui.Errors, and the tests that read them enter the
 * world first.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

public class EventTests
{
    public class Target : MonoBehaviour
    {
        public List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        /// <summary>
        /// Private on purpose of the test's wiring: it is found by name as "Panel", so the lookup
        /// must reach non-public methods too.
        /// </summary>
        private void Panel(int index) => Calls.Add("panel " + index);
        public void Volume(float v) => Calls.Add("volume " + v);
        public void Fail() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Scene_wired_listeners_survive_RemoveAllListeners_and_a_failing_listener_does_not_stop_the_rest()
    {
        var ui = new UiWorld();
        var (button, target) = ui.Build(c => (Ui.Button(c, "B", "Go"), c.gameObject.AddComponent<Target>()));
        var runtime = new List<string>();
        // Wired first, so the two persistent listeners after it run only if its exception is
        // caught for each listener separately. The throwing lambda sits between two run-time
        // listeners for the same reason.
        button.onClick.AddPersistentListener(target, "Fail");
        button.onClick.AddPersistentListener(target, nameof(Target.Ping));
        button.onClick.AddPersistentListener(target, "Panel", 6);
        button.onClick.AddListener(() => runtime.Add("first"));
        button.onClick.AddListener(() => throw new Exception("listener fault"));
        button.onClick.AddListener(() => runtime.Add("third"));

        // The failing listeners' errors count only while this world is entered.
        using var entered = ui.World.Enter();
        button.onClick.Invoke();
        Assert.Equal(new[] { "ping", "panel 6" }, target.Calls);
        Assert.Equal(new[] { "first", "third" }, runtime);
        // One error from Fail and one from the throwing lambda.
        Assert.Equal(2, ui.Errors.Count);

        // Only the delegates go. The click afterwards repeats ping and panel 6, the run-time log
        // stays at two, and the persistent count is still three because Fail remains wired even
        // though it throws.
        button.onClick.RemoveAllListeners();
        ui.Events.Click(button.gameObject);
        Assert.Equal(new[] { "ping", "panel 6", "ping", "panel 6" }, target.Calls);
        Assert.Equal(2, runtime.Count);
        Assert.Equal(3, button.onClick.GetPersistentEventCount());
    }

    /// <summary>
    /// The flag picks the overload, since a null argument could not tell "no argument" from "a null
    /// constant". A refused wiring adds no listener and reports an error that names the method,
    /// without throwing to the caller.
    /// </summary>
    [Theory]
    [InlineData("Missing", false, null)]
    [InlineData("Ping", true, 3)]       // takes no argument
    [InlineData("Volume", true, "loud")] // wrong argument type
    public void Wiring_an_unknown_method_is_an_error_at_wiring_time(string method, bool withArgument, object? argument)
    {
        var ui = new UiWorld();
        var target = ui.Build(c => c.gameObject.AddComponent<Target>());
        var ev = new EngineEvent();
        using var entered = ui.World.Enter();
        if (withArgument) ev.AddPersistentListener(target, method, argument);
        else ev.AddPersistentListener(target, method);
        Assert.Equal(0, ev.GetPersistentEventCount());
        Assert.Contains(ui.Errors, e => e.Contains(method));
    }

    [Fact]
    public void Value_events_pass_their_value_to_a_one_parameter_method_and_a_constant_wins_over_it()
    {
        var ui = new UiWorld();
        var (slider, target) = ui.Build(c => (Ui.Slider(c, "S", 0, 10), c.gameObject.AddComponent<Target>()));
        // Without a constant, the method gets the event's own value, here 4. The listeners run in
        // wiring order, and Ping, having no parameter, is called without the value.
        slider.onValueChanged.AddPersistentListener(target, nameof(Target.Volume));
        slider.onValueChanged.AddPersistentListener(target, nameof(Target.Volume), 1); // int constant for a float
        slider.onValueChanged.AddPersistentListener(target, nameof(Target.Ping));
        slider.value = 4;
        Assert.Equal(new[] { "volume 4", "volume 1", "ping" }, target.Calls);
    }

    [Fact]
    public void Instantiating_a_template_remaps_a_wired_target_into_the_copy_and_leaves_run_time_listeners_behind()
    {
        var ui = new UiWorld();
        int runtimeCalls = 0;
        // The child order matters below: the button is child 0 and the slider child 1 of the
        // entry, with Target on the root itself.
        var template = ui.World.Templates.Build(() =>
        {
            var root = Ui.Rect(ui.Canvas, "Entry");
            var t = root.gameObject.AddComponent<Target>();
            var b = Ui.Button(root, "Join", "Join");
            b.onClick.AddPersistentListener(t, nameof(Target.Ping));
            b.onClick.AddListener(() => runtimeCalls++);
            var s = Ui.Slider(root, "Size", 0, 10);
            s.onValueChanged.AddPersistentListener(t, nameof(Target.Volume));
            return root.gameObject;
        });
        GameObject copy;
        using (ui.World.Enter()) copy = Object.Instantiate(template, ui.Canvas.transform);
        ui.Frame();

        var copyButton = copy.transform.GetChild(0).GetComponent<Button>()!;
        // The wired target must be the copy's own Target. If it still pointed into the template,
        // the click would be recorded there and the check for an empty template log would fail.
        Assert.Same(copy.GetComponent<Target>(), copyButton.onClick.GetPersistentTarget(0));
        ui.Events.Click(copyButton.gameObject);
        copy.transform.GetChild(1).GetComponent<Slider>()!.value = 3;
        Assert.Equal(new[] { "ping", "volume 3" }, copy.GetComponent<Target>()!.Calls);
        Assert.Empty(template.GetComponent<Target>()!.Calls);
        Assert.Equal(0, runtimeCalls);
        Assert.Equal(0, copyButton.onClick.RuntimeListenerCount);
    }
}
