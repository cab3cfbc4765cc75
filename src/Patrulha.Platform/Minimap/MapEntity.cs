using Patrulha.Engine;

namespace Patrulha.Platform.Minimap;

/// <summary>How an object shows on the minimap.</summary>
[Serializable]
public sealed class MapIconData
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Side of the icon on the map, in canvas units.</summary>
    public float size = 18f;
    /// <summary>An object beyond the map's edge is shown on the edge, toward where it lies; otherwise it is hidden.</summary>
    public bool clampToEdge = true;

    public MapIconData() { }

    public MapIconData(Sprite? sprite, Color? color = null, float size = 18f, bool clampToEdge = true)
    {
        this.sprite = sprite;
        this.color = color ?? Color.white;
        this.size = size;
        this.clampToEdge = clampToEdge;
    }
}

/// <summary>Marks its object on every minimap of the world while it is enabled.</summary>
public sealed class MapEntity : MonoBehaviour
{
    public MapIconData? icon;

    [NonCloned] List<MapEntity>? registry;

    protected override void OnEnable()
    {
        registry = MapEntities.Of(World.Current);
        if (!registry.Contains(this)) registry.Add(this);
    }

    protected override void OnDisable() => registry?.Remove(this);

    protected override void OnDestroy() => registry?.Remove(this);

    /// <summary>Stops showing at once (the component itself goes at the end of the frame).</summary>
    internal void Withdraw()
    {
        registry?.Remove(this);
        registry = null;
        enabled = false;
        Destroy(this);
    }
}

/// <summary>The map entities of each world.</summary>
internal static class MapEntities
{
    public static List<MapEntity> Of(World world)
    {
        if (!world.Locals.TryGetValue(typeof(MapEntities), out var list))
            world.Locals[typeof(MapEntities)] = list = new List<MapEntity>();
        return (List<MapEntity>)list;
    }
}
