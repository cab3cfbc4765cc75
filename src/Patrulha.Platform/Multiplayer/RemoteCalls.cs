/*
 * Dispatches a received call by reflection. Invoke asks Lookup which methods of each component's
 * type carry the name, Bind checks the arguments against each candidate in turn, and Run executes
 * the first that fits. Lookup's answers are kept in a static cache shared by all views. When
 * nothing ran on any component, Invoke logs one warning giving the reason.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>Runs a received remote call: by method name, on the components of the view's object, only on methods marked
/// <see cref="RemoteCallableAttribute"/> whose parameters take the arguments as they arrived.</summary>
internal static class RemoteCalls
{
    /// <summary>
    /// AnyUnmarked records that the name exists without the attribute, which lets Invoke tell a
    /// forbidden method from a missing one.
    /// </summary>
    sealed record Methods(MethodInfo[] Callable, bool AnyUnmarked);

    static readonly ConcurrentDictionary<(Type, string), Methods> Cache = new();

    static Methods Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var callable = new List<MethodInfo>();
        bool unmarked = false;
        var seen = new HashSet<MethodInfo>();
        // Walks up class by class with DeclaredOnly, because reflection on the derived type alone
        // would leave out private methods of its base classes. More derived methods therefore come
        // first in Callable.
        for (var c = t; c is not null && c != typeof(MonoBehaviour); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                // An override counts once, as its most derived form.
                var b = m.GetBaseDefinition();
                if (!seen.Add(b)) continue;
                // The mark may sit on the override or on the virtual method it overrides; either
                // makes the override callable.
                if (m.IsDefined(typeof(RemoteCallableAttribute), true) || b.IsDefined(typeof(RemoteCallableAttribute), true)) callable.Add(m);
                else unmarked = true;
            }
        }
        return new Methods(callable.ToArray(), unmarked);
    });

    public static void Invoke(NetworkView view, string method, object?[] args, MessageInfo info)
    {
        bool named = false, marked = false, ran = false;
        foreach (var component in view.gameObject.GetComponents<MonoBehaviour>())
        {
            var ms = Lookup(component.GetType(), method);
            named |= ms.AnyUnmarked || ms.Callable.Length > 0;
            marked |= ms.Callable.Length > 0;
            foreach (var m in ms.Callable)
            {
                var call = Bind(m, args, info);
                if (call is null) continue;
                ran = true;
                Run(component, m, call, view, method);
                // At most one overload runs per component, but the outer loop goes on, so several
                // components can each handle the same call.
                break;
            }
        }
        if (ran) return;
        string from = $"from actor {info.SenderActorNumber}";
        if (!named) Debug.LogWarning($"remote call '{method}' {from} refused: no such method on '{view.name}' ({view})");
        else if (!marked) Debug.LogWarning($"remote call '{method}' {from} refused: the method on '{view.name}' is not remote-callable");
        else Debug.LogWarning($"remote call '{method}' {from} refused: arguments ({Describe(args)}) fit no '{method}' on '{view.name}'");
    }

    static void Run(MonoBehaviour component, MethodInfo m, object?[] call, NetworkView view, string method)
    {
        try
        {
            var result = m.Invoke(component, call);
            // Invoking an iterator method only creates its enumerator; its body runs once the
            // coroutine steps it.
            if (result is IEnumerator routine) component.StartCoroutine(routine);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Debug.LogError($"remote call '{method}' on '{view.name}' threw:");
            Debug.LogException(e.InnerException);
        }
    }

    /// <summary>The argument array for <paramref name="m"/>, or null when the arguments do not fit its parameters.</summary>
    static object?[]? Bind(MethodInfo m, object?[] args, MessageInfo info)
    {
        var ps = m.GetParameters();
        bool withInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(MessageInfo);
        // A trailing MessageInfo is not counted as sent: for (int, string, MessageInfo), n is 2
        // and the call must bring exactly two arguments. Optional parameters are not filled in.
        int n = withInfo ? ps.Length - 1 : ps.Length;
        if (n != args.Length) return null;
        for (int i = 0; i < n; i++)
        {
            var p = ps[i].ParameterType;
            if (ps[i].IsOut || p.IsByRef) return null;
            var a = args[i];
            // No conversion is made: an int does not fit a float parameter, and null fits only
            // string or object.
            bool fits = a is null ? p == typeof(string) || p == typeof(object) : p.IsInstanceOfType(a);
            if (!fits) return null;
        }
        if (!withInfo) return args;
        var call = new object?[ps.Length];
        Array.Copy(args, call, n);
        call[n] = info;
        return call;
    }

    static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
