/*
 * Checks the toggle, toggle group, slider and child layout of the widgets that Ui builds. Each
 * test makes its own UiWorld, so no state passes from one to the next. Controls are created inside
 * ui.Build, then driven by simulated pointer input or by setting their properties, and the results
 * are read back from the control and from a log filled by an onValueChanged listener. The theories
 * write their sequences as comma-separated strings, so one row can state both the steps and the
 * exact order of events expected.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_checked_toggle_shows_a_tick_and_not_a_filled_square()
    {
        var ui = new UiWorld();
        var t = ui.Build(c => Ui.Toggle(c, "T", "Option", true));
        var check = (Image)t.graphic!;
        Assert.True(check.enabled);
        var tex = check.sprite!.texture;
        int opaque = 0;
        // Pixels are four bytes each with alpha last, so starting at 3 and stepping by 4 reads
        // alpha alone. The share is then the count of mostly opaque pixels over the whole texture
        // area.
        for (int i = 3; i < tex.Rgba.Length; i += 4) if (tex.Rgba[i] > 128) opaque++;
        float share = opaque / (float)(tex.width * tex.height);
        // A tick's two strokes cover a small part of its square; a blank sprite or a filled box would not.
        Assert.InRange(share, 0.1f, 0.45f);
        // Its lower-left and upper-right corners are clear, the middle of the short stroke is drawn.
        Assert.Equal(0, tex.Rgba[3]);
        // Column 10 of row 20: the row is multiplied by the texture width, the pixel index by 4
        // bytes, and 3 more reaches its alpha.
        Assert.True(tex.Rgba[((20 * tex.width) + 10) * 4 + 3] > 128);
    }

    // widget, path of child indices, expected name, a component code takes from that child
    public static TheoryData<string, int[], string, Type> WidgetLayouts => new()
    {
        { "button", [ButtonLayout.Label], "Text", typeof(Text) },
        { "toggle", [ToggleLayout.Background], "Background", typeof(Image) },
        { "toggle", [ToggleLayout.Background, ToggleLayout.Checkmark], "Checkmark", typeof(Image) },
        { "toggle", [ToggleLayout.Label], "Label", typeof(Text) },
        { "input field", [InputFieldLayout.Placeholder], "Placeholder", typeof(Text) },
        { "input field", [InputFieldLayout.Text], "Text", typeof(Text) },
    };

    /// <summary>
    /// Walks the index path from the widget's root and checks both the name and the component found
    /// there, so reordering a widget's children fails here. Names other than button and toggle fall
    /// to the input field arm, so a row for a new widget needs an arm of its own.
    /// </summary>
    [Theory, MemberData(nameof(WidgetLayouts))]
    public void Widgets_hold_the_children_code_reads_by_position(string widget, int[] path, string name, Type component)
    {
        var ui = new UiWorld();
        var root = ui.Build<Component>(c => widget switch
        {
            "button" => Ui.Button(c, "W", "Go"),
            "toggle" => Ui.Toggle(c, "W", "Option"),
            _ => Ui.InputField(c, "W", "Type here"),
        });
        using var _ = ui.World.Enter();
        var found = ChildLayout.Path(root.transform, name, path);
        Assert.Equal(name, found?.gameObject.name);
        Assert.NotNull(found!.GetComponent(component));
    }

    /// <summary>
    /// Each digit of the states string is one toggle, in index order. In the row "0,1" the second
    /// click logs 0:False before 1:True, so the old choice is switched off and reported before the
    /// new one is.
    /// </summary>
    [Theory]
    // allowSwitchOff, clicks (toggle index), expected states after, expected events "index:value"
    [InlineData(false, "0", "100", "0:True")]
    [InlineData(false, "0,1", "010", "0:True,0:False,1:True")]
    [InlineData(false, "0,0", "100", "0:True")]            // the one that is on stays on
    [InlineData(true, "0,0", "000", "0:True,0:False")]
    [InlineData(true, "0,2,2", "000", "0:True,0:False,2:True,2:False")]
    public void Toggle_group_keeps_at_most_one_on(bool allowSwitchOff, string clicks, string states, string events)
    {
        var ui = new UiWorld();
        var toggles = ui.Build(c =>
        {
            var g = c.gameObject.AddComponent<ToggleGroup>();
            g.allowSwitchOff = allowSwitchOff;
            // Centres 60 apart with a height of 30 leave gaps between the toggles, so a click at
            // one centre cannot land on another.
            return Enumerable.Range(0, 3).Select(i => Ui.Toggle(c, "T" + i, "Option " + i, false, g).Place(0, 100 - 60 * i, 200, 30)).ToArray();
        });
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy the
            // listeners would all log index 3.
            int k = i;
            toggles[i].onValueChanged.AddListener(v => log.Add($"{k}:{v}"));
        }
        foreach (var c in clicks.Split(',')) ui.ClickAt(UiWorld.CenterOf(toggles[int.Parse(c)]));

        Assert.Equal(states, string.Concat(toggles.Select(t => t.isOn ? '1' : '0')));
        Assert.Equal(events, string.Join(',', log));
        Assert.All(toggles, t => Assert.Equal(t.isOn, t.graphic!.enabled));
    }

    /// <summary>
    /// Second row traced: 2.4 rounds to 2, 2.6 to 3, 2.7 to 3 again and so raises nothing, and 9 is
    /// clamped to 5. That gives four kept values but three events.
    /// </summary>
    [Theory]
    // min, max, whole, values set in turn, values kept after each, events raised
    [InlineData(0f, 10f, false, "3,3,12,-1", "3,3,10,0", "3,10,0")]
    [InlineData(1f, 5f, true, "2.4,2.6,2.7,9", "2,3,3,5", "2,3,5")]
    [InlineData(0f, 1f, false, "0,0.5", "0,0.5", "0.5")]      // starts at 0: setting 0 changes nothing
    public void Slider_clamps_rounds_and_raises_only_on_change(float min, float max, bool whole, string sets, string kept, string events)
    {
        var ui = new UiWorld();
        var s = ui.Build(c => Ui.Slider(c, "S", min, max, min, whole));
        var log = new List<float>();
        s.onValueChanged.AddListener(log.Add);
        var seen = new List<float>();
        foreach (var v in sets.Split(','))
        {
            // The invariant culture keeps the point as decimal separator; a culture that writes a
            // comma would clash with the comma that splits the row.
            s.value = float.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
            seen.Add(s.value);
        }
        Assert.Equal(kept, string.Join(',', seen.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(events, string.Join(',', log.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        // The silent setter must still store the value, while the event count stays at what the
        // row listed.
        s.SetValueWithoutNotify(min);
        Assert.Equal(min, s.value);
        Assert.Equal(events.Split(',').Length, log.Count);
    }

    /// <summary>
    /// The press alone already sets the value: a quarter along the track of a 0 to 100 slider gives
    /// 25. Moving 50 pixels past the right end holds it at 100.
    /// </summary>
    [Fact]
    public void Dragging_a_slider_follows_the_pointer_along_its_track()
    {
        var ui = new UiWorld();
        var s = ui.Build(c => Ui.Slider(c, "S", 0, 100, 0, true).Place(0, 0, 300, 30));
        // The track is read by position as the slider's third child, so this index must follow any
        // change to the slider's child order.
        var track = ((RectTransform)s.transform.GetChild(2)).GetScreenRect();
        float y = track.center.Y;
        ui.Down(new(track.xMin + track.width * 0.25f, y));
        Assert.Equal(25, s.value);
        ui.MoveTo(new(track.xMax + 50, y));
        Assert.Equal(100, s.value);
        ui.Up(new(track.xMax + 50, y));
        // The handle is placed by its anchor as a fraction of the range, so the maximum puts it at
        // 1.
        Assert.Equal(1f, s.handleRect!.anchorMin.X);
    }
}
