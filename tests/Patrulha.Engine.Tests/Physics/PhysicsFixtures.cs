/*
 * Physics tests build their scenes here. Constructing PhysicsScene creates a world, wraps it in a
 * headless host and enters it; the helpers name no world when they create objects, so they belong
 * between construction and Dispose. Frames then advances the host at 0.02 s a frame. ContactLog
 * components on several objects can share one list, which lets a test compare the order of trigger
 * messages across objects.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Physics;

/// <summary>A fresh world made current, with helpers that place colliders.</summary>
public sealed class PhysicsScene : IDisposable
{
    public World World { get; } = new();
    public HeadlessHost Host { get; }
    private readonly IDisposable _scope;

    public PhysicsScene()
    {
        Debug.WriteToConsole = false;
        Host = new HeadlessHost(World) { FrameTime = 0.02f };
        // Dispose ends this scope and nothing else, so a scene that is not disposed leaves its
        // world entered.
        _scope = World.Enter();
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (rotation is Quaternion r) go.transform.rotation = r;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>A character 2 m tall, radius 0.5, standing with its feet at the transform's position.</summary>
    public CharacterController Character(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Height and radius stay at the component's defaults; with a height of 2, a centre 1 m up
        // puts the capsule's bottom at the transform.
        cc.center = new Vector3(0, 1, 0);
        return cc;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => _scope.Dispose();
}

/// <summary>Writes the trigger contacts it hears to a shared log as "owner:Enter:other".</summary>
public sealed class ContactLog : MonoBehaviour
{
    public List<string>? Sink;

    protected override void OnTriggerEnter(Collider other) => Sink?.Add($"{name}:Enter:{other.name}");
    protected override void OnTriggerExit(Collider other) => Sink?.Add($"{name}:Exit:{other.name}");
}
