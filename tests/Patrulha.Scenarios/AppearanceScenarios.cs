/*
 * Plays whole sessions through the game's menus and checks that the looks chosen there reach every
 * player's screen. Dress clicks one player through garage, name and wardrobe; the scenario then
 * brings three players into one room, lets them pick sides, and waits for the city. Worn and Car
 * read the result from a given viewer's world, so the same checks run once for each viewer,
 * including the player who made the choice. Menu objects are found by path, so renaming or moving
 * one in the menu breaks the clicks.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Scenarios.Harness;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Scenarios;

/// <summary>Players dress in the wardrobe and pick their police car in the garage, then meet in the city.</summary>
public class AppearanceScenarios
{
    private const string Items = "Menu/TelaSkins/Conteudo/Itens/";
    private const string Garage = "Menu/MainPanel/TelaViaturas/Conteudo/";

    /// <summary>The garage first, then the name and the wardrobe, each clicked as a player would.</summary>
    private static void Dress(Seat s, string model, string? paint, params (string Button, int Times)[] wardrobe)
    {
        var d = s.Driver;
        d.Click("Menu/MainPanel/TelaInicial/Garagem");
        d.Click(Garage + "Modelos/" + model);
        // A null paint leaves the garage's paint untouched, which tests the model's default.
        if (paint is not null) d.Click(Garage + paint);
        d.Click("Menu/MainPanel/TelaViaturas/Voltar");
        d.Click("Menu/MainPanel/TelaInicial/Jogar");
        d.Type("Menu/MainPanel/TelaNome/UserName", s.Nick);
        d.Click("Menu/MainPanel/TelaNome/Confirmar");
        d.ExpectActive("Menu/TelaSkins/Conteudo/Mockup", true);
        // From a fresh start, the number of clicks equals the index worn: three on ChangeCabelo
        // give hair 3.
        foreach (var (button, times) in wardrobe)
            for (int i = 0; i < times; i++) d.Click(Items + button);
        d.Click("Menu/TelaSkins/Jogar");
        d.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
    }

    /// <summary>
    /// Returns the indexes of the pool's objects that are visible in the viewer's world, taking
    /// parents into account. An empty result means that nothing from the pool is worn.
    /// </summary>
    private static int[] Worn(Seat viewer, string nick, Func<SkinSync, GameObject?[]> pool) => viewer.On(() =>
    {
        var avatar = viewer.World.Find(nick + "/Character/Appearance")!.GetComponent<SkinSync>()!;
        return pool(avatar).Select((o, i) => (o, i)).Where(x => x.o!.activeInHierarchy).Select(x => x.i).ToArray();
    });

    private static (string Body, string? Paint) Car(Seat viewer, string nick) => viewer.On(() =>
    {
        var car = viewer.World.Find(SyncCarSkin.NamePrefix + nick)!;
        var models = car.transform.GetChild(CarLayout.Models);
        // Just one of the three bodies may be active; Single throws if none or several are shown.
        var shown = Enumerable.Range(0, 3).Where(i => models.GetChild(i).gameObject.activeSelf).Select(i => models.GetChild(i)).Single();
        return (shown.name, shown.GetChild(CarLayout.Body).GetComponent<SkinnedMeshRenderer>()!.sharedMaterials[0]!.mainTexture?.name);
    });

    [Fact]
    public void Two_police_players_dressed_and_painted_differently_see_each_other_as_they_chose()
    {
        using var table = new Table("Ana", "Beto", "Caio");
        var (ana, beto, caio) = (table["Ana"], table["Beto"], table["Caio"]);
        Dress(ana, "trailblazer", "Trailblazer/Pintura5", ("ChangeCabelo", 3), ("ChangeOculos", 1), ("ChangeLuvas", 1));
        Dress(beto, "hillux", null, ("ChangeChapeis", 2), ("ChangeBarba", 2), ("ChangeCor", 1));
        caio.EnterName();

        ana.ChooseMode("CASUAL");
        ana.CreateRoom("quartel");
        // The others join by clicking the room in their list, where the name appears in capitals.
        foreach (var s in new[] { caio, beto })
        {
            s.ChooseMode("CASUAL");
            s.Driver.Click(s.WaitForRoom("QUARTEL"));
            s.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        }
        ana.Driver.Click(Seat.Sides + "Policia");
        caio.Driver.WaitSeconds(0.6f);
        caio.Driver.Click(Seat.Sides + "Ladrao");
        beto.Driver.WaitSeconds(0.6f);
        beto.Driver.Click(Seat.Sides + "Policia");
        // Gives the avatars and cars time to appear and the chosen looks time to reach the other
        // worlds.
        table.RunSeconds(3f);

        foreach (var viewer in new[] { ana, beto, caio })
        {
            // Both in uniform whatever their wardrobe mode; each with the head items chosen.
            Assert.Equal([0], Worn(viewer, "Ana", a => a.fardaPool));
            Assert.Equal([3], Worn(viewer, "Ana", a => a.cabelosPool));
            Assert.Equal([1], Worn(viewer, "Ana", a => a.oculosPool));
            Assert.Equal([1], Worn(viewer, "Ana", a => a.luvasPool));
            Assert.Empty(Worn(viewer, "Ana", a => a.chapeuMilitarPool));
            Assert.Empty(Worn(viewer, "Beto", b => b.cabelosPool));
            Assert.Equal([2], Worn(viewer, "Beto", b => b.barbaPool));
            // One click on ChangeCor is checked through the material of the first body mesh, since
            // skin colour is not an object in a pool.
            Assert.Equal("Pele escura", viewer.On(() => viewer.World.Find("Beto/Character/Appearance")!.GetComponent<SkinSync>()!.bodyMeshs[0]!.sharedMaterial!.name));

            Assert.Equal(("trailblazer", "TexturesResources/Trailblazer/5"), Car(viewer, "Ana"));
            // No paint was clicked for this car, so texture 20 is what the model wears by default.
            Assert.Equal(("hillux", "TexturesResources/Hillux/20"), Car(viewer, "Beto"));
        }
        // The casual hat chosen in the wardrobe stays off a police avatar: the uniform's hat index is its own.
        Assert.Empty(Worn(ana, "Beto", b => b.chapeuPool));
    }
}
