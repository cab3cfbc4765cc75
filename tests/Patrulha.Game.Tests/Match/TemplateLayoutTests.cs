using Patrulha.Engine;
using Patrulha.Game.Content.Templates;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

/// <summary>The child positions that code reaches by index, checked on every networked template.</summary>
public class TemplateLayoutTests
{
    // template, path of child indices from the root, expected name (null: any), whether it carries a network view
    public static TheoryData<string, string, string?, bool> Layout => new()
    {
        { "Player", "", "Player", true },
        { "Player", "0", "Character", false },
        { "Player", "0/0", "Body", false },
        { "Player", "0/0/0/3", "PreviewCone", false },
        { "Player", "0/0/0/4", "PreviewPneu", false },
        { "Player", "0/0/0/5", "PreviewEscudo", false },
        { "Player", "0/0/0/6", "PreviewSpike", false },
        { "Player", "0/1", "LocalPlayer", false },
        { "Player", "0/2", "NameTag", false },
        { "Player", "0/2/0/0", "Icone", false },
        { "Player", "0/3", "Appearance", false },
        { "VTR_Car", "", "VTR_Car", true },
        { "VTR_Car", "0/0", "duster", false },
        { "VTR_Car", "0/1", "hillux", false },
        { "VTR_Car", "0/2", "trailblazer", false },
        { "VTR_Car", "0/0/0/0/0/0", "SteeringWheel", false },
        { "VTR_Car", "0/1/0/0/0/0", "SteeringWheel", false },
        { "VTR_Car", "0/2/0/0/0/0", "SteeringWheel", false },
        { "VTR_Car", "0/3", "ExitPoint", false },
        { "VTR_Car", "0/4", "CageExitPoint", false },
        { "VTR_Car", "1/0", "FL", false },
        { "VTR_Car", "1/3", "RR", false },
        { "VTR_Car", "4/0/0/0", "View", true },
        { "VTR_Car", "4/3/0/0", "View", true },
        { "VTR_Car", "5/1/0/0", "View", true },
        { "VTR_Car", "4/0/0/0/0/0", "Appearance", false },
        { "Common_Car", "", "Common_Car", true },
        { "Common_Car", "0/0", "Body", false },
        { "Common_Car", "0/0/0/0/0", "SteeringWheel", false },
        { "Common_Car", "3", "ExitPoint", false },
        { "Common_Car", "4/3/0/0", "View", true },
        { "VTR_Car", "6", "DoorTrigger", false },
        { "VTR_Car", "7", "CageTrigger", false },
        { "Common_Car", "5", "DoorTrigger", false },
        { "Escudo", "", "Escudo", true },
        { "Spike", "", "Spike", true },
        { "Cone", "", "Cone", true },
        { "Pneu", "", "Pneu", true },
        { "Pneu", "0", "Fogo", false },
    };

    [Theory]
    [InlineData("Escudo", "Untagged", false)]
    [InlineData("Spike", "Spike", true)]
    [InlineData("Cone", "Untagged", false)]
    [InlineData("Pneu", "Pneu", false)]
    public void Road_accessories_carry_the_tag_and_collider_the_cars_and_shots_react_to(string template, string tag, bool trigger)
    {
        var world = new World();
        NetworkedTemplates.Register(world);
        var root = world.Templates.Get(template)!;
        Assert.Equal(tag, root.tag);
        Assert.Equal(trigger, root.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(root.GetComponent<MeshRenderer>());
        Assert.Equal(template == "Pneu", root.GetComponent<Patrulha.Game.City.PneuFire>()?.explosionGFX is not null);
    }

    [Theory, MemberData(nameof(Layout))]
    public void Templates_hold_the_children_code_relies_on(string template, string path, string? name, bool view)
    {
        var world = new World();
        NetworkedTemplates.Register(world);
        var t = world.Templates.Get(template)!.transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            int i = int.Parse(part);
            Assert.True(i < t.childCount, $"{template}: no child {i} under {t.gameObject.name} (path {path})");
            t = t.GetChild(i);
        }
        if (name is not null) Assert.Equal(name, t.gameObject.name);
        Assert.Equal(view, t.gameObject.GetComponent<NetworkView>() is not null);
    }

    [Fact]
    public void The_character_and_the_places_wait_inactive_and_the_views_count_alike_on_every_template()
    {
        var world = new World();
        NetworkedTemplates.Register(world);
        Assert.False(world.Templates.Get("Player")!.transform.GetChild(0).gameObject.activeSelf);
        foreach (var (car, places) in new[] { ("VTR_Car", 6), ("Common_Car", 4) })
        {
            var root = world.Templates.Get(car)!;
            Assert.Equal(places + 1, root.GetComponentsInChildren<NetworkView>(true).Length);
            Assert.NotNull(root.GetComponent<TransformSync>());
            Assert.Equal(4, root.GetComponent<TransformSync>()!.Children.Count);
        }
        Assert.Equal("VTREnter", world.Templates.Get("VTR_Car")!.transform.GetChild(6).gameObject.tag);
        Assert.Equal("VTRPrisioner", world.Templates.Get("VTR_Car")!.transform.GetChild(7).gameObject.tag);
        Assert.Equal("VTREnter", world.Templates.Get("Common_Car")!.transform.GetChild(5).gameObject.tag);
        var character = world.Templates.Get("Player")!.transform.GetChild(0).gameObject;
        Assert.NotNull(character.GetComponent<CharacterController>());
        foreach (var kit in Patrulha.Platform.Character.CharacterKit.MirrorRemovedComponents) Assert.NotNull(character.GetComponent(kit));
        foreach (var (path, car, materials) in new[] { ("0/0/0", "VTR_Car", 2), ("0/1/0", "VTR_Car", 2), ("0/2/0", "VTR_Car", 2), ("0/0", "Common_Car", 3) })
        {
            var t = world.Templates.Get(car)!.transform;
            foreach (var i in path.Split('/')) t = t.GetChild(int.Parse(i));
            var body = t.GetComponent<SkinnedMeshRenderer>();
            Assert.True(body?.sharedMesh is not null, $"{car} {path} has no body renderer");
            Assert.True(body!.sharedMaterials.Length >= materials, $"{car} {path} body has {body.sharedMaterials.Length} materials");
        }
        foreach (var car in new[] { "VTR_Car", "Common_Car" })
        {
            var controller = world.Templates.Get(car)!.GetComponent<Patrulha.Platform.Vehicle.CarController>();
            Assert.NotNull(controller);
            Assert.Same(world.Templates.Get(car)!.transform.GetChild(1), controller!.frontLeftWheel!.transform.parent);
        }
        var tag = world.Templates.Get("Player")!.transform.GetChild(0).GetChild(2).gameObject;
        Assert.Equal("Nome", tag.GetComponentInChildren<Text>(true)!.gameObject.name);
        Assert.NotNull(tag.transform.GetChild(0).GetChild(0).GetComponent<Image>());
        foreach (var name in new[] { NetworkedTemplates.Player, NetworkedTemplates.PoliceCar, NetworkedTemplates.CommonCar })
            Assert.True(world.Templates.Get(name)!.GetComponent<NetworkView>() is not null, name + " has no view on its root");
    }
}
