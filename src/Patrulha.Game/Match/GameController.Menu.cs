/*
 * Switches between the menu screens and runs the action tied to each switch. A panel index is
 * looked up in a table that says which objects to show or hide and which step follows, such as
 * opening the room list, saving settings or disconnecting. The name screens check the typed name,
 * store it and then pass it on to the backend. The settings panel used during play lies outside
 * the table and has its own toggle, which also looks after the car controls.
 */
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Match;

public partial class GameController
{
    /// <summary>
    /// Each screen object here is paired by hand with a MenuObjects value in PanelController. A new
    /// screen needs its field, its value and its Set line, or the switch will not touch it.
    /// </summary>
    public GameObject? MainPanel;
    public GameObject? TelaInicial;
    public GameObject? TelaNome;
    public GameObject? TelaTeamSelection;
    public GameObject? TelaConfig;
    public GameObject? TelaSkins;
    public GameObject? TelaGameMode;
    public GameObject? TelaLobby;
    public GameObject? TelaLobby_RoomList;
    public GameObject? TelaLobby_CreateRoom;
    public GameObject? TelaLobby_Password;
    public GameObject? TelaViaturas;
    public GameObject? TelaArmas;
    public GameObject? TelaAcessorios;
    public GameObject? TelaAds;
    public GameObject? TelaConquistas;
    public GameObject? TelaLoja;
    public GameObject? popUp;
    public GameObject[] vrtSelectionCameras = [];
    public GameObject? configPanel;

    // The state the car controls had when the settings panel opened, given back when it closes.
    [NonCloned] private bool _carCanvasBeforeConfig;

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>The menu switch: shows one screen and hides the others by the screen table.</summary>
    public void PanelController(int panelIndex)
    {
        // An unknown index leaves the menu exactly as it was and runs no step.
        if (!MenuScreen.TryGet(panelIndex, out var screen)) return;

        Set(MenuObjects.MainPanel, MainPanel);
        Set(MenuObjects.TelaInicial, TelaInicial);
        Set(MenuObjects.TelaNome, TelaNome);
        Set(MenuObjects.TelaTeamSelection, TelaTeamSelection);
        Set(MenuObjects.TelaConfig, TelaConfig);
        Set(MenuObjects.TelaSkins, TelaSkins);
        Set(MenuObjects.TelaGameMode, TelaGameMode);
        Set(MenuObjects.TelaLobby, TelaLobby);
        Set(MenuObjects.TelaLobby_RoomList, TelaLobby_RoomList);
        Set(MenuObjects.TelaLobby_CreateRoom, TelaLobby_CreateRoom);
        Set(MenuObjects.TelaLobby_Password, TelaLobby_Password);
        Set(MenuObjects.TelaViaturas, TelaViaturas);
        Set(MenuObjects.TelaArmas, TelaArmas);
        Set(MenuObjects.TelaAcessorios, TelaAcessorios);
        Set(MenuObjects.TelaAds, TelaAds);
        Set(MenuObjects.TelaConquistas, TelaConquistas);
        Set(MenuObjects.TelaLoja, TelaLoja);
        // All the cameras share one table entry, so they go on and off together.
        foreach (var cam in vrtSelectionCameras) Set(MenuObjects.Cameras, cam);

        // Runs after the objects have been switched, so a step may override the table, as
        // BackendRanking does when it hides TelaLoja.
        switch (screen.Step)
        {
            case MenuStep.Quit:
                QuitGame();
                break;
            case MenuStep.OpenRoomList:
                CountOfAllPlayers();
                ShowListOfRooms();
                break;
            case MenuStep.CreateRoomForm:
                Debug.Log("Criar sala no modo " + GameModeSelected);
                // Only casual rooms offer a password field; in other modes infoPasswdCompMode
                // takes its place. The test is case-sensitive and matches anywhere in the mode
                // text.
                bool casual = GameModeSelected.Contains("CASUAL", StringComparison.Ordinal);
                if (passwordField) passwordField!.gameObject.SetActive(casual);
                if (infoPasswdCompMode) infoPasswdCompMode!.SetActive(!casual);
                break;
            case MenuStep.LeaveService:
                LeaveService();
                break;
            case MenuStep.SaveSettings:
                SaveSettings();
                break;
            case MenuStep.BackendRanking:
                BackendRankingView();
                if (TelaLoja) TelaLoja!.SetActive(false);
                break;
        }

        // The table answers with three states: true shows, false hides, and null leaves the object
        // as it is. Objects that are not assigned are skipped.
        void Set(MenuObjects which, GameObject? obj)
        {
            if (!obj) return;
            if (screen.StateOf(which) is bool show) obj!.SetActive(show);
        }
    }

    /// <summary>
    /// Does nothing when already disconnected. Otherwise the list is cleared along with the
    /// connection, so the next session does not start with entries from this one.
    /// </summary>
    private void LeaveService()
    {
        if (!Network.IsConnected) return;
        Debug.Log("Desconectando do servidor.");
        ClearRoomEntries();
        Network.Disconnect();
    }

