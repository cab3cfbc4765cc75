using System.Collections;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Platform.Minimap;

namespace Patrulha.Game.City;

/// <summary>
/// An ammunition box, on the local player's device only. Its first enabling (the match switching the boxes on) puts it
/// on the map; every later enabling is a touch by the local player: a refill of every kind of ammunition, then a lock
/// with its countdown over the box. Child 0 is the display: its child 0 the image, whose child 0 is the label.
/// </summary>
public sealed class TimerRelease : MonoBehaviour
{
    public int segundosParaHabilitar = 30;
    public int secondsPassed;
    /// <summary>0 the box's map icon.</summary>
    public MapIconData?[] iconsGPSPrefab = [];
    public bool isLoadedLocation;

    public const string Available = "Munição Disponível";
    public const int TouchSound = 4;
    /// <summary>Under the box the display; under that its image; under that the label.</summary>
    public const int Display = 0, DisplayImage = 0, DisplayLabel = 0;
    public static readonly Color LockedText = new(1f, 1f, 1f, 1f);
    public static readonly Color LockedImage = new(1f, 0f, 0f, 1f);
    public static readonly Color AvailableColor = new(0f, 1f, 0f, 1f);

    public static string Countdown(int seconds) => "Disponível em " + seconds + " Segundos";

    protected override void OnEnable()
    {
        if (!isLoadedLocation)
        {
            isLoadedLocation = true;
            if (iconsGPSPrefab.Length > 0 && iconsGPSPrefab[0] is { } icon) MiniMap.AddEntity(gameObject, icon);
            else Debug.LogWarning($"ammunition box '{name}' has no map icon");
            enabled = false;
            return;
        }
        Touch();
    }

    private void Touch()
    {
        if (GetComponent<Collider>() is { } volume) volume.enabled = false;
        ShowDisplay();
        StartCoroutine(TimerToEnable());
        secondsPassed = segundosParaHabilitar;
        Write(Countdown(secondsPassed), LockedText, LockedImage);
        SFXController.Instance?.SFXSoundEffect(TouchSound);
        GameController.Instance?.SetAmmo();
    }

    public IEnumerator TimerToEnable()
    {
        // Steps keep to whole seconds from the touch: waits resume on frames, and their lateness must not add up.
        double next = Time.timeAsDouble;
        while (true)
        {
            next += 1.0;
            yield return new WaitForSeconds((float)(next - Time.timeAsDouble));
            secondsPassed--;
            Write(Countdown(secondsPassed), LockedText, LockedImage);
            if (secondsPassed > 0) continue;
            ShowDisplay();
            if (GetComponent<Collider>() is { } volume) volume.enabled = true;
            Write(Available, AvailableColor, AvailableColor);
            enabled = false;
            yield break;
        }
    }

    private void ShowDisplay()
    {
        ChildLayout.Child(transform, Display, "the box's display")?.gameObject.SetActive(true);
    }

    private void Write(string text, Color textColor, Color imageColor)
    {
        var image = ChildLayout.Path(transform, "the display's image", Display, DisplayImage);
        if (ChildLayout.Child<Text>(image, DisplayLabel, "the display's label") is not { } label) return;
        label.text = text;
        label.color = textColor;
        if (image!.GetComponent<Image>() is { } picture) picture.color = imageColor;
    }
}
