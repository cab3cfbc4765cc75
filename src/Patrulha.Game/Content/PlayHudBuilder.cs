using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Voice;

namespace Patrulha.Game.Content;

/// <summary>
/// The in-play interface of the game scene, wired into the controller. Code reaches parts by child position:
/// <code>
/// JogoHUD                      canvas over the player's own controls
///   0 EmJogo                   the controller's map object: shown when the player spawns
///     0 MiniMap                the corner map (frame, view, icons, target marker)
///     1 Saldo                  0 the balance label, 1 the change label, 2 the icon
///     2 Placar                 the scoreboard, shown by its button: child 0 "Linhas" holds 10 rows, each the
///                              nickname label with child 0 the kills label and child 1 the deaths label
///     3 Botoes                 inventory, ranking, microphone, exit-panel and scoreboard buttons
///   1 KillFeed                 0 the killer's label, 1 the victim's label, 2 the mark between them; hides itself
///   2 Banner                   death or kill picture with its label (child 0)
///   3 Insignia                 streak picture with its label (child 0)
///   4 Patente                  rank badge picture
///   5 PopUpJogo                the in-play message: child 0 its label; hides itself
///   6 Inventario               weapon choices, the holster button (no weapon) and a close button
///   7 SairJogo                 the exit panel: leave the match or go back
///   8 Voz                      the push-to-talk sender
/// </code>
/// </summary>
public static class PlayHudBuilder
{
    public const int SortingOrder = 20;
    public const float KillFeedTime = 4f;
    public const float PopUpTime = 3f;

    private static readonly Color Dark = new(0.06f, 0.08f, 0.12f, 0.82f);
    private static readonly Color White = Color.white;
    private static readonly Color Gold = new(1f, 0.85f, 0.25f);

    public static void Build(GameController gc)
    {
        var canvas = Ui.Canvas("JogoHUD", SortingOrder);

        var inPlay = Ui.Rect(canvas, "EmJogo");
        inPlay.Stretch();
        gc.mapObject = inPlay.gameObject;
        gc.miniMap = MiniMap.Create(inPlay, GameSprites.MinimapPlayerArrow, 200f);
        gc.miniMap.Place(Ui.TopRight, new Vector2(-16f, -70f), new Vector2(200f, 200f));
        gc.cashOnBankInfoGamePlay = BuildBalance(inPlay, gc);
        // Shown on demand: it would cover the street, and its thirty labels cost a good part of a frame.
        gc.RankingPanel = BuildScoreboard(inPlay);
        gc.RankingPanel.SetActive(false);
        BuildButtons(inPlay, gc);
        inPlay.gameObject.SetActive(false);

        gc.popUpKillerInfo = BuildKillFeed(canvas);
        gc.deathInfoImage = BuildBanner(canvas);
        gc.spriteApplyDeathImage = GameSprites.DeathImages.ToArray();
        (gc.InsigniaInfoImage, gc.patenteInfoImage) = BuildRecordPopUps(canvas);
        gc.spriteApplyInsignia = GameSprites.Insignia.ToArray();
        gc.spriteApplyPatente = GameSprites.RankBadges.ToArray();
        gc.popUpGamePlayInfo = BuildPopUp(canvas);
        gc.InventoryPanel = BuildInventory(canvas, gc);
        gc.PainelSairGamePlay = BuildExitPanel(canvas, gc);

        var voice = Ui.Rect(canvas, "Voz");
        gc.voiceChatController = voice.gameObject.AddComponent<VoiceBroadcastTrigger>();
        gc.voiceChat = voice.gameObject.AddComponent<VoiceChat>();
        gc.voiceChat.volume = gc.EffectVolume;
        gc.voiceChat.onCaptureFailed.AddPersistentListener(gc, nameof(GameController.MicrophoneUnavailable));
    }

