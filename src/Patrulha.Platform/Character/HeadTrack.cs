/*
 * Eases a yaw and pitch toward the camera's direction each frame and writes them to the body's
 * headLook, which the body poses from and CharacterStateSync streams.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>Turns the head toward where the player looks, within what a neck allows.</summary>
public sealed class HeadTrack : MonoBehaviour
{
    public ThirdPersonCamera? lookCamera;
    public float maxYaw = 70f;
    public float maxPitch = 40f;
    public float speed = 8f;

    [NonCloned] private float _yaw;
    [NonCloned] private float _pitch;

    protected override void LateUpdate()
    {
        var body = GetComponentInChildren<HumanoidBody>(true);
        if (body is null || body.head is null) return;
        // Zero stays the target without a camera or at death, so the head eases back to centre.
        float wantYaw = 0f, wantPitch = 0f;
        if (lookCamera && !body.dead)
        {
            // DeltaAngle takes the short way round: body at 350, camera at 20 gives 30, not -330.
            wantYaw = Math.Clamp(Mathf.DeltaAngle(transform.eulerAngles.Y, lookCamera!.yaw), -maxYaw, maxYaw);
            wantPitch = Math.Clamp(lookCamera.pitch, -maxPitch, maxPitch);
        }
        // Capped at 1 so a long frame lands on the target instead of overshooting.
        float k = Math.Clamp(speed * Time.deltaTime, 0f, 1f);
        _yaw = Mathf.Lerp(_yaw, wantYaw, k);
        _pitch = Mathf.Lerp(_pitch, wantPitch, k);
        body.headLook = new Vector2(_yaw, _pitch);
    }

    protected override void OnDestroy()
    {
        // Otherwise the last turn would stay in the body once this component is removed.
        var body = GetComponentInChildren<HumanoidBody>(true);
        if (body is not null) body.headLook = Vector2.Zero;
    }
}
