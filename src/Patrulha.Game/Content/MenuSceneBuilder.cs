/*
 * Builds the menu's object tree in code and stores its parts in one GameController, which Build
 * returns. Build makes the controller and the sound objects first, because the screen builders
 * wire buttons, fields and sliders to them by method name. Most screen builders start from Screen,
 * which gives a hidden panel, then fill it through helpers such as Btn, Label, SliderRow and
 * Title, and bind keys through KeyShortcut, SliderKeys or ListKeys. The order in which children
 * are added matters wherever a layout class of constants reads them by index. SteeringChoice and
 * HideAfter are the small components that some of these objects carry at run time.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Canvas = Patrulha.Engine.Canvas;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;

namespace Patrulha.Game.Content;

/// <summary>
/// The menu of the game scene: the controller object, the music and effect players, and every menu screen with its
/// controls wired to the controller. Screens are siblings under the "Menu" canvas, so the menu switch can show a screen
/// with or without the main panel behind it.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>The game modes offered: the name the mode button sets, and the button's label.</summary>
    public static readonly (string Mode, string Label)[] GameModes =
    [
        ("CASUAL_PVP", "CASUAL"),
        ("RANKED_PVP", "RANQUEADO"),
    ];

    /// <summary>
    /// Shared by the room name field and the search field, so a search can be as long as a name
    /// typed in the form.
    /// </summary>
    public const int RoomLabelLimit = RoomNaming.MaxTypedLabel;

    /// <summary>
    /// Slightly see-through, so what lies behind the main panel or the enter/exit notice still
    /// shows faintly.
    /// </summary>
    private static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.92f);
    // Opaque, so a screen shown over another (settings over the start screen) covers it.
    private static readonly Color ScreenColor = new(0.12f, 0.15f, 0.22f, 1f);
    private static readonly Color White = Color.white;

    /// <summary>
    /// Fills the controller's references as it goes and returns it. A screen built here but not
    /// stored in its field would be out of the controller's reach by that field.
    /// </summary>
    public static GameController Build()
    {
        var controllerObject = new GameObject("GameController");
        var gc = controllerObject.AddComponent<GameController>();
        // Built before the screens because BuildSettings attaches its two volume sliders directly
        // to these components.
        var (music, sfx) = BuildAudio();


        // The play settings panel (30) and the enter/exit notice (40) have canvases of their own
        // with higher orders, so both are drawn over this one.
        var canvas = Ui.Canvas("Menu", sortingOrder: 10);

        // Parent of the screens below except TelaSkins, so hiding it hides them too, whatever
        // their own active state.
        var main = Ui.Panel(canvas, "MainPanel", Dark);
        gc.MainPanel = main.gameObject;
        gc.versionInfo = Label(main, "VersionInfo", "V", 18).Place(Ui.BottomRight, new Vector2(-12, 8), new Vector2(200, 28));
        gc.versionInfo.alignment = TextAnchor.LowerRight;

        gc.TelaInicial = BuildStart(main, gc);
        gc.TelaNome = BuildName(main, gc);
        gc.TelaTeamSelection = BuildTeamSelection(main, gc);
        gc.TelaConfig = BuildSettings(main, gc, music, sfx);
        gc.TelaGameMode = BuildGameModes(main, gc);
        gc.TelaLobby = BuildLobby(main, gc);
        gc.TelaViaturas = SubScreen(main, gc, "TelaViaturas", "GARAGEM");
        gc.TelaArmas = SubScreen(main, gc, "TelaArmas", "ARMAS");
        gc.TelaAcessorios = SubScreen(main, gc, "TelaAcessorios", "ACESSÓRIOS");
        gc.TelaAds = BuildUnlockPrompt(main);
        gc.TelaConquistas = SubScreen(main, gc, "TelaConquistas", "CONQUISTAS");
        gc.TelaLoja = BuildShopHub(main, gc);
        // Hangs on the canvas instead of the main panel, so it can be shown while the main panel
        // is off.
        gc.TelaSkins = SubScreen(canvas, gc, "TelaSkins", "GUARDA-ROUPA", withPlay: true);

        // This panel and the notice below take no parent: each makes its own canvas, so neither
        // depends on the menu canvas being active.
        gc.configPanel = BuildPlayConfig(gc);
        gc.popUpPlayerEnterExit = BuildEnterExitNotice();
        gc.connectionStatus = GameSprites.ConnectionStatus.ToArray();
        // Added after the main panel and TelaSkins, which makes it the canvas's last child and so
        // puts it over them.
        gc.popUp = BuildPopUp(canvas);

        // Start-up shows the start screen behind the main panel; every other screen waits for its button.
        gc.TelaInicial.SetActive(true);
        return gc;
    }

    // ---- sound ----

    // ---- sound ----

    /// <summary>The menu music and the shared effects source with its clip tables.</summary>
    private static (AudioVolumeController, SFXController) BuildAudio()
    {
        var musicObject = new GameObject("MenuMusic");
        var musicSource = musicObject.AddComponent<AudioSource>();
        musicSource.clip = Clip(GameSounds.MenuMusic);
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        // The same constant is the starting value of the music slider in BuildSettings, so slider
        // and sound agree before anything is moved. Change both together.
        musicSource.volume = StoredSettings.DefaultMusicVolume;
        var music = musicObject.AddComponent<AudioVolumeController>();

        var sfxObject = new GameObject("SFX");
        var source = sfxObject.AddComponent<AudioSource>();
        // Unlike the music source, this one gets no clip here and must stay silent at start; its
        // sounds come from the tables below.
        source.playOnAwake = false;
        var sfx = sfxObject.AddComponent<SFXController>();
        // Clips keeps order and length, so an index valid in a GameSounds table picks the same
        // sound in the controller's array.
        sfx.clipButtons = Clips(GameSounds.ClipButtons);
        sfx.deathSounds = Clips(GameSounds.DeathSounds);
        sfx.insiginiaSounds = Clips(GameSounds.InsigniaSounds);
        sfx.damageSounds = Clips(GameSounds.DamageSounds);
        sfx.sfxCOBOM = Clips(GameSounds.SfxCobom);
        sfx.flagSounds = Clips(GameSounds.FlagSounds);
        sfx.weatherEffects = Clips(GameSounds.WeatherEffects);
        return (music, sfx);
    }

    /// <summary>
    /// ToArray runs the conversion at once, so the clips are made here and not on first play. The
    /// cast gives the array the nullable element type the controller's fields take.
    /// </summary>
    private static AudioClip?[] Clips(IReadOnlyList<PcmClip> table) => table.Select(p => (AudioClip?)Clip(p)).ToArray();

    /// <summary>
    /// One channel, so the sample count is also the length in frames: 22050 samples at a frequency
    /// of 22050 last one second.
    /// </summary>
    private static AudioClip Clip(PcmClip p) => AudioClip.Create(p.Name, p.Samples.Length, 1, p.Frequency, p.Samples);

    // ---- screens ----

    private static GameObject Screen(Component parent, string name)
    {
        var panel = Ui.Panel(parent, name, ScreenColor).Region(0.1f, 0.08f, 0.9f, 0.92f);
        // Switched off before the caller adds any controls, so a half-built screen is never
        // active. Build switches TelaInicial on again at its end.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Buttons are 50 high in rows 60 apart, from 150 down to -210, which leaves 10 between rows.
    /// The row at -90 holds three buttons 220 wide, 230 apart, with the same gap of 10.
    /// </summary>
    private static GameObject BuildStart(Component parent, GameController gc)
    {
        var s = Screen(parent, "TelaInicial");
        Title(s, "PATRULHA");
        // Letters of the labels where they are free; SAIR on a letter no other screen takes, so no slip quits the game.
        KeyShortcut.Bind(Btn(s, "Jogar", "JOGAR", 0, 150, gc, nameof(GameController.CheckProfileIsCreated)), KeyShortcut.Confirm);
        // The last argument is fixed here and handed to PanelController on each click; the buttons
        // below differ in that number, their place and their key.
        KeyShortcut.Bind(Btn(s, "Configuracoes", "CONFIGURAÇÕES", 0, 90, gc, nameof(GameController.PanelController), 3), KeyCode.C);
        KeyShortcut.Bind(Btn(s, "GuardaRoupa", "GUARDA-ROUPA", 0, 30, gc, nameof(GameController.PanelController), 101), KeyCode.R);
        KeyShortcut.Bind(Btn(s, "Garagem", "GARAGEM", 0, -30, gc, nameof(GameController.PanelController), 102), KeyCode.G);
        KeyShortcut.Bind(Btn(s, "Armas", "ARMAS", -230, -90, gc, nameof(GameController.PanelController), 11), KeyCode.A);
        KeyShortcut.Bind(Btn(s, "Acessorios", "ACESSÓRIOS", 0, -90, gc, nameof(GameController.PanelController), 12), KeyCode.S);
        KeyShortcut.Bind(Btn(s, "Loja", "LOJA", 230, -90, gc, nameof(GameController.PanelController), 107), KeyCode.L);
        KeyShortcut.Bind(Btn(s, "Ranking", "RANKING", 0, -150, gc, nameof(GameController.PanelController), 106), KeyCode.K);
        KeyShortcut.Bind(Btn(s, "Sair", "SAIR", 0, -210, gc, nameof(GameController.PanelController), 2), KeyCode.Q);

        // The badge takes the top 96 units of this box, so the two rows start at -120. Titles are
        // 120 wide and the figures begin at x 120, right beside them.
        var stats = Ui.Rect(s.transform, "Estatisticas").Place(Ui.TopLeft, new Vector2(20, -20), new Vector2(240, 200));
        gc.killsOnStats = Label(stats, "Kills", "0", 22).Place(Ui.TopLeft, new Vector2(120, -120), new Vector2(100, 32));
        gc.deathsOnStats = Label(stats, "Deaths", "0", 22).Place(Ui.TopLeft, new Vector2(120, -156), new Vector2(100, 32));
        Label(stats, "KillsTitulo", "ABATES", 20).Place(Ui.TopLeft, new Vector2(0, -120), new Vector2(120, 32)).alignment = TextAnchor.MiddleLeft;
        Label(stats, "DeathsTitulo", "MORTES", 20).Place(Ui.TopLeft, new Vector2(0, -156), new Vector2(120, 32)).alignment = TextAnchor.MiddleLeft;
        gc.spriteApplyPatente = GameSprites.RankBadges.ToArray();
        // No badge until a rank is reached: the picture stays clear and the level empty.
        var badge = Ui.Image(stats, "Patente", Color.clear).Place(Ui.TopLeft, Vector2.Zero, new Vector2(96, 96));
        // Must stay the badge's first child: RankBadgeLayout.Level is 0, and the controller is
        // given only the badge object, not this label.
        Label(badge, "Level", "", 18).Place(Ui.Right, new Vector2(130, 0), new Vector2(140, 28));
        gc.patenteInfoMenu = badge.gameObject;
        return s;
    }

    /// <summary>
    /// The first-name screen. The field has the same length limit and content type as the one in
    /// the settings, so a name accepted here also fits there.
    /// </summary>
    private static GameObject BuildName(Component parent, GameController gc)
    {
        var s = Screen(parent, "TelaNome");
        Title(s, "DIGITE SEU NOME");
        gc.userNameReceiver = Ui.InputField(s.transform, "UserName", "Seu nome", NickName.MaxLength, ContentType.Alphanumeric)
            .Place(0, 40, 420, 56);
        KeyShortcut.Bind(gc.userNameReceiver, KeyShortcut.Field);
        // KeyShortcut ignores its key while a text field has the keyboard, so Enter presses this
        // button only once the field has let go of it.
        KeyShortcut.Bind(Btn(s, "Confirmar", "CONFIRMAR", 0, -40, gc, nameof(GameController.CheckUserNameFilled)), KeyShortcut.Confirm);
        return s;
    }

    /// <summary>
    /// Each slider reports to the controller, and the two volume sliders also to the sound
    /// component they govern, so a change is heard without passing through the controller.
    /// </summary>
    private static GameObject BuildSettings(Component parent, GameController gc, AudioVolumeController music, SFXController sfx)
    {
        var s = Screen(parent, "TelaConfig");
        Title(s, "CONFIGURAÇÕES");
        gc.musicVolume = SliderRow(s, "MusicVolume", "Música", 170, 0f, 1f, StoredSettings.DefaultMusicVolume, gc, nameof(GameController.UpdateMusicVolume));
        // Second listener on this slider; SliderRow has already added the controller's. Dropping
        // either one leaves the other working.
        gc.musicVolume.onValueChanged.AddPersistentListener(music, nameof(AudioVolumeController.UpdateValue));
        gc.effectVolume = SliderRow(s, "EffectVolume", "Efeitos", 120, 0f, 1f, StoredSettings.DefaultEffectVolume, gc, nameof(GameController.UpdateEffectVolume));
        gc.effectVolume.onValueChanged.AddPersistentListener(sfx, nameof(SFXController.UpdateValue));
        // The range starts at 0.5, so the slider cannot bring the sensitivity down to zero. With
        // SliderKeys one key press moves it (10 - 0.5) / 20 = 0.475, against 0.05 for the volumes.
        gc.senseMiraSlider = SliderRow(s, "SensMira", "Mira", 70, 0.5f, 10f, StoredSettings.DefaultSensMira, gc, nameof(GameController.UpdateSensMiraValue));
        gc.senseScopeSlider = SliderRow(s, "SensScope", "Luneta", 20, 0.5f, 10f, StoredSettings.DefaultSensScope, gc, nameof(GameController.UpdateSensScopeValue));
        // Passed from top to bottom as they stand on the screen, because the up and down keys walk
        // them in this order. The first one is chosen at the start.
        SliderKeys.On(s, gc.musicVolume, gc.effectVolume, gc.senseMiraSlider, gc.senseScopeSlider);

        var steering = Ui.Rect(s.transform, "Direcao").Place(0, -40, 660, 40);
        // Sharing one group makes the three toggles exclusive. They are created switched off, so
        // building the screen chooses no steering mode.
        var group = steering.gameObject.AddComponent<ToggleGroup>();
        gc.toggleConfigPanel = group;
        string[] labels = ["BOTÕES", "VOLANTE", "INCLINAÇÃO"];
        for (int i = 0; i < labels.Length; i++)
        {
            // The object name is the label without accents. The last case catches whatever is not
            // named before it, so a fourth label would need a case of its own or it would share
            // the name "Inclinacao".
            var t = Ui.Toggle(steering, labels[i] switch { "BOTÕES" => "Botoes", "VOLANTE" => "Volante", _ => "Inclinacao" }, labels[i], false, group)
                .Place(-220 + 220 * i, 0, 200, 36);
            t.transform.GetChild(ToggleLayout.Label).GetComponent<Text>()!.color = LightText;
            // The toggle's event carries only on or off, not which toggle it came from, so a
            // SteeringChoice on each one remembers the index i to report.
            t.onValueChanged.AddPersistentListener(SteeringChoice.On(t.gameObject, gc, i), nameof(SteeringChoice.Changed));
            // The digit key codes are consecutive, so i = 0, 1, 2 gives the keys 1, 2 and 3, in
            // the order of the labels.
            KeyShortcut.Bind(t, KeyCode.Alpha1 + i);
        }

        gc.panelNickNameChanger = Ui.InputField(s.transform, "NickName", "", NickName.MaxLength, ContentType.Alphanumeric).Place(-110, -110, 360, 50);
        KeyShortcut.Bind(gc.panelNickNameChanger, KeyShortcut.Field);
        KeyShortcut.Bind(Btn(s, "SalvarNome", "SALVAR NOME", 200, -110, gc, nameof(GameController.AppyNewNickName)), KeyShortcut.Confirm);
        KeyShortcut.BindBack(Btn(s, "Voltar", "VOLTAR", 0, -190, gc, nameof(GameController.PanelController), 100));
        return s;
    }

    /// <summary>
    /// One button per entry of GameModes: entry 0 stands at y 80 with key 1, entry 1 at y 10 with
    /// key 2. A new entry gets its button without further code, but VOLTAR is fixed at -190.
    /// </summary>
    private static GameObject BuildGameModes(Component parent, GameController gc)
    {
        var s = Screen(parent, "TelaGameMode");
        Title(s, "MODO DE JOGO");
        for (int i = 0; i < GameModes.Length; i++)
        {
            var b = Btn(s, "Modo_" + GameModes[i].Label, GameModes[i].Label, 0, 80 - 70 * i, gc, nameof(GameController.SetGameMode), GameModes[i].Mode);
            // Added after SetGameMode, so the mode is already set when PanelController runs for
            // the same click.
            b.onClick.AddPersistentListener(gc, nameof(GameController.PanelController), 6);
            KeyShortcut.Bind(b, KeyCode.Alpha1 + i);
        }
        KeyShortcut.BindBack(Btn(s, "Voltar", "VOLTAR", 0, -190, gc, nameof(GameController.PanelController), 9));
        return s;
    }

    /// <summary>
    /// One screen with three full-size pages: the room list, the create form and the password
    /// prompt. The last two start hidden, and the controller holds each page so it can swap them.
    /// </summary>
    private static GameObject BuildLobby(Component parent, GameController gc)
    {
        var lobby = Screen(parent, "TelaLobby");
        // Child of the lobby itself and not of a page, so the count stays in view whichever page
        // is shown.
        gc.qtdAllPlayersConnected = Label(lobby, "JogadoresOnline", "", 20).Place(Ui.TopRight, new Vector2(-16, -12), new Vector2(320, 30));

        // Room list.
        var list = Ui.Rect(lobby.transform, "RoomList");
        list.Stretch();
        gc.TelaLobby_RoomList = list.gameObject;
        Title(list.gameObject, "SALAS");
        gc.searchRoomField = Ui.InputField(list, "Busca", "Buscar sala", RoomLabelLimit).Place(-150, 160, 360, 44);
        // Runs on each change of the text, so the search follows the typing and needs no confirm
        // button.
        gc.searchRoomField.onValueChanged.AddPersistentListener(gc, nameof(GameController.SearchBox));
        KeyShortcut.Bind(gc.searchRoomField, KeyShortcut.Field);
        var scroll = Ui.ScrollView(list, "Salas", 6f).Place(0, -20, 720, 300);
        // Here pressing an entry tries to enter a room, so the arrows must only mark it and Enter
        // presses it. With pressOnMove true, walking the list would try each room on the way.
        ListKeys.On(scroll, pressOnMove: false);
        gc.contentRoomList = scroll.content!;
        var empty = list.gameObject.AddComponent<EmptyRoomListNotice>();
        empty.content = scroll.content!.transform;
        empty.notice = Label(list, "SemSalas", EmptyRoomListNotice.NoRoomsYet, 24).Place(0, 40, 640, 40);
        // The template is put under the page and not under the scroll content, so ListKeys, which
        // looks at the content's children, does not count it as a room.
        gc.contentRoomObj = BuildRoomEntry(list);
        // Bound to C because Enter already belongs to the list, where it presses the marked room.
        KeyShortcut.Bind(Btn(list.gameObject, "CriarSala", "CRIAR SALA", 250, 160, gc, nameof(GameController.PanelController), 7), KeyCode.C);
        KeyShortcut.BindBack(Btn(list.gameObject, "Voltar", "VOLTAR", 0, -210, gc, nameof(GameController.PanelController), 105));

        // Create-room form.
        var create = Ui.Rect(lobby.transform, "CreateRoom");
        create.Stretch();
        // Switched off while the list page stays on, so the lobby opens on the list.
        create.gameObject.SetActive(false);
        gc.TelaLobby_CreateRoom = create.gameObject;
        Title(create.gameObject, "CRIAR SALA");
        gc.roomNameField = Ui.InputField(create, "NomeSala", "Nome da sala", RoomLabelLimit).Place(0, 120, 420, 50);
        KeyShortcut.Bind(gc.roomNameField, KeyShortcut.Field);
        var size = Ui.Rect(create, "Tamanho").Place(0, 50, 420, 50);
        Label(size, "Rotulo", "JOGADORES NA SALA", 20).Place(Ui.Left, new Vector2(-130, 0), new Vector2(240, 46)).alignment = TextAnchor.MiddleRight;
        // Both buttons call ChangeMaxPlayers, with -1 or 1 as the step. Size overrides the 220 by
        // 50 that Btn gives, leaving room for the number between them.
        KeyShortcut.Bind(Btn(size.gameObject, "Menos", "-", -150, 0, gc, nameof(GameController.ChangeMaxPlayers), -1).Size(60, 46), KeyCode.LeftArrow);
        gc.maxPlayerInfo = Label(size, "MaxPlayers", "4", 26).Place(0, 0, 120, 46);
        KeyShortcut.Bind(Btn(size.gameObject, "Mais", "+", 150, 0, gc, nameof(GameController.ChangeMaxPlayers), 1).Size(60, 46), KeyCode.RightArrow);
        gc.passwordField = Ui.InputField(create, "Senha", "Senha (opcional)", 32, ContentType.Password).Place(0, -20, 420, 50);
        KeyShortcut.Bind(gc.passwordField, KeyShortcut.Field);
        // Has exactly the rectangle of the password field, so one would cover the other. The
        // controller gets it as an object of its own and can switch it apart from the field.
        gc.infoPasswdCompMode = Label(create, "InfoSenha", "Senha só no modo casual", 20).Place(0, -20, 420, 50).gameObject;
        KeyShortcut.Bind(Btn(create.gameObject, "Criar", "CRIAR", 125, -110, gc, nameof(GameController.CreateMyRoom)), KeyShortcut.Confirm);
        KeyShortcut.BindBack(Btn(create.gameObject, "Voltar", "VOLTAR", -125, -110, gc, nameof(GameController.PanelController), 6));

        // Password prompt of a locked room.
        var prompt = Ui.Rect(lobby.transform, "Password");
        prompt.Stretch();
        prompt.gameObject.SetActive(false);
        gc.TelaLobby_Password = prompt.gameObject;
        Title(prompt.gameObject, "SALA COM SENHA");
        gc.infoRoomPassword = Label(prompt, "Sala", "", 26).Place(0, 110, 500, 40);
        var field = Ui.InputField(prompt, "Senha", "Senha", 32, ContentType.Password).Place(0, 40, 420, 50);
        // The padlock and then the message must directly follow the field's own placeholder and
        // text: PasswordFieldLayout finds them at Text + 1 and Text + 2. Anything added between
        // them shifts those positions.
        Ui.Image(field, "Cadeado", new Color(1, 0.8f, 0.2f)).Place(Ui.Left, new Vector2(-36, 0), new Vector2(28, 28));
        var message = Label(field, "Mensagem", "", 20).Place(Ui.Bottom, new Vector2(0, -36), new Vector2(420, 30));
        message.color = new Color(1, 0, 0, 1);
        gc.passwordRequiredField = field;
        // Bound after the padlock and the message are in place, so whatever the key tag adds
        // cannot take one of their positions.
        KeyShortcut.Bind(field, KeyShortcut.Field);
        // One method serves both buttons: true is passed for trying the typed password, false for
        // giving up.
        KeyShortcut.Bind(Btn(prompt.gameObject, "Entrar", "ENTRAR", 125, -70, gc, nameof(GameController.TryAnotherPassword), true), KeyShortcut.Confirm);
        KeyShortcut.Bind(Btn(prompt.gameObject, "Cancelar", "CANCELAR", -125, -70, gc, nameof(GameController.TryAnotherPassword), false), KeyShortcut.Back);
        return lobby;
    }

    /// <summary>The room entry template: child 0 the shown name, child 1 the player count, child 2 the lock mark.</summary>
    private static GameObject BuildRoomEntry(Component parent)
    {
        var entry = Ui.Image(parent, "RoomEntry", new Color(1, 1, 1, 0.85f)).Size(700, 48);
        // States the row height to a layout that arranges the entries, so it matches the 48 set on
        // the image.
        entry.gameObject.AddComponent<LayoutElement>().preferredHeight = 48;
        var props = entry.gameObject.AddComponent<RoomProperties>();
        var button = entry.gameObject.AddComponent<Button>();
        // The button tints this image, which is how the colour ListKeys gives the chosen entry
        // becomes visible.
        button.targetGraphic = entry;
        button.onClick.AddPersistentListener(props, nameof(RoomProperties.TryToAccessThisRoom));
        // These three are added in the order of RoomEntryLayout, which reads them by index; a new
        // child belongs after them.
        Label(entry, "Nome", "", 22, Ui.TextColor).Place(Ui.Left, new Vector2(16, 0), new Vector2(460, 40)).alignment = TextAnchor.MiddleLeft;
        Label(entry, "Jogadores", "0/0", 22, Ui.TextColor).Place(Ui.Right, new Vector2(-70, 0), new Vector2(100, 40));
        Ui.Image(entry, "Cadeado", new Color(0, 1, 0, 1)).Place(Ui.Right, new Vector2(-16, 0), new Vector2(30, 30)).gameObject.SetActive(false);
        // Left inactive because it serves as a pattern, not as a room to be shown.
        entry.gameObject.SetActive(false);
        return entry.gameObject;
    }

    private static GameObject BuildTeamSelection(Component parent, GameController gc)
    {
        var s = Screen(parent, "TelaTeamSelection");
        // The side buttons must be the screen's first two children, police before thieves, as
        // TeamSelectionLayout has them at 0 and 1. That is why the title is added last here,
        // unlike on most screens.
        SideButton(s, "Policia", "POLÍCIA", -180, gc, TeamName.Policia, new Color(0.2f, 0.35f, 0.9f), KeyCode.Alpha1);
        SideButton(s, "Ladrao", "LADRÃO", 180, gc, TeamName.Ladrao, new Color(0.85f, 0.25f, 0.2f), KeyCode.Alpha2);
        // Index 0 counts the police and index 1 the thieves, each label standing under its side's
        // button.
        gc.playersCountRoom =
        [
            Label(s, "QtdPolicia", "0", 24).Place(-180, -110, 120, 34),
            Label(s, "QtdLadrao", "0", 24).Place(180, -110, 120, 34),
        ];
        Title(s, "ESCOLHA SEU LADO");
        return s;
    }

    /// <summary>A side button: child 0 its label, child 1 its emblem, child 2 the marker shown while the side is closed.</summary>
    private static void SideButton(GameObject screen, string name, string label, float x, GameController gc, string team, Color color, KeyCode key)
    {
        // Wider than the 220 by 50 of Btn. With centres at -180 and 180 and a width of 300, the
        // two buttons keep a gap of 60.
        var b = Btn(screen, name, label, x, 20, gc, nameof(GameController.SelectTeam), team).Size(300, 160);
        ((Image)b.targetGraphic!).color = color;
        var text = b.transform.GetChild(ButtonLayout.Label).GetComponent<Text>()!;
        text.color = White;
        text.fontSize = 32;
        // The name in the upper part, the closed marker as a band below it: the name stays readable when the side is full.
        text.rectTransform.Place(Ui.Top, new Vector2(0, -20), new Vector2(290, 70));
        // An empty holder with no picture of its own, but it has to exist: without it the closed
        // marker would move from position 2 to 1.
        Ui.Rect(b, "Emblema").Place(Ui.Top, new Vector2(0, -10), new Vector2(48, 48));
        var closed = Ui.Image(b, "Lotado", new Color(0.1f, 0.1f, 0.1f, 0.85f)).Place(Ui.Bottom, new Vector2(0, 10), new Vector2(280, 44));
        // Lets the pointer through, so the band does not catch clicks over the lower part of the
        // button.
        closed.raycastTarget = false;
        Label(closed, "Texto", "LADO CHEIO", 24).Stretch().color = White;
        closed.gameObject.SetActive(false);
        // Comes last for the same reason as on the password field: the label, emblem and marker
        // already have their positions.
        KeyShortcut.Bind(b, key);
    }

    private static GameObject BuildUnlockPrompt(Component parent)
    {
        var s = Screen(parent, "TelaAds");
        KeyShortcut.Bind(Ui.Button(s.transform, "Confirmar", "CONFIRMAR").Place(125, -60, 220, 50), KeyShortcut.Confirm);
        KeyShortcut.Bind(Ui.Button(s.transform, "Cancelar", "CANCELAR").Place(-125, -60, 220, 50), KeyShortcut.Back);
        Title(s, "DESBLOQUEAR ITEM");
        return s;
    }

    /// <summary>The shop's front (LOJA): every item is the player's already, so it leads to the screens that hold them.</summary>
    private static GameObject BuildShopHub(Component parent, GameController gc)
    {
        var s = SubScreen(parent, gc, "TelaLoja", "LOJA");
        // Found by the name SubScreen gives it. Renaming the child there makes Find return null
        // and this line throw.
        var content = s.transform.Find("Conteudo")!.gameObject;
        Label(content, "Aviso", "Todos os itens já são seus: escolha onde usá-los.", 24).Place(0, 150, 700, 40);
        (string Name, string Text, int Screen, KeyCode Key)[] doors =
        [
            ("Armas", "ARMAS", 11, KeyCode.Alpha1), ("Acessorios", "ACESSÓRIOS", 12, KeyCode.Alpha2),
            ("Garagem", "GARAGEM", 10, KeyCode.Alpha3), ("GuardaRoupa", "GUARDA-ROUPA", 4, KeyCode.Alpha4),
        ];
        // Places the doors 70 apart from y 80, so the fourth stands at 80 - 3 * 70 = -130. The
        // number in each entry goes to PanelController as it is; for GARAGEM and GUARDA-ROUPA it
        // differs from the one the start screen passes.
        for (int i = 0; i < doors.Length; i++)
        {
            var (name, text, screen, key) = doors[i];
            KeyShortcut.Bind(Btn(content, name, text, 0, 80 - i * 70, gc, nameof(GameController.PanelController), screen), key);
        }
        return s;
    }

    /// <summary>A screen whose controls another builder puts in its child "Conteudo"; it brings its title and VOLTAR.</summary>
    private static GameObject SubScreen(Component parent, GameController gc, string name, string title, bool withPlay = false)
    {
        var s = Screen(parent, name);
        // The margins keep the content area clear of the title above and the buttons below.
        Ui.Rect(s.transform, "Conteudo").Stretch(20, 80, 20, 80);
        Title(s, title);
        // With a JOGAR beside it, VOLTAR moves 120 to the left of the middle; the two 220-wide
        // buttons then stand 240 apart with a gap of 20.
        KeyShortcut.BindBack(Btn(s, "Voltar", "VOLTAR", withPlay ? -120 : 0, -220, gc, nameof(GameController.PanelController), 100));
        // Calls StartConection directly, whereas JOGAR on the start screen goes through
        // CheckProfileIsCreated.
        if (withPlay) KeyShortcut.Bind(Btn(s, "Jogar", "JOGAR", 120, -220, gc, nameof(GameController.StartConection)), KeyCode.Return);
        return s;
    }

    /// <summary>The settings panel opened during play; closing it gives the car controls back as they were.</summary>
    private static GameObject BuildPlayConfig(GameController gc)
    {
        var canvas = Ui.Canvas("ConfigJogo", sortingOrder: 30);
        var panel = Ui.Panel(canvas, "Painel", ScreenColor).Region(0.3f, 0.25f, 0.7f, 0.75f);
        Title(panel.gameObject, "AJUSTES");
        // Every letter is a play key, so the panel's keys come from the F row and the block above the arrows.
        KeyShortcut.Bind(Btn(panel.gameObject, "Fechar", "FECHAR", 0, -120, gc, nameof(GameController.OpenConfigPanel)), KeyCode.F10);
        // The whole canvas is switched off and returned, not just the panel, so the controller
        // shows or hides everything with one object.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>The notice of a player entering or leaving: its child 0 carries the text and, below it, the icon.</summary>
    private static GameObject BuildEnterExitNotice()
    {
        var canvas = Ui.Canvas("AvisoEntradaSaida", sortingOrder: 40);
        var box = Ui.Panel(canvas, "Aviso", Dark).Place(Ui.TopLeft, new Vector2(16, -16), new Vector2(380, 48));
        // The box, its text and its icon all let the pointer through, so a notice that appears
        // during play never swallows a click.
        box.raycastTarget = false;
        // The left inset of 48 makes room for the icon, which is a child of this text: 40 to the
        // left of the text's edge puts it 8 from the box's edge, and its 32 width leaves 8 before
        // the text.
        var info = Label(box, "Info", "", 20).Stretch(48, 0, 8, 0);
        info.color = White;
        info.alignment = TextAnchor.MiddleLeft;
        info.raycastTarget = false;
        Ui.Image(info, "Icone", White).Place(Ui.Left, new Vector2(-40, 0), new Vector2(32, 32)).raycastTarget = false;
        // HideAfter reads seconds when the box is enabled, so a different time has to be set
        // before the box is shown.
        box.gameObject.AddComponent<HideAfter>().seconds = 3f;
        box.gameObject.SetActive(false);
        // Returns the box and not its canvas, which stays active, so activating the box is enough
        // to show the notice.
        return box.gameObject;
    }

    /// <summary>The menu pop-up, high on the screen so it leaves the screen's controls free; its first label is the message.</summary>
    private static GameObject BuildPopUp(Component canvas)
    {
        var box = Ui.Panel(canvas, "PopUp", new Color(1, 1, 1, 0.97f)).Place(0, 250, 560, 120);
        Label(box, "Mensagem", "", 24, Ui.TextColor).Place(0, 22, 520, 56);
        var close = Ui.Button(box.transform, "Fechar", "OK").Place(0, -34, 120, 40);
        // A solid button on the light box, so the way to close it is plain to see.
        ((Image)close.targetGraphic!).color = new Color(0.13f, 0.32f, 0.75f);
        close.transform.GetChild(ButtonLayout.Label).GetComponent<Text>()!.color = White;
        // The component sits on the box and not on the button, since it is the whole pop-up that
        // has to go when OK is pressed.
        close.onClick.AddPersistentListener(box.gameObject.AddComponent<DisablePopUp>(), nameof(DisablePopUp.DisableThisGO));
        // The pop-up stands over any screen, so its key is one that no screen takes.
        KeyShortcut.Bind(close, PopUpKey);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    // ---- pieces ----

    public const KeyCode PopUpKey = KeyCode.O;

    /// <summary>
    /// Default of Label, for text on dark panels. Labels on light boxes, such as the room entry and
    /// the pop-up, pass Ui.TextColor instead.
    /// </summary>
    private static readonly Color LightText = new(0.93f, 0.94f, 0.96f);

    /// <summary>A label, light on the menu's dark panels unless a colour is given.</summary>
    private static Text Label(Component parent, string name, string text, int size, Color? color = null)
    {
        var t = Ui.Text(parent, name, text, size);
        t.color = color ?? LightText;
        return t;
    }

    /// <summary>
    /// A GameObject is not a Component, so this overload passes its transform on and lets callers
    /// give a screen directly.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text, int size, Color? color = null) => Label(parent.transform, name, text, size, color);

    private static void Title(GameObject screen, string text)
    {
        var t = Ui.Text(screen.transform, "Titulo", text, 34).Place(Ui.Top, new Vector2(0, -16), new Vector2(700, 50));
        t.color = White;
        // The title is 700 wide and may lie over controls near the top, so it must not take their
        // clicks.
        t.raycastTarget = false;
    }

    /// <summary>
    /// Makes a label and a slider on one row. Both are placed around the middle: the label ends at
    /// -250 + 80 = -170 and the slider starts at 60 - 210 = -150.
    /// </summary>
    private static Slider SliderRow(GameObject screen, string name, string label, float y, float min, float max, float value,
        GameController gc, string method)
    {
        var l = Label(screen, name + "Label", label, 22).Place(-250, y, 160, 36);
        l.color = White;
        var s = Ui.Slider(screen.transform, name, min, max, value).Place(60, y, 420, 30);
        // Attached after the slider already has its starting value, so building the row does not
        // call the controller.
        s.onValueChanged.AddPersistentListener(gc, method);
        return s;
    }

    /// <summary>
    /// The listener is stored as a target and a method name. Callers pass nameof, so a renamed
    /// method fails at compile time, but nothing here checks that the method can be called without
    /// an argument.
    /// </summary>
    private static Button Btn(GameObject parent, string name, string label, float x, float y, GameController gc, string method)
    {
        var b = Ui.Button(parent.transform, name, label).Place(x, y, 220, 50);
        b.onClick.AddPersistentListener(gc, method);
        return b;
    }

    /// <summary>
    /// The argument is fixed when the button is built and is typed as object, so the compiler does
    /// not check it against the method: callers pass int, string or bool to suit the method they
    /// name.
    /// </summary>
    private static Button Btn(GameObject parent, string name, string label, float x, float y, GameController gc, string method, object argument)
    {
        var b = Ui.Button(parent.transform, name, label).Place(x, y, 220, 50);
        b.onClick.AddPersistentListener(gc, method, argument);
        return b;
    }
}

/// <summary>A steering toggle: only its switching on chooses the mode, so the group turning the others off chooses nothing.</summary>
public sealed class SteeringChoice : MonoBehaviour
{
    public GameController? controller;
    /// <summary>
    /// Position of the toggle in the settings row, counted from 0, passed on unchanged as the
    /// steering option.
    /// </summary>
    public int option;

    /// <summary>
    /// Adds the component and fills both fields before returning, so it is ready when the caller
    /// attaches the listener.
    /// </summary>
    public static SteeringChoice On(GameObject toggle, GameController gc, int option)
    {
        var c = toggle.AddComponent<SteeringChoice>();
        c.controller = gc;
        c.option = option;
        return c;
    }

    public void Changed(bool on)
    {
        // Going from the first toggle to the third raises Changed(false) on one and Changed(true)
        // on the other; only the second call passes, giving a single ConfigPanelSteerOpt(2).
        // Without a controller nothing happens.
        if (on && controller) controller!.ConfigPanelSteerOpt(option);
    }
}

/// <summary>Hides its object a while after it is shown (short notices).</summary>
public sealed class HideAfter : MonoBehaviour
{
    public float seconds = 3f;

    /// <summary>
    /// Runs each time the object goes from hidden to shown, which is what starts the countdown;
    /// callers only need to activate the object.
    /// </summary>
    protected override void OnEnable()
    {
        // Drops a countdown left from an earlier showing. With 3 seconds, an object shown at 0,
        // hidden at 1 and shown again at 2 goes away at 5; the old call would have hidden it at 3.
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), seconds);
    }

    public void Hide() => gameObject.SetActive(false);
}