    /// <summary>The balance: child 0 the amount, child 1 the last change, child 2 the icon.</summary>
    private static Text BuildBalance(Component parent, GameController gc)
    {
        var box = Ui.Image(parent, "Saldo", Dark).Place(Ui.TopLeft, new Vector2(16f, -72f), new Vector2(250f, 44f));
        box.raycastTarget = false;
        var amount = Label(box, "Valor", gc.cashOnBank + ",00", 24, TextAnchor.MiddleLeft);
        amount.rectTransform.Stretch(46f, 0f, 80f, 0f);
        amount.color = White;
        var change = Label(box, "Mudanca", "", 20, TextAnchor.MiddleRight);
        change.rectTransform.Stretch(150f, 0f, 8f, 0f);
        Ui.Image(box, "Icone", White, GameSprites.HudCash).Place(Ui.Left, new Vector2(6f, 0f), new Vector2(34f, 34f)).raycastTarget = false;
        return amount;
    }

    /// <summary>Child 0 "Linhas" with the 10 rows; a header with the kill and death icons follows it.</summary>
    private static GameObject BuildScoreboard(Component parent)
    {
        const float rowHeight = 22f;
        var panel = Ui.Image(parent, "Placar", Dark).Place(Ui.TopLeft, new Vector2(16f, -124f), new Vector2(260f, 28f + rowHeight * GameController.ScoreboardRows + 6f));
        panel.raycastTarget = false;
        var rows = Ui.Rect(panel, "Linhas");
        rows.Stretch(8f, 4f, 8f, 28f);
        for (int i = 0; i < GameController.ScoreboardRows; i++)
        {
            var nick = Label(rows, "Linha" + i, "", 18, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(0f, -i * rowHeight), new Vector2(244f, rowHeight));
            nick.color = White;
            Label(nick, "Kills", "", 18, TextAnchor.MiddleRight).Place(Ui.Right, new Vector2(-44f, 0f), new Vector2(40f, rowHeight)).color = White;
            Label(nick, "Mortes", "", 18, TextAnchor.MiddleRight).Place(Ui.Right, new Vector2(0f, 0f), new Vector2(40f, rowHeight)).color = White;
        }
        var header = Ui.Rect(panel, "Cabecalho").Place(Ui.Top, new Vector2(0f, -2f), new Vector2(244f, 24f));
        var title = Label(header, "Titulo", "PLACAR", 18, TextAnchor.MiddleLeft);
        title.rectTransform.Stretch();
        title.color = Gold;
        Ui.Image(header, "Kills", White, GameSprites.HudKills).Place(Ui.Right, new Vector2(-56f, 0f), new Vector2(20f, 20f)).raycastTarget = false;
        Ui.Image(header, "Mortes", White, GameSprites.HudDeaths).Place(Ui.Right, new Vector2(-10f, 0f), new Vector2(20f, 20f)).raycastTarget = false;
        return panel.gameObject;
    }

    /// <summary>The desktop keys of the in-play buttons, in bar order: inventory, ranking, microphone, exit panel, scoreboard.
    /// Clear of movement (WASD, Shift, Space), weapons (1 to 8, R, H), E, the quick-chat menus (T, V) and the car keys.</summary>
    public static readonly KeyCode[] HudKeys = [KeyCode.I, KeyCode.L, KeyCode.M, KeyCode.P, KeyCode.Tab];

    private static void BuildButtons(Component parent, GameController gc)
    {
        // Small and faint along the bottom-left edge; each shows the desktop key that presses it.
        var bar = Ui.Rect(parent, "Botoes").Place(Ui.BottomLeft, new Vector2(12f, 66f), new Vector2(5 * 84f, 44f));
        string[] names = ["Armas", "Ranking", "Microfone", "Menu", "Placar"];
        string[] labels = ["ARMAS", "RANKING", "MIC", "MENU", "PLACAR"];
        for (int i = 0; i < names.Length; i++)
        {
            var b = Ui.Button(bar, names[i], labels[i], 13).Place(Ui.Left, new Vector2(i * 84f, -4f), new Vector2(76f, 34f));
            KeyHint.MakeTranslucent(b);
            KeyHint.Add(b, KeyShortcut.Label(HudKeys[i]));
            b.gameObject.AddComponent<KeyShortcut>().key = HudKeys[i];
            switch (i)
            {
                case 0: b.onClick.AddPersistentListener(gc, nameof(GameController.ShowInventory)); break;
                case 1: b.onClick.AddPersistentListener(gc, nameof(GameController.ShowRankingPanel)); break;
                case 2: b.onClick.AddPersistentListener(gc, nameof(GameController.OpenMic)); break;
                case 3: b.onClick.AddPersistentListener(gc, nameof(GameController.GameplayMenu), false); break;
                default: b.onClick.AddPersistentListener(gc, nameof(GameController.ToggleRankingPanel)); break;
            }
        }
    }

