using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

public class NetworkObjectTests
{
    static NetFixture Room(int worlds, int inRoom)
    {
        var f = new NetFixture(worlds, TestContent.Register);
        f.ConnectAll("Ana", "Bia", "Caio");
        f.JoinAll("SALA", joiners: Enumerable.Range(1, inRoom - 1).ToArray());
        return f;
    }

    /// <summary>The copy of a networked object in world <paramref name="i"/>, found by its root's name; null if none.</summary>
    static GameObject? Copy(NetFixture f, int i, string template) => f.On(i, () =>
        World.Current.FindObjectsOfType<NetworkView>(true).Select(v => v.gameObject).FirstOrDefault(g => g.name == template + "(Clone)"));

    static int[] Ids(GameObject root) => root.GetComponentsInChildren<NetworkView>(true).Select(v => v.ViewID).ToArray();

    static int Actor(NetFixture f, int i) => f.On(i, () => Network.LocalPlayer.ActorNumber);

    [Fact]
    public void Instantiated_objects_reach_every_device_and_later_joiners_with_the_same_view_ids_nested_views_included()
    {
        using var f = Room(3, 2);
        var at = new Vector3(10, 0, 5);
        var turned = Mathf.Euler(0, 90, 0);
        var car0 = f.On(0, () => Network.Instantiate("Car", at, turned))!;
        Assert.NotNull(car0);
        var root0 = car0.GetComponent<NetworkView>()!;
        Assert.Equal(0, root0.ViewID); // the server has not allocated the ids yet
        f.On(0, () => Assert.True(root0.IsMine));
        Assert.True(car0.GetComponent<Probe>()!.AwakeIsMine);

        f.RunUntil(() => root0.ViewID != 0 && Copy(f, 1, "Car") is not null);
        int[] ids = Ids(car0);
        Assert.Equal(3, ids.Length);
        Assert.Equal([ids[0], ids[0] + 1, ids[0] + 2], ids);

        var car1 = Copy(f, 1, "Car")!;
        Assert.Equal(ids, Ids(car1));
        Assert.True(Vector3.Distance(at, car1.transform.position) < 1e-4f);
        f.On(1, () =>
        {
            var v = car1.GetComponent<NetworkView>()!;
            Assert.False(v.IsMine);
            Assert.Equal("Ana", v.Owner!.NickName);
            Assert.Equal(Actor(f, 0), v.CreatorActorNr);
            Assert.Equal(Actor(f, 0), v.OwnerActorNr);
            Assert.All(car1.GetComponentsInChildren<NetworkView>(true), n => Assert.False(n.IsMine));
        });
        f.On(0, () => Assert.All(car0.GetComponentsInChildren<NetworkView>(true), n => Assert.True(n.IsMine)));
        // Game code reading the view in Awake sees the id and the owner on remote copies.
        Assert.Equal(ids[0], car1.GetComponent<Probe>()!.AwakeViewId);
        Assert.False(car1.GetComponent<Probe>()!.AwakeIsMine);

        f.Join(2, "SALA");
        f.RunUntil(() => Copy(f, 2, "Car") is not null, what: "late joiner gets the car");
        Assert.Equal(ids, Ids(Copy(f, 2, "Car")!));
    }

