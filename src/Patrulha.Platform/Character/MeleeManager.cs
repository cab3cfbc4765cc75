using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>Unarmed blows: a punch reaches what stands just in front of the chest, at most once per cooldown.</summary>
public sealed class MeleeManager : MonoBehaviour
{
    public float reach = 1.1f;
    public float radius = 0.45f;
    public float cooldown = 0.6f;
    public int damage = 5;
    public LayerMask hitLayers = Physics.DefaultRaycastLayers;
    public AudioClip? swingClip;

    /// <summary>Raised for every blow, with what it met (null collider when nothing).</summary>
    public EngineEvent onAttack = new();
    public EngineEvent<Collider> onHit = new();

    [NonCloned] private double _ready = double.NegativeInfinity;

    public bool isAttacking => Time.timeAsDouble < _ready;

    public bool Attack()
    {
        var controller = GetComponent<ThirdPersonController>();
        if (controller is not null && controller.inputLocked) return false;
        double now = Time.timeAsDouble;
        if (now < _ready) return false;
        _ready = now + cooldown;
        onAttack.Invoke();
        if (swingClip is not null) GetComponent<AudioSource>()?.PlayOneShot(swingClip);
        var center = transform.position + Vector3.UnitY * 1.2f + transform.forward * reach;
        foreach (var c in Physics.OverlapSphere(center, radius, hitLayers, QueryTriggerInteraction.Ignore))
        {
            if (c.transform == transform || c.transform.IsChildOf(transform)) continue;
            onHit.Invoke(c);
            c.GetComponentInParent<ThirdPersonController>()?.AddHealth(-damage);
            return true;
        }
        return true;
    }
}
