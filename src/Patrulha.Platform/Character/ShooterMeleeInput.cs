using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// Reads the player's input and hands it to the character's parts: WASD or arrows (and the on-screen stick's axes)
/// move, Shift runs, Space jumps, the left mouse button fires and the right one aims while the cursor is captured,
/// R reloads, 1 to 8 take a weapon, H holsters, E acts. On-screen controls press the virtual buttons "Fire", "Aim",
/// "Jump", "Run", "Reload", "Action" and the holster button's own.
/// </summary>
public sealed class ShooterMeleeInput : MonoBehaviour
{
    /// <summary>The virtual button that puts the weapon away (the holster button drives it).</summary>
    public string holsterButtonName = "Holster";
    /// <summary>Read no input (a menu has the keyboard).</summary>
    public bool lockInput;

    protected override void Update()
    {
        var input = World.Current.Input;
        var controller = GetComponent<ThirdPersonController>();
        var shooter = GetComponent<ShooterManager>();
        var melee = GetComponent<MeleeManager>();
        var look = MoveCamera.Instance;
        bool captured = look is not null && look.IsCaptured && look.isActiveAndEnabled;

        if (lockInput)
        {
            controller?.SetMoveInput(Vector2.Zero, false);
            shooter?.SetFireInput(false);
            shooter?.SetAimInput(false);
            return;
        }

        var move = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        bool run = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) || input.GetButton("Run");
        controller?.SetMoveInput(move, run);
        if (input.GetKeyDown(KeyCode.Space) || input.GetButtonDown("Jump")) controller?.Jump();

        bool fire = (captured && input.GetKey(KeyCode.Mouse0)) || input.GetButton("Fire");
        bool firePressed = (captured && input.GetKeyDown(KeyCode.Mouse0)) || input.GetButtonDown("Fire");
        bool aim = (input.GetKey(KeyCode.Mouse1) && (captured || !input.PointerOverUi)) || input.GetButton("Aim");

        if (shooter is not null)
        {
            shooter.SetFireInput(fire);
            shooter.SetAimInput(aim);
            if (input.GetKeyDown(KeyCode.R) || input.GetButtonDown("Reload")) shooter.Reload();
            if (input.GetKeyDown(KeyCode.H) || input.GetButtonDown(holsterButtonName)) shooter.Holster();
        }
        if (firePressed && melee is not null && (shooter is null || !shooter.isArmed)) melee.Attack();

        for (int i = 0; i < 8; i++)
        {
            if (!input.GetKeyDown(KeyCode.Alpha1 + i)) continue;
            var items = GetComponent<ItemManager>();
            if (items is not null && items.itemList[i] is not null) items.EquipItem(0, 0, i);
            else shooter?.EquipWeapon(i);
        }

        if (input.GetKeyDown(KeyCode.E) || input.GetButtonDown("Action")) GetComponent<GenericAction>()?.TryAct();
    }

    protected override void OnDisable()
    {
        GetComponent<ThirdPersonController>()?.SetMoveInput(Vector2.Zero, false);
        GetComponent<ShooterManager>()?.SetFireInput(false);
    }
}
