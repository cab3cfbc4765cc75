using Patrulha.Engine;
using Patrulha.Engine.Desktop;
using Patrulha.Game;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;

// Opens the game's scene in a window at a graphics preset and writes one frame, for the smoke tests:
//   GameShotHost city PRESET WEATHER FILE.png     the city from the menu camera, with the menu hidden
//   GameShotHost weapons FILE.png                 the weapons screen with a weapon's description
//   GameShotHost settings FILE.png                the graphics page of the settings screen
//   GameShotHost street ARMED.png BURST.png        a police player's barrier and cones by a cash machine, armed then burst
//   GameShotHost car on|off FILE.png              a police car driven down the street at night, seen from the car
//                                                 camera with the driver's controls, its light bar on or off
// It prints "shadows True|False scale S" for the last frame.
if (args.Length < 2) { Console.Error.WriteLine("usage: GameShotHost city PRESET WEATHER FILE.png | weapons FILE.png | settings FILE.png"); return 2; }
if (DesktopHost.WhyNoWindow() is string why) { Console.Error.WriteLine("no window: " + why); return 3; }

var world = new World { DataDirectory = Path.Combine(Path.GetTempPath(), "patrulha-gameshot-" + Environment.ProcessId) };
Directory.CreateDirectory(world.DataDirectory);
if (args[0] == "street") Street.FreePorts(world.DataDirectory);
GameBootstrap.Configure(world);
using var host = new DesktopHost(world, new DesktopOptions { Audio = false, Resizable = false }) { BlinkCaret = false, FixedFrameTime = 1f / 60f };
world.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
host.RunFrame();
if (args[0] == "street") return Street.Run(world, host, args[1], args[2]);
string shot = args[^1];
using (world.Enter())
{
    var gc = GameController.Instance!;
    var settings = world.FindIncludingInactive("GraphicSettings")!.GetComponent<GraphicSettings>()!;
    switch (args[0])
    {
        case "city":
            settings.GrafficPresets(args[1]);
            gc.MainPanel!.SetActive(false);
            world.FindIncludingInactive("Clima")!.GetComponent<WeatherController>()!.ChangeWeather(int.Parse(args[2]));
            break;
        case "weapons":
            gc.PanelController(11);
            var entry = world.FindIncludingInactive("Menu/MainPanel/TelaArmas/Conteudo/Catalogo/Viewport/Content/Arma_2")!;
            EventSystem.For(world).Click(entry);
            break;
        case "settings":
            gc.PanelController(3);
            EventSystem.For(world).Click(world.FindIncludingInactive("Menu/MainPanel/TelaConfig/Graficos")!);
            EventSystem.For(world).Click(world.FindIncludingInactive("Menu/MainPanel/TelaConfig/TelaGraficos/Qualidade/Ultra")!);
            EventSystem.For(world).Click(world.FindIncludingInactive("Menu/MainPanel/TelaConfig/TelaGraficos/MostrarFPS")!);
            break;
        case "car":
            DriveCar(world, gc, args[1] == "on");
            break;
        default:
            Console.Error.WriteLine("unknown shot " + args[0]);
            return 2;
    }
}
// The storm's first flash lasts 0.1 s: the frames run past it; a driven car gets going.
for (int i = 0; i < (args[0] == "car" ? 90 : 40); i++) host.RunFrame();
host.RunFrame(shot);
Console.WriteLine($"shadows {host.ShadowsDrawn} scale {host.RenderScale:0.###}");
world.NotifyQuit();
return 0;

// A police car on the street in front of the police spawn, driven from code at a walking pace, the car camera behind it.
static void DriveCar(World world, GameController gc, bool lightBar)
{
    gc.MainPanel!.SetActive(false);
    gc.menuCamera!.SetActive(false);
    world.FindIncludingInactive("Clima")!.GetComponent<WeatherController>()!.ChangeWeather(1);
    var spawn = gc.spawnPositions[0]!.GetChild(0);
    var car = EngineObject.Instantiate(world.Templates.Get("VTR_Car")!, spawn.position + new System.Numerics.Vector3(0f, 0.6f, 4f), spawn.rotation);
    var controller = car.GetComponent<Patrulha.Platform.Vehicle.CarController>()!;
    controller.usePlayerInput = false;
    controller.canControl = true;
    controller.throttleInput = 0.35f;
    Patrulha.Platform.Vehicle.CarSceneManager.RegisterPlayerVehicle(controller);
    gc.carCam!.SetActive(true);
    gc.carCam.GetComponent<Patrulha.Platform.Vehicle.CarCamera>()!.SetTarget(car);
    gc.carCanvas!.SetActive(true);
    gc.sirenButton!.SetActive(true);
    gc.hornButton!.SetActive(false);
    // Alternating red and blue: one of the two sets is lit in every frame.
    if (lightBar) car.GetComponent<Patrulha.Game.Vehicles.SirenController>()!.SetGiroMode(3);
}
