using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Lets the UI place world-space canvases on screen through the cameras: a canvas is seen through its
/// own camera, else the main camera, else the first enabled one. Hosts install it; it needs no window.
/// </summary>
public static class CanvasProjection
{
    public static void Install(World world)
    {
        var events = EventSystem.For(world);
        events.WorldToScreen = (canvas, p) =>
        {
            var cam = CameraFor(world, canvas);
            if (cam is null) return null;
            var s = cam.WorldToScreenPoint(p);
            return s.Z > cam.nearClipPlane ? s : null;
        };
        events.ScreenToRay = (canvas, point) => CameraFor(world, canvas)?.ScreenPointToRay(new Vector3(point, 0f));
    }

    public static Camera? CameraFor(World world, Canvas canvas)
    {
        if (canvas.worldCamera is Camera c && c && c.isActiveAndEnabled) return c;
        var rw = RenderWorld.Of(world);
        return rw.MainCamera ?? rw.SortedCameras().FirstOrDefault();
    }
}
