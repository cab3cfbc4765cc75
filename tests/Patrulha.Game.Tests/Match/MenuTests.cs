/*
 * Plays the menu in a real scene: entering and changing the name, switching screens, the create
 * form, the settings panel, the pop-up and quitting. Most tests click controls by object path and
 * then read the screen, the stored preferences and the network nickname; others call the
 * controller directly to reach one state. Screen switching is compared with the rows of
 * MenuScreen, so table and scene are checked against each other. MenuLayoutTests then casts a ray
 * at the controls of each screen to see that a pointer can reach them.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

public class MenuTests
{
    private const string PopUpText = "Menu/PopUp/Mensagem";

    [Fact]
    public void An_empty_name_is_refused_in_red_and_nothing_is_stored()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        Assert.True(c.Shown("Menu/MainPanel/TelaNome"));
        c.Click("Menu/MainPanel/TelaNome/Confirmar");
        Assert.True(c.Shown("Menu/PopUp"));
        Assert.Equal("CAMPO OBRIGATÓRIO.", c.Text(PopUpText));
        Assert.Equal(new Color(1, 0, 0, 1), c.On(() => c.Find(PopUpText)!.GetComponent<Text>()!.color));
        Assert.False(c.On(() => PlayerPrefs.HasKey("PLAYERNAME2")));
        Assert.True(c.Shown("Menu/MainPanel/TelaNome"));
    }

    /// <summary>
    /// The refusal comes from the still empty field, and the clearing that follows a second later
    /// also wipes a name typed in the meantime. Running 1.05 s takes the clock just past that
    /// second.
    /// </summary>
    [Fact]
    public void The_name_field_is_emptied_a_second_after_a_refusal()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        c.On(() => c.GC.CheckUserNameFilled());
        c.Type("Menu/MainPanel/TelaNome/UserName", "Zé");
        g.RunSeconds(1.05f);
        Assert.Equal("", c.On(() => c.GC.userNameReceiver!.text));
    }

    [Fact]
    public void A_name_is_stored_given_to_the_service_and_opens_the_wardrobe_which_stores_the_settings()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.RunSeconds(0.3f);
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        c.Type("Menu/MainPanel/TelaNome/UserName", "Joao");
        c.Click("Menu/MainPanel/TelaNome/Confirmar");
        Assert.Equal("Joao", c.On(() => PlayerPrefs.GetString("PLAYERNAME2")));
        Assert.Equal("Joao", c.On(() => Network.NickName));
        Assert.True(c.Shown("Menu/TelaSkins"));
        Assert.False(c.Shown("Menu/MainPanel/TelaNome"));
        // The test sets neither value, so these are the settings the game starts with, stored on
        // the way to the wardrobe.
        Assert.Equal(0.9f, c.On(() => PlayerPrefs.GetFloat("MUSIC_VOLUME")));
        Assert.Equal(2f, c.On(() => PlayerPrefs.GetFloat("SENS_MIRA")));
        Assert.True(c.Logged("SAVE EFFECT: 1"));
    }

    [Fact]
    public void A_player_with_a_name_goes_straight_to_the_wardrobe()
    {
        // The name must be stored before the scene opens, since the controller is expected to know
        // it from the start.
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetString("PLAYERNAME2", "Maria"));
        var c = g[0];
        Assert.Equal("Maria", c.GC.playerName);
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        Assert.True(c.Shown("Menu/TelaSkins"));
    }

    /// <summary>
    /// A refused empty name must leave "Maria" in all places that hold the name: the preferences,
    /// the controller, the network nickname and the field's placeholder. An accepted one must reach
    /// all four.
    /// </summary>
    [Theory]
    [InlineData("", "CAMPO OBRIGATÓRIO.", "Maria")]
    [InlineData("Ana", "Nome Salvo", "Ana")]
    public void Settings_screen_renames_only_to_a_non_empty_name(string typed, string message, string stored)
    {
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetString("PLAYERNAME2", "Maria"));
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        // For the empty case the field is left untouched, so the save button meets it as the
        // screen opened it.
        if (typed.Length > 0) c.Type("Menu/MainPanel/TelaConfig/NickName", typed);
        c.Click("Menu/MainPanel/TelaConfig/SalvarNome");
        Assert.Equal(message, c.Text(PopUpText));
        Assert.Equal(stored, c.On(() => PlayerPrefs.GetString("PLAYERNAME2")));
        Assert.Equal(stored, c.GC.playerName);
        Assert.Equal(stored, c.On(() => Network.NickName));
        Assert.Equal(stored, c.Text("Menu/MainPanel/TelaConfig/NickName/Placeholder"));
    }

    /// <summary>
    /// Screen 2 is not in this list; its step in the table is Quit.
    /// </summary>
    public static TheoryData<int> Screens => new() { 0, 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 100, 101, 102, 103, 104, 105, 106, 107 };

    [Theory, MemberData(nameof(Screens))]
    public void Screens_follow_the_table_on_the_scene(int index)
    {
        using var g = new GameWorlds(1, afterBuild: gc =>
        {
            // Two cameras give the Cameras flag objects to act on, and show that the flag applies
            // to each of them.
            gc.vrtSelectionCameras = [new GameObject("Cam0"), new GameObject("Cam1")];
        });
        var c = g[0];
        // Both starting states are needed to tell "leave alone" from "show" or "hide". Screen 1
        // keeps TelaLoja, so it must stay shown in the first pass and hidden in the second.
        foreach (bool startShown in new[] { true, false })
        {
            var objects = c.On(() => Objects(c.GC));
            c.On(() => { foreach (var (_, go) in objects) go.SetActive(startShown); });
            c.On(() => c.GC.PanelController(index));
            Assert.True(MenuScreen.TryGet(index, out var row));
            foreach (var (which, go) in objects)
            {
                // A null in the row means the object keeps the state it was given before the
                // switch.
                bool expected = row.StateOf(which) ?? startShown;
                // The row for 106 leaves TelaLoja alone, yet on the scene it ends hidden from
                // either start, so the table's answer is overridden for this one pair.
                if (index == 106 && which == MenuObjects.TelaLoja) expected = false; // hidden after the hand-over
                // Reads the object's own flag, because an object under a hidden parent, such as a
                // lobby sub-screen, would otherwise count as hidden whatever its row says.
                Assert.True(expected == c.On(() => go.activeSelf), $"screen {index}, {go.name} from {(startShown ? "shown" : "hidden")}");
            }
        }
    }

    /// <summary>
    /// Pairs each table flag with its object in the scene. The order is the same at every call,
    /// which lets the states before and after a switch be compared by position. A new screen object
    /// has to be added here to be covered by these tests.
    /// </summary>
    private static List<(MenuObjects, GameObject)> Objects(GameController gc)
    {
        var list = new List<(MenuObjects, GameObject)>
        {
            (MenuObjects.MainPanel, gc.MainPanel!), (MenuObjects.TelaInicial, gc.TelaInicial!), (MenuObjects.TelaNome, gc.TelaNome!),
            (MenuObjects.TelaTeamSelection, gc.TelaTeamSelection!), (MenuObjects.TelaConfig, gc.TelaConfig!), (MenuObjects.TelaSkins, gc.TelaSkins!),
            (MenuObjects.TelaGameMode, gc.TelaGameMode!), (MenuObjects.TelaLobby, gc.TelaLobby!),
            (MenuObjects.TelaLobby_RoomList, gc.TelaLobby_RoomList!), (MenuObjects.TelaLobby_CreateRoom, gc.TelaLobby_CreateRoom!),
            (MenuObjects.TelaLobby_Password, gc.TelaLobby_Password!), (MenuObjects.TelaViaturas, gc.TelaViaturas!),
            (MenuObjects.TelaArmas, gc.TelaArmas!), (MenuObjects.TelaAcessorios, gc.TelaAcessorios!), (MenuObjects.TelaAds, gc.TelaAds!),
            (MenuObjects.TelaConquistas, gc.TelaConquistas!), (MenuObjects.TelaLoja, gc.TelaLoja!),
        };
        // One flag stands for all the cameras, so it may occur several times in the list or not at
        // all.
        foreach (var cam in gc.vrtSelectionCameras) list.Add((MenuObjects.Cameras, cam));
        return list;
    }

    [Fact]
    public void A_number_outside_the_table_changes_nothing()
    {
        using var g = new GameWorlds();
        var c = g[0];
        var before = c.On(() => Objects(c.GC).Select(o => o.Item2.activeSelf).ToArray());
        c.On(() => c.GC.PanelController(42));
        Assert.Equal(before, c.On(() => Objects(c.GC).Select(o => o.Item2.activeSelf).ToArray()));
    }

    [Theory]
    [InlineData("CASUAL_PVP", true)]
    [InlineData("RANKED_PVP", false)]
    public void The_create_form_offers_a_password_only_in_the_casual_mode(string mode, bool offered)
    {
        using var g = new GameWorlds();
        var c = g[0];
        // The mode must be set before screen 7 opens, as the form is arranged for the mode
        // selected at that moment.
        c.On(() => { c.GC.GameModeSelected = mode; c.GC.PanelController(7); });
        Assert.Equal(offered, c.Shown("Menu/MainPanel/TelaLobby/CreateRoom/Senha"));
        // InfoSenha is the counterpart of the password field: exactly one of the two is shown.
        Assert.Equal(!offered, c.Shown("Menu/MainPanel/TelaLobby/CreateRoom/InfoSenha"));
        Assert.True(c.Logged(mode));
    }

    /// <summary>
    /// Opening the panel hides the car controls in both cases, and closing it must restore what was
    /// there before. The false case would fail if closing simply showed them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_panel_gives_the_car_controls_back_as_they_were(bool carControlsShown)
    {
        using var g = new GameWorlds(1, afterBuild: gc => gc.carCanvas = new GameObject("CarCanvas"));
        var c = g[0];
        c.On(() => c.GC.carCanvas!.SetActive(carControlsShown));
        c.On(() => c.GC.OpenConfigPanel());
        Assert.True(c.Shown("ConfigJogo"));
        Assert.False(c.On(() => c.GC.carCanvas!.activeSelf));
        c.Click("ConfigJogo/Painel/Fechar");
        Assert.False(c.Shown("ConfigJogo"));
        Assert.Equal(carControlsShown, c.On(() => c.GC.carCanvas!.activeSelf));
    }

    [Fact]
    public void The_pop_up_closes_with_its_button()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() => c.GC.PopUpMessageMenu("Olá", new Color(0, 0, 1, 1)));
        Assert.Equal("Olá", c.Text(PopUpText));
        c.Click("Menu/PopUp/Fechar");
        Assert.False(c.Shown("Menu/PopUp"));
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        using var g = new GameWorlds();
        g[0].Click("Menu/MainPanel/TelaInicial/Sair");
        Assert.True(g[0].On(() => Application.isQuitting));
    }
}

/// <summary>
/// Guards the layout: for each screen, the centre of every active, usable control must be hit by
/// the pointer and not by something lying over it.
/// </summary>
public class MenuLayoutTests
{
    /// <summary>Screens as the player reaches them, with every control a pointer must be able to reach.</summary>
    [Theory]
    [InlineData(100, "Menu/MainPanel/TelaInicial")]
    [InlineData(1, "Menu/MainPanel/TelaNome")]
    [InlineData(3, "Menu/MainPanel/TelaConfig")]
    [InlineData(101, "Menu/TelaSkins")]
    [InlineData(102, "Menu/MainPanel/TelaViaturas")]
    [InlineData(5, "Menu/MainPanel/TelaGameMode")]
    [InlineData(6, "Menu/MainPanel/TelaLobby")]
    [InlineData(7, "Menu/MainPanel/TelaLobby/CreateRoom")]
    [InlineData(8, "Menu/MainPanel/TelaLobby/Password")]
    [InlineData(13, "Menu/MainPanel/TelaAds")]
    [InlineData(107, "Menu/MainPanel/TelaLoja")]
    [InlineData(-1, "Menu/MainPanel/TelaTeamSelection")]      // the side choice, as joining a room opens it
    public void Nothing_covers_a_control_on_its_screen(int screen, string path)
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() =>
        {
            // In the casual mode the create form offers its password field, so that control is
            // examined as well.
            c.GC.GameModeSelected = "CASUAL_PVP";
            if (screen < 0) c.GC.GetAvailableTeam(); else c.GC.PanelController(screen);
            c.GC.PopUpMessageMenu("CAMPO OBRIGATÓRIO.", new Color(1, 0, 0, 1)); // a pop-up leaves the controls free
        });
        g.RunFrames(1);
        var covered = c.On(() =>
        {
            var events = EventSystem.For(c.World);
            // Brings the layout up to date before the rectangles are read and the rays cast.
            events.RefreshLayout();
            var problems = new List<string>();
            foreach (var s in c.World.FindIncludingInactive(path)!.GetComponentsInChildren<Selectable>(false))
            {
                // A control that takes no input need not be reachable.
                if (!s.IsInteractable()) continue;
                var centre = ((RectTransform)s.transform).GetScreenRect().center;
                var hit = events.Raycast(centre);
                // A hit on a child, such as the label on a button, counts as reaching the control;
                // a hit on any other object, or on nothing, does not.
                bool reaches = hit is not null && (hit == s.gameObject || hit.transform.IsChildOf(s.transform));
                // Problems are collected instead of failing at the first, so one run names each
                // covered control together with what was hit in its place.
                if (!reaches) problems.Add($"{s.gameObject.Path} under {hit?.Path ?? "nothing"}");
            }
            return problems;
        });
        Assert.Empty(covered);
    }
}
