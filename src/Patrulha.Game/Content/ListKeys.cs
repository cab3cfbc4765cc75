using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content;

/// <summary>
/// The keys of a list of entry buttons (the room list, a shop catalogue): the arrows walk the shown entries, marking the
/// chosen one, and Enter presses it; a list whose entries only show something presses each entry as the arrows reach it,
/// and a list of rows that are not buttons scrolls.
/// </summary>
public sealed class ListKeys : MonoBehaviour
{
    public Transform? content;
    public ScrollRect? scroll;
    /// <summary>Reaching an entry presses it (its click only shows its description).</summary>
    public bool pressOnMove;
    [NonCloned] private Button? _chosen;

    public const KeyCode Previous = KeyCode.UpArrow, Next = KeyCode.DownArrow, Press = KeyShortcut.Confirm;
    private static readonly Color ChosenColor = new(1f, 0.85f, 0.35f);

    /// <summary>The keys the list takes on its screen.</summary>
    public IEnumerable<KeyCode> Keys => pressOnMove ? [Previous, Next] : [Previous, Next, Press];

    /// <summary>Gives a scroll list its keys and the tag that names them.</summary>
    public static ListKeys On(ScrollRect list, bool pressOnMove)
    {
        var keys = list.gameObject.AddComponent<ListKeys>();
        keys.scroll = list;
        keys.content = list.content;
        keys.pressOnMove = pressOnMove;
        KeyHint.Add(list, pressOnMove ? "↑ ↓" : "↑ ↓  ENTER");
        return keys;
    }

    /// <summary>Whether <paramref name="entry"/> is one of this list's entries.</summary>
    public bool Holds(Component entry) => content is not null && entry.transform.parent == content;

    private List<Button> Entries()
    {
        var list = new List<Button>();
        if (content is null) return list;
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).GetComponent<Button>() is { } b && b.IsInteractable()) list.Add(b);
        return list;
    }

    protected override void Update()
    {
        bool previous = Input.GetKeyDown(Previous), next = Input.GetKeyDown(Next), press = !pressOnMove && Input.GetKeyDown(Press);
        if (!previous && !next && !press) return;
        var events = EventSystem.current;
        if (events.focusedInputField is not null || events.keysTakenByField || !events.Reachable(gameObject)) return;
        var entries = Entries();
        var input = World.Current.Input;
        if (entries.Count == 0)
        {
            // Rows that only show something (a leaderboard): the arrows scroll them.
            if (scroll is null || press) return;
            input.UseKeyDown(previous ? Previous : Next);
            scroll.verticalNormalizedPosition = Math.Clamp(scroll.verticalNormalizedPosition + (previous ? 0.1f : -0.1f), 0f, 1f);
            return;
        }
        int at = _chosen is not null ? entries.IndexOf(_chosen) : -1;
        if (press)
        {
            if (at < 0) return;
            input.UseKeyDown(Press);
            _chosen!.onClick.Invoke();
            return;
        }
        input.UseKeyDown(previous ? Previous : Next);
        at = at < 0 ? (next ? 0 : entries.Count - 1) : Math.Clamp(at + (next ? 1 : -1), 0, entries.Count - 1);
        Choose(entries[at], at, entries.Count, events);
        if (pressOnMove) entries[at].onClick.Invoke();
    }

    private void Choose(Button entry, int at, int count, EventSystem events)
    {
        _chosen = entry;
        var colors = entry.colors;
        colors.selectedColor = ChosenColor;
        entry.colors = colors;
        events.SetSelectedGameObject(entry.gameObject);
        // Keep the chosen entry in sight: the first at the top, the last at the bottom.
        if (scroll is not null && count > 1) scroll.verticalNormalizedPosition = 1f - at / (float)(count - 1);
    }
}

/// <summary>
/// The keys of a screen's sliders: up and down choose the slider, left and right move it a twentieth of its range.
/// Each slider's tag shows which keys it answers to now.
/// </summary>
public sealed class SliderKeys : MonoBehaviour
{
    public Slider[] sliders = [];
    [NonCloned] private Text?[] _tags = [];
    [NonCloned] private int _chosen;

    public const KeyCode Previous = KeyCode.UpArrow, Next = KeyCode.DownArrow, Less = KeyCode.LeftArrow, More = KeyCode.RightArrow;
    public static readonly KeyCode[] Keys = [Previous, Next, Less, More];
    public const string ChosenTag = "← →", OtherTag = "↑ ↓";

    public static SliderKeys On(GameObject screen, params Slider[] sliders)
    {
        var keys = screen.AddComponent<SliderKeys>();
        keys.sliders = sliders;
        keys._tags = sliders.Select(s => (Text?)KeyHint.Add(s, OtherTag)).ToArray();
        keys.ShowTags();
        return keys;
    }

    public int chosen => _chosen;

    private void ShowTags()
    {
        for (int i = 0; i < _tags.Length; i++)
            if (_tags[i] is { } t) t.text = i == _chosen ? ChosenTag : OtherTag;
    }

    protected override void Update()
    {
        bool previous = Input.GetKeyDown(Previous), next = Input.GetKeyDown(Next), less = Input.GetKeyDown(Less), more = Input.GetKeyDown(More);
        if (!previous && !next && !less && !more || sliders.Length == 0) return;
        var events = EventSystem.current;
        if (events.focusedInputField is not null || events.keysTakenByField) return;
        if (!sliders.Any(s => s && s.IsInteractable() && events.Reachable(s.gameObject))) return;
        var input = World.Current.Input;
        if (previous || next)
        {
            input.UseKeyDown(previous ? Previous : Next);
            _chosen = Math.Clamp(_chosen + (next ? 1 : -1), 0, sliders.Length - 1);
            ShowTags();
            return;
        }
        input.UseKeyDown(less ? Less : More);
        var s = sliders[_chosen];
        if (!s || !s.IsInteractable()) return;
        float step = (s.maxValue - s.minValue) / 20f;
        s.value = Math.Clamp(s.value + (more ? step : -step), s.minValue, s.maxValue);
    }
}
