using System.Globalization;
using System.Numerics;
using System.Text;

namespace Patrulha.Engine;

/// <summary>A step of an automated run that did not hold: the message says what was wanted and what was found.</summary>
public sealed class AutomationException(string message) : Exception(message);

/// <summary>
/// Drives a world as a player would: clicks and types on objects found by path ("MainPanel/TelaNome/Ok"),
/// presses keys and waits game time, and reads labels back. Each action runs at least one frame after it
/// so the game sees it. Key and pointer input is handed to the world as a posted action, so it lands
/// after the host's per-frame input reset and before the frame's updates.
/// </summary>
public sealed class AutomationDriver
{
    private readonly Action _runFrame;

    public World World { get; }

    /// <summary>Game seconds the wait-until steps give by default.</summary>
    public float DefaultTimeout { get; set; } = 5f;

    public AutomationDriver(HeadlessHost host) : this(host.World, host.RunFrame) { }

    /// <param name="world">The world to drive.</param>
    /// <param name="runFrame">Runs one frame, resetting the per-frame input first (as HeadlessHost.RunFrame does).</param>
    public AutomationDriver(World world, Action runFrame)
    {
        World = world;
        _runFrame = runFrame;
    }

    private EventSystem Events => EventSystem.For(World);

    // ---- time ----

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !World.App.QuitRequested; i++) _runFrame();
    }

    /// <summary>Runs frames until the given game seconds have passed (the unscaled clock, so a paused game still waits).</summary>
    public void WaitSeconds(float seconds)
    {
        double end = World.Time.unscaledTime + seconds - 1e-6;
        int guard = 0;
        while (World.Time.unscaledTime < end && !World.App.QuitRequested)
        {
            _runFrame();
            if (++guard > 1_000_000) throw new AutomationException("the clock does not advance: frames have no length");
        }
    }

    private bool WaitFor(Func<bool> condition, float timeout)
    {
        double end = World.Time.unscaledTime + timeout;
        int guard = 0;
        while (true)
        {
            bool ok;
            using (World.Enter()) ok = condition();
            if (ok) return true;
            if (World.Time.unscaledTime >= end || World.App.QuitRequested || ++guard > 1_000_000) return false;
            _runFrame();
        }
    }

    // ---- finding ----

    /// <summary>The object at a path (active or not); a clear error naming what exists when there is none.</summary>
    public GameObject Find(string path)
    {
        var go = World.FindIncludingInactive(path);
        if (go is not null) return go;
        var parts = path.Trim('/').Split('/');
        for (int n = parts.Length - 1; n >= 1; n--)
        {
            var prefix = string.Join('/', parts.Take(n));
            var found = World.FindIncludingInactive(prefix);
            if (found is null) continue;
            var names = found.transform.Children.Select(c => c.gameObject.name).ToArray();
            throw new AutomationException($"no object at \"{path}\": \"{prefix}\" has {(names.Length == 0 ? "no children" : "children " + string.Join(", ", names.Select(x => $"\"{x}\"")))}");
        }
        throw new AutomationException($"no object at \"{path}\": roots are {string.Join(", ", World.Roots.Select(r => $"\"{r.name}\""))}");
    }

    private GameObject FindActive(string path)
    {
        var go = Find(path);
        if (go.activeInHierarchy) return go;
        Transform t = go.transform;
        while (t.gameObject.activeSelf && t.parent is not null) t = t.parent;
        string why = ReferenceEquals(t, go.transform) ? "it is inactive" : $"\"{t.gameObject.Path}\" is inactive";
        throw new AutomationException($"\"{path}\" is not shown: {why}");
    }

    // ---- actions ----

    /// <summary>Clicks an active object; its control must be interactable.</summary>
    public void Click(string path)
    {
        var go = FindActive(path);
        if (go.GetComponentInParent<Selectable>() is { } sel && !sel.IsInteractable())
            throw new AutomationException($"\"{path}\" is not interactable");
        bool taken;
        using (World.Enter()) taken = Events.Click(go);
        if (!taken) throw new AutomationException($"nothing at \"{path}\" takes a click");
        RunFrames(1);
    }

    /// <summary>Moves the pointer to a screen point (pixels from the bottom-left) and clicks there through the event system.</summary>
    public void ClickAt(Vector2 screen)
    {
        var input = World.Input;
        World.Post(() => { input.MousePosition = screen; input.SetKey(KeyCode.Mouse0, true); });
        RunFrames(1);
        World.Post(() => { input.MousePosition = screen; input.SetKey(KeyCode.Mouse0, false); });
        RunFrames(1);
    }

    public void MoveMouse(Vector2 screen)
    {
        var input = World.Input;
        World.Post(() => input.MousePosition = screen);
        RunFrames(1);
    }

    /// <summary>Focuses an input field and types into it; editing goes on until something ends it.</summary>
    public void Type(string path, string text)
    {
        var go = FindActive(path);
        var field = go.GetComponent<InputField>() ?? throw new AutomationException($"\"{path}\" is not an input field");
        bool ok;
        using (World.Enter()) ok = Events.Type(field, text);
        if (!ok) throw new AutomationException($"\"{path}\" is not interactable");
        RunFrames(1);
    }

    /// <summary>Return on the UI: ends the focused field's editing, or submits the selected control.</summary>
    public void Submit()
    {
        using (World.Enter()) Events.Submit();
        RunFrames(1);
    }

    /// <summary>Presses and releases a key: down for one frame, up the next.</summary>
    public void Press(KeyCode key)
    {
        KeyDown(key);
        Release(key);
    }

    /// <summary>Presses a key and keeps it held.</summary>
    public void KeyDown(KeyCode key)
    {
        var input = World.Input;
        World.Post(() => input.SetKey(key, true));
        RunFrames(1);
    }

    public void Release(KeyCode key)
    {
        var input = World.Input;
        World.Post(() => input.SetKey(key, false));
        RunFrames(1);
    }

    /// <summary>Holds a key for the given game seconds, then releases it.</summary>
    public void Hold(KeyCode key, float seconds)
    {
        var input = World.Input;
        World.Post(() => input.SetKey(key, true));
        WaitSeconds(seconds);
        Release(key);
    }

    // ---- looking and walking ----

    /// <summary>Turns the active gameplay view toward the object at a path (the middle of its collider when it has one).</summary>
    public void LookAt(string path)
    {
        var target = FindActive(path);
        using (World.Enter()) Aim().AimAt(AimPoint(target));
        RunFrames(1);
    }

    /// <summary>Holds W while facing the object until the walker stands within <paramref name="distance"/> metres of it (on the ground plane).</summary>
    public void WalkTo(string path, float distance, float? timeout = null)
    {
        var target = FindActive(path);
        float t = timeout ?? DefaultTimeout;
        var input = World.Input;
        IAutomationAim aim;
        using (World.Enter()) aim = Aim();
        if (aim.Walker is null) throw new AutomationException("the gameplay view has nobody to walk with");
        float Gap()
        {
            using (World.Enter())
            {
                var d = AimPoint(target) - aim.Walker!.position;
                return new Vector2(d.X, d.Z).Length();
            }
        }
        // Something in the way (a car, a post): side-step for a moment, as a player would.
        double lastCheck = World.Time.unscaledTime, sideUntil = 0;
        float lastGap = Gap();
        int stuck = 0;
        var sideKey = KeyCode.A;
        bool reached = WaitFor(() =>
        {
            float gap = Gap();
            if (gap <= distance) return true;
            double now = World.Time.unscaledTime;
            if (now - lastCheck >= 1.0)
            {
                if (lastGap - gap < 0.3f)
                {
                    // Left first, then right, each time a little longer.
                    sideKey = stuck % 2 == 0 ? KeyCode.A : KeyCode.D;
                    sideUntil = now + 0.6 + 0.3 * stuck;
                    stuck++;
                }
                lastGap = gap;
                lastCheck = now;
            }
            bool side = now < sideUntil;
            aim.AimAt(AimPoint(target));
            var key = sideKey;
            World.Post(() =>
            {
                input.SetKey(KeyCode.W, true);
                input.SetKey(KeyCode.A, side && key == KeyCode.A);
                input.SetKey(KeyCode.D, side && key == KeyCode.D);
            });
            return false;
        }, t);
        World.Post(() => { input.SetKey(KeyCode.A, false); input.SetKey(KeyCode.D, false); });
        Release(KeyCode.W);
        if (reached) return;
        string gap = Gap().ToString("0.0", CultureInfo.InvariantCulture);
        throw new AutomationException($"walking to \"{path}\": waited {t.ToString(CultureInfo.InvariantCulture)} s, still {gap} m away");
    }

    private IAutomationAim Aim()
    {
        foreach (var c in World.FindObjectsOfType<Behaviour>(false))
            if (c is IAutomationAim a && c.isActiveAndEnabled) return a;
        throw new AutomationException("no gameplay view to turn: nothing active can aim");
    }

    private static Vector3 AimPoint(GameObject target)
    {
        var colliders = target.GetComponentsInChildren<Collider>(false);
        foreach (var c in colliders)
            if (c.enabled && !c.isTrigger) return c.bounds.center;
        return target.transform.position;
    }

    private readonly Dictionary<string, Vector3> _marks = new(StringComparer.Ordinal);

    /// <summary>Remembers where the object stands now, for <see cref="WaitUntilMoved"/>.</summary>
    public void Mark(string path)
    {
        var go = Find(path);
        using (World.Enter()) _marks[path] = go.transform.position;
    }

    /// <summary>Waits until the object stands at least <paramref name="metres"/> from where <see cref="Mark"/> saw it.</summary>
    public void WaitUntilMoved(string path, float metres, float? timeout = null)
    {
        if (!_marks.TryGetValue(path, out var from)) throw new AutomationException($"\"{path}\" was never marked");
        var go = Find(path);
        float Gap() { using (World.Enter()) return Vector3.Distance(go.transform.position, from); }
        float t = timeout ?? DefaultTimeout;
        if (WaitFor(() => Gap() >= metres, t)) return;
        string gap = Gap().ToString("0.0", CultureInfo.InvariantCulture);
        throw new AutomationException($"\"{path}\" moved {gap} m in {t.ToString(CultureInfo.InvariantCulture)} s, expected at least {metres.ToString(CultureInfo.InvariantCulture)} m");
    }

    // ---- reading and expecting ----

    /// <summary>The text at a path: a label's text, an input field's text, else the first label below it.</summary>
    public string ReadText(string path)
    {
        var go = Find(path);
        if (go.GetComponent<Text>() is { } t) return t.text;
        if (go.GetComponent<InputField>() is { } f) return f.text;
        if (go.GetComponentInChildren<Text>(true) is { } c) return c.text;
        throw new AutomationException($"\"{path}\" has no text");
    }

    public void ExpectText(string path, string expected)
    {
        string found = ReadText(path);
        if (found != expected) throw new AutomationException($"text of \"{path}\": expected \"{expected}\", found \"{found}\"");
    }

    public void ExpectActive(string path, bool expected)
    {
        bool found = Find(path).activeInHierarchy;
        if (found != expected)
            throw new AutomationException($"\"{path}\": expected {(expected ? "active" : "inactive")}, found {(found ? "active" : "inactive")}");
    }

    public void WaitUntilText(string path, string expected, float? timeout = null)
    {
        float t = timeout ?? DefaultTimeout;
        if (WaitFor(() => World.FindIncludingInactive(path) is not null && ReadText(path) == expected, t)) return;
        string found = World.FindIncludingInactive(path) is null ? "no such object" : $"\"{ReadText(path)}\"";
        throw new AutomationException($"text of \"{path}\": waited {t.ToString(CultureInfo.InvariantCulture)} s for \"{expected}\", found {found}");
    }

    public void WaitUntilActive(string path, bool expected, float? timeout = null)
    {
        float t = timeout ?? DefaultTimeout;
        if (WaitFor(() => World.FindIncludingInactive(path) is { } go && go.activeInHierarchy == expected, t)) return;
        string found = World.FindIncludingInactive(path) is { } g ? (g.activeInHierarchy ? "active" : "inactive") : "no such object";
        throw new AutomationException($"\"{path}\": waited {t.ToString(CultureInfo.InvariantCulture)} s for {(expected ? "active" : "inactive")}, found {found}");
    }

    /// <summary>The scene tree: one object a line, indented, with its active flag, components and label text.</summary>
    public string DumpTree()
    {
        var sb = new StringBuilder();
        foreach (var root in World.Roots.ToArray()) Dump(root.transform, 0, sb);
        return sb.ToString();
    }

    private static void Dump(Transform t, int depth, StringBuilder sb)
    {
        var go = t.gameObject;
        sb.Append(' ', depth * 2).Append(go.name).Append(go.activeSelf ? " [active]" : " [inactive]");
        var parts = new List<string>();
        foreach (var c in go.GetComponents<Component>())
        {
            if (c.GetType() == typeof(Transform)) continue;
            string n = c.GetType().Name;
            if (c is Text text) n += $" \"{text.text}\"";
            else if (c is InputField f) n += $" \"{f.text}\"";
            else if (c is Behaviour { enabled: false }) n += " (disabled)";
            parts.Add(n);
        }
        if (parts.Count > 0) sb.Append(" (").Append(string.Join(", ", parts)).Append(')');
        sb.Append('\n');
        foreach (var c in t.Children) Dump(c, depth + 1, sb);
    }

    /// <summary>A key by name: KeyCode names in any case, a single digit or letter, "Enter", "Esc".</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        switch (name.ToLowerInvariant())
        {
            case "enter": key = KeyCode.Return; return true;
            case "esc": key = KeyCode.Escape; return true;
        }
        if (char.IsAsciiDigit(name[0]) || name[0] == '-') return false; // numbers would parse as raw values
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }
}
