/*
 * Takes the player from connecting, through the room list, into a room on the multiplayer service.
 * Most steps are a request followed later by a callback: connecting leads to the mode screen,
 * joining the lobby brings room updates that become cloned list entries, and creating or joining a
 * room ends in a joined or failed callback. The room prefix, built from game mode and version,
 * decides which rooms are listed and when the list must be reloaded. The names already listed, the
 * entries on screen and the remembered prefix have to change together, so one method clears them
 * all.
 */
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

public partial class GameController
{
    // ---- connection and room list ----

    public InputField? searchRoomField;
    /// <summary>
    /// Entries collected by SearchBox, hidden ones included. It may hold references to destroyed
    /// entries until the next search prunes them.
    /// </summary>
    public List<Transform> listContainersRooms = new();
    /// <summary>
    /// Full names of the rooms that already have an entry. OnRoomListUpdate checks it to update an
    /// entry rather than clone a second one, so it must stay in step with the children of
    /// contentRoomList.
    /// </summary>
    public List<string> roomFullList = new();
    public Transform? contentRoomList;
    public GameObject? contentRoomObj;
    /// <summary>
    /// Follows whether the search text is non-empty. While it is true OnRoomListUpdate returns at
    /// once, so the entries stay still under the filter.
    /// </summary>
    public bool isSearching;
    public Text? qtdAllPlayersConnected;

    private string _gameModeSelected = "";

    /// <summary>The chosen game mode; its text starts every room name. A mode containing "CASUAL" is unranked.</summary>
    public string GameModeSelected
    {
        get => _gameModeSelected;
        // Null becomes an empty string, so the Contains checks on the mode cannot throw.
        set => _gameModeSelected = value ?? "";
    }

    /// <summary>The mode-selection buttons call this with their mode.</summary>
    public void SetGameMode(string mode) => GameModeSelected = mode;

    /// <summary>
    /// Built anew on each read, so a mode change shows up at once and ShowListOfRooms can notice it
    /// by comparing with _listedPrefix.
    /// </summary>
    private string RoomPrefix => RoomNaming.Prefix(GameModeSelected, Application.version);

    public void StartConection()
    {
        // Back from the wardrobe while still connected: the master server will not answer again.
        if (Network.IsConnectedAndReady && !Network.InRoom)
        {
            PanelController(5);
            return;
        }
        // Set before connecting because CreateMyRoom later reads the name back from
        // Network.NickName to build the room name.
        Network.NickName = playerName;
        Network.ConnectUsingSettings();
        PopUpMessageMenu(ConnectingMessage, new Color(0, 0, 1, 1));
    }

    public override void OnConnectedToMaster()
    {
        MarkReachedMaster();
        // The connecting notice has done its job; it would cover the mode buttons.
        if (popUp && popUp!.activeSelf && popUp.GetComponentInChildren<Text>(true)?.text == ConnectingMessage) popUp.SetActive(false);
        PanelController(5);
    }

    /// <summary>
    /// Also serves as a marker: OnConnectedToMaster closes the pop-up only if it still shows
    /// exactly this text, so a different message that replaced it stays visible.
    /// </summary>
    private const string ConnectingMessage = "CONECTANDO NO SERVIDOR.";

    public void CountOfAllPlayers()
    {
        if (qtdAllPlayersConnected) qtdAllPlayersConnected!.text = Network.CountOfPlayers + " Jogadores Online";
    }

    // The mode and version whose rooms the list holds; the lobby only sends changes, so another mode needs the whole list again.
    [NonCloned] private string _listedPrefix = "";
    /// <summary>
    /// Tells OnLeftLobby that the leave was made to reload the list. Without it, any other leave
    /// would put the player back in the lobby.
    /// </summary>
    [NonCloned] private bool _rejoinLobby;

    /// <summary>
    /// With the same prefix and the lobby already joined, nothing is done and the entries stay.
    /// With a new prefix the entries are dropped and the lobby is left; the join then happens in
    /// OnLeftLobby, because leaving is answered later.
    /// </summary>
    public void ShowListOfRooms()
    {
        if (_listedPrefix != RoomPrefix)
        {
            ClearRoomEntries();
            // Must follow ClearRoomEntries, which empties _listedPrefix. In the other order each
            // call would look like a mode change and reload the list.
            _listedPrefix = RoomPrefix;
            if (Network.InLobby)
            {
                _rejoinLobby = true;
                Network.LeaveLobby();
                return;
            }
        }
        if (!Network.InLobby) Network.JoinLobby();
    }

    public override void OnLeftLobby()
    {
        if (!_rejoinLobby) return;
        // Cleared before joining, so one request leads to one rejoin.
        _rejoinLobby = false;
        Network.JoinLobby();
    }

