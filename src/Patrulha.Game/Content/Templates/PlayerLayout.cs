using Patrulha.Platform.Character;

namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The child positions of the networked player that code reads by index, built by <see cref="PlayerTemplate"/>:
/// <code>
/// Player                      network view, transform sync (streams the character's local pose and body state)
///   0 Character               the character kit (movement, health, shooter, ammunition, items...); inactive until set up
///     0 Body                  the humanoid with the weapons and hand weapon models in its right hand; hidden while seated
///       0 Previews            road-accessory previews at 3 cone, 4 tyre, 5 barrier, 6 spike strip
///     1 LocalPlayer           what only the owner uses (removed on mirrors): camera rig, interface
///     2 NameTag               world-space canvas over the head: child 0 / child 0 the marker, then the name label;
///                             hidden while seated
///     3 Appearance            the appearance component (two levels below the root) and its item pools
/// </code>
/// A mirror drops the local-only part, so there the children after it sit one lower.
/// </summary>
public static class PlayerLayout
{
    /// <summary>Under the root.</summary>
    public const int Character = 0;

    /// <summary>Under the character: the kit's two parts first, then the game's.</summary>
    public const int Body = CharacterLayout.Body, LocalOnly = CharacterLayout.LocalPlayer, NameTag = 2, Appearance = 3;

    /// <summary>Under the body: the holder of the placement previews.</summary>
    public const int Previews = 0;

    /// <summary>Under the preview holder.</summary>
    public const int ConePreview = 3, TyrePreview = 4, BarrierPreview = 5, SpikePreview = 6;

    /// <summary>Under the name tag: the marker's holder, and the marker image under that.</summary>
    public const int MarkerHolder = 0, Marker = 0;
}
