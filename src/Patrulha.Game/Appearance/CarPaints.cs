using System.Text.RegularExpressions;
using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>The police-car models, their paint folders, paint numbers and default paints.</summary>
public static partial class CarPaints
{
    public const string Duster = "duster";
    public const string Hillux = "hillux";
    public const string Trailblazer = "trailblazer";
    public const string Root = "TexturesResources/";

    /// <summary>The models in their fixed order: key, paint folder, default paint, number of paints (1 to N).</summary>
    public static readonly (string Key, string Folder, int DefaultPaint, int Paints)[] Models =
    [
        (Duster, Root + "Duster/", 13, 16),
        (Hillux, Root + "Hillux/", 20, 20),
        (Trailblazer, Root + "Trailblazer/", 16, 16),
    ];

    /// <summary>The model's position 0 to 2, or -1 for any other key (keys are case-sensitive).</summary>
    public static int IndexOf(string? model)
    {
        for (int i = 0; i < Models.Length; i++) if (Models[i].Key == model) return i;
        return -1;
    }

    public static string? Folder(string? model) => IndexOf(model) is int i and >= 0 ? Models[i].Folder : null;

    public static string? DefaultPaint(string? model) => IndexOf(model) is int i and >= 0 ? Models[i].Folder + Models[i].DefaultPaint : null;

    public static string Path(int model, int paint) => Models[model].Folder + paint;

    // [0-9], not \d, which also takes other scripts' digits; \z, not $, which lets a final line break through.
    [GeneratedRegex(@"^TexturesResources/(Duster|Hillux|Trailblazer)/[0-9]{1,4}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PaintPathPattern();

    /// <summary>Whether a peer's paint path names one of the paint folders and a number, and nothing else.</summary>
    public static bool IsPaintPath(string? path) => path is not null && PaintPathPattern().IsMatch(path);

    /// <summary>The paint for a car of <paramref name="model"/> from a peer's path: the path when it is a paint path,
    /// else (absent, empty or anything else) the model's default paint.</summary>
    public static string? PaintFor(string? model, string? path, string owner)
    {
        if (IsPaintPath(path)) return path;
        if (!string.IsNullOrEmpty(path))
            Debug.LogWarning($"Pintura '{path}' de '{owner}' recusada; usando a pintura padrão do modelo.");
        return DefaultPaint(model);
    }
}
