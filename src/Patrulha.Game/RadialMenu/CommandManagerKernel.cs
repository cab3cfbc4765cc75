using System.Collections;
using System.Globalization;
using System.Numerics;
using Patrulha.Engine;
using Plugins.CircularRadioButton.EventArgs;

namespace Plugins.CircularRadioButton;

/// <summary>What the last ray of the hover test found.</summary>
public struct ButtonRayHit
{
    /// <summary>The circular button hit, or null.</summary>
    public GameObject? gameObject;
    /// <summary>Where the ray entered it, in the menu's own rectangle.</summary>
    public Vector2 point;
    public float distance;
}

/// <summary>
/// The core of a radial menu: while its key is held, a panel of circular buttons around a centre button,
/// the one in the pointer's direction highlighted, one tab per card switched with the wheel; releasing the
/// key runs the action of the button under the pointer. The hover test works in the menu's own rectangle,
/// so it holds whatever the canvas scale.
/// </summary>
public abstract class CommandManagerKernel : MonoBehaviour
{
    /// <summary>Only this many circular buttons can run an action.</summary>
    public const int RunnableButtons = 8;

    public bool MultiPanelRunDisabler;
    public KeyCode KeyCode;
    public ByteColor NormalColor = new(255, 255, 255, 255);
    public ByteColor OnHoverColor = new(255, 200, 60, 255);
    public ByteColor ActiveTabColor = new(255, 140, 0, 255);
    public bool isShowArrow;
    public float arrowRotateSpeed = 10f;
    public GameObject Panel = null!;
    public GameObject TabPanel = null!;
    public GameObject ArrowPanel = null!;
    public GameObject CenterButton = null!;
    public GameObject?[] CircularButtons = [];
    public GameObject TabPrefab = null!;
    public byte ActiveIndex;
    public ButtonRayHit raycastHit2D;
    public float centerRadius;
    [NonCloned] public OnValueChangedEventArgs<GameObject> onGameObjectChangeEvent = OnValueChangedEventArgs<GameObject>.CreateInstance();

    public Action? CenterButtonAction { get; set; }
    public Action?[] CircularButtonActions { get; set; } = [];

    // Distance of the pointer from the centre in the last hover test, in the centre button's own units.
    [NonCloned] private float _pointerDistance;

    /// <summary>The number of cards, which is also the number of tabs.</summary>
    public abstract int TabCount { get; }

    protected override void Awake()
    {
        if (KeyCode == KeyCode.None) Debug.LogWarning("'You must set a keycode on inspector.'");
        StartCoroutine(SameKeyCodeDetector());
        SetButtonTextOrIcon();
        centerRadius = RectOf(CenterButton).rect.width / 2f;
        ArrowPanel.SetActive(isShowArrow);
        Panel.SetActive(false);
        CreateTabs(TabCount);
        CircularButtonActions = new Action?[CircularButtons.Length];
    }

    protected override void Update()
    {
        onGameObjectChangeEvent.Value = OnHoverGameObject();
        ActionOnKeyTrigger();
        UpdateArrowRotation();
        UpdateSelectedIndex();
    }

    /// <summary>The active card; none for a missing or empty list. An index past the end starts over at the first card.</summary>
    public TCard? GetActiveCard<TCard>(TCard[]? cards) where TCard : class
    {
        if (cards is null || cards.Length == 0) return null;
        if (ActiveIndex < cards.Length) return cards[ActiveIndex];
        ActiveIndex = 0;
        return cards[0];
    }

    /// <summary>Redraws the faces of the circular buttons from the active card.</summary>
    public virtual void SetButtonTextOrIcon()
        => Debug.LogWarning("Must be overridden! Method Name: " + nameof(SetButtonTextOrIcon) + "()");

    /// <summary>
    /// The centre button when the pointer is within its radius; otherwise the nearest circular button on the
    /// ray from the centre toward the pointer, or null.
    /// </summary>
    public GameObject? OnHoverGameObject()
    {
        var own = OwnRect;
        Vector2 screen = Screen2D(Inputs.MousePosition);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(own, screen, null, out var pointer);
        var centerRect = RectOf(CenterButton);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(centerRect, screen, null, out var fromCenter);
        _pointerDistance = fromCenter.Length();
        if (_pointerDistance <= centerRadius) return CenterButton;

        Vector2 origin = XY(own.InverseTransformPoint(centerRect.position));
        raycastHit2D = CastRay(own, origin, pointer - origin);
        return raycastHit2D.gameObject;
    }

