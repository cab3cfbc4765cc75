/*
 * Checks the car bodies that CarBodies builds from a CarGeometry, at two levels. The first two
 * tests look at the bare meshes: their bounds against the model's measurements, and the cabin's
 * shape against the suv flag. The other two dress a real object inside an entered World and check
 * which transforms, renderers and materials come out. Geometry comes from TestCars, so a row added
 * to Models needs a key that ByKey knows.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

public class CarBodyTests
{
    /// <summary>
    /// Where the flag is false, lightBar has to be null; an empty mesh would fail.
    /// </summary>
    public static TheoryData<string, bool> Models => new()
    {
        { "police", true }, { "pickup", true }, { "suv", true }, { "hatch", false },
    };

    static CarGeometry Model(string key) => TestCars.ByKey(key);

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_body_fits_its_model_and_only_police_models_carry_a_light_bar(string key, bool police)
    {
        var g = Model(key);
        var m = CarBodies.Meshes(g);
        var b = m.shell.bounds;
        Assert.InRange(b.max.Z, g.frontZ - 0.05f, g.frontZ + 0.05f);
        Assert.InRange(b.min.Z, g.rearZ - 0.05f, g.rearZ + 0.05f);
        Assert.InRange(b.max.Y, g.roofY - 0.05f, g.roofY + 0.05f);
        // Width is bounded on one side: the body may be up to 0.1 narrower than halfWidth but not
        // wider, while length and height may miss by 0.05 either way.
        Assert.True(b.max.X <= g.halfWidth && b.max.X > g.halfWidth - 0.1f);
        // Head and brake lamps sit where the model's lights are, on its front and rear faces.
        Assert.InRange(m.lights.bounds.max.Z, g.frontZ - 0.05f, g.frontZ + 0.05f);
        Assert.InRange(m.lights.bounds.min.Z, g.rearZ - 0.05f, g.rearZ + 0.05f);
        Assert.Equal(police, m.lightBar is not null);
        if (m.lightBar is not null) Assert.True(m.lightBar.bounds.min.Y >= g.roofY - 0.01f);
        Assert.InRange(m.wheel.bounds.extents.Y, g.wheelRadius - 0.01f, g.wheelRadius + 0.01f);
        foreach (var mesh in new[] { m.shell, m.cabin, m.lights, m.wheel })
        {
            // Indices come in threes, one triple to a triangle, and colours are per vertex, so a
            // builder that adds a vertex must add its colour too.
            Assert.True(mesh.triangles.Length > 0 && mesh.triangles.Length % 3 == 0);
            Assert.Equal(mesh.vertexCount, mesh.colors.Length);
        }
    }

    [Fact]
    public void The_sport_utility_cabin_follows_the_models_flag_whatever_its_key()
    {
        // The first two copies differ only in key, and their equal vertices rule the key out. The
        // third changes key and flag together, so its different cabin can only come from the flag.
        var suv = CarBodies.Meshes(TestCars.Suv with { key = "suv-a" }).cabin.vertices;
        Assert.Equal(suv, CarBodies.Meshes(TestCars.Suv with { key = "suv-b" }).cabin.vertices);
        Assert.NotEqual(suv, CarBodies.Meshes(TestCars.Suv with { key = "closed", suv = false }).cabin.vertices);
    }

    [Fact]
    public void A_dressed_car_turns_its_steering_wheel_three_levels_below_the_body()
    {
        var world = new World();
        using var _ = world.Enter();
        var car = CarRig.Create("VTR_Car", TestCars.Police, Vector3.Zero, Quaternion.Identity);
        var body = CarBodies.Dress(car.transform, TestCars.Police, Color.white, car);
        CarBodies.DressWheels(car, TestCars.Police);
        // Same compares references: the transform at the end of the layout path must be the very
        // object that both the body and the car hold, or the car would turn something other than
        // the visible wheel.
        Assert.Same(body.steeringWheel, ChildLayout.Path(body.body.transform, "the steering wheel", CarBodyLayout.SteeringWheel));
        Assert.Same(body.steeringWheel, car.steeringWheel);
        Assert.Same(body.bodyRenderer, body.body.GetComponent<SkinnedMeshRenderer>());
        // A repeated Meshes call for this geometry must return the same shell instance, so an edit
        // to that mesh in place reaches every user of it.
        Assert.Same(CarBodies.Meshes(TestCars.Police).shell, body.bodyRenderer.sharedMesh);
        Assert.All(car.Wheels, w => Assert.NotNull(w.wheelModel!.GetComponentInChildren<MeshFilter>()));
    }

    [Fact]
    public void A_body_takes_the_materials_it_is_given()
    {
        var world = new World();
        using var _ = world.Enter();
        var root = new GameObject("Common_Car");
        var materials = new Material?[] { new() { name = "glass" }, new() { name = "paint" }, new() { name = "overlay" } };
        var body = CarBodies.Dress(root.transform, TestCars.Hatch, Color.black, bodyMaterials: materials);
        Assert.Equal(["glass", "paint", "overlay"], body.bodyRenderer.sharedMaterials.Select(m => m!.name));
        Assert.Null(body.lightBar);
        Assert.Same(body.body.transform, root.transform.GetChild(0));
    }
}
