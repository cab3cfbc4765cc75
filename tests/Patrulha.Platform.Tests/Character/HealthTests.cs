/*
 * Checks how the controller's health, its death flag and its events hang together. Health is
 * changed through AddHealth and SetHealth, and the tests read the outcome from currentHealth,
 * isDead and the onDead event. The death test also follows the effects outward to movement,
 * shooting and the body's pose.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Tests.Character;

public class HealthTests
{
    /// <summary>
    /// In the second row five hits of 35 make 175, more than the 150 available, so health ends at 0
    /// and not at -25. In the third, 100 - 30 + 50 would be 120 and is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(150, new[] { -35f }, 115f, false)]
    [InlineData(150, new[] { -35f, -35f, -35f, -35f, -35f }, 0f, true)]
    [InlineData(100, new[] { -30f, 50f }, 100f, false)]     // healing stops at the maximum
    [InlineData(150, new[] { -991f }, 0f, true)]            // never below 0
    public void Adding_signed_amounts_stays_between_zero_and_the_maximum(int max, float[] amounts, float expected, bool dead)
    {
        using var f = new CharacterFixture();
        f.Controller.maxHealth = max;
        f.Controller.SetHealth(max);
        foreach (var a in amounts) f.Controller.AddHealth(a);

        Assert.Equal(expected, f.Controller.currentHealth, 3);
        Assert.Equal(dead, f.Controller.isDead);
    }

    [Fact]
    public void A_death_is_raised_once_and_locks_input_until_the_flag_is_cleared()
    {
        using var f = new CharacterFixture();
        int deaths = 0;
        f.Controller.onDead.AddListener(() => deaths++);
        f.Controller.AddHealth(-60f);
        f.Controller.AddHealth(-60f);
        f.Controller.AddHealth(-60f); // a second fatal hit
        // Setting zero on a character that is already dead must not raise the event again either.
        f.Controller.SetHealth(0f);
        Assert.Equal(1, deaths);
        Assert.True(f.Controller.isDead);

        // A weapon is in hand before the trigger is held, so the missing shots come from the death
        // and not from empty hands.
        f.Shooter.EquipWeapon(0, skipDraw: true);
        var gun = f.Parts.Weapons[0];
        int shots = 0;
        gun.onShot.AddListener(() => shots++);
        f.Hold(KeyCode.W);
        f.HoldButton("Fire");
        var before = f.Position;
        f.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(before, f.Position) < 0.01f);
        Assert.Equal(0, shots);
        Assert.True(f.Parts.Body.deadBlend > 0.99f, "the body lies on the ground");

        f.Controller.SetHealth(150f);
        // Health is restored before the flag is cleared, so the character is not left alive with
        // zero health. W is still held from before, and walking resumes without a new press.
        f.Controller.isDead = false;
        f.HoldButton("Fire", false); // a handgun fires on a fresh pull of the trigger
        f.Host.RunFrame();
        f.HoldButton("Fire");
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.Z - before.Z > 1f);
        Assert.True(shots > 0);

        f.Controller.AddHealth(-1000f);
        Assert.Equal(2, deaths); // the next death is raised again
    }

    /// <summary>
    /// Two losses with a healing between them give a count of two, so the effect follows the sign
    /// of the change and not each call.
    /// </summary>
    [Fact]
    public void Every_loss_of_health_plays_a_hit_effect()
    {
        using var f = new CharacterFixture();
        var hits = f.Parts.Root.GetComponent<Patrulha.Platform.Character.HitDamageParticle>()!;
        f.Controller.AddHealth(-10f);
        f.Controller.AddHealth(5f);
        f.Controller.AddHealth(-10f);
        Assert.Equal(2, hits.effectsPlayed);
    }
}
