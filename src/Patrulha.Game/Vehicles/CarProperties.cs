using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;
using RpcTarget = Patrulha.Net.RpcTarget;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Vehicles;

/// <summary>What a car is; the kind decides the materials' roles and the repair.</summary>
public enum CarKind { Common, Police, Armoured }

/// <summary>
/// A car's networked state on its root: who sits in its four seats (the driver's first) and its cage, its resistance,
/// fire and repair, its alarm and the relays of siren, light bar and alert. Split over several files by area.
/// <para>Seats are granted in the order the server received the entries: every device, the entrant's included, applies
/// the entry calls as they come back and gives each entrant the first free place; the entrant that finds the car empty
/// is its driver. An entrant whose call finds the car full is taken out again. Every call is buffered under a key
/// (one entry per player and method), so a later joiner gets the places as they are, not their history.</para>
/// </summary>
public sealed partial class CarProperties : MultiplayerCallbacks, ICarShotTarget, IOwnershipCallbacks
{
    public const int Seats = 4, CagePlaces = 2;
    /// <summary>Wait before a seated figure shows.</summary>
    public const float FigureDelay = 0.3f;

    public int passageiros;
    public int presos;
    /// <summary>This device took the car as its driver; never sent.</summary>
    [NonCloned] public bool isDriver;
    public bool isVtr;
    public CarKind kind;
    public GameObject?[] passengerOnCar = [];
    public GameObject?[] prisionersOnCar = [];
    public int carResistance;
    public int defaultCarResistance = 1000;
    [NonCloned] public NetworkView? pview;
    public Transform? FR, FL, RR, RL;

    /// <summary>This device asked for a seat or cage place and the server's answer has not come back yet.</summary>
    [NonCloned] private string? _pendingSeat, _pendingCage;
    /// <summary>This device drives: set when its entry found the car empty, cleared by leaving, fire and deflation.</summary>
    [NonCloned] private bool _controlOn;

    public CarController? Controller => GetComponent<CarController>();

    protected override void Awake()
    {
        pview = GetComponent<NetworkView>();
        carResistance = defaultCarResistance;
        if (pview && pview!.IsMine && !isVtr)
        {
            Invoke(nameof(GetCarMesh), 0.2f);
            SetWheelAlign(true);
            Invoke(nameof(HotFixWheelColliderAllign), 0.25f);
        }
    }

    protected override void OnEnable() => GameController.Instance?.SetArrayCarsSize(this);

    protected override void OnDestroy()
    {
        // A car that goes (its creator left) takes nobody with it: the local player steps out where the camera is.
        GameController.Instance?.CarGone(this);
    }

    /// <summary>Only the device that drives and owns the car steers it; the owner's pose reaches the others.</summary>
    private void ApplyControl()
    {
        if (Controller is { } car) car.canControl = _controlOn && isDriver && pview && pview!.IsMine;
    }

    private static string LocalName => GameController.Instance?.playerName ?? "";

    // ---- seats ----

    /// <summary>Asks for a seat (or frees it). False when the car is full; a leave always returns true.</summary>
    public bool EnteringCar(bool isEntering, string playerName)
    {
        SetWheelAlign(false);
        if (isEntering)
        {
            if (IndexOf(passengerOnCar, playerName, whole: true) >= 0) return true;
            if (passageiros > Seats - 1 || FirstFree(passengerOnCar) < 0)
            {
                Debug.Log("Pass 2");
                Debug.Log("Carro Cheio");
                isDriver = false;
                return false;
            }
            if (passageiros == 0)
            {
                Debug.Log("Pass 1");
                Debug.Log("Entrou Como Motorista");
                isDriver = true;
                SetWheelAlign(true);
            }
            else
            {
                Debug.Log("Pass 3");
                Debug.Log("Entrou Como Passageiro");
                isDriver = false;
            }
            passageiros = Math.Clamp(passageiros + 1, 0, Seats);
            _pendingSeat = playerName;
        }
        else
        {
            Debug.Log(passageiros == 0 ? "Carro sem Ninguem" : "Saiu Como Passageiro");
            passageiros = Math.Clamp(passageiros - 1, 0, Seats);
            _controlOn = false;
            isDriver = false;
            _pendingSeat = null;
            if (Controller is { } car) car.canControl = false;
            if (ReferenceEquals(CarSceneManager.activePlayerVehicle, Controller)) CarSceneManager.DeRegisterPlayerVehicle();
        }
        Send(nameof(EnteringCarProccess), 1, passageiros, playerName, isEntering);
        return true;
    }

