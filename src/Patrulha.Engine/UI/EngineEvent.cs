using System.Reflection;

namespace Patrulha.Engine;

/// <summary>
/// A listener wired in the scene: a method called by name on a target object, with an optional constant
/// argument. Copied with its event when a template is instantiated, the target remapped to the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public bool hasArgument;
    public object? argument;
    [NonCloned] private MethodInfo? _method;
    [NonCloned] private bool _resolved;

    public PersistentCall() { }

    internal PersistentCall(EngineObject target, string methodName, bool hasArgument, object? argument)
    {
        this.target = target;
        this.methodName = methodName;
        this.hasArgument = hasArgument;
        this.argument = argument;
    }

    /// <summary>Finds the method: with a constant, one parameter that takes it; else one parameter of the
    /// event's type, or none.</summary>
    internal MethodInfo? Resolve(Type? dynamicType)
    {
        if (_resolved) return _method;
        _resolved = true;
        if (target is null) return null;
        _method = Find(target.GetType(), methodName, hasArgument, argument, dynamicType);
        return _method;
    }

    internal static MethodInfo? Find(Type type, string name, bool hasArgument, object? argument, Type? dynamicType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? noArgs = null;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (hasArgument)
                {
                    if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument)) return m;
                }
                else if (ps.Length == 1 && dynamicType is not null && ps[0].ParameterType.IsAssignableFrom(dynamicType)) return m;
                else if (ps.Length == 0) noArgs ??= m;
            }
        }
        return hasArgument ? null : noArgs;
    }

    private static bool Accepts(Type parameter, object? value)
    {
        if (value is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        if (parameter.IsInstanceOfType(value)) return true;
        // Scene data writes 1 where a method takes 1f.
        return parameter == typeof(float) && value is int or double;
    }

    internal object? Argument(ParameterInfo p)
        => argument is not null && p.ParameterType == typeof(float) && argument is int or double ? Convert.ToSingle(argument) : argument;
}

/// <summary>Shared part of the events: scene-wired calls and their invocation.</summary>
[Serializable]
public abstract class EngineEventBase
{
    private List<PersistentCall> _persistent = new();

    /// <summary>Wires a method with no parameter, or one that takes the event's value.</summary>
    public void AddPersistentListener(EngineObject target, string methodName) => AddPersistent(target, methodName, false, null);

    /// <summary>Wires a method that takes one constant argument.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument) => AddPersistent(target, methodName, true, argument);

    private void AddPersistent(EngineObject target, string methodName, bool hasArgument, object? argument)
    {
        if (target is null) { Debug.LogError($"Event listener '{methodName}': no target"); return; }
        var call = new PersistentCall(target, methodName, hasArgument, argument);
        if (call.Resolve(DynamicType) is null)
        {
            string what = hasArgument ? $"one parameter taking {argument?.GetType().Name ?? "null"}" : DynamicType is null
                ? "no parameter" : $"no parameter or one {DynamicType.Name}";
            Debug.LogError($"Event listener: {target.GetType().Name} on '{target.name}' has no method '{methodName}' with {what}");
            return;
        }
        _persistent.Add(call);
    }

    public int GetPersistentEventCount() => _persistent.Count;
    public EngineObject? GetPersistentTarget(int index) => _persistent[index].target;
    public string GetPersistentMethodName(int index) => _persistent[index].methodName;
    public void RemovePersistentListeners() => _persistent.Clear();

    /// <summary>Removes the run-time listeners; scene-wired ones stay.</summary>
    public abstract void RemoveAllListeners();

    private protected abstract Type? DynamicType { get; }

    private protected void InvokePersistent(object? value)
    {
        if (_persistent.Count == 0) return;
        foreach (var call in _persistent.ToArray())
        {
            if (call.target is null || call.target.Destroyed) continue;
            var m = call.Resolve(DynamicType);
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { call.hasArgument ? call.Argument(ps[0]) : value };
            try { m.Invoke(call.target, args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private protected static void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>An event with no value (a button's click).</summary>
[Serializable]
public class EngineEvent : EngineEventBase
{
    [NonCloned] private readonly List<Action> _listeners;

    public EngineEvent() => _listeners = new List<Action>();

    public void AddListener(Action listener) { if (listener is not null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public override void RemoveAllListeners() => _listeners.Clear();
    public int RuntimeListenerCount => _listeners.Count;

    private protected override Type? DynamicType => null;

    /// <summary>Calls the scene-wired listeners, then the run-time ones; a failing listener is logged and the rest still run.</summary>
    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in _listeners.ToArray()) Guarded(l);
    }
}

/// <summary>An event with a value (a toggle's state, a slider's value, a field's text).</summary>
[Serializable]
public class EngineEvent<T> : EngineEventBase
{
    [NonCloned] private readonly List<Action<T>> _listeners;

    public EngineEvent() => _listeners = new List<Action<T>>();

    public void AddListener(Action<T> listener) { if (listener is not null) _listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public override void RemoveAllListeners() => _listeners.Clear();
    public int RuntimeListenerCount => _listeners.Count;

    private protected override Type? DynamicType => typeof(T);

    public void Invoke(T value)
    {
        InvokePersistent(value);
        foreach (var l in _listeners.ToArray()) Guarded(() => l(value));
    }
}