    // The circular buttons act as circles of half their width; hidden ones are not hit.
    private ButtonRayHit CastRay(RectTransform own, Vector2 origin, Vector2 direction)
    {
        var hit = new ButtonRayHit { distance = float.PositiveInfinity };
        if (direction.LengthSquared() == 0f) return default;
        Vector2 dir = Vector2.Normalize(direction);
        float ownScale = own.lossyScale.X;
        foreach (var b in CircularButtons)
        {
            if (b is null || !b || !b.activeInHierarchy || b.transform is not RectTransform rt) continue;
            var r = rt.rect;
            Vector2 centre = XY(own.InverseTransformPoint(rt.TransformPoint(new Vector3(r.center, 0f))));
            float radius = r.width / 2f * (ownScale != 0f ? rt.lossyScale.X / ownScale : 1f);
            Vector2 w = centre - origin;
            float along = Vector2.Dot(w, dir);
            float disc = radius * radius - (w.LengthSquared() - along * along);
            if (disc < 0f) continue;
            float root = MathF.Sqrt(disc);
            if (along + root < 0f) continue;
            float t = MathF.Max(0f, along - root);
            if (t >= hit.distance) continue;
            hit = new ButtonRayHit { gameObject = b, distance = t, point = origin + dir * t };
        }
        return hit.gameObject is null ? default : hit;
    }

    /// <summary>Key down redraws, key held shows and colours, key up runs the hovered button and hides.</summary>
    public void ActionOnKeyTrigger()
    {
        // Letters typed into a text field are not menu keys.
        if (!Panel.activeSelf && EventSystem.current.focusedInputField is not null) return;
        var hovered = onGameObjectChangeEvent.Value;
        if (Inputs.GetKeyDown(KeyCode))
        {
            CheckOrCorrectTabs();
            SetButtonTextOrIcon();
        }
        if (Inputs.GetKey(KeyCode))
        {
            OpenPanel();
            UpdateButtonColor(hovered);
        }
        if (Inputs.GetKeyUp(KeyCode))
        {
            RunButton(hovered);
            ClosePanel();
        }
    }

    /// <summary>Eases the arrow toward the pointer.</summary>
    public void UpdateArrowRotation()
    {
        if (!isShowArrow) return;
        var own = OwnRect;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(own, Screen2D(Inputs.MousePosition), null, out var pointer);
        Vector2 arrow = XY(own.InverseTransformPoint(ArrowPanel.transform.position));
        float angle = MathF.Atan2(pointer.Y - arrow.Y, pointer.X - arrow.X) * 57.29578f;
        var target = Mathf.AngleAxis(angle, Vector3.UnitZ);
        float t = MathF.Min(1f, arrowRotateSpeed * Time.deltaTime);
        var arrowTransform = ArrowPanel.transform;
        arrowTransform.rotation = Quaternion.Slerp(arrowTransform.rotation, target, t);
    }

    /// <summary>The wheel steps through the cards while the panel is shown, wrapping at both ends.</summary>
    public void UpdateSelectedIndex()
    {
        if (!Panel.activeSelf) return;
        float y = Inputs.MouseScrollDelta.Y;
        if (y == 0f) return;
        int count = TabCount;
        // With no cards there is nothing to step to.
        if (count <= 0) return;
        if (y > 0f) ActiveIndex = ActiveIndex >= count - 1 ? (byte)0 : (byte)(ActiveIndex + 1);
        else ActiveIndex = ActiveIndex == 0 ? unchecked((byte)(count - 1)) : (byte)(ActiveIndex - 1);
        SetButtonTextOrIcon();
        UpdateTabColors(ActiveIndex);
    }

    public void UpdateTabColors(byte activeIndex)
    {
        var strip = TabPanel.transform;
        for (int i = 0; i < TabCount; i++)
        {
            var image = strip.GetChild(i).gameObject.GetComponent<Image>();
            if (image is not null) image.color = (i == activeIndex ? ActiveTabColor : NormalColor).ToColor();
        }
    }

