namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The child positions of the networked cars that code reads by index, built by <see cref="CarTemplate"/>:
/// <code>
/// VTR_Car                      network view, transform sync (wheel models), the car kit's controller on the root
///   0 Models                   0 duster, 1 hillux, 2 trailblazer (each: child 0 the body from the car kit, its steering
///                              wheel three levels below it),
///                              3 ExitPoint (door), 4 CageExitPoint
///   1 Wheels                   the wheel colliders FL, FR, RL, RR; also the alerts' audio source
///   2 Lights                   brake, reverse and head lights, right and left
///   3 GiroFlex                 light bar: roof, front, rear, right and left
///   4 Seats                    p01 (driver) .. p04, each holding its seat place
///   5 Cage                     prison01, prison02, each holding its cage place
///   6 DoorTrigger              tagged "VTREnter": where a player is offered the car
///   7 CageTrigger              tagged "VTRPrisioner": where a player is offered the cage
///   8 WheelModels, 9 BodyCollider, 10 CameraPoint (the interior camera point)   from the car kit
///   then the car kit's tyre trigger, 12 Fogo (fire), 13 Explosao (explosion)
///
/// Common_Car                   same root parts, no cage
///   0 Model                    child 0 the body (steering wheel three below it)
///   1 Wheels, 2 Lights, 3 ExitPoint, 4 Seats, 5 DoorTrigger, 6 WheelModels, 7 BodyCollider, 8 CameraPoint,
///   9 the tyre trigger, 10 Fogo, 11 Explosao
/// </code>
/// A seat or cage place is inactive while free; its child 0 carries a network view of its own (given to whoever
/// sits there) and under that the seated figure.
/// </summary>
public static class CarLayout
{
    /// <summary>Under the root: the model holder (the police car's three models, the common car's one).</summary>
    public const int Models = 0;
    public const int Wheels = 1, Lights = 2, Seats = 4;
    /// <summary>Under the root, police car only.</summary>
    public const int GiroFlex = 3, Cage = 5, CageTrigger = 7;
    /// <summary>Under the root: the child whose audio source plays the siren's alerts.</summary>
    public const int AlertSource = Wheels;

    /// <summary>The door's trigger volume under the root: after the cage on the police car.</summary>
    public static int DoorTrigger(bool police) => police ? 6 : 5;

    /// <summary>Where a driver steps out: under <see cref="Models"/> on a police car, under the root on a common car.</summary>
    public const int ExitPoint = 3;
    /// <summary>Where a prisoner steps out, under <see cref="Models"/> (police car only).</summary>
    public const int CageExitPoint = 4;

    /// <summary>Under a model (or the common car's model holder): the body with its skinned mesh.</summary>
    public const int Body = 0;

    /// <summary>Under the wheel holder, in the car kit's order.</summary>
    public const int FrontLeft = 0, FrontRight = 1, RearLeft = 2, RearRight = 3;

    /// <summary>Under a seat or cage point: the place; under the place: its view; under the view: the seated figure.</summary>
    public const int Place = 0, PlaceView = 0, Figure = 0;
}
