using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Minimap;

/// <summary>
/// A corner map of the city seen from above, centred on its <see cref="target"/> and turning with it (the target's
/// forward is up), with the icons of the world's <see cref="MapEntity"/>s. The map is drawn into a texture shown by
/// <see cref="mapImage"/>; it is shown and hidden with its object.
/// </summary>
public sealed class MiniMap : MonoBehaviour
{
    /// <summary>The object the map follows (the character, or the car the player sits in).</summary>
    public Transform? target;
    /// <summary>Metres of city across the map.</summary>
    public float viewSize = 140f;
    public bool rotateWithTarget = true;
    /// <summary>Pixels across the drawn view.</summary>
    public int resolution = 160;
    public RawImage? mapImage;
    /// <summary>Where the icons go; its centre is the target's place on the map.</summary>
    public RectTransform? iconLayer;
    /// <summary>The marker of the target at the centre.</summary>
    public Image? targetMarker;
    public Color outsideColor = new(0.1f, 0.12f, 0.14f, 1f);

    [NonCloned] Texture2D? city;
    [NonCloned] (Vector2 min, Vector2 max, float metresPerPixel)? pendingCity;
    [NonCloned] Vector2 cityMin, cityMax;
    [NonCloned] Texture2D? view;
    [NonCloned] Vector3 drawnAt = new(float.NaN);
    [NonCloned] float drawnYaw = float.NaN;
    [NonCloned] readonly List<Image> icons = new();
    [NonCloned] readonly List<MapEntity> shown = new();

    /// <summary>The city picture the map draws from, with the world rectangle (x, z) it covers.</summary>
    public Texture2D? cityTexture => city;
    /// <summary>The texture of the view drawn last.</summary>
    public Texture2D? viewTexture => view;
    /// <summary>The entities whose icons were placed in the last draw, in icon order.</summary>
    public IReadOnlyList<MapEntity> shownEntities => shown;

    /// <summary>Points the map at an object; null leaves the map where it was.</summary>
    public void SetTarget(Transform? newTarget) => target = newTarget;

    // ---- entities ----

    /// <summary>Marks the object on the map with the icon (replacing an icon it had); returns its entity.</summary>
    public static MapEntity AddEntity(GameObject owner, MapIconData? icon)
    {
        var e = owner.GetComponent<MapEntity>() ?? owner.AddComponent<MapEntity>();
        e.icon = icon;
        e.enabled = true;
        return e;
    }

    /// <summary>Takes the object off the map; false when it had no map entity.</summary>
    public static bool RemoveEntity(GameObject owner)
    {
        var e = owner.GetComponent<MapEntity>();
        if (e is null) return false;
        e.Withdraw();
        return true;
    }

    /// <summary>The map entities of the current world that are shown on maps.</summary>
    public static IReadOnlyList<MapEntity> entities => MapEntities.Of(World.Current);

    // ---- city picture ----

    /// <summary>Uses the picture for the world rectangle from <paramref name="worldMin"/> to <paramref name="worldMax"/> (x, z); row 0 is the far (+z) edge.</summary>
    public void SetCity(Texture2D texture, Vector2 worldMin, Vector2 worldMax)
    {
        city = texture;
        cityMin = worldMin;
        cityMax = worldMax;
        drawnAt = new Vector3(float.NaN);
    }

    /// <summary>
    /// Draws the city's solid colliders inside the rectangle as seen from above, and uses the picture. The drawing
    /// waits for the next draw of the map, so a scene still being built is drawn whole.
    /// </summary>
    public void RefreshCity(Vector2 worldMin, Vector2 worldMax, float metresPerPixel = 0.5f)
        => pendingCity = (worldMin, worldMax, metresPerPixel);

    // ---- drawing ----

    protected override void LateUpdate() => Draw();

