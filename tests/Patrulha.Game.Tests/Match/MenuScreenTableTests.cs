/*
 * Checks the table behind the menu screens on its own, without a game world. MenuScreen.TryGet
 * turns a screen number into a row, whose StateOf answers true for show, false for hide and null
 * for leave alone, and whose Step names a further action. The tests compare chosen rows object by
 * object, check their steps, and make sure that numbers without a row are refused.
 */
using Patrulha.Game.Match;

namespace Patrulha.Game.Tests.Match;

public class MenuScreenTableTests
{
    private const MenuObjects M = MenuObjects.MainPanel;

    public static TheoryData<int, MenuObjects, MenuObjects> Rows => new()
    {
        // screen, shown, left alone (everything else hidden)
        { 1, M | MenuObjects.TelaNome, MenuObjects.LobbySubScreens | MenuObjects.TelaConquistas | MenuObjects.TelaLoja | MenuObjects.Cameras },
        { 4, MenuObjects.TelaSkins, MenuObjects.TelaInicial | MenuObjects.LobbySubScreens | MenuObjects.TelaConquistas | MenuObjects.TelaLoja | MenuObjects.Cameras },
        { 8, MenuObjects.TelaLobby_Password, MenuObjects.All & ~MenuObjects.LobbySubScreens },
        { 101, M | MenuObjects.TelaSkins, MenuObjects.TelaConquistas | MenuObjects.TelaLoja },
        { 102, M | MenuObjects.TelaViaturas | MenuObjects.Cameras, MenuObjects.TelaConquistas | MenuObjects.TelaLoja },
        { 106, M, MenuObjects.TelaConquistas | MenuObjects.TelaLoja | MenuObjects.Cameras },
        { 107, M | MenuObjects.TelaLoja, MenuObjects.Cameras },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Rows_show_keep_and_hide(int index, MenuObjects shown, MenuObjects kept)
    {
        Assert.True(MenuScreen.TryGet(index, out var s));
        foreach (MenuObjects o in Enum.GetValues<MenuObjects>())
        {
            // These are no single objects but the empty value and combined masks, so they have no
            // state of their own to compare.
            if (o is MenuObjects.None or MenuObjects.All or MenuObjects.LobbySubScreens) continue;
            // Shown wins over kept, and whatever is in neither must be hidden. For screen 8,
            // TelaLobby_Password gives true, MainPanel gives null and TelaLobby_RoomList gives
            // false.
            bool? expected = (shown & o) != 0 ? true : (kept & o) != 0 ? null : false;
            Assert.True(expected == s.StateOf(o), $"screen {index}, {o}: expected {expected}, got {s.StateOf(o)}");
        }
    }

    [Theory]
    [InlineData(2, MenuStep.Quit)]
    [InlineData(6, MenuStep.OpenRoomList)]
    [InlineData(7, MenuStep.CreateRoomForm)]
    [InlineData(9, MenuStep.LeaveService)]
    [InlineData(104, MenuStep.LeaveService)]
    [InlineData(101, MenuStep.SaveSettings)]
    [InlineData(106, MenuStep.BackendRanking)]
    [InlineData(5, MenuStep.None)]
    public void Rows_take_their_further_step(int index, MenuStep step)
    {
        Assert.True(MenuScreen.TryGet(index, out var s));
        Assert.Equal(step, s.Step);
    }

    /// <summary>
    /// Includes the numbers next to the used ranges: 14 follows 13, 99 precedes 100 and 108 follows
    /// 107.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(14)]
    [InlineData(99)]
    [InlineData(108)]
    public void Numbers_outside_the_table_do_nothing(int index) => Assert.False(MenuScreen.TryGet(index, out _));

    [Fact]
    public void Screens_5_and_105_differ_only_in_the_lobby_sub_screens()
    {
        MenuScreen.TryGet(5, out var a);
        MenuScreen.TryGet(105, out var b);
        foreach (MenuObjects o in Enum.GetValues<MenuObjects>())
        {
            if (o is MenuObjects.None or MenuObjects.All or MenuObjects.LobbySubScreens) continue;
            // Screen 5 leaves the lobby's sub-screens as they are, while 105 hides them.
            if ((MenuObjects.LobbySubScreens & o) != 0) { Assert.Null(a.StateOf(o)); Assert.False(b.StateOf(o)); }
            else Assert.Equal(a.StateOf(o), b.StateOf(o));
        }
    }
}
