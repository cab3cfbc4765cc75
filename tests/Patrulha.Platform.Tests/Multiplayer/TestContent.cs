/*
 * Supplies the multiplayer tests with objects to spawn and with two observers, whose string logs
 * are what a test asserts on. Register gives a world two template factories; in them, as in
 * AddSceneView, a Probe sits beside every NetworkView, so a test can see which view took a remote
 * call and what id it had on waking. AddRecorder and AddSceneView put an object straight into the
 * world, entering it for the length of the call. Nothing here empties the logs, so they grow over
 * a whole test.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

/// <summary>Writes down every callback it hears, one short line each.</summary>
public sealed class Recorder : MultiplayerCallbacks
{
    /// <summary>
    /// Lines stay in the order the callbacks arrive, so a test can check sequence as well as
    /// presence.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// AddRange gathers the rooms of successive updates, so a room reported twice is listed twice.
    /// </summary>
    public readonly List<RoomInfo> Rooms = new();

    /// <summary>
    /// Matches a whole line: "JoinRoomFailed" without its return code is not found.
    /// </summary>
    public bool Has(string line) => Events.Contains(line);
    public override void OnConnectedToMaster() => Events.Add("ConnectedToMaster");
    public override void OnDisconnected(DisconnectCause cause) => Events.Add($"Disconnected {cause}");
    public override void OnJoinedLobby() => Events.Add("JoinedLobby");
    public override void OnRoomListUpdate(List<RoomInfo> roomList) { Rooms.AddRange(roomList); Events.Add("RoomList " + string.Join(",", roomList)); }
    public override void OnCreatedRoom() => Events.Add("CreatedRoom");
    public override void OnCreateRoomFailed(short returnCode, string message) => Events.Add($"CreateRoomFailed {returnCode}");
    public override void OnJoinedRoom() => Events.Add("JoinedRoom");
    public override void OnJoinRoomFailed(short returnCode, string message) => Events.Add($"JoinRoomFailed {returnCode}");
    public override void OnLeftRoom() => Events.Add("LeftRoom");
    public override void OnPlayerEnteredRoom(Player newPlayer) => Events.Add($"Entered {newPlayer.NickName}");
    public override void OnPlayerLeftRoom(Player otherPlayer) => Events.Add($"Left {otherPlayer.NickName}");
    public override void OnPlayerPropertiesUpdate(Player target, PropertyTable changed) => Events.Add($"Props {target.NickName} {changed}");
    public override void OnBufferedCallNotKept(NetworkView view, string method) => Events.Add($"NotKept {view.name} {method}");
}

/// <summary>A component with remote-callable methods that notes each call it takes.</summary>
public sealed class Probe : MonoBehaviour
{
    public List<string> Calls = new();
    /// <summary>
    /// -1 marks an Awake that has not run. AwakeIsMine has no such mark, since false can also be a
    /// real reading.
    /// </summary>
    public int AwakeViewId = -1;
    public bool AwakeIsMine;

    protected override void Awake()
    {
        // Needs a NetworkView on the same object, or the next line throws on null. The values are
        // copied here because a test wants what a component sees while waking, even if the view
        // changes later.
        var v = GetComponent<NetworkView>()!;
        AwakeViewId = v.ViewID;
        AwakeIsMine = v.IsMine;
    }

    /// <summary>
    /// Without a sender the name is blank but the number stays, for example "SetSiren True 2 x from
    /// #3".
    /// </summary>
    [RemoteCallable]
    public void SetSiren(bool on, int pattern, string label, MessageInfo info) =>
        Calls.Add($"SetSiren {on} {pattern} {label} from {info.Sender?.NickName}#{info.SenderActorNumber}");

    [RemoteCallable]
    public void Ping(string who) => Calls.Add($"Ping {who}");

    /// <summary>
    /// Carries no RemoteCallable attribute, so a line from it in Calls shows that an unmarked
    /// method was run.
    /// </summary>
    public void NotCallable(string who) => Calls.Add($"NotCallable {who}");
}

public static class TestContent
{
    /// <summary>Registers "Pawn" (a root view with a pose stream) and "Car" (a root view, two seat places each holding a
    /// view on their child 0, the second place inactive, and two wheels).</summary>
    public static void Register(World w)
    {
        w.Templates.Register("Pawn", () =>
        {
            var go = new GameObject("Pawn", typeof(NetworkView), typeof(Probe));
            var sync = go.AddComponent<TransformSync>();
            sync.StateKeys = ["speed", "grounded"];
            return go;
        });
        w.Templates.Register("Car", () =>
        {
            var car = new GameObject("Car", typeof(NetworkView), typeof(Probe));
            car.GetComponent<NetworkView>()!.Ownership = OwnershipPolicy.Takeover;
            var sync = car.AddComponent<TransformSync>();
            for (int i = 0; i < 2; i++)
            {
                var seat = new GameObject("Seat" + i);
                seat.transform.SetParent(car.transform, false);
                var holder = new GameObject("Holder", typeof(NetworkView), typeof(Probe));
                holder.GetComponent<NetworkView>()!.Ownership = OwnershipPolicy.Takeover;
                holder.transform.SetParent(seat.transform, false);
                // Holder1 stays active by itself but is inactive in the hierarchy through its
                // seat, which gives tests a nested view that a search over active objects alone
                // would miss.
                if (i == 1) seat.SetActive(false);
            }
            for (int i = 0; i < 2; i++)
            {
                var wheel = new GameObject("Wheel" + i);
                wheel.transform.SetParent(car.transform, false);
                wheel.transform.localPosition = new Vector3(i == 0 ? -1 : 1, 0, 1.5f);
                sync.Children.Add(wheel.transform);
            }
            return car;
        });
    }

    /// <summary>A listener object in the scene.</summary>
    public static Recorder AddRecorder(World w)
    {
        using var _ = w.Enter();
        return new GameObject("Listener", typeof(Recorder)).GetComponent<Recorder>()!;
    }

    /// <summary>
    /// With active false the object stays asleep, so the returned probe keeps AwakeViewId at -1
    /// until a test activates it.
    /// </summary>
    public static Probe AddSceneView(World w, int sceneViewId, bool active = true)
    {
        using var _ = w.Enter();
        // Built inactive so the view wakes with its id set, as a scene builder would do it.
        var go = new GameObject("CashMachine");
        go.SetActive(false);
        go.AddComponent<NetworkView>().SceneViewId = sceneViewId;
        var probe = go.AddComponent<Probe>();
        go.SetActive(active);
        return probe;
    }
}
