/*
 * Pins down which of the twenty body pieces BodyRules.Apply switches for a garment family and tag.
 * The theory passes its rows to the local Apply, which builds a body from a pattern, runs the rule
 * and returns the new pattern. Character i of a pattern stands for child i of the body. Two facts
 * then cover pieces that must stay as they were and bodies that are too short or null.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;

namespace Patrulha.Game.Tests.Appearance;

public class BodyRulesTests
{

    /// <summary>Twenty pieces set from a pattern ('1' shown, '0' hidden), the rule applied, the pattern read back.</summary>
    private static string Apply(string start, string skinType, string size)
    {
        var world = new World();
        using var _ = world.Enter();
        var parts = new GameObject("BodyParts").transform;
        for (int i = 0; i < BodyRules.PieceCount; i++)
        {
            var p = new GameObject("P" + i);
            // Pieces are attached in index order because the rules find a piece by its child
            // position, not by its name.
            p.transform.SetParent(parts, false);
            p.SetActive(start[i] == '1');
        }
        BodyRules.Apply(parts, skinType, size);
        return string.Concat(Enumerable.Range(0, BodyRules.PieceCount).Select(i => parts.GetChild(i).gameObject.activeSelf ? '1' : '0'));
    }

    /// <summary>
    /// Starting from here reveals what a rule switches on: regata gives pieces 0, 1, 7, 9 and 18. A
    /// piece that stays off may have been switched off or left alone; this start cannot tell which.
    /// </summary>
    private const string AllOff = "00000000000000000000";
    /// <summary>
    /// Starting from here reveals what a rule switches off: mangaLonga clears 0, 1, 3, 4, 7, 9, 10,
    /// 18 and 19, the same nine pieces that nulo switches on.
    /// </summary>
    private const string AllOn = "11111111111111111111";

    // Pieces:                 0         1
    //                         01234567890123456789
    [Theory]
    [InlineData("tank top shows arms and shoulders only", "Superior", "regata", AllOff, "11000001010000000010")]
    [InlineData("no top shows every top piece", "Superior", "nulo", AllOff, "11011001011000000011")]
    [InlineData("short sleeves show the forearms", "Superior", "mangaCurta", AllOn, "11100110100111111100")]
    [InlineData("long sleeves hide every top piece", "Superior", "mangaLonga", AllOn, "00100110100111111100")]
    [InlineData("vest is like no top", "Superior", "colete", AllOff, "11011001011000000011")]
    [InlineData("V jacket", "Superior", "jaquetaV", AllOff, "11000000010000000001")]
    [InlineData("long jacket", "Superior", "jaquetaLonga", AllOff, "01011000011000000011")]
    [InlineData("open jacket is like no top", "Superior", "jaquetaAberta", AllOff, "11011001011000000011")]
    [InlineData("two names: the earlier row wins", "Superior", "mangaCurta_nulo", AllOff, "11011001011000000011")]
    [InlineData("trousers hide the legs", "Inferior", "calca", AllOn, "11111111111000000111")]
    [InlineData("trousers whatever else the tag holds", "Inferior", "shorts_calca", AllOn, "11111111111000000111")]
    [InlineData("no bottom", "Inferior", "nulo", AllOff, "00000000000111111000")]
    [InlineData("joggers show the ankles", "Inferior", "jogger", AllOff, "00000000000000001000")]
    [InlineData("shorts", "Inferior", "shorts", AllOff, "00000000000000111000")]
    [InlineData("short shorts are their own row", "Inferior", "shortinho", AllOff, "00000000000001111000")]
    [InlineData("shoes hide the feet", "Calcados", "normal", AllOn, "11111111011111111111")]
    [InlineData("barefoot", "Calcados", "nulo", AllOff, "00000000100000000000")]
    [InlineData("shoe without a known tag", "Calcados", "default", AllOn, AllOn)]
    [InlineData("gym glove", "Luvas", "luvaAcademia", AllOff, "00000100000000000000")]
    [InlineData("gloves hide the hands", "Luvas", "luvaNormal", AllOn, "11111001111111111111")]
    [InlineData("no gloves", "Luvas", "nulo", AllOff, "00000110000000000000")]
    [InlineData("family is case-sensitive", "superior", "nulo", AllOff, AllOff)]
    [InlineData("beard changes no piece", "Barba", "default", AllOn, AllOn)]
    [InlineData("moustache changes no piece", "Bigode", "nulo", AllOff, AllOff)]
    [InlineData("hair changes no piece", "Cabelos", "default", AllOff, AllOff)]
    [InlineData("hat changes no piece", "Chapeu", "nulo", AllOn, AllOn)]
    [InlineData("unknown tag", "Superior", "camisa", AllOn, AllOn)]
    public void A_garment_switches_only_its_own_pieces(string why, string skinType, string size, string start, string expected)
    {
        // Compares the whole pattern, so a switch on a wrong piece fails as well. In rows with two
        // names the order of the rules decides, not the order in the tag: mangaCurta_nulo gives
        // the nulo pattern, and shorts_calca gives the calca one.
        Assert.True(expected == Apply(start, skinType, size), why);
    }

    /// <summary>
    /// Runs 4 families against 7 tags, including pairs that do not belong together, such as Luvas
    /// with calca. For piece 2 both starts are used, since all-off would hide a switch to off and
    /// all-on a switch to on.
    /// </summary>
    [Fact]
    public void Pieces_2_and_17_are_never_switched()
    {
        foreach (var family in new[] { "Superior", "Inferior", "Calcados", "Luvas" })
            foreach (var tag in new[] { "nulo", "regata", "mangaLonga", "calca", "normal", "luvaNormal", "jaquetaLonga" })
            {
                Assert.Equal('0', Apply(AllOff, family, tag)[2]);
                Assert.Equal('0', Apply(AllOff, family, tag)[17]);
                Assert.Equal('1', Apply(AllOn, family, tag)[2]);
            }
    }

    [Fact]
    public void A_body_with_fewer_pieces_takes_what_it_has()
    {
        var world = new World();
        using var _ = world.Enter();
        var parts = new GameObject("BodyParts").transform;
        // Only five pieces exist, while the long-sleeve rule also names pieces such as 7 and 19;
        // those must be skipped without an error. New objects start active, so piece 0 being off
        // below is the rule's work.
        for (int i = 0; i < 5; i++) new GameObject("P" + i).transform.SetParent(parts, false);
        BodyRules.Apply(parts, "Superior", "mangaLonga");
        // A missing body must be accepted silently; an exception here would fail the test.
        BodyRules.Apply(null, "Superior", "mangaLonga");
        Assert.False(parts.GetChild(0).gameObject.activeSelf);
        Assert.True(parts.GetChild(2).gameObject.activeSelf);
    }
}