    /// <summary>
    /// Copies the current values to the stored preferences. It runs when a panel switch carries the
    /// SaveSettings step, not on each change of a value.
    /// </summary>
    private void SaveSettings()
    {
        PlayerPrefs.SetFloat(StoredSettings.SensMira, SensibilidadeMira);
        PlayerPrefs.SetFloat(StoredSettings.SensScope, SensibilidadeScope);
        PlayerPrefs.SetFloat(StoredSettings.MusicVolume, MusicVolume);
        PlayerPrefs.SetFloat(StoredSettings.EffectVolume, EffectVolume);
        Debug.Log("SAVE MIRA: " + SensibilidadeMira.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("SAVE SCOPE: " + SensibilidadeScope.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("SAVE MUSIC: " + MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("SAVE EFFECT: " + EffectVolume.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows a message in the menu pop-up, which stays until something hides it.</summary>
    public void PopUpMessageMenu(string msg, Color cor)
    {
        // Without a pop-up object the message goes to the log, so it is not lost.
        if (!popUp) { Debug.Log(msg); return; }
        // The true argument includes inactive children. The pop-up is usually still hidden here,
        // and its label would not be found otherwise.
        if (popUp!.GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = msg ?? "";
            label.color = cor;
        }
        popUp.SetActive(true);
    }

    /// <summary>Confirm button of the name screen.</summary>
    public void CheckUserNameFilled()
    {
        string typed = userNameReceiver ? userNameReceiver!.text : "";
        // The cleaned form is tested, so text that cleaning reduces to nothing counts as empty
        // too. The text as typed is what goes on to TrySetPlayerName.
        if (string.IsNullOrEmpty(NickName.Clean(typed)))
        {
            PopUpMessageMenu("CAMPO OBRIGATÓRIO.", Red);
            Invoke(nameof(ResetErrorFill), 1f);
            return;
        }
        // A refused name ends the flow here: no change of screen and nothing sent.
        // CheckProfileIsCreated reads playerName, so it has to come after this call.
        if (!TrySetPlayerName(typed)) return;
        CheckProfileIsCreated();
        BackendSendNewName();
    }

    /// <summary>Confirm button of the nickname field of the settings screen.</summary>
    public void AppyNewNickName()
    {
        // Same check as on the name screen, but success keeps the player on the settings screen
        // and confirms with a message.
        string typed = panelNickNameChanger ? panelNickNameChanger!.text : "";
        if (string.IsNullOrEmpty(NickName.Clean(typed)))
        {
            PopUpMessageMenu("CAMPO OBRIGATÓRIO.", Red);
            return;
        }
        if (!TrySetPlayerName(typed)) return;
        if (panelNickNameChanger) panelNickNameChanger!.text = "";
        PopUpMessageMenu("Nome Salvo", Black);
        BackendSendNewName();
    }

    /// <summary>A player without a nickname goes to the name screen; one with a nickname on to the login and the wardrobe.</summary>
    public void CheckProfileIsCreated()
    {
        if (string.IsNullOrEmpty(playerName))
        {
            PanelController(1);
            return;
        }
        BackendLogin();
        PanelController(101);
    }

    /// <summary>
    /// Scheduled by name from CheckUserNameFilled one second after an empty entry, so it must stay
    /// free of parameters.
    /// </summary>
    public void ResetErrorFill()
    {
        if (userNameReceiver) userNameReceiver!.text = "";
    }

    public void QuitGame() => Application.Quit();

    /// <summary>The exit panel's AJUSTES: the exit panel gives way to the play settings.</summary>
    public void OpenPlaySettings()
    {
        if (PainelSairGamePlay && PainelSairGamePlay!.activeSelf) GameplayMenu(false);
        // OpenConfigPanel is a toggle, so calling it with the panel already open would close it.
        if (configPanel && !configPanel!.activeSelf) OpenConfigPanel();
    }

    /// <summary>Opens or closes the settings panel; the car controls are hidden while it is open and come back as they were.</summary>
    public void OpenConfigPanel()
    {
        if (!configPanel) return;
        // The direction comes from the panel's present state, read before SetActive changes it.
        bool opening = !configPanel!.activeSelf;
        configPanel.SetActive(opening);
        if (!carCanvas) return;
        if (opening)
        {
            // Remembered only on opening. If the controls were already hidden, closing the panel
            // leaves them hidden rather than switching them on.
            _carCanvasBeforeConfig = carCanvas!.activeSelf;
            carCanvas.SetActive(false);
        }
        else carCanvas!.SetActive(_carCanvasBeforeConfig);
    }

    // The backend profile fills these in; until then they do nothing.
    partial void BackendSendNewName();
    partial void BackendLogin();
    partial void BackendRankingView();
}

/// <summary>Hides the object it sits on; pop-ups wire their close control to it.</summary>
public sealed class DisablePopUp : MonoBehaviour
{
    /// <summary>
    /// Deactivates the object without destroying it, so the same pop-up can be shown again.
    /// </summary>
    public void DisableThisGO() => gameObject.SetActive(false);
}
