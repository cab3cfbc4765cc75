/*
 * Checks that no two car buttons share a key and that none of them takes a key already used on
 * foot, by comparing the two sets of key codes without running a match.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Tests.Vehicles;

public class CarKeysTests
{
    /// <summary>Every key the play interface on foot answers to: the character's own, the HUD's, the accessories', the quick chat's.</summary>
    private static IEnumerable<KeyCode> OnFoot()
    {
        KeyCode[] character = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.LeftShift, KeyCode.R, KeyCode.H, KeyCode.E,
            KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Escape];
        return character.Concat(PlayHudBuilder.HudKeys)
            .Concat([AccessoryButtons.OpenKey, AccessoryButtons.BarrierKey, AccessoryButtons.ConeKey, AccessoryButtons.SpikeKey,
                AccessoryButtons.RemoveKey, AccessoryButtons.C4Key])
            .Concat([Plugins.CircularRadioButton.RadialMenuBuilder.EmojiKey, Plugins.CircularRadioButton.RadialMenuBuilder.VoiceKey]);
    }

    [Fact]
    public void Every_car_button_has_a_key_of_its_own_that_no_on_foot_control_answers_to()
    {
        // Sirens take consecutive key codes from CarKeys.FirstSiren, one per label, so a new entry
        // in SirenLabels claims the next code and may collide with another key.
        KeyCode[] car = [CarKeys.Enter, CarKeys.Cage, CarKeys.Leave, CarKeys.Horn, CarKeys.SecondAlert, CarKeys.LightBar,
            CarKeys.SirenPanel, CarKeys.Options, .. Enumerable.Range(0, CarHudBuilder.SirenLabels.Length).Select(i => CarKeys.FirstSiren + i)];
        // Intersect works on sets and would hide a key used twice within the car, hence this
        // separate count.
        Assert.Equal(car.Length, car.Distinct().Count());
        Assert.Empty(car.Intersect(OnFoot()));
    }
}
