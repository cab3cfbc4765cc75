using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Vehicles;

/// <summary>Players in a match with their cars, walking up to a car and pressing its buttons as a player would.</summary>
public static class CarRig
{
    /// <summary>Each player spawns at a point of their own (the i-th of their side), so no two cars stand on each other.</summary>
    public static GameWorlds Match(string[] nicks, string[] sides)
    {
        int built = 0;
        var g = new GameWorlds(nicks.Length, afterBuild: gc =>
        {
            Play.AddAreas(gc);
            gc.SeedSpawnDraw(SeedFor(built++ % 4));
        });
        g.IntoMatch(Road.Casual, nicks, sides);
        g.RunSeconds(2.5f);
        g.RunUntil(() => g.Clients.All(c => Cars(c).Length == nicks.Length), what: "every car on every device");
        return g;
    }

    /// <summary>A seed whose first draw of a spawn point is <paramref name="point"/>.</summary>
    internal static int SeedFor(int point)
    {
        for (int s = 0; ; s++) if (new Random(s).Next(0, 4) == point) return s;
    }

    public static CarProperties[] Cars(Client c) => c.On(() => EngineObject.FindObjectsOfType<CarProperties>(true));

    /// <summary>The car <paramref name="owner"/> created, as this device sees it.</summary>
    public static CarProperties CarOf(this Client c, string owner) => c.On(() =>
    {
        int actor = Network.PlayerList.Single(p => p.NickName == owner).ActorNumber;
        return EngineObject.FindObjectsOfType<CarProperties>(true).Single(car => car.pview!.CreatorActorNr == actor);
    });

    public static PlayerDetector Detector(this Client c) => c.On(() => c.GC.myPlayer!.transform.GetChild(PlayerLayout.Character).GetComponent<PlayerDetector>()!);

    /// <summary>Walks the character into the car's door (or cage) volume, then presses the offered button.</summary>
    public static void Enter(this GameWorlds g, Client c, CarProperties car, bool cage = false)
    {
        g.StandAt(c, car, cage);
        var button = c.On(() => cage ? c.Detector().EnterGaiolaButton! : c.Detector().EnterCarButton!);
        g.RunUntil(() => c.On(() => button.activeInHierarchy), 2f, what: "the button offered");
        c.On(() => Assert.True(EventSystem.For(c.World).Click(button)));
        g.RunFrames(3);
    }

    /// <summary>Steps away from every car first, so the volume is entered anew and its car is the one offered.</summary>
    public static void StandAt(this GameWorlds g, Client c, CarProperties car, bool cage)
    {
        Teleport(c, c.On(() => car.transform.position) + new Vector3(0f, 0f, 30f));
        g.RunFrames(3);
        // Beside the door (or behind the cage), each player a step apart from the others.
        float step = (g.Clients.IndexOf(c) % 6 - 2f) * 0.4f;
        c.On(() =>
        {
            var local = cage ? new Vector3(step, 0.1f, -3.2f) : new Vector3(-1.6f, 0.1f, 0.2f + step);
            Teleport(c, car.transform.TransformPoint(local));
        });
        g.RunFrames(3);
    }

    private static void Teleport(Client c, Vector3 at) => c.On(() =>
    {
        var character = c.GC.myPlayer!.transform.GetChild(PlayerLayout.Character);
        var mover = character.GetComponent<CharacterController>()!;
        mover.enabled = false;
        character.position = at;
        mover.enabled = true;
    });

    public static void Leave(this GameWorlds g, Client c)
    {
        c.On(() => c.GC.ExitCarProccess());
        g.RunFrames(3);
    }

    public static string[] Seated(this Client c, CarProperties car, bool cage = false) => c.On(() =>
        (cage ? car.prisionersOnCar : car.passengerOnCar).Where(p => p!.activeSelf).Select(p => p!.name).ToArray());
}
