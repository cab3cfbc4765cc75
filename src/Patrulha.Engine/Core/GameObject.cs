/*
 * Models a scene node as a list of components with the transform in front. The public constructors
 * register a new root with World.Current, while CreateDetached leaves that out so that
 * instantiation can fill the object through AddClonedComponent and place it. Lookups scan
 * Components in list order, go down through the transform's children or up through its parents,
 * and pass over components awaiting destruction. SetActive changes the object's own flag and
 * leaves the effect on the hierarchy to World.RefreshActivation.
 */
namespace Patrulha.Engine;

/// <summary>A node of the scene tree: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    [NonCloned] internal World World;
    /// <summary>
    /// Slot 0 must hold the transform: the constructors add it first, and the transform property
    /// casts that entry without searching.
    /// </summary>
    [NonCloned] internal readonly List<Component> Components = new();
    [NonCloned] private bool _activeSelf = true;
    /// <summary>
    /// Read by activeInHierarchy in place of a walk up the parents, so it has to be refreshed when
    /// activation or parentage changes.
    /// </summary>
    [NonCloned] internal bool ActiveInHierarchyCache;
    /// <summary>Part of a template: never runs any lifecycle and is not found by scene queries.</summary>
    [NonCloned] internal bool IsTemplate;
    /// <summary>
    /// Looked up on the root alone, so setting it on a child does not change survivesSceneLoad.
    /// </summary>
    [NonCloned] internal bool SurvivesSceneLoad;

    private string _name;
    public string tag = "Untagged";
    private int _layer;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        _name = name;
        World = World.Current;
        // Fixed at construction: objects created while the world's BuildingTemplate counter is
        // above zero become templates.
        IsTemplate = World.BuildingTemplate > 0;
        var t = new Transform();
        t.Attach(this);
        Components.Add(t);
        ActiveInHierarchyCache = true;
        World.AddRoot(this);
        // Comes last because AddComponent needs the transform in place and reports each component
        // to the world.
        foreach (var type in components) AddComponent(type);
    }

    private GameObject(string name, Type transformType, World world)
    {
        _name = name;
        World = world;
        IsTemplate = world.BuildingTemplate > 0;
        // Allows a transform type whose parameterless constructor is not public.
        var t = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        t.Attach(this);
        Components.Add(t);
        ActiveInHierarchyCache = true;
    }

    /// <summary>An object outside the tree, for instantiation to fill and place.</summary>
    internal static GameObject CreateDetached(string name, Type transformType, World world) => new(name, transformType, world);

    /// <summary>
    /// Skips World.RefreshActivation, so the hierarchy cache keeps its old value until something
    /// else updates it.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Null becomes an empty string.
    /// </summary>
    public override string name { get => _name; set => _name = value ?? ""; }

    public Transform transform => (Transform)Components[0];

    public int layer
    {
        get => _layer;
        // 0 and 31 are accepted; -1 or 32 throws and leaves the old layer in place.
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchyCache && !Destroyed;
    public bool isTemplate => IsTemplate;

    /// <summary>Whether this object survives scene loads (set through DontDestroyOnLoad on its root).</summary>
    public bool survivesSceneLoad => transform.root.gameObject.SurvivesSceneLoad;

    public void SetActive(bool value)
    {
        // Compares with the object's own flag, not the hierarchy. SetActive(true) on a child that
        // is itself active under an inactive parent does nothing.
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Creates a component of the given type, or throws if the type is abstract or not a Component.
    /// Transform types never add a second transform: the type already present returns the existing
    /// one, and another goes to ReplaceWith.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type))
        {
            if (type == transform.GetType()) return transform;
            // A UI rectangle replaces the plain transform, keeping its place in the tree.
            return transform.ReplaceWith(type);
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        Components.Add(c);
        // Called after Attach and the list entry, so that the component can already reach its
        // object and siblings when the world handles it.
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Unlike AddComponent it does not notify the world, so the caller decides when the copied
    /// component comes to life.
    /// </summary>
    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        Components.Add(c);
    }

    /// <summary>
    /// Returns the first match in the order of adding, and T may be an interface. A component
    /// marked for destruction is hidden before it is actually destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.DestroyPending) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.DestroyPending) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
        => Components.Where(c => !c.DestroyPending).OfType<T>().ToArray();

    /// <summary>
    /// Searches depth first, the object itself before its children. Without includeInactive, an
    /// inactive object cuts off its whole subtree, and a disabled Behaviour is passed over in
    /// favour of the children.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null && (includeInactive || IsEnabledOrNotBehaviour(own))) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one shared list through the recursion, giving an object's own components first and
    /// then each child's subtree. Enabled flags are not considered, unlike in
    /// GetComponentInChildren.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.DestroyPending) list.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Skips the inactive object but keeps climbing. The search starts at this object, not
            // at its parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>
    /// Components outside Behaviour always pass. Collider derives directly from Component, so a
    /// disabled collider is still returned.
    /// </summary>
    private static bool IsEnabledOrNotBehaviour(object c) => c is not Behaviour b || b.enabled;

    // ---- finding ----

    /// <summary>Finds an active object by exact name, or by a path such as "Canvas/Panel/Label".</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    /// <summary>
    /// Gives null when no object carries the tag, while FindGameObjectsWithTag gives an empty
    /// array.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => World.Current.AllObjects(false).FirstOrDefault(g => g.tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.AllObjects(false).Where(g => g.tag == tag).ToArray();

    /// <summary>Path from the root, e.g. "MainPanel/TelaNome/Input".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (Transform? t = transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
            // Names are gathered from the leaf upwards, so Label, Panel, Canvas has to be turned
            // round to give Canvas/Panel/Label.
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
