/*
 * Builds the networked car object, police or common, as a fresh tree of children, components and
 * materials on each call. Build lays out the holders, seats and trigger volumes first, has CarRig
 * add the driving parts, then has CarBodies dress the wheels and bodies. Only then does Equip run,
 * fetching those parts back by child index to fill CarProperties with lights, sounds and effects
 * and, on a police car, to set up the siren. Creation order is therefore a contract: the indices
 * in CarLayout hold only while children are added in this sequence. Place, Volume, Effect and
 * PlaceLamps each make or position one kind of part.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Content.Appearance;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Content.Templates;

/// <summary>The networked cars; their child order is fixed (<see cref="CarLayout"/>).</summary>
public static class CarTemplate
{
    /// <summary>
    /// Index 0 is the model left active and the one whose lamp and light bar positions are used.
    /// Build walks this array for the model holders, the light bars and the skin options, so all
    /// three share its order.
    /// </summary>
    public static readonly string[] Models = ["duster", "hillux", "trailblazer"];
    /// <summary>
    /// Equip assigns these by position to the CarProperties fields and colours them by index, so a
    /// reordering here must be matched there.
    /// </summary>
    public static readonly string[] LightNames = ["brakeLightR", "brakeLightL", "reverseLightR", "reverseLightL", "headLightR", "headLightL"];
    /// <summary>
    /// The last letter matters: Equip gives names ending in L the red light and the others the blue
    /// one. The order also feeds the positional assignment of the giroFlex fields.
    /// </summary>
    public static readonly string[] GiroFlexNames = ["giroFlex01R", "giroFlex01L", "giroFlex02R", "giroFlex02L", "giroFlex03R", "giroFlex03L"];
    public static readonly string[] SeatNames = ["p01", "p02", "p03", "p04"];
    public static readonly string[] CageNames = ["prison01", "prison02"];

    /// <summary>The body's material that burns (the paint): the first on both kinds.</summary>
    public static int PaintMaterial(bool police) => 0;
    /// <summary>The body's overlay material: after the paint on the police car, after the glass on the common car.</summary>
    public static int OverlayMaterial(bool police) => police ? 1 : 2;

    public const int PoliceResistance = 1500, CommonResistance = 1000;
    /// <summary>A seated figure's hips below its seat point.</summary>
    public const float SeatedDrop = -0.55f;

    // Local positions of the "duster", the model every police car starts with.
    private static readonly Vector3[] SeatPositions =
        [new(-0.402f, 1.065f, 0.149f), new(0.414f, 1.068f, 0.149f), new(-0.512f, 1.194f, -0.625f), new(0.5016f, 1.148f, -0.673f)];
    /// <summary>
    /// Paired by index with CageNames, as SeatPositions is with SeatNames; a name without a
    /// position would make Build fail on the array index.
    /// </summary>
    private static readonly Vector3[] CagePositions = [new(-0.352f, 1.1463f, -1.444f), new(0.4248f, 1.1463f, -1.6644f)];

    public static GameObject Build(bool police)
    {
        var root = new GameObject(police ? NetworkedTemplates.PoliceCar : NetworkedTemplates.CommonCar);
        root.tag = "Car";
        root.layer = GameLayers.Car;
        // The driver takes the car's view, so its pose streams from whoever drives.
        root.AddComponent<NetworkView>().Ownership = OwnershipPolicy.Takeover;
        // The wheel models join this component's Children further down, because they are available
        // only after AddDriving has run.
        var sync = root.AddComponent<TransformSync>();
        sync.StateKeys.AddRange(["speed", "steer"]);

        if (police)
        {
            var models = PlayerTemplate.Child(root, "Models");
            // Only the duster (i == 0) starts active; the other two holders exist but stay hidden.
            for (int i = 0; i < Models.Length; i++) PlayerTemplate.Child(models, Models[i]).SetActive(i == 0);
            var exit = PlayerTemplate.Child(models, "ExitPoint").transform;
            exit.localPosition = new Vector3(-1.6f, 0f, 0.2f);
            // The three models hold indices 0 to 2, so the exit point belongs at 3 and the cage
            // exit at 4. A fourth model would upset both, since CarLayout fixes these numbers.
            exit.SetSiblingIndex(CarLayout.ExitPoint);
            var cageExit = PlayerTemplate.Child(models, "CageExitPoint").transform;
            cageExit.localPosition = new Vector3(0f, 0f, -3.2f);
            cageExit.SetSiblingIndex(CarLayout.CageExitPoint);
        }
        else PlayerTemplate.Child(root, "Model");

        var wheels = PlayerTemplate.Child(root, "Wheels");

        var lights = PlayerTemplate.Child(root, "Lights");
        foreach (var n in LightNames) PlayerTemplate.Child(lights, n);

        // Both branches add exactly one root child here, the light bar or the exit point, at index
        // 3. That keeps Seats at index 4 on both kinds of car.
        if (police)
        {
            var giro = PlayerTemplate.Child(root, "GiroFlex");
            foreach (var n in GiroFlexNames) PlayerTemplate.Child(giro, n);
        }
        else
        {
            var exit = PlayerTemplate.Child(root, "ExitPoint").transform;
            exit.localPosition = new Vector3(-1.6f, 0f, 0.2f);
            exit.SetSiblingIndex(CarLayout.ExitPoint);
        }

        var seats = PlayerTemplate.Child(root, "Seats");
        // Both kinds of car use the same seat positions. The place names count from 1, so p01
        // holds "Assento1" and p04 holds "Assento4".
        for (int i = 0; i < SeatNames.Length; i++) Place(seats, SeatNames[i], "Assento" + (i + 1), SeatPositions[i]);

        if (police)
        {
            var cage = PlayerTemplate.Child(root, "Cage");
            for (int i = 0; i < CageNames.Length; i++) Place(cage, CageNames[i], "Cela" + (i + 1), CagePositions[i]);
        }

        // Centre and size give a box from -2.1 to 2.1 across and from -0.9 to 1.7 along z, so it
        // reaches out on both sides of the car. The cage box below covers z from -3.7 to -2.1,
        // which leaves a gap of 1.2 between the two volumes.
        Volume(root, "DoorTrigger", "VTREnter", new Vector3(0f, 0.9f, 0.4f), new Vector3(4.2f, 2f, 2.6f));
        if (police) Volume(root, "CageTrigger", "VTRPrisioner", new Vector3(0f, 0.9f, -2.9f), new Vector3(2.4f, 2f, 1.6f));

        // Must follow the children above, whose indices would shift otherwise, and come before
        // Equip, which expects a CarController on the root.
        var car = CarRig.AddDriving(root, police ? CarModels.Duster : CarModels.Common, wheels.transform);
        // A missing wheel or wheel model is skipped, so Children may hold fewer than four entries;
        // those present keep the order front left, front right, rear left, rear right.
        foreach (var w in new[] { car.frontLeftWheel, car.frontRightWheel, car.rearLeftWheel, car.rearRightWheel })
            if (w?.wheelModel is { } model) sync.Children.Add(model);
        CarBodies.DressWheels(car, police ? CarModels.Duster : CarModels.Common);
        var bars = new List<MeshRenderer?>();
        if (police)
        {
            var models = root.transform.GetChild(CarLayout.Models);
            // Only the first model is given the car controller; the others get null. Each pass
            // makes new materials, so the models do not share them. One bar is added per model,
            // null included, which keeps the list aligned with Models.
            for (int i = 0; i < Models.Length; i++)
                bars.Add(CarBodies.Dress(models.GetChild(i), CarModels.PoliceModel(Models[i])!, PolicePaint, i == 0 ? car : null, BodyMaterials(police: true)).lightBar);
        }
        else CarBodies.Dress(root.transform.GetChild(CarLayout.Models), CarModels.Common, CommonPaint, car, BodyMaterials(police: false));
        // Runs after dressing because it looks for the skinned mesh under the model holder's first
        // child, and for the common car Build itself adds no such child.
        Equip(root, police);
        // Equip adds a SirenController to police cars only, so on a common car this does nothing
        // and the bars list is empty.
        if (root.GetComponent<SirenController>() is { } siren) siren.lightBars = [.. bars];
        if (police)
        {
            var models = root.transform.GetChild(CarLayout.Models);
            root.AddComponent<SyncCarSkin>().chassisOpt = [.. Enumerable.Range(0, Models.Length).Select(i => models.GetChild(i).gameObject)];
        }
        return root;
    }

    /// <summary>The car's state component, its lights, sounds and effects, wired to the parts above.</summary>
    private static void Equip(GameObject root, bool police)
    {
        var t = root.transform;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.maxDistance = 80f;
        audio.clip = GameSounds.Clips.CarAlarm;

        // These two are added after the driving parts and so come last under the root, fire before
        // explosion, as CarLayout lists them.
        var fire = Effect(root, "Fogo", new Color(1f, 0.45f, 0.1f), loop: true);
        var blast = Effect(root, "Explosao", new Color(1f, 0.7f, 0.2f), loop: false);

        var props = root.AddComponent<CarProperties>();
        props.isVtr = police;
        props.kind = police ? CarKind.Police : CarKind.Common;
        props.defaultCarResistance = police ? PoliceResistance : CommonResistance;
        var wheels = t.GetChild(CarLayout.Wheels);
        props.FL = wheels.GetChild(CarLayout.FrontLeft);
        props.FR = wheels.GetChild(CarLayout.FrontRight);
        props.RL = wheels.GetChild(CarLayout.RearLeft);
        props.RR = wheels.GetChild(CarLayout.RearRight);

        var lights = t.GetChild(CarLayout.Lights);
        var lamps = new Transform[LightNames.Length];
        for (int i = 0; i < LightNames.Length; i++) lamps[i] = lights.GetChild(i);
        (props.brakeLightR, props.brakeLightL, props.reverseLightR, props.reverseLightL, props.headLightR, props.headLightL)
            = (lamps[0], lamps[1], lamps[2], lamps[3], lamps[4], lamps[5]);
        var g = police ? CarModels.Duster : CarModels.Common;
        PlaceLamps(lamps, g, police);
        // Keeps the order of LightNames, so indices 0 to 3 are the brake and reverse lamps and get
        // the red colour below, while 4 and 5 are the head lamps and get the pale one. All start
        // switched off.
        props.alarmLights = lamps.Select(l => l.gameObject.AddComponent<Light>()).ToArray();
        for (int i = 0; i < lamps.Length; i++)
        {
            var l = props.alarmLights[i]!;
            l.color = i < 4 ? new Color(1f, 0.15f, 0.1f) : new Color(1f, 0.95f, 0.8f);
            l.range = 6f;
            l.intensity = 1.5f;
            l.enabled = false;
        }

        var seats = t.GetChild(CarLayout.Seats);
        // These are the place objects, inactive while the seat is free, whereas p01 to p04 on the
        // next line are the seat points that hold them and stay active.
        props.passengerOnCar = Enumerable.Range(0, SeatNames.Length).Select(i => seats.GetChild(i).GetChild(CarLayout.Place).gameObject).ToArray();
        (props.p01, props.p02, props.p03, props.p04) = (seats.GetChild(0), seats.GetChild(1), seats.GetChild(2), seats.GetChild(3));
        var cam = root.GetComponent<CarController>()!.interiorCameraPoint;
        props.cameraInterna = cam;

        props.explosionSFX = [.. GameSounds.Clips.CarExplosionSounds];
        props.bulletImpactSFX = [.. GameSounds.Clips.BulletImpacts];
        props.fireGFX = fire;
        props.explosionGFX = blast;
        props.texturesExploded = [BurntTextures.Detail, BurntTextures.Overlay];
        props.simpleHorn = GameSounds.Clips.CarHorn;
        props.alarmHorn = GameSounds.Clips.CarAlarm;
        // The true argument includes inactive objects in the search. On a police car this finds
        // the duster's mesh, as the first model.
        props.carMeshSkinned = t.GetChild(CarLayout.Models).GetChild(0).GetComponentInChildren<SkinnedMeshRenderer>(true);

        // Everything below is for police cars. On a common car, index 3 is the exit point and
        // index 5 the door trigger, so the GiroFlex and Cage lookups would pick the wrong
        // children.
        if (!police) return;
        var cage = t.GetChild(CarLayout.Cage);
        props.prisionersOnCar = Enumerable.Range(0, CageNames.Length).Select(i => cage.GetChild(i).GetChild(CarLayout.Place).gameObject).ToArray();
        (props.prison01, props.prison02) = (cage.GetChild(0), cage.GetChild(1));

        var giro = t.GetChild(CarLayout.GiroFlex);
        var bar = new Transform[GiroFlexNames.Length];
        for (int i = 0; i < bar.Length; i++) bar[i] = giro.GetChild(i);
        (props.giroFlex01R, props.giroFlex01L, props.giroFlex02R, props.giroFlex02L, props.giroFlex03R, props.giroFlex03L)
            = (bar[0], bar[1], bar[2], bar[3], bar[4], bar[5]);
        var siren = root.AddComponent<SirenController>();
        var red = new List<Light>();
        var blue = new List<Light>();
        for (int i = 0; i < bar.Length; i++)
        {
            // Positions come from the first model only; nothing here moves the lights when another
            // model is shown.
            bar[i].localPosition = CarModelPositions.At(Models[0], GiroFlexNames[i]);
            var l = bar[i].gameObject.AddComponent<Light>();
            bool left = GiroFlexNames[i].EndsWith('L');
            l.color = left ? SirenController.Red : SirenController.Blue;
            l.range = 14f;
            l.intensity = 4f;
            l.enabled = false;
            (left ? red : blue).Add(l);
        }
        siren.redLight = [.. red];
        siren.blueLight = [.. blue];
        siren.clipSiren = [.. GameSounds.Clips.SirenClips];
        // A second audio source, on the wheel holder, keeps alerts apart from the root's source,
        // which carries the car alarm clip.
        var alert = t.GetChild(CarLayout.AlertSource).gameObject.AddComponent<AudioSource>();
        alert.playOnAwake = false;
        alert.spatialBlend = 1f;
        alert.maxDistance = 80f;
    }

    private static void PlaceLamps(Transform[] lamps, CarGeometry g, bool police)
    {
        // Police lamps take the first model's listed positions and ignore g. Common cars read g,
        // where the reverse lamps share the brake lamps' positions.
        if (police)
        {
            for (int i = 0; i < lamps.Length; i++) lamps[i].localPosition = CarModelPositions.At(Models[0], LightNames[i]);
            return;
        }
        (lamps[0].localPosition, lamps[1].localPosition) = (g.brakeLightRight, g.brakeLightLeft);
        (lamps[2].localPosition, lamps[3].localPosition) = (g.brakeLightRight, g.brakeLightLeft);
        (lamps[4].localPosition, lamps[5].localPosition) = (g.headLightRight, g.headLightLeft);
    }

    /// <summary>
    /// The loop flag chooses between two sets of numbers. The fire emits 30 particles a second
    /// living 1.2 seconds, about 36 alive at once; the blast emits 200 a second for 0.6 seconds,
    /// about 120 in total. Neither plays until something starts it.
    /// </summary>
    private static ParticleSystem Effect(GameObject root, string name, Color color, bool loop)
    {
        var go = PlayerTemplate.Child(root, name);
        go.transform.localPosition = new Vector3(0f, 1.2f, 0.6f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = loop;
        ps.main.duration = loop ? 5f : 0.6f;
        ps.main.startColor = color;
        ps.main.startLifetime = loop ? 1.2f : 0.8f;
        ps.main.startSpeed = loop ? 1.5f : 8f;
        ps.main.startSize = loop ? 0.6f : 1.2f;
        ps.emission.rateOverTime = loop ? 30f : 200f;
        return ps;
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

    /// <summary>
    /// Each paint colour is used twice, as the colour of the "Pintura" material and as an argument
    /// to CarBodies.Dress, so both follow a change made here.
    /// </summary>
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
        // The nesting is point, place, view, figure, each the first child of the one before, which
        // is what the zero indices in CarLayout rely on.
        var point = PlayerTemplate.Child(holder, pointName);
        point.transform.localPosition = position;
        var place = PlayerTemplate.Child(point, placeName);
        // The seat points stand at head height; the seated figure's hips go lower, so its head stays under the roof.
        place.transform.localPosition = new Vector3(0f, SeatedDrop, 0f);
        var view = PlayerTemplate.Child(place, "View");
        view.AddComponent<NetworkView>().Ownership = OwnershipPolicy.Takeover;
        view.AddComponent<SeatAppearance>();
        var figure = PlayerTemplate.Child(view, "Figura");
        Avatar.Seated(figure);
        // Figure and place are switched off separately, so activating the place alone still leaves
        // the figure hidden.
        figure.SetActive(false);
        place.SetActive(false);
    }
}
