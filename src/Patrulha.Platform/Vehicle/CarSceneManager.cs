using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// The vehicle kit's scene-wide state in the current world: the local player's vehicle, the driver's input mode
/// and input, and every car of the scene.
/// </summary>
public static class CarSceneManager
{
    static VehicleSystem S => VehicleSystem.Of(World.Current);

    /// <summary>The local player's vehicle: the car this device took as its driver, or the car it rides in a cage; null when none.</summary>
    public static CarController? activePlayerVehicle => S.PlayerVehicle;

    /// <summary>Makes the car the local player's vehicle.</summary>
    public static void RegisterPlayerVehicle(CarController car) => S.PlayerVehicle = car;

    /// <summary>Makes the car (by its root object) the local player's vehicle; logs and changes nothing when it has no car controller.</summary>
    public static void RegisterPlayerVehicle(GameObject car)
    {
        var c = car ? car.GetComponent<CarController>() ?? car.GetComponentInChildren<CarController>(true) : null;
        if (c is null) { Debug.LogWarning($"RegisterPlayerVehicle: '{(car ? car.name : "null")}' has no car controller"); return; }
        S.PlayerVehicle = c;
    }

    public static void DeRegisterPlayerVehicle() => S.PlayerVehicle = null;

    /// <summary>The driver's on-screen steering.</summary>
    public static CarInputMode inputMode => S.PlayerInput.mode;

    /// <summary>Uses the given on-screen steering for the player's car from now on.</summary>
    public static void SetInputMode(CarInputMode mode) => S.PlayerInput.mode = mode;

    /// <summary>The local driver's input (the on-screen controls write into it).</summary>
    public static CarPlayerInput playerInput => S.PlayerInput;

    /// <summary>Every enabled car of the scene.</summary>
    public static IReadOnlyList<CarController> allVehicles => S.Cars;
}

/// <summary>Steps every car of a world together in the fixed step, so the physics shapes are brought up to date once per phase, not once per car.</summary>
internal sealed class VehicleSystem : IWorldSystem
{
    readonly World world;
    internal readonly List<CarController> Cars = new();
    internal readonly CarPlayerInput PlayerInput = new();
    CarController? playerVehicle;
    readonly List<CarController> snapshot = new();

    VehicleSystem(World world) => this.world = world;

    public static VehicleSystem Of(World world) => world.GetOrAddSystem(static w => new VehicleSystem(w));

    public CarController? PlayerVehicle
    {
        get => playerVehicle ? playerVehicle : null;
        set => playerVehicle = value;
    }

    public void Add(CarController car) { if (!Cars.Contains(car)) Cars.Add(car); }
    public void Remove(CarController car) => Cars.Remove(car);

    void IWorldSystem.FixedStep()
    {
        if (Cars.Count == 0) return;
        float dt = world.Time.fixedDeltaTime;
        if (!(dt > 0f)) return;
        var input = PlayerInput.Read(world.Input, world.App.ScreenWidth);
        // A car's own code may add or remove cars while the step runs.
        var cars = snapshot;
        cars.Clear();
        cars.AddRange(Cars);
        foreach (var c in cars) c.BeginStep(dt, input);
        foreach (var c in cars) c.CastWheels();
        foreach (var c in cars) c.Integrate(dt);
        CarCollisions.Resolve(cars, dt);
        foreach (var c in cars) c.EndStep(dt);
        cars.Clear();
    }
}
