/*
 * Covers which field has the keyboard, who may use a key in a given frame, and which objects a
 * click could reach. Form supplies the field tests with two open fields and a third lying under an
 * image, so that reachability and Tab order can be checked against the same layout. The last test
 * needs no user interface and works on a bare InputState.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

/// <summary>The keyboard between fields, and what a click could reach.</summary>
public class FieldFocusTests
{
    private static (UiWorld ui, InputField a, InputField b, InputField covered, Image cover) Form()
    {
        var ui = new UiWorld();
        var parts = ui.Build(c =>
        {
            var a = Ui.InputField(c, "A", "").Place(0, 150, 300, 50);
            var b = Ui.InputField(c, "B", "").Place(0, 50, 300, 50);
            var covered = Ui.InputField(c, "Coberto", "").Place(0, -100, 300, 50);
            // Drawn after the third field, so it lies over it.
            var cover = Ui.Image(c, "Capa", Color.white).Place(0, -100, 400, 120);
            return (a, b, covered, cover);
        });
        return (ui, parts.a, parts.b, parts.covered, parts.cover);
    }

    [Fact]
    public void Tab_in_a_field_moves_the_keyboard_to_the_next_field_a_click_could_reach_and_wraps_round()
    {
        var (ui, a, b, covered, _) = Form();
        ui.ClickAt(UiWorld.CenterOf(a));
        Assert.True(a.isFocused);
        // From A the keyboard goes to B. The next Tab finds the third field under its cover,
        // passes over it and wraps to A, so the typed x lands in A alone.
        ui.Key(KeyCode.Tab);
        Assert.True(b.isFocused);
        Assert.False(a.isFocused);
        ui.Key(KeyCode.Tab);
        Assert.False(covered.isFocused);
        Assert.True(a.isFocused, "the covered field is skipped and Tab wraps to the first");
        ui.Type("x");
        Assert.Equal("x", a.text);
        Assert.Equal("", b.text);
    }

    [Fact]
    public void The_frame_whose_keys_a_field_took_is_marked_so_shortcuts_leave_them_alone()
    {
        var (ui, a, _, _, _) = Form();
        ui.ClickAt(UiWorld.CenterOf(a));
        // Return ends the editing within this frame, so isFocused is already false when the frame
        // is over. Code that looked only at focus would take the same Return as a shortcut, which
        // is why the mark outlasts the focus; the next frame clears it.
        ui.Frame(i => i.SetKey(KeyCode.Return, true));
        Assert.False(a.isFocused);
        Assert.True(ui.Events.keysTakenByField, "Return ended the typing in this frame");
        ui.Frame(i => i.SetKey(KeyCode.Return, false));
        Assert.False(ui.Events.keysTakenByField);
    }

    [Fact]
    public void Reachable_is_false_under_a_cover_and_for_a_hidden_object_and_true_again_when_the_cover_goes()
    {
        var (ui, a, _, covered, cover) = Form();
        ui.Frame();
        Assert.True(ui.Events.Reachable(a.gameObject));
        Assert.False(ui.Events.Reachable(covered.gameObject));
        using (ui.World.Enter()) cover.gameObject.SetActive(false);
        ui.Frame();
        Assert.True(ui.Events.Reachable(covered.gameObject));
        // No frame is run before the check, so hiding an object must make it unreachable at once.
        using (ui.World.Enter()) a.gameObject.SetActive(false);
        Assert.False(ui.Events.Reachable(a.gameObject));
    }

    [Fact]
    public void A_key_down_taken_by_one_control_is_not_seen_again_that_frame()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Escape, true);
        // The first use returns true and consumes the key-down, so later reads of it in the frame
        // give false. The held state is separate and stays true.
        Assert.True(input.UseKeyDown(KeyCode.Escape));
        Assert.False(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKey(KeyCode.Escape), "still held");
        Assert.False(input.UseKeyDown(KeyCode.Escape));
    }
}
