using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Plugins.CircularRadioButton.Cards;
using Plugins.CircularRadioButton.Utility;

namespace Plugins.CircularRadioButton;

/// <summary>
/// Puts the two quick-chat menus in a scene and the emoji display on the player. Each menu's tree, by child index:
/// <code>
/// EmojiMenu / VoiceMenu       the menu component (and, for voice, its audio source); 560 x 560 at the canvas centre
///   0 Panel                   shown while the key is held
///     0 Centre                raw image; releasing over it only closes the menu
///     1..8 Button 0..7        image; child 0 "Text" (voice label), child 1 "Icon" (emoji icon, emoji menu only)
///     9 Arrow                 turns toward the pointer; child 0 "Head"
///     10 Tabs                 one numbered tab per card, stacked on the right
/// </code>
/// Button 0 is at the top and the others follow clockwise.
/// </summary>
public static class RadialMenuBuilder
{
    public const KeyCode EmojiKey = KeyCode.T;
    public const KeyCode VoiceKey = KeyCode.V;
    public const int ButtonCount = 8;
    public const int EmojisPerCard = 8;

    public const float MenuSize = 560f;
    public const float CenterSize = 120f;
    public const float ButtonSize = 120f;
    public const float RingRadius = 185f;

    /// <summary>Where the emoji floats in the player's space: above the name tag.</summary>
    public static readonly Vector3 EmojiOverHead = new(0f, 2.7f, 0f);

    private static readonly ByteColor Normal = new(255, 255, 255, 190);
    private static readonly ByteColor Hover = new(255, 196, 0, 255);
    private static readonly ByteColor ActiveTab = new(255, 140, 0, 255);
    private static readonly Color PanelShade = new(0f, 0f, 0f, 0.45f);

    private static readonly Lazy<Sprite> Disc = new(() =>
    {
        var r = new RasterCanvas(128, 128);
        r.Fill(Shape.Circle(64f, 64f, 62f), Color.white);
        return r.ToSprite("RadialDisc");
    });

    private static readonly Lazy<Sprite> ArrowHead = new(() =>
    {
        var r = new RasterCanvas(64, 64);
        r.Fill(Shape.Polygon(new Vector2(8f, 6f), new Vector2(58f, 32f), new Vector2(8f, 58f)), Color.white);
        return r.ToSprite("RadialArrow");
    });

    public sealed record Menus(RectTransform Root, EmojiRadioButtonManager Emoji, VoiceRadioButtonManager Voice);

    /// <summary>
    /// Builds both menus under a screen canvas (hold T for emojis, V for voice lines, the wheel switches cards).
    /// The emoji menu shows nothing until a player is bound to it by <see cref="AddEmojiDisplay"/>.
    /// </summary>
    public static Menus BuildMenus(Canvas screenCanvas)
    {
        var root = Ui.Rect(screenCanvas, "RadialMenus").Stretch();
        var emoji = BuildMenu<EmojiRadioButtonManager>(root, "EmojiMenu", EmojiKey, withIcons: true, m =>
        {
            m.EmotiCards = EmojiCards();
            m.ShowEmoji = true;
            m.EmojiLocalPosition = EmojiOverHead;
        });
        var voice = BuildMenu<VoiceRadioButtonManager>(root, "VoiceMenu", VoiceKey, withIcons: false, m => m.VoiceCards = VoiceCards(),
            before: go => go.AddComponent<AudioSource>().playOnAwake = false);
        var cursor = root.gameObject.AddComponent<RadialMenuCursor>();
        cursor.Menus = [emoji, voice];
        return new Menus(root, emoji, voice);
    }

    /// <summary>
    /// Adds the emoji display to a player object (its template or a live one): a hidden viewer on a world-space
    /// canvas over the head, and the component that hands the player to the scene's emoji menus when it first
    /// runs. Put that component on a part that runs only on the owner's device (ownerOnly), so a mirror never
    /// takes the menu over; without one it goes on the player itself.
    /// </summary>
    public static ImageViewer AddEmojiDisplay(GameObject player, GameObject? ownerOnly = null)
    {
        ImageViewer? viewer = null;
        for (int i = 0; i < player.transform.childCount && viewer is null; i++)
            viewer = player.transform.GetChild(i).gameObject.GetComponent<ImageViewer>();
        viewer ??= ImageViewer.CreateImageViewer(player);
        viewer.rectTransform.localPosition = EmojiOverHead;
        var host = ownerOnly ?? player;
        var binding = host.GetComponent<EmojiViewerBinding>() ?? host.AddComponent<EmojiViewerBinding>();
        binding.Player = player;
        return viewer;
    }

