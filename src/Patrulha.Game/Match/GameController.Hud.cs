using System.Globalization;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Settings;
using Patrulha.Platform.Character;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Voice;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

/// <summary>
/// The in-play interface: ammunition refill, weapon inventory, scoreboard, death and kill banner, kill feed, notices,
/// the in-play pop-up, push-to-talk, the exit panel and the gameplay camera.
/// </summary>
public partial class GameController
{
    public GameObject? PainelSairGamePlay;
    public GameObject? popUpGamePlayInfo;
    public GameObject? RankingPanel;
    public GameObject? popUpKillerInfo;
    public Transform? playerUIComponent;
    public GameObject? menuCamera;
    public Sprite?[] spriteApplyDeathImage = [];
    public GameObject? deathInfoImage;
    public VoiceBroadcastTrigger? voiceChatController;
    /// <summary>The weapon items by inventory index; when unset, the local character's own item list.</summary>
    public ItemList? weaponsInventory;
    public GameObject? InventoryPanel;
    /// <summary>The corner map that <see cref="SetGPSTracker"/> points; when unset, the one under <see cref="mapObject"/>.</summary>
    public MiniMap? miniMap;

    /// <summary>The camera that name tags turn to; set by <see cref="InsertMainCamera"/>.</summary>
    public Transform? gameplayCam { get; set; }

    /// <summary>The weapon choice that means no weapon in hand.</summary>
    public const int NoWeapon = 9;
    public const int ScoreboardRows = 10;
    public const float DeathBannerTime = 3f;
    /// <summary>Longest message a banner or pop-up shows; the texts carry nicknames that other devices send.</summary>
    public const int MaxShownMessage = 80;

    /// <summary>One refill of an ammunition box, in the order it is added: name, identifier, amount.</summary>
    public static readonly (string Name, int Id, int Amount)[] AmmoRefill =
    [
        ("Rifle Ammo", 13, 250),
        ("Handgun Ammo", 14, 75),
        ("Shotgun Shells", 17, 50),
        ("Sniper Ammo", 19, 25),
        ("MegaGun Ammo", 29, 10),
        ("Ingram Ammo", 30, 300),
        ("Magnum Ammo", 31, 30),
    ];

    private GameObject? LocalCharacter()
        => myPlayer ? ChildLayout.Child(myPlayer!.transform, PlayerLayout.Character, "the character")?.gameObject : null;

    public void SetAmmo()
    {
        if (LocalCharacter()?.GetComponent<AmmoManager>() is not { } ammo)
        {
            Debug.Log("Sem munição para recarregar: jogador ainda não criado");
            return;
        }
        foreach (var (name, id, amount) in AmmoRefill) ammo.AddAmmo(name, id, amount);
    }

    public void SetWeapon(int weaponIndex)
    {
        if (weaponIndex == NoWeapon)
        {
            if (myPlayer) EquipNewWeaponForAll(myPlayer!.name, NoWeapon);
        }
        else if (LocalCharacter()?.GetComponent<ItemManager>() is { } items
                 && (weaponsInventory ?? items.itemList)[weaponIndex] is { } item)
            items.EquipItemToEquipSlot(0, 0, item, autoEquip: false, ignoreItemAnimation: false);
        else
            Debug.Log("Arma inexistente no inventário: " + weaponIndex);
        ShowInventory();
    }

    /// <summary>The player's network events tell the other devices which hand weapon to show; filled in with them.</summary>
    partial void EquipNewWeaponForAll(string shooterName, int weaponIndex);

    public void ShowInventory()
    {
        if (!playerUIComponent && LocalCharacter() is { } character)
            playerUIComponent = ChildLayout.Child(character.transform, PlayerLayout.LocalOnly, "the player's interface");
        // One panel that takes the screen at a time: the inventory takes the exit panel's place.
        if (InventoryPanel && !InventoryPanel!.activeSelf && PainelSairGamePlay) PainelSairGamePlay!.SetActive(false);
        bool open = false;
        if (InventoryPanel)
        {
            InventoryPanel!.SetActive(!InventoryPanel.activeSelf);
            open = InventoryPanel.activeSelf;
        }
        if (open) CloseOnDemandPanels();
        ScalePlayerControls(open);
        SFXController.Instance?.SFXSoundEffect(0);
    }

    /// <summary>The inventory or the exit panel is open: they take the middle of the screen, so the scoreboard and the
    /// in-play ranking close when one opens and do not open over it.</summary>
    private bool ScreenPanelOpen => (InventoryPanel && InventoryPanel!.activeSelf) || (PainelSairGamePlay && PainelSairGamePlay!.activeSelf);

