using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The networked player. Code reaches its parts by child position, so the order here is fixed:
/// <code>
/// Player                      network view, transform sync (streams the character's local pose)
///   0 Character               inactive until set up; the character kit sits on it
///     0 Body                  hidden while seated
///       0 Previews            road-accessory previews at 3 cone, 4 tyre, 5 barrier, 6 spike strip
///     1 LocalOnly             what only the owner uses (removed on mirrors): interface, camera
///       0 PlayerUI
///       1 GameplayCamera
///     2 Equipment             weapons and hand weapon models; hidden while seated
///       0 Weapons
///       1 HandWeapons
///     3 Appearance            the appearance component (two levels below the root) and its item pools
///     4 NameTag               world-space canvas: child 0 / child 0 the marker, then the name label
/// </code>
/// </summary>
public static class PlayerTemplate
{
    public const int Character = 0;
    public const int Body = 0;
    public const int LocalOnly = 1;
    public const int Equipment = 2;
    public const int Appearance = 3;
    public const int NameTag = 4;

    /// <summary>Names of the preview holder's children; 3 to 6 are the road-accessory previews.</summary>
    public static readonly string[] PreviewNames = ["Mira", "Reservado1", "Reservado2", "PreviewCone", "PreviewPneu", "PreviewEscudo", "PreviewSpike"];

    public static GameObject Build()
    {
        var root = new GameObject(NetworkedTemplates.Player);
        root.tag = "Player";
        root.AddComponent<NetworkView>();
        var sync = root.AddComponent<TransformSync>();

        var character = Child(root, "Character");
        character.tag = "Player";
        character.layer = GameLayers.Player;
        // The character kit's movement, input, shooter, health and ammunition go on this object.
        var mover = character.AddComponent<CharacterController>();
        mover.height = 1.8f;
        mover.radius = 0.35f;
        mover.center = new Vector3(0f, 0.9f, 0f);
        character.transform.localPosition = Vector3.Zero;
        sync.Children.Add(character.transform);
        sync.StateKeys.AddRange(["speed", "grounded"]);

        var body = Child(character, "Body");
        var previews = Child(body, "Previews");
        foreach (var n in PreviewNames) Child(previews, n);

        var local = Child(character, "LocalOnly");
        Child(local, "PlayerUI");
        var cam = Child(local, "GameplayCamera");
        cam.transform.localPosition = new Vector3(0f, 1.8f, -3.5f);

        var equipment = Child(character, "Equipment");
        Child(equipment, "Weapons");
        Child(equipment, "HandWeapons");

        Child(character, "Appearance");

        // A small world-space canvas over the head: the marker first (child 0 / child 0), then the name label.
        var tag = Ui.WorldCanvas("NameTag", new Vector2(240f, 60f), 0.01f, character.transform);
        tag.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        var markerHolder = Ui.Rect(tag, "Marcador").Place(Ui.Top, new Vector2(0f, 0f), new Vector2(24f, 24f));
        Ui.Image(markerHolder, "Icone", Color.white).Stretch().raycastTarget = false;
        var label = Ui.Text(tag, "Nome", "", 28);
        label.rectTransform.Stretch(0f, 0f, 0f, 24f);
        label.color = Color.white;
        label.raycastTarget = false;

        character.SetActive(false);
        return root;
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
        return go;
    }
}
