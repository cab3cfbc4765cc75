using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// How a surface looks: colours, textures, numbers and keywords by name. The host's lit shader reads
/// "_Color", "_MainTex", "_DetailAlbedoMap" (with the "_DETAIL_MULX2" keyword) and "_EmissionColor".
/// </summary>
public class Material
{
    public const string MainTex = "_MainTex";
    public const string DetailAlbedoMap = "_DetailAlbedoMap";
    public const string DetailKeyword = "_DETAIL_MULX2";

    public string name = "";
    /// <summary>Shader name, kept for information; the host draws every material with its own lit shader.</summary>
    public string shaderName;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureST = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private int _renderQueue = -1;

    public Material(string shaderName = "Standard")
    {
        this.shaderName = shaderName;
        _colors["_Color"] = Color.white;
    }

    /// <summary>A copy with its own values; textures are shared.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._textureST) _textureST[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }

    /// <summary>Emitted light added on top of the lit colour; black means none.</summary>
    public Color emissionColor { get => GetColor("_EmissionColor"); set => SetColor("_EmissionColor", value); }

    public void SetColor(string name, Color value) => _colors[name] = value;
    /// <summary>The named colour, or black when it was never set (white for "_Color").</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : name == "_Color" ? Color.white : new Color(0, 0, 0, 0);
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetInt(string name, int value) => _floats[name] = value;
    public int GetInt(string name) => (int)GetFloat(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    public IEnumerable<string> GetTexturePropertyNames() => _textures.Keys;

    public void SetTextureScale(string name, Vector2 scale) { var st = ST(name); _textureST[name] = new Vector4(scale, st.Z, st.W); }
    public Vector2 GetTextureScale(string name) { var st = ST(name); return new Vector2(st.X, st.Y); }
    public void SetTextureOffset(string name, Vector2 offset) { var st = ST(name); _textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y); }
    public Vector2 GetTextureOffset(string name) { var st = ST(name); return new Vector2(st.Z, st.W); }
    private Vector4 ST(string name) => _textureST.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set { _keywords.Clear(); if (value is not null) _keywords.UnionWith(value); }
    }

    /// <summary>Draw order: below 2500 opaque, from 2500 on transparent. Unset, it follows the colour's alpha.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : color.a < 1f ? 3000 : 2000;
        set => _renderQueue = value;
    }

    public bool isTransparent => renderQueue >= 2500;

    /// <summary>Copies every value of another material into this one.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        _colors.Clear(); _floats.Clear(); _textures.Clear(); _textureST.Clear(); _keywords.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._textureST) _textureST[kv.Key] = kv.Value;
        _keywords.UnionWith(other._keywords);
        _renderQueue = other._renderQueue;
    }

    public override string ToString() => $"{name} (Material)";

    /// <summary>The white lit material that built primitives get.</summary>
    public static Material CreateDefault() => new("Standard") { name = "Default-Material" };
}
