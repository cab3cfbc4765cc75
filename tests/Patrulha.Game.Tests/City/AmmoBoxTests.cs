/*
 * Tests the ammunition boxes of the city, whose TimerRelease refills the player who touches one
 * and then locks that box for a number of seconds. The tests start a touch by enabling the
 * component, which disables itself again when the box is free, or by walking a player into the
 * box. Each client holds its own copy of the box, so the refill and the lock have to stay with the
 * player who touched it. The helpers read the box's label, image and collider and the player's
 * reserve through On, in the context of the client they are given.
 */
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Minimap;

namespace Patrulha.Game.Tests.City;

public class AmmoBoxTests
{
    private const string Box = "Cidade/CaixasMunicao/CaixaMunicao1";

    private static TimerRelease Timer(Client c) => c.On(() => c.Find(Box)!.GetComponent<TimerRelease>()!);

    private static Text Label(Client c) => c.On(() => c.Find(Box)!.transform.GetChild(0).GetChild(0).GetChild(0).GetComponent<Text>()!);

    private static Color ImageColor(Client c) => c.On(() => c.Find(Box)!.transform.GetChild(0).GetChild(0).GetComponent<Image>()!.color);

    /// <summary>
    /// Reads the reserve of only the first ammunition type in AmmoRefill, so the tests expect it to
    /// grow by that entry's Amount.
    /// </summary>
    private static int Reserve(Client c) => c.On(() => c.GC.myPlayer!.transform.GetChild(0).GetComponent<AmmoManager>()!.GetCount(GameController.AmmoRefill[0].Id));

    private static bool VolumeOn(Client c) => c.On(() => c.Find(Box)!.GetComponent<Collider>()!.enabled);

    [Fact]
    public void Switching_the_boxes_on_marks_them_on_the_map_and_refills_nothing()
    {
        using var g = Town.Match();
        var a = g[0];
        Assert.True(a.On(() => a.Find(Box)!.activeSelf));
        // The component is loaded but disabled while the box is free; enabled at this point would
        // mean that a touch is being handled.
        Assert.True(a.On(() => Timer(a).isLoadedLocation && !Timer(a).enabled));
        var icons = a.On(() => MiniMap.entities.Where(e => e.gameObject.tag == "AmmoBox").Select(e => e.icon!.sprite).ToList());
        Assert.Equal(4, icons.Count);
        Assert.All(icons, s => Assert.Same(GameSprites.MinimapAmmoBox, s));
        Assert.Equal(TimerRelease.Available, Label(a).text);
        Assert.True(VolumeOn(a));
    }

    /// <summary>
    /// The label shows the seconds left and the box is free once they run out. A lock of zero or
    /// less still shows its number for one second, so 0 and -3 both free the box after one step.
    /// </summary>
    [Theory]
    [InlineData("ten seconds", 10, new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 10)]
    [InlineData("one second", 1, new[] { 1 }, 1)]
    [InlineData("no lock", 0, new[] { 0 }, 1)]
    [InlineData("a negative lock", -3, new[] { -3 }, 1)]
    public void A_touch_refills_at_once_then_counts_down_and_frees_the_box(string _, int lockSeconds, int[] shown, int freeAfter)
    {
        using var g = Town.Match();
        var (a, b) = (g[0], g[1]);
        a.On(() => Timer(a).segundosParaHabilitar = lockSeconds);
        int before = Reserve(a), otherBefore = Reserve(b);
        // Empties the cues gathered so far, so that the next reading holds only the sound of the
        // touch.
        a.TakeCues();

        a.On(() => Timer(a).enabled = true);
        Assert.Equal(before + GameController.AmmoRefill[0].Amount, Reserve(a));
        Assert.Equal([GameSounds.ClipButtons[TimerRelease.TouchSound].Name], a.TakeCues().Select(c => c.name));
        Assert.Equal(TimerRelease.LockedText, a.On(() => Label(a).color));
        Assert.Equal(TimerRelease.LockedImage, ImageColor(a));
        // The collider is off during the lock, so walking in cannot start another touch.
        Assert.False(VolumeOn(a));

        var seen = new List<int>();
        // Read each second a little after the step, never on its edge.
        g.RunSeconds(0.1f);
        for (int s = 0; s < freeAfter; s++)
        {
            string text = a.On(() => Label(a).text);
            Assert.StartsWith("Disponível em ", text);
            // Cuts the fixed words off both ends, so "Disponível em 10 Segundos" leaves "10". The
            // sign of -3 survives the cut and is parsed too.
            seen.Add(int.Parse(text["Disponível em ".Length..^" Segundos".Length]));
            // A touch while locked changes nothing.
            a.On(() => Timer(a).enabled = true);
            g.RunSeconds(1f);
        }
        Assert.Equal(shown, seen);
        // The loop enabled the component again in every second of the lock, so an unchanged
        // reserve shows that none of those touches refilled.
        Assert.Equal(before + GameController.AmmoRefill[0].Amount, Reserve(a));
        Assert.Equal(TimerRelease.Available, a.On(() => Label(a).text));
        Assert.Equal(TimerRelease.AvailableColor, a.On(() => Label(a).color));
        Assert.Equal(TimerRelease.AvailableColor, ImageColor(a));
        Assert.True(VolumeOn(a));
        Assert.False(a.On(() => Timer(a).enabled));

        // The other player's box was never locked, nor refilled.
        Assert.Equal(otherBefore, Reserve(b));
        Assert.Equal(TimerRelease.Available, b.On(() => Label(b).text));
        Assert.True(VolumeOn(b));

        // Once free, the box works again at once, which brings the total to two refills.
        a.On(() => Timer(a).enabled = true);
        Assert.Equal(before + 2 * GameController.AmmoRefill[0].Amount, Reserve(a));
    }

    [Fact]
    public void Walking_into_a_box_refills_and_locks_it_for_that_player_only()
    {
        using var g = Town.Match();
        var (a, b) = (g[0], g[1]);
        int before = Reserve(a);
        // The position is read once, so leaving and returning aim at exactly the same spot.
        var at = a.On(() => a.Find(Box)!.transform.position);
        Town.Walk(g, a, at);
        Assert.Equal(before + GameController.AmmoRefill[0].Amount, Reserve(a));
        Assert.StartsWith("Disponível em ", a.On(() => Label(a).text));
        // Steps five units away and comes back while the lock still runs; the second entry must
        // not add a refill.
        Town.Walk(g, a, at + new System.Numerics.Vector3(0f, 0f, -5f));
        Town.Walk(g, a, at);
        Assert.Equal(before + GameController.AmmoRefill[0].Amount, Reserve(a));
        // The other player's copy of the box never saw a touch.
        Assert.Equal(TimerRelease.Available, b.On(() => Label(b).text));
    }
}
