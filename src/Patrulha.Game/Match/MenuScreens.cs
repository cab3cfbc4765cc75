/*
 * Maps a menu index to the visibility of eighteen menu objects plus one follow-up step. A caller
 * looks up a row with TryGet, asks StateOf about each object, then carries out the row's step
 * itself; nothing here touches a scene object. Each row holds two masks, and an object in neither
 * of them ends up hidden. The table is shared, static and only read after it is built.
 */
namespace Patrulha.Game.Match;

/// <summary>The objects the menu switch sets, one bit each.</summary>
[Flags]
public enum MenuObjects
{
    None = 0,
    MainPanel = 1 << 0,
    TelaInicial = 1 << 1,
    TelaNome = 1 << 2,
    TelaTeamSelection = 1 << 3,
    TelaConfig = 1 << 4,
    TelaSkins = 1 << 5,
    TelaGameMode = 1 << 6,
    TelaLobby = 1 << 7,
    TelaLobby_RoomList = 1 << 8,
    TelaLobby_CreateRoom = 1 << 9,
    TelaLobby_Password = 1 << 10,
    TelaViaturas = 1 << 11,
    TelaArmas = 1 << 12,
    TelaAcessorios = 1 << 13,
    TelaAds = 1 << 14,
    TelaConquistas = 1 << 15,
    TelaLoja = 1 << 16,
    Cameras = 1 << 17,

    /// <summary>
    /// A row that neither shows nor keeps these hides them: row 6 shows the room list, so the
    /// create-room and password screens go off.
    /// </summary>
    LobbySubScreens = TelaLobby_RoomList | TelaLobby_CreateRoom | TelaLobby_Password,
    /// <summary>
    /// Bits 0 to 17, so a new object at 1 &lt;&lt; 18 needs this shift raised to 19; otherwise row
    /// 2, which keeps All, would hide it.
    /// </summary>
    All = (1 << 18) - 1,
}

/// <summary>What a screen does after it has set the objects.</summary>
public enum MenuStep
{
    None,
    Quit,
    OpenRoomList,
    CreateRoomForm,
    LeaveService,
    SaveSettings,
    BackendRanking,
}

/// <summary>One row of the menu switch: the objects it shows, those it leaves alone (the rest it hides), and its step.</summary>
public readonly record struct MenuScreen(MenuObjects Shown, MenuObjects Kept, MenuStep Step)
{
    private const MenuObjects Sub = MenuObjects.LobbySubScreens;
    private const MenuObjects Side = MenuObjects.TelaConquistas | MenuObjects.TelaLoja;
    /// <summary>
    /// Rows 101 and 103 leave this bit out of both masks, which turns the cameras off; row 102
    /// alone shows them.
    /// </summary>
    private const MenuObjects Cams = MenuObjects.Cameras;
    private const MenuObjects Main = MenuObjects.MainPanel;

    /// <summary>
    /// Leaving a bit out of a row is a decision to hide it. Row 3 keeps TelaInicial, so settings
    /// can open over it, while row 5 omits it and hides it. Repeating an index here replaces the
    /// earlier row without an error.
    /// </summary>
    private static readonly Dictionary<int, MenuScreen> Table = new()
    {
        [0] = new(MenuObjects.None, Main | Sub | Side | Cams, MenuStep.None),
        [1] = new(Main | MenuObjects.TelaNome, Sub | Side | Cams, MenuStep.None),
        [2] = new(MenuObjects.None, MenuObjects.All, MenuStep.Quit),
        [3] = new(Main | MenuObjects.TelaConfig, MenuObjects.TelaInicial | Sub | Side | Cams, MenuStep.None),
        [4] = new(MenuObjects.TelaSkins, MenuObjects.TelaInicial | Sub | Side | Cams, MenuStep.None),
        [5] = new(Main | MenuObjects.TelaGameMode, Sub | Side | Cams, MenuStep.None),
        [6] = new(Main | MenuObjects.TelaLobby | MenuObjects.TelaLobby_RoomList, Side | Cams, MenuStep.OpenRoomList),
        [7] = new(Main | MenuObjects.TelaLobby | MenuObjects.TelaLobby_CreateRoom, Side | Cams, MenuStep.CreateRoomForm),
        [8] = new(MenuObjects.TelaLobby_Password,
                  MenuObjects.All & ~(MenuObjects.TelaLobby_RoomList | MenuObjects.TelaLobby_CreateRoom | MenuObjects.TelaLobby_Password),
                  MenuStep.None),
        [9] = new(Main | MenuObjects.TelaInicial, Side | Cams, MenuStep.LeaveService),
        [10] = new(Main | MenuObjects.TelaViaturas, Side | Cams, MenuStep.None),
        [11] = new(Main | MenuObjects.TelaArmas, Side | Cams, MenuStep.None),
        [12] = new(Main | MenuObjects.TelaAcessorios, Side | Cams, MenuStep.None),
        [13] = new(Main | MenuObjects.TelaAds, Side | Cams, MenuStep.None),
        [100] = new(Main | MenuObjects.TelaInicial, Cams, MenuStep.None),
        [101] = new(Main | MenuObjects.TelaSkins, Side, MenuStep.SaveSettings),
        [102] = new(Main | MenuObjects.TelaViaturas | Cams, Side, MenuStep.None),
        [103] = new(Main | MenuObjects.TelaArmas, Side, MenuStep.None),
        [104] = new(Main | MenuObjects.TelaAcessorios, Side | Cams, MenuStep.LeaveService),
        [105] = new(Main | MenuObjects.TelaGameMode, Side | Cams, MenuStep.None),
        // The shop is hidden after the backend has been asked for its view.
        [106] = new(Main, MenuObjects.TelaConquistas | MenuObjects.TelaLoja | Cams, MenuStep.BackendRanking),
        [107] = new(Main | MenuObjects.TelaLoja, Cams, MenuStep.None),
    };

    /// <summary>
    /// Check the result before using the row: for an unknown index it is the default, with both
    /// masks empty, and StateOf would then answer hidden for every object.
    /// </summary>
    public static bool TryGet(int panelIndex, out MenuScreen screen) => Table.TryGetValue(panelIndex, out screen);

    public static IEnumerable<int> Indices => Table.Keys;

    /// <summary>The state an object ends in: true shown, false hidden, null left as it was.</summary>
    public bool? StateOf(MenuObjects obj)
        => (Shown & obj) != 0 ? true : (Kept & obj) != 0 ? null : false;
}
