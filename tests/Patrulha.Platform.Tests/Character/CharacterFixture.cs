/*
 * Builds the small world that the character tests share and drives it frame by frame. The
 * constructor enters the world, lays the floor, spawns the main character and runs two frames, so
 * a test starts with components that have already been updated. Tests then hold keys or buttons,
 * advance time through Host and read the state back through the shortcuts. The world stays entered
 * until Dispose, so each fixture belongs in a using.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

/// <summary>One world with a floor, a character standing on it and a headless host at 60 frames a second.</summary>
public sealed class CharacterFixture : IDisposable
{
    public readonly World World = new();
    public readonly HeadlessHost Host;
    public readonly CharacterParts Parts;
    private readonly IDisposable _enter;

    public CharacterFixture(bool localPlayer = false, string name = "Character", Vector3? at = null)
    {
        // Must come before the first object is made: GameObject is created without naming a world
        // and relies on the entered one.
        _enter = World.Enter();
        Host = new HeadlessHost(World);
        // The centre lies half the one-metre thickness below zero, so the top of the floor is at y
        // = 0, where characters are placed.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        Parts = Spawn(name, at ?? Vector3.Zero, localPlayer);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Adds a further character to the same world. Parts and the shortcuts keep pointing at the
    /// first one.
    /// </summary>
    public CharacterParts Spawn(string name, Vector3 at, bool localPlayer = false)
    {
        var parts = CharacterBuilder.Build(World, new CharacterOptions { Name = name, LocalPlayer = localPlayer, Weapons = TestWeapons.Catalog });
        parts.Root.transform.position = at;
        return parts;
    }

    public GameObject Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public ThirdPersonController Controller => Parts.Controller;
    public ShooterManager Shooter => Parts.Root.GetComponent<ShooterManager>()!;
    public AmmoManager Ammo => Parts.Root.GetComponent<AmmoManager>()!;
    public ItemManager Items => Parts.Root.GetComponent<ItemManager>()!;
    public Vector3 Position => Parts.Root.transform.position;

    /// <summary>
    /// Weapons are instantiated copies, hence the suffix. Single throws if no weapon or more than
    /// one has the name.
    /// </summary>
    public ShooterWeapon Weapon(string name) => Parts.Weapons.Single(w => w.gameObject.name == name + "(Clone)");

    public void Hold(KeyCode key, bool down = true) => World.Input.SetKey(key, down);
    public void HoldButton(string name, bool down = true) => World.Input.SetButton(name, down);

    /// <summary>One frame with the key pressed on it, then released.</summary>
    public void Tap(KeyCode key)
    {
        World.Input.BeginFrame();
        World.Input.SetKey(key, true);
        World.Step(Host.FrameTime);
        World.Input.BeginFrame();
        World.Input.SetKey(key, false);
        World.Step(Host.FrameTime);
    }

    public void Dispose()
    {
        _enter.Dispose();
    }
}
