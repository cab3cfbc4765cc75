using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>The views of the car camera, in the order the change-view step goes through them.</summary>
public enum CarCameraMode
{
    Chase = 0,
    FarChase = 1,
    Bonnet = 2,
    /// <summary>On the car's interior-camera point.</summary>
    Interior = 3,
    Top = 4,
}

/// <summary>
/// Follows a car from one of several views. <see cref="ChangeCamera"/> moves the view-switch counter on by one and
/// shows that view; a counter past the last view wraps back to the first, so setting it high and stepping once
/// always returns to the chase view. The C key steps the view while the camera has a car.
/// </summary>
public sealed class CarCamera : MonoBehaviour
{
    public static readonly int ViewCount = Enum.GetValues<CarCameraMode>().Length;

    /// <summary>The car followed; null shows nothing new (the camera stays where it is).</summary>
    public CarController? playerCar;
    public CarCameraMode cameraMode = CarCameraMode.Chase;
    /// <summary>The view-switch counter: the number of the view shown, moved on by <see cref="ChangeCamera"/>.</summary>
    public int cameraSwitchCount;
    public bool useKeyboard = true;
    public KeyCode changeViewKey = KeyCode.C;

    public float chaseDistance = 6.5f, chaseHeight = 2.3f;
    public float farChaseDistance = 11f, farChaseHeight = 4f;
    /// <summary>The bonnet view's point in the car's own axes.</summary>
    public Vector3 bonnetOffset = new(0f, 1.25f, 0.9f);
    /// <summary>The interior view's point when the car has no interior-camera point.</summary>
    public Vector3 interiorOffset = new(-0.38f, 1.15f, 0.15f);
    public float topHeight = 28f;
    /// <summary>How quickly the chase views swing round behind the car (per second).</summary>
    public float followSharpness = 6f;

    [NonCloned] Vector3 smoothedForward = Vector3.UnitZ;
    [NonCloned] bool snapped;

    /// <summary>Aims the camera at the car on the object (its root or any part of it); a null or car-less object clears the target.</summary>
    public void SetTarget(GameObject? car)
    {
        var c = car ? car!.GetComponentInParent<CarController>() ?? car!.GetComponentInChildren<CarController>(true) : null;
        if (car && c is null) Debug.LogWarning($"CarCamera: '{car!.name}' has no car controller");
        SetTarget(c);
    }

    public void SetTarget(CarController? car)
    {
        if (!ReferenceEquals(car, playerCar)) snapped = false;
        playerCar = car;
    }

    /// <summary>The change-view step: the next view, wrapping past the last back to the first.</summary>
    public void ChangeCamera()
    {
        cameraSwitchCount++;
        if (cameraSwitchCount >= ViewCount || cameraSwitchCount < 0) cameraSwitchCount = 0;
        cameraMode = (CarCameraMode)cameraSwitchCount;
        snapped = false;
    }

    protected override void Update()
    {
        if (useKeyboard && playerCar && Input.GetKeyDown(changeViewKey)) ChangeCamera();
    }

    protected override void LateUpdate()
    {
        if (!playerCar) return;
        Place(playerCar!, Time.deltaTime);
    }

    /// <summary>Puts the camera at the view of the car now (smoothing the chase views by dt).</summary>
    public void Place(CarController car, float dt)
    {
        var ct = car.transform;
        var pos = ct.position;
        var rot = ct.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        if (!snapped || dt <= 0f) smoothedForward = flat;
        else
        {
            float k = 1f - MathF.Exp(-followSharpness * dt);
            var blended = Vector3.Lerp(smoothedForward, flat, k);
            smoothedForward = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : flat;
        }
        snapped = true;
        var t = transform;
        switch (cameraMode)
        {
            case CarCameraMode.Chase:
            case CarCameraMode.FarChase:
            {
                bool far = cameraMode == CarCameraMode.FarChase;
                float back = far ? farChaseDistance : chaseDistance, up = far ? farChaseHeight : chaseHeight;
                var focus = pos + Vector3.UnitY * 1.1f;
                var eye = focus - smoothedForward * back + Vector3.UnitY * (up - 1.1f);
                t.SetPositionAndRotation(eye, Mathf.LookRotation(focus + smoothedForward * 2f - eye, Vector3.UnitY));
                break;
            }
            case CarCameraMode.Bonnet:
                t.SetPositionAndRotation(ct.TransformPoint(bonnetOffset), rot);
                break;
            case CarCameraMode.Interior:
            {
                var point = car.interiorCameraPoint;
                var eye = point ? point!.position : ct.TransformPoint(interiorOffset);
                t.SetPositionAndRotation(eye, rot);
                break;
            }
            case CarCameraMode.Top:
                // Straight down, the car's forward at the top of the picture.
                t.SetPositionAndRotation(pos + Vector3.UnitY * topHeight, Mathf.LookRotation(-Vector3.UnitY, flat));
                break;
        }
    }
}