    /// <summary>Asks for a cage place (or frees it). False when the cage is full.</summary>
    public bool EnteringPrisioner(bool isEntering, string playerName)
    {
        if (isEntering)
        {
            if (IndexOf(prisionersOnCar, playerName, whole: true) >= 0) return true;
            if (presos >= CagePlaces || FirstFree(prisionersOnCar) < 0)
            {
                Debug.Log("Carro Cheio");
                return false;
            }
            Debug.Log("Pass 1");
            presos = Math.Clamp(presos + 1, 0, CagePlaces);
            _pendingCage = playerName;
        }
        else
        {
            presos = Math.Clamp(presos - 1, 0, CagePlaces);
            _pendingCage = null;
        }
        Send(nameof(EnteringPrisionerProccess), 1, presos, playerName, isEntering);
        return true;
    }

    [RemoteCallable]
    public void EnteringCarProccess(int pass, string playerName, bool isEntering, MessageInfo info)
    {
        Debug.Log(string.Join(",", pass, playerName, isEntering ? "True" : "False"));
        // A player takes or frees only their own seat.
        if (!FromNickName(info, playerName, nameof(EnteringCarProccess))) return;
        bool mine = playerName == LocalName && info.SenderActorNumber == LocalActor;
        if (!isEntering)
        {
            Free(passengerOnCar, playerName, whole: true);
            passageiros = Occupied(passengerOnCar);
            return;
        }
        if (IndexOf(passengerOnCar, playerName, whole: true) >= 0) { passageiros = Occupied(passengerOnCar); return; }
        bool wasEmpty = Occupied(passengerOnCar) == 0;
        int place = Take(passengerOnCar, playerName, info);
        passageiros = Occupied(passengerOnCar);
        if (!mine || _pendingSeat != playerName) return;
        _pendingSeat = null;
        if (place < 0)
        {
            // Someone else's entry reached the server first and filled the car.
            Debug.Log("Carro Cheio");
            isDriver = false;
            GameController.Instance?.SeatRefused(this);
            return;
        }
        if (wasEmpty) BecomeDriver();
        else if (isDriver)
        {
            // Another player's entry took the empty car first: ride along instead.
            isDriver = false;
            GameController.Instance?.SeatBecamePassenger(this);
        }
    }

    [RemoteCallable]
    public void EnteringPrisionerProccess(int pass, string playerName, bool isEntering, MessageInfo info)
    {
        if (!FromNickName(info, playerName, nameof(EnteringPrisionerProccess))) return;
        bool mine = playerName == LocalName && info.SenderActorNumber == LocalActor;
        if (!isEntering)
        {
            Free(prisionersOnCar, playerName, whole: true);
            presos = Occupied(prisionersOnCar);
            return;
        }
        if (IndexOf(prisionersOnCar, playerName, whole: true) >= 0) { presos = Occupied(prisionersOnCar); return; }
        int place = Take(prisionersOnCar, playerName, info, logAssimilated: "Assimilado: ");
        presos = Occupied(prisionersOnCar);
        if (!mine || _pendingCage != playerName) return;
        _pendingCage = null;
        if (place < 0)
        {
            Debug.Log("Carro Cheio");
            GameController.Instance?.SeatRefused(this);
        }
    }

    /// <summary>The local player's entry found the car empty: take the wheel and the car's view.</summary>
    private void BecomeDriver()
    {
        isDriver = true;
        _controlOn = true;
        if (pview && !pview!.IsMine) pview.RequestOwnership();
        ApplyControl();
        SetAlarmCar();
        if (Controller is { } car) CarSceneManager.RegisterPlayerVehicle(car);
        SetWheelAlign(true);
    }

    /// <summary>Frees the leaver's seat in this car for every device. Sent by the car's owner only.</summary>
    public void SetPlayerLeft(string playerName) => Send(nameof(SetPlayerLeftProccess), 0, playerName);

    public void SetPrisionerLeft(string prisionerName) => Send(nameof(SetPrisionerLeftProccess), 0, prisionerName);

    [RemoteCallable]
    public void SetPlayerLeftProccess(string playerName, MessageInfo info)
    {
        if (!DepartureAccepted(info, playerName, nameof(SetPlayerLeftProccess))) return;
        Free(passengerOnCar, playerName, whole: true);
        passageiros = Occupied(passengerOnCar);
    }

    [RemoteCallable]
    public void SetPrisionerLeftProccess(string playerName, MessageInfo info)
    {
        if (!DepartureAccepted(info, playerName, nameof(SetPrisionerLeftProccess))) return;
        Free(prisionersOnCar, playerName, whole: true);
        presos = Occupied(prisionersOnCar);
    }

    /// <summary>A departure comes from the car's owner and names a player who is no longer in the room.</summary>
    private bool DepartureAccepted(in MessageInfo info, string playerName, string method)
    {
        if (!FromCarAuthority(info, method)) return false;
        foreach (var p in Network.PlayerList)
            if (p.NickName == playerName)
            {
                Debug.LogWarning($"{method}: {playerName} is still in the room; ignored");
                return false;
            }
        return true;
    }

    /// <summary>The device that speaks for the car: its owner, or its creator while the owner is not in the room.</summary>
    public bool IsAuthority
    {
        get
        {
            if (!pview) return false;
            if (pview!.IsMine) return true;
            return pview.Owner is null && pview.CreatorActorNr == LocalActor;
        }
    }

