/*
 * Checks the microphone button in a real match, once with a capture device that cannot be opened
 * and once with a generated tone in place of a microphone. PressMic works the button in both
 * tests. The second test watches the speaker mark on both clients and the sound arriving at the
 * listener.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Voice;

namespace Patrulha.Game.Tests.Hud;

public class VoiceChatTests
{
    private const string PopUp = Play.Hud + "PopUpJogo/Mensagem";

    /// <summary>A microphone that hums, at the pace it is read.</summary>
    private sealed class Hum : IVoiceCapture
    {
        /// <summary>
        /// Counts samples across reads, so the wave continues where the last read stopped instead
        /// of jumping.
        /// </summary>
        long at;
        public int Read(Span<short> into)
        {
            // A 220 Hz sine that peaks at 9000, well inside the range of a short.
            for (int i = 0; i < into.Length; i++, at++) into[i] = (short)(9000 * Math.Sin(2 * Math.PI * 220 * at / VoiceFormat.SampleRate));
            return into.Length;
        }
        public void Dispose() { }
    }

    private static void PressMic(Client c) => c.On(() =>
    {
        // Inactive objects are searched too, and the Button condition skips others of the same
        // name.
        var mic = c.World.AllObjects(true).First(o => o.name == "Microfone" && o.GetComponent<Button>() is not null);
        Assert.True(EventSystem.For(c.World).Click(mic));
    });

    [Fact]
    public void Without_a_capture_device_the_mic_button_says_so_and_the_match_goes_on()
    {
        // The settings file is written through the hook that runs before the start, so the device
        // name is in place when the game begins.
        using var g = Play.Worlds(1, w => File.WriteAllText(Path.Combine(w.DataDirectory, VoiceSettings.FileName),
            """{ "CaptureDevice": "patrulha_sem_microfone" }"""));
        g.IntoMatch(Road.Casual, ["Ana"], [TeamName.Policia]);

        PressMic(g[0]);
        g.RunFrames(3);

        Assert.Equal(GameController.MicrophoneUnavailableMessage, g[0].Text(PopUp));
        Assert.True(g[0].On(() => g[0].GC.voiceChatController!.isMuted));
        Assert.True(g[0].On(() => Network.InRoom));
        Assert.True(g[0].Logged("patrulha_sem_microfone"));
    }

    [Fact]
    public void A_speaking_player_shows_the_speaker_mark_on_every_device_while_heard()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Casual, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(2f);
        // The replacement has to be set before the button is pressed, because that press starts
        // the capture.
        g[0].On(() => g[0].GC.voiceChat!.openCapture = () => (new Hum(), ""));
        GameObject Mark(Client c) => c.On(() => c.World.Find("Ana")!.GetComponentInChildren<Patrulha.Game.Players.SpeakingMark>(true)!.mark!);
        Assert.False(g[1].On(() => Mark(g[1]).activeSelf));

        PressMic(g[0]);
        g.RunSeconds(0.5f);

        Assert.True(g[1].On(() => Mark(g[1]).activeSelf), "Beto does not see Ana speaking");
        Assert.True(g[0].On(() => Mark(g[0]).activeSelf), "Ana does not see her own mark");
        Assert.True(g[1].On(() => AudioSystem.Of(g[1].World).Streams.Single().Buffered) > 0);

        PressMic(g[0]);
        // The mark is expected to go out a little after the sound ends, hence the wait before
        // checking.
        g.RunSeconds(0.6f);
        Assert.False(g[1].On(() => Mark(g[1]).activeSelf));
    }
}