    /// <summary>
    /// Merges one batch of changes into the list: a known room gets only a new player count, an
    /// unknown one gets a clone of contentRoomObj. A batch need not contain every room, so a room's
    /// absence from it means nothing.
    /// </summary>
    public override void OnRoomListUpdate(List<RoomInfo> roomList)
    {
        if (isSearching) return;
        string prefix = RoomPrefix;
        foreach (var room in roomList)
        {
            if (room.RemovedFromList) continue;
            // The lobby also reports rooms whose names carry another mode or version, so the
            // prefix is part of the test.
            if (!RoomNaming.IsListed(room.Name, room.PlayerCount, room.MaxPlayers, prefix)) continue;
            string count = room.PlayerCount + "/" + room.MaxPlayers;
            if (roomFullList.Contains(room.Name))
            {
                if (ChildLayout.Child<Text>(FindRoomEntry(room.Name), RoomEntryLayout.Players, "the room's player count") is { } label)
                    label.text = count;
                continue;
            }
            // Checked before the name is recorded. Otherwise a room without an entry would count
            // as listed and later updates would never create one.
            if (!contentRoomObj || !contentRoomList) continue;
            roomFullList.Add(room.Name);
            var copy = Instantiate(contentRoomObj!, contentRoomList);
            copy.SetActive(true);
            // The object name carries the full room name, which FindRoomEntry and SearchBox
            // compare. The visible label holds a shortened form and cannot serve as a key.
            copy.name = room.Name;
            var t = copy.transform;
            if (ChildLayout.Child<Text>(t, RoomEntryLayout.Name, "the room's shown name") is { } shown) shown.text = RoomNaming.Shown(room.Name, prefix);
            if (ChildLayout.Child<Text>(t, RoomEntryLayout.Players, "the room's player count") is { } players) players.text = count;
            if (room.HasPassword)
            {
                if (copy.GetComponent<RoomProperties>() is { } props) props.isLockedRoom = true;
                ChildLayout.Child(t, RoomEntryLayout.LockMark, "the room's lock mark")?.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Looks through the direct children for an object named after the full room name. Gives null
    /// when there is no list object or no match.
    /// </summary>
    private Transform? FindRoomEntry(string fullName)
    {
        if (!contentRoomList) return null;
        for (int i = 0; i < contentRoomList!.childCount; i++)
        {
            var c = contentRoomList.GetChild(i);
            if (c.gameObject.name == fullName) return c;
        }
        return null;
    }

    public void SearchBox()
    {
        string search = searchRoomField ? searchRoomField!.text : "";
        isSearching = !string.IsNullOrEmpty(search);
        // Drops destroyed entries first, since the loops below touch gameObject on each one left.
        listContainersRooms.RemoveAll(e => !e);
        foreach (var entry in listContainersRooms) entry.gameObject.SetActive(true);
        if (contentRoomList)
        {
            for (int i = 0; i < contentRoomList!.childCount; i++)
            {
                var c = contentRoomList.GetChild(i);
                // Picks up entries created since the last search; the Contains test keeps a child
                // from being added twice.
                if (!listContainersRooms.Contains(c)) listContainersRooms.Add(c);
            }
        }
        foreach (var entry in listContainersRooms)
            entry.gameObject.SetActive(RoomNaming.MatchesSearch(entry.gameObject.name, search));
    }

    /// <summary>Forgets the listed rooms and destroys their entries (leaving the service).</summary>
    private void ClearRoomEntries()
    {
        _listedPrefix = "";
        isSearching = false;
        // Does not raise the field's change event, so emptying it here sets off no listener
        // halfway through the clearing.
        if (searchRoomField) searchRoomField!.SetTextWithoutNotify("");
        roomFullList.Clear();
        listContainersRooms.Clear();
        if (!contentRoomList) return;
        // Goes from the last child to the first, so the remaining indexes stay valid even if a
        // child leaves the list as it is destroyed.
        for (int i = contentRoomList!.childCount - 1; i >= 0; i--) Destroy(contentRoomList.GetChild(i).gameObject);
    }

    // ---- creating and joining ----

    public InputField? roomNameField;
    public InputField? passwordField;
    public InputField? passwordRequiredField;
    public Text? maxPlayerInfo;
    /// <summary>
    /// Full name of the locked room whose password is being asked. Empty means no prompt is
    /// pending, and TryAnotherPassword then sends nothing.
    /// </summary>
    public string tempRoomName = "";
    public Text? infoRoomPassword;
    public GameObject? infoPasswdCompMode;

    // A join with a password is waiting for its answer.
    [NonCloned] private bool _tryingPassword;

    private static readonly Color PromptRed = new(1, 0, 0, 1);

    /// <summary>
    /// Counts players per side, while the label shows both sides together: 3 is displayed as "6".
    /// </summary>
    public float MaxPlayerSelected
    {
        get => maxPlayerSelected;
        set
        {
            maxPlayerSelected = value;
            if (maxPlayerInfo) maxPlayerInfo!.text = (2 * value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The size control of the create-room form: one player per side more or less, from 1 to 5.</summary>
    public void ChangeMaxPlayers(int delta)
        => MaxPlayerSelected = Math.Clamp(RoomSize.PlayersPerSide(maxPlayerSelected) + delta, 1, RoomSize.MaxPerSide);

    public void CreateMyRoom()
    {
        string typed = roomNameField ? roomNameField!.text : "";
        if (typed.Length > RoomNaming.MaxTypedLabel) typed = typed[..RoomNaming.MaxTypedLabel];
        string roomName = RoomNaming.Build(GameModeSelected, Application.version, typed, Network.NickName);

        string password = passwordField ? passwordField!.text : "";
        // Emptied once read, so the password does not carry over to the next room created.
        if (passwordField) passwordField!.text = "";
        bool locked = !string.IsNullOrEmpty(password);

        // NaN needs its own test because every comparison with it is false, so the upper bound
        // alone would let it through.
        if (maxPlayerSelected > RoomSize.MaxPerSide || float.IsNaN(maxPlayerSelected)) MaxPlayerSelected = RoomSize.DefaultPerSide;
        int maxPlayers = RoomSize.MaxPlayers(maxPlayerSelected);

        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers,
            IsVisible = true,
            IsOpen = true,
            CustomRoomProperties = new PropertyTable { { RoomLockKey, locked } },
            CustomRoomPropertiesForLobby = [RoomLockKey],
        };
        // The password stays with the room server, which admits players; the lobby sees only the lock mark.
        Network.CreateRoom(roomName, options, locked ? password : null);
    }

    /// <summary>The lobby-visible room property that says whether a room asks a password.</summary>
    public const string RoomLockKey = "LOCK";

    /// <summary>
    /// An open room is joined directly. For a locked one this only prepares the prompt; the join
    /// request is sent by TryAnotherPassword(true).
    /// </summary>
    public void JoinOnSelectedRoom(string roomName, bool isLocked)
    {
        Debug.Log("Tentando entrar na sala");
        if (!isLocked)
        {
            Network.JoinRoom(roomName);
            return;
        }
        PanelController(8);
        tempRoomName = roomName;
        if (infoRoomPassword) infoRoomPassword!.text = RoomNaming.Shown(roomName, RoomPrefix);
        SetPromptMessage("", PromptRed);
    }

    /// <summary>
    /// True submits the typed password, false cancels and returns to another screen. tempRoomName
    /// is kept after a submission, so the player can try again after a refusal; cancelling or
    /// joining a room clears it.
    /// </summary>
    public void TryAnotherPassword(bool isTrying)
    {
        if (isTrying)
        {
            if (string.IsNullOrEmpty(tempRoomName)) return;
            string typed = passwordRequiredField ? passwordRequiredField!.text : "";
            if (passwordRequiredField) passwordRequiredField!.text = "";
            // Set before the request, so OnJoinRoomFailed can link the refusal to this prompt.
            _tryingPassword = true;
            Network.JoinRoom(tempRoomName, typed);
            return;
        }
        _tryingPassword = false;
        if (passwordRequiredField) passwordRequiredField!.text = "";
        PanelController(6);
        tempRoomName = "";
        SetPromptMessage("", PromptRed);
    }

    /// <summary>
    /// Takes no arguments because OnJoinRoomFailed schedules it by name with Invoke, to erase the
    /// error after one second.
    /// </summary>
    public void DisableIncorrectPassword() => SetPromptMessage("", PromptRed);

    private void SetPromptMessage(string msg, Color cor)
    {
        if (!passwordRequiredField) return;
        if (ChildLayout.Child<Text>(passwordRequiredField!.transform, PasswordFieldLayout.Message, "the password prompt's message") is { } label)
        {
            label.text = msg;
            label.color = cor;
        }
    }

    public override void OnJoinedRoom()
    {
        _tryingPassword = false;
        tempRoomName = "";
        GetAvailableTeam();
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
        => Debug.Log("Falhou ao criar a sala: Erro" + message);

    public const string NickNameTakenMessage = "Já existe um jogador com esse nome na sala.";

    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        Debug.Log("Falhou ao entrar na sala: Erro" + message);
        if (_tryingPassword && returnCode == ErrorCode.WrongPassword)
        {
            SetPromptMessage("Senha Incorreta", PromptRed);
            Invoke(nameof(DisableIncorrectPassword), 1f);
        }
        else if (returnCode == ErrorCode.NickNameTaken)
        {
            PopUpMessageMenu(NickNameTakenMessage, PromptRed);
        }
        // Reset after any failure, since the request has been answered; the next submission sets
        // it again.
        _tryingPassword = false;
    }
}
