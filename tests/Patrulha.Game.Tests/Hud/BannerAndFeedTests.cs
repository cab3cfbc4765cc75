/*
 * Drives the death banner, the kill feed, the in-play pop-up and the pick-up notice through the
 * game controller and reads back what the HUD then shows. Each test builds its own worlds, takes
 * the first client and makes its calls inside c.On; visibility, text and pictures are then read by
 * HUD path, and sounds through TakeCues. Hiding happens after a delay, so the tests about it
 * advance simulated time with RunSeconds instead of waiting. No state passes from one test to
 * another.
 */
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Hud;

public class BannerAndFeedTests
{
    private const string Banner = Play.Hud + "Banner";
    private const string Feed = Play.Hud + "KillFeed";
    private const string PopUp = Play.Hud + "PopUpJogo";

    /// <summary>
    /// The value is an index that chooses picture and sound together: 0 must give DeathImages[0]
    /// with DeathSounds[0], and 1 the second of each. The message is independent of it and is shown
    /// as given.
    /// </summary>
    [Theory]
    [InlineData(0, "Jogador Beto cancelou seu CPF.")]
    [InlineData(1, "Você cancelou o CPF de Beto.")]
    public void The_banner_shows_its_picture_and_message_with_its_sound_for_three_seconds(int value, string msg)
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() => c.GC.DeathPopUp(value, msg));
        Assert.True(c.Shown(Banner));
        Assert.Same(GameSprites.DeathImages[value], c.Picture(Banner));
        Assert.Equal(msg, c.Text(Banner + "/Texto"));
        Assert.Equal(GameSounds.DeathSounds[value].Name, Assert.Single(c.TakeCues()).name);
        // The two steps bracket the three-second limit: still shown at 2.9 s, gone at 3.05 s.
        g.RunSeconds(2.9f);
        Assert.True(c.Shown(Banner));
        g.RunSeconds(0.15f);
        Assert.False(c.Shown(Banner));
        // Hiding also empties the text, so an old message cannot come back with the next banner.
        Assert.Equal("", c.Text(Banner + "/Texto"));
    }

    [Fact]
    public void A_second_banner_replaces_the_first_and_is_hidden_by_the_first_ones_delay()
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() => c.GC.DeathPopUp(1, "Você cancelou o CPF de Beto."));
        // The first banner's delay ends at 3 s. The second starts at 2 s, and 1.05 s more brings
        // the clock to 3.05 s, so it is hidden after about one second rather than at 5 s.
        g.RunSeconds(2f);
        c.On(() => c.GC.DeathPopUp(0, "Jogador Beto cancelou seu CPF."));
        Assert.Same(GameSprites.DeathBanner, c.Picture(Banner));
        g.RunSeconds(1.05f);
        Assert.False(c.Shown(Banner));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_kill_feed_names_killer_and_victim_and_sounds_only_on_a_third_device(bool playSound, int cues)
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() => c.GC.PopUpKillerInfo("Ana", "Beto", playSound));
        Assert.True(c.Shown(Feed));
        Assert.Equal(("Ana", "Beto"), (c.Text(Feed + "/Matador"), c.Text(Feed + "/Vitima")));
        var heard = c.TakeCues();
        Assert.Equal(cues, heard.Count);
        // With playSound false the list is empty, so the name is read only when a cue is expected.
        if (cues > 0) Assert.Equal(GameSounds.DeathSounds[2].Name, heard[0].name);
    }

    /// <summary>
    /// Line breaks, the right-to-left override and control characters are removed, not replaced:
    /// "Ana\nBeto" becomes "AnaBeto" with no space between. Accented letters such as the one in
    /// "Zé" must survive.
    /// </summary>
    [Theory]
    [InlineData("Ana\nBeto", "AnaBeto")]
    [InlineData("\u202Enimda", "nimda")]
    [InlineData("Zé\u0000\u0007", "Zé")]
    public void Names_and_messages_from_other_devices_are_shown_as_plain_text(string sent, string shown)
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() =>
        {
            c.GC.PopUpKillerInfo(sent, sent, false);
            c.GC.DeathPopUp(1, "Você cancelou o CPF de " + sent + ".");
            c.GC.PopUpMessageGamePlay(sent, new Color(0, 0, 0, 1));
        });
        Assert.Equal((shown, shown), (c.Text(Feed + "/Matador"), c.Text(Feed + "/Vitima")));
        Assert.Equal("Você cancelou o CPF de " + shown + ".", c.Text(Banner + "/Texto"));
        Assert.Equal(shown, c.Text(PopUp + "/Mensagem"));
    }

    [Fact]
    public void Long_names_and_messages_are_cut_to_a_sane_length()
    {
        using var g = Play.Worlds();
        var c = g[0];
        string name = new('N', 500);
        c.On(() =>
        {
            c.GC.PopUpKillerInfo(name, "Beto", false);
            c.GC.DeathPopUp(1, "Você cancelou o CPF de " + name + ".");
            c.GC.PopUpMessageGamePlay(name, new Color(0, 0, 0, 1));
        });
        // The limit counts the ellipsis: a name of 500 letters ends as exactly MaxNickName
        // characters, the last of them "…".
        Assert.Equal(PlayerText.MaxNickName, c.Text(Feed + "/Matador").Length);
        Assert.EndsWith("…", c.Text(Feed + "/Matador"));
        Assert.Equal(GameController.MaxShownMessage, c.Text(Banner + "/Texto").Length);
        Assert.Equal(GameController.MaxShownMessage, c.Text(PopUp + "/Mensagem").Length);
    }

    [Fact]
    public void The_in_play_pop_up_takes_the_colour_and_hides_itself()
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() => c.GC.PopUpMessageGamePlay("Dono do Carro Saiu...", new Color(0, 0, 0, 1)));
        Assert.True(c.Shown(PopUp));
        Assert.Equal("Dono do Carro Saiu...", c.Text(PopUp + "/Mensagem"));
        Assert.Equal(new Color(0, 0, 0, 1), c.Label(PopUp + "/Mensagem").color);
        g.RunSeconds(3.1f);
        Assert.False(c.Shown(PopUp));
    }

    /// <summary>
    /// The pick-up reuses the notice under AvisoEntradaSaida, so its text, icon and sound must all
    /// be set by the call.
    /// </summary>
    [Fact]
    public void A_collected_item_shows_its_notice_with_the_entry_icon_and_sound()
    {
        using var g = Play.Worlds();
        var c = g[0];
        c.On(() => c.GC.PegouColetavel());
        Assert.True(c.Shown("AvisoEntradaSaida/Aviso"));
        Assert.Equal("Item Coletado", c.Text("AvisoEntradaSaida/Aviso/Info"));
        Assert.Same(GameSprites.ConnectionStatus[0], c.Picture("AvisoEntradaSaida/Aviso/Info/Icone"));
        Assert.Equal(GameSounds.DeathSounds[4].Name, Assert.Single(c.TakeCues()).name);
    }
}
