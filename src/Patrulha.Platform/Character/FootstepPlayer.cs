using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>Plays a footstep every stride while the character walks or runs on the ground.</summary>
public sealed class FootstepPlayer : MonoBehaviour
{
    public AudioClip[] footstepClips = [];
    public float walkStride = 0.75f;
    public float runStride = 1.15f;
    public float volume = 0.6f;
    /// <summary>Slower than this (metres a second) is standing.</summary>
    public float minSpeed = 0.4f;

    public EngineEvent onStep = new();

    [NonCloned] private float _travel;
    [NonCloned] private int _steps;
    [NonCloned] private int _next;

    public int stepsPlayed => _steps;

    protected override void Update()
    {
        var c = GetComponent<ThirdPersonController>();
        if (c is null || c.isDead || !c.isGrounded || c.speed < minSpeed)
        {
            _travel = MathF.Min(_travel, walkStride * 0.5f); // the first step of a start comes soon
            return;
        }
        _travel += c.speed * Time.deltaTime;
        float stride = c.isRunning ? runStride : walkStride;
        if (_travel < stride) return;
        _travel -= stride;
        _steps++;
        if (footstepClips.Length > 0)
        {
            var clip = footstepClips[_next++ % footstepClips.Length];
            var source = GetComponent<AudioSource>();
            if (source is not null && source.isActiveAndEnabled) source.PlayOneShot(clip, volume);
        }
        onStep.Invoke();
    }
}
