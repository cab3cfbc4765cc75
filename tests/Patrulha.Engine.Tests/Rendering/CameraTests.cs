/*
 * Checks how a camera maps between world, screen and viewport, and which camera counts as the main
 * one. Each test enters a TestWorld before MakeCamera, because the objects are created without
 * naming a world. Unless a test changes the screen size, the expected centre of (640, 360) is that
 * of a 1280 by 720 screen.
 */
using System.Numerics;
using Patrulha.Engine.Tests.Core;

namespace Patrulha.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = new GameObject("Cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData("looking along +Z", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("turned toward +X", 90f, 0f, 0f, 3f, 1f)]
    [InlineData("pitched down", 0f, 30f, 0f, -2f, 5f)]
    [InlineData("turned and rolled", -135f, 10f, 20f, 1f, -4f)]
    public void Screen_points_and_rays_round_trip(string why, float yaw, float pitch, float roll, float x, float z)
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        // Rows list yaw before pitch, but the Euler vector takes pitch as X and yaw as Y, so the
        // order is swapped here.
        var cam = MakeCamera(new Vector3(x, 1.5f, z), new Vector3(pitch, yaw, roll), 55f);
        // The centre, then points near the top left and the bottom right; off-centre points expose
        // a flipped axis or a wrong aspect.
        foreach (var screen in new[] { new Vector2(640, 360), new Vector2(10, 700), new Vector2(1200, 40) })
        {
            var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
            var world = ray.GetPoint(17f);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(screen, new Vector2(back.X, back.Y)) < 0.01f, $"{why}: {screen} came back as {back}");
            Assert.True(back.Z > cam.nearClipPlane, why);
            // The origin need not be the camera's exact position, so it is only required to lie
            // within 1 m of it.
            Assert.True(Vector3.Distance(ray.origin, cam.transform.position) < 1f, why);
        }
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_plus_y_on_top_of_a_camera_looking_along_plus_z()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y); // screen points count from the bottom-left
        Assert.Equal(10f, centre.Z, 3);

        var ray = cam.ViewportPointToRay(new Vector3(1f, 0.5f, 0));
        Assert.True(ray.direction.X > 0 && ray.direction.Z > 0);
    }

    [Fact]
    public void Main_camera_is_the_enabled_tagged_one_with_the_lowest_depth()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.depth = 5; a.tag = "MainCamera";
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.depth = 1; b.tag = "MainCamera";
        // The lowest depth of all but no tag, so it must not become main even though it sorts
        // first in allCameras.
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero); untagged.depth = -10;
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        // The disabled camera is left out and the rest run by depth, -10 before 5, which is the
        // reverse of their creation order.
        Assert.Equal(new[] { untagged, a }, Camera.allCameras);
    }

    [Fact]
    public void Aspect_follows_the_screen_and_the_viewport_rectangle()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        tw.World.App.ScreenWidth = 800; tw.World.App.ScreenHeight = 400;
        Assert.Equal(2f, cam.aspect, 4);
        // The right half of an 800 by 400 screen is 400 by 400, so the aspect is 1 and the centre
        // is at x = 400 + 200 = 600.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(1f, cam.aspect, 4);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(600f, p.X, 3);

        // The half-width rectangle still applies: 256 becomes 128 pixels wide and 128 high,
        // centred at 128 + 64 = 192.
        cam.targetTexture = new RenderTexture(256, 128); // a minimap camera measures its texture
        Assert.Equal(128f, cam.pixelRect.width);
        Assert.Equal(1f, cam.aspect, 4);
        Assert.Equal(192f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
    }
}
