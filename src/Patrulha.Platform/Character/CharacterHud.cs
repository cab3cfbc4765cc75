using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>An on-screen button that holds a named virtual button down while pressed (fire, aim, jump...).</summary>
public sealed class VirtualButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "";

    public void OnPointerDown(PointerEventData eventData) => World.Current.Input.SetButton(buttonName, true);
    public void OnPointerUp(PointerEventData eventData) => World.Current.Input.SetButton(buttonName, false);

    protected override void OnDisable()
    {
        if (buttonName.Length > 0) World.Current.Input.SetButton(buttonName, false);
    }
}

/// <summary>The player's own readout: health, the weapon in hand with its magazine and reserve, and a reload note.</summary>
public sealed class CharacterHud : MonoBehaviour
{
    public ThirdPersonController? character;
    public Text? healthLabel;
    public Text? weaponLabel;
    public Text? hintLabel;

    /// <summary>Play starts with no weapon in hand: this says how to draw one.</summary>
    public const string NoWeaponHint = "Sem arma na mão: teclas 1 a 8 sacam uma arma, I abre o inventário";

    protected override void LateUpdate()
    {
        if (!character) return;
        var c = character!;
        if (healthLabel) healthLabel!.text = c.isDead ? "MORTO" : $"+ {MathF.Ceiling(c.currentHealth)}";
        var shooter = c.GetComponent<ShooterManager>();
        var w = shooter?.currentWeapon;
        if (weaponLabel)
        {
            if (w is null) weaponLabel!.text = "";
            else
            {
                int reserve = c.GetComponent<AmmoManager>()?.GetCount(w.ammoID) ?? 0;
                string n = w.gameObject.name.Replace("(Clone)", "");
                weaponLabel!.text = w.isReloading ? $"{n}  ..." : $"{n}  {w.ammo} / {reserve}";
            }
        }
        if (hintLabel)
        {
            var look = MoveCamera.Instance;
            hintLabel!.text = look is not null && !look.IsCaptured ? "Clique na tela para olhar com o mouse (Esc solta)"
                : w is null && !c.isDead ? NoWeaponHint : "";
        }
    }
}

/// <summary>
/// Holds the object at the world origin, unturned, whatever its parent does: the on-screen controls sit under the
/// character (so a mirror loses them with it) but must not turn and move with it.
/// </summary>
public sealed class ScreenSpaceRoot : MonoBehaviour
{
    protected override void OnEnable() => Settle();
    protected override void LateUpdate() => Settle();

    private void Settle()
    {
        if (transform.position != System.Numerics.Vector3.Zero || transform.rotation != System.Numerics.Quaternion.Identity)
            transform.SetPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }
}
