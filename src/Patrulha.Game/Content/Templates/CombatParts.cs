using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Players;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content.Templates;

/// <summary>The player template's fighting parts: the weapons' game side, the mirrors' shot effects and the hit overlay.</summary>
public static class CombatParts
{
    public const string DamageOverlayName = "Dano";
    public const string MuzzleParticlesName = "Disparo";

    /// <summary>The hit overlay over the whole interface, off until a hit; it fades by itself.</summary>
    public static Image DamageOverlay(Canvas canvas)
    {
        var img = Ui.Image(canvas, DamageOverlayName, new Color(1, 0, 0, 0), CombatArt.DamageOverlay);
        img.rectTransform.Stretch();
        img.raycastTarget = false;
        img.gameObject.AddComponent<DamageOverlayFade>();
        img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Each firearm gets its game side, wired to its events (shot, equip, scope); each hand model that mirrors show gets
    /// its shot sound and muzzle burst.
    /// </summary>
    public static void WireWeapons(CharacterParts parts)
    {
        int hitMask = CharacterLayers.DefaultHitMask();
        foreach (var weapon in parts.Weapons)
        {
            var rw = weapon.gameObject.AddComponent<RaycastWeapon>();
            rw.layersToUser = hitMask;
            rw.TakeDamageFromName();
            weapon.onShot.AddPersistentListener(rw, nameof(RaycastWeapon.Shoot));
            weapon.onEquip.AddPersistentListener(rw, nameof(RaycastWeapon.ChangeWeapon));
            weapon.onEnterScope.AddPersistentListener(rw, nameof(RaycastWeapon.SetAimSensitivity), true);
            weapon.onExitScope.AddPersistentListener(rw, nameof(RaycastWeapon.SetAimSensitivity), false);
            int index = weapon.handModelIndex;
            if (index >= 0 && index < CombatArt.ShotClips.Count) weapon.shotClip = CombatArt.ShotClips[index];
        }
        for (int i = 0; i < parts.HandModels.Count; i++)
        {
            var model = parts.HandModels[i];
            var audio = model.AddComponent<AudioSource>();
            audio.playOnAwake = false;
            audio.spatialBlend = 1f;
            var remote = model.AddComponent<RemoteWeaponShoot>();
            if (i < CombatArt.ShotClips.Count) remote.shootSFX = CombatArt.ShotClips[i];
            remote.shootGFX = [MuzzleBurst(model.transform)];
        }
    }

    /// <summary>A short hot burst at the barrel's end (where the model's own flash sits), played once per shot.</summary>
    private static ParticleSystem MuzzleBurst(Transform model)
    {
        var go = new GameObject(MuzzleParticlesName);
        go.transform.SetParent(model, false);
        go.transform.localPosition = model.Find("Model/MuzzleFlash")?.localPosition ?? new Vector3(0f, 0f, 0.3f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = false;
        ps.main.duration = 0.05f;
        ps.main.startLifetime = 0.12f;
        ps.main.startSpeed = 3.5f;
        ps.main.startSize = 0.12f;
        ps.main.startColor = new Color(1f, 0.78f, 0.3f, 1f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.burstCount = 10;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 14f;
        ps.shape.radius = 0.02f;
        return ps;
    }
}
