using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Vehicles;

/// <summary>
/// On the character of every player copy; on the local player's only, it offers the car and cage buttons while the
/// character stands in a car's door or cage volume, the C4 button at a cash machine that is not armed, and starts an
/// ammunition box's refill at its touch. The nearby car and machine are the ones whose volume was entered last.
/// </summary>
public sealed class PlayerDetector : MonoBehaviour
{
    public const string DoorTag = "VTREnter", CageTag = "VTRPrisioner", AtmTag = "ATM", AmmoBoxTag = "AmmoBox";

    public Transform? playerCanvas;
    public GameObject? playerCamera;
    public GameObject? EnterCarButton;
    public GameObject? EnterGaiolaButton;
    public GameObject? c4Button;
    [NonCloned] public GameObject? carProximity;
    [NonCloned] public GameObject? atmProximity;
    [NonCloned] public NetworkView? pView;

    protected override void Awake() => pView = transform.parent ? transform.parent!.GetComponent<NetworkView>() : null;

    private bool Mine => pView && pView!.IsMine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Mine || !other) return;
        string tag = other.gameObject.tag;
        if (tag.Contains(DoorTag, StringComparison.Ordinal)) Offer(EnterCarButton, other);
        else if (tag.Contains(CageTag, StringComparison.Ordinal)) Offer(EnterGaiolaButton, other);
        else if (tag.Contains(AtmTag, StringComparison.Ordinal))
        {
            if (other.GetComponent<CaixaEletronico>() is { isArmed: true }) return;
            Show(c4Button, true);
            atmProximity = other.gameObject;
        }
        else if (tag.Contains(AmmoBoxTag, StringComparison.Ordinal) && other.GetComponent<TimerRelease>() is { } box) box.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Mine || !other) return;
        string tag = other.gameObject.tag;
        if (tag.Contains(DoorTag, StringComparison.Ordinal)) Show(EnterCarButton, false);
        else if (tag.Contains(CageTag, StringComparison.Ordinal)) Show(EnterGaiolaButton, false);
        else if (tag.Contains(AtmTag, StringComparison.Ordinal)) Show(c4Button, false);
    }

    /// <summary>The C4 button: a charge on the cash machine the player stands at.</summary>
    public void ArmC4()
    {
        if (atmProximity && atmProximity!.GetComponent<CaixaEletronico>() is { } machine) machine.InstallC4();
    }

    private void Offer(GameObject? button, Collider volume)
    {
        Show(button, true);
        carProximity = volume.GetComponentInParent<CarProperties>()?.gameObject ?? volume.transform.root.gameObject;
    }

    /// <summary>The car button passes false, the cage button true.</summary>
    public void EnterVTR(bool isPrisioner)
    {
        if (!carProximity) return;
        GameController.Instance?.EnterCarProccess(carProximity, playerCanvas, playerCamera, isPrisioner);
    }

    /// <summary>Whether the car or cage button is offered now (the desktop keys act only then).</summary>
    public bool Offered(bool isPrisioner) => (isPrisioner ? EnterGaiolaButton : EnterCarButton) is { } b && b.activeSelf;

    public void DisableAllButtonsOnExplode()
    {
        Show(EnterGaiolaButton, false);
        Show(EnterCarButton, false);
    }

    private static void Show(GameObject? button, bool on)
    {
        if (button && button!.activeSelf != on) button.SetActive(on);
    }
}
