using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Players;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The player's road-accessory parts: the previews under the body's child 0 (3 cone, 4 tyre, 5 barrier, 6 spike strip)
/// and, on the local player's interface, the buttons with their keys:
/// <code>
/// PlayerUI/Acessorios          the group, left of the car buttons on the right edge
///   0 AbrirAcessorios  Z       opens and closes the three place buttons
///   1 Barreira         X       barrier: preview, place, remove (hidden until opened)
///   2 Cone             J       cone or tyre: preview, then one a press (hidden until opened)
///   3 Spike            U       spike strip: preview, place, remove (hidden until opened)
///   4 RemoverCones     K       removes the cones or tyres (hidden until one is placed)
/// </code>
/// and PlayerUI/C4 (Y), the charge button the proximity detector shows at a cash machine.
/// </summary>
public static class AccessoryButtons
{
    /// <summary>On-foot keys that no car key and no character key uses.</summary>
    public const KeyCode OpenKey = KeyCode.Z, BarrierKey = KeyCode.X, ConeKey = KeyCode.J, SpikeKey = KeyCode.U, RemoveKey = KeyCode.K, C4Key = KeyCode.Y;

    private const float ButtonSize = 76f;

    public static void Build(NetworkGameEvents events, CharacterParts parts)
    {
        var holder = parts.Body.transform.GetChild(PlayerLayout.Previews);
        (int child, string accessory)[] previews =
        [
            (PlayerLayout.ConePreview, AccessoryTemplates.Cone), (PlayerLayout.TyrePreview, AccessoryTemplates.Tyre),
            (PlayerLayout.BarrierPreview, AccessoryTemplates.Barrier), (PlayerLayout.SpikePreview, AccessoryTemplates.Spike),
        ];
        foreach (var (child, accessory) in previews) AccessoryTemplates.DressPreview(holder.GetChild(child).gameObject, accessory);

        var pictures = GameSprites.AccessoryButtons;
        // Left of the car and cage buttons, which stand at the right edge.
        var group = Ui.Rect(parts.Canvas!, "Acessorios").Place(Ui.Right, new Vector2(-230f, 40f), new Vector2(2 * ButtonSize + 12f, 4 * (ButtonSize + 8f)));
        var open = Key(group, "AbrirAcessorios", pictures[6], OpenKey, new Vector2(0f, 1.5f * (ButtonSize + 8f)));
        open.onClick.AddPersistentListener(events, nameof(NetworkGameEvents.ShowAccessoriesButtons));
        events.barrierButton = Key(group, "Barreira", pictures[2], BarrierKey, new Vector2(0f, 0.5f * (ButtonSize + 8f)));
        events.barrierButton.onClick.AddPersistentListener(events, nameof(NetworkGameEvents.InstantiateBarrier));
        events.coneButton = Key(group, "Cone", pictures[0], ConeKey, new Vector2(0f, -0.5f * (ButtonSize + 8f)));
        events.coneButton.onClick.AddPersistentListener(events, nameof(NetworkGameEvents.InstantiateCone), false);
        events.spikeButton = Key(group, "Spike", pictures[3], SpikeKey, new Vector2(0f, -1.5f * (ButtonSize + 8f)));
        events.spikeButton.onClick.AddPersistentListener(events, nameof(NetworkGameEvents.InstantiateSpike));
        events.coneDeleteButton = Key(group, "RemoverCones", pictures[4], RemoveKey, new Vector2(-(ButtonSize + 12f), -0.5f * (ButtonSize + 8f)));
        events.coneDeleteButton.onClick.AddPersistentListener(events, nameof(NetworkGameEvents.InstantiateCone), true);
        events.imageButtonTire = [pictures[1], pictures[5]];

        foreach (var b in new[] { events.barrierButton, events.coneButton, events.spikeButton, events.coneDeleteButton })
            b.gameObject.SetActive(false);
    }

    /// <summary>The C4 button, hidden until the detector offers it at a cash machine.</summary>
    public static GameObject C4Button(Canvas canvas, Patrulha.Game.Vehicles.PlayerDetector detector)
    {
        var b = Ui.Button(canvas, "C4", "C4", 20).Place(Ui.Right, new Vector2(-24f, -106f), new Vector2(190f, 56f));
        KeyHint.Add(b, KeyShortcut.Label(C4Key));
        b.GetComponent<Image>()!.color = new Color(0.95f, 0.75f, 0.2f, 0.95f);
        b.onClick.AddPersistentListener(detector, nameof(Patrulha.Game.Vehicles.PlayerDetector.ArmC4));
        b.gameObject.AddComponent<KeyShortcut>().key = C4Key;
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>A round picture button at the group's right edge, with its key's tag in the corner.</summary>
    private static Button Key(Component group, string name, Sprite picture, KeyCode key, Vector2 at)
    {
        var b = Ui.Button(group, name, "", 16).Place(Ui.Right, at - new Vector2(ButtonSize / 2f, 0f), new Vector2(ButtonSize, ButtonSize));
        var image = b.GetComponent<Image>()!;
        image.sprite = picture;
        image.color = Color.white;
        KeyHint.Add(b, KeyShortcut.Label(key));
        b.gameObject.AddComponent<KeyShortcut>().key = key;
        return b;
    }
}
