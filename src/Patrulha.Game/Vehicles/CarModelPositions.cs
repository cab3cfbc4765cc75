using System.Numerics;

namespace Patrulha.Game.Vehicles;

/// <summary>
/// Where the police car's movable parts sit for each model, in the car's own axes (x right, y up, z forward), in
/// metres. Left and right are not exact mirrors: these are the measured values of each body.
/// </summary>
public static class CarModelPositions
{
    /// <summary>The parts, in the order of each model's row.</summary>
    public static readonly string[] Parts =
    [
        "FL", "FR", "RL", "RR", "cameraInterna",
        "brakeLightR", "brakeLightL", "reverseLightR", "reverseLightL", "headLightR", "headLightL",
        "giroFlex01L", "giroFlex01R", "giroFlex02L", "giroFlex02R", "giroFlex03L", "giroFlex03R",
        "p01", "p02", "p03", "p04", "prison01", "prison02",
    ];

    private static readonly Dictionary<string, Vector3[]> Table = new(StringComparer.Ordinal)
    {
        ["duster"] =
        [
            new(-0.75f, 0.264f, 1.432f), new(0.75f, 0.264f, 1.432f), new(-0.75f, 0.264f, -1.39f), new(0.75f, 0.264f, -1.39f),
            new(-0.383f, 1.085f, 0.219f),
            new(0.711f, 0.872f, -2.122f), new(-0.704f, 0.872f, -2.122f), new(0.711f, 0.872f, -2.122f), new(-0.704f, 0.872f, -2.122f),
            new(0.64f, 0.68f, 2.129f), new(-0.662f, 0.68f, 2.129f),
            new(-0.469f, 1.662f, -0.246f), new(0.474f, 1.662f, -0.246f), new(-0.103f, 0.583f, 2.19f), new(0.1104f, 0.583f, 2.19f),
            new(-0.095f, 1.323f, -1.845f), new(0.118f, 1.323f, -1.845f),
            new(-0.402f, 1.065f, 0.149f), new(0.414f, 1.068f, 0.149f), new(-0.512f, 1.194f, -0.625f), new(0.5016f, 1.148f, -0.673f),
            new(-0.352f, 1.1463f, -1.444f), new(0.4248f, 1.1463f, -1.6644f),
        ],
        ["hillux"] =
        [
            new(-0.725f, 0.3f, 1.74f), new(0.725f, 0.3f, 1.74f), new(-0.725f, 0.3f, -1.46f), new(0.725f, 0.3f, -1.46f),
            new(-0.489f, 1.287f, 0.384f),
            new(0.8089f, 0.9775f, -2.658f), new(-0.792f, 0.978f, -2.658f), new(0.8089f, 0.735f, -2.658f), new(-0.793f, 0.735f, -2.658f),
            new(0.64f, 0.784f, 2.532f), new(-0.662f, 0.784f, 2.532f),
            new(-0.469f, 1.784f, 0.177f), new(0.474f, 1.784f, 0.177f), new(-0.177f, 0.7732f, 2.6303f), new(0.1746f, 0.7732f, 2.6303f),
            new(-0.1098f, 1.0287f, -2.638f), new(0.1025f, 1.0287f, -2.638f),
            new(-0.464f, 1.244f, 0.475f), new(0.5389f, 1.254f, 0.4983f), new(-0.577f, 1.351f, -0.298f), new(0.532f, 1.33f, -0.303f),
            new(-0.535f, 1.368f, -1.838f), new(0.553f, 1.368f, -2.058f),
        ],
        ["trailblazer"] =
        [
            new(-0.694f, 0.34f, 1.49f), new(0.694f, 0.3f, 1.49f), new(-0.694f, 0.346f, -1.38f), new(0.694f, 0.346f, -1.38f),
            new(-0.361f, 1.262f, 0.114f),
            new(0.609f, 0.941f, -2.28f), new(-0.623f, 0.941f, -2.28f), new(0.619f, 1.0108f, -2.2817f), new(-0.619f, 1.0108f, -2.2817f),
            new(0.64f, 0.759f, 2.1978f), new(-0.662f, 0.759f, 2.198f),
            new(-0.469f, 1.721f, -0.049f), new(0.474f, 1.721f, -0.049f), new(-0.103f, 0.643f, 2.455f), new(0.11f, 0.643f, 2.4551f),
            new(-0.627f, 0.438f, -2.347f), new(0.646f, 0.438f, -2.347f),
            new(-0.367f, 1.244f, 0.099f), new(0.495f, 1.17f, 0.093f), new(-0.5428f, 1.311f, -0.561f), new(0.497f, 1.33f, -0.597f),
            new(-0.351f, 1.298f, -1.443f), new(0.417f, 1.298f, -1.789f),
        ],
    };

    /// <summary>The model's positions by part, or null for a key that is not one of the models (keys are case-sensitive).</summary>
    public static IReadOnlyDictionary<string, Vector3>? Of(string? model)
    {
        if (model is null || !Table.TryGetValue(model, out var row)) return null;
        var d = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        for (int i = 0; i < Parts.Length; i++) d[Parts[i]] = row[i];
        return d;
    }

    /// <summary>One part's position for a model; throws for an unknown model or part (template building).</summary>
    public static Vector3 At(string model, string part) => Of(model)![part];
}
