/*
 * Checks that render and quality settings are held per world, how the sun light is picked, and
 * where a world-space canvas lands on screen. Each test builds its own TestWorld and enters it
 * first, because the static settings and newly made GameObjects act on whichever world is entered
 * at that moment. Leaving one world and entering another therefore swaps the whole set of values.
 */
using System.Numerics;
using Patrulha.Engine.Tests.Core;

namespace Patrulha.Engine.Tests.Rendering;

public class SettingsAndProjectionTests
{
    [Fact]
    public void Render_and_quality_settings_belong_to_their_world()
    {
        var a = new TestWorld();
        var b = new TestWorld();
        using (a.World.Enter())
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = new Color(55 / 255f, 55 / 255f, 55 / 255f);
            RenderSettings.ambientIntensity = 10f;
            QualitySettings.SetQualityLevel(2);
            QualitySettings.lodBias = 0.1f; // a single setting after the level overrides it
        }
        // Nothing was ever set in b, so these are a fresh world's defaults: no fog, intensity 1,
        // level 1.
        using (b.World.Enter())
        {
            Assert.False(RenderSettings.fog);
            Assert.Equal(1f, RenderSettings.ambientIntensity);
            Assert.Equal(1, QualitySettings.GetQualityLevel());
        }
        using (a.World.Enter())
        {
            Assert.True(RenderSettings.fog);
            Assert.Equal(10f, RenderSettings.ambientIntensity);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.Equal(0.1f, QualitySettings.lodBias);
            Assert.Equal(3, QualitySettings.names.Length);
        }
    }

    [Fact]
    public void Unknown_quality_level_changes_nothing()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        QualitySettings.SetQualityLevel(0);
        float shadows = QualitySettings.shadowDistance;
        // Valid levels are 0 to 2, as there are three names. 7 and -1 are both ignored, so the
        // level and its shadow distance stay as level 0 left them.
        QualitySettings.SetQualityLevel(7);
        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.shadowDistance);
    }

    [Fact]
    public void Sun_is_the_chosen_light_or_the_first_enabled_directional_one()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var rw = RenderWorld.Of(tw.World);
        Assert.Null(rw.Sun);
        // Created first but never made directional, so picking Sun1 below shows that type counts,
        // not just creation order.
        var point = new GameObject("Bulb").AddComponent<Light>();
        var first = new GameObject("Sun1").AddComponent<Light>(); first.type = LightType.Directional;
        var second = new GameObject("Sun2").AddComponent<Light>(); second.type = LightType.Directional;
        Assert.Same(first, rw.Sun);
        first.enabled = false;
        Assert.Same(second, rw.Sun);
        // An explicit choice skips the search, so even a light that is not directional becomes the
        // sun.
        RenderSettings.sun = point;
        Assert.Same(point, rw.Sun);
    }

    [Fact]
    public void World_space_canvas_is_placed_on_screen_through_the_main_camera()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        CanvasProjection.Install(tw.World);
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var canvas = Ui.WorldCanvas("Tag", new Vector2(200, 100), 0.01f);
        canvas.transform.position = new Vector3(3, 0, 0);
        tw.Frames(1);

        var r = canvas.rectTransform.GetScreenRect();
        var centre = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        Assert.Equal(centre.X, r.center.X, 1);
        Assert.Equal(centre.Y, r.center.Y, 1);
        Assert.True(r.center.X > 640f); // +X is to the right
        Assert.True(r.width > 0 && r.height > 0 && r.width > r.height);

        // No frame runs between this move and the query, so the rectangle has to follow the
        // camera's present position. Zero width is the answer for a canvas that can't be
        // projected.
        cam.transform.position = new Vector3(0, 0, 10); // the canvas is now behind the camera
        Assert.Equal(0f, canvas.rectTransform.GetScreenRect().width);
    }
}