    [Fact]
    public void Remote_calls_run_by_name_buffered_calls_replay_to_a_late_joiner_and_refused_calls_only_log()
    {
        using var logs = new LogLines();
        using var f = Room(3, 2);
        var scene0 = TestContent.AddSceneView(f[0], 7);
        var scene1 = TestContent.AddSceneView(f[1], 7, active: false);

        // Sent before the server gave the ids: it waits for them, then goes out.
        var car0 = f.On(0, () =>
        {
            var car = Network.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
            car.GetComponent<NetworkView>()!.RPC("SetSiren", RpcTarget.AllBufferedViaServer, true, 2, "azul");
            return car;
        });
        f.RunUntil(() => Copy(f, 1, "Car") is { } c && c.GetComponent<Probe>()!.Calls.Count > 0);
        var car1 = Copy(f, 1, "Car")!;
        string siren = $"SetSiren True 2 azul from Ana#{Actor(f, 0)}";
        Assert.Equal([siren], car1.GetComponent<Probe>()!.Calls);
        f.RunFrames(2);
        Assert.Equal([siren], car0.GetComponent<Probe>()!.Calls);

        // "All" runs on the sender at once, on the others when relayed; nested and inactive views take calls too.
        var probe0 = car0.GetComponent<Probe>()!;
        var probe1 = car1.GetComponent<Probe>()!;
        f.On(1, () => car1.GetComponent<NetworkView>()!.RPC("Ping", RpcTarget.All, "Bia"));
        Assert.Equal("Ping Bia", probe1.Calls.Last());
        var seat1 = car1.GetComponentsInChildren<NetworkView>(true)[2];
        f.On(1, () => seat1.RPC("Ping", RpcTarget.Others, "banco"));
        f.On(1, () => scene1.GetComponent<NetworkView>()!.RPC("Ping", RpcTarget.AllBufferedViaServer, "caixa"));
        f.RunUntil(() => probe0.Calls.Contains("Ping Bia") && scene0.Calls.Contains("Ping caixa"));
        f.RunUntil(() => scene1.Calls.Contains("Ping caixa"));
        Assert.Equal(["Ping banco"], car0.GetComponentsInChildren<Probe>(true)[2].Calls);
        Assert.Single(probe1.Calls, "Ping Bia");

        // Refused: an unmarked method, an unknown one, and arguments of the wrong types. Nothing runs, nothing breaks.
        f.On(1, () =>
        {
            var v = car1.GetComponent<NetworkView>()!;
            v.RPC("NotCallable", RpcTarget.AllViaServer, "x");
            v.RPC("Nada", RpcTarget.AllViaServer);
            v.RPC("Ping", RpcTarget.AllViaServer, 42);
            v.RPC("Ping", RpcTarget.AllViaServer, "depois");
        });
        f.RunUntil(() => probe0.Calls.Contains("Ping depois") && probe1.Calls.Contains("Ping depois"));
        Assert.DoesNotContain(probe0.Calls.Concat(probe1.Calls), c => c.StartsWith("NotCallable") || c == "Ping 42");
        Assert.Equal(2, logs.Count("'NotCallable' from actor"));
        Assert.Equal(2, logs.Count("'Nada' from actor"));
        Assert.Equal(2, logs.Count("arguments (Int32) fit no 'Ping'"));

        // A late joiner: the buffered calls come after their objects; its scene view wakes later and still gets its call.
        f.Join(2, "SALA");
        f.RunUntil(() => Copy(f, 2, "Car") is { } c && c.GetComponent<Probe>()!.Calls.Count > 0, what: "replayed call");
        Assert.Equal([siren], Copy(f, 2, "Car")!.GetComponent<Probe>()!.Calls);
        f.RunFrames(5);
        var scene2 = TestContent.AddSceneView(f[2], 7);
        f.RunFrames(2);
        Assert.Equal(["Ping caixa"], scene2.Calls);

        // A call for a scene view that never appears is given up after a while, with a log line.
        var only1 = TestContent.AddSceneView(f[1], 8);
        f.On(1, () => only1.GetComponent<NetworkView>()!.RPC("Ping", RpcTarget.Others, "ninguem"));
        f.RunUntil(() => logs.Count("'Ping' for scene view 8 dropped") == 2, maxFrames: 800);
    }

