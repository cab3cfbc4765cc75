using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The networked cars. Code reaches their parts by child position, so the order here is fixed.
/// <code>
/// VTR_Car                      network view, transform sync (wheel models), the car kit's controller on the root
///   0 Models                   0 duster, 1 hillux, 2 trailblazer (each: child 0 the body from the car kit, its steering
///                              wheel three levels below it),
///                              3 ExitPoint (door), 4 CageExitPoint
///   1 Wheels                   the wheel colliders FL, FR, RL, RR
///   2 Lights                   brake, reverse and head lights, right and left
///   3 GiroFlex                 light bar: roof, front, rear, right and left
///   4 Seats                    p01 (driver) .. p04, each holding its seat place
///   5 Cage                     prison01, prison02, each holding its cage place
///   6 DoorTrigger              tagged "VTREnter": where a player is offered the car
///   7 CageTrigger              tagged "VTRPrisioner": where a player is offered the cage
///   8 WheelModels, 9 BodyCollider, 10 CameraPoint (the interior camera point)   from the car kit
///
/// Common_Car                   same root parts, no cage
///   0 Model                    child 0 the body (steering wheel three below it)
///   1 Wheels, 2 Lights, 3 ExitPoint, 4 Seats, 5 DoorTrigger, 6 WheelModels, 7 BodyCollider, 8 CameraPoint
/// </code>
/// A seat or cage place is inactive while free; its child 0 carries a network view of its own (given to whoever
/// sits there) and under that the seated figure, whose child "Appearance" dresses it from that view's owner.
/// </summary>
public static class CarTemplate
{
    public static readonly string[] Models = ["duster", "hillux", "trailblazer"];
    public static readonly string[] LightNames = ["brakeLightR", "brakeLightL", "reverseLightR", "reverseLightL", "headLightR", "headLightL"];
    public static readonly string[] GiroFlexNames = ["giroFlex01R", "giroFlex01L", "giroFlex02R", "giroFlex02L", "giroFlex03R", "giroFlex03L"];
    public static readonly string[] SeatNames = ["p01", "p02", "p03", "p04"];
    public static readonly string[] CageNames = ["prison01", "prison02"];

    // Local positions of the "duster", the model every police car starts with.
    private static readonly Vector3[] SeatPositions =
        [new(-0.402f, 1.065f, 0.149f), new(0.414f, 1.068f, 0.149f), new(-0.512f, 1.194f, -0.625f), new(0.5016f, 1.148f, -0.673f)];
    private static readonly Vector3[] CagePositions = [new(-0.352f, 1.1463f, -1.444f), new(0.4248f, 1.1463f, -1.6644f)];

    public static GameObject Build(bool police)
    {
        var root = new GameObject(police ? NetworkedTemplates.PoliceCar : NetworkedTemplates.CommonCar);
        root.tag = "Car";
        root.layer = GameLayers.Car;
        root.AddComponent<NetworkView>();
        var sync = root.AddComponent<TransformSync>();
        sync.StateKeys.AddRange(["speed", "steer"]);

        if (police)
        {
            var models = PlayerTemplate.Child(root, "Models");
            for (int i = 0; i < Models.Length; i++) PlayerTemplate.Child(models, Models[i]).SetActive(i == 0);
            PlayerTemplate.Child(models, "ExitPoint").transform.localPosition = new Vector3(-1.6f, 0f, 0.2f);
            PlayerTemplate.Child(models, "CageExitPoint").transform.localPosition = new Vector3(0f, 0f, -3.2f);
        }
        else PlayerTemplate.Child(root, "Model");

        var wheels = PlayerTemplate.Child(root, "Wheels");

        var lights = PlayerTemplate.Child(root, "Lights");
        foreach (var n in LightNames) PlayerTemplate.Child(lights, n);

        if (police)
        {
            var giro = PlayerTemplate.Child(root, "GiroFlex");
            foreach (var n in GiroFlexNames) PlayerTemplate.Child(giro, n);
        }
        else PlayerTemplate.Child(root, "ExitPoint").transform.localPosition = new Vector3(-1.6f, 0f, 0.2f);

        var seats = PlayerTemplate.Child(root, "Seats");
        for (int i = 0; i < SeatNames.Length; i++) Place(seats, SeatNames[i], "Assento" + (i + 1), SeatPositions[i]);

        if (police)
        {
            var cage = PlayerTemplate.Child(root, "Cage");
            for (int i = 0; i < CageNames.Length; i++) Place(cage, CageNames[i], "Cela" + (i + 1), CagePositions[i]);
        }

        Volume(root, "DoorTrigger", "VTREnter", new Vector3(0f, 0.9f, 0.4f), new Vector3(4.2f, 2f, 2.6f));
        if (police) Volume(root, "CageTrigger", "VTRPrisioner", new Vector3(0f, 0.9f, -2.9f), new Vector3(2.4f, 2f, 1.6f));

        var car = CarRig.AddDriving(root, police ? CarGeometry.Duster : CarGeometry.Common, wheels.transform);
        foreach (var w in new[] { car.frontLeftWheel, car.frontRightWheel, car.rearLeftWheel, car.rearRightWheel })
            if (w?.wheelModel is { } model) sync.Children.Add(model);
        CarBodies.DressWheels(car, police ? CarGeometry.Duster : CarGeometry.Common);
        if (police)
        {
            var models = root.transform.GetChild(0);
            for (int i = 0; i < Models.Length; i++)
                CarBodies.Dress(models.GetChild(i), CarGeometry.PoliceModel(Models[i])!, PolicePaint, i == 0 ? car : null, BodyMaterials(police: true));
        }
        else CarBodies.Dress(root.transform.GetChild(0), CarGeometry.Common, CommonPaint, car, BodyMaterials(police: false));
        return root;
    }

    private static void Volume(GameObject root, string name, string tag, Vector3 centre, Vector3 size)
    {
        var go = PlayerTemplate.Child(root, name);
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
    }

    private static readonly Color PolicePaint = new(0.92f, 0.93f, 0.95f);
    private static readonly Color CommonPaint = new(0.55f, 0.12f, 0.1f);

    /// <summary>The body's materials in their roles: police cars paint and detail, common cars paint, glass and overlay.</summary>
    private static Material?[] BodyMaterials(bool police) => police
        ? [new Material { name = "Pintura", color = PolicePaint }, new Material { name = "Detalhe", color = Color.white }]
        : [new Material { name = "Pintura", color = CommonPaint }, new Material { name = "Vidro", color = new Color(0.2f, 0.25f, 0.3f) },
           new Material { name = "Detalhe", color = Color.white }];

    /// <summary>A seat or cage point with its place: the place inactive, its view, and the seated figure under that.</summary>
    private static void Place(GameObject holder, string pointName, string placeName, Vector3 position)
    {
        var point = PlayerTemplate.Child(holder, pointName);
        point.transform.localPosition = position;
        var place = PlayerTemplate.Child(point, placeName);
        var view = PlayerTemplate.Child(place, "View");
        view.AddComponent<NetworkView>();
        var figure = PlayerTemplate.Child(view, "Figura");
        PlayerTemplate.Child(figure, "Appearance");
        figure.SetActive(false);
        place.SetActive(false);
    }
}