    private void CloseOnDemandPanels()
    {
        if (RankingPanel) RankingPanel!.SetActive(false);
        if (Patrulha.Game.Backend.BackendManager.Instance?.rankingGamePlay is { } ranking && ranking) ranking.SetActive(false);
    }

    private void ScalePlayerControls(bool hidden)
    {
        if (!playerUIComponent) return;
        // The interface, never the camera: the character's local part also holds the gameplay camera, and a camera
        // under a zero scale lands on the world's origin, the city drawn from under the ground. There only its
        // canvases are hidden; a screen canvas sets its own scale, so it is switched off as well.
        if (playerUIComponent!.GetComponentInChildren<Camera>(true) is null)
        {
            playerUIComponent.localScale = hidden ? Vector3.Zero : Vector3.One;
            return;
        }
        foreach (var canvas in playerUIComponent.GetComponentsInChildren<Canvas>(true))
        {
            if (canvas.transform.parent is { } p && p.GetComponentInParent<Canvas>(true) is not null) continue; // nested
            canvas.transform.localScale = hidden ? Vector3.Zero : Vector3.One;
            canvas.enabled = !hidden;
        }
    }

    /// <summary>The three-row season leaderboard around the player; filled in with the backend profile.</summary>
    public void ShowRankingPanel()
    {
        if (ScreenPanelOpen) return;
        BackendRankingGameplay();
    }

    partial void BackendRankingGameplay();

    /// <summary>Rebuilds the scoreboard from the room's player list and each player's "Kills" and "Deaths".</summary>
    public void UpdatePanel()
    {
        if (!RankingPanel || ChildLayout.Child(RankingPanel!.transform, ScoreboardLayout.Rows, "the scoreboard's rows") is not { } rows) return;
        for (int r = 0; r < Math.Min(ScoreboardRows, rows.childCount); r++)
        {
            var row = rows.GetChild(r);
            SetLabel(row, "");
            if (KillsLabel(row) is { } k) SetLabel(k, "");
            if (DeathsLabel(row) is { } d) SetLabel(d, "");
        }

        var players = Network.PlayerList;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            string nick = PlayerText.Nick(p.NickName);
            if (i >= Math.Min(ScoreboardRows, rows.childCount))
            {
                Debug.Log("Erro ao mostrar Informações do Player: " + nick);
                continue;
            }
            var row = rows.GetChild(i);
            SetLabel(row, nick);
            if (!(Count(p, "Kills") is { } kills && KillsLabel(row) is { } k && SetLabel(k, kills)
                  && Count(p, "Deaths") is { } deaths && DeathsLabel(row) is { } d && SetLabel(d, deaths)))
                Debug.Log("Erro ao mostrar Informações do Player: " + nick);
        }

        static string? Count(Player p, string key)
            => p.CustomProperties.TryGetValue(key, out var v) && v is int or long
                ? Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                : null;

