/*
 * Drives game worlds through the menu against an in-memory room server and checks what the player
 * is told when that server disappears or refuses them. Reach brings a client to a chosen stage,
 * the test then stops the server, and frames are run until the pop-up reports the loss. The
 * refusal test instead sets up a second server, points the clients at it through their settings
 * file and compares the answer with the expected text. Every test owns its GameWorlds, and nothing
 * moves there unless frames are run.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Net.Server;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

public class ConnectionLossTests
{
    private const string PopUp = "Menu/PopUp/Mensagem";
    private const string Start = "Menu/MainPanel/TelaInicial";
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>Where the player stands when the server goes; Beto hosts a locked casual room, Ana looks for it.</summary>
    public enum Stage { RoomList, CreateForm, PasswordPrompt, SideChoice, Play }

    /// <summary>
    /// Returns the client whose loss is examined: the host for SideChoice and Play, the guest for
    /// the other stages. The host goes first so that the guest has a room to find, and that room's
    /// label "sala" is listed as "SALA".
    /// </summary>
    private static Client Reach(GameWorlds g, Stage stage)
    {
        var (host, guest) = (g[0], g[1]);
        g.Connect(host, "Beto");
        g.Mode(host, Road.Casual);
        g.CreateRoom(host, "sala", password: "segredo");
        // Creating the room already leaves the host at the side choice, so this stage needs no
        // further step.
        if (stage == Stage.SideChoice) return host;
        if (stage == Stage.Play)
        {
            host.Click("Menu/MainPanel/TelaTeamSelection/Policia");
            g.RunSeconds(2.5f);
            return host;
        }
        g.Connect(guest, "Ana");
        g.Mode(guest, Road.Casual);
        g.RunUntil(() => guest.Entry("SALA") is not null, what: "the room listed");
        if (stage == Stage.CreateForm) guest.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        if (stage == Stage.PasswordPrompt) guest.ClickEntry("SALA");
        return guest;
    }

    /// <summary>
    /// The server goes silent here, so the client has to notice the loss by itself.
    /// </summary>
    [Theory]
    [InlineData(Stage.RoomList)]
    [InlineData(Stage.CreateForm)]
    [InlineData(Stage.PasswordPrompt)]
    [InlineData(Stage.SideChoice)]
    [InlineData(Stage.Play)]
    public void A_server_that_vanishes_brings_the_player_to_the_start_screen_with_the_message(Stage stage)
    {
        using var g = new GameWorlds(2);
        var c = Reach(g, stage);
        // Marks the state before the loss: 750 in the bank and three kills counted but not yet in
        // the stored total, which is read next as the baseline.
        c.On(() => { PlayerPrefs.SetInt(GameController.BankCashKey, 750); c.GC.KillsRegistered = 3; });
        int kills = c.On(() => PlayerPrefs.GetInt(GameController.KillsGlobalKey));

        g.ServerRunning = false;
        // The silent case may take up to 15 s of game time, about 750 frames of 0.02 s.
        g.RunUntil(() => c.Shown(PopUp) && c.Text(PopUp) == GameController.ConnectionLostMessage, maxSeconds: 15,
            what: "the lost-connection message");

        Assert.True(c.Shown(Start));
        Assert.Equal(Red, c.On(() => c.Find(PopUp)!.GetComponent<Text>()!.color));
        Assert.False(c.On(() => Network.IsConnected));
        Assert.False(c.Shown("Menu/MainPanel/TelaLobby"));
        Assert.False(c.Shown("Menu/MainPanel/TelaTeamSelection"));
        Assert.Empty(c.GC.roomFullList);
        Assert.Equal(0, c.On(() => c.GC.contentRoomList!.childCount));
        // Losing the server must neither touch the bank nor add the three registered kills to the
        // stored total.
        Assert.Equal((750, kills), c.On(() => (PlayerPrefs.GetInt(GameController.BankCashKey), PlayerPrefs.GetInt(GameController.KillsGlobalKey))));
        // Only the Play stage has chosen a side, so only there is the player's object checked to
        // be gone.
        if (stage == Stage.Play) Assert.Null(c.On(() => c.World.Find("Beto")));
    }

    /// <summary>
    /// Unlike a server that falls silent, Shutdown must be noticed within 5 frames, which is 0.1 s
    /// of game time.
    /// </summary>
    [Fact]
    public void A_server_that_shuts_down_cleanly_is_felt_at_once_in_play()
    {
        using var g = new GameWorlds(2);
        var c = Reach(g, Stage.Play);

        g.Server.Shutdown();
        g.RunFrames(5);

        Assert.Equal(GameController.ConnectionLostMessage, c.Text(PopUp));
        Assert.True(c.Shown(Start));
    }

    public enum Refusal { NoServer, OtherVersion, Full }

    [Theory]
    [InlineData(Refusal.NoServer, "Não foi possível conectar ao servidor. Verifique o endereço ou tente mais tarde.")]
    [InlineData(Refusal.OtherVersion, "A versão do jogo é diferente da do servidor. Atualize o jogo.")]
    [InlineData(Refusal.Full, "O servidor está cheio. Tente novamente mais tarde.")]
    public void A_refused_connection_says_why_instead_of_connecting_forever(Refusal refusal, string message)
    {
        using var g = new GameWorlds(1);
        const int OtherPort = 5071;
        // For NoServer nothing is created on OtherPort, so the client finds nobody there.
        if (refusal != Refusal.NoServer)
        {
            // Only OtherVersion gets a foreign version string, so in the Full case the limit of
            // one connection is the sole reason to refuse.
            var server = new RoomServer(g.Net.CreateServer(OtherPort), new RoomServerOptions
            {
                Clock = g.Clock,
                AppVersion = refusal == Refusal.OtherVersion ? "0.0.0-outra" : GameBootstrap.Version,
                MaxConnections = 1,
            });
            server.Start();
            // The server must be in this list to be ticked with the main one; otherwise it would
            // not get to answer.
            g.OtherServers.Add(server);
        }
        if (refusal == Refusal.Full)
        {
            // Someone else holds the only place.
            var first = g.Add();
            File.WriteAllText(Path.Combine(first.World.DataDirectory, MultiplayerSettings.FileName), $"{{ \"Address\": \"memory\", \"Port\": {OtherPort} }}");
            first.On(() => { first.GC.playerName = "Caio"; first.GC.StartConection(); });
            g.RunUntil(() => first.On(() => Network.IsConnectedAndReady), what: "the first player in");
        }
        var c = g[0];
        // Has to be written before StartConection, so that this connection goes to OtherPort
        // instead of the main server.
        File.WriteAllText(Path.Combine(c.World.DataDirectory, MultiplayerSettings.FileName), $"{{ \"Address\": \"memory\", \"Port\": {OtherPort} }}");

        c.On(() => { c.GC.playerName = "Ana"; c.GC.StartConection(); });
        Assert.Equal("CONECTANDO NO SERVIDOR.", c.Text(PopUp));
        // Waits for any change of the text, not for the expected one, so a wrong message fails in
        // the comparison below and shows both texts.
        g.RunUntil(() => c.Text(PopUp) != "CONECTANDO NO SERVIDOR.", maxSeconds: 15, what: "an answer to the connection");

        Assert.Equal(message, c.Text(PopUp));
        Assert.Equal(Red, c.On(() => c.Find(PopUp)!.GetComponent<Text>()!.color));
        Assert.False(c.Shown("Menu/MainPanel/TelaGameMode"));
        foreach (var s in g.OtherServers) s.Shutdown();
    }
}
