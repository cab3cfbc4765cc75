using Patrulha.Engine;

namespace Patrulha.Game.Match;

/// <summary>Keys and defaults of the settings the player changes in the settings screen.</summary>
public static class StoredSettings
{
    public const string SensMira = "SENS_MIRA";
    public const string SensScope = "SENS_SCOPE";
    public const string MusicVolume = "MUSIC_VOLUME";
    public const string EffectVolume = "EFFECT_VOLUME";
    public const string DirType = "DIR_TYPE";
    public const string PlayerName = "PLAYERNAME2";
    public const string PatenteLevel = "PATENTE_LEVEL";

    public const float DefaultSensMira = 2f;
    public const float DefaultSensScope = 3f;
    public const float DefaultMusicVolume = 0.9f;
    public const float DefaultEffectVolume = 1f;

    /// <summary>A stored sensitivity, or null when none is stored (a sensitivity of 0 would freeze the aim, so 0 counts as none).</summary>
    public static float? Sensitivity(string key)
    {
        float v = PlayerPrefs.GetFloat(key, float.NaN);
        return float.IsFinite(v) && v != 0f ? v : null;
    }

    /// <summary>A stored volume, or null when none is stored; a stored 0 is a muted sound and stays 0.</summary>
    public static float? Volume(string key)
    {
        float v = PlayerPrefs.GetFloat(key, float.NaN);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : null;
    }
}
