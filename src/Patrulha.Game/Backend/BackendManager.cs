using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Platform.Backend;

namespace Patrulha.Game.Backend;

/// <summary>
/// The game's client of the backend: the silent device login, the display name kept equal to the nickname, the name
/// panel of the ranking screen, the season's title data, the points sent after kills and both leaderboards.
/// Split over several files by area.
/// </summary>
public partial class BackendManager : MonoBehaviour
{
    /// <summary>The key the nickname is stored under; the game's start-up reads it.</summary>
    public const string NickNameKey = "PLAYERNAME2";
    public const int NickNameLimit = 15;

    public const float LoginInterval = 5f;
    public const float ServerDataInterval = 60f;

    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The live manager of the current world; a later one takes the place.</summary>
    public static BackendManager? Instance
    {
        get => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(BackendManager), out var o) && o is BackendManager m && m ? m : null;
        private set { if (value is null) World.Current.Locals.Remove(typeof(BackendManager)); else World.Current.Locals[typeof(BackendManager)] = value; }
    }

    public GameObject? nameRanking;
    public GameObject? panelRanking;
    public GameObject? noInternetMSG;
    public InputField? userNameReceiver;
    public Text? customMsg;
    private LoginResult? myLoggedInfo;
    public GameObject? rankingComponent;
    public Transform? rankingRoot;
    public GameObject? rankingGamePlay;
    public Text?[] seasonDate = new Text?[2];
    public Text?[] valueToWinners = new Text?[SeasonKeys.PrizePlaces];
    private bool seasonIsOpen;
    public Image? seasonOpen;
    public Sprite?[] seasonSprite = new Sprite?[2];
    public GameObject? prizePanelContent;
    public GameObject? panelRankingShow;
    public GameObject? panelPrizeReward;
    public Text? codInfo;
    public Text? mainMsg;

    /// <summary>The address a season winner writes to; empty takes the one of the backend settings.</summary>
    public string prizeClaimAddress = "";

    // Set while the last login attempt failed, so a notice left by a lost connection is cleared once it comes back.
    private bool lastLoginFailed;

    // The nickname belongs to the game controller; the scene binds these. Unbound, the stored nickname is used.
    public Func<string?>? getNickName;
    public Action<string>? setNickName;
    public Action<string, Color>? popUpMessageGamePlay;

    /// <summary>The open flag of the last season data handled in full.</summary>
    public bool SeasonIsOpen => seasonIsOpen;

    /// <summary>The answer of the last successful login, or null.</summary>
    public LoginResult? LoggedInfo => myLoggedInfo;

    /// <summary>The local nickname.</summary>
    public string PlayerName
    {
        get => (getNickName is not null ? getNickName() : PlayerPrefs.GetString(NickNameKey)) ?? "";
        set => setNickName?.Invoke(value);
    }

    public string PrizeClaimAddress => prizeClaimAddress.Length > 0 ? prizeClaimAddress : GameBackend.Settings.PrizeClaimEmail;

    // Who the player is in winner keys and in-play rows: the profile's player id, else the backend id.
    string? OwnPlayerId => myLoggedInfo is null ? null
        : myLoggedInfo.Profile?.PlayerId is { Length: > 0 } id ? id : myLoggedInfo.BackendId;

    protected override void Awake()
    {
        Instance = this;
        // Before the first request: a backend started inside the game ranks what this manager sends.
        BackendSystem.Of(World.Current).SeasonRules = SeasonKeys.Rules;
        if (userNameReceiver)
        {
            userNameReceiver!.characterLimit = NickNameLimit;
            userNameReceiver.contentType = ContentType.Alphanumeric;
        }
        if (noInternetMSG) noInternetMSG!.SetActive(false);
        InvokeRepeating(nameof(Login), 0f, LoginInterval);
        InvokeRepeating(nameof(GetServerData), ServerDataInterval, ServerDataInterval);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    bool loginCheckLogged;

    static bool InternetReachable => Application.internetReachability != NetworkReachability.NotReachable;

    public void Login()
    {
        bool reachable = InternetReachable;
        if (GameBackend.IsClientLoggedIn() && reachable && !lastLoginFailed)
        {
            // Said once per login, not at every 5 s check.
            if (!loginCheckLogged) Debug.Log("Backend: sessão válida e internet acessível; o login é refeito se a internet cair");
            loginCheckLogged = true;
            return;
        }
        GameBackend.LoginWithCustomId(SystemInfo.deviceUniqueIdentifier, createAccount: true, OnSucess, OnErrorConection);
    }

    public void OnSucess(LoginResult result)
    {
        myLoggedInfo = result;
        lastLoginFailed = false;
        loginCheckLogged = false;
        if (noInternetMSG) noInternetMSG!.SetActive(false);
        Debug.Log("Login Efetuado com Sucesso - " + GameBackend.ServiceName);
        if (result.Profile is null) SendNewName();
        else if (string.IsNullOrEmpty(result.Profile.DisplayName))
        {
            Debug.Log("Name Incompativel");
            SendNewName();
        }
        GetServerData();
    }

    public void OnErrorConection(BackendError error)
    {
        lastLoginFailed = true;
        Debug.LogError("Erro ao efetuar Login / Criar conta");
        Debug.LogError(GameBackend.GenerateErrorReport(error));
        if (noInternetMSG) noInternetMSG!.SetActive(true);
    }

    public void OnError(BackendError error)
    {
        Debug.LogError("Error");
        Debug.LogError(GameBackend.GenerateErrorReport(error));
    }

    public void SendNewName()
    {
        if (!GameBackend.IsClientLoggedIn()) return;
        string name = PlayerName;
        if (string.IsNullOrEmpty(name))
        {
            // The login answer names the account; without it there is no default name to send yet.
            if (myLoggedInfo is null) return;
            name = "Player" + myLoggedInfo.BackendId;
        }
        GameBackend.UpdateDisplayName(name, OnDisplayNameUpdate, OnError);
    }

    public void OnDisplayNameUpdate(DisplayNameResponse result)
    {
        Debug.Log("DisplayName atualizado");
        GetLeaderboard();
    }

    public void CheckProfileIsCreated()
    {
        if (string.IsNullOrEmpty(PlayerName))
        {
            if (nameRanking) nameRanking!.SetActive(true);
            return;
        }
        SendNewName();
        if (nameRanking) nameRanking!.SetActive(false);
        if (panelRanking) panelRanking!.SetActive(true);
    }

    public void CheckUserNameFilled()
    {
        string typed = userNameReceiver ? userNameReceiver!.text : "";
        if (string.IsNullOrEmpty(typed))
        {
            if (customMsg)
            {
                customMsg!.text = "CAMPO OBRIGATÓRIO";
                customMsg.color = Red;
            }
            Invoke(nameof(ResetErrorFill), 1f);
            return;
        }
        PlayerName = typed;
        PlayerPrefs.SetString(NickNameKey, typed);
        CheckProfileIsCreated();
    }

    public void ResetErrorFill()
    {
        if (customMsg) customMsg!.text = "";
    }

    public bool GetIsLoggedIn() => GameBackend.IsClientLoggedIn();

    /// <summary>The ranking screen's back control: hides the name and leaderboard panels.</summary>
    public void CloseRanking()
    {
        if (nameRanking) nameRanking!.SetActive(false);
        if (panelRanking) panelRanking!.SetActive(false);
    }
}
