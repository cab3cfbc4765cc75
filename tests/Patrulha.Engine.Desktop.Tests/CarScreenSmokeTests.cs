namespace Patrulha.Engine.Desktop.Tests;

/// <summary>A police car driven down the night street, seen from the car camera with the driver's controls.</summary>
public sealed partial class WindowSmokeTests
{
    [SkippableFact]
    public void A_driven_police_car_shows_its_light_bar_glowing_and_the_drivers_controls()
    {
        SkipWithoutScreen();
        var on = TakeGameShot("car-lightbar-on.png", "car", "on");
        var off = TakeGameShot("car-lightbar-off.png", "car", "off");
        // The roof bar behind which the camera follows: bright red while its red set is lit, plain when off.
        static int Glowing(Png p) => p.Count(540, 315, 740, 350, c => c.r > 220 && c.g < 100 && c.b < 100);
        int lit = Glowing(on), dark = Glowing(off);
        Assert.True(lit > 800, $"only {lit} glowing red pixels on the bar with the light bar on");
        Assert.True(dark < lit / 10, $"{dark} glowing pixels with the light bar off against {lit} on");
        // The car's body under the bar, and the driver's siren and light-bar buttons at the right.
        Assert.True(on.Count(530, 360, 750, 530, c => Luma(c) > 40) > 20000, "no car body under the bar");
        foreach (int y in new[] { 313, 373 })
            Assert.True(on.Count(1115, y - 15, 1255, y + 15, c => c.r > 230 && c.g > 230 && c.b > 230) > 2000, $"no driver's button at y {y}");
    }
}
