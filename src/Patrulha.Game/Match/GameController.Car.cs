using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Players;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Character;
using Patrulha.Platform.Vehicle;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Match;

/// <summary>
/// The local player's side of a car seat: into a car as driver, passenger or prisoner and out again, with the car
/// camera and controls, the minimap on the car, and the hidden character; the registry of cars; the driver's relays.
/// </summary>
public partial class GameController
{
    public const string OwnerLeftMessage = "Dono do Carro Saiu...";

    public GameObject? optMenuOnCar;
    public GameObject? carCam;
    public GameObject? carSirenPanel;
    public GameObject? carCanvas;
    public GameObject? carCanvasPassenger;
    public CarProperties?[] allCars = [];
    public Transform? playerCanvas;
    public GameObject? playerCam;
    public GameObject? sirenButton;
    public GameObject? hornButton;
    public bool preso;

    /// <summary>The car the local player entered last (kept after a cage ride).</summary>
    public CarProperties? CarOnControl { get; set; }

    /// <summary>The local player sits in <see cref="CarOnControl"/> now (a seat or the cage).</summary>
    public bool IsSeated { get; private set; }

    /// <summary>Adds a car to the registry, once however often it is enabled; a car that is destroyed leaves it.</summary>
    public void SetArrayCarsSize(CarProperties carToAdd)
    {
        if (Array.Exists(allCars, c => ReferenceEquals(c, carToAdd))) return;
        allCars = [.. allCars, carToAdd];
    }

    public void EnterCarProccess(GameObject? carRequested, Transform? playerUI, GameObject? playerCamera, bool isPrisioner)
    {
        if (IsSeated || !carRequested || carRequested!.GetComponent<CarProperties>() is not { } car || car.carDamaged) return;
        if (isPrisioner)
        {
            if (!car.isVtr || !car.EnteringPrisioner(true, playerName)) return;
            SetGPSTracker(car.transform);
            preso = true;
            AimCarCamera(car);
            CarSceneManager.RegisterPlayerVehicle(carRequested);
            HideOnFoot(playerUI);
            Show(carCanvasPassenger, true);
        }
        else
        {
            if (!car.EnteringCar(true, playerName)) return;
            SetGPSTracker(car.transform);
            AimCarCamera(car);
            HideOnFoot(playerUI);
            ShowSeatControls(car);
        }
        Show(carCam, true);
        if (playerCamera) playerCamera!.SetActive(false);
        playerCam = playerCamera;
        IsSeated = true;
        CarOnControl = car;
        SetSeated(true);
    }

    /// <summary>The driver's controls (siren or horn by the car's kind) or the passenger's.</summary>
    private void ShowSeatControls(CarProperties car)
    {
        if (car.isDriver)
        {
            Show(carCanvasPassenger, false);
            Show(carCanvas, true);
            bool police = car.gameObject.name.Contains("VTR", StringComparison.Ordinal);
            Show(sirenButton, police);
            Show(hornButton, !police);
            if (!police) Show(carSirenPanel, false);
        }
        else
        {
            Show(carCanvas, false);
            Show(carSirenPanel, false);
            Show(carCanvasPassenger, true);
        }
    }

    /// <summary>Another player's entry reached the server first and took the wheel: this player rides as a passenger.</summary>
    public void SeatBecamePassenger(CarProperties car)
    {
        if (IsSeated && ReferenceEquals(CarOnControl, car)) ShowSeatControls(car);
    }

    /// <summary>The car or cage filled up before this player's entry reached the server: back on foot where they stood.</summary>
    public void SeatRefused(CarProperties car)
    {
        if (!IsSeated || !ReferenceEquals(CarOnControl, car)) return;
        LeaveSeatView();
        if (preso) preso = false;
        else CarOnControl = null;
    }

    public void ExitCarProccess()
    {
        // Nothing to do unless seated: a second press, or an explosion and an owner's departure both taking the player out.
        if (!IsSeated) return;
        var car = CarOnControl;
        LeaveSeatView();
        if (LocalCharacter() is not { } character) return;
        if (preso)
        {
            preso = false;
            Debug.Log("CarControl Name = " + (car ? car!.name : "null"));
            var exit = ExitPoint(car, cage: true) ?? ExitPoint(car, cage: false);
            PlaceCharacter(character, exit);
            if (car) car!.EnteringPrisioner(false, playerName);
        }
        else
        {
            PlaceCharacter(character, ExitPoint(car, cage: false));
            if (car) car!.EnteringCar(false, playerName);
            CarOnControl = null;
        }
    }

    /// <summary>Back to the on-foot view: the car camera on its first view and hidden, the player's camera and interface back.</summary>
    private void LeaveSeatView()
    {
        IsSeated = false;
        if (carCam && carCam!.GetComponent<CarCamera>() is { } cam)
        {
            cam.cameraSwitchCount = CarCamera.ViewCount + 2;
            cam.ChangeCamera();
            cam.SetTarget((CarController?)null);
        }
        Show(carCanvas, false);
        Show(carCanvasPassenger, false);
        Show(carSirenPanel, false);
        Show(optMenuOnCar, false);
        Show(carCam, false);
        if (playerCam) playerCam!.SetActive(true);
        ShowOnFoot(playerCanvas, true);
        if (CarSceneManager.activePlayerVehicle is { } v && CarOnControl && ReferenceEquals(v, CarOnControl!.Controller)) CarSceneManager.DeRegisterPlayerVehicle();
        SetSeated(false);
        if (LocalCharacter() is { } character) SetGPSTracker(character.transform);
    }

