using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>The meshes of one car model, in the car's own axes. Vertex colours carry the parts' colours; the shell is white so its material's colour is the paint.</summary>
public sealed record CarBodyMeshes(Mesh shell, Mesh cabin, Mesh dashboard, Mesh steeringWheel, Mesh lights, Mesh? lightBar, Mesh wheel);

/// <summary>What <see cref="CarBodies.Dress"/> made.</summary>
public sealed record CarBody(GameObject body, SkinnedMeshRenderer bodyRenderer, Transform steeringWheel, MeshRenderer lights, MeshRenderer? lightBar);

/// <summary>
/// Procedural bodies for the car models: a painted shell with wheel arches, a glass cabin under a painted roof,
/// bumpers, grille and mirrors, head and brake lights, a roof light bar on the police models, and the wheels.
/// Sized from each model's wheel, light and roof positions.
/// </summary>
public static class CarBodies
{
    static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    static readonly Color Trim = new(0.09f, 0.09f, 0.1f);
    static readonly Color Tyre = new(0.07f, 0.07f, 0.07f);
    static readonly Color Rim = new(0.72f, 0.73f, 0.75f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.82f);
    static readonly Color BrakeLamp = new(0.85f, 0.05f, 0.05f);
    static readonly Color BarRed = new(0.95f, 0.1f, 0.1f);
    static readonly Color BarBlue = new(0.1f, 0.25f, 1f);

    static readonly Dictionary<string, CarBodyMeshes> Cache = new();
    static readonly object CacheLock = new();

