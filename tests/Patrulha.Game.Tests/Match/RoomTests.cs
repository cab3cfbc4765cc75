/*
 * Plays the room flow through the real menu: creating, sizing, locking, joining and being refused.
 * A test connects its clients, picks a mode, clicks by scene path, then runs frames until the
 * network answer arrives and checks both the screen and the room. Network is static, so it is read
 * inside a client's On, which decides whose connection answers. Room entries are looked up by
 * their capitalised label, because that is how a typed name is stored.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

public class RoomTests
{
    /// <summary>
    /// Ends in a slash for appending child names; the tests trim it off when they ask about the
    /// prompt panel itself.
    /// </summary>
    private const string Prompt = "Menu/MainPanel/TelaLobby/Password/";

    /// <summary>
    /// The end-to-end counterpart of the naming rule: the name is read from the joined room, so it
    /// also covers the form and the connected nickname being passed on.
    /// </summary>
    [Theory]
    [InlineData("zona sul", "Ana", "ZONA SUL")]
    [InlineData("", "AnaB", "Sala do AnaB")]
    public void A_created_room_is_named_by_mode_version_and_label(string typed, string nick, string label)
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, nick);
        g.Mode(c, Road.Ranked);
        g.CreateRoom(c, typed);
        Assert.Equal(Road.Ranked + GameBootstrap.Version + label, c.On(() => Network.CurrentRoom!.Name));
    }

    [Theory]
    [InlineData(2f, 4, "4")]
    [InlineData(5f, 10, "10")]
    [InlineData(6f, 4, "4")]
    [InlineData(1f, 2, "2")]
    public void Room_size_follows_the_players_per_side(float perSide, int maxPlayers, string shown)
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Ana");
        g.Mode(c, Road.Casual);
        c.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        // Written straight to the controller because the stepper stops at five per side, and the
        // 6f row needs a value beyond it.
        c.On(() => c.GC.maxPlayerSelected = perSide);
        c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Criar");
        g.RunUntil(() => c.On(() => Network.InRoom));
        Assert.Equal(maxPlayers, c.On(() => Network.CurrentRoom!.MaxPlayers));
        // For 6f the room falls back to 2 per side, so the label has to say 4, matching the room
        // actually made.
        if (perSide > 5) Assert.Equal(shown, c.Text("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/MaxPlayers"));
    }

    [Fact]
    public void The_size_control_steps_between_one_and_five_per_side()
    {
        using var g = new GameWorlds();
        var c = g[0];
        // No client is connected here, as the stepper works on the form alone.
        c.On(() => c.GC.PanelController(7));
        // Six clicks up are enough to reach five per side from any allowed start, and the surplus
        // ones must do nothing. Nine clicks down need only four to get from 5 to 1, so the rest
        // test the lower stop. The label shows the total (10, then 2) while the field holds
        // players per side.
        for (int i = 0; i < 6; i++) c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/Mais");
        Assert.Equal("10", c.Text("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/MaxPlayers"));
        for (int i = 0; i < 9; i++) c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/Menos");
        Assert.Equal("2", c.Text("Menu/MainPanel/TelaLobby/CreateRoom/Tamanho/MaxPlayers"));
        Assert.Equal(1f, c.GC.maxPlayerSelected);
    }

    [Fact]
    public void A_password_typed_on_an_earlier_casual_visit_still_locks_a_ranked_room_and_is_emptied_after_use()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Ana");
        g.Mode(c, Road.Casual);
        c.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        // Typed on the casual form, then left behind by going back twice. The text must outlive
        // both panel changes and the switch of mode.
        c.Type("Menu/MainPanel/TelaLobby/CreateRoom/Senha", "1234");
        Assert.Equal("****", c.On(() => c.GC.passwordField!.displayText));
        c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Voltar");
        c.Click("Menu/MainPanel/TelaLobby/RoomList/Voltar");
        g.Mode(c, Road.Ranked);
        c.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        // The ranked form hides the password field, yet its content is still used when the room is
        // created.
        Assert.False(c.Shown("Menu/MainPanel/TelaLobby/CreateRoom/Senha"));
        c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Criar");
        g.RunUntil(() => c.On(() => Network.InRoom));
        Assert.True(c.On(() => Network.CurrentRoom!.HasPassword));
        // Emptied after use, so the next room does not inherit the lock, and the password must not
        // turn up in the client's log either.
        Assert.Equal("", c.On(() => c.GC.passwordField!.text));
        Assert.False(c.Logged("1234"));
    }

    [Fact]
    public void A_wrong_password_is_refused_on_the_prompt_and_the_right_one_lets_the_player_in()
    {
        using var g = new GameWorlds(2);
        var (a, b) = (g[0], g[1]);
        g.Connect(a, "Ana"); g.Connect(b, "Beto");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "fechada", password: "segredo");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("FECHADA") is not null);
        b.ClickEntry("FECHADA");
        // The prompt replaces the room list but stays within the lobby panel, so the lobby must
        // still be shown while the list is not.
        Assert.True(b.Shown(Prompt.TrimEnd('/')));
        Assert.False(b.Shown("Menu/MainPanel/TelaLobby/RoomList"));
        Assert.True(b.Shown("Menu/MainPanel/TelaLobby"));
        Assert.Equal("FECHADA", b.Text(Prompt + "Sala"));

        b.Type(Prompt + "Senha", "errada");
        b.Click(Prompt + "Entrar");
        // Checked before any further frame runs: the field is emptied by the click itself, not by
        // the server's refusal.
        Assert.Equal("", b.On(() => b.GC.passwordRequiredField!.text));
        g.RunUntil(() => b.Text(Prompt + "Senha/Mensagem") == "Senha Incorreta", what: "refusal shown");
        Assert.Equal(new Color(1, 0, 0, 1), b.On(() => b.Find(Prompt + "Senha/Mensagem")!.GetComponent<Text>()!.color));
        Assert.False(b.On(() => Network.InRoom));
        // The refusal text clears itself within about a second, while the prompt stays open for
        // another try.
        g.RunSeconds(1.05f);
        Assert.Equal("", b.Text(Prompt + "Senha/Mensagem"));
        Assert.True(b.Shown(Prompt.TrimEnd('/')));

        b.Type(Prompt + "Senha", "segredo");
        b.Click(Prompt + "Entrar");
        g.RunUntil(() => b.On(() => Network.InRoom), what: "joined with the right password");
        Assert.True(b.Shown("Menu/MainPanel/TelaTeamSelection"));
        // The remembered room name is dropped once the join succeeds, just as it is on cancel.
        Assert.Equal("", b.GC.tempRoomName);
    }

    [Fact]
    public void Cancelling_the_prompt_returns_to_the_room_list_with_nothing_left()
    {
        using var g = new GameWorlds(2);
        var (a, b) = (g[0], g[1]);
        g.Connect(a, "Ana"); g.Connect(b, "Beto");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "fechada", password: "x");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("FECHADA") is not null);
        b.ClickEntry("FECHADA");
        // Half-typed text is left on purpose, so the checks below prove that cancelling empties
        // the field as well as closing the prompt.
        b.Type(Prompt + "Senha", "meio digitada");
        b.Click(Prompt + "Cancelar");
        Assert.True(b.Shown("Menu/MainPanel/TelaLobby/RoomList"));
        Assert.False(b.Shown(Prompt.TrimEnd('/')));
        Assert.Equal("", b.GC.tempRoomName);
        Assert.Equal("", b.Text(Prompt + "Senha/Mensagem"));
        Assert.Equal("", b.On(() => b.GC.passwordRequiredField!.text));
    }

    [Fact]
    public void Another_join_failure_is_logged_and_the_menu_stays()
    {
        using var g = new GameWorlds(3);
        var (a, x, b) = (g[0], g[1], g[2]);
        g.Connect(a, "Ana"); g.Connect(x, "Caio"); g.Connect(b, "Beto");
        // One per side makes a room for two, so Ana and a single guest fill it.
        g.Mode(a, Road.Casual); g.CreateRoom(a, "dupla", perSide: 1);
        g.Mode(b, Road.Casual);
        // Beto must see the entry before Caio joins, because a full room is no longer listed and
        // there would be nothing to click.
        g.RunUntil(() => b.Entry("DUPLA") is not null);
        g.Mode(x, Road.Casual);
        g.RunUntil(() => x.Entry("DUPLA") is not null);
        x.ClickEntry("DUPLA");
        g.RunUntil(() => x.On(() => Network.InRoom));
        b.ClickEntry("DUPLA");                                 // its entry stayed after the room filled
        // Covers a refusal that is neither a wrong password nor a duplicate name: the client only
        // logs it, and the player stays at the room list.
        g.RunUntil(() => b.Logged("Falhou ao entrar na sala: Erro"), what: "failure logged");
        Assert.True(b.Shown("Menu/MainPanel/TelaLobby/RoomList"));
        Assert.False(b.On(() => Network.InRoom));
    }

    [Fact]
    public void A_join_with_the_name_of_a_player_in_the_room_shows_why_and_the_menu_stays()
    {
        using var g = new GameWorlds(2);
        var (a, b) = (g[0], g[1]);
        // The names differ only in letter case, so the clash has to be found without regard to it.
        g.Connect(a, "Ana"); g.Connect(b, "ANA");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "xaras");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("XARAS") is not null);
        b.ClickEntry("XARAS");
        g.RunUntil(() => b.Shown("Menu/PopUp"), what: "pop-up shown");
        Assert.Equal("Já existe um jogador com esse nome na sala.", b.Text("Menu/PopUp/Mensagem"));
        Assert.False(b.On(() => Network.InRoom));
        Assert.True(b.Shown("Menu/MainPanel/TelaLobby/RoomList"));
        // Asked of the host, to show that the refused player never took a place in the room.
        Assert.Equal(1, a.On(() => Network.CurrentRoom!.PlayerCount));
    }

    [Fact]
    public void A_rename_inside_a_room_is_refused_so_the_room_keeps_one_name_per_player()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Ana");
        g.Mode(c, Road.Casual);
        g.CreateRoom(c, "sala");
        // Calls the rename handler as the panel would. Both the live name and the stored
        // preference must keep "Ana", or the next start would bring back the refused name.
        c.On(() => { c.GC.panelNickNameChanger!.text = "Outro"; c.GC.AppyNewNickName(); });
        Assert.Equal("Ana", c.GC.playerName);
        Assert.Equal("Ana", c.On(() => PlayerPrefs.GetString("PLAYERNAME2")));
        Assert.Equal("Saia da sala para trocar o nome.", c.Text("Menu/PopUp/Mensagem"));
    }
}