    private static GameObject BuildKillFeed(Component canvas)
    {
        var box = Ui.Image(canvas, "KillFeed", Dark).Place(Ui.TopRight, new Vector2(-16f, -282f), new Vector2(400f, 36f));
        box.raycastTarget = false;
        var killer = Label(box, "Matador", "", 20, TextAnchor.MiddleRight);
        killer.rectTransform.Stretch(8f, 0f, 222f, 0f);
        killer.color = new Color(1f, 0.55f, 0.45f);
        var victim = Label(box, "Vitima", "", 20, TextAnchor.MiddleLeft);
        victim.rectTransform.Stretch(222f, 0f, 8f, 0f);
        victim.color = White;
        Ui.Image(box, "Marca", White, GameSprites.HudKills).Place(0f, 0f, 26f, 26f).raycastTarget = false;
        box.gameObject.AddComponent<HideAfter>().seconds = KillFeedTime;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static GameObject BuildBanner(Component canvas)
    {
        var img = Ui.Image(canvas, "Banner", White, GameSprites.DeathBanner).Place(Ui.Top, new Vector2(0f, -150f), new Vector2(560f, 110f));
        img.raycastTarget = false;
        var label = Label(img, "Texto", "", 24);
        label.rectTransform.Stretch(20f, 6f, 20f, 40f);
        label.color = White;
        label.fontStyle = FontStyle.Bold;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    private static (GameObject insignia, GameObject patente) BuildRecordPopUps(Component canvas)
    {
        var insignia = Ui.Image(canvas, "Insignia", White, GameSprites.Insignia[0]).Place(0f, 60f, 200f, 200f);
        insignia.raycastTarget = false;
        insignia.preserveAspect = true;
        var text = Label(insignia, "Texto", "", 26).Place(Ui.Bottom, new Vector2(0f, -44f), new Vector2(520f, 40f));
        text.color = Gold;
        text.fontStyle = FontStyle.Bold;
        insignia.gameObject.SetActive(false);

        var patente = Ui.Image(canvas, "Patente", White, GameSprites.RankBadges[0]).Place(0f, 60f, 200f, 200f);
        patente.raycastTarget = false;
        patente.preserveAspect = true;
        patente.gameObject.SetActive(false);
        return (insignia.gameObject, patente.gameObject);
    }

    private static GameObject BuildPopUp(Component canvas)
    {
        var box = Ui.Image(canvas, "PopUpJogo", new Color(1f, 1f, 1f, 0.92f)).Place(Ui.Top, new Vector2(0f, -280f), new Vector2(600f, 64f));
        box.raycastTarget = false;
        Label(box, "Mensagem", "", 22).Stretch(12f, 4f, 12f, 4f);
        box.gameObject.AddComponent<HideAfter>().seconds = PopUpTime;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>One button per weapon of the character kit, by inventory index, then the holster button and a close button.</summary>
    private static GameObject BuildInventory(Component canvas, GameController gc)
    {
        var panel = Ui.Image(canvas, "Inventario", Dark).Place(0f, 0f, 720f, 380f);
        Label(panel, "Titulo", "INVENTÁRIO", 30).Place(Ui.Top, new Vector2(0f, -12f), new Vector2(600f, 44f)).color = White;
        var weapons = WeaponTable.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            int col = i % 4, row = i / 4;
            var b = Ui.Button(panel, "Arma" + i, weapons[i].Name.ToUpperInvariant(), 18).Place(-255f + col * 170f, 80f - row * 80f, 160f, 64f);
            // The shop whitens the slot's icon when the weapon is bought.
            var picture = ShopScreenBuilder.WeaponPicture(weapons[i].Name);
            var icon = Ui.Image(b, "Icone", White, picture)
                .Place(Ui.Top, new Vector2(0f, -9f), new Vector2(60f, 26f));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.enabled = picture is not null;
            icon.transform.SetSiblingIndex(Shop.AmmuNationController.WeaponSlotIcon);
            b.transform.Find("Text")!.GetComponent<RectTransform>()!.Stretch(4f, 2f, 4f, 36f);
            b.onClick.AddPersistentListener(gc, nameof(GameController.SetWeapon), i);
            // The play keys 1 to 8 draw the same weapon, panel open or not.
            KeyShortcut.Show(b, KeyCode.Alpha1 + i);
        }
        // A touch button, not a clickable one: the choice runs once, on release.
        var holster = Ui.Image(panel, "Desarmado", Ui.ControlColor).Place(-90f, -120f, 160f, 64f);
        Label(holster, "Text", "DESARMADO", 18).Stretch(56f, 0f, 6f, 0f);
        Ui.Image(holster, "Icone", Ui.TextColor, GameSprites.Unarmed).Place(Ui.Left, new Vector2(8f, 0f), new Vector2(44f, 44f)).raycastTarget = false;
        var hb = holster.gameObject.AddComponent<HolsterButton>();
        hb.canUnlock = true;
        hb.onUnlock.AddPersistentListener(gc, nameof(GameController.SetWeapon), GameController.NoWeapon);
        // H, the play key that puts the weapon away.
        KeyHint.Add(holster, "H");
        var close = Ui.Button(panel, "Fechar", "FECHAR", 20).Place(90f, -120f, 160f, 64f);
        close.onClick.AddPersistentListener(gc, nameof(GameController.ShowInventory));
        // The bar's ARMAS key opens and closes the inventory.
        KeyShortcut.Show(close, HudKeys[0]);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject BuildExitPanel(Component canvas, GameController gc)
    {
        var panel = Ui.Image(canvas, "SairJogo", Dark).Place(0f, 0f, 480f, 260f);
        Label(panel, "Titulo", "SAIR DA PARTIDA?", 30).Place(Ui.Top, new Vector2(0f, -24f), new Vector2(440f, 44f)).color = White;
        var leave = Ui.Button(panel, "Sair", "SAIR", 22).Place(-110f, -62f, 190f, 60f);
        leave.onClick.AddPersistentListener(gc, nameof(GameController.GameplayMenu), true);
        // Every letter and 1 to 8 are play keys; 0 only while the panel asks (it is the play ranking's FECHAR, which
        // this panel closes). Not F12: the window library saves a screenshot in the working folder on every F12.
        KeyShortcut.Bind(leave, KeyCode.Alpha0);
        // The way into the play settings (weather among them): the match's menu is where a player looks for them.
        var settings = Ui.Button(panel, "Ajustes", "AJUSTES", 20).Place(0f, 18f, 190f, 44f);
        settings.onClick.AddPersistentListener(gc, nameof(GameController.OpenPlaySettings));
        KeyShortcut.Bind(settings, KeyCode.F10);
        var back = Ui.Button(panel, "Voltar", "VOLTAR", 22).Place(110f, -62f, 190f, 60f);
        back.onClick.AddPersistentListener(gc, nameof(GameController.GameplayMenu), false);
        // The bar's MENU key opens and closes the panel, so it is this button's key too.
        KeyShortcut.Show(back, HudKeys[3]);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static Text Label(Component parent, string name, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(parent, name, text, size, alignment);
        t.color = Ui.TextColor;
        return t;
    }
}
