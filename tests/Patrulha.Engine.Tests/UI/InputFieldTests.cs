/*
 * Checks how an input field filters, limits, masks and reports its text. Rules feeds the same
 * cases to typing and to assignment, so both ways in must give the same result. The session test
 * then follows one field through repeated focus and editing, where each step starts from the text
 * the last one left. Its two logs separate the end of an edit from a submit.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit, and a limit counts the characters kept, not those typed. In the
    /// first row "João" fills four places, the space is dropped, 1 takes the fifth, and the rest is
    /// refused. In the name row the double space shrinks to one, DA becomes Da and the digit is
    /// dropped.
    /// </summary>
    public static TheoryData<string, ContentType, int, string, string, string> Rules => new()
    {
        // row name, content type, limit, input, text kept, text shown
        { "letters and digits, accents kept, limit 5", ContentType.Alphanumeric, 5, "João 123!", "João1", "João1" },
        { "standard keeps everything", ContentType.Standard, 0, "João 123!", "João 123!", "João 123!" },
        { "standard limit", ContentType.Standard, 3, "abcdef", "abc", "abc" },
        { "password is masked", ContentType.Password, 0, "s3nh@", "s3nh@", "*****" },
        { "integer: digits and a leading minus", ContentType.IntegerNumber, 0, "-12-3a4", "-1234", "-1234" },
        { "decimal: one point", ContentType.DecimalNumber, 0, "1.2.3", "1.23", "1.23" },
        { "name: capitals, single spaces", ContentType.Name, 0, "joão  DA silva1", "João Da Silva", "João Da Silva" },
        { "pin: digits, masked, limit", ContentType.Pin, 4, "12a345", "1234", "****" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Typed_text_follows_the_limit_and_content_type(string row, ContentType type, int limit, string typed, string kept, string shown)
    {
        var ui = new UiWorld();
        var field = ui.Build(c => Ui.InputField(c, "Field", "Nome", limit, type));
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        ui.ClickAt(UiWorld.CenterOf(field));
        Assert.True(field.isFocused, row);
        ui.Type(typed);

        Assert.Equal(kept, field.text);
        // Masking touches only the shown text; field.text and the change event carry the real
        // characters.
        Assert.Equal(shown, field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
        Assert.Equal(kept, changes.Last());
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Assigned_text_follows_the_same_rules(string row, ContentType type, int limit, string typed, string kept, string shown)
    {
        var ui = new UiWorld();
        var field = ui.Build(c => Ui.InputField(c, "Field", "", limit, type));
        // Set without a click or focus, so the rules must run in the setter and not just in the
        // key handling.
        field.text = typed;
        Assert.Equal(kept, field.text);
        Assert.Equal(shown, field.textComponent!.text);
        _ = row;
    }

    [Fact]
    public void Editing_session_typing_backspace_return_escape_and_clicking_away()
    {
        var ui = new UiWorld();
        var (field, other) = ui.Build(c =>
        {
            var f = Ui.InputField(c, "Field", "", 15, ContentType.Alphanumeric).Place(0, 100, 300, 50);
            var b = Ui.Button(c, "Other", "OK").Place(0, -100, 200, 50);
            return (f, b);
        });
        var ends = new List<string>();
        var submits = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        field.onSubmit.AddListener(submits.Add);

        ui.ClickAt(UiWorld.CenterOf(field));
        ui.Type("Joã");
        ui.Type("o!");
        // Before this the text is "João", as the exclamation mark was filtered out. Backspace
        // leaves "Joã", and the next two letters make "Joãão".
        ui.Key(KeyCode.Backspace);
        ui.Type("ão");
        Assert.Equal("Joãão", field.text);
        Assert.Equal(field.gameObject, ui.Events.currentSelectedGameObject);

        // Return raises both onEndEdit and onSubmit and gives up focus.
        ui.Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Joãão" }, ends);
        Assert.Equal(new[] { "Joãão" }, submits);
        ui.Type("x"); // not focused: ignored
        Assert.Equal("Joãão", field.text);

        ui.ClickAt(UiWorld.CenterOf(field));
        ui.Type("Zé");
        ui.Key(KeyCode.Escape); // cancels: back to the text when editing began
        Assert.Equal("Joãão", field.text);
        // Escape also ends the edit, so a second entry is logged, holding the restored text and
        // not the cancelled letters.
        Assert.Equal(2, ends.Count);

        ui.ClickAt(UiWorld.CenterOf(field));
        ui.Type("7");
        ui.ClickAt(UiWorld.CenterOf(other)); // focus moves away: edit ends
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Joãão", "Joãão", "Joãão7" }, ends);
        // Of the three endings, only Return submits; Escape and clicking away do not.
        Assert.Single(submits);
        Assert.Empty(ui.Errors);
    }
}
