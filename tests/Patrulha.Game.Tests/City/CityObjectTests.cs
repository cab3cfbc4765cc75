/*
 * Runs simulated matches, with several clients on one server, and checks how city objects react: a
 * tyre pile that burns, a sound box that breaks and a door that opens for players. These tests get
 * their match from Town, act inside a client's On callback, then usually advance the simulation
 * before they read the state back, often on more than one client. The renderer test needs no
 * match: VisibilityRig builds a World with one camera, and the test turns that camera and steps
 * the world by hand.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Tests.City;

public class CityObjectTests
{
    private const string Tyres = "Cidade/Pneus/Pneus1";
    private const string Door = "Cidade/Portas/Porta1";

    private static PneuFire Fire(Client c) => c.On(() => c.Find(Tyres)!.GetComponent<PneuFire>()!);

    /// <summary>
    /// Flames and sound must both be playing, so this turns false as soon as either of them stops.
    /// </summary>
    private static bool Burning(Client c) => c.On(() => Fire(c).explosionGFX!.isPlaying && Fire(c).audioSystem!.isPlaying);

    /// <summary>
    /// The count comes from the server, but the room's name is read in client 0's world, so that
    /// client must be in a room.
    /// </summary>
    private static int Buffered(GameWorlds g) => g.Server.RoomBufferedCount(g[0].On(() => Network.CurrentRoom!.Name));

    [Fact]
    public void A_shot_sets_the_tyres_on_fire_for_everyone_once_and_a_late_joiner_sees_them_burn()
    {
        using var g = Town.Match();
        var (a, b) = (g[0], g[1]);
        // Later checks compare against this count, so whatever the match has already buffered does
        // not matter.
        int before = Buffered(g);
        var pile = a.On(() => a.Find(Tyres)!.transform.position);
        Town.ShootAt(a, pile + new Vector3(-5f, 1f, 0f), pile + new Vector3(0f, 0.3f, 0f));
        g.RunSeconds(0.3f);
        Assert.True(Burning(a) && Burning(b));
        // The shot leaves exactly one buffered entry, which is what a later joiner is given.
        Assert.Equal(before + 1, Buffered(g));

        // More hits on the burning pile, from both players, add nothing to the room.
        for (int i = 0; i < 5; i++) { a.On(() => Fire(a).PneuFireOn()); b.On(() => Fire(b).PneuFireOn()); g.RunFrames(3); }
        Assert.Equal(before + 1, Buffered(g));

        var late = Town.Join(g, "Caio");
        g.RunUntil(() => Burning(late), what: "the late joiner sees the fire");
        // The wait above has just made Burning(late) true, so the result rests on the second pile:
        // the replayed fire must not light a pile that nobody shot.
        Assert.False(Burning(late) && late.On(() => late.Find("Cidade/Pneus/Pneus2")!.GetComponent<PneuFire>()!.isBurning));

        // The fire burns out everywhere, and a new shot lights it again.
        g.RunSeconds(a.On(() => Fire(a).burnSeconds));
        // The wait began after the shot, the extra hits and the late join, so a whole burnSeconds
        // outlasts the fire on each of the three clients.
        Assert.False(Burning(a) || Burning(b) || Burning(late));
        // A player who joins now finds the pile cold: the room's one entry for it is of a fire that is over.
        var later = Town.Join(g, "Dani");
        g.RunUntil(() => later.On(() => Network.InRoom), what: "the later player in the room");
        // Gives the buffered entry time to arrive; without the wait, a cold pile could just mean
        // that nothing had been delivered yet.
        g.RunSeconds(0.5f);
        Assert.False(Burning(later));
        b.On(() => Fire(b).PneuFireOn());
        g.RunSeconds(0.3f);
        Assert.True(Burning(a) && Burning(b) && Burning(late) && Burning(later));
        // Still one above the starting count after a second fire, so entries do not pile up with
        // each burn.
        Assert.Equal(before + 1, Buffered(g));
    }

    [Fact]
    public void The_sound_box_short_circuits_once_and_stays_broken()
    {
        using var g = Town.Match(1);
        var a = g[0];
        var box = a.On(() => a.Find("Cidade/CaixaSom")!.GetComponent<CaixaSom>()!);
        var source = a.On(() => box.audioSource!);
        Assert.True(a.On(() => source.isPlaying));

        var at = a.On(() => box.transform.position);
        // The second shot hits a box that is already broken and must not add another sound. No
        // time is run between the shots and the checks, so the one-shot voice is still listed.
        for (int i = 0; i < 2; i++) Town.ShootAt(a, at + new Vector3(0f, 1f, -6f), at + new Vector3(0f, 0.6f, 0f));
        a.On(() =>
        {
            Assert.True(box.isBroken);
            Assert.Equal([GameSounds.ShortCircuit.Name], source.Voices.Where(v => v.OneShot).Select(v => v.Clip.name));
            // The sound that played before the shots was not a one-shot, so an empty result here
            // shows that it was stopped.
            Assert.DoesNotContain(source.Voices, v => !v.OneShot);
            Assert.False(box.transform.GetChild(CaixaSom.Working).GetComponent<MeshRenderer>()!.enabled);
            Assert.True(box.transform.GetChild(CaixaSom.Broken).GetComponent<MeshRenderer>()!.enabled);
        });
    }

    public enum Visitor { OwnCharacter, RemotePlayer, OwnCar }

    private static Animator DoorAnimator(Client c) => c.On(() => c.Find(Door)!.GetComponent<Animator>()!);

    /// <summary>
    /// The animator's state tells which way the door is meant to go, the angle how far the leaf has
    /// got; the tests check both.
    /// </summary>
    private static float Leaf(Client c) => c.On(() => c.Find(Door)!.GetComponent<DoorLeafMotion>()!.angle);

    /// <summary>Puts the visitor into the door's volume (or back where it was) on the device that moves it.</summary>
    private static void Move(GameWorlds g, Visitor who, bool inside)
    {
        // The remote player is moved on client 1, so client 0, where the door is checked, learns
        // of it through the network. The other two visitors are moved on client 0 itself.
        var mover = who == Visitor.RemotePlayer ? g[1] : g[0];
        mover.On(() =>
        {
            var door = mover.Find(Door)!.transform.position;
            // Two players stand side by side in the volume, not in one spot.
            float side = who == Visitor.RemotePlayer ? 0.7f : -0.5f;
            // Outside is a fixed spot 8 units from the door along negative Z, not the visitor's
            // earlier position.
            var target = inside ? door + new Vector3(side, 0.2f, -1.2f) : door + new Vector3(side, 0.2f, -8f);
            if (who == Visitor.OwnCar)
            {
                // Single throws unless this client owns exactly one car, so the match must already
                // have put it out.
                var car = EngineObject.FindObjectsOfType<CarController>().Single(c => c.GetComponent<NetworkView>()!.IsMine);
                car.transform.position = target + new Vector3(0f, 0.5f, 0f);
                // The body gets the transform's position and loses its speed, so that the car
                // rests at the target instead of carrying on with its earlier motion.
                if (car.GetComponent<Rigidbody>() is { } rb) { rb.position = car.transform.position; rb.velocity = Vector3.Zero; }
            }
            else mover.GC.myPlayer!.transform.GetChild(0).position = target;
        });
    }

    [Theory]
    [InlineData(Visitor.OwnCharacter, true)]
    [InlineData(Visitor.RemotePlayer, true)]
    [InlineData(Visitor.OwnCar, false)]
    public void A_door_opens_while_a_player_stands_in_it_and_for_nothing_else(Visitor who, bool opens)
    {
        using var g = Town.Match();
        var a = g[0];
        Assert.Equal(DoorOpen.CloseState, a.On(() => DoorAnimator(a).currentStateName));
        Move(g, who, inside: true);
        g.RunSeconds(1f);
        Assert.Equal(opens ? DoorOpen.OpenState : DoorOpen.CloseState, a.On(() => DoorAnimator(a).currentStateName));
        // Compared exactly, so the leaf must have reached openAngle within the second that ran;
        // for the car it must not have moved from 0.
        Assert.Equal(opens ? a.On(() => a.Find(Door)!.GetComponent<DoorLeafMotion>()!.openAngle) : 0f, Leaf(a));

        Move(g, who, inside: false);
        g.RunSeconds(1f);
        Assert.Equal(DoorOpen.CloseState, a.On(() => DoorAnimator(a).currentStateName));
        Assert.Equal(0f, Leaf(a));
    }

    [Fact]
    public void A_door_closes_at_the_first_exit_even_with_another_player_still_inside()
    {
        using var g = Town.Match();
        var a = g[0];
        Move(g, Visitor.OwnCharacter, inside: true);
        Move(g, Visitor.RemotePlayer, inside: true);
        g.RunSeconds(1f);
        Assert.Equal(DoorOpen.OpenState, a.On(() => DoorAnimator(a).currentStateName));
        // The remote player is not moved again, so the closing can only come from this one exit.
        Move(g, Visitor.OwnCharacter, inside: false);
        g.RunSeconds(0.5f);
        Assert.Equal(DoorOpen.CloseState, a.On(() => DoorAnimator(a).currentStateName));
    }

    /// <summary>An object with a plain renderer of its own and inner parts (plain or skinned), seen by one camera.</summary>
    private sealed class VisibilityRig
    {
        public readonly World World = new();
        public readonly Camera Camera;
        public readonly VisibleObjects Switch;
        public readonly Renderer[] Inner;
        public readonly MeshRenderer Own;

        public VisibilityRig(bool skinned)
        {
            Debug.WriteToConsole = false;
            // The objects are created while the rig's world is entered, and Look and InnerOn enter
            // it again before they touch them.
            using var _ = World.Enter();
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Camera.transform.position = new Vector3(0f, 0f, -10f);
            var obj = Primitive.Create(PrimitiveType.Cube, "Objeto");
            Own = obj.GetComponent<MeshRenderer>()!;
            var parts = new List<Renderer>();
            for (int i = 0; i < 2; i++)
            {
                var part = new GameObject("Parte" + i);
                part.transform.SetParent(obj.transform, false);
                part.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
                parts.Add(skinned ? part.AddComponent<SkinnedMeshRenderer>() : part.AddComponent<MeshRenderer>());
                // A skinned renderer holds its own mesh and does not take the one in the
                // MeshFilter, so it is set a second time here.
                if (skinned) ((SkinnedMeshRenderer)parts[^1]).sharedMesh = Primitives.Get(PrimitiveType.Sphere);
            }
            Inner = parts.ToArray();
            Switch = obj.AddComponent<VisibleObjects>();
            // Set before the first step of the world, so the component already knows which kind of
            // renderer to collect.
            Switch.isSkinned = skinned;
        }

        public void Look(bool atObject)
        {
            using var _ = World.Enter();
            // The camera stands at z = -10 and the object at the origin, so no rotation faces it
            // and half a turn about Y looks away.
            Camera.transform.rotation = atObject ? Quaternion.Identity : Mathf.Euler(0f, 180f, 0f);
        }

        /// <summary>
        /// Runs whole steps of 0.02 s and rounds up: 0.04 gives two steps, 0.03 also two, and 0
        /// none.
        /// </summary>
        public void Run(float seconds) { for (float t = 0; t < seconds; t += 0.02f) World.Step(0.02f); }

        public bool[] InnerOn() { using var _ = World.Enter(); return Inner.Select(r => r.enabled).ToArray(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inner_renderers_switch_off_out_of_view_and_on_in_view_but_not_before_they_are_collected(bool skinned)
    {
        var rig = new VisibilityRig(skinned);
        rig.Run(0.02f);
        rig.Look(atObject: false);
        rig.Run(0.04f);
        // Not yet collected: the change switches nothing.
        Assert.Equal([true, true], rig.InnerOn());

        rig.Look(atObject: true);
        // Long enough in view for the inner renderers to be collected; only after that does a
        // change of view switch them.
        rig.Run(0.2f);
        rig.Look(atObject: false);
        rig.Run(0.04f);
        Assert.Equal([false, false], rig.InnerOn());
        using (rig.World.Enter()) Assert.True(rig.Own.enabled);

        rig.Look(atObject: true);
        rig.Run(0.04f);
        Assert.Equal([true, true], rig.InnerOn());
    }
}