    /// <summary>Draws the view and places the icons for the target's pose now.</summary>
    public void Draw()
    {
        if (pendingCity is { } pc)
        {
            pendingCity = null;
            SetCity(MiniMapPainter.PaintCity(pc.min, pc.max, pc.metresPerPixel), pc.min, pc.max);
        }
        var t = target;
        if (!t) return;
        var p = t!.position;
        var fwd = t.forward;
        float yaw = rotateWithTarget ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
        if (city is not null && mapImage)
        {
            if (view is null || view.width != resolution)
            {
                view = new Texture2D(Math.Max(resolution, 8), Math.Max(resolution, 8)) { name = "MiniMapView", wrapMode = TextureWrapMode.Clamp };
                drawnAt = new Vector3(float.NaN);
            }
            if (!(Vector3.DistanceSquared(p, drawnAt) < 0.01f && MathF.Abs(yaw - drawnYaw) < 0.003f))
            {
                MiniMapPainter.PaintView(view, city, cityMin, cityMax, new Vector2(p.X, p.Z), yaw, viewSize, outsideColor);
                drawnAt = p;
                drawnYaw = yaw;
            }
            if (!ReferenceEquals(mapImage!.texture, view)) mapImage.texture = view;
        }
        if (targetMarker && !rotateWithTarget)
            targetMarker!.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(fwd.X, fwd.Z));
        PlaceIcons(new Vector2(p.X, p.Z), yaw);
    }

    /// <summary>Where a world point falls on the map, in canvas units from the map's centre (x right, y up).</summary>
    public Vector2 MapPosition(Vector3 world)
    {
        var t = target;
        if (!t) return Vector2.Zero;
        var fwd = t!.forward;
        float yaw = rotateWithTarget ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
        return ToMap(new Vector2(world.X - t.position.X, world.Z - t.position.Z), yaw);
    }

    Vector2 ToMap(Vector2 d, float yaw)
    {
        // Forward (sin, cos) goes up, right (cos, -sin) goes right.
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        float u = d.X * c - d.Y * s;
        float v = d.X * s + d.Y * c;
        return new Vector2(u, v) * (MapSide() / MathF.Max(viewSize, 1f));
    }

    float MapSide()
    {
        var layer = iconLayer ? iconLayer! : (mapImage ? mapImage!.rectTransform : null);
        if (layer is null) return 200f;
        var r = layer.rect;
        return MathF.Min(r.width, r.height) > 0f ? MathF.Min(r.width, r.height) : 200f;
    }

    void PlaceIcons(Vector2 origin, float yaw)
    {
        shown.Clear();
        var layer = iconLayer;
        if (!layer) return;
        float half = MapSide() * 0.5f;
        int used = 0;
        foreach (var e in MapEntities.Of(World.Current))
        {
            if (!e || !e.isActiveAndEnabled || e.icon is null) continue;
            var wp = e.transform.position;
            var pos = ToMap(new Vector2(wp.X - origin.X, wp.Z - origin.Y), yaw);
            float size = e.icon.size;
            float edge = half - size * 0.5f;
            float far = MathF.Max(MathF.Abs(pos.X), MathF.Abs(pos.Y));
            if (far > edge)
            {
                if (!e.icon.clampToEdge) continue;
                pos *= edge / far;
            }
            var img = Icon(used++, layer!);
            img.sprite = e.icon.sprite;
            img.color = e.icon.color;
            img.rectTransform.Place(Ui.Center, pos, new Vector2(size, size));
            shown.Add(e);
        }
        for (int i = used; i < icons.Count; i++)
            if (icons[i] && icons[i].gameObject.activeSelf) icons[i].gameObject.SetActive(false);
    }

    Image Icon(int index, RectTransform layer)
    {
        while (icons.Count <= index)
        {
            var img = Ui.Image(layer, "Icon", Color.white);
            img.raycastTarget = false;
            icons.Add(img);
        }
        var icon = icons[index];
        if (!icon.gameObject.activeSelf) icon.gameObject.SetActive(true);
        return icon;
    }

    // ---- building ----

    /// <summary>
    /// A corner map under the canvas: the root (this component, anchored to the top-right corner) holds child 0
    /// "Frame" (Image), child 1 "Map" (RawImage, the drawn view), child 2 "Icons" (where the entity icons go) and
    /// child 3 "Target" (Image, the target's marker, drawn with <paramref name="targetIcon"/>).
    /// </summary>
    public static MiniMap Create(Component canvas, Sprite? targetIcon = null, float size = 230f, string name = "MiniMap")
    {
        var root = Ui.Rect(canvas, name);
        root.Place(Ui.TopRight, new Vector2(-16f, -16f), new Vector2(size, size));
        Ui.Image(root, "Frame", new Color(0.05f, 0.05f, 0.06f, 0.85f)).Stretch();
        var map = Ui.RawImage(root, "Map");
        map.Stretch(5f, 5f, 5f, 5f);
        map.raycastTarget = false;
        var icons = Ui.Rect(root, "Icons");
        icons.Stretch(5f, 5f, 5f, 5f);
        var marker = Ui.Image(root, "Target", new Color(1f, 0.85f, 0.2f), targetIcon);
        marker.Place(0f, 0f, 20f, 20f);
        marker.raycastTarget = false;
        var m = root.gameObject.AddComponent<MiniMap>();
        m.mapImage = map;
        m.iconLayer = icons;
        m.targetMarker = marker;
        return m;
    }
}
