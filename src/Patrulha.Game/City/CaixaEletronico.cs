using System.Collections;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;

namespace Patrulha.Game.City;

/// <summary>
/// A cash machine that a C4 charge blows open for the whole room. One buffered call per machine carries the charge, so
/// a player who joins during the blast sees the machine open (and whole again when the others do) without hearing a
/// blast that is already over. Children: 0 the intact machine, 1 the blown-open one with its particles, 2 the charge.
/// </summary>
public sealed class CaixaEletronico : MonoBehaviour
{
    public AudioSource? audioEngine;
    /// <summary>0 the arming sound, 1 the explosion.</summary>
    public AudioClip?[] audioEffects = [];
    public bool isArmed;
    /// <summary>0 the icon shown while the machine is open.</summary>
    public MapIconData?[] iconsGPSPrefab = [];
    [NonCloned] public NetworkView? pView;

    public const string InstallCall = "InstallC4Networked";
    public const int Intact = 0, Open = 1, Charge = 2;
    public const float BlastDelay = 5f;
    public const float EffectsCueDelay = 0.5f;
    public const float RadioCueDelay = 2f;
    public const float RestoreDelay = 60f;
    /// <summary>Seconds from the charge to the machine being whole again.</summary>
    public const float Cycle = BlastDelay + EffectsCueDelay + RadioCueDelay + RestoreDelay;
    public const int EffectsCueSound = 2;
    public const int RadioCueSound = 0;

    protected override void Awake()
    {
        audioEngine = GetComponent<AudioSource>();
        pView = GetComponent<NetworkView>();
    }

    /// <summary>The C4 button: arms the machine for the whole room, once.</summary>
    public void InstallC4()
    {
        if (isArmed) return;
        if (!pView) { Debug.LogWarning($"cash machine '{name}' has no network view; the charge is not placed"); return; }
        // Kept by the server under the machine's own key: the room holds this machine's last charge, never a history.
        pView!.RPC(InstallCall, RpcTarget.AllBuffered);
    }

    /// <summary>Any player may place a charge, so there is no sender to check; a charge on an armed or open machine is ignored.</summary>
    [RemoteCallable]
    public void InstallC4Networked(MessageInfo info)
    {
        if (isArmed)
        {
            Debug.Log($"cash machine '{name}': charge from actor {info.SenderActorNumber} ignored, the machine is already armed or open");
            return;
        }
        float age = CallAge.Of(info);
        // The machine was whole again before this device joined.
        if (age >= Cycle) return;
        isArmed = true;
        if (age <= 0f && audioEngine && At(audioEffects, 0) is { } arming) audioEngine!.PlayOneShot(arming);
        Show(Charge, true);
        StartCoroutine(ExplosionEffect(age));
    }

    /// <summary>The sequence from the charge on, starting <paramref name="age"/> seconds in: what is already past is only
    /// shown as its result, and its sounds are not played.</summary>
    public IEnumerator ExplosionEffect(float age)
    {
        float at = age;
        bool live = at < BlastDelay;
        if (live) { yield return new WaitForSeconds(BlastDelay - at); at = BlastDelay; }
        Show(Intact, false);
        Show(Open, true);
        Show(Charge, false);
        if (live)
        {
            if (ChildLayout.Child(transform, Open, "the blown-open machine")?.GetComponentInChildren<ParticleSystem>() is { } sparks) sparks.Play();
            if (audioEngine && At(audioEffects, 1) is { } blast) audioEngine!.PlayOneShot(blast);
        }

        float cue = BlastDelay + EffectsCueDelay;
        if (at < cue)
        {
            yield return new WaitForSeconds(cue - at);
            at = cue;
            SFXController.Instance?.SFXSoundEffect(EffectsCueSound);
        }
        float radio = cue + RadioCueDelay;
        if (at < radio)
        {
            yield return new WaitForSeconds(radio - at);
            at = radio;
            if (GameController.Instance is { } gc && gc.myTeam == TeamName.Policia) SFXController.Instance?.SFXCombom(RadioCueSound);
        }
        if (At(iconsGPSPrefab, 0) is { } icon) MiniMap.AddEntity(gameObject, icon);
        else Debug.LogWarning($"cash machine '{name}' has no map icon");
        Invoke(nameof(RestoreATM), Cycle - at);
    }

    public void RestoreATM()
    {
        Show(Intact, true);
        Show(Open, false);
        Show(Charge, false);
        MiniMap.RemoveEntity(gameObject);
        isArmed = false;
    }

    private void Show(int child, bool on)
    {
        ChildLayout.Child(transform, child, child switch { Intact => "the intact machine", Open => "the blown-open machine", _ => "the charge" })
            ?.gameObject.SetActive(on);
    }

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
