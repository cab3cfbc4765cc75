using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Turns the world's pointer and keyboard input into UI events: hover, press, click, drag, scroll,
/// selection, focus and typing. One per world, installed on first use; each frame, before the game's
/// updates, it lays the canvases out and reads the input, and marks <see cref="InputState.PointerOverUi"/>
/// so game code can ignore clicks that land on the UI.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hoverChain = new();
    private GameObject? _selected;
    private InputField? _focused;
    private GameObject? _pressHandler;
    private GameObject? _clickHandler;
    private GameObject? _dragHandler;
    private bool _pressing;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    private EventSystem(World world) => _world = world;

    /// <summary>The current world's event system.</summary>
    public static EventSystem current => For(World.Current);

    public static EventSystem For(World world) => world.GetOrAddSystem(static w => new EventSystem(w));

    /// <summary>
    /// Set by the host that draws world-space canvases: projects a world point of a canvas to screen pixels
    /// from the bottom-left, with z the distance in front of the camera; null when it cannot be seen.
    /// </summary>
    public Func<Canvas, Vector3, Vector3?>? WorldToScreen { get; set; }

    /// <summary>Set by the same host: the ray through a screen point of the camera that shows a world-space canvas.</summary>
    public Func<Canvas, Vector2, Ray?>? ScreenToRay { get; set; }

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    public GameObject? currentSelectedGameObject => UiUtil.Alive(_selected) ? _selected : null;

    /// <summary>The field being typed into, if any.</summary>
    public InputField? focusedInputField => UiUtil.Alive(_focused) && _focused!.isFocused ? _focused : null;

    /// <summary>True when a field had the keyboard as this frame's keys were read: the key that ended the typing
    /// (Return, Escape, Tab) was the field's, and shortcuts leave it alone.</summary>
    public bool keysTakenByField { get; private set; }

    /// <summary>The object under the pointer as of this frame's pointer pass.</summary>
    public GameObject? pointerTarget => UiUtil.Alive(_pointer.pointerCurrentRaycast) ? _pointer.pointerCurrentRaycast : null;

    public bool IsPointerOverGameObject() => pointerTarget is not null;

    // ---- canvases ----

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Enabled root canvases in drawing order: world-space ones, then screen-space ones by sorting order.</summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        var roots = _canvases.Where(c => UiUtil.Alive(c) && c.isActiveAndEnabled && c.isRootCanvas).ToList();
        return roots.Where(c => c.renderMode == RenderMode.WorldSpace).OrderBy(c => c.sortingOrder)
            .Concat(roots.Where(c => c.renderMode != RenderMode.WorldSpace).OrderBy(c => c.sortingOrder))
            .ToList();
    }

    /// <summary>Fits screen canvases to the screen, runs the layout groups and places every rectangle.</summary>
    public void RefreshLayout()
    {
        using var _ = _world.Enter();
        foreach (var c in GetCanvasesInDrawOrder()) c.RefreshLayout();
    }

    // ---- hit testing ----

    /// <summary>The topmost object under a screen point whose graphic takes the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        var hits = new List<Graphic>();
        RaycastAll(screenPosition, hits, firstOnly: true);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    /// <summary>Every pointer-taking graphic under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<Graphic> results) => RaycastAll(screenPosition, results, false);

    private void RaycastAll(Vector2 p, List<Graphic> results, bool firstOnly)
    {
        var canvases = GetCanvasesInDrawOrder();
        var found = new List<(Graphic g, Rect? clip)>();
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            found.Clear();
            CollectTargets(canvases[ci].transform, null, found);
            for (int i = found.Count - 1; i >= 0; i--)
            {
                var (g, clip) = found[i];
                if (clip is Rect r && !r.Contains(p)) continue;
                if (!g.rectTransform.TryGetScreenQuad(quad, place: false) || !InQuad(quad, p)) continue;
                results.Add(g);
                if (firstOnly) return;
            }
        }
    }

    private static void CollectTargets(Transform t, Rect? clip, List<(Graphic, Rect?)> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } mask)
        {
            Span<Vector2> q = stackalloc Vector2[4];
            if (!mask.rectTransform.TryGetScreenQuad(q)) return;
            var r = mask.rectTransform.GetScreenRect();
            clip = clip is Rect c ? Rect.Intersect(c, r) : r;
        }
        if (go.GetComponent<Graphic>() is { isActiveAndEnabled: true, raycastTarget: true } g) into.Add((g, clip));
        foreach (var child in t.Children) CollectTargets(child, clip, into);
    }

    internal static bool InQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        // Inside a convex quad when p is on the same side of all four edges (either winding).
        bool neg = false, pos = false;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = q[i], b = q[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross < -1e-4f) neg = true;
            else if (cross > 1e-4f) pos = true;
            if (neg && pos) return false;
        }
        return true;
    }

    // ---- frame ----

    void IWorldSystem.PreUpdate()
    {
        RefreshLayout();
        ProcessPointer();
        ProcessKeyboard();
    }

    // Game code moved and built UI during its updates; lay it out again for drawing.
    void IWorldSystem.LateUpdate() => RefreshLayout();

    private void ProcessPointer()
    {
        var input = _world.Input;
        bool locked = input.CursorLock == CursorLockMode.Locked;
        Vector2 pos = input.MousePosition;
        GameObject? hit = locked ? null : Raycast(pos);
        input.PointerOverUi = hit is not null;

        _pointer.delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;
        _pointer.position = pos;
        _pointer.scrollDelta = input.ScrollDelta;
        _pointer.button = PointerButton.Left;
        _pointer.pointerCurrentRaycast = hit;

        UpdateHover(hit);
        if (!locked && input.GetKeyDown(KeyCode.Mouse0)) Press(hit);
        if (_pressing) Drag();
        if (_pressing && (input.GetKeyUp(KeyCode.Mouse0) || !input.GetKey(KeyCode.Mouse0))) Release(hit);
        if (hit is not null && input.ScrollDelta != Vector2.Zero)
            ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_pointer));
    }

    private void UpdateHover(GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (Transform? t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        foreach (var old in _hoverChain)
            if (!chain.Contains(old)) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
        foreach (var now in chain)
            if (!_hoverChain.Contains(now)) Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
        _pointer.pointerEnter = hit;
    }

    private void Press(GameObject? hit)
    {
        var p = _pointer;
        p.pressPosition = p.position;
        p.eligibleForClick = true;
        p.useDragThreshold = true;
        p.dragging = false;
        p.clickCount = 0;
        SelectFor(hit);
        _pressHandler = hit is null ? null : ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(p));
        _clickHandler = HandlerOf<IPointerClickHandler>(hit);
        _pressHandler ??= _clickHandler;
        _dragHandler = HandlerOf<IDragHandler>(hit);
        p.pointerPress = _pressHandler;
        p.pointerDrag = _dragHandler;
        _pressing = true;
    }

    private void Drag()
    {
        var p = _pointer;
        if (_dragHandler is null || !UiUtil.Alive(_dragHandler) || p.delta == Vector2.Zero) return;
        if (!p.dragging)
        {
            float t = pixelDragThreshold;
            if (p.useDragThreshold && Vector2.DistanceSquared(p.position, p.pressPosition) < t * t) return;
            Execute<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(p));
            p.dragging = true;
            // Dragging something else than what was pressed (a list under a button) cancels the press.
            if (!ReferenceEquals(_pressHandler, _dragHandler))
            {
                if (_pressHandler is not null) Execute<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(p));
                p.eligibleForClick = false;
                _pressHandler = null;
            }
        }
        Execute<IDragHandler>(_dragHandler, h => h.OnDrag(p));
    }

    private void Release(GameObject? hit)
    {
        var p = _pointer;
        if (_pressHandler is not null) Execute<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(p));
        var clickNow = HandlerOf<IPointerClickHandler>(hit);
        if (p.eligibleForClick && _clickHandler is not null && ReferenceEquals(clickNow, _clickHandler))
        {
            p.clickCount = 1;
            Execute<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(p));
        }
        if (p.dragging && _dragHandler is not null) Execute<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(p));
        p.dragging = false;
        p.eligibleForClick = false;
        p.pointerPress = p.pointerDrag = null;
        _pressHandler = _clickHandler = _dragHandler = null;
        _pressing = false;
    }

    private void ProcessKeyboard()
    {
        keysTakenByField = false;
        var f = focusedInputField;
        if (f is null) return;
        if (!f.gameObject.activeInHierarchy) { f.DeactivateInputField(); return; }
        keysTakenByField = true;
        var input = _world.Input;
        if (input.GetKeyDown(KeyCode.Escape)) { f.EndEdit(submit: false, cancel: true); return; }
        if (input.GetKeyDown(KeyCode.Tab)) { FocusNextField(f); return; }
        if (input.TypedText.Length > 0) f.TypeText(input.TypedText);
        if (input.GetKeyDown(KeyCode.Backspace)) f.Backspace();
        if (input.GetKeyDown(KeyCode.Delete)) f.DeleteForward();
        if (input.GetKeyDown(KeyCode.LeftArrow)) f.caretPosition--;
        if (input.GetKeyDown(KeyCode.RightArrow)) f.caretPosition++;
        if (input.GetKeyDown(KeyCode.Home)) f.caretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) f.caretPosition = f.text.Length;
        if (input.GetKeyDown(KeyCode.Return)) f.EndEdit(submit: true, cancel: false);
    }

    // ---- selection and focus ----

    /// <summary>Selects an object (null: nothing); the old one is told first. Selecting an input field focuses it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go is not null && !UiUtil.Alive(go)) go = null;
        if (ReferenceEquals(_selected, go)) return;
        var old = _selected;
        _selected = go;
        if (UiUtil.Alive(old)) Execute<IDeselectHandler>(old!, h => h.OnDeselect(_pointer));
        if (go is not null) Execute<ISelectHandler>(go, h => h.OnSelect(_pointer));
    }

    private void SelectFor(GameObject? hit)
    {
        var sel = hit?.GetComponentInParent<Selectable>();
        SetSelectedGameObject(sel is not null && sel.IsInteractable() ? sel.gameObject : null);
    }

    internal void NoteFocus(InputField f)
    {
        if (ReferenceEquals(_focused, f)) return;
        var old = _focused;
        _focused = f;
        if (UiUtil.Alive(old) && old!.isFocused) old.DeactivateInputField();
    }

    internal void NoteUnfocus(InputField f)
    {
        if (ReferenceEquals(_focused, f)) _focused = null;
    }

    /// <summary>Focuses the next field that a click could reach after <paramref name="after"/> (the first with null),
    /// in drawing order, wrapping round; false when no field can take the keyboard.</summary>
    public bool FocusNextField(InputField? after = null)
    {
        var fields = new List<InputField>();
        foreach (var c in GetCanvasesInDrawOrder()) CollectFields(c.transform, fields);
        fields.RemoveAll(x => !x.IsInteractable() || !Reachable(x.gameObject));
        if (fields.Count == 0) return false;
        int at = after is null ? -1 : fields.IndexOf(after);
        var next = fields[(at + 1) % fields.Count];
        if (ReferenceEquals(next, after)) return true;
        SetSelectedGameObject(next.gameObject);
        next.ActivateInputField();
        return true;
    }

    private static void CollectFields(Transform t, List<InputField> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<InputField>() is { } f) into.Add(f);
        foreach (var child in t.Children) CollectFields(child, into);
    }

    /// <summary>Whether a click on the middle of <paramref name="go"/> would land on it (or on something of its own),
    /// rather than on what covers it.</summary>
    public bool Reachable(GameObject go)
    {
        if (!UiUtil.Alive(go) || !go.activeInHierarchy || go.transform is not RectTransform rt) return false;
        if (Lands(rt, go)) return true;
        // A control without a graphic of its own (a switch: box and label side by side) is reached through its parts.
        foreach (var child in go.transform.Children)
            if (child.gameObject.activeInHierarchy && child is RectTransform part && Lands(part, go)) return true;
        return false;
    }

    private bool Lands(RectTransform at, GameObject go)
    {
        for (Transform? t = Raycast(at.GetScreenRect().center)?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, go)) return true;
        return false;
    }

    // ---- driving in-process (tests and the automation driver) ----

    /// <summary>Presses and releases the pointer on an object, as a click there would; true if something took the click.</summary>
    public bool Click(GameObject go)
    {
        if (!UiUtil.Alive(go) || !go.activeInHierarchy) return false;
        var d = DataAt(go);
        SelectFor(go);
        var down = ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(d));
        var click = HandlerOf<IPointerClickHandler>(go);
        if (down is not null) Execute<IPointerUpHandler>(down, h => h.OnPointerUp(d));
        else if (click is not null) Execute<IPointerUpHandler>(click, h => h.OnPointerUp(d));
        if (click is null) return false;
        d.clickCount = 1;
        Execute<IPointerClickHandler>(click, h => h.OnPointerClick(d));
        return true;
    }

    public bool PointerDown(GameObject go) => UiUtil.Alive(go) && ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(DataAt(go))) is not null;
    public bool PointerUp(GameObject go) => UiUtil.Alive(go) && ExecuteHierarchy<IPointerUpHandler>(go, h => h.OnPointerUp(DataAt(go))) is not null;

    /// <summary>Tells an object and its parents that the pointer entered them.</summary>
    public void PointerEnter(GameObject go)
    {
        var d = DataAt(go);
        for (Transform? t = go.transform; t is not null; t = t.parent) Execute<IPointerEnterHandler>(t.gameObject, h => h.OnPointerEnter(d));
    }

    public void PointerExit(GameObject go)
    {
        var d = DataAt(go);
        for (Transform? t = go.transform; t is not null; t = t.parent) Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(d));
    }

    /// <summary>Focuses a field and types into it, as the keyboard would; false when the field cannot take input.</summary>
    public bool Type(InputField field, string text)
    {
        if (!UiUtil.Alive(field) || !field.IsInteractable()) return false;
        SetSelectedGameObject(field.gameObject);
        field.ActivateInputField();
        field.TypeText(text);
        return true;
    }

    /// <summary>Return: ends editing of the focused field, or submits the selected control.</summary>
    public void Submit()
    {
        if (focusedInputField is { } f) { f.EndEdit(submit: true, cancel: false); return; }
        if (currentSelectedGameObject is { } go) ExecuteHierarchy<ISubmitHandler>(go, h => h.OnSubmit(DataAt(go)));
    }

    private PointerEventData DataAt(GameObject go)
    {
        var d = new PointerEventData { pointerCurrentRaycast = go, eligibleForClick = true };
        if (go.transform is RectTransform rt)
        {
            d.position = rt.GetScreenRect().center;
            d.pressPosition = d.position;
        }
        return d;
    }

    // ---- dispatch ----

    /// <summary>The object itself or its nearest parent that handles T, or null.</summary>
    public static GameObject? HandlerOf<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t is not null; t = t.parent)
            if (Handles<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool Handles<T>(GameObject go) where T : class
    {
        foreach (var c in go.GetComponents<T>())
            if (c is not Behaviour b || b.isActiveAndEnabled) return true;
        return false;
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class
    {
        var h = HandlerOf<T>(go);
        if (h is not null) Execute(h, call);
        return h;
    }

    private static bool Execute<T>(GameObject go, Action<T> call) where T : class
    {
        if (!UiUtil.Alive(go)) return false;
        bool any = false;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { call(c); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }
}
