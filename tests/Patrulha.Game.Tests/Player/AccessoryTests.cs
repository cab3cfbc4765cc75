/*
 * Exercises road accessories (barrier, spike strip, cone, tyre) from a button or key press to the
 * copies other devices see. A test builds a match and opens the accessory panel, then presses a
 * place button: the first press raises a preview on the player's own character, and the next puts
 * a networked object on the road. Press and Key run a few frames so that the press is handled, and
 * the tests wait some tenths of a second more before Placed counts the copies on a device.
 * Counters and drawing flags are read from the player's NetworkGameEvents, where the placing state
 * lives.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.City;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Players;

/// <summary>Road accessories in a two-player match: Ana (police) and Beto (thieves), every copy set up.</summary>
public class AccessoryTests
{
    /// <summary>
    /// The settle time lets the sides be read and the previews exist before a test starts. The test
    /// that settles for 0 seconds shows what a press does without them.
    /// </summary>
    private static GameWorlds Match() => Town.Match(settle: 1.5f);

    /// <summary>
    /// The player object carries the nickname once it is set up, so the path differs per player,
    /// for example Ana/Character/LocalPlayer/PlayerUI/Acessorios/Cone.
    /// </summary>
    private static string Buttons(string nick) => nick + "/Character/LocalPlayer/PlayerUI/Acessorios/";

    /// <summary>
    /// Reads the component from the client's own player. Commands and counters taken from here
    /// therefore belong to that client, not to its copy of somebody else.
    /// </summary>
    private static NetworkGameEvents Events(Client c) => c.On(() => c.GC.myPlayer!.GetComponent<NetworkGameEvents>()!);

    /// <summary>The copies of an accessory on this device, by template name.</summary>
    private static GameObject[] Placed(Client c, string resource)
        => c.On(() => EngineObject.FindObjectsOfType<NetworkView>().Select(v => v.gameObject).Where(o => o.name == resource + "(Clone)").ToArray());

    /// <summary>
    /// Walks fixed child indices from the player down to the previews, so reordering the children
    /// of the player template breaks this and PreviewAt. A preview counts as shown when its
    /// renderer is enabled; the object can be reached either way.
    /// </summary>
    private static bool PreviewShown(Client c, int child) => c.On(() =>
        c.GC.myPlayer!.transform.GetChild(0).GetChild(0).GetChild(0).GetChild(child).GetComponent<MeshRenderer>()!.enabled);

    private static Vector3 PreviewAt(Client c, int child) => c.On(() => c.GC.myPlayer!.transform.GetChild(0).GetChild(0).GetChild(0).GetChild(child).position);

    /// <summary>
    /// Clicks by full path and then runs three frames, so that two presses in a row are handled as
    /// two separate steps of a button's cycle.
    /// </summary>
    private static void Press(GameWorlds g, Client c, string nick, string button)
    {
        c.Click(Buttons(nick) + button);
        g.RunFrames(3);
    }

    /// <summary>A key press as the desktop host feeds it: down for one frame of that world, then up.</summary>
    private static void Key(GameWorlds g, Client c, KeyCode key)
    {
        // Step advances this client's world alone by one frame while the key is down. BeginFrame
        // comes before the release, and the three shared frames then run with the key up, so one
        // call acts as one press.
        c.On(() => c.World.Input.SetKey(key, true));
        c.World.Step(GameWorlds.FrameTime);
        c.On(() => { c.World.Input.BeginFrame(); c.World.Input.SetKey(key, false); });
        g.RunFrames(3);
    }

    /// <summary>
    /// Walks one button through its cycle: press 1 shows the preview, press 2 places the object,
    /// press 3 removes it and press 4 shows the preview again. Both accessories share the cycle, so
    /// the cases differ just in button name, template and preview index.
    /// </summary>
    [Theory]
    [InlineData("Barreira", AccessoryTemplates.Barrier, PlayerLayout.BarrierPreview)]
    [InlineData("Spike", AccessoryTemplates.Spike, PlayerLayout.SpikePreview)]
    public void Barrier_and_spike_strip_cycle_preview_place_remove_and_every_device_sees_them(string button, string resource, int preview)
    {
        using var g = Match();
        var (ana, beto) = (g[0], g[1]);
        Assert.False(ana.Shown(Buttons("Ana") + button));
        Press(g, ana, "Ana", "AbrirAcessorios");

        Press(g, ana, "Ana", button);
        Assert.True(PreviewShown(ana, preview));
        Assert.Empty(Placed(ana, resource));

        // The spot is taken while the preview is up, before the press that places the object. The
        // copies on both devices must then lie within 0.01 of it.
        var spot = PreviewAt(ana, preview);
        Press(g, ana, "Ana", button);
        // Gives the new object time to reach the other device; the three frames in Press are meant
        // for the local reaction.
        g.RunSeconds(0.3f);
        Assert.False(PreviewShown(ana, preview));
        foreach (var c in g.Clients)
        {
            var copy = Assert.Single(Placed(c, resource));
            Assert.True(Vector3.Distance(spot, c.On(() => copy.transform.position)) < 0.01f);
        }

        Press(g, ana, "Ana", button);
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, c => Assert.Empty(Placed(c, resource)));
        Assert.False(PreviewShown(ana, preview));
        // Checks the state behind the picture as well: the drawing flag of the accessory under
        // test must be down after a removal, not just its preview hidden.
        Assert.False(ana.On(() => resource == AccessoryTemplates.Barrier ? Events(ana).drawingPlaceBarrier : Events(ana).drawingPlaceSpike));

        // The fourth press starts over; the other player's own barrier and spike strip are theirs.
        Press(g, ana, "Ana", button);
        Assert.True(PreviewShown(ana, preview));
        Press(g, beto, "Beto", "AbrirAcessorios");
        Press(g, beto, "Beto", button);
        Press(g, beto, "Beto", button);
        // Ana's preview is still up from her last press, so this one places. With the one Beto
        // placed by his two presses, a device holds 1 + 1 = 2 copies.
        Press(g, ana, "Ana", button);
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, c => Assert.Equal(2, Placed(c, resource).Length));
    }

    /// <summary>
    /// Both sides use the same button, named Cone, but police place cones and thieves place tyres.
    /// The picture indices pair up accordingly: 0 and 4 for the police, 1 and 5 for the thieves.
    /// </summary>
    [Theory]
    [InlineData("police", 0, AccessoryTemplates.Cone, 0, 4)]
    [InlineData("thieves", 1, AccessoryTemplates.Tyre, 1, 5)]
    public void Five_cones_or_tyres_then_the_button_rests_until_they_are_removed(string _, int player, string resource, int picture, int removePicture)
    {
        using var g = Match();
        var c = g[player];
        string nick = player == 0 ? "Ana" : "Beto";
        int preview = resource == AccessoryTemplates.Cone ? PlayerLayout.ConePreview : PlayerLayout.TyrePreview;
        Assert.Same(GameSprites.AccessoryButtons[picture], c.Picture(Buttons(nick) + "Cone"));
        Assert.Same(GameSprites.AccessoryButtons[removePicture], c.Picture(Buttons(nick) + "RemoverCones"));

        Press(g, c, nick, "AbrirAcessorios");
        Assert.False(c.Shown(Buttons(nick) + "RemoverCones"));
        Press(g, c, nick, "Cone");
        Assert.True(PreviewShown(c, preview));
        // The press before the loop raised the preview, and it stays up between placements, so
        // five more presses give five objects: six presses in total. The fifth object also hides
        // the preview and disables the button.
        for (int i = 0; i < 5; i++) Press(g, c, nick, "Cone");
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, d => Assert.Equal(5, Placed(d, resource).Length));
        Assert.False(PreviewShown(c, preview));
        Assert.False(c.On(() => Events(c).coneButton!.interactable));
        Assert.Equal(5, c.On(() => Events(c).coneNum));

        // A sixth, however it arrives, is a logged no-op.
        c.On(() => Events(c).InstantiateCone(false));
        // The call above bypasses the disabled button, so the limit has to hold inside
        // InstantiateCone itself. The count must still be five after the network has had time to
        // deliver a sixth.
        g.RunSeconds(0.3f);
        Assert.True(c.Logged("5 " + resource + " objects are on the road already"));
        Assert.All(g.Clients, d => Assert.Equal(5, Placed(d, resource).Length));

        // With no preview up, one press removes the five objects together, sets the counter back
        // to 0, enables the place button and hides the remove button.
        Press(g, c, nick, "RemoverCones");
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, d => Assert.Empty(Placed(d, resource)));
        Assert.True(c.On(() => Events(c).coneButton!.interactable));
        Assert.False(c.Shown(Buttons(nick) + "RemoverCones"));
        Assert.Equal(0, c.On(() => Events(c).coneNum));

        // Slots are used again from the first; with the preview up the remove button only cancels placing.
        Press(g, c, nick, "Cone");
        Press(g, c, nick, "Cone");
        // One object is on the road and the preview is still up, so this press ends placing and
        // leaves the object. The next press, with the preview gone, removes it.
        Press(g, c, nick, "RemoverCones");
        Assert.False(PreviewShown(c, preview));
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, d => Assert.Single(Placed(d, resource)));
        Press(g, c, nick, "RemoverCones");
        g.RunSeconds(0.3f);
        Assert.All(g.Clients, d => Assert.Empty(Placed(d, resource)));
    }

    /// <summary>
    /// Checks the result on Beto's device, so a key press has to go through the same networked
    /// placing as a click. A first press of OpenKey opens the panel and a later one closes it.
    /// </summary>
    [Fact]
    public void Keys_work_the_same_buttons()
    {
        using var g = Match();
        var ana = g[0];
        Key(g, ana, AccessoryButtons.OpenKey);
        Assert.True(ana.Shown(Buttons("Ana") + "Barreira"));
        Key(g, ana, AccessoryButtons.BarrierKey);
        Key(g, ana, AccessoryButtons.BarrierKey);
        Key(g, ana, AccessoryButtons.ConeKey);
        Key(g, ana, AccessoryButtons.ConeKey);
        Key(g, ana, AccessoryButtons.SpikeKey);
        // The cone preview stayed up after its object was placed, and the spike strip must still
        // go through its own two presses.
        Key(g, ana, AccessoryButtons.SpikeKey);
        g.RunSeconds(0.3f);
        Assert.Single(Placed(g[1], AccessoryTemplates.Barrier));
        Assert.Single(Placed(g[1], AccessoryTemplates.Cone));
        Assert.Single(Placed(g[1], AccessoryTemplates.Spike));
        // The first press puts the cone preview away, the second takes the cone.
        Key(g, ana, AccessoryButtons.RemoveKey);
        Key(g, ana, AccessoryButtons.RemoveKey);
        g.RunSeconds(0.3f);
        Assert.Empty(Placed(g[1], AccessoryTemplates.Cone));
        // Closed, the place keys do nothing.
        Key(g, ana, AccessoryButtons.OpenKey);
        Key(g, ana, AccessoryButtons.ConeKey);
        Assert.False(PreviewShown(ana, PlayerLayout.ConePreview));
    }

    /// <summary>
    /// Beto's device tries to destroy its copies of Ana's barrier and cone. Both must survive on
    /// both devices, and they disappear from Beto's when Ana leaves the room.
    /// </summary>
    [Fact]
    public void Only_the_creator_removes_an_accessory_and_it_goes_when_the_creator_leaves()
    {
        using var g = Match();
        var (ana, beto) = (g[0], g[1]);
        Press(g, ana, "Ana", "AbrirAcessorios");
        Press(g, ana, "Ana", "Barreira");
        Press(g, ana, "Ana", "Barreira");
        Press(g, ana, "Ana", "Cone");
        Press(g, ana, "Ana", "Cone");
        g.RunSeconds(0.3f);

        beto.On(() => { foreach (var o in Placed(beto, AccessoryTemplates.Barrier).Concat(Placed(beto, AccessoryTemplates.Cone))) Network.Destroy(o); });
        g.RunSeconds(0.5f);
        foreach (var c in g.Clients)
        {
            Assert.Single(Placed(c, AccessoryTemplates.Barrier));
            Assert.Single(Placed(c, AccessoryTemplates.Cone));
        }

        // A respawn keeps them; leaving the room takes them.
        ana.On(() => Network.LeaveRoom());
        g.RunSeconds(0.5f);
        Assert.Empty(Placed(beto, AccessoryTemplates.Barrier));
        Assert.Empty(Placed(beto, AccessoryTemplates.Cone));
    }

    /// <summary>
    /// Calls the placing methods directly half a second into a match that was not given time to
    /// settle. They must return without an exception, leave the drawing flags down, and log the
    /// missing preview for barrier and spike strip.
    /// </summary>
    [Fact]
    public void A_press_before_the_side_is_known_finds_no_preview_and_does_nothing()
    {
        using var g = Town.Match(1, settle: 0f);
        var ana = g[0];
        g.RunSeconds(0.5f);
        ana.On(() =>
        {
            var events = Events(ana);
            events.InstantiateBarrier();
            events.InstantiateSpike();
            events.InstantiateCone(false);
            events.InstantiateCone(true);
            Assert.False(events.drawingPlaceBarrier || events.drawingPlaceSpike);
        });
        Assert.True(ana.Logged("no Escudo preview yet"));
        Assert.True(ana.Logged("no Spike preview yet"));
    }

    /// <summary>
    /// Beto places the strip and Ana drives, so the hit is found on one device and has to reach the
    /// other. Ana's own car is checked first, then the copy of it on Beto's device.
    /// </summary>
    [Fact]
    public void A_car_driven_onto_a_spike_strip_goes_flat_for_everyone()
    {
        using var g = Patrulha.Game.Tests.Vehicles.CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var (ana, beto) = (g[0], g[1]);
        beto.On(() =>
        {
            var events = Events(beto);
            events.ShowAccessoriesButtons();
            // The first call raises the preview and the second places the strip. The panel is
            // opened beforehand, as a player would do.
            events.InstantiateSpike();
            events.InstantiateSpike();
        });
        g.RunSeconds(0.3f);
        var strip = Assert.Single(Placed(ana, AccessoryTemplates.Spike));
        var car = Patrulha.Game.Tests.Vehicles.CarRig.CarOf(ana, "Ana");
        Patrulha.Game.Tests.Vehicles.CarRig.Enter(g, ana, car);
        Assert.True(ana.On(() => car.isDriver));

        ana.On(() =>
        {
            // Puts the car 0.6 above the strip to drop onto it. The body's position is set along
            // with the transform so that the two agree, and its speed is cleared so that it does
            // not drift off the strip.
            var at = strip.transform.position + new Vector3(0f, 0.6f, 0f);
            car.transform.position = at;
            if (car.GetComponent<Rigidbody>() is { } rb) { rb.position = at; rb.velocity = Vector3.Zero; }
        });
        g.RunSeconds(0.5f);
        Assert.True(ana.On(() => car.carDamaged), "the driver's car is not flat");
        var seen = Patrulha.Game.Tests.Vehicles.CarRig.CarOf(beto, "Ana");
        Assert.True(beto.On(() => seen.carDamaged), "the other device does not see the car flat");
    }
}
