/*
 * Ties component instances to the GameObject that owns them and gives game code its lifecycle
 * entry points. Component stores the owner through Attach and forwards names, tags and lookups to
 * it, so nearly everything here needs an attached component. Behaviour adds an enabled flag whose
 * changes are reported to World.RefreshEnabled. MonoBehaviour adds the overridable lifecycle
 * methods and passes delayed calls to the world's Scheduler and routines to its RoutineRunner.
 */
using System.Collections;

namespace Patrulha.Engine;

/// <summary>A part attached to an object.</summary>
public abstract class Component : EngineObject
{
    [NonCloned] private GameObject? _gameObject;
    [NonCloned] internal bool Awoken;
    [NonCloned] internal bool Started;
    [NonCloned] internal bool EnabledCalled;

    /// <summary>
    /// Throws instead of returning null, and transform, World, name and tag all go through it. Code
    /// that may run before Attach has to test IsAttached first, as the enabled setter does.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    internal World World => gameObject.World;
    internal bool IsAttached => _gameObject is not null;

    /// <summary>
    /// The name is stored on the object, so renaming one component renames its GameObject and
    /// changes what the sibling components report too.
    /// </summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>
    /// Only records the owner. Putting the component into the object's Components list is the
    /// caller's job, which GameObject does right after this call.
    /// </summary>
    internal virtual void Attach(GameObject go) => _gameObject = go;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Whether lifecycle calls reach this component now.</summary>
    internal virtual bool WantsEnabled => true;

    // Engine-side hooks for built-in components (colliders, renderers, UI): called in the same order
    // as the game-facing lifecycle, after it.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    /// <summary>
    /// Colliders, for example, leave the physics registry both here and in EngineDestroy.
    /// </summary>
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>A component with an enabled flag.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Not copied as a field; EnabledFlagForClone carries the value instead and, unlike the public
    /// setter, does not call World.RefreshEnabled.
    /// </summary>
    [NonCloned] private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Writing the current value again ends here, so it causes no second refresh.
            if (_enabled == value) return;
            _enabled = value;
            // The field is already set at this point because WantsEnabled reads it. An unattached
            // component only keeps the flag, since reaching World would throw.
            if (!Destroyed && IsAttached) World.RefreshEnabled(this);
        }
    }

    internal override bool WantsEnabled => _enabled;

    /// <summary>
    /// Needs both the wish and the flag for the enable call, so setting enabled to true is not
    /// enough on its own, for instance while EnabledCalled is still false.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && EnabledCalled;

    // The enabled flag is part of what a template copy takes over.
    internal bool EnabledFlagForClone { get => _enabled; set => _enabled = value; }
}

/// <summary>
/// Base of game components: lifecycle calls, delayed calls by method name and routines.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>
    /// The lifecycle methods are empty, so a subclass overrides just those it needs and has no base
    /// behaviour to preserve.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// These wrappers let engine code call the protected methods. The trigger, visibility and quit
    /// methods need none because they are protected internal.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- delayed calls by name ----

    public void Invoke(string methodName, float time) => World.Scheduler.Invoke(this, methodName, time, -1f);

    /// <summary>
    /// Invoke passes -1 where this passes repeatRate, and the rate is not checked here, so a
    /// repeatRate of -1 makes the same call as Invoke.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
        => World.Scheduler.Invoke(this, methodName, time, repeatRate);

    /// <summary>
    /// A null method name stands for a request not tied to one method, here and in the
    /// parameterless IsInvoking.
    /// </summary>
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);
    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    // ---- routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (a parameterless method returning IEnumerator).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        // Type.EmptyTypes selects the overload without parameters, so overloads with arguments
        // cause no ambiguity. Private methods are found on the object's own class, but reflection
        // does not return private methods declared in a base class.
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // An unknown name or a wrong return type, such as void, is logged and gives null rather
        // than an exception, so callers must expect a null handle.
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"StartCoroutine: {GetType().Name} has no routine named '{methodName}'");
            return null;
        }
        // Calling an iterator method only creates its enumerator; the body first runs when the
        // runner advances it.
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    /// <summary>
    /// Null is accepted, so a handle field that was never filled can be passed without a test.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) World.Routines.Stop(routine); }
    /// <summary>
    /// Matches by reference, so it needs the very enumerator given to StartCoroutine. Calling the
    /// iterator method again makes a new object that matches nothing.
    /// </summary>
    public void StopCoroutine(IEnumerator routine) => World.Routines.Stop(this, routine);
    /// <summary>
    /// Ends the routines this component owns; those of other components on the same object go on.
    /// </summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    public static void print(object? message) => Debug.Log(message);
}
