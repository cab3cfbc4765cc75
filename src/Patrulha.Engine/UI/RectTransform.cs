using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, a pivot, an offset and a size.
/// The local position follows from these values: setting them moves the object and its children at once,
/// and code that moves the object directly (localPosition, position, SetParent) shifts anchoredPosition.
/// Under a screen-space canvas, world positions are screen pixels from the bottom-left.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    // Local x, y as layout last wrote them; any other value means code moved the object itself.
    private Vector2 _placed;

    public Vector2 anchorMin { get => _anchorMin; set { Adopt(); if (_anchorMin == value) return; _anchorMin = value; PlaceTree(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Adopt(); if (_anchorMax == value) return; _anchorMax = value; PlaceTree(); } }
    public Vector2 pivot { get => _pivot; set { Adopt(); if (_pivot == value) return; _pivot = value; PlaceTree(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Adopt(); if (_sizeDelta == value) return; _sizeDelta = value; PlaceTree(); } }

    public Vector2 anchoredPosition
    {
        get { Adopt(); return _anchoredPosition; }
        set { Adopt(); if (_anchoredPosition == value) return; _anchoredPosition = value; PlaceTree(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Adopt(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Adopt();
            Vector2 d = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            PlaceTree();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Adopt(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Adopt();
            Vector2 d = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            PlaceTree();
        }
    }

    /// <summary>The rectangle in this object's own space (relative to its pivot), unscaled.</summary>
    public Rect rect => LocalRect(ParentRect());

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Adopt();
        var parent = ParentRect().size;
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        PlaceTree();
    }

    /// <summary>Fills the parent, inset by the given margins (the fluent Stretch of UiPlacement calls this).</summary>
    internal void StretchInParent(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Adopt();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left, bottom) + _sizeDelta * _pivot;
        PlaceTree();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("corners needs four entries", nameof(corners));
        PlaceChain();
        CornersAsPlaced(corners);
    }

    // Corners from the current placement; the hit test uses it right after a layout pass.
    private void CornersAsPlaced(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// The rectangle on screen in pixels from the bottom-left, as Input.mousePosition reads. Under a
    /// world-space canvas it needs the host's projection (<see cref="EventSystem.WorldToScreen"/>); without one it is empty.
    /// </summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> q = stackalloc Vector2[4];
        if (!TryGetScreenQuad(q)) return Rect.zero;
        float x0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X));
        float x1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        float y0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y));
        float y1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The four corners on screen (same order as the world corners); false when they cannot be projected.</summary>
    public bool TryGetScreenQuad(Span<Vector2> quad) => TryGetScreenQuad(quad, true);

    internal bool TryGetScreenQuad(Span<Vector2> quad, bool place)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        if (place) PlaceChain();
        CornersAsPlaced(corners);
        var canvas = GetComponentInParent<Canvas>(true);
        Canvas? root = canvas?.rootCanvas;
        if (root is null || root.renderMode != RenderMode.WorldSpace)
        {
            for (int i = 0; i < 4; i++) quad[i] = new Vector2(corners[i].X, corners[i].Y);
            return true;
        }
        var project = EventSystem.For(gameObject.World).WorldToScreen;
        if (project is null) return false;
        for (int i = 0; i < 4; i++)
        {
            if (project(root, corners[i]) is not Vector3 s || s.Z < 0f) return false;
            quad[i] = new Vector2(s.X, s.Y);
        }
        return true;
    }

    // ---- placement ----

    internal Rect ParentRect() => Parent is RectTransform p ? p.rect : default;

    private Rect LocalRect(Rect parent)
    {
        Vector2 size = parent.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot * size, size);
    }

    // The point anchoredPosition is measured from, in the parent's space.
    private Vector2 AnchorReference(Rect parent)
    {
        Vector2 aMin = parent.min + parent.size * _anchorMin;
        Vector2 aMax = parent.min + parent.size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    private Vector2 PivotInParent(Rect parent) => AnchorReference(parent) + _anchoredPosition;

    /// <summary>Takes over a move made through the plain transform (or a re-parenting that kept the world place).</summary>
    private void Adopt()
    {
        var xy = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (xy == _placed) return;
        _anchoredPosition = xy - AnchorReference(ParentRect());
        _placed = xy;
    }

    private void PlaceSelf(Rect parent)
    {
        Adopt();
        if (Parent is not RectTransform) { _placed = new Vector2(LocalPosition.X, LocalPosition.Y); return; }
        var p = PivotInParent(parent);
        var placed = new Vector3(p.X, p.Y, LocalPosition.Z);
        if (placed != LocalPosition)
        {
            LocalPosition = placed;
            Touch();
        }
        _placed = p;
    }

    /// <summary>Places this object and every rectangle below it.</summary>
    internal void PlaceTree()
    {
        if (!IsAttached) return;
        PlaceTree(ParentRect());
    }

    private void PlaceTree(Rect parent)
    {
        PlaceSelf(parent);
        if (Children.Count == 0) return;
        var own = LocalRect(parent);
        foreach (var c in Children)
            if (c is RectTransform rt) rt.PlaceTree(own);
    }

    /// <summary>Places the chain from the root down to this object, so world values are current.</summary>
    internal void PlaceChain()
    {
        if (Parent is RectTransform p) p.PlaceChain();
        PlaceSelf(ParentRect());
    }

    /// <summary>Sets the root rectangle of a screen-space canvas: the whole screen at the given scale.</summary>
    internal void PlaceAsScreen(float width, float height, float scale)
    {
        scale = scale > 0f ? scale : 1f;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(width / scale, height / scale);
        var (oldScale, oldRotation, oldPosition) = (LocalScale, LocalRotation, LocalPosition);
        LocalScale = new Vector3(scale, scale, scale);
        LocalRotation = Quaternion.Identity;
        if (Parent is null) LocalPosition = new Vector3(width / 2f, height / 2f, 0f);
        else position = new Vector3(width / 2f, height / 2f, 0f);
        if (LocalScale != oldScale || LocalRotation != oldRotation || LocalPosition != oldPosition) Touch();
        _placed = new Vector2(LocalPosition.X, LocalPosition.Y);
        _anchoredPosition = _placed;
        PlaceTree();
    }
}