    [Fact]
    public void Ownership_moves_between_devices_and_objects_leave_with_their_creator()
    {
        using var logs = new LogLines();
        using var f = Room(3, 3);
        var car0 = f.On(0, () => Network.Instantiate("Car", Vector3.Zero, Quaternion.Identity))!;
        f.RunUntil(() => Copy(f, 1, "Car") is not null && Copy(f, 2, "Car") is not null);
        var car1 = Copy(f, 1, "Car")!;
        var car2 = Copy(f, 2, "Car")!;
        bool[] Mine(int view) => [
            f.On(0, () => car0.GetComponentsInChildren<NetworkView>(true)[view].IsMine),
            f.On(1, () => car1.GetComponentsInChildren<NetworkView>(true)[view].IsMine),
            f.On(2, () => car2.GetComponentsInChildren<NetworkView>(true)[view].IsMine)];

        // Taking the wheel: the one who enters takes the car's view.
        f.On(1, () => car1.GetComponent<NetworkView>()!.RequestOwnership());
        f.RunUntil(() => Mine(0).SequenceEqual([false, true, false]), what: "Bia owns the car");
        Assert.Equal("Bia", f.On(2, () => car2.GetComponent<NetworkView>()!.Owner!.NickName));

        // A seat place's view is handed to the seated player; every device asks, only the owner's request counts.
        for (int i = 0; i < 3; i++)
        {
            var car = new[] { car0, car1, car2 }[i];
            f.On(i, () =>
            {
                var caio = Network.PlayerList.Single(p => p.NickName == "Caio");
                car.GetComponentsInChildren<NetworkView>(true)[1].TransferOwnership(caio);
            });
        }
        f.RunUntil(() => Mine(1).SequenceEqual([false, false, true]), what: "Caio owns seat 0");
        Assert.True(Mine(2).SequenceEqual([true, false, false]));

        // Only the creator may destroy, not the owner; a refusal leaves every copy in place.
        f.On(2, () => Network.Destroy(car2));
        f.RunFrames(3);
        Assert.True(car2 && car1 && car0);
        Assert.Equal(1, logs.Count("cannot destroy 'Car(Clone)'"));

        var pawn1 = f.On(1, () => Network.Instantiate("Pawn", Vector3.One, Quaternion.Identity))!;
        f.RunUntil(() => Copy(f, 2, "Pawn") is not null && Copy(f, 0, "Pawn") is not null);

        // The creator leaves: its objects go from every device, its own at once; others' objects stay.
        f.On(0, () => Network.LeaveRoom());
        f.RunFrames(1);
        Assert.False(car0);
        Assert.Null(Copy(f, 0, "Pawn"));
        f.RunUntil(() => !car1 && !car2, what: "the leaver's car is destroyed everywhere");
        Assert.NotNull(Copy(f, 2, "Pawn"));

        // Destroy by the owner removes every copy.
        f.On(1, () => Network.Destroy(pawn1));
        f.RunUntil(() => Copy(f, 2, "Pawn") is null && !pawn1, what: "destroyed pawn leaves every device");
    }

    [Fact]
    public void A_vanished_device_leaves_the_room_for_all_and_loses_its_objects_and_buffered_calls_outlive_their_sender()
    {
        using var f = Room(3, 2);
        var rec = f.Worlds.Select(TestContent.AddRecorder).ToArray();
        foreach (var w in f.Worlds) TestContent.AddSceneView(w, 3);
        var car1 = f.On(1, () => Network.Instantiate("Car", Vector3.Zero, Quaternion.Identity))!;
        f.On(1, () => World.Current.FindObjectsOfType<NetworkView>(false).Single(v => v.SceneViewId == 3)
            .RPC("SetSiren", RpcTarget.AllBufferedViaServer, true, 1, "c4"));
        f.RunUntil(() => Copy(f, 0, "Car") is not null);
        var car0 = Copy(f, 0, "Car")!;

        int bia = Actor(f, 1);
        f.Transports[f[1]].Vanish();
        // Both sides notice only by silence: the server and the client each time out on their own.
        f.RunUntil(() => rec[1].Has("Disconnected ConnectionLost") && rec[0].Has("Left Bia"), maxFrames: 1000);
        f.RunFrames(1);
        Assert.False(car1);
        Assert.False(car0);
        Assert.False(f.On(1, () => Network.InRoom));

        f.Join(2, "SALA");
        var scene2 = f.On(2, () => World.Current.FindObjectsOfType<Probe>(false).Single());
        f.RunUntil(() => scene2.Calls.Count > 0, what: "replayed call of a player who left");
        Assert.Equal([$"SetSiren True 1 c4 from #{bia}"], scene2.Calls);
    }

