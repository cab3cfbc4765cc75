/*
 * Gives the network tests a whole world in one process: a server, its clients and a clock that
 * moves only when told. Clients made through TestWorld are added to its list, and Pump then ticks
 * the server and polls each of them in turn, so whatever a test sends takes effect only once it
 * pumps. Each client has a Recorder that turns callbacks into short lines and also keeps the full
 * values. Creator has to come before Joiner for the same room, and the world is disposed at the
 * end of a test.
 */
using System.Numerics;
using Patrulha.Net.Client;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Tests;

/// <summary>Records every callback as a short line, so tests can assert on order.</summary>
public sealed class Recorder : IRoomCallbacks
{
    /// <summary>
    /// All callbacks share this one list, so the order between different kinds of events can be
    /// checked, not just the order within a kind.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<IReadOnlyList<RoomInfo>> RoomLists = new();
    public readonly List<NetObjectInfo> Created = new();
    public readonly List<(int View, string Method, object?[] Args, int Sender)> Rpcs = new();
    /// <summary>What the server stamped on each call of <see cref="Rpcs"/>, in the same order.</summary>
    public readonly List<RpcInfo> RpcInfos = new();
    public readonly List<(int View, int Sender, byte[] Payload)> Streams = new();
    public DisconnectCause? LastDisconnect;
    public string LastDisconnectMessage = "";
    public int? LastJoinFailCode, LastCreateFailCode;

    public void Clear()
    {
        Events.Clear(); RoomLists.Clear(); Created.Clear(); Rpcs.Clear(); RpcInfos.Clear(); Streams.Clear();
        LastDisconnect = null; LastJoinFailCode = null; LastCreateFailCode = null;
    }

    /// <summary>
    /// Strings are put in quotes so that the text '1' cannot be taken for the number 1. The
    /// arguments 1, "Beto" and true are written as 1,'Beto',true.
    /// </summary>
    static string Fmt(object? v) => v switch { null => "null", string s => $"'{s}'", bool b => b ? "true" : "false", _ => v.ToString()! };

