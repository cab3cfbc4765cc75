namespace Patrulha.Engine;

/// <summary>
/// Animation state that game code sets and other components read: the current state with its time and
/// cross-fade, and named parameters (bools, floats, integers, triggers). It plays no clips itself;
/// procedural limbs and the renderer read it.
/// </summary>
public sealed class Animator : Behaviour
{
    private float _speed = 1f;
    public bool applyRootMotion;
    /// <summary>State entered when the animator is first enabled without one.</summary>
    public string defaultState = "";

    // Parameters are per copy: a template's animator hands none of its run-time values to its clones.
    [NonCloned] private Dictionary<int, float>? _floats;
    [NonCloned] private Dictionary<int, int>? _ints;
    [NonCloned] private Dictionary<int, bool>? _bools;
    [NonCloned] private HashSet<int>? _triggers;
    [NonCloned] private string _state = "";
    [NonCloned] private string _previous = "";
    [NonCloned] private double _stateClock;       // game time of the last fold of state time
    [NonCloned] private double _stateTime;        // state seconds up to _stateClock
    [NonCloned] private double _fadeStart = double.NegativeInfinity;
    [NonCloned] private float _fadeDuration;

    /// <summary>Raised with the new state's name whenever the state changes.</summary>
    public event Action<string>? StateChanged;

    /// <summary>A stable id for a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Playback speed; state time runs at this rate.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            // Fold the time spent at the old speed before the new one applies.
            _stateTime = stateTime;
            _stateClock = Now;
            _speed = value;
        }
    }

    // ---- states ----

    public string currentStateName => _state;
    public string GetCurrentStateName() => _state;
    public bool IsInState(string stateName) => _state == stateName;
    /// <summary>The state faded from by the running cross-fade (empty when none).</summary>
    public string previousStateName => IsInTransition() ? _previous : "";

    /// <summary>Seconds spent in the current state, scaled by <see cref="speed"/>.</summary>
    public float stateTime => (float)(_stateTime + (Now - _stateClock) * _speed);

    public bool IsInTransition(int layer = 0) => _fadeDuration > 0f && (Now - _fadeStart) < _fadeDuration;

    /// <summary>0 at the start of a cross-fade, 1 once it is done (1 when none runs).</summary>
    public float transitionProgress => _fadeDuration <= 0f ? 1f : Math.Clamp((float)((Now - _fadeStart) / _fadeDuration), 0f, 1f);

    /// <summary>Enters a state at once. Asking for the current state restarts it only when a start time is given.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (string.IsNullOrEmpty(stateName)) return;
        bool restart = !float.IsNegativeInfinity(normalizedTime);
        if (stateName == _state && !restart) return;
        _fadeDuration = 0f;
        Enter(stateName);
    }

    /// <summary>Fades into a state over the given seconds.</summary>
    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (string.IsNullOrEmpty(stateName) || (stateName == _state && float.IsNegativeInfinity(normalizedTime))) return;
        _fadeStart = Now;
        _fadeDuration = MathF.Max(0f, transitionDuration);
        Enter(stateName);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1)
        => CrossFade(stateName, fixedTransitionDuration, layer);

    private void Enter(string stateName)
    {
        _previous = _state;
        _state = stateName;
        _stateClock = Now;
        _stateTime = 0;
        var handler = StateChanged;
        if (handler is null) return;
        try { handler(stateName); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private double Now => IsAttached ? World.Time.time : 0;

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => (_bools ??= new())[id] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools is not null && _bools.TryGetValue(id, out var v) && v;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => (_floats ??= new())[id] = value;

    /// <summary>Moves a float towards the value, smoothed over dampTime seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int id = StringToHash(name);
        float current = GetFloat(id);
        SetFloat(id, dampTime <= 0f ? value : current + (value - current) * Math.Clamp(deltaTime / dampTime, 0f, 1f));
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats is not null && _floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => (_ints ??= new())[id] = value;
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => _ints is not null && _ints.TryGetValue(id, out var v) ? v : 0;

    /// <summary>Sets a trigger; it stays set until a reader consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => (_triggers ??= new()).Add(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => _triggers?.Remove(id);
    public bool IsTriggerSet(string name) => _triggers is not null && _triggers.Contains(StringToHash(name));

    /// <summary>Whether the trigger was set, clearing it: how a reader reacts to it once.</summary>
    public bool ConsumeTrigger(string name) => _triggers is not null && _triggers.Remove(StringToHash(name));

    // ---- lifecycle ----

    internal override void EngineEnable()
    {
        if (_state.Length == 0 && defaultState.Length > 0) Enter(defaultState);
    }
}
