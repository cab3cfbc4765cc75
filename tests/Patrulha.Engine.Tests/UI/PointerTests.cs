/*
 * Follows the pointer from a screen position to the control that answers it: clicks, stacking
 * order, hover, scrolling, canvas scaling and canvases in the world. Positions are screen pixels
 * with y growing upwards, and the centre of the default 1280 by 720 screen is 640, 360. The tests
 * lay out controls in ui.Build, move and press through UiWorld, and compare a log of listener
 * calls with the expected order. Much of the arithmetic depends on the sizes given to Place, so a
 * changed layout means new click points.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData("A", "A", "A")]
    [InlineData("A", "B", "")]
    [InlineData("B", "A", "")]
    [InlineData("A", "nothing", "")]
    [InlineData("label of A", "A", "A")] // the label lets the press through to its button
    public void A_click_needs_press_and_release_on_the_same_element(string press, string release, string clicked)
    {
        var ui = new UiWorld();
        var (a, b) = ui.Build(c => (Ui.Button(c, "A", "A").Place(-200, 0, 200, 50), Ui.Button(c, "B", "B").Place(200, 0, 200, 50)));
        var log = new List<string>();
        a.onClick.AddListener(() => log.Add("A"));
        b.onClick.AddListener(() => log.Add("B"));
        // Turns a row's word into a screen point. Any word not listed, such as "nothing", gives
        // the corner at 5, 5, which lies clear of both buttons.
        Vector2 At(string what) => what switch
        {
            "A" => UiWorld.CenterOf(a),
            "label of A" => UiWorld.CenterOf(a.transform.GetChild(0).GetComponent<Text>()!) + new Vector2(1, 1),
            "B" => UiWorld.CenterOf(b),
            _ => new Vector2(5, 5),
        };
        ui.Down(At(press));
        ui.MoveTo(At(release));
        ui.Up(At(release));
        Assert.Equal(clicked, string.Concat(log));
    }

    [Fact]
    public void The_topmost_element_takes_the_click_later_siblings_and_higher_canvases_on_top()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        // Four buttons share one centre, with half-widths of 100, 50, 25 and 25. The two small
        // ones are made last and so would be on top, but one is inactive and the other takes no
        // raycasts.
        var (under, over, hidden, disabled) = ui.Build(c =>
        {
            var u = Ui.Button(c, "Under", "").Place(0, 0, 200, 200);
            var o = Ui.Button(c, "Over", "").Place(0, 0, 100, 100);
            var h = Ui.Button(c, "Hidden", "").Place(0, 0, 50, 50);
            h.gameObject.SetActive(false);
            var d = Ui.Button(c, "Disabled", "").Place(0, 0, 50, 50);
            d.GetComponent<Image>()!.raycastTarget = false;
            // The label must be switched off as well, because a press on a label goes through to
            // its button.
            d.transform.GetChild(0).GetComponent<Text>()!.raycastTarget = false;
            return (u, o, h, d);
        });
        foreach (var b in new[] { under, over, hidden, disabled }) b.onClick.AddListener(() => log.Add(b.name));

        // The centre falls to Over, the highest one that can be hit. The second click, 80 to the
        // right, is beyond Over's half-width of 50 but within Under's 100.
        ui.ClickAt(new Vector2(640, 360));
        ui.ClickAt(new Vector2(640 + 80, 360));
        Assert.Equal("Over,Under", string.Join(',', log));

        // A canvas made earlier with a higher order lies over this one, whatever the creation order.
        log.Clear();
        var top = ui.Build(_ =>
        {
            var popup = Ui.Canvas("Popup", sortingOrder: 10);
            var p = Ui.Button(popup, "Popup", "").Place(0, 0, 400, 400);
            Ui.Canvas("Late", sortingOrder: -1);
            return p;
        });
        top.onClick.AddListener(() => log.Add("Popup"));
        ui.ClickAt(new Vector2(640, 360));
        Assert.Equal("Popup", string.Join(',', log));
        Assert.True(ui.World.Input.PointerOverUi);
        Assert.True(ui.Events.IsPointerOverGameObject());
        // The popup spans 440 to 840 across and 160 to 560 up, so this point is off the interface
        // and the flag must drop.
        ui.MoveTo(new Vector2(2, 2));
        Assert.False(ui.World.Input.PointerOverUi);
    }

    [Fact]
    public void Hover_enter_and_exit_reach_an_event_trigger_through_its_children()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        var (panel, inner) = ui.Build(c =>
        {
            var p = Ui.Image(c, "Radial", Color.white).Place(0, 0, 300, 300);
            var i = Ui.Image(p, "Inner", Color.red).Place(0, 0, 100, 100);
            return (p, i);
        });
        // The trigger sits on the panel only. Presses on Inner must travel up to it, and moving
        // between panel and child must not count as leaving.
        var trigger = panel.gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter, d => log.Add("enter"));
        trigger.Add(EventTriggerType.PointerExit, d => log.Add("exit"));
        trigger.Add(EventTriggerType.PointerDown, d => log.Add($"down {d.position.X:0},{d.position.Y:0}"));
        trigger.Add(EventTriggerType.PointerUp, d => log.Add("up"));
        ui.Frame();

        // 120 from the centre is inside the panel's half-width of 150 but outside Inner's 50.
        ui.MoveTo(new Vector2(640 + 120, 360)); // on the panel
        ui.MoveTo(new Vector2(640, 360));       // on its child: still inside, no new enter
        ui.Down(new Vector2(640, 360));
        ui.Up(new Vector2(640, 360));
        ui.MoveTo(new Vector2(10, 10));         // off
        // A further move outside must not raise a second exit.
        ui.MoveTo(new Vector2(10, 11));
        Assert.Equal("enter,down 640,360,up,exit", string.Join(',', log));
        Assert.Empty(ui.Errors);
        _ = inner;
    }

    [Fact]
    public void A_scroll_view_clips_hits_to_its_viewport_and_scrolling_is_clamped()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        var (scroll, behind, entries) = ui.Build(c =>
        {
            // Made before the scroll view and as large as the canvas, so it lies underneath and
            // catches whatever the viewport lets through.
            var back = Ui.Button(c, "Behind", "").Place(0, 0, 1280, 720);
            var s = Ui.ScrollView(c, "Rooms", spacing: 10).Place(0, 0, 400, 300);
            var list = Enumerable.Range(0, 10).Select(i => Ui.Button(s.content!, "Room" + i, "Room " + i).Size(0, 50)).ToArray();
            return (s, back, list);
        });
        behind.onClick.AddListener(() => log.Add("behind"));
        foreach (var e in entries) e.onClick.AddListener(() => log.Add(e.name));

        var view = scroll.viewport!.GetScreenRect();
        Assert.Equal(new Rect(440, 210, 400, 300), view);
        Assert.Equal(590f, scroll.content!.rect.height); // 10 entries of 50 with 9 gaps of 10
        // The viewport runs from 210 to 510. Entries are 60 apart from the top, so Room5 spans 160
        // to 210 and holds this point at 180, yet the click has to reach the button behind.
        var below = new Vector2(640, view.yMin - 30);  // Room5 lies here, outside the viewport
        Assert.True(((RectTransform)entries[5].transform).GetScreenRect().Contains(below));
        Assert.True(entries[5].GetComponent<Image>()!.TryGetClipRect(out var clip)); // what the renderer clips to
        Assert.Equal(view, clip);
        Assert.False(behind.GetComponent<Image>()!.TryGetClipRect(out _));
        ui.ClickAt(below);
        // 25 below the viewport's top is the middle of Room0, which is 50 high.
        ui.ClickAt(new Vector2(640, view.yMax - 25));
        Assert.Equal("behind,Room0", string.Join(',', log));

        // Wheel down past the end stops at the last entry.
        ui.MoveTo(view.center);
        // Twenty notches are meant to overshoot. The normalized position runs from 1 at the top to
        // 0 at the bottom, and at 0 the last entry's lower edge meets the viewport's.
        for (int i = 0; i < 20; i++) ui.Frame(inp => { inp.MousePosition = view.center; inp.ScrollDelta = new Vector2(0, -1); });
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(view.yMin, ((RectTransform)entries[9].transform).GetScreenRect().yMin, 3);

        // Dragging down from a room scrolls back to the top and does not click the room.
        log.Clear();
        var start = new Vector2(640, view.yMax - 20);
        ui.Down(start);
        // The content can move 290 pixels, 590 of height less 300 of viewport. The pull of 600 in
        // ten steps goes well past that, so the position is held at 1.
        for (int i = 1; i <= 10; i++) ui.MoveTo(start - new Vector2(0, 60 * i));
        ui.Up(start - new Vector2(0, 600));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Empty(log);
    }

    /// <summary>
    /// At 2560 by 1440 the factor is 2: the margin of 10 becomes 20 and the height 100, so the
    /// lower edge is 1440 - 20 - 100 = 1320. At half size it is 360 - 5 - 25 = 330.
    /// </summary>
    [Theory]
    // screen size, then the 200x50 top-left-pinned element's screen rect
    [InlineData(1280, 720, 10, 660, 200, 50)]
    [InlineData(2560, 1440, 20, 1320, 400, 100)]
    [InlineData(640, 360, 5, 330, 100, 25)]
    public void Screen_canvases_scale_from_the_reference_resolution(int w, int h, float x, float y, float rw, float rh)
    {
        var ui = new UiWorld();
        // The size is set before the button is built and measured.
        ui.World.App.ScreenWidth = w;
        ui.World.App.ScreenHeight = h;
        var b = ui.Build(c => Ui.Button(c, "B", "B").Place(Ui.TopLeft, new Vector2(10, -10), new Vector2(200, 50)));
        var r = ((RectTransform)b.transform).GetScreenRect();
        Assert.Equal(new Rect(x, y, rw, rh), r);
        // World positions are screen pixels; Place puts the pivot on the anchor, here the top-left corner.
        Assert.Equal(new Vector3(x, y + rh, 0), b.transform.position);
        // Back from the screen into the button's own units (its pivot is the top-left corner).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)b.transform, r.center, null, out var local));
        // The same in all rows, because the conversion divides the scale out again: half of 200 to
        // the right and half of 50 down from the top-left pivot.
        Assert.Equal(new Vector2(100, -25), local);
    }

    [Fact]
    public void World_space_canvases_take_the_pointer_through_the_hosts_projection_under_screen_canvases()
    {
        var ui = new UiWorld();
        var log = new List<string>();
        var (world, overlay) = ui.Build(c =>
        {
            var wc = Ui.WorldCanvas("Sign", new Vector2(200, 100), 0.01f);
            var w = Ui.Button(wc, "WorldButton", "").Place(0, 0, 100, 50);
            // Covers the screen from the corner to 650, 350. The point 660, 370 is just clear of
            // it, while 600, 340 lies under it and also on the world button.
            var o = Ui.Button(c, "Overlay", "").Place(Ui.BottomLeft, Vector2.Zero, new Vector2(650, 350));
            return (w, o);
        });
        world.onClick.AddListener(() => log.Add("world"));
        overlay.onClick.AddListener(() => log.Add("overlay"));

        ui.ClickAt(new Vector2(660, 370)); // no projection yet: nothing there
        Assert.Empty(log);

        // A camera looking down -Z at the origin, 100 pixels a metre.
        ui.Events.WorldToScreen = (canvas, p) => new Vector3(640 + p.X * 100, 360 + p.Y * 100, 5);
        // The 100 by 50 button at 0.01 a unit measures 1 by 0.5 metres, which is 100 by 50 pixels
        // about the centre of the screen: 640 - 50 = 590 and 360 - 25 = 335.
        Assert.Equal(new Rect(590, 335, 100, 50), ((RectTransform)world.transform).GetScreenRect());
        ui.ClickAt(new Vector2(660, 370));
        ui.ClickAt(new Vector2(600, 340)); // where the screen canvas covers it
        Assert.Equal("world,overlay", string.Join(',', log));
    }
}
