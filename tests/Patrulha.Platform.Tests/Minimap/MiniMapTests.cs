/*
 * Checks the minimap: where icons land as the target moves and turns, how entities come and go,
 * and the picture of the city beneath them. MapWorld gives each test a fresh world with a HUD
 * canvas and a map 100 m across. A test places objects, names a target, runs frames and only then
 * reads the icons or the view texture, since the map brings these up to date as frames run.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Minimap;

namespace Patrulha.Platform.Tests.Minimap;

public sealed class MapWorld : IDisposable
{
    public World World { get; } = new();
    public HeadlessHost Host { get; }
    public MiniMap Map { get; }
    readonly IDisposable scope;

    public MapWorld()
    {
        Debug.WriteToConsole = false;
        Host = new HeadlessHost(World) { FrameTime = 0.02f };
        // The world must be entered before the canvas and map are made, because they and the
        // test's later objects are created in the current world. It stays entered until Dispose.
        scope = World.Enter();
        var canvas = Ui.Canvas("Hud");
        Map = MiniMap.Create(canvas, size: 210f);
        Map.viewSize = 100f;
    }

    /// <summary>
    /// Heading is in degrees about the vertical axis: 0 faces +Z, the map's north, and 90 faces +X,
    /// its east.
    /// </summary>
    public Transform Walker(Vector3 at, float heading)
    {
        var go = new GameObject("Player");
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, heading, 0f));
        return go.transform;
    }

    public GameObject Thing(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go;
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>
    /// Relies on the icon layer's children being in the same order as shownEntities, so an entity's
    /// index in one finds its icon in the other. A frame must have run since the entity was added.
    /// </summary>
    public Vector2 IconAt(MapEntity e)
    {
        int i = Map.shownEntities.ToList().IndexOf(e);
        Assert.True(i >= 0, $"{e.name} is not on the map");
        return ((RectTransform)Map.iconLayer!.GetChild(i)).anchoredPosition;
    }

    public void Dispose() => scope.Dispose();
}

public class MiniMapTests
{
    static readonly Sprite AtmIcon = Sprite.Create(Texture2D.Solid(Color.green), "atm");

    // The icon layer is 200 units across for 100 m: 2 units a metre.
    [Theory]
    [InlineData(0f, 0f, 20f, 0f, 40f)]      // facing north, a thing 20 m north is straight up
    [InlineData(0f, 20f, 0f, 40f, 0f)]      // a thing east is to the right
    [InlineData(90f, 20f, 0f, 0f, 40f)]     // facing east, the thing east is up
    [InlineData(90f, 0f, 20f, -40f, 0f)]    // and the thing north is to the left
    [InlineData(180f, 0f, 20f, 0f, -40f)]   // facing south, north is down
    public void The_map_turns_with_its_target(float heading, float dx, float dz, float x, float y)
    {
        using var w = new MapWorld();
        w.Map.SetTarget(w.Walker(new Vector3(50f, 0f, 50f), heading));
        // The target stands away from the origin, so an icon placed by world position instead of
        // by offset would fail. With heading 90, a thing 20 m north lies to the left, at 20 * 2 =
        // 40 units, hence x = -40.
        var atm = MiniMap.AddEntity(w.Thing("ATM", new Vector3(50f + dx, 1f, 50f + dz)), new MapIconData(AtmIcon));
        w.Frames();
        var at = w.IconAt(atm);
        // Compared to two decimals, as the turn brings in rounding from sines and cosines.
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }

    [Fact]
    public void A_new_target_moves_the_map_there()
    {
        using var w = new MapWorld();
        var walker = w.Walker(Vector3.Zero, 0f);
        var car = w.Walker(new Vector3(30f, 0f, 0f), 0f);
        // Seen from the walker the box is 30 m east and 10 m north, so at (60, 20). From the car,
        // itself 30 m east, it is straight ahead at (0, 20).
        var box = MiniMap.AddEntity(w.Thing("Box", new Vector3(30f, 0f, 10f)), new MapIconData(null));
        w.Map.SetTarget(walker);
        w.Frames();
        Assert.Equal(new Vector2(60f, 20f), w.IconAt(box));
        w.Map.SetTarget(car);
        w.Frames();
        Assert.Same(car, w.Map.target);
        Assert.Equal(new Vector2(0f, 20f), w.IconAt(box));
    }

    [Fact]
    public void An_entity_added_at_run_time_shows_its_icon_until_it_is_removed()
    {
        using var w = new MapWorld();
        w.Map.SetTarget(w.Walker(Vector3.Zero, 0f));
        var machine = w.Thing("CaixaEletronico", new Vector3(5f, 0f, 5f));
        w.Frames();
        Assert.Empty(w.Map.shownEntities);

        var e = MiniMap.AddEntity(machine, new MapIconData(AtmIcon, Color.red, 24f));
        w.Frames();
        Assert.Contains(e, MiniMap.entities);
        // The reference is kept past the removal on purpose: the icon object is expected to be
        // hidden then, not destroyed.
        var icon = w.Map.iconLayer!.GetChild(0).GetComponent<Image>()!;
        Assert.True(icon.gameObject.activeInHierarchy);
        Assert.Same(AtmIcon, icon.sprite);
        Assert.Equal(Color.red, icon.color);
        Assert.Equal(new Vector2(24f, 24f), icon.rectTransform.sizeDelta);

        Assert.True(MiniMap.RemoveEntity(machine));
        // The entity leaves the shared list at once, while the icons are checked only after the
        // next frame.
        Assert.DoesNotContain(e, MiniMap.entities);
        w.Frames();
        Assert.Empty(w.Map.shownEntities);
        Assert.False(icon.gameObject.activeSelf);
        Assert.Null(machine.GetComponent<MapEntity>());
        // The component is gone by now, so a second removal finds nothing and reports false.
        Assert.False(MiniMap.RemoveEntity(machine));

        // The next charge marks the machine again.
        MiniMap.AddEntity(machine, new MapIconData(AtmIcon));
        w.Frames();
        Assert.Single(w.Map.shownEntities);
    }

    [Fact]
    public void Adding_twice_keeps_one_entity_with_the_latest_icon()
    {
        using var w = new MapWorld();
        var box = w.Thing("AmmoBox", Vector3.Zero);
        var first = MiniMap.AddEntity(box, new MapIconData(null, Color.red));
        var second = MiniMap.AddEntity(box, new MapIconData(null, Color.blue));
        Assert.Same(first, second);
        // The second call returns the existing entity and replaces its icon data, so blue wins
        // over red.
        Assert.Equal(Color.blue, second.icon!.color);
        Assert.Single(MiniMap.entities);
    }

    [Fact]
    public void An_inactive_object_leaves_the_map_and_comes_back_with_its_icon()
    {
        using var w = new MapWorld();
        w.Map.SetTarget(w.Walker(Vector3.Zero, 0f));
        var box = w.Thing("AmmoBox", new Vector3(0f, 0f, 10f));
        MiniMap.AddEntity(box, new MapIconData(null));
        box.SetActive(false);
        w.Frames();
        Assert.Empty(w.Map.shownEntities);
        // AddEntity is not called again: the entity keeps its icon data while its object is
        // inactive.
        box.SetActive(true);
        w.Frames();
        Assert.Single(w.Map.shownEntities);
    }

    [Theory]
    [InlineData(true, 0f, 92f)]    // held on the edge of the 200-unit layer, less half the icon
    [InlineData(false, 0f, 0f)]
    public void A_far_entity_sits_on_the_edge_toward_it_or_is_hidden(bool clamp, float x, float y)
    {
        using var w = new MapWorld();
        w.Map.SetTarget(w.Walker(Vector3.Zero, 0f));
        // 400 m would be 800 units, far beyond the layer's half width of 100. Clamping holds the
        // icon at 100 - 16 / 2 = 92.
        var e = MiniMap.AddEntity(w.Thing("Far", new Vector3(0f, 0f, 400f)), new MapIconData(null, size: 16f, clampToEdge: clamp));
        w.Frames();
        if (!clamp) { Assert.Empty(w.Map.shownEntities); return; }
        var at = w.IconAt(e);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }

    [Fact]
    public void The_map_is_drawn_only_while_its_object_is_shown()
    {
        using var w = new MapWorld();
        var walker = w.Walker(Vector3.Zero, 0f);
        w.Map.SetTarget(walker);
        w.Map.RefreshCity(new Vector2(-50f, -50f), new Vector2(50f, 50f));
        // Target and city are both set before the map is hidden, so the missing texture can only
        // be due to the hidden object.
        w.Map.gameObject.SetActive(false);
        w.Frames();
        Assert.Null(w.Map.viewTexture);
        w.Map.gameObject.SetActive(true);
        w.Frames();
        Assert.NotNull(w.Map.viewTexture);
        Assert.Same(w.Map.viewTexture, w.Map.mapImage!.texture);
    }

    static Color Pixel(Texture2D t, int x, int y) => t.GetPixel(x, y);

    [Fact]
    public void The_city_is_seen_from_above_and_turns_with_the_target()
    {
        using var w = new MapWorld();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        // A tall block 30 m north of the player.
        var block = new GameObject("Block");
        block.transform.position = new Vector3(0f, 6f, 30f);
        block.AddComponent<BoxCollider>().size = new Vector3(10f, 12f, 10f);
        var walker = w.Walker(Vector3.Zero, 0f);
        // One pixel per metre with the 100 m view, which lets the pixel positions below be read as
        // metres.
        w.Map.resolution = 100;
        w.Map.SetTarget(walker);
        // Called once ground and block stand. They have only colliders and no visible mesh, so the
        // picture has to come from those.
        w.Map.RefreshCity(new Vector2(-100f, -100f), new Vector2(100f, 100f));
        w.Frames();
        var view = w.Map.viewTexture!;
        var groundColour = Pixel(view, 50, 50);
        // 100 pixels for 100 m: the block covers rows 15 to 25 from the top, around the middle column.
        Assert.NotEqual(groundColour, Pixel(view, 50, 20));
        // The same row as the block but 30 columns to the left, outside its columns 45 to 55.
        Assert.Equal(groundColour, Pixel(view, 20, 20));

        // Facing east, the block to the north shows on the left.
        walker.rotation = Mathf.Euler(0f, 90f, 0f);
        w.Frames();
        // RefreshCity is not called again, so the turn alone must move the block: 30 m to the left
        // of the centre is column 50 - 30 = 20, in the middle row.
        Assert.NotEqual(groundColour, Pixel(view, 20, 50));
        Assert.Equal(groundColour, Pixel(view, 50, 20));
    }
}
