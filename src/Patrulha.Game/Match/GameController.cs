using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

/// <summary>
/// The hub of the game scene: menu screens, connection, lobby and rooms, side choice, spawning, and during play the
/// player's interface and record. Split over several files by area.
/// </summary>
public partial class GameController : MultiplayerCallbacks
{
    /// <summary>The live controller of the current world, from its start-up on; each world (each client) has its own.</summary>
    public static GameController? Instance
    {
        get => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(GameController), out var o) && o is GameController g && g ? g : null;
        private set { if (value is null) World.Current.Locals.Remove(typeof(GameController)); else World.Current.Locals[typeof(GameController)] = value; }
    }

    public string playerName = "";
    public GameObject? myPlayer;
    public InputField? userNameReceiver;
    public Slider? musicVolume;
    public Slider? effectVolume;
    public Slider? senseMiraSlider;
    public Slider? senseScopeSlider;
    public InputField? panelNickNameChanger;
    public float maxPlayerSelected;
    public Text? versionInfo;
    public ToggleGroup? toggleConfigPanel;

    public float SensibilidadeMira { get; set; }
    public float SensibilidadeScope { get; set; }
    public float MusicVolume { get; set; }
    public float EffectVolume
    {
        get => _effectVolume;
        set
        {
            _effectVolume = value;
            // The room's voices are heard at the effect volume.
            if (voiceChat) voiceChat!.volume = value;
        }
    }
    private float _effectVolume;

    /// <summary>The steering mode the player's car uses: 0 touch buttons, 1 steering wheel, 2 tilt.</summary>
    public int SteeringMode { get; private set; }

    protected override void Start()
    {
        Instance = this;

        if (!Permission.HasUserAuthorizedPermission(Permission.Microphone))
            Permission.RequestUserPermission(Permission.Microphone);

        Restore(StoredSettings.Sensitivity(StoredSettings.SensMira), StoredSettings.DefaultSensMira, v => SensibilidadeMira = v, senseMiraSlider);
        Restore(StoredSettings.Sensitivity(StoredSettings.SensScope), StoredSettings.DefaultSensScope, v => SensibilidadeScope = v, senseScopeSlider);

        // The values are known at once, so the wardrobe screen cannot store zeros before the sliders are moved.
        MusicVolume = StoredSettings.Volume(StoredSettings.MusicVolume) ?? StoredSettings.DefaultMusicVolume;
        EffectVolume = StoredSettings.Volume(StoredSettings.EffectVolume) ?? StoredSettings.DefaultEffectVolume;
        Invoke(nameof(ApplyDelaySettings), 0.2f);

        LoadRecord();

        if (versionInfo) versionInfo!.text = "V" + Application.version;

        playerName = NickName.Clean(PlayerPrefs.GetString(StoredSettings.PlayerName));
        foreach (var field in new[] { userNameReceiver, panelNickNameChanger })
        {
            if (!field) continue;
            field!.characterLimit = NickName.MaxLength;
            field.contentType = ContentType.Alphanumeric;
        }
        if (panelNickNameChanger && panelNickNameChanger!.placeholder is Text ph) ph.text = playerName;

        if (Network.IsConnected)
        {
            Debug.Log("Conexão anterior encontrada, desconectando.");
            Network.Disconnect();
        }
        Network.NickName = playerName;

        ConfigPanelSteerOpt(PlayerPrefs.GetInt(StoredSettings.DirType));
        maxPlayerSelected = RoomSize.DefaultPerSide;
        ShowNoticeAfterReload();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Counters, rank name, balance and the menu's statistics and badge from the preference store.</summary>
    private void LoadRecord()
    {
        killsRegistered = Math.Max(0, PlayerPrefs.GetInt("KILLS_REGISTERED"));
        deathsRegistered = Math.Max(0, PlayerPrefs.GetInt("DEATHS_REGISTERED"));
        killsRegistered_global = Math.Max(0, PlayerPrefs.GetInt("KILLS_REGISTERED_GLOBAL"));
        deathsRegistered_global = Math.Max(0, PlayerPrefs.GetInt("DEATHS_REGISTERED_GLOBAL"));
        // The lifetime counts are never lower than the ranked ones.
        if (killsRegistered_global < killsRegistered)
        {
            killsRegistered_global = killsRegistered;
            PlayerPrefs.SetInt("KILLS_REGISTERED_GLOBAL", killsRegistered_global);
        }
        if (deathsRegistered_global < deathsRegistered)
        {
            deathsRegistered_global = deathsRegistered;
            PlayerPrefs.SetInt("DEATHS_REGISTERED_GLOBAL", deathsRegistered_global);
        }

        patenteName = PlayerPrefs.GetString("PATENTE_NAME");
        if (string.IsNullOrEmpty(patenteName)) patenteName = "NOOB";

        cashOnBank = Math.Max(0, PlayerPrefs.GetInt("BANK_CASH"));
        if (cashOnBankInfoGamePlay) cashOnBankInfoGamePlay!.text = cashOnBank + ",00";

        if (killsOnStats) killsOnStats!.text = killsRegistered_global.ToString();
        if (deathsOnStats) deathsOnStats!.text = deathsRegistered_global.ToString();

        ShowMenuBadge();
    }

    /// <summary>The last badge whose name holds the rank name is shown, with its level from the name's two last digits.</summary>
    private void ShowMenuBadge()
    {
        if (spriteApplyPatente is null || !patenteInfoMenu) return;
        foreach (var badge in spriteApplyPatente)
        {
            if (badge is null || !badge.name.Contains(patenteName, StringComparison.Ordinal)) continue;
            if (patenteInfoMenu!.GetComponent<Image>() is { } img)
            {
                img.sprite = badge;
                img.color = Color.white;
            }
            string name = badge.name;
            // A badge whose name does not end in two digits keeps its picture but gives no level.
            if (name.Length < 2 || !char.IsAsciiDigit(name[^1]) || !char.IsAsciiDigit(name[^2])) continue;
            string level = name[^2..];
            if (ChildLayout.Child<Text>(patenteInfoMenu.transform, RankBadgeLayout.Level, "the rank badge's level") is { } label)
                label.text = "Level " + level;
            PlayerPrefs.SetInt(StoredSettings.PatenteLevel, int.Parse(level));
        }
    }

    public void UpdateSensMiraValue(float value)
    {
        SensibilidadeMira = value;
        PlayerPrefs.SetFloat(StoredSettings.SensMira, value);
    }

    public void UpdateSensScopeValue(float value)
    {
        SensibilidadeScope = value;
        PlayerPrefs.SetFloat(StoredSettings.SensScope, value);
    }

    public void UpdateMusicVolume(float value)
    {
        MusicVolume = value;
        PlayerPrefs.SetFloat(StoredSettings.MusicVolume, value);
    }

    public void UpdateEffectVolume(float value)
    {
        EffectVolume = value;
        PlayerPrefs.SetFloat(StoredSettings.EffectVolume, value);
    }

    /// <summary>Stores and applies the steering mode; in the menu it also switches on the matching toggle.</summary>
    public void ConfigPanelSteerOpt(int opt)
    {
        PlayerPrefs.SetInt(StoredSettings.DirType, opt);
        if (opt is < 0 or > 2) return;
        SteeringMode = opt;
        CarSceneManager.SetInputMode((CarInputMode)opt);
        if (myPlayer || !toggleConfigPanel) return;
        var t = toggleConfigPanel!.transform;
        if (ChildLayout.Child<Toggle>(t, opt, "the steering mode's toggle") is { } toggle) toggle.isOn = true;
    }

    /// <summary>Both volumes, shortly after start-up so the music and effect players have published themselves.</summary>
    public void ApplyDelaySettings()
    {
        Restore(StoredSettings.Volume(StoredSettings.MusicVolume), StoredSettings.DefaultMusicVolume, v => MusicVolume = v, musicVolume);
        Restore(StoredSettings.Volume(StoredSettings.EffectVolume), StoredSettings.DefaultEffectVolume, v => EffectVolume = v, effectVolume);
    }

    /// <summary>A stored value moves its slider too; without one the setting takes its default and the slider keeps the scene's place.</summary>
    private static void Restore(float? stored, float fallback, Action<float> set, Slider? slider)
    {
        if (stored is not float value)
        {
            set(fallback);
            return;
        }
        set(value);
        if (slider) slider!.value = value;
    }

    /// <summary>Sets the nickname, stores it and gives it to the service, which keeps one name per player in a room.</summary>
    private bool TrySetPlayerName(string name)
    {
        if (Network.InRoom)
        {
            PopUpMessageMenu("Saia da sala para trocar o nome.", new Color(1, 0, 0, 1));
            return false;
        }
        playerName = NickName.Clean(name);
        PlayerPrefs.SetString(StoredSettings.PlayerName, playerName);
        Network.NickName = playerName;
        if (panelNickNameChanger && panelNickNameChanger!.placeholder is Text ph) ph.text = playerName;
        return true;
    }
}

/// <summary>Does nothing; kept so scenes that carry it stay valid.</summary>
public sealed class ImportResources : MonoBehaviour
{
}
