using Patrulha.Engine;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Vehicles;

/// <summary>
/// The police car's light bar, sirens and alerts, beside <see cref="CarProperties"/> on the car's root. The light bar
/// steps through five modes: off, alternating every 0.2 s, flashing together every 0.1 s, and the same two with the
/// blue set coloured blue. Sirens play on the root's audio source, alerts on the source of the root's child
/// <see cref="CarLayout.AlertSource"/>.
/// </summary>
public sealed class SirenController : MonoBehaviour
{
    public const int Modes = 5;
    public const float SlowStep = 0.2f, FastStep = 0.1f;
    /// <summary>Entries of <see cref="clipSiren"/>.</summary>
    public const int ExplosionSting = 4, FirstAlert = 5;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public Light?[] redLight = [];
    public Light?[] blueLight = [];
    /// <summary>0-3 sirens 1-4, 4 the explosion sting, 5-6 alerts 1-2, 7-8 sirens 5-6.</summary>
    public AudioClip?[] clipSiren = [];
    public int giroCount;
    /// <summary>The light bar's bodies (one per car model): they glow while a set of its lights is lit.</summary>
    public MeshRenderer?[] lightBars = [];
    /// <summary>The last siren chosen, 0 for silence.</summary>
    [NonCloned] public int sirenIndex;

    private AudioSource? RootSource => GetComponent<AudioSource>();

    private AudioSource? AlertSource => ChildLayout.Child<AudioSource>(transform, CarLayout.AlertSource, "the alerts' audio source");

    /// <summary>The next light-bar mode, after 4 back to 0.</summary>
    public void GiroFlexOn() => SetGiroMode((giroCount + 1) % Modes);

    /// <summary>Puts the light bar in a mode (0 to 4; anything else counts as off).</summary>
    public void SetGiroMode(int mode)
    {
        giroCount = mode is >= 0 and < Modes ? mode : 0;
        CancelInvoke(nameof(SirenTurn));
        switch (giroCount)
        {
            case 0:
                AllLights(false, Red);
                return;
            case 3:
            case 4:
                foreach (var l in blueLight) if (l) { l!.enabled = false; l.color = Blue; }
                break;
        }
        float step = giroCount is 1 or 3 ? SlowStep : FastStep;
        InvokeRepeating(nameof(SirenTurn), step, step);
    }

    /// <summary>One step of the light bar: the two sets alternate (modes 1 and 3) or flash together (2 and 4).</summary>
    public void SirenTurn()
    {
        if (giroCount == 0 || redLight.Length == 0 || !redLight[0]) return;
        bool redOn = redLight[0]!.enabled;
        if (giroCount is 1 or 3)
        {
            Set(redLight, !redOn);
            Set(blueLight, redOn);
        }
        else
        {
            Set(redLight, !redOn);
            Set(blueLight, !redOn);
        }
        ShowBar();
    }

    /// <summary>0 silence, 1-4 and 5-6 the six sirens; any other index plays the source's current clip again.</summary>
    public void SirenOn(int index) => SirenOn(index, play: true);

    /// <summary>Chooses the siren; <paramref name="play"/> false only gives the source its clip (a car's state for a late joiner).</summary>
    public void SirenOn(int index, bool play)
    {
        Debug.Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var source = RootSource;
        if (!source) return;
        source!.Stop();
        int entry = index switch { >= 1 and <= 4 => index - 1, 5 => 7, 6 => 8, _ => -1 };
        if (index == 0) { sirenIndex = 0; return; }
        if (entry >= 0 && entry < clipSiren.Length && clipSiren[entry] is { } clip)
        {
            sirenIndex = index;
            source.clip = clip;
            source.loop = true;
        }
        if (play) source.Play();
    }

    /// <summary>0 silence, 1 and 2 the two alerts; any other index plays the alert source's current clip again.</summary>
    public void AlertOn(int index)
    {
        Debug.Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var source = AlertSource;
        if (!source) return;
        source!.Stop();
        if (index == 0) return;
        int entry = index is 1 or 2 ? FirstAlert + index - 1 : -1;
        if (entry >= 0 && entry < clipSiren.Length && clipSiren[entry] is { } clip) source.clip = clip;
        source.Play();
    }

    /// <summary>The car exploded: light bar off and red, siren stopped, the sting once.</summary>
    public void SetExplosionDefaults(bool sting = true)
    {
        CancelInvoke(nameof(SirenTurn));
        sirenIndex = 0;
        if (RootSource is { } source)
        {
            source.Stop();
            if (sting && ExplosionSting < clipSiren.Length) source.PlayOneShot(clipSiren[ExplosionSting]);
        }
        giroCount = 0;
        AllLights(false, Red);
    }

    private void AllLights(bool on, Color color)
    {
        foreach (var set in new[] { redLight, blueLight })
            foreach (var l in set)
                if (l) { l!.enabled = on; l.color = color; }
        ShowBar();
    }

    private static void Set(Light?[] lights, bool on)
    {
        foreach (var l in lights) if (l) l!.enabled = on;
    }

    private static readonly Color Dim = new(0.35f, 0.35f, 0.35f);

    /// <summary>The bar's body glows in the colour of the set that is lit (both: white), and dims when none is.</summary>
    private void ShowBar()
    {
        var red = redLight.FirstOrDefault(l => l && l!.enabled);
        var blue = blueLight.FirstOrDefault(l => l && l!.enabled);
        var glow = red is not null && blue is not null ? new Color(1.2f, 1.2f, 1.2f)
            : red is not null ? Brighten(red.color) : blue is not null ? Brighten(blue.color) : Dim;
        foreach (var bar in lightBars)
            if (bar && bar!.material is { } m) m.emissionColor = glow;
    }

    private static Color Brighten(Color c) => new(c.r * 1.4f + 0.15f, c.g * 1.4f + 0.15f, c.b * 1.4f + 0.15f);
}