    [Fact]
    public void TransformSync_moves_the_mirror_toward_the_owner_pose_and_a_new_owner_streams()
    {
        using var f = Room(3, 3);
        var pawn0 = f.On(0, () => Network.Instantiate("Pawn", Vector3.Zero, Quaternion.Identity))!;
        var car0 = f.On(0, () => Network.Instantiate("Car", new Vector3(0, 0, 20), Quaternion.Identity))!;
        f.RunUntil(() => Copy(f, 1, "Pawn") is not null && Copy(f, 1, "Car") is not null && Copy(f, 2, "Pawn") is not null);
        var pawn1 = Copy(f, 1, "Pawn")!;
        var pawn2 = Copy(f, 2, "Pawn")!;
        var car1 = Copy(f, 1, "Car")!;
        var sync0 = pawn0.GetComponent<TransformSync>()!;
        var sync1 = pawn1.GetComponent<TransformSync>()!;

        // The owner walks along +x at 5 m/s for one second, turning, with its values set.
        float lagMid = 0;
        for (int frame = 1; frame <= 50; frame++)
        {
            f.On(0, () =>
            {
                pawn0.transform.position = new Vector3(frame * 0.1f, 0, 0);
                pawn0.transform.rotation = Mathf.Euler(0, frame * 1.8f, 0);
                sync0.SetFloat("speed", 5f);
                sync0.SetBool("grounded", true);
                car0.GetComponent<TransformSync>()!.Children[0].localRotation = Mathf.Euler(frame * 7f, 0, 0);
            });
            f.RunFrames(1);
            if (frame == 30) lagMid = pawn0.transform.position.X - pawn1.transform.position.X;
        }
        // Shown a little in the past: behind the owner, but following it.
        Assert.InRange(lagMid, 0.2f, 1.5f);
        f.RunFrames(40);
        Assert.True(Vector3.Distance(pawn0.transform.position, pawn1.transform.position) < 0.01f, $"mirror at {pawn1.transform.position}");
        Assert.True(Quaternion.Dot(pawn0.transform.rotation, pawn1.transform.rotation) > 0.9999f);
        f.On(1, () =>
        {
            Assert.Equal(5f, sync1.GetFloat("speed"), 3);
            Assert.True(sync1.GetBool("grounded"));
        });
        var wheel0 = car0.GetComponent<TransformSync>()!.Children[0];
        var wheel1 = car1.GetComponent<TransformSync>()!.Children[0];
        Assert.True(MathF.Abs(Quaternion.Dot(wheel0.localRotation, wheel1.localRotation)) > 0.9999f);
        Assert.True(Vector3.Distance(wheel0.localPosition, wheel1.localPosition) < 1e-4f);

        // The mirror's device takes the (takeable) car: now it streams, and the first device and the bystander follow.
        f.RunUntil(() => Copy(f, 2, "Car") is not null);
        var car2 = Copy(f, 2, "Car")!;
        f.On(1, () => car1.GetComponent<NetworkView>()!.RequestOwnership());
        f.RunUntil(() => f.On(1, () => car1.GetComponent<NetworkView>()!.IsMine) && !f.On(0, () => car0.GetComponent<NetworkView>()!.IsMine));
        for (int frame = 1; frame <= 30; frame++)
        {
            f.On(1, () => car1.transform.position = new Vector3(5, 0, frame * 0.2f));
            f.RunFrames(1);
        }
        f.RunFrames(30);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 6), car0.transform.position) < 0.01f, $"old owner's copy at {car0.transform.position}");
        Assert.True(Vector3.Distance(new Vector3(5, 0, 6), car2.transform.position) < 0.01f, $"bystander's copy at {car2.transform.position}");
        Assert.True(Vector3.Distance(pawn0.transform.position, pawn2.transform.position) < 0.01f, "the pawn stays its creator's");
    }
}
