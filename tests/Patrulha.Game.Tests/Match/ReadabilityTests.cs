/*
 * Checks on real game worlds that the lobby and pop-up explain themselves in words and contrast.
 * Each test builds its own GameWorlds, drives one or two clients through the menu, and reads texts
 * and colours back by scene path.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;

namespace Patrulha.Game.Tests.Match;

/// <summary>The menu says what it shows: an empty room list, the room-size stepper, a checked toggle, the pop-up's button.</summary>
public class ReadabilityTests
{
    /// <summary>
    /// Ends in a slash so that child names can be appended directly.
    /// </summary>
    private const string RoomList = "Menu/MainPanel/TelaLobby/RoomList/";

    [Fact]
    public void An_empty_room_list_says_there_are_no_rooms_yet_and_a_search_without_matches_says_so()
    {
        using var g = new GameWorlds(2);
        var (a, b) = (g[0], g[1]);
        g.Connect(b, "Beto");
        g.Mode(b, Road.Casual);
        g.RunFrames(2);
        Assert.True(b.Shown(RoomList + "SemSalas"));
        Assert.Equal(EmptyRoomListNotice.NoRoomsYet, b.Text(RoomList + "SemSalas"));

        g.Connect(a, "Ana");
        g.Mode(a, Road.Casual);
        g.CreateRoom(a, "praia");
        g.RunUntil(() => b.Entry("PRAIA") is not null, what: "room listed");
        g.RunFrames(1);
        Assert.False(b.Shown(RoomList + "SemSalas"));

        // Setting text and calling SearchBox by hand stands for a player typing. The listed room
        // is PRAIA, so "centro" matches nothing and the notice must change wording.
        b.On(() => { var f = b.Find(RoomList + "Busca")!.GetComponent<InputField>()!; f.text = "centro"; b.GC.SearchBox(); });
        g.RunFrames(1);
        Assert.Equal(EmptyRoomListNotice.NoneFound, b.Text(RoomList + "SemSalas"));
    }

    [Fact]
    public void The_room_size_stepper_is_labelled_and_the_pop_up_button_stands_out_from_the_pop_up()
    {
        using var g = new GameWorlds();
        var c = g[0];
        Assert.Equal("JOGADORES NA SALA", c.Text("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/Rotulo"));

        var (box, button) = c.On(() => (c.Find("Menu/PopUp")!.GetComponent<Image>()!.color, c.Find("Menu/PopUp/Fechar")!.GetComponent<Image>()!.color));
        // Weighted brightness, 0 for black and 1 for white, so the 0.4 gap below asks for a
        // difference in lightness and not merely in hue.
        static float Luma(Color k) => 0.2126f * k.r + 0.7152f * k.g + 0.0722f * k.b;
        Assert.True(MathF.Abs(Luma(box) - Luma(button)) > 0.4f, $"pop-up {box} and its button {button} look alike");
    }
}
