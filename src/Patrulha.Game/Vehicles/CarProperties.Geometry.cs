/*
 * Fits the car's rig to its visible body. For a police car, a known model name selects the body
 * and the table of local positions its parts move to, while a common car only looks up its single
 * body. Both paths leave the skin in carMeshSkinned, which the burnt and repaired looks paint, and
 * hand the steering wheel to the controller. Wheel alignment is a separate switch that seat entry
 * also flips.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Vehicles;

public sealed partial class CarProperties
{
    public const float AlignHoldTime = 0.25f;

    public Transform? brakeLightR, brakeLightL, reverseLightR, reverseLightL, headLightR, headLightL;
    public Transform? giroFlex01R, giroFlex01L, giroFlex02R, giroFlex02L, giroFlex03R, giroFlex03L;
    public Transform? cameraInterna;
    public Transform? p01, p02, p03, p04;
    public Transform? prison01, prison02;

    /// <summary>The police car takes the body of the model and moves its wheels, lights, seats and cage to fit it.</summary>
    public void GetPositionData_SetCar(string _carSelected)
    {
        SetWheelAlign(true);
        // The index is also the step below CarLayout.Models in the body lookup, so the array's
        // order must match the model's children. An unknown name gives -1 and leaves body and
        // parts as they are.
        int model = Array.IndexOf(CarTemplate.Models, _carSelected);
        if (model >= 0 && CarModelPositions.Of(_carSelected) is { } at)
        {
            if (ChildLayout.Path<SkinnedMeshRenderer>(transform, "the chosen model's body", CarLayout.Models, model, CarLayout.Body) is { } skin)
            {
                carMeshSkinned = skin;
                GiveSteeringWheel(skin.transform);
            }
            // Runs even when the body was not found; unassigned parts are skipped.
            foreach (var (part, t) in Movable())
                if (t) t!.localPosition = at[part];
        }
        // Only the owner's device schedules the switch-off here.
        if (pview && pview!.IsMine) Invoke(nameof(HotFixWheelColliderAllign), AlignHoldTime);
    }

    /// <summary>The common car's body and steering wheel.</summary>
    public void GetCarMesh()
    {
        // No model step in this path: the body sits directly under CarLayout.Models.
        if (ChildLayout.Path(transform, "the car's body", CarLayout.Models, CarLayout.Body) is not { } body) return;
        if (body.GetComponent<SkinnedMeshRenderer>() is { } skin) carMeshSkinned = skin;
        GiveSteeringWheel(body);
    }

    /// <summary>
    /// Invoke calls by name without arguments, hence this wrapper; Awake schedules it too.
    /// </summary>
    public void HotFixWheelColliderAllign() => SetWheelAlign(false);

    private void GiveSteeringWheel(Transform body)
    {
        if (Controller is not { } car) return;
        if (ChildLayout.Path(body, "the steering wheel", CarBodyLayout.SteeringWheel) is { } wheel) car.steeringWheel = wheel;
    }

    private void SetWheelAlign(bool on)
    {
        foreach (var w in new[] { FL, FR, RR, RL })
            if (w && w!.GetComponent<CarWheelCollider>() is { } c) c.alignWheel = on;
    }

    /// <summary>
    /// Each name is a key into the model's position table and PartPosition's lookup, so renaming
    /// one breaks both. An unknown name makes PartPosition return null.
    /// </summary>
    private IEnumerable<(string part, Transform? t)> Movable()
    {
        yield return ("FL", FL); yield return ("FR", FR); yield return ("RL", RL); yield return ("RR", RR);
        yield return ("cameraInterna", cameraInterna);
        yield return ("brakeLightR", brakeLightR); yield return ("brakeLightL", brakeLightL);
        yield return ("reverseLightR", reverseLightR); yield return ("reverseLightL", reverseLightL);
        yield return ("headLightR", headLightR); yield return ("headLightL", headLightL);
        yield return ("giroFlex01L", giroFlex01L); yield return ("giroFlex01R", giroFlex01R);
        yield return ("giroFlex02L", giroFlex02L); yield return ("giroFlex02R", giroFlex02R);
        yield return ("giroFlex03L", giroFlex03L); yield return ("giroFlex03R", giroFlex03R);
        yield return ("p01", p01); yield return ("p02", p02); yield return ("p03", p03); yield return ("p04", p04);
        yield return ("prison01", prison01); yield return ("prison02", prison02);
    }

    /// <summary>The part's current local position, for tests and tools.</summary>
    public Vector3? PartPosition(string part) => Movable().FirstOrDefault(m => m.part == part).t?.localPosition;
}