    /// <summary>
    /// The police car's door and cage exits are children 3 and 4 of its child 0, a common car's door exit its child 3;
    /// a cage exit that is missing falls back to the door.
    /// </summary>
    private static Transform? ExitPoint(CarProperties? car, bool cage)
    {
        if (!car) return null;
        var t = car!.transform;
        bool police = car.gameObject.name.Contains("VTR", StringComparison.Ordinal);
        if (police || cage)
            return ChildLayout.Path(t, cage ? "the cage's exit point" : "the door's exit point",
                CarLayout.Models, cage ? CarLayout.CageExitPoint : CarLayout.ExitPoint);
        return ChildLayout.Child(t, CarLayout.ExitPoint, "the door's exit point");
    }

    /// <summary>The character stands at the exit point, or where the car camera is when there is none.</summary>
    private void PlaceCharacter(GameObject character, Transform? exit)
    {
        Vector3 at;
        if (exit) at = exit!.position;
        else if (carCam) at = carCam!.transform.position;
        else return;
        if (character.GetComponent<ThirdPersonController>() is { } move) move.Teleport(at, 0f);
        else character.transform.SetPositionAndRotation(at, Quaternion.Identity);
    }

    private void AimCarCamera(CarProperties car)
    {
        if (carCam && carCam!.GetComponent<CarCamera>() is { } cam) cam.SetTarget(car.gameObject);
    }

    private void HideOnFoot(Transform? playerUI)
    {
        ShowOnFoot(playerUI, false);
        playerCanvas = playerUI;
    }

    /// <summary>A screen canvas sets its own scale from the screen, so the canvas itself is switched as well.</summary>
    private static void ShowOnFoot(Transform? ui, bool shown)
    {
        if (!ui) return;
        ui!.localScale = shown ? Vector3.One : Vector3.Zero;
        if (ui.GetComponent<Canvas>() is { } canvas) canvas.enabled = shown;
    }

    /// <summary>
    /// Seated, the hidden character is out of play on this device: no walking, jumping, weapons or actions from the
    /// keyboard and mouse, and no trigger contacts. The other devices hide it through its network events.
    /// </summary>
    private void SetSeated(bool seated)
    {
        if (LocalCharacter() is not { } character) return;
        if (character.GetComponent<ShooterMeleeInput>() is { } input) input.lockInput = seated;
        if (character.GetComponent<ThirdPersonController>() is { } move) move.SetMoveInput(Vector2.Zero, false);
        if (character.GetComponent<CharacterController>() is { } mover) mover.enabled = !seated;
        MyEvents?.SetPlayerInvisible(seated);
    }

    private NetworkGameEvents? MyEvents => myPlayer ? myPlayer!.GetComponent<NetworkGameEvents>() : null;

    /// <summary>The local player died in an exploding car; the kill is the last shooter's.</summary>
    public void DieInCarExplosion(string killer) => MyEvents?.KilledBy(killer);

    public void OpenOptMenuOnCar() => Show(optMenuOnCar, true);

    public void CloseOptMenuOnCar() => Show(optMenuOnCar, false);

    public void OpenSirenPanel()
    {
        if (carSirenPanel) carSirenPanel!.SetActive(!carSirenPanel.activeSelf);
    }

    private static CarProperties? DrivenCar()
        => CarSceneManager.activePlayerVehicle is { } v ? v.GetComponent<CarProperties>() : null;

    public void SirenOn(int index) => DrivenCar()?.SetSiren(index);

    public void AlertOn(int index) => DrivenCar()?.SetAlert(index);

    public void GiroflexOn() => DrivenCar()?.SetGiroflex();

    /// <summary>The horn sounds while its button is held.</summary>
    public void HornDown() => AlertOn(1);

    public void HornUp() => AlertOn(0);

    /// <summary>
    /// A player left the room: the owner of each car frees the leaver's places in it, once for everyone. A local
    /// player who sits in the leaver's own car steps out.
    /// </summary>
    partial void FreePlacesOf(string leaver)
    {
        foreach (var car in allCars)
        {
            if (!car) { Debug.Log("No Player on Car"); continue; }
            if (car!.IsAuthority) car.SetPlayerLeft(leaver);
            if (car.pview && car.pview!.CreatorActorNr != 0 && LeaverCreated(car)) CarGone(car);
        }
        foreach (var car in allCars)
        {
            if (!car) { Debug.Log("No Player on Jail"); continue; }
            if (car!.IsAuthority) car.SetPrisionerLeft(leaver);
        }
    }

    /// <summary>A car went (with its owner): it leaves the registry, and a local player sitting in it gets out, where the car
    /// camera is once the car is gone.</summary>
    public void CarGone(CarProperties car)
    {
        allCars = Array.FindAll(allCars, c => c && !ReferenceEquals(c, car));
        if (!IsSeated || !ReferenceEquals(CarOnControl, car)) return;
        ExitCarProccess();
        if (Patrulha.Platform.Multiplayer.Network.InRoom) PopUpMessageGamePlay(OwnerLeftMessage, new Color(0, 0, 0, 1));
    }

    /// <summary>The car's creator is no longer in the room.</summary>
    private static bool LeaverCreated(CarProperties car)
        => !Patrulha.Platform.Multiplayer.Network.PlayerList.Any(p => p.ActorNumber == car.pview!.CreatorActorNr);

    private static void Show(GameObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }
}
