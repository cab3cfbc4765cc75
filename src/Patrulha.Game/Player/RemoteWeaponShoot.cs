using Patrulha.Engine;

namespace Patrulha.Game.Players;

/// <summary>On each hand weapon model that mirrors show: the owner's shot, seen and heard on the mirror.</summary>
public sealed class RemoteWeaponShoot : MonoBehaviour
{
    [NonCloned] public AudioSource? audioEngine;
    public AudioClip? shootSFX;
    public ParticleSystem?[] shootGFX = [];

    protected override void Awake() => audioEngine = GetComponent<AudioSource>();

    public void ShootEffect()
    {
        if (audioEngine && shootSFX is not null) audioEngine!.PlayOneShot(shootSFX);
        foreach (var fx in shootGFX)
            if (fx) fx!.Play();
    }
}
