/*
 * Guards the structure of the networked templates, whose children are reached by index rather than
 * by name. Layout lists paths built from the layout constants, and one theory walks each path and
 * checks the name, network view and component at its end. The other tests check what a single path
 * cannot express: tags, colliders, inactive objects, view counts and body materials. Each test
 * registers the templates in a fresh World, so no client or scene is started. Moving a child in a
 * template means changing the matching constant, and these tests fail when the two disagree.
 */
using Patrulha.Engine;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Players;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Tests.Match;

/// <summary>The child positions that code reaches by index, checked on every networked template.</summary>
public class TemplateLayoutTests
{
    /// <summary>
    /// Joins child indices into the text form used in the table, so P(2, 0) gives "2/0" and the
    /// root is written as an empty string.
    /// </summary>
    private static string P(params int[] path) => string.Join('/', path);
    /// <summary>
    /// For layout constants that are themselves several indices long, such as the steering wheel's:
    /// the head leads to the body and the tail continues from there.
    /// </summary>
    private static string P(int[] head, ReadOnlySpan<int> tail) => P([.. head, .. tail]);

    private const int Character = PlayerLayout.Character;
    /// <summary>
    /// The door trigger's index depends on the kind of car, so it is asked for once per kind and
    /// must not be shared between the two.
    /// </summary>
    private static readonly int Police = CarLayout.DoorTrigger(police: true), Common = CarLayout.DoorTrigger(police: false);

    // template, path of child indices from the root, expected name (null: any), whether it carries a network view,
    // a component code takes from that child (null: none asked)
    public static TheoryData<string, string, string?, bool, Type?> Layout => new()
    {
        { "Player", "", "Player", true, null },
        { "Player", P(Character), "Character", false, typeof(Patrulha.Game.Vehicles.PlayerDetector) },
        { "Player", P(Character, PlayerLayout.Body), "Body", false, null },
        { "Player", P(Character, PlayerLayout.Body, PlayerLayout.Previews), "Previews", false, null },
        { "Player", P(Character, PlayerLayout.Body, PlayerLayout.Previews, PlayerLayout.ConePreview), "PreviewCone", false, typeof(MeshRenderer) },
        { "Player", P(Character, PlayerLayout.Body, PlayerLayout.Previews, PlayerLayout.TyrePreview), "PreviewPneu", false, typeof(MeshRenderer) },
        { "Player", P(Character, PlayerLayout.Body, PlayerLayout.Previews, PlayerLayout.BarrierPreview), "PreviewEscudo", false, typeof(MeshRenderer) },
        { "Player", P(Character, PlayerLayout.Body, PlayerLayout.Previews, PlayerLayout.SpikePreview), "PreviewSpike", false, typeof(MeshRenderer) },
        { "Player", P(Character, PlayerLayout.LocalOnly), "LocalPlayer", false, null },
        { "Player", P(Character, PlayerLayout.NameTag), "NameTag", false, typeof(RotatePlayerName) },
        { "Player", P(Character, PlayerLayout.NameTag, PlayerLayout.MarkerHolder, PlayerLayout.Marker), "Icone", false, typeof(Image) },
        { "Player", P(Character, PlayerLayout.Appearance), "Appearance", false, typeof(Patrulha.Game.Appearance.SkinSync) },
        { "VTR_Car", "", "VTR_Car", true, null },
        { "VTR_Car", P(CarLayout.Models, 0), "duster", false, null },
        { "VTR_Car", P(CarLayout.Models, 1), "hillux", false, null },
        { "VTR_Car", P(CarLayout.Models, 2), "trailblazer", false, null },
        { "VTR_Car", P(CarLayout.Models, 0, CarLayout.Body), "Body", false, typeof(SkinnedMeshRenderer) },
        { "VTR_Car", P(CarLayout.Models, 2, CarLayout.Body), "Body", false, typeof(SkinnedMeshRenderer) },
        { "VTR_Car", P([CarLayout.Models, 0, CarLayout.Body], CarBodyLayout.SteeringWheel), "SteeringWheel", false, null },
        { "VTR_Car", P([CarLayout.Models, 1, CarLayout.Body], CarBodyLayout.SteeringWheel), "SteeringWheel", false, null },
        { "VTR_Car", P([CarLayout.Models, 2, CarLayout.Body], CarBodyLayout.SteeringWheel), "SteeringWheel", false, null },
        { "VTR_Car", P(CarLayout.Models, CarLayout.ExitPoint), "ExitPoint", false, null },
        { "VTR_Car", P(CarLayout.Models, CarLayout.CageExitPoint), "CageExitPoint", false, null },
        { "VTR_Car", P(CarLayout.AlertSource), "Wheels", false, typeof(AudioSource) },
        { "VTR_Car", P(CarLayout.Wheels, CarLayout.FrontLeft), "FL", false, null },
        { "VTR_Car", P(CarLayout.Wheels, CarLayout.FrontRight), "FR", false, null },
        { "VTR_Car", P(CarLayout.Wheels, CarLayout.RearLeft), "RL", false, null },
        { "VTR_Car", P(CarLayout.Wheels, CarLayout.RearRight), "RR", false, null },
        { "VTR_Car", P(CarLayout.Lights), "Lights", false, null },
        { "VTR_Car", P(CarLayout.GiroFlex), "GiroFlex", false, null },
        { "VTR_Car", P(CarLayout.Seats), "Seats", false, null },
        { "VTR_Car", P(CarLayout.Seats, 0, CarLayout.Place, CarLayout.PlaceView), "View", true, null },
        { "VTR_Car", P(CarLayout.Seats, 3, CarLayout.Place, CarLayout.PlaceView), "View", true, null },
        { "VTR_Car", P(CarLayout.Seats, 3, CarLayout.Place, CarLayout.PlaceView, CarLayout.Figure), "Figura", false, null },
        { "VTR_Car", P(CarLayout.Cage), "Cage", false, null },
        { "VTR_Car", P(CarLayout.Cage, 1, CarLayout.Place, CarLayout.PlaceView), "View", true, null },
        { "VTR_Car", P(CarLayout.Cage, 1, CarLayout.Place, CarLayout.PlaceView, CarLayout.Figure), "Figura", false, null },
        // the seated figure's appearance, found by type rather than by position
        { "VTR_Car", P(CarLayout.Seats, 0, CarLayout.Place, CarLayout.PlaceView, CarLayout.Figure, 0), "Appearance", false, null },
        { "Common_Car", "", "Common_Car", true, null },
        { "Common_Car", P(CarLayout.Models, CarLayout.Body), "Body", false, typeof(SkinnedMeshRenderer) },
        { "Common_Car", P([CarLayout.Models, CarLayout.Body], CarBodyLayout.SteeringWheel), "SteeringWheel", false, null },
        { "Common_Car", P(CarLayout.ExitPoint), "ExitPoint", false, null },
        { "Common_Car", P(CarLayout.Wheels, CarLayout.FrontLeft), "FL", false, null },
        { "Common_Car", P(CarLayout.Wheels, CarLayout.RearRight), "RR", false, null },
        { "Common_Car", P(CarLayout.Lights), "Lights", false, null },
        { "Common_Car", P(CarLayout.Seats, 3, CarLayout.Place, CarLayout.PlaceView), "View", true, null },
        { "Common_Car", P(CarLayout.Seats, 3, CarLayout.Place, CarLayout.PlaceView, CarLayout.Figure), "Figura", false, null },
        { "VTR_Car", P(Police), "DoorTrigger", false, typeof(BoxCollider) },
        { "VTR_Car", P(CarLayout.CageTrigger), "CageTrigger", false, typeof(BoxCollider) },
        { "Common_Car", P(Common), "DoorTrigger", false, typeof(BoxCollider) },
        { "Escudo", "", "Escudo", true, null },
        { "Spike", "", "Spike", true, null },
        { "Cone", "", "Cone", true, null },
        { "Pneu", "", "Pneu", true, null },
        { "Pneu", "0", "Fogo", false, null },
    };

