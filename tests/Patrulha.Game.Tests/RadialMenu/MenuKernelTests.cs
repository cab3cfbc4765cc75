/*
 * Checks how the radial menus react to input: which button the pointer selects, what releasing the
 * key runs, how the wheel changes cards, and what happens to the mouse, to typed text and to the
 * other menu. `MenuRig` supplies a world with an emoji menu on T and a voice menu on V. A test
 * presses the key, moves the pointer or wheel, runs a frame with the key still down so that the
 * menu reads the new input, and then releases. The last test covers the change holder behind the
 * selection on its own.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Plugins.CircularRadioButton;
using Plugins.CircularRadioButton.Cards;
using Plugins.CircularRadioButton.EventArgs;

namespace Patrulha.Game.Tests.RadialMenu;

[Collection(nameof(RadialMenu))]
public class MenuKernelTests
{
    /// <summary>
    /// The colours are compared exactly. `Normal` serves for idle buttons, the idle centre and idle
    /// tabs, so changing one of these in the menu means changing it here.
    /// </summary>
    private static readonly Color Normal = new ByteColor(255, 255, 255, 190).ToColor();
    private static readonly Color Hover = new ByteColor(255, 196, 0, 255).ToColor();
    private static readonly Color ActiveTab = new ByteColor(255, 140, 0, 255).ToColor();

    /// <summary>
    /// Turns a case's wording into an offset from the menu's centre in canvas units. Button 0 is at
    /// the top and the others follow clockwise, 45 degrees apart, so button k lies at 90 - 45k
    /// degrees. The gap case sits at 90 - 67.5 = 22.5 degrees, midway between buttons 1 and 2, and
    /// the rim case goes 55 units sideways from button 7. An unknown wording throws, so a typo
    /// can't pass as a miss.
    /// </summary>
    private static Vector2 Place(string where) => where switch
    {
        "button 3" => MenuRig.ButtonOffset(3),
        "beyond button 5" => MenuRig.ButtonOffset(5) * 2.2f,
        "rim of button 7" => MenuRig.ButtonOffset(7) + MenuRig.Direction(90f - 7 * 45f + 90f) * 55f,
        "button 1" => MenuRig.ButtonOffset(1),
        "button 6" => MenuRig.ButtonOffset(6),
        "inside the centre" => new Vector2(-20f, 35f),
        "on the centre's rim" => new Vector2(RadialMenuBuilder.CenterSize / 2f, 0f),
        "gap between buttons 1 and 2" => MenuRig.Direction(90f - 1.5f * 45f) * RadialMenuBuilder.RingRadius,
        _ => throw new ArgumentException(where),
    };

    /// <summary>
    /// An emoji of -1 means that nothing is chosen. The number is an index into the full emoji
    /// list: the first card holds 0 to 7, so button 1 on the second card is 8 + 1 = 9. Pointing far
    /// past button 5 still selects it, as distance outwards does not matter.
    /// </summary>
    [Theory]
    [InlineData("button 3", 0, "3", 3)]
    [InlineData("beyond button 5", 0, "5", 5)]
    [InlineData("rim of button 7", 0, "7", 7)]
    [InlineData("inside the centre", 0, "centre", -1)]
    [InlineData("on the centre's rim", 0, "centre", -1)]
    [InlineData("gap between buttons 1 and 2", 0, "none", -1)]
    [InlineData("button 1", 1, "1", 9)]
    [InlineData("button 6", 1, "6", -1)] // the second card has four emojis: button 6 is an empty slot
    public void Holding_colours_what_the_pointer_aims_at_and_releasing_runs_it(string where, byte card, string expectHover, int expectEmoji)
    {
        using var rig = new MenuRig();
        var menu = rig.Emoji;
        // Set before the key goes down, so the menu opens on this card.
        menu.ActiveIndex = card;
        rig.Press(KeyCode.T);
        rig.PointAt(menu, Place(where));
        // The pointer move alone changes nothing; it takes a frame with T held for the menu to
        // look again.
        rig.Frame(i => i.SetKey(KeyCode.T, true));

        GameObject? expected = expectHover switch
        {
            "centre" => menu.CenterButton,
            "none" => null,
            _ => menu.CircularButtons[int.Parse(expectHover)],
        };
        Assert.True(menu.Panel.activeSelf);
        // Checks the selection itself before the colours, so a failure tells a wrong hit from a
        // wrong highlight.
        Assert.Same(expected, menu.onGameObjectChangeEvent.Value);
        foreach (var b in menu.CircularButtons)
            Assert.Equal(ReferenceEquals(b, expected) ? Hover : Normal, MenuRig.ColorOf(b!));
        Assert.Equal(expectHover == "centre" ? Hover : Normal, MenuRig.ColorOf(menu.CenterButton));
        // The arrow is hidden only for the centre; in a gap it stays, although no button is
        // selected.
        Assert.Equal(expectHover != "centre", menu.ArrowPanel.activeSelf);

        rig.Release(KeyCode.T);

        Assert.False(menu.Panel.activeSelf);
        var viewer = menu.GetImageViewer()!;
        // An empty slot still lights up while held, yet releasing on it must run nothing.
        Assert.Equal(expectEmoji >= 0, viewer.isActive);
        if (expectEmoji >= 0)
        {
            Assert.Same(GameSprites.Emoji[expectEmoji], viewer.image.sprite);
            Assert.Contains("Emoji chosen: " + GameSprites.Emoji[expectEmoji].name, rig.Log);
        }
        else Assert.DoesNotContain(rig.Log, line => GameSprites.Emoji.Any(s => s.name == line));
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_hit_test_holds_after_the_window_is_resized(int width, int height)
    {
        using var rig = new MenuRig();
        rig.Resize(width, height);
        var menu = rig.Emoji;
        // The radius is in canvas units, the pointer in pixels, so a hit test that mixed the two
        // would be right at one window size and wrong at others.
        float radius = RadialMenuBuilder.CenterSize / 2f;
        rig.Press(KeyCode.T);

        for (int k = 0; k < RadialMenuBuilder.ButtonCount; k++)
        {
            // Uses the button's real place on screen and not a computed offset, so layout and hit
            // test are checked against each other.
            rig.World.Input.MousePosition = MenuRig.ScreenCentre(menu.CircularButtons[k]!);
            rig.Frame(i => i.SetKey(KeyCode.T, true));
            Assert.Same(menu.CircularButtons[k], menu.onGameObjectChangeEvent.Value);
        }
        // Just inside and just outside the centre, in canvas units: the pixel distance scales with the window.
        rig.PointAt(menu, new Vector2(0f, radius * 0.9f));
        rig.Frame(i => i.SetKey(KeyCode.T, true));
        Assert.Same(menu.CenterButton, menu.onGameObjectChangeEvent.Value);
        rig.PointAt(menu, new Vector2(0f, radius * 1.1f));
        rig.Frame(i => i.SetKey(KeyCode.T, true));
        Assert.Same(menu.CircularButtons[0], menu.onGameObjectChangeEvent.Value);

        rig.World.Input.MousePosition = MenuRig.ScreenCentre(menu.CircularButtons[4]!);
        rig.Frame(i => i.SetKey(KeyCode.T, true));
        rig.Release(KeyCode.T);
        Assert.Same(GameSprites.Emoji[4], menu.GetImageViewer()!.image.sprite);
    }

    [Fact]
    public void The_wheel_switches_cards_only_while_open_wrapping_at_both_ends()
    {
        using var rig = new MenuRig();
        var menu = rig.Emoji;
        var tabs = menu.TabPanel.transform;
        Assert.Equal(["1", "2"], Enumerable.Range(0, tabs.childCount).Select(i => tabs.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text));

        // The menu is closed here, so the wheel must leave the card alone.
        rig.Wheel(1f);
        Assert.Equal(0, menu.ActiveIndex);

        rig.Press(KeyCode.T);
        AssertCard(0);
        // With two cards, one step up goes from 0 to 1, the next wraps to 0, and a step down from
        // 0 wraps to 1.
        rig.Frame(i => { i.SetKey(KeyCode.T, true); i.ScrollDelta = new Vector2(0f, 1f); });
        AssertCard(1);
        rig.Frame(i => { i.SetKey(KeyCode.T, true); i.ScrollDelta = new Vector2(0f, 1f); });
        AssertCard(0);
        rig.Frame(i => { i.SetKey(KeyCode.T, true); i.ScrollDelta = new Vector2(0f, -1f); });
        AssertCard(1);

        // Releasing over the centre picks no emoji, so the menu closes with only the card to
        // remember. The wheel step that follows must be ignored, and the menu reopens on card 1.
        rig.PointAt(menu, Vector2.Zero);
        rig.Frame(i => i.SetKey(KeyCode.T, true));
        rig.Release(KeyCode.T);
        rig.Wheel(-1f);
        rig.Press(KeyCode.T);
        AssertCard(1);

        // Checks the index, the icons and the tabs together, since they could drift apart. Slots
        // beyond the card's entries must have their icon switched off, not left over from the
        // previous card, and only the current tab has the active colour.
        void AssertCard(int card)
        {
            Assert.Equal(card, menu.ActiveIndex);
            var entries = RadialMenuBuilder.EmojiCards()[card].Buttons!;
            for (int j = 0; j < RadialMenuBuilder.ButtonCount; j++)
            {
                var icon = menu.CircularButtons[j]!.transform.GetChild(RadialButtonLayout.Icon).gameObject.GetComponent<Image>()!;
                Assert.Equal(j < entries.Length, icon.enabled);
                if (j < entries.Length) Assert.Same(entries[j].Icon, icon.sprite);
            }
            for (int t = 0; t < tabs.childCount; t++)
                Assert.Equal(t == card ? ActiveTab : Normal, MenuRig.ColorOf(tabs.GetChild(t).gameObject));
        }
    }

    /// <summary>
    /// A count of -1 stands for a null list. One card still gets its tab, but the strip is hidden
    /// because there is nothing to switch to.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, 1)] // no card list: no card, no tabs, the selection stays
    [InlineData(0, 0, false, 1)]
    [InlineData(1, 1, false, 0)] // the selection past the end starts over at the first card
    [InlineData(3, 3, true, 1)]
    public void A_changed_card_list_corrects_the_tabs_on_the_next_open(int cards, int tabCount, bool stripShown, int index)
    {
        using var rig = new MenuRig();
        var menu = rig.Emoji;
        var card = RadialMenuBuilder.EmojiCards()[0];
        // Starts on the second card, so the selection is out of range for shorter lists.
        menu.ActiveIndex = 1;
        menu.EmotiCards = cards < 0 ? null : Enumerable.Repeat(card, cards).ToArray();

        rig.Press(KeyCode.T);
        // Scrolling must not fail or move the selection when there is no card or just one. With
        // three cards the step goes from 1 to 2, and the step back in the next frame returns to 1.
        rig.Frame(i => { i.SetKey(KeyCode.T, true); i.ScrollDelta = new Vector2(0f, cards == 3 ? 1f : -1f); });
        if (cards == 3) rig.Frame(i => { i.SetKey(KeyCode.T, true); i.ScrollDelta = new Vector2(0f, -1f); });

        var tabs = menu.TabPanel.transform;
        Assert.Equal(tabCount, tabs.childCount);
        Assert.Equal(stripShown, menu.TabPanel.activeSelf);
        Assert.Equal(Enumerable.Range(1, tabCount).Select(n => n.ToString()),
            Enumerable.Range(0, tabCount).Select(i => tabs.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text));
        Assert.Equal(index, menu.ActiveIndex);
        bool iconsShown = cards > 0;
        // The repeated card fills all eight slots, so the icons are either all on or all off.
        Assert.All(menu.CircularButtons, b => Assert.Equal(iconsShown, b!.transform.GetChild(RadialButtonLayout.Icon).gameObject.GetComponent<Image>()!.enabled));

        // A pick after the change shows that the menu still works: it shows an emoji if there is a
        // card and does nothing, without an error, if there is none.
        rig.PointAt(menu, MenuRig.ButtonOffset(2));
        rig.Frame(i => i.SetKey(KeyCode.T, true));
        rig.Release(KeyCode.T);
        Assert.Equal(cards > 0, menu.GetImageViewer()!.isActive);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void One_menu_open_keeps_the_other_closed()
    {
        using var rig = new MenuRig();
        rig.Press(KeyCode.T);
        // V goes down while T is held, so the menu that opened first keeps its place.
        rig.Frame(i => { i.SetKey(KeyCode.T, true); i.SetKey(KeyCode.V, true); });
        Assert.True(rig.Emoji.Panel.activeSelf);
        Assert.False(rig.Voice.Panel.activeSelf);

        rig.Frame(i => i.SetKey(KeyCode.T, false));
        rig.Frame(i => i.SetKey(KeyCode.V, true));
        Assert.True(rig.Voice.Panel.activeSelf);
    }

    /// <summary>
    /// Closing must restore what was there before, not simply capture the mouse: a mouse that was
    /// free and visible stays so.
    /// </summary>
    [Theory]
    [InlineData(CursorLockMode.Locked)]
    [InlineData(CursorLockMode.None)]
    public void An_open_menu_frees_a_captured_mouse_until_it_closes(CursorLockMode before)
    {
        using var rig = new MenuRig();
        rig.World.Input.CursorLock = before;
        rig.World.Input.CursorVisible = before != CursorLockMode.Locked;

        rig.Press(KeyCode.V);
        Assert.Equal(CursorLockMode.None, rig.World.Input.CursorLock);
        Assert.True(rig.World.Input.CursorVisible);

        rig.Release(KeyCode.V);
        Assert.Equal(before, rig.World.Input.CursorLock);
        Assert.Equal(before != CursorLockMode.Locked, rig.World.Input.CursorVisible);
    }

    [Fact]
    public void Typing_the_key_into_a_text_field_does_not_open_the_menu()
    {
        using var rig = new MenuRig();
        InputField field;
        using (rig.World.Enter()) field = Ui.InputField(rig.Canvas, "Name");
        // Typing into the field gives it the focus, which is the condition under test. The
        // assertion makes sure the setup took effect.
        Assert.True(EventSystem.For(rig.World).Type(field, "v"));

        rig.Press(KeyCode.V);
        // Points at a real voice button, so a menu that opened unseen would give itself away by
        // playing a sound on release.
        rig.PointAt(rig.Voice, MenuRig.ButtonOffset(0));
        rig.Release(KeyCode.V);
        Assert.False(rig.Voice.Panel.activeSelf);
        Assert.False(rig.Voice.Source!.isPlaying);

        // The same key works once the field is left, which shows that the focus alone was holding
        // it back.
        field.DeactivateInputField();
        rig.PickButton(rig.Voice, 0);
        Assert.True(rig.Voice.Source.isPlaying);
    }

    [Fact]
    public void The_holder_tells_only_of_changes_to_something()
    {
        var holder = OnValueChangedEventArgs<GameObject>.CreateInstance();
        var told = new List<GameObject>();
        holder.Methods += told.Add;
        // The game objects below are created in an entered world.
        using var entered = new World().Enter();
        GameObject a = new("a"), b = new("b");

        // Covers a repeat, a null and a repeated null. Listeners hear a, b and a: setting the same
        // value again or null is silent, and returning to an earlier value counts as a change.
        foreach (var v in new[] { a, a, null, null, b, a }) holder.Value = v;

        Assert.Equal([a, b, a], told);
        Assert.Same(a, holder.Value);
        // A created instance is separate, so two menus don't hear each other's selection, while
        // `Singleton` hands out one shared object.
        Assert.NotSame(holder, OnValueChangedEventArgs<GameObject>.CreateInstance());
        Assert.Same(OnValueChangedEventArgs<GameObject>.Singleton, OnValueChangedEventArgs<GameObject>.Singleton);
    }
}
