/*
 * Handles a shot at a sound box: the first one swaps its sound and visible model, and isBroken
 * makes later ones do nothing.
 */
using Patrulha.Engine;
using Patrulha.Game.Players;

namespace Patrulha.Game.City;

/// <summary>A sound box that plays until it is shot, then short-circuits for good. Children: 0 working, 1 broken.</summary>
public sealed class CaixaSom : MonoBehaviour, IShotReceiver
{
    public AudioSource? audioSource;
    public AudioClip? curtoCircuitoSFX;
    public bool isBroken;

    public const int Working = 0, Broken = 1;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public void ReceiveShot() => ReceiveShoot();

    public void ReceiveShoot()
    {
        if (isBroken) return;
        isBroken = true;
        if (audioSource)
        {
            // Stopped before the short-circuit sound starts, since stopping afterwards would cut
            // that off too.
            audioSource!.Stop();
            audioSource.PlayOneShot(curtoCircuitoSFX);
        }
        SetShown(Working, false);
        SetShown(Broken, true);
    }

    /// <summary>
    /// Toggles the child's renderer, not its object, so the child stays active while hidden.
    /// </summary>
    private void SetShown(int child, bool on)
    {
        if (ChildLayout.Child<MeshRenderer>(transform, child, child == Working ? "the working box" : "the broken box") is { } r) r.enabled = on;
    }
}
