/*
 * Runs one engine instance frame by frame: it owns the object trees, calls behaviour hooks in a
 * fixed order and destroys objects late in the frame. Step makes the world current, then StepInner
 * drains posted work, starts behaviours, runs fixed steps, updates, scheduled work, routines and
 * late updates, and lastly flushes the destroy queue. Lifecycle code feeds that loop: enabling a
 * component puts its behaviour in the UpdateLists and the pending starts, disabling takes it out
 * of the lists. Flags on components and objects (Awoken, EnabledCalled, Started, DestroyPending,
 * Destroyed) keep hooks from repeating when hooks themselves change the tree. Hook exceptions are
 * logged, so one failing behaviour does not stop the frame.
 */
using System.Collections.Concurrent;

namespace Patrulha.Engine;

/// <summary>A part of the engine that runs at fixed points of the frame (physics, UI events, audio...).</summary>
public interface IWorldSystem
{
    /// <summary>
    /// Runs zero or more times per frame, after the behaviours' fixed updates and before the fixed
    /// routines.
    /// </summary>
    void FixedStep() { }
    /// <summary>
    /// Runs before the second round of starts, so behaviours enabled here can still start and
    /// update in the same frame.
    /// </summary>
    void PreUpdate() { }
    /// <summary>
    /// Runs after the behaviours' late updates and before the end-of-frame routines.
    /// </summary>
    void LateUpdate() { }
    /// <summary>
    /// Runs once the frame's destroy queue has been worked through.
    /// </summary>
    void EndFrame() { }
    /// <summary>The host is about to exit (after the components' quit hooks): the last chance to tell others.</summary>
    void Quit() { }
}

