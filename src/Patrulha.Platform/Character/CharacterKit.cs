using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>What a copy of a character needs to know to become a mirror.</summary>
public static class CharacterKit
{
    /// <summary>
    /// The parts that act by themselves, in the order a mirror removes them: movement (with health), input, head tracking,
    /// shooter, ammunition, items, melee, footsteps, ladder, generic action, hit effects. The body, its state sync and the
    /// capsule (which shots still hit) stay.
    /// </summary>
    public static readonly IReadOnlyList<Type> MirrorRemovedComponents =
    [
        typeof(ThirdPersonController), typeof(ShooterMeleeInput), typeof(HeadTrack), typeof(ShooterManager), typeof(AmmoManager),
        typeof(ItemManager), typeof(MeleeManager), typeof(FootstepPlayer), typeof(LadderAction), typeof(GenericAction),
        typeof(HitDamageParticle),
    ];

    /// <summary>Removes the parts of <see cref="MirrorRemovedComponents"/> from the character, one after the other.</summary>
    public static void RemoveLocalComponents(GameObject character)
    {
        foreach (var type in MirrorRemovedComponents)
        {
            var c = character.GetComponent(type);
            if (c is not null) EngineObject.Destroy(c);
        }
    }
}