    /// <summary>
    /// Spike is the one accessory whose collider is a trigger; the other three are solid. Escudo
    /// and Cone carry no tag of their own.
    /// </summary>
    [Theory]
    [InlineData("Escudo", "Untagged", false)]
    [InlineData("Spike", "Spike", true)]
    [InlineData("Cone", "Untagged", false)]
    [InlineData("Pneu", "Pneu", false)]
    public void Road_accessories_carry_the_tag_and_collider_the_cars_and_shots_react_to(string template, string tag, bool trigger)
    {
        // Templates live in the World they are registered in, so each case fills its own.
        var world = new World();
        NetworkedTemplates.Register(world);
        var root = world.Templates.Get(template)!;
        Assert.Equal(tag, root.tag);
        Assert.Equal(trigger, root.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(root.GetComponent<MeshRenderer>());
        // Both sides are booleans: Pneu must have a fire component with its explosion effect set,
        // while for the others a missing component makes the right side false, as expected.
        Assert.Equal(template == "Pneu", root.GetComponent<Patrulha.Game.City.PneuFire>()?.explosionGFX is not null);
    }

    /// <summary>
    /// Each row is walked from the template's root. For "Pneu" with path "0" the walk takes the
    /// first child, which must be called Fogo and have no network view.
    /// </summary>
    [Theory, MemberData(nameof(Layout))]
    public void Templates_hold_the_children_code_relies_on(string template, string path, string? name, bool view, Type? component)
    {
        var world = new World();
        NetworkedTemplates.Register(world);
        var t = world.Templates.Get(template)!.transform;
        // Dropping empty entries lets the empty path mean the root; otherwise the split would give
        // one empty part and the parse would throw.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            int i = int.Parse(part);
            // Checked before the child is fetched, so a wrong index fails with the template,
            // parent and full path in the message.
            Assert.True(i < t.childCount, $"{template}: no child {i} under {t.gameObject.name} (path {path})");
            t = t.GetChild(i);
        }
        // A null name accepts any child at that position.
        if (name is not null) Assert.Equal(name, t.gameObject.name);
        // Tested in both directions: a view that is missing fails, and so does one on an object
        // that should have none.
        Assert.Equal(view, t.gameObject.GetComponent<NetworkView>() is not null);
        // The component must sit on this very object; one on a parent or child does not count.
        if (component is not null) Assert.True(t.gameObject.GetComponent(component) is not null, $"{template} {path}: no {component.Name} on {t.gameObject.name}");
    }

