using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// The camera look. Each frame it turns the pointer's movement into the look axes "Mouse X" and "Mouse Y", times its
/// per-axis base sensitivity and <see cref="Sensitivity_X"/> / <see cref="Sensitivity_Y"/> (the weapon sets these while
/// scoping). On the desktop the mouse looks while the cursor is captured; Esc frees it, and a click on the game view
/// (not on a control) takes it again. While free, or when capture is blocked (a menu or panel is open), a drag on the
/// screen outside the controls looks.
/// </summary>
public sealed class MoveCamera : MonoBehaviour
{
    /// <summary>The look of the current world (each world keeps its own, so several clients can share a process); when
    /// the published one is gone or off, another enabled one takes over.</summary>
    public static MoveCamera? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var w = World.Current;
            if (w.Locals.TryGetValue(typeof(MoveCamera), out var o) && o is MoveCamera m && m && m.isActiveAndEnabled) return m;
            var other = w.FindObjectsOfType<MoveCamera>(false).FirstOrDefault(c => c.isActiveAndEnabled);
            if (other is not null) w.Locals[typeof(MoveCamera)] = other;
            return other ?? (o is MoveCamera kept && kept ? kept : null);
        }
        set
        {
            if (!World.HasCurrent) return;
            if (value is null) World.Current.Locals.Remove(typeof(MoveCamera));
            else World.Current.Locals[typeof(MoveCamera)] = value;
        }
    }

    public float Sensitivity_X = 1f;
    public float Sensitivity_Y = 1f;
    /// <summary>Per-axis base sensitivity set with the scene.</summary>
    public float baseSensitivityX = 1f;
    public float baseSensitivityY = 1f;
    /// <summary>Take the cursor when play starts on foot.</summary>
    public bool captureOnStart = true;
    /// <summary>Take the cursor when the game view is clicked.</summary>
    public bool captureOnClick = true;
    /// <summary>Pixels a press may move and still count as a click.</summary>
    public float clickSlop = 6f;

    [NonCloned] private bool _captured;
    [NonCloned] private bool _blocked;
    [NonCloned] private bool _pressOnView;
    [NonCloned] private float _pressTravel;
    [NonCloned] private Vector2 _look;

    /// <summary>The look of this frame: x turns right, y looks up.</summary>
    public Vector2 Look => _look;
    public float LookX => _look.X;
    public float LookY => _look.Y;
    /// <summary>The cursor is captured and the mouse looks (and fires).</summary>
    public bool IsCaptured => _captured;

    /// <summary>A menu or panel is open: the cursor is freed and not taken back until this is cleared.</summary>
    public bool captureBlocked
    {
        get => _blocked;
        set { _blocked = value; if (value) Release(); }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Instance = this;

    protected override void Start()
    {
        if (captureOnStart) Capture();
    }

    protected override void OnDisable()
    {
        Release();
        _look = Vector2.Zero;
    }

    public void Capture()
    {
        if (_blocked) return;
        _captured = true;
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    public void Release()
    {
        if (!_captured && Cursor.lockState == CursorLockMode.None) return;
        _captured = false;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape)) Release();
        // Something else may have freed the cursor (the host on focus loss).
        if (_captured && input.CursorLock != CursorLockMode.Locked) _captured = false;

        Vector2 raw = Vector2.Zero;
        if (_captured) raw = input.MouseDelta;
        else
        {
            if (input.GetKeyDown(KeyCode.Mouse0))
            {
                _pressOnView = !input.PointerOverUi;
                _pressTravel = 0f;
            }
            if (_pressOnView && input.GetKey(KeyCode.Mouse0))
            {
                raw = input.MouseDelta;
                _pressTravel += input.MouseDelta.Length();
            }
            if (_pressOnView && input.GetKeyUp(KeyCode.Mouse0))
            {
                _pressOnView = false;
                if (captureOnClick && _pressTravel <= clickSlop) Capture();
            }
        }
        // The axes' own scale: 0.1 of a unit per pixel.
        _look = new Vector2(raw.X * 0.1f * baseSensitivityX * Sensitivity_X, raw.Y * 0.1f * baseSensitivityY * Sensitivity_Y);
    }
}
