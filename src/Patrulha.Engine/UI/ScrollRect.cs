using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides how a layout group sizes one child, or keeps the child out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Height the group gives the child when it controls heights; negative: the child's own height.</summary>
    public float preferredHeight = -1f;
    public float preferredWidth = -1f;
}

/// <summary>
/// Stacks the active children top to bottom. With <see cref="fitContentHeight"/> the object's own height
/// follows its children (a scroll view's content does this).
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public float spacing;
    /// <summary>Whether children's heights are set (to their preferred height) or left as they are.</summary>
    public bool childControlHeight;
    /// <summary>Whether children are stretched to the group's width, less the padding.</summary>
    public bool childControlWidth = true;
    /// <summary>Whether the group's own height is set to fit its children.</summary>
    public bool fitContentHeight;

    public RectTransform rectTransform => UiUtil.Rect(this);

    /// <summary>The height the children take with padding and spacing.</summary>
    public float preferredHeight
    {
        get
        {
            float h = padding.vertical;
            int n = 0;
            foreach (var c in LaidOut())
            {
                h += Height(c);
                n++;
            }
            return h + Math.Max(0, n - 1) * spacing;
        }
    }

    private IEnumerable<RectTransform> LaidOut()
    {
        foreach (var c in transform.Children)
        {
            if (c is not RectTransform rt || !c.gameObject.activeSelf) continue;
            if (c.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            yield return rt;
        }
    }

    private float Height(RectTransform c)
    {
        if (childControlHeight && c.gameObject.GetComponent<LayoutElement>() is { enabled: true, preferredHeight: >= 0f } le) return le.preferredHeight;
        return c.rect.height;
    }

    /// <summary>Places the children; the event system runs this every frame.</summary>
    public void SetLayout()
    {
        var rt = rectTransform;
        if (fitContentHeight) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
        var own = rt.rect;
        float y = padding.top;
        foreach (var c in LaidOut())
        {
            float h = Height(c);
            float w = childControlWidth ? own.width - padding.horizontal : c.rect.width;
            // Children hang from the top-left corner of the group.
            c.anchorMin = new Vector2(0f, 1f);
            c.anchorMax = new Vector2(0f, 1f);
            c.sizeDelta = new Vector2(w, h);
            c.anchoredPosition = new Vector2(padding.left + w * c.pivot.X, -y - h * (1f - c.pivot.Y));
            y += h + spacing;
        }
    }
}

internal static class LayoutGroupUtil
{
    /// <summary>Runs the layout groups below a rectangle, innermost first so outer groups see final heights.</summary>
    public static void LayoutTree(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var c in t.Children) LayoutTree(c);
        if (t.gameObject.GetComponent<VerticalLayoutGroup>() is { enabled: true } g) g.SetLayout();
        if (t.gameObject.GetComponent<ScrollRect>() is { enabled: true } s) s.Clamp();
    }
}

/// <summary>
/// A viewport over content taller than it: the wheel and dragging move the content vertically, kept
/// inside the viewport's bounds. The viewport should carry a <see cref="RectMask2D"/> to clip.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 30f;
    public EngineEvent<Vector2> onValueChanged = new();

    public RectTransform rectTransform => UiUtil.Rect(this);

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>1 at the top, 0 at the bottom (1 when the content fits).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = Range();
            if (content is null || range <= 0f) return 1f;
            return 1f - Mathf.Clamp01(Overshoot() / range);
        }
        set
        {
            if (content is null || !vertical) return;
            float range = Range();
            float want = (1f - Mathf.Clamp01(value)) * range;
            Move(want - Overshoot());
        }
    }

    // How far the content's top is above the viewport's top, in the viewport's units.
    private float Overshoot()
    {
        if (content is null) return 0f;
        var (top, _) = ContentEdges();
        return top - View.rect.yMax;
    }

    private float Range()
    {
        if (content is null) return 0f;
        var (top, bottom) = ContentEdges();
        return MathF.Max(0f, (top - bottom) - View.rect.height);
    }

    private (float top, float bottom) ContentEdges()
    {
        var view = View;
        var c = content!;
        c.PlaceChain();
        view.PlaceChain();
        var corners = c.GetWorldCorners();
        float top = view.InverseTransformPoint(corners[1]).Y;
        float bottom = view.InverseTransformPoint(corners[0]).Y;
        return (top, bottom);
    }

    private void Move(float dy)
    {
        if (content is null || dy == 0f) return;
        var p = content.anchoredPosition;
        float scale = content.localScale.Y == 0f ? 1f : content.localScale.Y;
        content.anchoredPosition = new Vector2(p.X, p.Y + dy / scale);
        onValueChanged.Invoke(new Vector2(0f, verticalNormalizedPosition));
    }

    /// <summary>Moves the content by dy viewport units (positive: up) and keeps it inside the bounds.</summary>
    internal void ScrollBy(float dy)
    {
        if (content is null || !vertical) return;
        float over = Overshoot();
        float target = Mathf.Clamp(over + dy, 0f, Range());
        Move(target - over);
    }

    /// <summary>Keeps the content inside the bounds after its size changed.</summary>
    internal void Clamp() => ScrollBy(0f);

    public void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled) return;
        // Wheel up shows what is above: the content moves down.
        ScrollBy(-e.scrollDelta.Y * scrollSensitivity);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || e.button != PointerButton.Left) return;
        float s = View.lossyScale.Y;
        ScrollBy(e.delta.Y / (s == 0f ? 1f : s));
    }

    public void OnEndDrag(PointerEventData e) { }
}
