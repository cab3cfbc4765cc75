/*
 * Checks how cars look on the clients of a match: body model, paint, object name and the figures
 * in the seats. Match starts the clients, makes their garage choices and brings them into a
 * running game, and Look reads one car back from one client as a tuple that can be compared at
 * once. Other tests publish a paint value that is not a paint path, change the occupant of a seat,
 * and hide and then destroy a police car.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Game.Tests.Vehicles;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Tests.Appearance;

public class CarSkinTests
{
    private const string Garage = "Menu/MainPanel/TelaViaturas/Conteudo/";

    /// <summary>Players who each start the game with their own stored wardrobe, pick a car in the garage, then meet.</summary>
    private static GameWorlds Match(params (string Nick, string Side, string? Model, string? Paint, Action<World>? Wardrobe)[] players)
    {
        var g = new GameWorlds(0);
        foreach (var p in players)
        {
            var c = g.Add(p.Wardrobe, Play.AddAreas);
            // A player without a model never opens the garage and plays with the default choice.
            // The garage visit has to come before IntoMatch, because choosing a side is what
            // publishes the model and paint.
            if (p.Model is null) continue;
            c.Click("Menu/MainPanel/TelaInicial/Garagem");
            c.Click(Garage + "Modelos/" + p.Model);
            if (p.Paint is not null) c.Click(Garage + p.Paint);
            c.Click("Menu/MainPanel/TelaViaturas/Voltar");
        }
        // Nicknames and sides are parallel arrays in the order the clients were added, so entry i
        // belongs to client i.
        g.IntoMatch(Road.Casual, players.Select(p => p.Nick).ToArray(), players.Select(p => p.Side).ToArray());
        g.RunSeconds(2.5f);
        return g;
    }

    /// <summary>
    /// Reads the car that the given creator owns, as this client sees it. With exactly one visible
    /// body its name is returned; otherwise the visible names are joined, for example
    /// duster+hillux, so a car showing two bodies or none fails with a readable value.
    /// </summary>
    private static (string? Body, string? Paint, string Name) Look(Client c, string creator) => c.On(() =>
    {
        var car = c.CarOf(creator);
        var models = car.transform.GetChild(CarLayout.Models);
        var shown = Enumerable.Range(0, 3).Where(i => models.GetChild(i).gameObject.activeSelf).Select(i => models.GetChild(i).name).ToArray();
        var paint = car.carMeshSkinned!.sharedMaterials[0]!.mainTexture?.name;
        return (shown.Length == 1 ? shown[0] : string.Join("+", shown), paint, car.gameObject.name);
    });

    [Fact]
    public void Every_device_shows_each_police_car_in_its_creator_s_model_and_paint_a_late_joiner_too()
    {
        using var g = Match(("Ana", TeamName.Policia, "hillux", "Hillux/Pintura9", null), ("Beto", TeamName.Policia, "trailblazer", null, null),
            ("Caio", TeamName.Ladrao, null, null, null));
        var dani = g.Add(null, Play.AddAreas);
        g.Connect(dani, "Dani");
        g.Mode(dani, Road.Casual);
        g.RunUntil(() => dani.Entry("SALA") is not null);
        dani.ClickEntry("SALA");
        // Ana, Beto and Caio have one car each, and Dani has not chosen a side, so three cars
        // means all have arrived.
        g.RunUntil(() => CarRig.Cars(dani).Length == 3, what: "the cars at the late joiner");
        g.RunSeconds(0.8f);
        // Clients now includes Dani, so the late joiner is held to the same expectations as those
        // present from the start.
        foreach (var c in g.Clients)
        {
            Assert.Equal(("hillux", "TexturesResources/Hillux/9", "VTR_Car_Ana"), Look(c, "Ana"));
            // No paint chosen: the model's own.
            Assert.Equal(("trailblazer", "TexturesResources/Trailblazer/16", "VTR_Car_Beto"), Look(c, "Beto"));
            // The geometry follows the model: the Hillux's wheels sit at 0.3.
            Assert.Equal(0.3f, c.On(() => c.CarOf("Ana").PartPosition("FL")!.Value.Y), 3);
            Assert.Equal("Common_Car(Clone)", c.On(() => c.CarOf("Caio").gameObject.name));
        }
    }

    [Theory]
    [InlineData("a path out of the paint folders", "../../../../etc/passwd")]
    [InlineData("another resource", "Sprites/Emoji/0")]
    [InlineData("the empty string", "")]
    public void A_peer_s_paint_that_is_not_a_paint_path_gives_the_model_s_own(string why, string bad)
    {
        using var g = new GameWorlds(0);
        g.Add(null, Play.AddAreas);
        g.Add(null, Play.AddAreas);
        g.IntoMatch(Road.Casual, ["Ana", "Beto"]);
        g[0].Click(Play.Sides + "Policia");
        // Published again before the car is made, as a tampered client would.
        g[0].On(() => Network.LocalPlayer.SetCustomProperties(new PropertyTable { ["_TextureCar"] = bad }));
        // The side click above publishes the garage choice, so the bad paint has to be sent after
        // it. Match would run past that moment, which is why this test does its setup by hand.
        g[1].Click(Play.Sides + "Ladrao");
        g.RunSeconds(2.5f);
        // Judged on the other client, which received the bad value. Nobody visited the garage, so
        // the model is duster and the expected fallback is its own paint 13.
        Assert.True(Look(g[1], "Ana") == ("duster", "TexturesResources/Duster/13", "VTR_Car_Ana"), why);
    }

    [Fact]
    public void A_seated_figure_wears_its_occupant_s_look_and_changes_with_the_occupant()
    {
        // Beto has hair and no hat, Caio a hat and no hair, so the change of occupant must take
        // items off as well as put others on.
        var beto = (Action<World>)(_ => { PlayerPrefs.SetInt(SkinManager.SuperiorKey, 3); PlayerPrefs.SetInt(SkinManager.CabelosKey, 4); });
        var caio = (Action<World>)(_ => { PlayerPrefs.SetInt(SkinManager.SuperiorKey, 5); PlayerPrefs.SetInt(SkinManager.ChapeuKey, 2); });
        using var g = Match(("Ana", TeamName.Policia, null, null, null), ("Beto", TeamName.Ladrao, null, null, beto), ("Caio", TeamName.Ladrao, null, null, caio));
        var car = g[1].CarOf("Ana");
        // The order fixes the seats: Ana enters first, and the next to enter appears in the figure
        // at index 1, which Figure reads.
        g.Enter(g[0], g[0].CarOf("Ana"));
        g.Enter(g[1], car);
        g.RunSeconds(0.8f);
        // Looks the figure up again on each call and in the given client's own car, so no
        // reference from another client or an earlier occupant is reused.
        SkinSync Figure(Client c) => c.On(() => c.CarOf("Ana").passengerOnCar[1]!.GetComponentInChildren<SkinSync>(true)!);
        int[] Shown(Client c, Func<SkinSync, GameObject?[]> pool) =>
            c.On(() => pool(Figure(c)).Select((o, i) => (o, i)).Where(x => x.o!.activeInHierarchy).Select(x => x.i).ToArray());
        foreach (var c in g.Clients)
        {
            Assert.Equal([3], Shown(c, f => f.vestimentaSuperiorPool));
            Assert.Equal([4], Shown(c, f => f.cabelosPool));
        }

        // Beto has to leave first so that Caio takes the same seat and the same figure must be
        // dressed again.
        g.Leave(g[1]);
        g.RunSeconds(0.5f);
        g.Enter(g[2], g[2].CarOf("Ana"));
        g.RunSeconds(0.8f);
        foreach (var c in g.Clients)
        {
            Assert.Equal(["Ana", "Caio"], c.Seated(c.CarOf("Ana")));
            Assert.Equal([5], Shown(c, f => f.vestimentaSuperiorPool));
            Assert.Equal([2], Shown(c, f => f.chapeuPool));
            // Hair 4 of the previous occupant must be gone, although Caio stored no hair index
            // that could replace it.
            Assert.Empty(Shown(c, f => f.cabelosPool));
        }
    }

    [Fact]
    public void A_police_car_hidden_shows_again_but_one_being_destroyed_is_let_go()
    {
        using var g = Match(("Ana", TeamName.Policia, null, null, null));
        var c = g[0];
        var car = c.CarOf("Ana");
        c.On(() => car.gameObject.SetActive(false));
        // No frame runs between the two calls, so the car must switch itself back on during
        // SetActive(false).
        Assert.True(c.On(() => car.gameObject.activeSelf));
        c.On(() => EngineObject.Destroy(car.gameObject));
        // Destroy takes effect later, so frames must run before the object converts to false.
        // Destruction also deactivates the car, and the log check below makes sure that showing it
        // again does not get in the way.
        g.RunFrames(2);
        Assert.False(c.On(() => (bool)car.gameObject));
        Assert.DoesNotContain(c.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