    public void OnConnectedToMaster() => Events.Add("ConnectedToMaster");
    public void OnDisconnected(DisconnectCause cause, string message)
    {
        LastDisconnect = cause; LastDisconnectMessage = message;
        Events.Add($"Disconnected {cause}");
    }
    public void OnJoinedLobby() => Events.Add("JoinedLobby");
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        RoomLists.Add(roomList);
        // A room reads name:players/maximum, as in sala:2/4, with :locked added when it is locked;
        // one that has gone reads sala:removed.
        Events.Add("RoomList " + string.Join(",", roomList.Select(r => r.RemovedFromList ? $"{r.Name}:removed" : $"{r.Name}:{r.PlayerCount}/{r.MaxPlayers}{(r.IsLocked ? ":locked" : "")}")));
    }
    public void OnCreatedRoom() => Events.Add("CreatedRoom");
    public void OnCreateRoomFailed(int returnCode, string message) { LastCreateFailCode = returnCode; Events.Add($"CreateRoomFailed {returnCode}"); }
    public void OnJoinedRoom() => Events.Add("JoinedRoom");
    public void OnJoinRoomFailed(int returnCode, string message) { LastJoinFailCode = returnCode; Events.Add($"JoinRoomFailed {returnCode}"); }
    public void OnLeftRoom() => Events.Add("LeftRoom");
    public void OnPlayerEnteredRoom(Player newPlayer) => Events.Add($"PlayerEntered {newPlayer.NickName}");
    public void OnPlayerLeftRoom(Player otherPlayer) => Events.Add($"PlayerLeft {otherPlayer.NickName}");
    /// <summary>
    /// Keys are sorted by ordinal, so the line does not depend on the order in which the dictionary
    /// hands them out.
    /// </summary>
    public void OnPlayerPropertiesUpdate(Player target, IReadOnlyDictionary<string, object?> changed) =>
        Events.Add($"Props {target.NickName} " + string.Join(",", changed.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={Fmt(kv.Value)}")));
    public void OnObjectCreated(NetObjectInfo obj) { Created.Add(obj); Events.Add($"ObjectCreated {obj.ObjectId} {obj.Template} by {obj.CreatorActor}"); }
    public void OnObjectDestroyed(NetObjectInfo obj) => Events.Add($"ObjectDestroyed {obj.ObjectId}");
    public void OnOwnershipChanged(int viewId, int newOwnerActor, int previousOwnerActor) => Events.Add($"Owner {viewId} {previousOwnerActor}->{newOwnerActor}");
    /// <summary>
    /// One entry goes into each list for every call, which is what lets a test match Rpcs and
    /// RpcInfos by position.
    /// </summary>
    public void OnRpc(int viewId, string method, object?[] args, RpcInfo info)
    {
        Rpcs.Add((viewId, method, args, info.Sender));
        RpcInfos.Add(info);
        Events.Add($"Rpc {viewId} {method}({string.Join(",", args.Select(Fmt))}) from {info.Sender}");
    }
    public void OnOwnershipTakeRefused(int viewId, int currentOwnerActor) => Events.Add($"TakeRefused {viewId} owner {currentOwnerActor}");
    public void OnBufferedCallNotKept(int viewId, string method, string reason) => Events.Add($"NotKept {viewId} {method}");
    /// <summary>
    /// The line shows only the payload's length; tests that care about the bytes read them from
    /// Streams.
    /// </summary>
    public void OnStream(int viewId, int senderActor, byte[] payload) { Streams.Add((viewId, senderActor, payload)); Events.Add($"Stream {viewId} from {senderActor} {payload.Length}b"); }
    public void OnOperationFailed(string operation, int code, string message) => Events.Add($"OpFailed {operation} {code}");

    /// <summary>
    /// Filters lazily over the live list: a result kept across a pump would show later events as
    /// well, so take a copy with ToList when the moment matters. A prefix can be narrowed with a
    /// space, as in "Owner ".
    /// </summary>
    public IEnumerable<string> Matching(string prefix) => Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

public sealed class TestClient
{
    public required RoomClient Client;
    public required Recorder Rec;
    /// <summary>
    /// Lets a test send raw bytes past the RoomClient.
    /// </summary>
    public required InMemoryClientTransport Transport;
    public required string Nick;
    public List<string> Log = new();
    /// <summary>
    /// Read from the client each time, so it follows a leave and a rejoin.
    /// </summary>
    public int Actor => Client.LocalActor;
}

/// <summary>A room server and clients in one process over the in-memory transport, on one controlled clock.</summary>
public sealed class TestWorld : IDisposable
{
    public const int Port = Lockstep.Port;
    public const string AppVer = "1.0.0";
    /// <summary>
    /// Holds the clock, the network and the server; the properties below only pass them on.
    /// </summary>
    readonly Lockstep steps;
    public ManualClock Clock => steps.Clock;
    public InMemoryNetwork Net => steps.Net;
    public RoomServer Server => steps.Server;
    public InMemoryServerTransport ServerTransport => steps.ServerTransport;
    public readonly List<string> ServerLog = new();
    public readonly List<TestClient> Clients = new();

    public TestWorld(RoomServerOptions? options = null)
    {
        // The server's log is pointed at ServerLog, replacing any log in the options. Options
        // passed in are used instead of the defaults, not merged with them, so the caller sets
        // AppVersion itself.
        steps = new Lockstep((options ?? new RoomServerOptions { AppVersion = AppVer }) with { Log = ServerLog.Add }, "net");
    }

    public TestClient NewClient(string nick, RoomClientOptions? options = null)
    {
        var transport = Net.CreateClient();
        var log = new List<string>();
        // Clock and log are set last and win over those in the options, since every client has to
        // run on the world's clock.
        var client = new RoomClient(transport, (options ?? new RoomClientOptions()) with { Clock = Clock, Log = log.Add });
        var rec = new Recorder();
        client.AddCallbackTarget(rec);
        var tc = new TestClient { Client = client, Rec = rec, Transport = transport, Nick = nick, Log = log };
        // From here on Pump polls this client too. It is not connected yet.
        Clients.Add(tc);
        return tc;
    }

    /// <summary>Ticks the server and polls every client until nothing moves (bounded).</summary>
    public void Pump(int rounds = 8)
    {
        // Runs the full number of rounds without checking for quiet. The server ticks first, so
        // what a client sends while polled is handled a round later. The clock stands still, so
        // anything waiting for a later time stays where it is.
        for (int i = 0; i < rounds; i++)
        {
            Server.Tick();
            foreach (var c in Clients) c.Client.Poll();
        }
    }

    /// <summary>Moves the clock in steps, pumping at each.</summary>
    public void RunMs(long ms, long step = 100)
    {
        // Moves in whole steps, so a time that is not a multiple of the step is overrun: 250 ms
        // with a step of 100 advances 300.
        for (long t = 0; t < ms; t += step)
        {
            Clock.Advance(step);
            Pump(2);
        }
    }

    /// <summary>Lets one stream tick pass, so the poses the server holds go out.</summary>
    public void StreamTick()
    {
        // Rounded up to whole milliseconds. At rate 15 this gives 1014 / 15 = 67; with 66 the
        // clock could stop just short, since ticks at 66 and 133 lie 67 apart.
        Clock.Advance((1000 + Server.Options.StreamTickRate - 1) / Server.Options.StreamTickRate);
        Pump();
    }

    public TestClient Connected(string nick, string version = AppVer, RoomClientOptions? options = null)
    {
        var c = NewClient(nick, options);
        // True here only says that the attempt was started. Whether it succeeded is left to the
        // caller, so a test can also pass a version of its own and look at the outcome.
        Assert.True(c.Client.Connect("localhost", Port, version, nick));
        Pump();
        return c;
    }

    public TestClient Creator(string nick, string room, RoomOptions? options = null, string? password = null)
    {
        var c = Connected(nick);
        Assert.True(c.Client.IsConnected);
        // The default room takes four players, enough for the creator and three joiners; a larger
        // test has to pass its own options.
        Assert.True(c.Client.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 4 }, password));
        Pump();
        // On failure the message lists all events so far, which usually include the refusal and
        // its code.
        Assert.True(c.Client.InRoom, string.Join("; ", c.Rec.Events));
        return c;
    }

    /// <summary>
    /// The room must exist already. Players are numbered in the order they join, so the order of
    /// these calls in a test decides the actor numbers it can expect.
    /// </summary>
    public TestClient Joiner(string nick, string room, string? password = null)
    {
        var c = Connected(nick);
        Assert.True(c.Client.JoinRoom(room, password));
        Pump();
        Assert.True(c.Client.InRoom, string.Join("; ", c.Rec.Events));
        return c;
    }

    /// <summary>A healthy listener decodes every message the server sends it.</summary>
    public static void AssertReadEverything(TestClient c) =>
        Assert.DoesNotContain(c.Log, l => l.Contains("malformed message from the server"));

    public static Vector3 P(float x = 0, float y = 0, float z = 0) => new(x, y, z);
    public static Quaternion Q => Quaternion.Identity;

    public void Dispose() => steps.Dispose();
}
