/*
 * Pins down the pure rules behind rooms, sides and texts with tables of inputs and expected
 * results, without building a game world. RoomNaming and RoomSize decide what a room is called,
 * whether it is listed and how many it holds; SideState decides which side may still be chosen.
 * NickName, PlayerText and Saturating keep names, displayed texts and counters within their
 * limits. The cases stand alone and share no state, so a failing row points straight at one rule.
 */
using Patrulha.Game.Match;

namespace Patrulha.Game.Tests.Match;

public class RoomNamingTests
{
    /// <summary>
    /// A typed label is put in capitals, while an empty or null one falls back to "Sala do " plus
    /// the nickname with its own casing kept. The three parts are joined without separators, which
    /// is why the prefix has to be known to take the label out again.
    /// </summary>
    [Theory]
    [InlineData("RANKED_PVP", "1.0.0.0", "sala legal", "joao", "RANKED_PVP1.0.0.0SALA LEGAL")]
    [InlineData("CASUAL_PVP", "1.0.0.0", "", "Joao", "CASUAL_PVP1.0.0.0Sala do Joao")]
    [InlineData("CASUAL_PVP", "1.0.0.0", null, "MaRiA", "CASUAL_PVP1.0.0.0Sala do MaRiA")]
    public void Name_is_mode_version_and_label(string mode, string version, string? typed, string nick, string expected)
        => Assert.Equal(expected, RoomNaming.Build(mode, version, typed, nick));

    /// <summary>
    /// The prefix is removed only when the name really starts with it, so "SHORT" survives whole.
    /// Line breaks and control characters vanish. In the last row 26 letters remain after "M1"; 23
    /// of them plus the ellipsis make 24 characters.
    /// </summary>
    [Theory]
    [InlineData("RANKED_PVP1.0.0.0SALA LEGAL", "RANKED_PVP1.0.0.0", "SALA LEGAL")]
    [InlineData("SHORT", "RANKED_PVP1.0.0.0", "SHORT")]                         // no prefix: shown whole
    [InlineData("RANKED_PVP1.0.0.0", "RANKED_PVP1.0.0.0", "")]
    [InlineData("RANKED_PVP1.0.0.0A\nB\u0007C", "RANKED_PVP1.0.0.0", "ABC")]    // one plain line
    [InlineData("M1ABCDEFGHIJKLMNOPQRSTUVWXYZ", "M1", "ABCDEFGHIJKLMNOPQRSTUVW…")] // cut
    public void Shown_label_strips_the_actual_prefix(string full, string prefix, string shown)
        => Assert.Equal(shown, RoomNaming.Shown(full, prefix));

    /// <summary>
    /// A room is listed when its name starts with the wanted mode and version and its count is
    /// below the maximum: 3 of 8 passes, 8 of 8 and 9 of 8 do not. The prefix must stand at the
    /// very start, so finding it later in the name is not enough.
    /// </summary>
    [Theory]
    [InlineData("RANKED_PVP1.0.0.0SALA", 3, 8, true)]
    [InlineData("RANKED_PVP1.0.0.0SALA", 8, 8, false)]            // full
    [InlineData("RANKED_PVP1.0.0.0SALA", 9, 8, false)]
    [InlineData("CASUAL_PVP1.0.0.0SALA", 1, 4, false)]            // other mode
    [InlineData("RANKED_PVP0.9.0.0SALA", 1, 4, false)]            // other version
    [InlineData("XRANKED_PVP1.0.0.0SALA", 1, 4, false)]           // contains, but does not start with
    [InlineData("SALA RANKED_PVP1.0.0.0", 1, 4, false)]
    [InlineData("", 0, 4, false)]
    public void Lobby_lists_open_rooms_of_mode_and_version(string name, int count, int max, bool listed)
        => Assert.Equal(listed, RoomNaming.IsListed(name, count, max, "RANKED_PVP1.0.0.0"));

    /// <summary>
    /// Matching is by substring, so "SALA DO" finds a label in mixed case, and an empty search lets
    /// every room through.
    /// </summary>
    [Theory]
    [InlineData("CASUAL_PVP1.0.0.0Sala do Joao", "joao", true)]
    [InlineData("CASUAL_PVP1.0.0.0Sala do Joao", "SALA DO", true)]
    [InlineData("CASUAL_PVP1.0.0.0ZONA SUL", "zona", true)]
    [InlineData("CASUAL_PVP1.0.0.0ZONA SUL", "norte", false)]
    [InlineData("CASUAL_PVP1.0.0.0ZONA SUL", "", true)]
    public void Search_ignores_letter_case(string name, string search, bool match)
        => Assert.Equal(match, RoomNaming.MatchesSearch(name, search));

