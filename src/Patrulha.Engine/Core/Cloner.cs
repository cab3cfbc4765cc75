/*
 * Duplicates a GameObject and its descendants in two passes that share one map from source object
 * to copy. The first pass builds the whole hierarchy with freshly constructed components; the
 * second fills their fields by reflection, using the map to redirect references to objects inside
 * the tree. Only then is the copy named, placed under a parent or among the world's roots, and
 * given its lifecycle calls. Arrays, lists and serializable objects met in fields are copied too
 * and join the same map.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Patrulha.Engine;

/// <summary>
/// Copies an object tree with its components' fields. References into the copied tree point at the
/// copy; everything else is shared. Delegates (run-time listeners) are not copied.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all callers and guarded by a lock on itself, so reflection over a type happens
    /// once.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "cannot instantiate a missing object");
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate a {original.GetType().Name}"),
        };
        var world = World.Current;
        // Keys compare by identity, so two distinct objects that are equal by their own Equals
        // still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        GameObject copy = CopyStructure(source, world, map);
        // The structure must be complete first, or a field pointing to a component later in the
        // tree would find no entry and keep the source's. ToArray takes a snapshot because
        // CopyFields adds entries to the map while this loop runs.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc) CopyFields(fc, tc, map);

        copy.name = source.name + "(Clone)";
        var t = copy.transform;
        var st = source.transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
            // worldSpace matters only when a parent is given without a position. An explicit
            // rotation, applied further down, overrides the one taken here.
            if (position is null && worldSpace)
            {
                t.position = st.position;
                t.rotation = st.rotation;
            }
        }
        else world.AddRoot(copy);
        if (position is Vector3 p) t.position = p;
        if (rotation is Quaternion r) t.rotation = r;

        // Lifecycle runs once the whole copy is wired.
        copy.World.RefreshActivationSilently(copy);
        // While the world is deferring, no lifecycle call is made from here.
        if (!world.Deferring) world.RunLifecycleForTree(new[] { copy });

        // A caller that passed a component gets the matching component of the copy, found through
        // the map.
        return original is GameObject ? (T)(object)copy : (T)map[original];
    }

    private static GameObject CopyStructure(GameObject src, World world, Dictionary<object, object> map)
    {
        // The source's transform type is passed on, so a derived transform stays one in the copy.
        var go = GameObject.CreateDetached(src.name, src.transform.GetType(), world);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveSilently(src.activeSelf);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.Components)
        {
            // The transform was already created with the object and mapped above; adding it again
            // would give a second one.
            if (c is Transform || c.DestroyPending) continue;
            // Needs a parameterless constructor, which may be private. Fields the second pass
            // skips keep the values this constructor gave them.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.DestroyPending) continue;
            var cgo = CopyStructure(child.gameObject, world, map);
            // Both sides of the link are written by hand, and appending in source order keeps
            // child indexes the same, apart from children skipped as pending destruction.
            cgo.transform.Parent = go.transform;
            go.transform.Children.Add(cgo.transform);
        }
        return go;
    }

    /// <summary>
    /// Both objects must have the same run-time type, as the fields found on one are set on the
    /// other.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        switch (from)
        {
            case Behaviour b: ((Behaviour)to).EnabledFlagForClone = b.EnabledFlagForClone; break;
            case Collider c: ((Collider)to).EnabledFlagForClone = c.EnabledFlagForClone; break;
        }
    }

    internal static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived type does not return the private fields of its bases, so
            // each level is read separately. Stopping at EngineObject leaves that class's own
            // fields out of the copy.
            for (Type? t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonClonedAttribute)) || f.IsInitOnly && f.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // An engine object outside the copied tree has no map entry and is returned itself, so
            // it stays shared.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Two fields holding the same list keep sharing one list in the copy. Each new container
        // is put in the map before it is filled, so a cycle leads back here instead of recursing
        // without end.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[value] = copy;
            // A delegate in an array becomes null so later indexes hold, whereas in a list it is
            // dropped and the list gets shorter.
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src)
            {
                if (item is Delegate) continue; // run-time listeners stay behind
                copy.Add(CopyValue(item, map));
            }
            return copy;
        }
        // The attribute must be on the class itself; a derived class without it is shared instead
        // of copied. With no parameterless constructor, the object starts zeroed and no field
        // initialisers run.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAssignableTo(typeof(Delegate)))
        {
            object copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var f in Fields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value; // shared: meshes, materials, clips and other plain data
    }
}