        static bool SetLabel(Transform t, string text)
        {
            if (t.GetComponent<Text>() is not { } label) return false;
            label.text = text;
            return true;
        }
    }

    /// <summary>The scoreboard button: shows the scoreboard, freshly built, or hides it.</summary>
    public void ToggleRankingPanel()
    {
        if (!RankingPanel) return;
        bool show = !RankingPanel!.activeSelf;
        if (show && ScreenPanelOpen) return;
        if (show) UpdatePanel();
        RankingPanel.SetActive(show);
        SFXController.Instance?.SFXSoundEffect(0);
    }

    /// <summary>A player's published totals arrive a moment after the kill report; the scoreboard follows them.</summary>
    public override void OnPlayerPropertiesUpdate(Player target, PropertyTable changed)
    {
        if (changed.ContainsKey("Kills") || changed.ContainsKey("Deaths")) UpdatePanel();
    }

    /// <summary>The banner of the local player's death (0) or kill (1), for three seconds.</summary>
    public void DeathPopUp(int value, string msg)
    {
        if (deathInfoImage)
        {
            deathInfoImage!.SetActive(true);
            if (deathInfoImage.GetComponent<Image>() is { } img && value >= 0 && value < spriteApplyDeathImage.Length)
                img.sprite = spriteApplyDeathImage[value];
            if (deathInfoImage.GetComponentInChildren<Text>(true) is { } label) label.text = PlayerText.Plain(msg, MaxShownMessage);
        }
        SFXController.Instance?.SFXDeathSFX(value);
        Invoke(nameof(TurnOffDeathPanel), DeathBannerTime);
    }

    public void TurnOffDeathPanel()
    {
        if (!deathInfoImage) return;
        if (deathInfoImage!.GetComponentInChildren<Text>(true) is { } label) label.text = "";
        deathInfoImage.SetActive(false);
    }

    private static Transform? KillsLabel(Transform row) => ChildLayout.Child(row, ScoreboardLayout.Kills, "the row's kills label");
    private static Transform? DeathsLabel(Transform row) => ChildLayout.Child(row, ScoreboardLayout.Deaths, "the row's deaths label");

    /// <summary>The kill feed, on every device for every kill.</summary>
    public void PopUpKillerInfo(string killer, string death, bool playSound)
    {
        if (popUpKillerInfo)
        {
            var t = popUpKillerInfo!.transform;
            if (ChildLayout.Child<Text>(t, KillFeedLayout.Killer, "the killer's label") is { } k) k.text = PlayerText.Nick(killer);
            if (ChildLayout.Child<Text>(t, KillFeedLayout.Victim, "the victim's label") is { } d) d.text = PlayerText.Nick(death);
            Reshow(popUpKillerInfo);
        }
        if (playSound) SFXController.Instance?.SFXDeathSFX(2);
    }

    /// <summary>The notice of a collected item; the character's collected-items display calls it once per item.</summary>
    public void PegouColetavel()
    {
        if (popUpPlayerEnterExit && ChildLayout.Child(popUpPlayerEnterExit!.transform, EnterExitNoticeLayout.Info, "the notice's text") is { } child)
        {
            if (child.GetComponent<Text>() is { } label) label.text = "Item Coletado";
            if (child.gameObject.GetComponentInChildren<Image>(true) is { } img && connectionStatus.Length > 0)
                img.sprite = connectionStatus[0];
            Reshow(popUpPlayerEnterExit);
        }
        SFXController.Instance?.SFXDeathSFX(4);
    }

    public void PopUpMessageGamePlay(string msg, Color cor)
    {
        if (!popUpGamePlayInfo)
        {
            Debug.Log(msg);
            return;
        }
        if (popUpGamePlayInfo!.GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = PlayerText.Plain(msg, MaxShownMessage);
            label.color = cor;
        }
        Reshow(popUpGamePlayInfo);
    }

    // Shown again from the start, so a hiding delay on the object restarts.
    private static void Reshow(GameObject? go)
    {
        go!.SetActive(false);
        go.SetActive(true);
    }

    public void OpenMic()
    {
        if (voiceChatController) voiceChatController!.ToggleMute();
    }

    public void SetActiveUIComponent(Transform UIComponent) => playerUIComponent = UIComponent;

    /// <summary>Opens or closes the exit panel; with <paramref name="sairJogo"/> leaves the match for the menu.</summary>
    public void GameplayMenu(bool sairJogo)
    {
        SFXController.Instance?.SFXSoundEffect(0);
        bool open = false;
        if (PainelSairGamePlay)
        {
            PainelSairGamePlay!.SetActive(!PainelSairGamePlay.activeSelf);
            open = PainelSairGamePlay.activeSelf;
        }
        if (open)
        {
            if (InventoryPanel) InventoryPanel!.SetActive(false);
            CloseOnDemandPanels();
        }
        ScalePlayerControls(open);
        if (!sairJogo) return;
        Network.Disconnect();
        SceneManager.LoadScene(0);
    }

    /// <summary>Points the minimap at an object (the character, or the car the player sits in).</summary>
    public void SetGPSTracker(Transform rootObject)
    {
        Debug.Log("Minimapa segue " + rootObject.gameObject.name);
        var map = miniMap ? miniMap : (mapObject ? mapObject!.GetComponentInChildren<MiniMap>(true) : null);
        if (!map) return;
        map!.SetTarget(rootObject);
        // The city picture is painted from the solid colliders once, when the map is first used.
        if (map.cityTexture is null && FindObjectOfType<CityArea>() is { } city) map.RefreshCity(city.worldMin, city.worldMax, city.metresPerPixel);
    }
}

/// <summary>Registers its object as the gameplay camera when enabled; the last one enabled is the one faced.</summary>
public sealed class InsertMainCamera : MonoBehaviour
{
    protected override void OnEnable()
    {
        if (GameController.Instance is { } gc) gc.gameplayCam = transform;
    }
}

/// <summary>The rectangle (x, z) the city covers, which the minimap paints.</summary>
public sealed class CityArea : MonoBehaviour
{
    public Vector2 worldMin;
    public Vector2 worldMax;
    public float metresPerPixel = 0.5f;
}
