namespace Patrulha.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the screen (scaled by its <see cref="CanvasScaler"/>);
/// a world-space canvas is a rectangle placed in the scene and seen through <see cref="worldCamera"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int sortingOrder;
    /// <summary>The camera a world-space canvas is seen through (the host's camera component).</summary>
    public Component? worldCamera;

    public RectTransform rectTransform => UiUtil.Rect(this);

    /// <summary>The outermost enabled canvas this one sits in (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    public bool isRootCanvas => ReferenceEquals(rootCanvas, this);

    /// <summary>Canvas units to screen pixels (the scaler's factor; 1 without a scaler).</summary>
    public float scaleFactor => GetComponent<CanvasScaler>() is { enabled: true } s ? s.ComputeScaleFactor(World.App.ScreenWidth, World.App.ScreenHeight) : 1f;

    internal override void EngineAwake() => _ = rectTransform;
    internal override void EngineEnable() => EventSystem.For(World).Register(this);
    internal override void EngineDisable() => EventSystem.For(World).Unregister(this);

    /// <summary>Fits a root screen-space canvas to the screen and places every rectangle below it.</summary>
    public void RefreshLayout()
    {
        var rt = rectTransform;
        if (renderMode == RenderMode.ScreenSpaceOverlay && isRootCanvas)
            rt.PlaceAsScreen(World.App.ScreenWidth, World.App.ScreenHeight, scaleFactor);
        LayoutGroupUtil.LayoutTree(rt);
        rt.PlaceTree();
    }

    /// <summary>Graphics of this canvas that are shown, in drawing order (later ones on top).</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        Collect(transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.isActiveAndEnabled) into.Add(g);
        foreach (var c in t.Children) Collect(c, into);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen-space canvas so a layout made for the reference resolution fits any screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height, between blends them (on a log scale).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The factor under constant pixel size.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>Marks a canvas as taking pointer input; every enabled canvas does, so it holds no state.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>Clips the graphics below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UiUtil.Rect(this);
}

internal static class UiUtil
{
    public static RectTransform Rect(Component c)
        => c.transform as RectTransform ?? c.gameObject.AddComponent<RectTransform>();

    public static bool Alive(EngineObject? o) => o is not null && !o.Destroyed && !o.DestroyPending;
}
