using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

/// <summary>A fresh world made current with flat ground at y = 0, stepped at 50 frames a second.</summary>
public sealed class CarWorld : IDisposable
{
    public World World { get; } = new();
    public HeadlessHost Host { get; }
    readonly IDisposable scope;

    public CarWorld()
    {
        Debug.WriteToConsole = false;
        Host = new HeadlessHost(World) { FrameTime = 0.02f };
        scope = World.Enter();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
    }

    public GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A car facing +z, standing on the ground after it has settled.</summary>
    public CarController Car(Vector3 at, CarGeometry? model = null, bool settle = true)
    {
        var car = CarRig.Create("Car", model ?? TestCars.Police, at + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        if (settle) Seconds(1.5f);
        return car;
    }

    /// <summary>Presses or releases a key from the next frame on, as the host hands input over.</summary>
    public void Hold(KeyCode key, bool down) => World.Post(() => World.Input.SetKey(key, down));

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => scope.Dispose();
}
