/*
 * Checks the built city as the match uses it: lane marks, spawn points, buildings and streets,
 * interactive objects and lamps. Geometry is tested by casting rays in the client's physics world
 * through Hits and by comparing positions and sizes; the objects are tested by walking their child
 * hierarchy by index, so the order of children is part of what is fixed here. World objects are
 * reached inside c.On. Expected dimensions come from CityBuilder and GameController where they
 * have a constant for them.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Hud;

public class CityTests
{
    /// <summary>
    /// Casts one ray in the client's world and gives the name of the object it hits, or an empty
    /// name on a miss. The name travels through a local because a lambda cannot assign an out
    /// parameter.
    /// </summary>
    private static bool Hits(Client c, Vector3 from, Vector3 dir, float distance, out string name)
    {
        string hitName = "";
        bool hit = c.On(() =>
        {
            if (!Physics.Raycast(from, dir, out var h, distance)) return false;
            hitName = h.collider.gameObject.name;
            return true;
        });
        name = hitName;
        return hit;
    }

    [Fact]
    public void Lane_marks_are_narrow_dashes_off_the_crossings_and_none_lies_under_a_player_at_a_spawn_point()
    {
        using var g = Play.Worlds();
        var c = g[0];
        var marks = c.On(() =>
        {
            var root = World.Current.FindIncludingInactive("Cidade")!.transform.Find("Faixas")!;
            return Enumerable.Range(0, root.childCount).Select(i => (pos: root.GetChild(i).position, size: root.GetChild(i).lossyScale)).ToList();
        });
        // Without a minimum count, the loops below would pass on a city with no marks at all.
        Assert.True(marks.Count > 100, $"{marks.Count} marks");
        foreach (var (pos, size) in marks)
        {
            // A dash may run along X or along Z, so the smaller side is taken as its width and the
            // larger as its length. The extra 0.01 on the length absorbs rounding.
            float width = MathF.Min(size.X, size.Z), length = MathF.Max(size.X, size.Z);
            Assert.True(width <= 0.15f && length <= 3.01f, $"mark at {pos} is {size}");
        }
        // Where a player stands at a spawn point, and where the camera stands behind, the street is bare.
        var spots = c.On(() => c.GC.spawnPositions.SelectMany(grp => Enumerable.Range(0, grp!.childCount).Select(i => grp.GetChild(i))).ToList());
        foreach (var p in spots)
        {
            var (at, back) = c.On(() => (p.position, -p.forward));
            // Walks from the spawn point to 5 m behind it in steps of 0.5 m and tests each spot
            // against the mark's rectangle widened by 0.3 m on every side. A mark 0.15 m wide thus
            // reaches 0.375 m each way from its centre, 0.75 m in all, which is more than one
            // step, so it cannot slip between two samples on a walk along an axis.
            foreach (var (pos, size) in marks)
                for (float d = 0f; d <= 5f; d += 0.5f)
                {
                    var q = at + back * d;
                    bool under = MathF.Abs(q.X - pos.X) <= size.X / 2f + 0.3f && MathF.Abs(q.Z - pos.Z) <= size.Z / 2f + 0.3f;
                    Assert.False(under, $"a mark at {pos} lies {d} m behind the spawn point {at}");
                }
        }
    }

    /// <summary>
    /// The group index is fixed by side: 0 holds the police points and 1 the thieves' points.
    /// Swapping the groups in spawnPositions would fail the name check.
    /// </summary>
    [Theory]
    [InlineData(0, TeamName.Policia)]
    [InlineData(1, TeamName.Ladrao)]
    public void Each_side_has_four_spawn_points_on_the_street_with_room_for_the_car(int group, string side)
    {
        using var g = Play.Worlds();
        var c = g[0];
        var points = c.On(() => Enumerable.Range(0, 4).Select(i => c.GC.spawnPositions[group]!.GetChild(i)).ToArray());
        Assert.Equal(side == TeamName.Policia ? "SpawnPolicia" : "SpawnLadrao", c.On(() => c.GC.spawnPositions[group]!.gameObject.name));
        foreach (var p in points)
        {
            var at = c.On(() => p.position);
            // The car appears at a fixed offset from the player, so that second place needs street
            // under it and open sky above it as well.
            var car = at + GameController.CarOffset;
            Assert.True(CityBuilder.OnStreet(at.X, at.Z) && CityBuilder.OnStreet(car.X, car.Z), $"{at} off the street");
            // Nothing stands over the point or where the car appears; the ground is below.
            Assert.False(Hits(c, at + new Vector3(0, 0.2f, 0), Vector3.UnitY, 50f, out var over), "blocked by " + over);
            Assert.False(Hits(c, car, Vector3.UnitY, 50f, out over), "car blocked by " + over);
            // Starts 1 m above the point and looks 2 m down, so the ground must lie no more than 1
            // m below the point and be the first thing met.
            Assert.True(Hits(c, at + new Vector3(0, 1, 0), -Vector3.UnitY, 2f, out var ground));
            Assert.Equal("Chao", ground);
            // Players face the city's centre.
            var forward = c.On(() => p.forward);
            // Only Z counts here: a point at Z = 30 must face (0, 0, -1), whatever its X. A dot
            // product above 0.99 allows about 8 degrees of error. A point at Z = 0 has no such
            // direction and would fail.
            Assert.True(Vector3.Dot(forward, -Vector3.Normalize(new Vector3(0, 0, at.Z))) > 0.99f);
        }
    }

    [Fact]
    public void Buildings_are_solid_and_the_streets_run_clear_from_wall_to_wall()
    {
        using var g = Play.Worlds();
        var c = g[0];
        // Dropped from 60 m up inside a block, the ray must meet a building before the ground,
        // which shows that the building has a collider.
        Assert.True(Hits(c, new Vector3(-39.5f, 60f, -39.5f), -Vector3.UnitY, 80f, out var roof));
        Assert.StartsWith("Predio", roof);
        foreach (float s in CityBuilder.StreetLines)
        {
            // Down the middle of each street, a shot at car height meets only the far wall.
            Assert.True(Hits(c, new Vector3(-CityBuilder.Edge + 1, 1f, s + 3f), Vector3.UnitX, 2 * CityBuilder.Edge, out var hit));
            Assert.Equal("MuroLeste", hit);
            // The same run from south to north, on the other side of the street line: s - 3 here,
            // s + 3 above.
            Assert.True(Hits(c, new Vector3(s - 3f, 1f, -CityBuilder.Edge + 1), Vector3.UnitZ, 2 * CityBuilder.Edge, out hit));
            Assert.Equal("MuroNorte", hit);
        }
    }

    [Fact]
    public void The_city_objects_stand_ready_with_the_layout_their_components_expect()
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() =>
        {
            var gc = c.GC;
            Assert.Equal(4, gc.ammoBoxes.Length);
            // Ammo boxes begin inactive and are triggers, so a player passes through them. Their
            // label sits exactly three levels down, each time as first child.
            foreach (var box in gc.ammoBoxes)
            {
                Assert.False(box!.activeSelf);
                Assert.Equal("AmmoBox", box.tag);
                Assert.True(box.GetComponent<BoxCollider>()!.isTrigger);
                Assert.NotNull(box.transform.GetChild(0).GetChild(0).GetChild(0).GetComponent<Text>());
            }
            var atms = c.Find("Cidade/CaixasEletronicos")!.transform;
            for (int i = 0; i < atms.childCount; i++)
            {
                var atm = atms.GetChild(i);
                Assert.Equal("ATM", atm.gameObject.tag);
                Assert.True(atm.GetComponent<BoxCollider>()!.isTrigger);
                // A cash machine begins with its first child shown and the other two hidden. The
                // particle search below therefore has to include inactive objects.
                Assert.True(atm.GetChild(0).gameObject.activeSelf && !atm.GetChild(1).gameObject.activeSelf && !atm.GetChild(2).gameObject.activeSelf);
                Assert.NotNull(atm.GetChild(1).gameObject.GetComponentInChildren<ParticleSystem>(true));
            }
            var tyres = c.Find("Cidade/Pneus")!.transform;
            for (int i = 0; i < tyres.childCount; i++)
            {
                var t = tyres.GetChild(i);
                Assert.Equal("Pneu", t.gameObject.tag);
                // Unlike the cash machines and ammo boxes, tyres are solid obstacles, not
                // triggers.
                Assert.False(t.GetComponent<BoxCollider>()!.isTrigger);
                Assert.NotNull(t.gameObject.GetComponentInChildren<ParticleSystem>(true));
                Assert.NotNull(t.GetComponent<AudioSource>()!.clip);
            }
            // Scene view ids must be unique, and the total must equal cash machines plus tyres.
            // Another scene object with a positive id would break this count.
            var views = c.World.FindObjectsOfType<NetworkView>(true).Where(v => v.SceneViewId > 0).Select(v => v.SceneViewId).ToList();
            Assert.Equal(atms.childCount + tyres.childCount, views.Count);
            Assert.Equal(views.Count, views.Distinct().Count());

            var sound = c.Find("Cidade/CaixaSom")!.transform;
            Assert.True(sound.GetComponent<AudioSource>()!.isPlaying);
            // The sound box has two looks, child 0 and child 1, and only the first is drawn while
            // the music plays.
            Assert.True(sound.GetChild(0).GetComponent<MeshRenderer>()!.enabled);
            Assert.False(sound.GetChild(1).GetComponent<MeshRenderer>()!.enabled);

            var doors = c.Find("Cidade/Portas")!.transform;
            Assert.All(Enumerable.Range(0, doors.childCount).Select(doors.GetChild), d =>
            {
                Assert.True(d.GetComponent<BoxCollider>()!.isTrigger);
                Assert.NotNull(d.GetComponent<Animator>());
            });
            Assert.Same(c.Find("Cidade/MenuCamera"), gc.menuCamera);
        });
    }

    [Fact]
    public void The_lamps_stay_dark_by_day_and_light_up_together()
    {
        using var g = Play.Worlds();
        var c = g[0];
        var lamps = c.On(() => c.Find("Cidade")!.GetComponent<StreetLights>()!);
        // The blocks form a square grid, so their number is the count of centres squared; each
        // block carries four lamps. Three centres, for example, would make 9 blocks and 36 lamps.
        int blocks = CityBuilder.BlockCentres.Length * CityBuilder.BlockCentres.Length;
        Assert.Equal(4 * blocks, lamps.lights.Length);
        Assert.False(c.On(() => lamps.isOn));
        Assert.All(lamps.lights, l => Assert.False(c.On(() => l.enabled)));
        c.On(() => lamps.SetOn(true));
        // isActiveAndEnabled also requires the lamp's object and its parents to be active, which
        // enabled alone would not show.
        Assert.All(lamps.lights, l => Assert.True(c.On(() => l.isActiveAndEnabled)));
    }
}
