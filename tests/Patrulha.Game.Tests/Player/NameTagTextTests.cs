/*
 * Proves that a nickname arriving from another device is made plain before its tag shows it. The
 * name is changed on Beto's device before he joins, and the tag is then read on Ana's.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Players;

public class NameTagTextTests
{
    [Fact]
    public void A_nickname_another_device_sends_shows_on_its_tag_as_one_plain_line_no_longer_than_a_typed_one()
    {
        using var g = Play.Worlds(2);
        var (a, b) = (g[0], g[1]);
        g.Connect(a, "Ana");
        g.Connect(b, "Beto");
        // A modified game can send any name; the next room it joins carries it.
        const string sent = "Beto\n\u202Eabcdefghijklmnopqrstuvwxyz";
        // Set after Connect, which was given the plain name, and before the room is joined, which
        // carries the nickname to the others.
        b.On(() => Network.NickName = sent);
        g.Mode(a, Road.Ranked);
        g.CreateRoom(a, "sala", perSide: 5);
        g.Mode(b, Road.Ranked);
        g.RunUntil(() => b.Entry("SALA") is not null);
        b.ClickEntry("SALA");
        g.RunUntil(() => a.On(() => Network.PlayerList.Count) == 2, what: "both in the room");
        a.Click(Play.Sides + "Policia");
        b.Click(Play.Sides + "Ladrao");
        // The tag fills in its text after a delay, so reading it earlier would find it unfilled.
        g.RunSeconds(RotatePlayerName.FillDelay + 1f);

        // The owner still carries the raw name; just the displayed text is cleaned, which is why
        // the tag can be found by the name as sent.
        var tag = a.On(() => a.World.FindObjectsOfType<RotatePlayerName>(true)
            .Single(t => t.GetComponentInParent<NetworkView>(true)!.Owner!.NickName == sent));
        string shown = a.On(() => tag.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(PlayerText.Plain(sent, NickName.MaxLength), shown);
        Assert.True(shown.Length <= NickName.MaxLength);
        Assert.DoesNotContain('\n', shown);
        Assert.DoesNotContain('\u202E', shown);
    }
}
