using Patrulha.Engine;
using Patrulha.Game.Settings;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

public partial class GameController
{
    public PropertyTable _myCustomProperties = new();
    public GameObject? popUpPlayerEnterExit;
    public Sprite?[] connectionStatus = [];
    public string myTeam = "";
    public bool isTeamSelected;
    public Text?[] playersCountRoom = [];

    /// <summary>The appearance indices published with the side, in the order of the table.</summary>
    public static readonly string[] AppearanceKeys =
    [
        "_SkinColor", "_SkinSuperior", "_SkinInferior", "_SkinSuperiorMilitar", "_SkinInferiorMilitar", "_SkinCalcados",
        "_SkinCabelo", "_SkinBarba", "_SkinBigode", "_SkinChapeu", "_SkinChapeuMilitar", "_SkinAcessorios", "_SkinOculos",
        "_SkinLuvas",
    ];

    /// <summary>Opens and refreshes the side choice every 0.5 s until a side is chosen.</summary>
    public void GetAvailableTeam()
    {
        if (isTeamSelected)
        {
            CancelInvoke(nameof(GetAvailableTeam));
            return;
        }
        if (TelaLobby) TelaLobby!.SetActive(false);

        var (police, thieves) = CountSides();
        // Both buttons follow the counts at every refresh, so a side opens again when the counts even out.
        var state = SideState.From(police, thieves);
        SetSideButton(TeamSelectionLayout.Police, state.PoliceOpen);
        SetSideButton(TeamSelectionLayout.Thieves, state.ThievesOpen);
        // The counts follow the room from the moment the screen opens, not only from the next entry or departure.
        ShowCounts(police, thieves);

        if (MainPanel) MainPanel!.SetActive(true);
        if (TelaInicial) TelaInicial!.SetActive(false);
        if (TelaNome) TelaNome!.SetActive(false);
        if (TelaTeamSelection) TelaTeamSelection!.SetActive(true);

        CancelInvoke(nameof(GetAvailableTeam));
        Invoke(nameof(GetAvailableTeam), 0.5f);
    }

    private void SetSideButton(int child, bool open)
    {
        if (!TelaTeamSelection || ChildLayout.Child(TelaTeamSelection!.transform, child, "a side button") is not { } button) return;
        if (button.GetComponent<Selectable>() is { } b) b.interactable = open;
        if (ChildLayout.Child(button, TeamSelectionLayout.ClosedMarker, "the closed side's marker") is { } marker) marker.gameObject.SetActive(!open);
    }

    private static (int police, int thieves) CountSides()
    {
        if (!Network.InRoom || Network.CurrentRoom is not { } room) return (0, 0);
        return SideState.Count(room.Players.Select(p => (IReadOnlyDictionary<string, object>)ToTable(p.CustomProperties)));
    }

    private static Dictionary<string, object> ToTable(PropertyTable h)
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in h) if (v is not null) d[k] = v;
        return d;
    }

    /// <summary>The side buttons pass "TEAM_POLICIA" or "TEAM_LADRAO".</summary>
    public void SelectTeam(string teamSelected)
    {
        if (isTeamSelected) return;
        if (teamSelected is not (TeamName.Policia or TeamName.Ladrao))
        {
            Debug.LogWarning("Time desconhecido: " + teamSelected);
            return;
        }
        isTeamSelected = true;
        myTeam = teamSelected;
        CancelInvoke(nameof(GetAvailableTeam));

        _myCustomProperties = new PropertyTable
        {
            ["PlayerTeam"] = teamSelected,
            ["Kills"] = 0,
            ["Deaths"] = 0,
        };
        foreach (var key in AppearanceKeys) _myCustomProperties[key] = 0;
        FillAppearance(_myCustomProperties);
        _myCustomProperties["_ModelCar"] = "duster";
        FillCarChoice(_myCustomProperties);

        Network.LocalPlayer?.SetCustomProperties(_myCustomProperties);
        StartMultiplayerMode();
    }

    /// <summary>The wardrobe writes its appearance indices over the zeros; the car chooser its model and paint.</summary>
    partial void FillAppearance(PropertyTable table);
    partial void FillCarChoice(PropertyTable table);

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        ShowEnterExitNotice(PlayerText.Nick(newPlayer.NickName) + " entrou na jogo", 0);
        UpdatePlayerList();
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        ShowEnterExitNotice(PlayerText.Nick(otherPlayer.NickName) + " saiu do jogo", 1);
        FreePlacesOf(otherPlayer.NickName);
        UpdatePlayerList();
    }

    /// <summary>
    /// Filled in with the car seat: for every registered car, free the leaver's seat; when the car is the leaver's own
    /// police car and the local player sits in one of its seats or cage places, take the local player out with
    /// "Dono do Carro Saiu..."; then free the leaver's cage place in every car. A car that is gone is skipped with a log line.
    /// </summary>
    partial void FreePlacesOf(string leaver);

    private void ShowEnterExitNotice(string text, int icon)
    {
        if (popUpPlayerEnterExit && ChildLayout.Child(popUpPlayerEnterExit!.transform, EnterExitNoticeLayout.Info, "the notice's text") is { } child)
        {
            if (child.GetComponent<Text>() is { } label) label.text = text;
            if (child.gameObject.GetComponentInChildren<Image>(true) is { } img && icon < connectionStatus.Length)
                img.sprite = connectionStatus[icon];
            // Shown again from the start, so its hiding delay restarts.
            popUpPlayerEnterExit.SetActive(false);
            popUpPlayerEnterExit.SetActive(true);
        }
        SFXController.Instance?.SFXDeathSFX(3);
    }

    public void UpdatePlayerList()
    {
        var (police, thieves) = CountSides();
        ShowCounts(police, thieves);
    }

    private void ShowCounts(int police, int thieves)
    {
        if (playersCountRoom.Length > 0 && playersCountRoom[0]) playersCountRoom[0]!.text = police.ToString();
        if (playersCountRoom.Length > 1 && playersCountRoom[1]) playersCountRoom[1]!.text = thieves.ToString();
    }
}