    [Fact]
    public void The_character_and_the_places_wait_inactive_and_the_views_count_alike_on_every_template()
    {
        var world = new World();
        NetworkedTemplates.Register(world);
        // The template's character has to be inactive, so a fresh copy does not start with it
        // running.
        Assert.False(world.Templates.Get("Player")!.transform.GetChild(PlayerLayout.Character).gameObject.activeSelf);
        // Pairs each car with its number of places, the cage of the police car included.
        foreach (var (car, places) in new[] { ("VTR_Car", 6), ("Common_Car", 4) })
        {
            var root = world.Templates.Get(car)!;
            // One view per place plus the one on the root: 7 for VTR_Car and 5 for Common_Car.
            // Inactive objects are included because the places wait inactive; leaving out the flag
            // would miss their views.
            Assert.Equal(places + 1, root.GetComponentsInChildren<NetworkView>(true).Length);
            Assert.NotNull(root.GetComponent<TransformSync>());
            // Both cars must list the same number of synchronised children, four.
            Assert.Equal(4, root.GetComponent<TransformSync>()!.Children.Count);
        }
        // The door triggers of both cars share one tag, while the cage trigger has its own, so the
        // two kinds of entry can be told apart.
        Assert.Equal("VTREnter", world.Templates.Get("VTR_Car")!.transform.GetChild(CarLayout.DoorTrigger(police: true)).gameObject.tag);
        Assert.Equal("VTRPrisioner", world.Templates.Get("VTR_Car")!.transform.GetChild(CarLayout.CageTrigger).gameObject.tag);
        Assert.Equal("VTREnter", world.Templates.Get("Common_Car")!.transform.GetChild(CarLayout.DoorTrigger(police: false)).gameObject.tag);
        var character = world.Templates.Get("Player")!.transform.GetChild(PlayerLayout.Character).gameObject;
        Assert.NotNull(character.GetComponent<CharacterController>());
        // The components that a mirrored character loses have to exist on the template first; this
        // walks the kit's own list, so a type added there is checked here too.
        foreach (var kit in Patrulha.Platform.Character.CharacterKit.MirrorRemovedComponents) Assert.NotNull(character.GetComponent(kit));
        // Each entry gives a body path, its car and the least number of materials. VTR_Car has one
        // more level, as its three models each hold a body, while Common_Car has its body directly
        // under the models node.
        foreach (var (path, car, materials) in new[] { (P(CarLayout.Models, 0, CarLayout.Body), "VTR_Car", 2), (P(CarLayout.Models, 1, CarLayout.Body), "VTR_Car", 2),
                     (P(CarLayout.Models, 2, CarLayout.Body), "VTR_Car", 2), (P(CarLayout.Models, CarLayout.Body), "Common_Car", 3) })
        {
            var t = world.Templates.Get(car)!.transform;
            // These paths are not empty, so a plain split is enough here.
            foreach (var i in path.Split('/')) t = t.GetChild(int.Parse(i));
            var body = t.GetComponent<SkinnedMeshRenderer>();
            // A missing renderer and a renderer without a mesh both fail here, which also makes
            // the dereference on the next line valid.
            Assert.True(body?.sharedMesh is not null, $"{car} {path} has no body renderer");
            // A minimum, not an exact count: extra materials are allowed, but code that takes a
            // slot by index needs at least this many.
            Assert.True(body!.sharedMaterials.Length >= materials, $"{car} {path} body has {body.sharedMaterials.Length} materials");
        }
        foreach (var car in new[] { "VTR_Car", "Common_Car" })
        {
            var controller = world.Templates.Get(car)!.GetComponent<Patrulha.Platform.Vehicle.CarController>();
            Assert.NotNull(controller);
            // Ties the controller's wheel reference to the indexed wheels node, so that both ways
            // of reaching a wheel lead to the same object.
            Assert.Same(world.Templates.Get(car)!.transform.GetChild(CarLayout.Wheels), controller!.frontLeftWheel!.transform.parent);
        }
        var tag = world.Templates.Get("Player")!.transform.GetChild(PlayerLayout.Character).GetChild(PlayerLayout.NameTag).gameObject;
        // The search includes inactive objects, as the character above the tag is inactive. It
        // returns the first text found, so another text placed ahead of Nome would break this.
        Assert.Equal("Nome", tag.GetComponentInChildren<Text>(true)!.gameObject.name);
        // Uses the name constants instead of literals, so a constant that no longer matches a
        // registered template is caught as well.
        foreach (var name in new[] { NetworkedTemplates.Player, NetworkedTemplates.PoliceCar, NetworkedTemplates.CommonCar })
            Assert.True(world.Templates.Get(name)!.GetComponent<NetworkView>() is not null, name + " has no view on its root");
    }
}
