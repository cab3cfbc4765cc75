using System.Collections;
using System.Numerics;
using Patrulha.Engine;

namespace Plugins.CircularRadioButton.Utility;

/// <summary>
/// A small picture on its own world-space canvas: the emoji that floats over the player. It runs at most
/// one display at a time; "shown" means its image is enabled, while its object stays active.
/// </summary>
public sealed class ImageViewer : MonoBehaviour
{
    private Image? _image;
    private RectTransform? _rectTransform;
    [NonCloned] private Coroutine? _emojiViewCoroutine;

    public Image image => _image is not null && _image ? _image : _image = GetComponent<Image>()!;

    public RectTransform rectTransform => _rectTransform is not null && _rectTransform ? _rectTransform : _rectTransform = (RectTransform)transform;

    public bool isActive => image.enabled;

    /// <summary>Makes a hidden viewer under the parent; its canvas draws in the world at the viewer's place.</summary>
    public static ImageViewer CreateImageViewer(GameObject parent)
    {
        var go = new GameObject("ImageViewer") { layer = Ui.UiLayer };
        go.AddComponent<RectTransform>();
        var viewer = go.AddComponent<ImageViewer>();
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        // A picture over someone's head must not catch the pointer.
        go.AddComponent<Image>().raycastTarget = false;
        go.transform.SetParent(parent.transform, true);
        viewer.SetDefault();
        return viewer;
    }

    public void SetDefault()
    {
        SetScale(Vector3.One);
        SetSizeDelta(Vector3.One);
        SetImage(null);
        Disable();
    }

    public void SetImage(Sprite? sprite) => image.sprite = sprite;

    public void SetScale(Vector3 scale) => image.transform.localScale = scale;

    public void SetSizeDelta(Vector3 sizeDelta) => rectTransform.sizeDelta = new Vector2(sizeDelta.X, sizeDelta.Y);

    public void Enable() => image.enabled = true;

    public void Disable() => image.enabled = false;

    /// <summary>While shown, lies in the target's view plane.</summary>
    public void LookAt(Transform target)
    {
        if (isActive) transform.rotation = target.rotation;
    }

    /// <summary>While shown, turns its forward axis toward the target.</summary>
    public void LookAtFromMirror(Transform target)
    {
        if (isActive) transform.LookAt(target);
    }

    /// <summary>Shows the picture, growing from a quarter to half size and back once, then holds it until viewSeconds of counted time.</summary>
    public IEnumerator EmojiViewRoutine(Sprite? sprite, float viewSeconds)
    {
        bool growing = true;
        float totalTime = 0f;
        float deltaTime = 0.033f;
        var growthScale = new Vector3(0.5f, 0.5f, 0.5f);
        var shrinkScale = new Vector3(0.25f, 0.25f, 0.25f);
        SetImage(sprite);
        SetScale(shrinkScale);
        Enable();
        while (true)
        {
            if (totalTime >= viewSeconds)
            {
                _emojiViewCoroutine = null;
                Disable();
                yield break;
            }
            var s = image.transform.localScale;
            if (growing)
            {
                SetScale(MoveTowards(s, growthScale, deltaTime));
                growing = (image.transform.localScale - growthScale).LengthSquared() >= 9.9999994e-11f;
            }
            else SetScale(MoveTowards(s, shrinkScale, deltaTime));
            // Time is counted, not measured, so the display has the same number of steps at any frame rate.
            yield return new WaitForSeconds(deltaTime);
            totalTime += deltaTime;
        }
    }

    /// <summary>Shows the viewer and starts a fresh display, cutting the one that runs.</summary>
    public void ForceStartEmojiViewRoutine(Sprite? sprite, float viewSeconds)
    {
        gameObject.SetActive(true);
        if (_emojiViewCoroutine is not null) StopCoroutine(_emojiViewCoroutine);
        Begin(sprite, viewSeconds);
    }

    /// <summary>Starts a display only when none runs; false when one does.</summary>
    public bool TryStartEmojiViewRoutine(Sprite? sprite, float viewSeconds)
    {
        if (_emojiViewCoroutine is not null) return false;
        Begin(sprite, viewSeconds);
        return true;
    }

    // A display that ended in its first pass leaves no handle behind, or the viewer would count as busy.
    private void Begin(Sprite? sprite, float viewSeconds)
    {
        _emojiViewCoroutine = null;
        var co = StartCoroutine(EmojiViewRoutine(sprite, viewSeconds));
        _emojiViewCoroutine = co.IsRunning ? co : null;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || sq <= maxDistanceDelta * maxDistanceDelta) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }
}