/// <summary>
/// One running engine: its objects, clock, scheduler, routines, scenes and systems. Several worlds can
/// live in one process (a test runs a few clients side by side); the one being stepped is <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    /// <summary>
    /// One slot per thread, so worlds stepped on different threads do not replace each other; a
    /// thread that entered none reads null and falls back to _default.
    /// </summary>
    [ThreadStatic] private static World? _current;
    private static World? _default;

    /// <summary>
    /// On (the tests turn it on): <see cref="Current"/> is only the world entered or being stepped on this thread, never
    /// the last one created, so code that forgot to enter its world fails at once instead of reading another.
    /// </summary>
    public static bool RequireEntered { get; set; }

    /// <summary>The world being stepped on this thread, else the last one created (unless <see cref="RequireEntered"/>).</summary>
    public static World Current
    {
        get => _current ?? (RequireEntered
            ? throw new InvalidOperationException("no engine world is entered on this thread: run this inside `using (world.Enter())` or a step of the world")
            : _default ?? throw new InvalidOperationException("no engine world has been created"));
        set => _current = value;
    }

    /// <summary>
    /// Mirrors the getter of Current: true exactly when reading it would not throw.
    /// </summary>
    public static bool HasCurrent => _current is not null || (!RequireEntered && _default is not null);

    public GameClock Time { get; } = new();
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; } = new();
    public SceneManagerState Scenes { get; }
    public TemplateRegistry Templates { get; }
    public ApplicationState App { get; } = new();

    /// <summary>Per-world slots for the game's singletons.</summary>
    public Dictionary<Type, object> Locals { get; } = new();

    internal int BuildingTemplate;
    /// <summary>
    /// A count rather than a flag, so that nested DeferLifecycle scopes wake objects when the
    /// outermost one ends.
    /// </summary>
    private int _deferLifecycle;

    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Kept apart from _roots so that searches, scene destruction and lifecycle passes, which start
    /// from _roots, do not reach templates.
    /// </summary>
    private readonly List<GameObject> _templateRoots = new();
    private readonly List<IWorldSystem> _systems = new();
    /// <summary>
    /// Concurrent because Post may be called from other threads; the plain lists around it have no
    /// locking and belong to the thread that steps the world.
    /// </summary>
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due times are on the scaled clock Time.time, so a time scale of zero also holds back these
    /// destroys.
    /// </summary>
    private readonly List<(double due, EngineObject obj)> _delayedDestroys = new();

    private readonly UpdateList _updates = new();
    private readonly UpdateList _lateUpdates = new();
    private readonly UpdateList _fixedUpdates = new();
    /// <summary>
    /// May hold a behaviour twice if it was disabled and enabled again before its start; RunStarts
    /// skips the repeat by its Started flag.
    /// </summary>
    private readonly List<MonoBehaviour> _pendingStart = new();

    public World()
    {
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManagerState(this);
        Templates = new TemplateRegistry(this);
        _default = this;
        // Without RequireEntered the creating thread stays in this world after the constructor
        // returns, with no scope to undo it.
        if (!RequireEntered) _current = this;
    }

    /// <summary>Makes this world current on this thread until the returned scope ends.</summary>
    public IDisposable Enter()
    {
        // Scopes must end in reverse order of entry and on the thread that entered: the callback
        // writes the captured value to the slot of whichever thread disposes it.
        var previous = _current;
        _current = this;
        return new Scope(() => _current = previous);
    }

    private sealed class Scope(Action onDispose) : IDisposable
    {
        private Action? _a = onDispose;
        /// <summary>
        /// Clearing the callback makes a second Dispose do nothing; otherwise the counter in
        /// DeferLifecycle could drop twice for one scope.
        /// </summary>
        public void Dispose() { _a?.Invoke(); _a = null; }
    }

    // ---- systems ----

    public T GetSystem<T>() where T : class, IWorldSystem
    {
        // Matches by type test, so T may be a base class or interface; with several matches the
        // first one added wins.
        foreach (var s in _systems) if (s is T t) return t;
        throw new InvalidOperationException($"{typeof(T).Name} is not installed in this world");
    }

    public T? FindSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem
    {
        var s = FindSystem<T>();
        if (s is not null) return s;
        // The new system is added after create returns, so create cannot find it through
        // FindSystem.
        s = create(this);
        AddSystem(s);
        return s;
    }

    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        // A phase already running keeps its old array. A system added during PreUpdate therefore
        // misses the rest of that phase but gets LateUpdate in the same frame.
        _systemsCopy = null;
    }

    // The steps go over a copy, since a system may install another while it runs; the copy is made again only
    // when the list has changed, so a frame allocates nothing for it.
    private IWorldSystem[]? _systemsCopy;

    private IWorldSystem[] Systems() => _systemsCopy ??= _systems.ToArray();

    /// <summary>
    /// Catches per system, so one that throws is logged and those after it still get the step.
    /// </summary>
    private static void RunSystems(IWorldSystem[] systems, Action<IWorldSystem> step)
    {
        foreach (var s in systems)
        {
            try { step(s); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Queues work for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---- frame ----

    /// <summary>Advances the world by one frame of the given length in seconds.</summary>
    public void Step(float dt)
    {
        // The previous world is put back even on an exception, so a world may be stepped from
        // inside another's step.
        var previous = _current;
        _current = this;
        try { StepInner(dt); }
        finally { _current = previous; }
    }

    /// <summary>
    /// Posted actions are drained until the queue is empty, so an action posted by another one runs
    /// in the same frame.
    /// </summary>
    private void StepInner(float dt)
    {
        // A negative or NaN length becomes a frame of zero length, so the clocks cannot run
        // backwards or turn into NaN.
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        // Time above the maximum is dropped, not carried over, and the unscaled clock loses it
        // too.
        dt = Math.Min(dt, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        Time.deltaTime = dt * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        while (_posted.TryDequeue(out var action)) Guard(action);

        // Comes before the fixed steps because UpdateList.Run skips behaviours that have not
        // started.
        RunStarts();

        Time.FixedAccumulator += Time.deltaTime;
        // Turns the variable frame time into whole fixed steps. With a fixed step of 0.02, a 0.05
        // frame from an empty accumulator runs two steps and leaves about 0.01 for the next. The
        // small tolerance keeps rounding from losing a step that is due.
        while (Time.FixedAccumulator >= Time.fixedDeltaTime - 1e-9)
        {
            Time.FixedAccumulator -= Time.fixedDeltaTime;
            Time.fixedTime += Time.fixedDeltaTime;
            Time.inFixedTimeStep = true;
            try
            {
                _fixedUpdates.Run(static b => b.CallFixedUpdate());
                RunSystems(Systems(), static s => s.FixedStep());
                Routines.RunFixed();
            }
            finally { Time.inFixedTimeStep = false; }
        }

        RunSystems(Systems(), static s => s.PreUpdate());
        // Repeated for behaviours enabled by the fixed steps or PreUpdate, so that they start
        // before this frame's updates.
        RunStarts();
        _updates.Run(static b => b.CallUpdate());
        Scheduler.RunDue();
        Routines.RunFrame();
        _lateUpdates.Run(static b => b.CallLateUpdate());
        RunSystems(Systems(), static s => s.LateUpdate());
        Routines.RunEndOfFrame();

        // Destruction waits until the update lists and routines have run, so objects queued
        // earlier in the frame are still there for the code that holds them.
        EndOfFrame();
        RunSystems(Systems(), static s => s.EndFrame());
        // Comes last, so preference changes made anywhere in the frame are included in this write.
        Guard(FlushPreferencesSoon);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private void RunStarts()
    {
        // A start may enable further behaviours, which the next round picks up. The cap bounds a
        // chain: if 20 behaviours each enable the next from their start, 16 start now and the rest
        // wait for the next call.
        for (int round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            // Copied and cleared before the calls, since Enable adds to this list while starts are
            // running.
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.Started || b.Destroyed || b.DestroyPending) continue;
                if (!b.isActiveAndEnabled) continue; // starts when it is enabled again
                // Set before the call, so a start that throws is not retried and the behaviour
                // still receives its updates.
                b.Started = true;
                Guard(b.CallStart);
            }
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Goes backwards so that RemoveAt does not shift entries still to be visited. An
            // object given a delay of 2 at time 10 goes in the first frame whose time reaches 12.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].due > Time.time) continue;
                var o = _delayedDestroys[i].obj;
                _delayedDestroys.RemoveAt(i);
                // With zero delay this adds to the queue handled just below, so a due object is
                // gone within this frame.
                Destroy(o, 0f);
            }
        }
        // Destroy hooks may queue more objects, so the queue is emptied in rounds; whatever is
        // left after eight stays queued for the next frame.
        for (int guard = 0; guard < 8 && _destroyQueue.Count > 0; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Scenes.RunPendingLoad();
    }

    // ---- roots and finding ----

    internal void AddRoot(GameObject go)
    {
        // The duplicate check makes adding a root twice harmless.
        if (go.IsTemplate) { if (!_templateRoots.Contains(go)) _templateRoots.Add(go); return; }
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        // The list is chosen by the current flag, so IsTemplate must have the same value here as
        // when the root was added.
        if (go.IsTemplate) _templateRoots.Remove(go);
        else _roots.Remove(go);
    }

    /// <summary>
    /// Gives -1 for templates and for objects that are not roots.
    /// </summary>
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>Root objects of the running scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every scene object, depth first, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse because a stack returns the last item first: a root A with children B
        // and C comes out as A, B, C.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.gameObject;
            if (go.Destroyed) continue;
            // Skipping the whole subtree loses nothing, since an object below an inactive parent
            // cannot be active in the hierarchy.
            if (!includeInactive && !go.activeInHierarchy) continue;
            yield return go;
            // Children are read after the caller resumes, so changes made to them while handling
            // the parent affect the walk.
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    /// <summary>
    /// Evaluated lazily over the live lists; take a copy first if the loop body may change objects,
    /// as NotifyQuit does.
    /// </summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.Components)
                if (c is T t && !c.DestroyPending) yield return t;
    }

    /// <summary>
    /// A name with a slash is a path from a root, a plain name matches at any depth. "/A/B" looks
    /// for "B" under an active root "A", "/A" accepts only a root, and "A" takes the first active
    /// match depth first.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var root in _roots)
            {
                if (root.name != first || !root.activeInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.transform.Find(path[(slash + 1)..]);
                // If this root lacks the path, the loop goes on, because several roots may share a
                // name.
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in AllObjects(false))
            if (go.name == nameOrPath) return go;
        return null;
    }

    /// <summary>Finds an object by path including inactive ones (for tools and the automation driver).</summary>
    public GameObject? FindIncludingInactive(string path)
    {
        path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.name != first || root.Destroyed) continue;
            if (slash < 0) return root;
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t is not null && !t.gameObject.Destroyed) return t.gameObject;
        }
        // When no root leads to the path, the whole text is tried as a plain name at any depth.
        foreach (var go in AllObjects(true))
            if (go.name == path) return go;
        return null;
    }

    // ---- lifecycle ----

    /// <summary>Holds back awake and enable calls until the scope ends, so a builder can set fields first.</summary>
    public IDisposable DeferLifecycle()
    {
        _deferLifecycle++;
        return new Scope(() =>
        {
            // The count drops before the pass, so hooks run with Deferring off and components they
            // add wake at once. Components awake and enabled earlier are passed over by their
            // flags.
            if (--_deferLifecycle == 0) RunLifecycleForTree(_roots.ToArray());
        });
    }

    internal bool Deferring => _deferLifecycle > 0;

    internal void RunLifecycleForTree(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.Destroyed || root.IsTemplate) continue;
            var list = new List<GameObject>();
            // The tree is listed before any hook runs, so hooks may reparent or add objects; the
            // active check below is made late because an earlier hook may have switched an object
            // off.
            Collect(root.transform, list);
            foreach (var go in list)
            {
                if (!go.activeInHierarchy) continue;
                foreach (var c in go.Components.ToArray()) WakeAndEnable(c);
            }
        }
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        foreach (var c in t.Children) Collect(c, into);
    }

    internal void OnComponentAdded(Component c)
    {
        // Under deferral the component is left for the pass at the end of the scope; on a template
        // it does not wake.
        if (c.gameObject.IsTemplate || Deferring) return;
        if (c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (c.Destroyed || c.DestroyPending || !c.gameObject.activeInHierarchy) return;
        if (!c.Awoken)
        {
            // Set before the hooks, so an awake that switches its own object off and on does not
            // get called a second time.
            c.Awoken = true;
            if (c is MonoBehaviour mb) Guard(mb.CallAwake);
            Guard(c.EngineAwake);
            // The awake hooks may have destroyed the component or deactivated its object, in which
            // case enabling must not follow.
            if (c.Destroyed || c.DestroyPending || !c.gameObject.activeInHierarchy) return;
        }
        if (c.WantsEnabled && !c.EnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        // Set before the hooks, so that a RefreshEnabled call from inside OnEnable does not enable
        // the component again.
        c.EnabledCalled = true;
        if (c is MonoBehaviour mb)
        {
            var f = UpdateFlags.Of(mb.GetType());
            if (f.Update) _updates.Add(mb);
            if (f.LateUpdate) _lateUpdates.Add(mb);
            if (f.FixedUpdate) _fixedUpdates.Add(mb);
            // Also covers a behaviour that RunStarts dropped while disabled: it is listed again
            // here on its next enable.
            if (!mb.Started) _pendingStart.Add(mb);
            Guard(mb.CallOnEnable);
        }
        Guard(c.EngineEnable);
    }

    /// <summary>
    /// Undoes Enable, except that a waiting start stays listed for RunStarts to drop. Routines are
    /// not stopped here; that happens on deactivation and destruction.
    /// </summary>
    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        if (c is MonoBehaviour mb)
        {
            _updates.Remove(mb);
            _lateUpdates.Remove(mb);
            _fixedUpdates.Remove(mb);
            Guard(mb.CallOnDisable);
        }
        Guard(c.EngineDisable);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.gameObject.IsTemplate || Deferring || c.DestroyPending) return;
        // On an inactive object the change needs no call now, as Propagate reads WantsEnabled when
        // the object becomes active.
        if (!c.gameObject.activeInHierarchy) return;
        if (c.WantsEnabled && !c.EnabledCalled) WakeAndEnable(c);
        else if (!c.WantsEnabled && c.EnabledCalled) Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below an object and runs the enable and disable calls that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // A root has no parent and counts as having an active one.
        bool parentActive = go.transform.Parent?.gameObject.ActiveInHierarchyCache ?? true;
        Propagate(go, parentActive);
    }

    /// <summary>Recomputes active-in-hierarchy flags without lifecycle calls (a copy being wired).</summary>
    internal void RefreshActivationSilently(GameObject go)
    {
        bool parentActive = go.transform.Parent?.gameObject.ActiveInHierarchyCache ?? true;
        SetFlags(go, parentActive);
    }

    private static void SetFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchyCache = parentActive && go.activeSelf;
        foreach (var child in go.transform.Children) SetFlags(child.gameObject, go.ActiveInHierarchyCache);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        bool was = go.ActiveInHierarchyCache;
        // Written before the hooks run, so they see the new state, and also under deferral, where
        // just the calls are held back.
        go.ActiveInHierarchyCache = now;
        if (was != now && !go.IsTemplate && !Deferring && !go.Destroyed)
        {
            if (now)
            {
                foreach (var c in go.Components.ToArray()) WakeAndEnable(c);
            }
            else
            {
                foreach (var c in go.Components.ToArray())
                {
                    if (c.EnabledCalled) Disable(c);
                }
                Routines.StopAllOn(go);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            // A hook may have moved a child elsewhere since the copy was taken; this parent's
            // state no longer applies to it.
            if (ReferenceEquals(child.Parent, go.transform)) Propagate(child.gameObject, now);
        }
    }

    // ---- destruction ----

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj.Destroyed) return;
        // Not marked pending until due, so the object keeps updating meanwhile; a second,
        // immediate destroy can overtake the delay, and the late entry then does nothing.
        if (delay > 0f) { _delayedDestroys.Add((Time.time + delay, obj)); return; }
        if (obj.DestroyPending) return;
        if (obj is Transform)
        {
            Debug.LogError("A transform cannot be destroyed on its own; destroy its object");
            return;
        }
        // The mark takes effect at once: updates and starts skip the object's behaviours although
        // the hooks run at the end of the frame.
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkPending(EngineObject obj)
    {
        obj.DestroyPending = true;
        if (obj is GameObject go)
        {
            foreach (var c in go.Components) c.DestroyPending = true;
            foreach (var child in go.transform.Children) MarkPending(child.gameObject);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed) return;
        switch (obj)
        {
            // Works on a copy, because each destroyed child takes itself out of this object's
            // child list.
            case GameObject go:
                // Children go first, so a parent's destroy call still finds them gone.
                foreach (var child in go.transform.Children.ToArray()) DestroyNow(child.gameObject);
                // Components go in reverse order, so the one added last is destroyed first.
                foreach (var c in go.Components.ToArray().Reverse()) DestroyComponent(c);
                if (go.transform.Parent is not null) go.transform.Parent.Children.Remove(go.transform);
                else RemoveRoot(go);
                go.Destroyed = true;
                break;
            case Component c:
                DestroyComponent(c);
                // Needed when a component is destroyed alone; when its whole object goes, the
                // component list is left as it is.
                if (c.IsAttached) c.gameObject.Components.Remove(c);
                break;
        }
    }

    /// <summary>
    /// Order matters: disable hooks come first, then scheduled work and routines are dropped, then
    /// destroy hooks run. A component that never awoke gets no destroy hooks.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        // For calls that skipped MarkPending, such as a scene load, this keeps the hooks below
        // from enabling the component again.
        c.DestroyPending = true;
        if (c.EnabledCalled) Disable(c);
        if (c is MonoBehaviour mb)
        {
            Scheduler.Forget(mb);
            Routines.StopAll(mb);
            if (c.Awoken) Guard(mb.CallOnDestroy);
        }
        if (c.Awoken) Guard(c.EngineDestroy);
        c.Destroyed = true;
    }

    /// <summary>Destroys every root not marked to survive, at once (scene loads).</summary>
    internal void DestroyScene()
    {
        // Copied because DestroyNow removes each root from the list.
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoad) DestroyNow(root);
    }

    /// <summary>Calls the quit hook of every component; the host calls this once before it exits.</summary>
    public void NotifyQuit()
    {
        // The host calls this outside a step, so the world is entered for hooks that read Current.
        using var _ = Enter();
        // Includes inactive objects, and behaviours that never awoke.
        foreach (var mb in FindObjectsOfType<MonoBehaviour>(true).ToArray()) Guard(mb.OnApplicationQuit);
        foreach (var s in _systems.ToArray()) Guard(s.Quit);
        // Runs after the hooks so that preferences they set are still written before exit.
        Guard(FlushPreferences);
    }
}

