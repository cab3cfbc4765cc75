/*
 * Checks the cars' fixed layout and their lights, siren and alarm. The geometry and light-bar
 * tests build one police car in a bare World, which has to be entered before anything is
 * instantiated, and step its time by hand. The alarm and late-joiner tests run a whole match
 * through CarRig, where each client holds its own copy of a car, so they act on one device and
 * read the result on another. The template test reads the registered templates directly and
 * instantiates nothing.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Vehicles;

public class SirenAndGeometryTests
{
    /// <summary>
    /// Model key, part name and the expected x, y, z. The left and right wheels are listed
    /// separately because one is not always the mirror of the other: the trailblazer's FL sits at y
    /// 0.34 and its FR at 0.3.
    /// </summary>
    public static TheoryData<string, string, float, float, float> Geometry => new()
    {
        { "duster", "FL", -0.75f, 0.264f, 1.432f },
        { "duster", "p01", -0.402f, 1.065f, 0.149f },
        { "hillux", "FR", 0.725f, 0.3f, 1.74f },
        { "hillux", "prison01", -0.535f, 1.368f, -1.838f },
        { "hillux", "prison02", 0.553f, 1.368f, -2.058f },
        { "trailblazer", "FL", -0.694f, 0.34f, 1.49f },
        { "trailblazer", "FR", 0.694f, 0.3f, 1.49f },
        { "trailblazer", "giroFlex03R", 0.646f, 0.438f, -2.347f },
        { "trailblazer", "cameraInterna", -0.361f, 1.262f, 0.114f },
    };

    /// <summary>
    /// Instantiate is given no world, so the caller enters w before calling this.
    /// </summary>
    private static CarProperties PoliceCar(World w)
    {
        NetworkedTemplates.Register(w);
        var car = EngineObject.Instantiate(w.Templates.Get(NetworkedTemplates.PoliceCar)!);
        return car.GetComponent<CarProperties>()!;
    }

    [Theory, MemberData(nameof(Geometry))]
    public void Each_model_moves_the_wheels_lights_seats_and_cage_to_its_own_places(string model, string part, float x, float y, float z)
    {
        var w = new World();
        using var _ = w.Enter();
        var car = PoliceCar(w);
        car.GetPositionData_SetCar(model);
        Assert.Equal(new Vector3(x, y, z), car.PartPosition(part));
        int index = Array.IndexOf(CarTemplate.Models, model);
        // The mesh is found by position: the index of the key in CarTemplate.Models is also the
        // index of the child under CarLayout.Models. Reordering one without the other shows the
        // wrong body.
        Assert.Same(car.transform.GetChild(CarLayout.Models).GetChild(index).GetChild(CarLayout.Body).GetComponent<SkinnedMeshRenderer>(), car.carMeshSkinned);
    }

    /// <summary>
    /// "Hillux" differs from the known key "hillux" only in its capital, so the keys are matched by
    /// case.
    /// </summary>
    [Theory]
    [InlineData("Hillux")]
    [InlineData("")]
    [InlineData("fusca")]
    public void An_unknown_model_key_moves_nothing_but_still_sets_the_wheel_alignment(string key)
    {
        var w = new World();
        using var _ = w.Enter();
        var car = PoliceCar(w);
        // ToArray takes the positions now. Left lazy, the query would run only at the comparison,
        // after the call, and compare the new positions with themselves.
        var before = CarModelPositions.Parts.Select(p => car.PartPosition(p)).ToArray();
        var body = car.carMeshSkinned;
        car.GetPositionData_SetCar(key);
        Assert.Equal(before, CarModelPositions.Parts.Select(p => car.PartPosition(p)).ToArray());
        Assert.Same(body, car.carMeshSkinned);
        Assert.True(car.FL!.GetComponent<Patrulha.Platform.Vehicle.CarWheelCollider>()!.alignWheel);
    }

    [Fact]
    public void The_light_bar_steps_through_its_five_modes_and_the_sirens_play_their_clips()
    {
        var w = new World();
        using var _ = w.Enter();
        var siren = PoliceCar(w).GetComponent<SirenController>()!;
        var red = siren.redLight[0]!;
        var blue = siren.blueLight[0]!;
        // The 1e-4 slack keeps rounding in the summed floats from adding a step. Run(0.2f) makes
        // 10 steps, while Run(0.21f) makes 11 and so ends at 0.22 s, just past a 0.2 s change.
        void Run(float s) { for (float t = 0; t < s - 1e-4f; t += 0.02f) w.Step(0.02f); }

        siren.GiroFlexOn();                 // 1: alternating every 0.2 s
        Run(0.21f);
        Assert.True(red.enabled && !blue.enabled);
        Run(0.2f);
        Assert.True(!red.enabled && blue.enabled);
        siren.GiroFlexOn();                 // 2: together every 0.1 s
        Run(0.11f);
        // Only the phase is checked here: both lamps on or both off passes.
        Assert.Equal(red.enabled, blue.enabled);
        siren.GiroFlexOn();                 // 3: the blue set coloured blue, alternating
        Assert.Equal(SirenController.Blue, blue.color);
        Run(0.21f);
        Assert.NotEqual(red.enabled, blue.enabled);
        // The fifth call wraps the count from 4 back to 0, which also undoes the blue colour set
        // in mode 3.
        siren.GiroFlexOn();                 // 4
        siren.GiroFlexOn();                 // 0: off, every light red
        Assert.Equal(0, siren.giroCount);
        Assert.True(!red.enabled && !blue.enabled && red.color == SirenController.Red && blue.color == SirenController.Red);

        // This is the source on the car's root, the same one whose template clip is the alarm, so
        // a siren replaces that clip.
        var source = siren.GetComponent<AudioSource>()!;
        // The argument is not an index into SirenClips: siren 5 plays the clip at index 7, and
        // siren 0 stops the sound.
        siren.SirenOn(5);
        Assert.Same(GameSounds.Clips.SirenClips[7], source.clip);
        Assert.True(source.isPlaying);
        siren.SirenOn(0);
        Assert.False(source.isPlaying);
        siren.SirenOn(2);
        siren.GiroFlexOn();
        siren.SetExplosionDefaults();
        Assert.Equal(0, siren.giroCount);
        Assert.True(!red.enabled && red.color == SirenController.Red);
        // The sting plays as a one-shot voice beside the source's own clip, so it is looked for
        // among Voices and not in source.clip.
        Assert.Contains(source.Voices, v => v.OneShot && ReferenceEquals(v.Clip, GameSounds.Clips.SirenClips[SirenController.ExplosionSting]));
    }

    [Fact]
    public void Taking_an_empty_car_sets_its_alarm_off_for_everyone_once_in_forty_seconds()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var (ana, beto) = (g[0], g[1]);
        g.Enter(beto, beto.CarOf("Ana"));
        g.RunSeconds(0.3f);
        foreach (var c in g.Clients)
        {
            var car = c.CarOf("Ana");
            Assert.True(c.On(() => car.alarmIsOn && car.GetComponent<AudioSource>()!.isPlaying));
        }
        var lamp = ana.On(() => ana.CarOf("Ana").alarmLights[0]!);
        // The lamp may be in either half of its blink by now, so its state is noted and must have
        // flipped one AlarmBlink later.
        bool first = ana.On(() => lamp.enabled);
        g.RunSeconds(CarProperties.AlarmBlink);
        Assert.NotEqual(first, ana.On(() => lamp.enabled));
        // With the 0.3 s and the blink already run, more than AlarmFlashTime has passed since Beto
        // got in, so the alarm must have ended by itself.
        g.RunSeconds(CarProperties.AlarmFlashTime);
        Assert.False(ana.On(() => ana.CarOf("Ana").alarmIsOn));

        // Out and in again within 40 s: no second alarm from the same device.
        g.Leave(beto);
        g.RunSeconds(0.3f);
        g.Enter(beto, beto.CarOf("Ana"));
        g.RunSeconds(0.3f);
        Assert.False(ana.On(() => ana.CarOf("Ana").alarmIsOn));
    }
}

public class SirenStateTests
{
    [Fact]
    public void A_late_joiner_finds_the_light_bar_in_its_mode_and_the_siren_chosen_but_hears_no_replayed_siren()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var ana = g[0];
        g.Enter(ana, ana.CarOf("Ana"));
        g.RunSeconds(0.5f);
        // Two presses step the light bar from 0 to mode 2, while SirenOn names its siren directly.
        ana.On(() => { ana.GC.GiroflexOn(); ana.GC.GiroflexOn(); ana.GC.SirenOn(3); });
        g.RunSeconds(0.5f);
        foreach (var c in g.Clients) Assert.Equal(2, c.On(() => c.CarOf("Ana").GetComponent<SirenController>()!.giroCount));

        var late = g.Add(afterBuild: Tests.Hud.Play.AddAreas);
        g.Connect(late, "Caio");
        g.Mode(late, Road.Casual);
        g.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        // Being let into the room comes before its objects are there, so the test waits until both
        // cars exist on the late device.
        g.RunUntil(() => CarRig.Cars(late).Length == 2, what: "the cars on the late device");
        g.RunSeconds(0.5f);
        var siren = late.On(() => late.CarOf("Ana").GetComponent<SirenController>()!);
        Assert.Equal(2, late.On(() => siren.giroCount));
        Assert.Equal(3, late.On(() => siren.sirenIndex));
        Assert.False(late.On(() => siren.GetComponent<AudioSource>()!.isPlaying));
        // A passenger's device cannot work the light bar.
        g.RunSeconds(0.6f);
        late.Click(Tests.Hud.Play.Sides + "Policia");
        g.RunSeconds(2.5f);
        g.Enter(late, late.CarOf("Ana"));
        // Ana never left the driver's seat, so Caio rides as a passenger. Had his press counted,
        // her copy would show mode 3 instead of 2.
        late.On(() => late.GC.GiroflexOn());
        g.RunSeconds(0.3f);
        Assert.Equal(2, ana.On(() => ana.CarOf("Ana").GetComponent<SirenController>()!.giroCount));
    }
}

public class CarSoundLayoutTests
{
    [Theory]
    [InlineData("VTR_Car", true)]
    [InlineData("Common_Car", false)]
    public void The_root_plays_the_alarm_and_a_police_car_has_its_alert_source_where_the_siren_looks(string template, bool police)
    {
        var w = new World();
        NetworkedTemplates.Register(w);
        var root = w.Templates.Get(template)!;
        Assert.Same(GameSounds.Clips.CarAlarm, root.GetComponent<AudioSource>()!.clip);
        Assert.Equal(police, root.GetComponent<SirenController>() is not null);
        if (police) Assert.NotNull(root.transform.GetChild(CarLayout.AlertSource).GetComponent<AudioSource>());
        Assert.Equal(police ? 2 : 0, root.GetComponent<CarProperties>()!.prisionersOnCar.Length);
        Assert.Equal(4, root.GetComponent<CarProperties>()!.passengerOnCar.Length);
    }
}
