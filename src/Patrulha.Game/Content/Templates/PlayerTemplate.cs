/*
 * Assembles the networked player in code: a root with the network components, the kit's character
 * below it, and the previews, name tag and appearance the game adds to that character. Build runs
 * in dependency order, since the kit's parts supply the body, camera and canvas that later steps
 * attach to. Children that are looked up by index are moved to their PlayerLayout positions as
 * they are made.
 */
using Plugins.CircularRadioButton;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Appearance;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Content.Templates;

/// <summary>The networked player; its child order is fixed (<see cref="PlayerLayout"/>).</summary>
public static class PlayerTemplate
{
    /// <summary>Names of the preview holder's children; 3 to 6 are the road-accessory previews.</summary>
    public static readonly string[] PreviewNames = ["Mira", "Reservado1", "Reservado2", "PreviewCone", "PreviewPneu", "PreviewEscudo", "PreviewSpike"];

    public static GameObject Build()
    {
        var world = World.Current;
        var root = new GameObject(NetworkedTemplates.Player);
        root.tag = "Player";
        root.AddComponent<NetworkView>();
        var sync = root.AddComponent<TransformSync>();

        // The local part is requested for every copy, as the camera and canvas used below belong
        // to it.
        var parts = CharacterBuilder.Build(world, new CharacterOptions { Name = "Character", LocalPlayer = true, Shapes = false, Weapons = WeaponTable.Catalog });
        // The owner's camera becomes the gameplay camera that name tags and the interface turn to.
        parts.Camera!.gameObject.AddComponent<InsertMainCamera>();
        var character = parts.Root;
        character.transform.SetParent(root.transform, false);
        character.transform.localPosition = Vector3.Zero;
        sync.Children.Add(character.transform);
        CharacterStateSync.AddStateKeys(sync);
        // The state component gets the same sync that carries the character's transform, so both
        // use one stream.
        if (character.GetComponent<CharacterStateSync>() is { } state) state.sync = sync;

        var previews = Child(parts.Body.gameObject, "Previews");
        // A new child lands after its siblings, so it is moved to index 0, where
        // PlayerLayout.Previews looks for it.
        previews.transform.SetSiblingIndex(PlayerLayout.Previews);
        // Array order becomes child order: "PreviewCone" is the fourth name, so it lands at index
        // 3, PlayerLayout.ConePreview.
        foreach (var n in PreviewNames) Child(previews, n);

        var tag = Ui.WorldCanvas("NameTag", new Vector2(240f, 60f), 0.01f, character.transform);
        tag.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        tag.transform.SetSiblingIndex(PlayerLayout.NameTag);
        // Made before the label and the speaking mark so that it is child 0 of the tag, as
        // PlayerLayout.MarkerHolder expects.
        var markerHolder = Ui.Rect(tag, "Marcador").Place(Ui.Top, new Vector2(0f, 0f), new Vector2(24f, 24f));
        var marker = Ui.Image(markerHolder, "Icone", Color.white);
        marker.Stretch().raycastTarget = false;
        marker.enabled = false; // shown once the name tag knows its side's icon
        var label = Ui.Text(tag, "Nome", "", 28);
        label.rectTransform.Stretch(0f, 0f, 0f, 24f);
        label.color = Color.white;
        label.raycastTarget = false;
        tag.gameObject.AddComponent<RotatePlayerName>().markerIcons = [.. CombatArt.NameTagMarkers];
        var speaking = Ui.Image(tag, "Falando", Color.white).Place(Ui.Right, new Vector2(-4f, -12f), new Vector2(28f, 28f));
        speaking.sprite = VoiceArt.SpeakingMark;
        speaking.raycastTarget = false;
        // The mark starts hidden; the component that holds it sits on the tag, not on the object
        // being switched.
        speaking.gameObject.SetActive(false);
        tag.gameObject.AddComponent<SpeakingMark>().mark = speaking.gameObject;

        var appearance = Child(character, "Appearance");
        // Body, local part and name tag hold 0 to 2, so this takes 3; reordering these steps would
        // shift the lookups.
        appearance.transform.SetSiblingIndex(PlayerLayout.Appearance);
        Avatar.Dress(parts.Body, appearance);

        // The emoji shows over every copy; only the owner's local part hands it to the menu.
        RadialMenuBuilder.AddEmojiDisplay(root, character.transform.GetChild(PlayerLayout.LocalOnly).gameObject);

        AddCarDetector(character, parts);

        var setUp = root.AddComponent<InitializingPlayerInstance>();
        setUp.playerUIController = parts.Canvas!.gameObject;
        setUp.HandlerWeapons = [.. parts.HandModels];
        setUp.UIComponent = parts.Canvas.transform;

        var events = root.AddComponent<NetworkGameEvents>();
        events.damageImage = CombatParts.DamageOverlay(parts.Canvas);
        // The listener is bound by method name on the root's component, so that component has to
        // be added first.
        parts.Controller.onDead.AddPersistentListener(events, nameof(NetworkGameEvents.RestartLevel));
        AccessoryButtons.Build(events, parts);
        CombatParts.WireWeapons(parts);

        // Switched off only after everything is attached; the root stays active and carries the
        // set-up component.
        character.SetActive(false);
        return root;
    }

    /// <summary>The proximity detector on the character, with the car and cage buttons on the player's interface.</summary>
    private static void AddCarDetector(GameObject character, CharacterParts parts)
    {
        var detector = character.AddComponent<Patrulha.Game.Vehicles.PlayerDetector>();
        detector.playerCanvas = parts.Canvas!.transform;
        detector.playerCamera = parts.Camera!.gameObject;
        detector.EnterCarButton = CarButton(parts.Canvas, detector, "EntrarCarro", "ENTRAR (F)", 0f, false);
        detector.EnterGaiolaButton = CarButton(parts.Canvas, detector, "EntrarGaiola", "GAIOLA (G)", 66f, true);
        detector.c4Button = AccessoryButtons.C4Button(parts.Canvas, detector);
    }

    private static GameObject CarButton(Canvas canvas, Patrulha.Game.Vehicles.PlayerDetector detector, string name, string label, float up, bool cage)
    {
        // The offset stacks the buttons: y is -40 for the door and -40 + 66 = 26 for the cage,
        // leaving a gap of 10 between buttons 56 high.
        var b = Ui.Button(canvas, name, label, 20).Place(Ui.Right, new Vector2(-24f, -40f + up), new Vector2(190f, 56f));
        // Both buttons call the same method; the stored flag tells a cage ride from a seat.
        b.onClick.AddPersistentListener(detector, nameof(Patrulha.Game.Vehicles.PlayerDetector.EnterVTR), cage);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // The parent's layer is copied explicitly, so set it on the parent before adding children.
        go.layer = parent.layer;
        return go;
    }
}
