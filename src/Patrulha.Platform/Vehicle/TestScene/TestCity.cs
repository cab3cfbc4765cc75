using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle.TestScene;

/// <summary>
/// A grid city of solid boxes for trying cars: flat ground, blocks on raised pavements with buildings of mixed
/// heights, streets between them and a wall round the edge. Block (0, 0) is centred on the origin; streets run
/// along x and z halfway between blocks.
/// </summary>
public static class TestCity
{
    public const float BlockSize = 36f;
    public const float StreetWidth = 14f;
    public const float Pitch = BlockSize + StreetWidth;
    public const float KerbHeight = 0.15f;

    /// <summary>The centre line of the street between block rows <paramref name="index"/> and index + 1, along one axis.</summary>
    public static float StreetLine(int index) => (index + 0.5f) * Pitch;

    /// <summary>Builds the city under a new root "TestCity"; <paramref name="addVisuals"/> is called for every box made, to dress it.</summary>
    public static GameObject Build(int blocksX, int blocksZ, int seed = 7, Action<GameObject, Color>? addVisuals = null)
    {
        var rng = new Random(seed);
        var root = new GameObject("TestCity");
        float minX = -Pitch * 0.5f - StreetWidth, maxX = (blocksX - 0.5f) * Pitch + StreetWidth;
        float minZ = -Pitch * 0.5f - StreetWidth, maxZ = (blocksZ - 0.5f) * Pitch + StreetWidth;
        var centre = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        float sizeX = maxX - minX, sizeZ = maxZ - minZ;

        Box(root, "Ground", centre - new Vector3(0f, 0.5f, 0f), new Vector3(sizeX + 40f, 1f, sizeZ + 40f), new Color(0.22f, 0.22f, 0.24f), addVisuals);
        Box(root, "WallNorth", new Vector3(centre.X, 1.5f, maxZ + 0.5f), new Vector3(sizeX + 2f, 3f, 1f), new Color(0.5f, 0.45f, 0.4f), addVisuals);
        Box(root, "WallSouth", new Vector3(centre.X, 1.5f, minZ - 0.5f), new Vector3(sizeX + 2f, 3f, 1f), new Color(0.5f, 0.45f, 0.4f), addVisuals);
        Box(root, "WallEast", new Vector3(maxX + 0.5f, 1.5f, centre.Z), new Vector3(1f, 3f, sizeZ), new Color(0.5f, 0.45f, 0.4f), addVisuals);
        Box(root, "WallWest", new Vector3(minX - 0.5f, 1.5f, centre.Z), new Vector3(1f, 3f, sizeZ), new Color(0.5f, 0.45f, 0.4f), addVisuals);

        for (int i = 0; i < blocksX; i++)
            for (int j = 0; j < blocksZ; j++)
            {
                var c = new Vector3(i * Pitch, 0f, j * Pitch);
                var block = new GameObject($"Block_{i}_{j}");
                block.transform.SetParent(root.transform, false);
                Box(block, "Pavement", c + new Vector3(0f, KerbHeight * 0.5f, 0f), new Vector3(BlockSize, KerbHeight, BlockSize), new Color(0.55f, 0.55f, 0.55f), addVisuals);
                float quarter = BlockSize * 0.25f;
                for (int q = 0; q < 4; q++)
                {
                    float h = 6f + (float)rng.NextDouble() * 24f;
                    var off = new Vector3((q & 1) == 0 ? -quarter : quarter, KerbHeight + h * 0.5f, (q & 2) == 0 ? -quarter : quarter);
                    var tint = 0.55f + (float)rng.NextDouble() * 0.3f;
                    Box(block, $"Building{q}", c + off, new Vector3(BlockSize * 0.5f - 4f, h, BlockSize * 0.5f - 4f), new Color(tint, tint * 0.95f, tint * 0.85f), addVisuals);
                }
            }
        return root;
    }

    /// <summary>The rectangle (x, z) the city covers, walls included.</summary>
    public static (Vector2 min, Vector2 max) Extent(int blocksX, int blocksZ)
        => (new Vector2(-Pitch * 0.5f - StreetWidth - 1f, -Pitch * 0.5f - StreetWidth - 1f),
            new Vector2((blocksX - 0.5f) * Pitch + StreetWidth + 1f, (blocksZ - 0.5f) * Pitch + StreetWidth + 1f));

    static GameObject Box(GameObject parent, string name, Vector3 center, Vector3 size, Color color, Action<GameObject, Color>? addVisuals)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        addVisuals?.Invoke(go, color);
        return go;
    }
}
