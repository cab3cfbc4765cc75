using System.Collections;
using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>
/// The city's weather: five presets of sky, ambient light and fog colour, the third (index 2) a storm
/// with a lightning flash every 15 s and the storm loop restarted every 60 s. Local to the device and not stored.
/// </summary>
public sealed class WeatherController : MonoBehaviour
{
    public const int Storm = 2;
    public const float FlashIntensity = 10f, FlashSeconds = 0.1f, FlashPeriod = 15f, ThunderPeriod = 60f;

    /// <summary>Ambient intensity and fog colour (0 to 255) of weathers 0 to 4.</summary>
    public static readonly (float Ambient, byte R, byte G, byte B)[] Presets =
    [
        (2.5f, 216, 249, 255),
        (1.0f, 16, 33, 115),
        (1.5f, 55, 55, 55),
        (2.0f, 52, 36, 11),
        (2.0f, 65, 41, 41),
    ];

    public Material?[] skyboxSelections = [];
    public bool isRaining;
    /// <summary>The sun and the city's lamps follow the sky: a sky's "_SunIntensity" sets the sun, and a dim sun lights the lamps.</summary>
    public Light? sun;
    public Patrulha.Game.Content.StreetLights? streetLights;

    public const string SunIntensityProperty = "_SunIntensity";

    public void ChangeWeather(int indexWeather)
    {
        if (indexWeather < 0 || indexWeather >= skyboxSelections.Length)
        {
            Debug.LogWarning($"No weather {indexWeather} ({skyboxSelections.Length} skies)");
            return;
        }
        var sky = skyboxSelections[indexWeather];
        RenderSettings.skybox = sky;
        FollowSky(sky);
        if (indexWeather >= Presets.Length) return;

        var (ambient, r, g, b) = Presets[indexWeather];
        RenderSettings.ambientIntensity = ambient;
        RenderSettings.fogColor = new Color(r / 255f, g / 255f, b / 255f, 1f);
        StopAllCoroutines();
        if (indexWeather == Storm)
        {
            isRaining = true;
            StartCoroutine(RainEffect());
            StartCoroutine(ThunderEffect());
        }
        else
        {
            if (Settings.SFXController.Instance?.audioEngine is { } source && source) source.Stop();
            isRaining = false;
        }
    }

    private void FollowSky(Material? sky)
    {
        if (sky is null || !sky.HasFloat(SunIntensityProperty)) return;
        float intensity = sky.GetFloat(SunIntensityProperty);
        if (sun) sun!.intensity = intensity;
        if (streetLights) streetLights!.SetOn(intensity < 0.5f);
    }

    public IEnumerator RainEffect()
    {
        if (!isRaining)
        {
            yield return null;
            yield break;
        }
        RenderSettings.ambientIntensity = FlashIntensity;
        yield return new WaitForSeconds(FlashSeconds);
        RenderSettings.ambientIntensity = Presets[Storm].Ambient;
        yield return new WaitForSeconds(FlashPeriod - FlashSeconds);
        StartCoroutine(RainEffect());
    }

    public IEnumerator ThunderEffect()
    {
        if (!isRaining)
        {
            yield return null;
            yield break;
        }
        Settings.SFXController.Instance?.SFXWeather(0);
        yield return new WaitForSeconds(ThunderPeriod);
        StartCoroutine(ThunderEffect());
    }
}
