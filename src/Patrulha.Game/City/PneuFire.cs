using Patrulha.Engine;
using Patrulha.Game.Players;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;

namespace Patrulha.Game.City;

/// <summary>
/// Tyres that a shot sets on fire for the whole room. A burning pile sends nothing more, and the room keeps one
/// buffered call per pile, so a player who joins sees a fire that still burns and never a replay of every hit.
/// </summary>
public sealed class PneuFire : MonoBehaviour, ITyreShotTarget
{
    [NonCloned] public NetworkView? pview;
    public ParticleSystem? explosionGFX;
    public AudioSource? audioSystem;
    /// <summary>Seconds a fire burns before the pile can be set alight again.</summary>
    public float burnSeconds = 40f;

    public const string FireCall = "PneuFireOnProccess";

    [NonCloned] private double _burnsUntil = double.NegativeInfinity;

    public bool isBurning => Time.timeAsDouble < _burnsUntil;

    protected override void Awake()
    {
        pview = GetComponent<NetworkView>();
        audioSystem = GetComponent<AudioSource>();
    }

    public void PneuFireOn()
    {
        if (isBurning) return;
        if (!pview) { Debug.LogWarning($"tyres '{name}' have no network view; the fire is not sent"); return; }
        pview!.RPC(FireCall, RpcTarget.AllBufferedViaServer);
    }

    /// <summary>Anyone may shoot a tyre, so there is no sender to check; a fire already burning is left as it is.</summary>
    [RemoteCallable]
    public void PneuFireOnProccess(MessageInfo info)
    {
        float left = burnSeconds - CallAge.Of(info);
        if (isBurning || left <= 0f) return;
        _burnsUntil = Time.timeAsDouble + left;
        if (explosionGFX) explosionGFX!.Play();
        if (audioSystem) audioSystem!.Play();
        CancelInvoke(nameof(PutOut));
        Invoke(nameof(PutOut), left);
    }

    public void PutOut()
    {
        if (explosionGFX) explosionGFX!.Stop();
        if (audioSystem) audioSystem!.Stop();
    }
}