    /// <summary>The meshes of the model, made once and shared.</summary>
    public static CarBodyMeshes Meshes(CarGeometry g)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(g.key, out var m)) Cache[g.key] = m = Make(g);
            return m;
        }
    }

    static CarBodyMeshes Make(CarGeometry g)
    {
        const float suspensionRest = 0.11f;
        float hw = g.halfWidth - 0.02f;
        float front = g.frontZ, rear = g.rearZ;
        float fa = g.frontLeft.Z, ra = g.rearLeft.Z, r = g.wheelRadius;
        float wheelY = g.frontLeft.Y - suspensionRest;
        float arch = r + 0.07f;
        float bottom = MathF.Max(wheelY - r * 0.35f, 0.22f);
        float belt = MathF.Max(g.headLightLeft.Y, g.brakeLightLeft.Y) + 0.13f;
        float roof = g.roofY;
        float roofZ = g.roofLightLeft.Z;
        bool pickup = g.bedLength > 0f;
        bool suv = g.suv;
        float cabinFront = MathF.Min(roofZ + 1.3f, fa - 0.2f);
        float cabinRear = suv ? rear + 0.35f : pickup ? roofZ - 1.05f : roofZ - 1.15f;
        var white = Color.white;

        var shell = new CarMeshBuilder();
        void Section(float z0, float z1, float y0, float y1)
        {
            if (z1 - z0 < 0.02f || y1 - y0 < 0.02f) return;
            shell.Box(new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(hw * 2f, y1 - y0, z1 - z0), white);
        }
        float archTop = wheelY + arch;
        float bedFloor = pickup ? belt - 0.4f : belt;
        // Front overhang, between the arches, behind the rear arch; fenders over the wheels.
        Section(fa + arch, front, bottom, belt - 0.04f);
        Section(ra + arch, fa - arch, bottom, belt);
        Section(rear, ra - arch, bottom, pickup ? bedFloor : belt);
        Section(fa - arch, fa + arch, archTop, belt - 0.04f);
        Section(ra - arch, ra + arch, archTop, pickup ? bedFloor : belt);
        if (pickup)
        {
            // The load bed: side walls and a tailgate up to the belt line behind the cabin.
            float bedFront = cabinRear;
            shell.Box(new Vector3(hw - 0.04f, (bedFloor + belt) * 0.5f, (rear + bedFront) * 0.5f), new Vector3(0.08f, belt - bedFloor, bedFront - rear), white);
            shell.Box(new Vector3(-hw + 0.04f, (bedFloor + belt) * 0.5f, (rear + bedFront) * 0.5f), new Vector3(0.08f, belt - bedFloor, bedFront - rear), white);
            shell.Box(new Vector3(0f, (bedFloor + belt) * 0.5f, rear + 0.04f), new Vector3(hw * 2f, belt - bedFloor, 0.08f), white);
        }
        // Roof over the cabin.
        float cabinLength = cabinFront - cabinRear;
        float topLength = MathF.Max(cabinLength - (suv ? 0.55f : 0.9f), 0.6f);
        float topShift = suv ? -0.2f : -0.12f;
        shell.Box(new Vector3(0f, roof - 0.03f, (cabinFront + cabinRear) * 0.5f + topShift), new Vector3(hw * 2f - 0.26f, 0.06f, topLength + 0.06f), white);

        var cabin = new CarMeshBuilder();
        cabin.Tapered(new Vector3(0f, belt - 0.01f, (cabinFront + cabinRear) * 0.5f), roof - 0.06f - belt, new Vector2(hw * 2f - 0.06f, cabinLength),
            new Vector2(hw * 2f - 0.3f, topLength), topShift, Glass);
        // Bumpers, grille and mirrors.
        cabin.Box(new Vector3(0f, bottom + 0.12f, front + 0.03f), new Vector3(hw * 2f + 0.04f, 0.2f, 0.14f), Trim);
        cabin.Box(new Vector3(0f, bottom + 0.12f, rear - 0.03f), new Vector3(hw * 2f + 0.04f, 0.2f, 0.14f), Trim);
        cabin.Box(new Vector3(0f, (g.headLightLeft.Y + bottom + 0.22f) * 0.5f, front + 0.01f), new Vector3(hw * 1.1f, 0.16f, 0.04f), Trim);
        foreach (float sx in new[] { -1f, 1f })
            cabin.Box(new Vector3(sx * (hw + 0.07f), belt + 0.08f, cabinFront - 0.2f), new Vector3(0.14f, 0.1f, 0.08f), Trim);

        var dash = new CarMeshBuilder();
        dash.Box(new Vector3(0f, belt - 0.05f, cabinFront - 0.35f), new Vector3(hw * 2f - 0.2f, 0.14f, 0.4f), Trim);

        var wheelOfSteering = new CarMeshBuilder();
        wheelOfSteering.CylinderZ(Vector3.Zero, 0.19f, 0.04f, Trim, Trim, 16);
        wheelOfSteering.Box(new Vector3(0f, 0.09f, -0.025f), new Vector3(0.04f, 0.16f, 0.02f), Rim);

        var lights = new CarMeshBuilder();
        foreach (var h in new[] { g.headLightLeft, g.headLightRight })
            lights.Box(new Vector3(h.X, h.Y, front - 0.01f), new Vector3(0.32f, 0.13f, 0.06f), HeadLamp);
        foreach (var b in new[] { g.brakeLightLeft, g.brakeLightRight })
            lights.Box(new Vector3(b.X, b.Y, rear + 0.01f), new Vector3(0.28f, 0.15f, 0.06f), BrakeLamp);

        Mesh? bar = null;
        if (g.hasLightBar)
        {
            var lb = new CarMeshBuilder();
            float y = roof + 0.01f;
            float x = (MathF.Abs(g.roofLightLeft.X) + MathF.Abs(g.roofLightRight.X)) * 0.5f;
            lb.Box(new Vector3(0f, y + 0.03f, roofZ), new Vector3(x * 2f + 0.3f, 0.06f, 0.3f), Trim);
            lb.Box(new Vector3(g.roofLightLeft.X, y + 0.1f, roofZ), new Vector3(x - 0.05f + 0.15f, 0.1f, 0.26f), BarRed);
            lb.Box(new Vector3(g.roofLightRight.X, y + 0.1f, roofZ), new Vector3(x - 0.05f + 0.15f, 0.1f, 0.26f), BarBlue);
            bar = lb.Build(g.key + "_LightBar");
        }

        var wheel = new CarMeshBuilder();
        wheel.CylinderX(Vector3.Zero, r, 0.22f, Tyre, Tyre, 22);
        wheel.CylinderX(new Vector3(0.005f, 0f, 0f), r * 0.58f, 0.225f, Rim, Rim, 16);
        // Spokes across the hub, so the roll shows.
        wheel.Box(new Vector3(0.115f, 0f, 0f), new Vector3(0.01f, r * 1.1f, 0.07f), Trim);
        wheel.Box(new Vector3(0.115f, 0f, 0f), new Vector3(0.01f, 0.07f, r * 1.1f), Trim);

        return new CarBodyMeshes(shell.Build(g.key + "_Shell"), cabin.Build(g.key + "_Cabin"), dash.Build(g.key + "_Dashboard"),
            wheelOfSteering.Build(g.key + "_SteeringWheel"), lights.Build(g.key + "_Lights"), bar, wheel.Build(g.key + "_Wheel"));
    }

    /// <summary>
    /// Builds the visible car under <paramref name="parent"/>, as its next child: "Body", the painted shell on a
    /// skinned mesh renderer (its materials are <paramref name="bodyMaterials"/>, or one material of the colour
    /// <paramref name="paint"/>), whose child 0 "Cabin" holds child 0 "Dashboard" holding child 0 "SteeringWheel";
    /// then the body's child 1 "Lights" and, on police models, child 2 "LightBar". The steering wheel thus sits
    /// three levels below the body, and is given to <paramref name="car"/> when there is one.
    /// </summary>
    public static CarBody Dress(Transform parent, CarGeometry g, Color paint, CarController? car = null, Material?[]? bodyMaterials = null)
    {
        var m = Meshes(g);
        var body = new GameObject("Body");
        body.transform.SetParent(parent, false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = m.shell;
        skin.sharedMaterials = bodyMaterials ?? [new Material { name = g.key + " paint", color = paint }];
        var cabin = Part(body.transform, "Cabin", m.cabin, new Material { name = "trim", color = Color.white });
        cabin.transform.SetSiblingIndex(CarBodyLayout.Cabin);
        var dash = Part(cabin.transform, "Dashboard", m.dashboard, new Material { name = "dashboard", color = Color.white });
        var steering = Part(dash.transform, "SteeringWheel", m.steeringWheel, new Material { name = "steering wheel", color = Color.white });
        var cam = g.interiorCamera;
        steering.transform.localPosition = new Vector3(cam.X, cam.Y - 0.22f, cam.Z + 0.42f);
        steering.transform.localRotation = Mathf.Euler(-22f, 0f, 0f);
        var lights = Part(body.transform, "Lights", m.lights, new Material { name = "lamps", color = Color.white, emissionColor = new Color(0.55f, 0.5f, 0.4f) });
        MeshRenderer? bar = null;
        if (m.lightBar is not null)
            bar = Part(body.transform, "LightBar", m.lightBar, new Material { name = "light bar", color = Color.white, emissionColor = new Color(0.35f, 0.35f, 0.35f) })
                .GetComponent<MeshRenderer>();
        if (car is not null) car.steeringWheel = steering.transform;
        return new CarBody(body, skin, steering.transform, lights.GetComponent<MeshRenderer>()!, bar);
    }

    /// <summary>Gives every wheel model of the car the model's wheel mesh, the hub facing out on both sides.</summary>
    public static void DressWheels(CarController car, CarGeometry g)
    {
        var m = Meshes(g);
        var material = new Material { name = "wheel", color = Color.white };
        foreach (var w in car.Wheels)
        {
            if (!w.wheelModel) continue;
            var visual = Part(w.wheelModel!, "Wheel", m.wheel, material);
            if (w.isLeft) visual.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        }
    }

    static GameObject Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
