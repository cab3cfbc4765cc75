using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's own space (relative to its pivot). Screen canvases need no camera;
    /// world-space ones use the host's <see cref="EventSystem.ScreenToRay"/> (the camera argument is for
    /// callers' symmetry, the host knows each canvas's camera). False when the point cannot be mapped.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint)
    {
        localPoint = default;
        rect.PlaceChain();
        var root = rect.GetComponentInParent<Canvas>(true)?.rootCanvas;
        if (root is null || root.renderMode != RenderMode.WorldSpace)
        {
            var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0f));
            localPoint = new Vector2(p.X, p.Y);
            return true;
        }
        if (EventSystem.For(rect.gameObject.World).ScreenToRay?.Invoke(root, screenPoint) is not Ray ray) return false;
        Vector3 normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.position - ray.origin, normal) / denom;
        if (t < 0f) return false;
        var local = rect.InverseTransformPoint(ray.GetPoint(t));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point lies on the rectangle as shown.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? camera = null)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        return rect.TryGetScreenQuad(quad) && EventSystem.InQuad(quad, screenPoint);
    }
}