    /// <summary>Makes the tab count match the cards; only a correction decides whether the strip shows.</summary>
    public void CheckOrCorrectTabs()
    {
        int count = TabCount;
        int diff = count - TabPanel.transform.childCount;
        if (diff == 0) return;
        if (diff > 0) CreateTabs(diff);
        else DestroyTabs(-diff);
        TabPanel.SetActive(count > 1);
    }

    public void CreateTabs(int count)
    {
        for (int i = 0; i < count; i++) Instantiate(TabPrefab, TabPanel.transform, false);
        SetTabText();
        UpdateTabColors(ActiveIndex);
    }

    /// <summary>Removes tabs from the end, at once; nothing when there are fewer than asked.</summary>
    public void DestroyTabs(int count)
    {
        var strip = TabPanel.transform;
        if (strip.childCount < count) return;
        for (int i = 0; i < count; i++) DestroyImmediate(strip.GetChild(strip.childCount - 1).gameObject);
    }

    public void DestroyAllTabs() => DestroyTabs(TabPanel.transform.childCount);

    public void SetTabText()
    {
        var strip = TabPanel.transform;
        for (int i = 0; i < strip.childCount; i++)
            if (FindShown<Text>(strip.GetChild(i)) is { } label) label.text = (i + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the panel, unless another menu's panel is shown and this menu gives way to it.</summary>
    public void OpenPanel()
    {
        if (MultiPanelRunDisabler)
        {
            foreach (var other in FindObjectsOfType<CommandManagerKernel>())
                if (other.Panel is { } p && p && !ReferenceEquals(p, Panel) && p.activeSelf) return;
        }
        Panel.SetActive(true);
    }

    public void ClosePanel() => Panel.SetActive(false);

    public void UpdateButtonColor(GameObject? onHoverObject)
    {
        foreach (var b in CircularButtons)
        {
            if (b is null || !b) continue;
            var image = b.GetComponent<Image>();
            if (image is not null) image.color = (ReferenceEquals(b, onHoverObject) ? OnHoverColor : NormalColor).ToColor();
        }
        var centre = CenterButton.GetComponent<RawImage>();
        if (centre is not null) centre.color = (ReferenceEquals(CenterButton, onHoverObject) ? OnHoverColor : NormalColor).ToColor();
        ArrowPanel.SetActive(_pointerDistance > centerRadius && isShowArrow);
    }

    /// <summary>Runs the centre's action, or that of one of the first eight circular buttons.</summary>
    public void RunButton(GameObject? onHoverObject)
    {
        if (onHoverObject is null) return;
        if (ReferenceEquals(onHoverObject, CenterButton))
        {
            CenterButtonAction?.Invoke();
            return;
        }
        int n = Math.Min(RunnableButtons, CircularButtons.Length);
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(onHoverObject, CircularButtons[i])) continue;
            if (i < CircularButtonActions.Length) CircularButtonActions[i]?.Invoke();
            return;
        }
    }

    /// <summary>Warns, once a second, about another menu on a different canvas that listens to the same key.</summary>
    public IEnumerator SameKeyCodeDetector()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            var mine = GetComponent<Canvas>();
            foreach (var other in FindObjectsOfType<CommandManagerKernel>())
            {
                if (other.KeyCode != KeyCode || ReferenceEquals(other, this)) continue;
                if (ReferenceEquals(other.GetComponent<Canvas>(), mine)) continue;
                Debug.LogWarning(nameof(SameKeyCodeDetector) + "() => '" + other.gameObject.name + "' and '" + gameObject.name
                                 + "' gameobjects have the same keycode values.");
            }
        }
    }

    // ---- helpers for the menus ----

    /// <summary>
    /// The first T on the object or below it, going only through objects that are themselves switched on
    /// (a hidden panel above does not count) and taking components whether enabled or not.
    /// </summary>
    protected static T? FindShown<T>(Transform t) where T : Component
    {
        if (!t.gameObject.activeSelf) return null;
        if (t.gameObject.GetComponent<T>() is { } own) return own;
        for (int i = 0; i < t.childCount; i++)
            if (FindShown<T>(t.GetChild(i)) is { } found) return found;
        return null;
    }

    private RectTransform OwnRect => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    private static RectTransform RectOf(GameObject go) => go.transform as RectTransform ?? go.AddComponent<RectTransform>();

    private static Vector2 Screen2D(Vector3 p) => new(p.X, p.Y);

    private static Vector2 XY(Vector3 p) => new(p.X, p.Y);
}
