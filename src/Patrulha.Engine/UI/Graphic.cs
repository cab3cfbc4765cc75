namespace Patrulha.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Something drawn in a canvas: a colour, and whether it takes the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this graphic (and the objects above it through bubbling).</summary>
    public bool raycastTarget = true;
    // Set by a selectable's state (hover, press, disabled); multiplied with color when drawn.
    [NonCloned] private Color _tint = Color.white;

    public RectTransform rectTransform => UiUtil.Rect(this);

    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>The tint a selectable's state puts over <see cref="color"/>.</summary>
    public Color tintColor => _tint;

    /// <summary>The colour to draw with.</summary>
    public Color drawColor => color * _tint;

    internal void SetTint(Color c) => _tint = c;

    /// <summary>The screen rectangle the masks above this graphic clip it to; false when nothing clips it.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool clipped = false;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is not { isActiveAndEnabled: true } mask) continue;
            var r = mask.rectTransform.GetScreenRect();
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }
        return clipped;
    }

    internal override void EngineAwake() => _ = rectTransform;
}

/// <summary>A text label. The text is shown as written: no markup is read from it.</summary>
public class Text : Graphic
{
    private string _text = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Font name for the host; empty is its default font.</summary>
    public string font = "";
    public float lineSpacing = 1f;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    public string text { get => _text; set => _text = value ?? ""; }

    public override string ToString() => $"{name} (Text \"{_text}\")";
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour without one).</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Side the fill starts from (0: left or bottom, 1: right or top).</summary>
    public int fillOrigin;
    public bool preserveAspect;
    private float _fillAmount = 1f;

    /// <summary>Shown part of a filled image, 0 to 1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
}

/// <summary>A texture drawn as it is.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>Part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