    /// <summary>The player holds a seat (or, with <paramref name="cage"/>, a cage place) here.</summary>
    public bool Holds(string playerName, bool cage = false) => IndexOf(cage ? prisionersOnCar : passengerOnCar, playerName, whole: true) >= 0;

    // ---- places ----

    private static int FirstFree(GameObject?[] places)
    {
        for (int i = 0; i < places.Length; i++)
            if (places[i] && !places[i]!.activeInHierarchy) return i;
        return -1;
    }

    private static int Occupied(GameObject?[] places) => places.Count(p => p && p!.activeSelf);

    private static int IndexOf(GameObject?[] places, string playerName, bool whole)
    {
        if (string.IsNullOrEmpty(playerName)) return -1;
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            if (!p || !p!.activeSelf) continue;
            if (whole ? p.name == playerName : p.name.Contains(playerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Seats the player in the first free place: named after them, its view handed to them, the figure shown shortly after.</summary>
    private int Take(GameObject?[] places, string playerName, in MessageInfo info, string logAssimilated = "Assimiado: ")
    {
        int i = FirstFree(places);
        if (i < 0) return -1;
        var place = places[i]!;
        place.SetActive(true);
        place.name = playerName;
        var view = ChildLayout.Child(place.transform, CarLayout.PlaceView, "the place's network view");
        if (view && info.SenderActorNumber == LocalActor && view!.GetComponent<NetworkView>() is { } placeView && !placeView.IsMine)
        {
            Debug.Log("Assimilando: " + playerName);
            placeView.RequestOwnership();
            Debug.Log(logAssimilated + info.SenderActorNumber + " " + playerName);
        }
        if (ChildLayout.Child(view, CarLayout.Figure, "the seated figure") is { } figure) StartCoroutine(SetPlayerOn(figure.gameObject));
        return i;
    }

    private static void Free(GameObject?[] places, string playerName, bool whole)
    {
        foreach (var p in places)
        {
            if (!p || !p!.activeSelf) continue;
            if (!(whole ? p.name == playerName : p.name.Contains(playerName, StringComparison.Ordinal))) continue;
            p.name = "";
            if (ChildLayout.Path(p.transform, "the seated figure", CarLayout.PlaceView, CarLayout.Figure) is { } figure) figure.gameObject.SetActive(false);
            p.SetActive(false);
        }
    }

    public System.Collections.IEnumerator SetPlayerOn(GameObject playerCustom)
    {
        yield return new WaitForSeconds(FigureDelay);
        // Freed meanwhile: the figure stays hidden.
        if (playerCustom && playerCustom.transform.parent is { } v && v.parent is { } place && place.gameObject.activeSelf)
            playerCustom.SetActive(true);
    }

    // ---- wire ----

    private static int LocalActor => Network.InRoom ? Network.LocalPlayer.ActorNumber : 0;

    /// <summary>A state call: relayed to all and kept for later joiners, one entry per value of the key argument.</summary>
    private void Send(string method, int keyArg, params object?[] args)
    {
        if (!pview) { Debug.LogWarning($"{name}: no network view for {method}"); return; }
        pview!.RPCKeyed(method, keyArg, RpcTarget.AllBufferedViaServer, args);
    }

    /// <summary>A call of the moment: relayed to all who are in the room now, never kept.</summary>
    private void SendLive(string method, params object?[] args)
    {
        if (!pview) { Debug.LogWarning($"{name}: no network view for {method}"); return; }
        pview!.RPC(method, RpcTarget.AllViaServer, args);
    }

    private static bool Replayed(in MessageInfo info) => info.IsReplay;

    private static bool FromNickName(in MessageInfo info, string nickName, string method) => RemoteCallGuard.FromNickName(info, nickName, method);

    /// <summary>From the car's owner, or from its creator while the owner is not in the room.</summary>
    private bool FromCarAuthority(in MessageInfo info, string method)
    {
        if (pview && pview!.Owner is null && info.SenderActorNumber == pview.CreatorActorNr) return true;
        return RemoteCallGuard.FromOwner(info, method);
    }

    // ---- ownership ----

    [NonCloned] private int _takeRetries;

    public void OnOwnerChanged(NetworkView view, int previousOwnerActor)
    {
        if (!ReferenceEquals(view, pview)) return;
        // Someone else took the wheel on the server: this device no longer drives.
        if (!view.IsMine && isDriver && _controlOn) Debug.Log("Carro tomado por outro motorista");
        if (view.IsMine) _takeRetries = 0;
        ApplyControl();
    }

    public void OnOwnershipTakeRefused(NetworkView view)
    {
        // The take names the owner this device saw; when that was stale, ask again as the driver the server chose.
        if (ReferenceEquals(view, pview) && isDriver && _controlOn && _takeRetries++ < 3) view.RequestOwnership();
    }
}