    /// <summary>The generated emojis, eight to a card in their catalogue order.</summary>
    public static EmojiCard[] EmojiCards()
    {
        var icons = GameSprites.Emoji;
        var cards = new List<EmojiCard>();
        for (int start = 0; start < icons.Count; start += EmojisPerCard)
        {
            var entries = icons.Skip(start).Take(EmojisPerCard).Select(s => new EmojiCard.Button(s, s.name)).ToArray();
            cards.Add(new EmojiCard { Buttons = entries });
        }
        return cards.ToArray();
    }

    /// <summary>The generated voice lines on one card, in button order.</summary>
    public static VoiceCard[] VoiceCards()
    {
        var lines = GameSounds.VoiceLines;
        var clips = GameSounds.Clips.VoiceLines;
        var entries = lines.Select((l, i) => new VoiceCard.Button(l.Text, clips[i])).ToArray();
        return [new VoiceCard { Buttons = entries }];
    }

    private static T BuildMenu<T>(RectTransform parent, string name, KeyCode key, bool withIcons, Action<T> fill,
        Action<GameObject>? before = null) where T : CommandManagerKernel
    {
        var rt = Ui.Rect(parent, name).Size(MenuSize, MenuSize);
        var go = rt.gameObject;
        // Wired while inactive, so the menu's creation step sees its scene values.
        go.SetActive(false);
        before?.Invoke(go);

        var panel = Ui.Image(rt, "Panel", PanelShade, Disc.Value).Size(RingRadius * 2f + ButtonSize + 20f, RingRadius * 2f + ButtonSize + 20f);
        var center = Ui.RawImage(panel, "Centre", Disc.Value.texture).Size(CenterSize, CenterSize);
        center.color = Normal.ToColor();

        var buttons = new GameObject?[ButtonCount];
        for (int i = 0; i < ButtonCount; i++)
        {
            float angle = MathF.PI / 2f - i * 2f * MathF.PI / ButtonCount;
            var b = Ui.Image(panel, "Button " + i, Normal.ToColor(), Disc.Value)
                .Place(RingRadius * MathF.Cos(angle), RingRadius * MathF.Sin(angle), ButtonSize, ButtonSize);
            var label = Ui.Text(b, "Text", "", withIcons ? 16 : 15).Size(ButtonSize + 40f, ButtonSize);
            label.transform.SetSiblingIndex(RadialButtonLayout.Text);
            label.color = new Color(0.1f, 0.1f, 0.1f);
            if (withIcons)
            {
                var icon = Ui.Image(b, "Icon", Color.white).Size(ButtonSize * 0.65f, ButtonSize * 0.65f);
                icon.transform.SetSiblingIndex(RadialButtonLayout.Icon);
                icon.preserveAspect = true;
                icon.raycastTarget = false;
            }
            buttons[i] = b.gameObject;
        }

        var arrow = Ui.Rect(panel, "Arrow").Size(10f, 10f);
        var head = Ui.Image(arrow, "Head", Hover.ToColor(), ArrowHead.Value).Place(CenterSize / 2f + 22f, 0f, 30f, 30f);
        head.raycastTarget = false;

        var tabs = Ui.Rect(panel, "Tabs").Place(Ui.Right, new Vector2(60f, 0f), new Vector2(48f, 48f));
        var layout = tabs.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        layout.fitContentHeight = true;

        var menu = go.AddComponent<T>();
        menu.KeyCode = key;
        menu.MultiPanelRunDisabler = true;
        menu.NormalColor = Normal;
        menu.OnHoverColor = Hover;
        menu.ActiveTabColor = ActiveTab;
        menu.isShowArrow = true;
        menu.arrowRotateSpeed = 12f;
        menu.Panel = panel.gameObject;
        menu.TabPanel = tabs.gameObject;
        menu.ArrowPanel = arrow.gameObject;
        menu.CenterButton = center.gameObject;
        menu.CircularButtons = buttons;
        menu.TabPrefab = TabTemplate(name);
        fill(menu);
        // One card needs no strip; the menu only changes this when the number of cards changes.
        tabs.gameObject.SetActive(menu.TabCount > 1);
        go.SetActive(true);
        return menu;
    }

    private static GameObject TabTemplate(string menuName) => World.Current.Templates.Build(() =>
    {
        var go = new GameObject(menuName + " Tab") { layer = Ui.UiLayer };
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(48f, 48f);
        go.AddComponent<Image>().sprite = Disc.Value;
        Ui.Text(rt, "Text", "", 20).Stretch().color = new Color(0.1f, 0.1f, 0.1f);
        return go;
    });
}
