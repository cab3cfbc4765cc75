/*
 * Runs the pointer, selection and submit handling behind buttons, toggles and sliders. Selectable
 * keeps the hovered, pressed and selected flags that its event handlers set, and turns them into
 * one tint through ApplyTint. Button and Toggle funnel both clicks and submits into a single
 * method that checks IsInteractable before acting. A Toggle and its ToggleGroup call each other:
 * the toggle reports that it went on, and the group switches the others off through their own
 * setters. Slider sends code and pointer changes through Set, which clamps, moves the visuals and
 * then raises the event.
 */
namespace Patrulha.Engine;

/// <summary>Tints of a selectable's target graphic by state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>
    /// Hovered and selected share one tint, and disabled is the pressed grey at half alpha.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>Base of the controls the player operates: an interactable flag and state tints on a target graphic.</summary>
public abstract class Selectable : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    public Graphic? targetGraphic;
    /// <summary>
    /// Assigning this or targetGraphic repaints nothing by itself; the new value shows at the next
    /// ApplyTint, for example on a hover change.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    [NonCloned] private bool _hovered;
    [NonCloned] private bool _pressed;
    [NonCloned] private bool _selected;

    public RectTransform rectTransform => UiUtil.Rect(this);

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already false when the selection is dropped, so code run by the
            // deselection sees the control as not interactable. The world is looked up only while
            // the object is attached.
            if (!value && IsAttached && EventSystem.For(World).currentSelectedGameObject == gameObject)
                EventSystem.For(World).SetSelectedGameObject(null);
            ApplyTint();
        }
    }

    /// <summary>Whether the player can operate it now: interactable, enabled and in an active object.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    protected bool isPointerInside => _hovered;
    protected bool isPointerDown => _pressed;

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnSelect(PointerEventData eventData) { _selected = true; ApplyTint(); }
    public virtual void OnDeselect(PointerEventData eventData) { _selected = false; ApplyTint(); }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        // Hover and press are forgotten here, so a control disabled under the pointer does not
        // come back looking pressed. The selected flag is kept.
        _hovered = _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic is null || targetGraphic.Destroyed) return;
        // The first match wins: disabled, pressed, hovered, selected, normal. A control that is
        // both selected and held down therefore shows pressedColor, and returns to
        // highlightedColor on release if the pointer is still over it.
        Color c = !_interactable ? colors.disabledColor
            : _pressed ? colors.pressedColor
            : _hovered ? colors.highlightedColor
            : _selected ? colors.selectedColor
            : colors.normalColor;
        targetGraphic.SetTint(c);
    }
}

