/*
 * Checks the values worked out from quality settings, and that screen and buffer state belongs to
 * the current world. The shadow and detail tests use a bare QualityState; the last one enters two
 * worlds in turn to compare their state.
 */
using Patrulha.Engine.Tests.Core;

namespace Patrulha.Engine.Tests.Rendering;

public class QualityModelTests
{
    /// <summary>
    /// Casting needs both a mode other than "Disable" and a distance above 0. The map size depends
    /// on the resolution name alone, so it is 2048 even at distance 0; an unknown name gives 1024.
    /// </summary>
    [Theory]
    [InlineData("none", "Disable", 100f, "Low", false, 512)]
    [InlineData("no distance", "All", 0f, "High", false, 2048)]
    [InlineData("hard and soft", "All", 40f, "High", true, 2048)]
    [InlineData("very high", "All", 100f, "VeryHigh", true, 4096)]
    [InlineData("an unknown resolution", "All", 10f, "Huge", true, 1024)]
    public void Sun_shadows_follow_the_shadow_settings(string _, string shadows, float distance, string resolution, bool cast, int size)
    {
        var q = new QualityState { shadows = shadows, shadowDistance = distance, shadowResolution = resolution };
        Assert.Equal(cast, q.SunShadows);
        Assert.Equal(size, q.ShadowMapSize);
    }

    /// <summary>
    /// The limit is the LOD distance times the bias: 200 × 0.1 = 20 and 200 × 1.5 = 300. An LOD
    /// distance of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData("always drawn", 0f, 0.1f, 5000f, true)]
    [InlineData("near at a low bias", 200f, 0.1f, 19f, true)]
    [InlineData("past a low bias", 200f, 0.1f, 21f, false)]
    [InlineData("far at a high bias", 200f, 1.5f, 299f, true)]
    [InlineData("past a high bias", 200f, 1.5f, 301f, false)]
    public void The_detail_bias_scales_how_far_things_are_drawn(string _, float lodDistance, float bias, float distance, bool drawn)
        => Assert.Equal(drawn, new QualityState { lodBias = bias }.WithinLod(lodDistance, distance));

    [Fact]
    public void Resolution_buffer_scale_and_full_screen_are_the_world_s_and_bad_values_are_refused()
    {
        var tw = new TestWorld();
        using (tw.World.Enter())
        {
            Screen.SetResolution(1560, 720, FullScreenMode.ExclusiveFullScreen);
            // The zero width rejects the whole call, so the windowed mode is not taken either.
            Screen.SetResolution(0, 720, FullScreenMode.Windowed);
            // Unlike the resolution, scales are clamped, not rejected: 0 becomes 0.05 and 3
            // becomes 1.
            ScalableBufferManager.ResizeBuffers(0f, 3f);
            Screen.fullScreen = true;
            Assert.Equal((1560, 720), Screen.resolution);
            Assert.Equal(FullScreenMode.ExclusiveFullScreen, Screen.fullScreenMode);
            Assert.Equal((0.05f, 1f), (ScalableBufferManager.widthScaleFactor, ScalableBufferManager.heightScaleFactor));
        }
        using (new TestWorld().World.Enter())
        {
            Assert.Equal((0, 0), Screen.resolution);
            Assert.False(Screen.fullScreen);
        }
    }
}
