/*
 * Creates the ranking interface and fills the fields through which BackendManager reaches it.
 * Build makes the manager first, because each panel builder stores its objects in the manager's
 * fields and points its buttons at the manager's methods. The menu panels hang under the caller's
 * parent, while the in-play panel gets its own canvas and does not depend on the menu being
 * visible. Some labels have no field and are reached by child position, so the order in which
 * children are created matters as much as their placement.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Backend;
using Patrulha.Game.Content.Generated;

namespace Patrulha.Game.Content;

/// <summary>The ranking screen's objects and the <see cref="BackendManager"/> that drives them.</summary>
/// <param name="Manager">The backend manager, on its own always-active object.</param>
/// <param name="BackButtons">The back controls of the name and leaderboard panels; each already hides both panels, the
/// menu adds its own step to go back to a screen.</param>
public sealed record RankingScreen(BackendManager Manager, IReadOnlyList<Button> BackButtons);

/// <summary>
/// Builds the ranking screen: under the menu's root panel the name panel "NomeRanking", the leaderboard panel
/// "PainelRanking" (ranking view with season badge, dates, prize list and leaderboard; the winner's prize panel) and the
/// no-connection notice "SemInternet"; on a canvas of its own the in-play panel "RankingJogo/RankingGamePlay", whose
/// child 0 holds the three rows (each: child 0 name, child 1 position, child 2 points) and child 1 the notice.
/// </summary>
public static class RankingScreenBuilder
{
    static readonly Color ScreenColor = new(0.12f, 0.15f, 0.22f, 0.96f);
    static readonly Color RowColor = new(1f, 1f, 1f, 0.12f);
    static readonly Color NoticeColor = new(0.55f, 0.1f, 0.1f, 0.95f);
    static readonly Color White = Color.white;

    /// <summary>
    /// A second call would make a second manager and a second in-play canvas, since nothing here
    /// looks for existing ones.
    /// </summary>
    public static RankingScreen Build(Component menuParent)
    {
        // Created without a parent, so hiding a menu panel does not switch off the object its
        // buttons call.
        var managerObject = new GameObject("BackendManager");
        var m = managerObject.AddComponent<BackendManager>();
        // Shared by the next two builders: the name panel's button lands at index 0, the
        // leaderboard's at index 1.
        var backs = new List<Button>();

        BuildNamePanel(menuParent, m, backs);
        BuildRankingPanel(menuParent, m, backs);

        var notice = Ui.Panel(menuParent, "SemInternet", NoticeColor).Place(Ui.Top, new Vector2(0, -6), new Vector2(640, 40));
        Label(notice, "Texto", "SEM CONEXÃO COM O SERVIDOR", 22).Stretch();
        notice.gameObject.SetActive(false);
        m.noInternetMSG = notice.gameObject;

        m.rankingGamePlay = BuildGameplayPanel(m);
        return new RankingScreen(m, backs);
    }

    static void BuildNamePanel(Component parent, BackendManager m, List<Button> backs)
    {
        var s = Screen(parent, "NomeRanking");
        Title(s, "DIGITE SEU NOME");
        // The length limit is the manager's own constant, so the field and the manager cannot
        // drift apart.
        m.userNameReceiver = Ui.InputField(s, "UserName", "Seu nome", BackendManager.NickNameLimit, ContentType.Alphanumeric)
            .Place(0, 60, 420, 56);
        KeyShortcut.Bind(m.userNameReceiver, KeyShortcut.Field);
        m.customMsg = Label(s, "Mensagem", "", 22).Place(0, 0, 600, 36);
        KeyShortcut.Bind(Btn(s, "Confirmar", "CONFIRMAR", 0, -70, m, nameof(BackendManager.CheckUserNameFilled)), KeyShortcut.Confirm);
        backs.Add(Btn(s, "Voltar", "VOLTAR", 0, -220, m, nameof(BackendManager.CloseRanking)));
        // The last entry is the button added just above; adding another in between would bind the
        // back key to the wrong one.
        KeyShortcut.BindBack(backs[^1]);
        m.nameRanking = s.gameObject;
    }

    static void BuildRankingPanel(Component parent, BackendManager m, List<Button> backs)
    {
        var s = Screen(parent, "PainelRanking");
        // The whole screen, back button included; panelRankingShow below is only the ranking view
        // inside it.
        m.panelRanking = s.gameObject;

        var show = Ui.Rect(s, "RankingShow").Stretch();
        m.panelRankingShow = show.gameObject;
        Title(show, "RANKING DA TEMPORADA");

        // The open picture is at index 0 and the closed one at index 1; the badge starts on the
        // closed one.
        m.seasonSprite = [GameSprites.SeasonOpen, GameSprites.SeasonClosed];
        var badge = Ui.Image(show, "Temporada", White, GameSprites.SeasonClosed).Place(Ui.TopLeft, new Vector2(30, -70), new Vector2(96, 96));
        badge.preserveAspect = true;
        // This label gets no field: it is reachable only through the badge, as child 0, so create
        // nothing under the badge before it.
        Label(badge, "Estado", "", 20).Place(Ui.Bottom, new Vector2(0, -34), new Vector2(220, 30));
        m.seasonOpen = badge;

        Label(show, "InicioLabel", "INÍCIO", 18).Place(Ui.TopLeft, new Vector2(20, -210), new Vector2(90, 28));
        var start = Label(show, "Inicio", "", 18).Place(Ui.TopLeft, new Vector2(110, -210), new Vector2(150, 28));
        Label(show, "FimLabel", "FIM", 18).Place(Ui.TopLeft, new Vector2(20, -240), new Vector2(90, 28));
        var end = Label(show, "Fim", "", 18).Place(Ui.TopLeft, new Vector2(110, -240), new Vector2(150, 28));
        // Start at index 0, end at index 1.
        m.seasonDate = [start, end];

        var list = Ui.ScrollView(show, "Lista", spacing: 4f).Place(Ui.Top, new Vector2(-20, -70), new Vector2(440, 440));
        m.rankingRoot = list.content!.transform;
        ListKeys.On(list, pressOnMove: true);
        // The template hangs beside the list, not in its content, so it does not count as one of
        // the rows.
        m.rankingComponent = MenuRowTemplate(show);

        var prizes = Ui.Rect(show, "Premios").Place(Ui.TopRight, new Vector2(-20, -70), new Vector2(230, 440));
        Label(prizes, "Titulo", "PRÊMIOS", 22).Place(Ui.Top, Vector2.Zero, new Vector2(230, 32));
        var values = new Text?[SeasonKeys.PrizePlaces];
        for (int i = 0; i < values.Length; i++)
        {
            // Place i sits 32 units below the one before: i = 0 gives -40, i = 1 gives -72. The
            // column is 440 high and a label 30, so twelve places fit (the last ends at 422) and a
            // thirteenth would end at 454.
            float y = -40 - 32 * i;
            // The text counts from 1 while the array counts from 0: index 0 is labelled place 1.
            Label(prizes, "Lugar" + (i + 1), (i + 1) + "\u00BA", 18).Place(Ui.TopLeft, new Vector2(0, y), new Vector2(50, 30));
            values[i] = Label(prizes, "Premio" + (i + 1), "", 18).Place(Ui.TopLeft, new Vector2(50, y), new Vector2(180, 30));
            values[i]!.alignment = TextAnchor.MiddleLeft;
        }
        m.valueToWinners = values;
        m.prizePanelContent = prizes.gameObject;

        // Fills the same area as RankingShow and is its sibling; only this one starts hidden, so
        // the two must be switched in turn or they overlap.
        var prize = Ui.Rect(s, "PremioGanhador").Stretch();
        Title(prize, "PARABÉNS!");
        m.mainMsg = Label(prize, "Mensagem", "", 24).Place(0, 60, 860, 200);
        m.mainMsg.alignment = TextAnchor.MiddleCenter;
        Label(prize, "CodigoLabel", "CÓDIGO DO PRÊMIO", 20).Place(0, -70, 400, 30);
        m.codInfo = Label(prize, "Codigo", "", 34).Place(0, -115, 600, 52);
        prize.gameObject.SetActive(false);
        m.panelPrizeReward = prize.gameObject;

        // Parented to the screen rather than to either view, so it stays available whichever of
        // the two is showing.
        backs.Add(Btn(s, "Voltar", "VOLTAR", 0, -262, m, nameof(BackendManager.CloseRanking)));
        KeyShortcut.BindBack(backs[^1]);
    }

    // A row: its background image, then the position, name and points texts in that order.
    static GameObject MenuRowTemplate(Component parent)
    {
        // The layout height matches the row's own. With the list's spacing of 4, eleven rows need
        // 11 * 34 + 10 * 4 = 414 of its 440 units; a twelfth would need 452 and has to be scrolled
        // to.
        var row = Ui.Image(parent, "Linha", RowColor).Size(420, 34).LayoutHeight(34);
        Label(row, "Posicao", "", 20).Place(Ui.Left, new Vector2(8, 0), new Vector2(50, 34));
        var name = Label(row, "Nome", "", 20).Place(Ui.Left, new Vector2(64, 0), new Vector2(240, 34));
        name.alignment = TextAnchor.MiddleLeft;
        var points = Label(row, "Pontos", "", 20).Place(Ui.Right, new Vector2(-8, 0), new Vector2(100, 34));
        points.alignment = TextAnchor.MiddleRight;
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    static GameObject BuildGameplayPanel(BackendManager m)
    {
        // Sorting order 25 puts it above the play HUD's canvas, which uses 20.
        var canvas = Ui.Canvas("RankingJogo", sortingOrder: 25);
        var panel = Ui.Panel(canvas, "RankingGamePlay", new Color(0.08f, 0.1f, 0.16f, 0.85f))
            .Place(Ui.TopLeft, new Vector2(16, -390), new Vector2(380, 190)); // below the scoreboard, clear of the minimap

        // The rows' colours tint a dark picture: white is the plain row, dark green the player's own.
        var rowTexture = new Texture2D(1, 1);
        rowTexture.Fill(new Color(0.3f, 0.3f, 0.3f, 0.9f));
        rowTexture.Apply();
        // The three rows share this one sprite, so recolour a row through its image; changing the
        // texture would change them all.
        var rowSprite = Sprite.Create(rowTexture, "Ranking Row");
        // Created first to be child 0, as GameplayLeaderboardLayout.Rows expects. The 50 units
        // left free at the bottom hold the buttons, which reach up to 45.
        var rows = Ui.Rect(panel, "Linhas").Stretch(10, 50, 10, 10);
        for (int i = 0; i < 3; i++)
        {
            // Rows are 42 apart and 38 high, so the third ends at 122 of the 130 units available.
            var row = Ui.Image(rows, "Linha" + i, White, rowSprite).Place(Ui.Top, new Vector2(0, -42 * i), new Vector2(360, 38));
            // Made before the position label although it stands to its right: the child index
            // follows creation order, and GameplayLeaderboardLayout has the name at 0, the
            // position at 1 and the points at 2.
            var name = Label(row, "Nome", "", 20).Place(Ui.Left, new Vector2(60, 0), new Vector2(200, 38));
            name.alignment = TextAnchor.MiddleLeft;
            Label(row, "Posicao", "", 20).Place(Ui.Left, new Vector2(6, 0), new Vector2(50, 38));
            var points = Label(row, "Pontos", "", 20).Place(Ui.Right, new Vector2(-6, 0), new Vector2(90, 38));
            points.alignment = TextAnchor.MiddleRight;
        }

        // Must stay the panel's second child, after the rows and before the buttons, to match
        // GameplayLeaderboardLayout.NotConnected. It covers the rows' area only, leaving the
        // buttons clear.
        var notice = Label(panel, "SemConexao", "SEM CONEXÃO COM A INTERNET", 22).Stretch(10, 50, 10, 10);
        notice.color = White;
        notice.gameObject.SetActive(false);

        // Every letter and 1 to 8 are play keys; 9 and 0 are free on foot and in a car.
        KeyShortcut.Bind(Btn(panel, "Fechar", "FECHAR", -90, -70, m, nameof(BackendManager.HideRankingGameplay)).Size(160, 40), KeyCode.Alpha0);
        // The centres are 180 apart, so Btn's default width of 220 would make the two buttons
        // overlap; 160 leaves a gap of 20.
        var refresh = Btn(panel, "Atualizar", "ATUALIZAR", 90, -70, m, nameof(BackendManager.GetLeaderboardAroundPlayer)).Size(160, 40);
        KeyShortcut.Bind(refresh, KeyCode.Alpha9);
        // Added to the listener Btn already set, so one press both requests the leaderboard and
        // runs the login check.
        refresh.onClick.AddPersistentListener(m, nameof(BackendManager.NotLoggedOnBackend));

        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    static RectTransform Screen(Component parent, string name)
    {
        // The region is given in fractions of the parent: 80% of its width and 84% of its height,
        // centred. The screen starts hidden and its children are added while it is inactive.
        var panel = Ui.Panel(parent, name, ScreenColor).Region(0.1f, 0.08f, 0.9f, 0.92f);
        panel.gameObject.SetActive(false);
        return panel.rectTransform;
    }

    static void Title(Component screen, string text) =>
        Label(screen, "Titulo", text, 34).Place(Ui.Top, new Vector2(0, -16), new Vector2(700, 50));

    /// <summary>
    /// Takes the default alignment; callers that need another set it on the returned text.
    /// </summary>
    static Text Label(Component parent, string name, string text, int size)
    {
        var t = Ui.Text(parent, name, text, size);
        t.color = White;
        return t;
    }

    /// <summary>
    /// The method is looked up by name on the manager, so pass it with nameof and choose one that
    /// can run without arguments. Callers may resize the returned button.
    /// </summary>
    static Button Btn(Component parent, string name, string label, float x, float y, BackendManager m, string method)
    {
        var b = Ui.Button(parent, name, label).Place(x, y, 220, 50);
        b.onClick.AddPersistentListener(m, method);
        return b;
    }
}