/// <summary>A push button: raises <see cref="onClick"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EngineEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(PointerEventData eventData) => Press();

    private void Press()
    {
        // Clicks and submits both pass this check, so a disabled button raises nothing whichever
        // way it is operated.
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;
    public EngineEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            // The old group is left before the new one is joined, so the toggle is never listed in
            // both. A toggle that is already on wins over the group it joins: if A is on and B
            // joins while on, A goes off, with its event raised, and B stays on.
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            if (_isOn) value.NotifyToggleOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // In a group that may not be all off, the one that is on stays on.
        if (!value && _group is not null && !_group.allowSwitchOff && !_group.AnyOtherOn(this)) return;
        // The state changes before the group and listeners hear of it. With A on and B clicked, B
        // is marked on, A goes off and raises false, and only then does B raise true, so A's
        // listeners already see B on.
        _isOn = value;
        if (value && _group is not null) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.Destroyed) graphic.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(PointerEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        // Going through the setter keeps the group's rule: clicking the only toggle that is on
        // does nothing when the group may not be all off.
        isOn = !isOn;
    }

    protected override void Awake()
    {
        // A copy made from a template joins its group here; the setter did it for the original.
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : MonoBehaviour
{
    /// <summary>Whether clicking the toggle that is on may leave the group all off.</summary>
    public bool allowSwitchOff;
    [NonCloned] private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// Joining twice has no effect, so Awake can register a toggle that the group setter has
    /// already added.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (!ReferenceEquals(o, t) && !o.Destroyed && o.isOn) return true;
        return false;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        bool allow = allowSwitchOff;
        // Lifted for the length of the pass so that no toggle refuses to go off in Toggle.Set; the
        // finally block puts the old value back even if the loop throws.
        allowSwitchOff = true;
        try
        {
            // Loops over a copy because a listener called from here may add or remove toggles,
            // which would break enumeration of the live list.
            foreach (var o in _toggles.ToArray())
            {
                if (ReferenceEquals(o, on) || o.Destroyed || !o.isOn) continue;
                if (notify) o.isOn = false;
                else o.SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = allow; }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => !t.Destroyed && t.isOn);

    /// <summary>
    /// Returns a snapshot, so the caller may switch toggles or change their groups while going
    /// through it.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => !t.Destroyed && t.isOn).ToArray();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        // Without this the last toggle still on would refuse to go off in a group that may not be
        // all off, since AnyOtherOn finds no other. So this method empties such a group too.
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (t.Destroyed) continue;
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = allow; }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by dragging or by code.</summary>
public class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// Like fillRect and handleRect, this is a plain field: a change made by code moves nothing
    /// until the next UpdateVisuals.
    /// </summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public EngineEvent<float> onValueChanged = new();

    /// <summary>
    /// A new bound can change the value and raise the event: with value 8, setting maxValue to 5
    /// gives 5. When the value holds, Set returns before drawing, yet its place in the range has
    /// moved (5 of 10 is 0.5, 5 of 20 is 0.25), hence the separate UpdateVisuals.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    /// <summary>The value, clamped to the range and rounded when whole numbers are asked for.</summary>
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // A range of almost no width has no meaningful position, so it reads as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float v)
    {
        // The bounds are sorted first, so a minimum above the maximum still clamps to the span
        // between them.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        // NaN never equals itself, so storing it would defeat the unchanged check below; the
        // minimum is used instead.
        float v = float.IsNaN(input) ? _minValue : Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    /// <summary>
    /// 0 is x and 1 is y, as the anchor helper and FollowPointer expect.
    /// </summary>
    private int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int a = AxisIndex;
        if (fillRect is not null && !fillRect.Destroyed)
        {
            var min = fillRect.anchorMin; var max = fillRect.anchorMax;
            // Only the anchors along the slider's axis change. At t = 0.25 the fill spans 0 to
            // 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) { Set(ref min, a, 1f - t); Set(ref max, a, 1f); }
            else { Set(ref min, a, 0f); Set(ref max, a, t); }
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null && !handleRect.Destroyed)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            float p = Reversed ? 1f - t : t;
            Set(ref min, a, p); Set(ref max, a, p);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    private static void Set(ref System.Numerics.Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected override void Awake() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        // The value jumps to the pointer on the press itself, and clearing the flag asks for
        // dragging without a minimum movement first.
        eventData.useDragThreshold = false;
        FollowPointer(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        FollowPointer(eventData);
    }

    private void FollowPointer(PointerEventData e)
    {
        // Anchors are fractions of the parent, so the pointer is measured against the parent of
        // the handle, or else of the fill, to land where UpdateVisuals will draw.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var r = area.GetScreenRect();
        float len = AxisIndex == 0 ? r.width : r.height;
        // An area with no length on screen, such as the empty rectangle returned when it cannot be
        // projected, leaves the value alone and avoids dividing by zero.
        if (len <= 0f) return;
        // With an area from x = 100 to 300, a pointer at 150 gives 0.25, or 0.75 once reversed;
        // positions past the ends are held at 0 or 1.
        float t = AxisIndex == 0 ? (e.position.X - r.xMin) / len : (e.position.Y - r.yMin) / len;
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