    /// <summary>
    /// The choice is cut to a whole number and doubled: 3.7 becomes 3, giving 6. Values below one
    /// count as 1, giving 2. Above five the result is not clamped to 10 but falls back to 2 per
    /// side, giving 4, and NaN ends at the same 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 4)]
    [InlineData(1f, 2)]
    [InlineData(5f, 10)]
    [InlineData(6f, 4)]        // above five counts as two
    [InlineData(3.7f, 6)]      // fraction dropped
    [InlineData(0f, 2)]        // at least one per side
    [InlineData(-3f, 2)]
    [InlineData(float.NaN, 4)]
    public void Room_size_is_twice_the_players_per_side(float choice, int maxPlayers)
        => Assert.Equal(maxPlayers, RoomSize.MaxPlayers(choice));
}

public class SideBalanceTests
{
    /// <summary>
    /// Equal counts leave both sides open. Otherwise only the larger side closes, however big the
    /// gap, so 1 against 3 closes the thieves.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 1, false, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 3, true, false)]
    public void A_side_with_more_players_is_closed_and_the_other_open(int police, int thieves, bool policeOpen, bool thievesOpen)
    {
        var s = SideState.From(police, thieves);
        Assert.Equal((policeOpen, thievesOpen), (s.PoliceOpen, s.ThievesOpen));
        // Holds for each row: if both sides could close at once, a joining player would have
        // nothing to choose.
        Assert.True(s.PoliceOpen || s.ThievesOpen);
    }

    [Fact]
    public void Players_without_a_side_count_for_neither()
    {
        // Two tables name the police and one the thieves, hence (2, 1). An empty table, the text
        // "Null" and a value that is not a string must be skipped without an exception, since a
        // player who has not chosen yet still has a table.
        var tables = new IReadOnlyDictionary<string, object>[]
        {
            new Dictionary<string, object> { ["PlayerTeam"] = TeamName.Policia },
            new Dictionary<string, object> { ["PlayerTeam"] = TeamName.Policia, ["Kills"] = 0 },
            new Dictionary<string, object> { ["PlayerTeam"] = TeamName.Ladrao },
            new Dictionary<string, object>(),
            new Dictionary<string, object> { ["PlayerTeam"] = "Null" },
            new Dictionary<string, object> { ["PlayerTeam"] = 1 },
        };
        Assert.Equal((2, 1), SideState.Count(tables));
    }
}

public class TextRulesTests
{
    /// <summary>
    /// Anything that is not a letter or digit is dropped, but accented letters stay: "Jo ão_99!"
    /// gives "João99". Twenty letters are cut to the first 15 with no ellipsis, and null becomes an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("Joao", "Joao")]
    [InlineData("Jo ão_99!", "João99")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNO")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Nicknames_keep_letters_and_digits_up_to_fifteen(string? typed, string kept)
        => Assert.Equal(kept, NickName.Clean(typed));

    /// <summary>
    /// Unlike NickName.Clean, this keeps symbols and only removes line breaks, tabs and the
    /// direction override U+202E. Twenty-six letters become 19 plus an ellipsis, 20 characters in
    /// all.
    /// </summary>
    [Theory]
    [InlineData("Joao", "Joao")]
    [InlineData("<b>Jo</b>", "<b>Jo</b>")]                       // shown as written, never read as markup
    [InlineData("a\r\nb\tc\u202Ed", "abcd")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRS…")]
    public void Peer_texts_are_one_plain_line_of_sane_length(string text, string shown)
        => Assert.Equal(shown, PlayerText.Nick(text));

    [Fact]
    public void Cutting_never_splits_a_character()
    {
        // Each emoji takes two chars, so the string is 24 long. A plain cut after 19 chars would
        // end on the first half of the first emoji.
        string s = new string('a', 18) + "😀😀😀";
        string shown = PlayerText.Nick(s);
        // The last char is the ellipsis, so the one before it is where a split pair would show.
        Assert.False(char.IsHighSurrogate(shown[^2]));
        Assert.True(shown.Length <= PlayerText.MaxNickName);
    }

    /// <summary>
    /// Sums stick at the int limits instead of wrapping round, so a counter at its maximum cannot
    /// turn negative.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, 3, 8)]
    public void Counters_saturate(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    /// <summary>
    /// The stored balance is raised to 0 before the change is applied: -7 plus 10 gives 10, not 3.
    /// The result is then held at 0 or above, so 30 minus 50 gives 0, and int.MaxValue plus 100
    /// stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(250, 0, 250)]
    [InlineData(int.MaxValue, 100, int.MaxValue)]
    [InlineData(-7, 10, 10)]          // a damaged stored balance counts as 0
    [InlineData(10, int.MinValue, 0)]
    public void Balance_stays_between_zero_and_the_top(int balance, int change, int after)
        => Assert.Equal(after, Saturating.Balance(balance, change));
}
