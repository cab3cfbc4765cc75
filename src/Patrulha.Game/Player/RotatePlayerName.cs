using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Players;

/// <summary>
/// The name tag over a player: the owner's nickname in the side's colour with a marker in the other side's colour,
/// turned a few times a second to face the way the gameplay camera looks, so it reads straight on every device.
/// </summary>
public sealed class RotatePlayerName : MonoBehaviour
{
    [NonCloned] public Transform? camPosition;
    /// <summary>The marker pictures (white, tinted by the side): 0 on a police player's tag, 1 on a thief's.</summary>
    public Sprite?[] markerIcons = [];

    public const float FillDelay = 1f;
    public const float RetryDelay = 0.5f;
    public const float TurnInterval = 0.3f;

    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    protected override void OnEnable()
    {
        Invoke(nameof(GetCam), FillDelay);
        InvokeRepeating(nameof(RotatePlayerNameText), TurnInterval, TurnInterval);
    }

    protected override void OnDisable() => CancelInvoke();

    public void GetCam()
    {
        if (!TryFill()) Invoke(nameof(GetCam), RetryDelay);
    }

    private bool TryFill()
    {
        if (GetComponentInParent<NetworkView>(true) is not { } view || view.Owner is not { } owner) return false;
        var team = owner.CustomProperties["PlayerTeam"];
        if (team is not null and not string) return false;
        bool police = team is string s && s == TeamName.Policia;
        if (GetComponentInChildren<Text>(true) is not { } label) return false;
        label.color = police ? Blue : Red;
        // Another device's nickname: plain text, no longer than the game lets anyone type.
        label.text = PlayerText.Plain(owner.NickName, NickName.MaxLength);
        if (ChildLayout.Path<Image>(transform, "the side marker", PlayerLayout.MarkerHolder, PlayerLayout.Marker) is not { } marker) return false;
        // The icons are white, so the marker's colour tints them.
        int icon = police ? 0 : 1;
        if (icon < markerIcons.Length && markerIcons[icon] is { } sprite) marker.sprite = sprite;
        marker.color = police ? Red : Blue;
        marker.enabled = true;
        return true;
    }

    public void RotatePlayerNameText()
    {
        if (camPosition) transform.rotation = camPosition!.rotation;
        else camPosition = GameController.Instance?.gameplayCam;
    }
}
