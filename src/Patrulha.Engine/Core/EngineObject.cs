using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, so the
/// usual "is it still there" guard in game code stays a plain null test.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    [NonCloned] private readonly int _instanceId = Interlocked.Increment(ref _nextId);
    [NonCloned] internal bool Destroyed;
    [NonCloned] internal bool DestroyPending;

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => _instanceId;

    /// <summary>True until the object has been destroyed at the end of a frame.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>Destroy was asked for and has not finished yet: its disable and destroy calls may be running.</summary>
    public bool IsBeingDestroyed => DestroyPending && !Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.Destroyed;
        bool bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.Destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && Destroyed;
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    // Static helpers in the style game code expects from its base class.

    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.Destroyed) return;
        World.Current.Destroy(obj, delay);
    }

    /// <summary>Destroys at once; for editor-like tooling and tests, game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.SurvivesSceneLoad = true;
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, parent, true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive).ToArray();
}

/// <summary>Marks a field that instantiation must not copy (engine bookkeeping, run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