/// <summary>Behaviours that take a given per-frame call, kept in enable order.</summary>
internal sealed class UpdateList
{
    /// <summary>
    /// A removed behaviour leaves a null, so positions stay valid while Run is going over the list.
    /// </summary>
    private readonly List<MonoBehaviour?> _items = new();
    /// <summary>
    /// Compares by reference, so an Equals override on a behaviour type cannot merge two entries.
    /// </summary>
    private readonly Dictionary<MonoBehaviour, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public void Add(MonoBehaviour b)
    {
        // A repeated add keeps the old place; after a Remove the behaviour goes to the end.
        if (_index.ContainsKey(b)) return;
        _index[b] = _items.Count;
        _items.Add(b);
    }

    public void Remove(MonoBehaviour b)
    {
        if (!_index.Remove(b, out int i)) return;
        _items[i] = null;
        _holes++;
    }

    public void Run(Action<MonoBehaviour> call)
    {
        int count = _items.Count; // added during the run wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b is null || !b.Started || b.DestroyPending) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Compacts outside the loop, and just when holes are many both in number and in share: 200
        // slots need 65 holes, 400 slots need 101.
        if (_holes > 64 && _holes > _items.Count / 4) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            // Safe in place because w does not pass r. From A, null, C the list becomes A, C, and
            // the index of C changes from 2 to 1.
            _items[w] = b;
            _index[b] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}

/// <summary>Which per-frame calls a behaviour type overrides, so empty ones cost nothing.</summary>
internal readonly record struct UpdateFlags(bool Update, bool LateUpdate, bool FixedUpdate)
{
    /// <summary>
    /// Shared by the worlds of the process, which may run on different threads; a type's answer
    /// does not change, so entries stay.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, UpdateFlags> Cache = new();

    public static UpdateFlags Of(Type t) => Cache.GetOrAdd(t, static type => new UpdateFlags(
        Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "FixedUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                     System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // True for an override inherited from a class in between as well. A method that merely
        // hides the base one has itself as base definition and does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }
}
