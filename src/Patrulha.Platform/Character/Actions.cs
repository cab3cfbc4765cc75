using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// Marks a trigger volume as a ladder; the character climbs between its bottom and <see cref="topHeight"/>, hanging
/// <see cref="standOff"/> in front of the ladder's origin. The ladder's +Z points at what it leans on.
/// </summary>
public sealed class LadderArea : MonoBehaviour
{
    /// <summary>Height above the volume's origin where the climb ends.</summary>
    public float topHeight = 3f;
    public float standOff = 0.35f;

    public Vector3 HangPoint => transform.position - transform.forward * standOff;
}

/// <summary>Climbs ladders: walking forward into a <see cref="LadderArea"/> takes hold; past its top, or out of it, lets go.</summary>
public sealed class LadderAction : MonoBehaviour
{
    public float reach = 0.5f;

    [NonCloned] private LadderArea? _ladder;

    public bool isClimbing => _ladder is not null;

    protected override void Update()
    {
        var c = GetComponent<ThirdPersonController>();
        if (c is null) return;
        var ladder = _ladder is null ? Find() : null;
        if (_ladder is not null)
        {
            if (c.isDead || c.moveInput.Y < -0.5f && c.isGrounded) { Let(c); return; }
            if (transform.position.Y > _ladder.transform.position.Y + _ladder.topHeight)
            {
                // Over the top: step forward onto what the ladder leans on.
                var ahead = _ladder.transform.forward;
                Let(c);
                c.Push(ahead * 2.5f + Vector3.UnitY * 1.5f);
                return;
            }
            // Held until the top, the ground or a push away; the volume only offers the ladder.
            var off = _ladder.HangPoint - transform.position;
            off.Y = 0f;
            if (off.Length() > 1f) { Let(c); return; }
            c.climbAnchor = _ladder.HangPoint;
            return;
        }
        // Above the top the character walks off; taking hold again there would pull it back.
        if (_ladder is null && ladder is not null && c.moveInput.Y > 0.5f && !c.isDead
            && transform.position.Y < ladder.transform.position.Y + ladder.topHeight - 0.2f)
        {
            _ladder = ladder;
            c.climbAnchor = ladder.HangPoint;
            c.isClimbing = true;
        }
    }

    private void Let(ThirdPersonController c)
    {
        _ladder = null;
        c.isClimbing = false;
    }

    private LadderArea? Find()
    {
        // Low on the body, so the feet still hold the ladder as they reach its top.
        var center = transform.position + Vector3.UnitY * 0.3f;
        foreach (var col in Physics.OverlapSphere(center, reach, Physics.AllLayers, QueryTriggerInteraction.Collide))
        {
            if (!col.isTrigger) continue;
            var l = col.GetComponent<LadderArea>();
            if (l is not null) return l;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        var c = GetComponent<ThirdPersonController>();
        if (c is not null && _ladder is not null) c.isClimbing = false;
    }
}

/// <summary>A trigger volume where the action key does something (open, pick up, interact).</summary>
public sealed class GenericActionArea : MonoBehaviour
{
    public string prompt = "";
    /// <summary>Seconds the character stands still while acting.</summary>
    public float duration = 0.8f;
    public EngineEvent onAction = new();
}

/// <summary>Runs the action of the <see cref="GenericActionArea"/> the character stands in, holding it still meanwhile.</summary>
public sealed class GenericAction : MonoBehaviour
{
    public float reach = 0.6f;

    [NonCloned] private double _until = double.NegativeInfinity;
    [NonCloned] private bool _holding;

    public bool isActing => Time.timeAsDouble < _until;

    /// <summary>The area within reach, if any.</summary>
    public GenericActionArea? AreaInReach()
    {
        var center = transform.position + Vector3.UnitY * 1f;
        foreach (var col in Physics.OverlapSphere(center, reach, Physics.AllLayers, QueryTriggerInteraction.Collide))
        {
            if (!col.isTrigger) continue;
            var a = col.GetComponent<GenericActionArea>();
            if (a is not null) return a;
        }
        return null;
    }

    public bool TryAct()
    {
        var c = GetComponent<ThirdPersonController>();
        if (isActing || (c is not null && c.isDead)) return false;
        var area = AreaInReach();
        if (area is null) return false;
        _until = Time.timeAsDouble + MathF.Max(area.duration, 0f);
        if (c is not null) { c.lockMovement = true; _holding = true; }
        area.onAction.Invoke();
        return true;
    }

    protected override void Update()
    {
        if (_holding && !isActing) Free();
    }

    private void Free()
    {
        _holding = false;
        var c = GetComponent<ThirdPersonController>();
        if (c is not null) c.lockMovement = false;
    }

    protected override void OnDestroy()
    {
        if (_holding) Free();
    }
}

/// <summary>Shows a hit effect and plays a hit sound at the character whenever it loses health.</summary>
public sealed class HitDamageParticle : MonoBehaviour
{
    public AudioClip? hitClip;
    /// <summary>Seconds an effect stays.</summary>
    public float effectLifetime = 0.5f;
    public Color effectColor = new(0.7f, 0.05f, 0.05f);

    [NonCloned] private ThirdPersonController? _controller;
    [NonCloned] private int _effects;

    public int effectsPlayed => _effects;

    protected override void Start()
    {
        _controller = GetComponent<ThirdPersonController>();
        _controller?.onReceiveDamage.AddListener(OnDamage);
    }

    private void OnDamage(float amount)
    {
        if (!this || !isActiveAndEnabled) return;
        _effects++;
        if (hitClip is not null) GetComponent<AudioSource>()?.PlayOneShot(hitClip);
        CharacterVisuals.SpawnHitEffect(transform.position + Vector3.UnitY * 1.3f, effectColor, effectLifetime);
    }

    protected override void OnDestroy() => _controller?.onReceiveDamage.RemoveListener(OnDamage);
}
