using System.Numerics;
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Players;
using Patrulha.Platform.Backend;
using Patrulha.Platform.Character;
using Patrulha.Scenarios.Harness;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Scenarios;

/// <summary>Three players in one room with the real backend on loopback: the police shoot a thief down as players would.</summary>
public class DuelScenarios
{
    [Theory]
    [InlineData("RANQUEADO", 10)]
    [InlineData("CASUAL", 0)]
    public async Task A_police_player_shoots_a_thief_every_device_reads_the_same_kill_and_only_a_ranked_room_scores(string mode, int points)
    {
        using var folder = new TempFolder("duel");
        string dir = folder.Path;
        string db = Path.Combine(dir, "backend.db");
        await using var backend = await BackendServer.StartAsync(new BackendServerOptions { DatabasePath = db, Port = 0, Season = SeasonKeys.Rules });
        var season = new SeasonOperator(db, SeasonKeys.Rules);
        season.SetKey(SeasonKeys.StartDate, "01/12/2026");
        season.SetKey(SeasonKeys.EndDate, "31/01/2027");
        season.SetKey(SeasonKeys.OpenSeason, "True");
        for (int n = 1; n <= SeasonKeys.PrizePlaces; n++) season.SetKey(SeasonKeys.Value(n), "100");
        for (int p = 1; p <= SeasonKeys.WinnerPlaces; p++)
        {
            season.SetKey(SeasonKeys.Winner(p), "NINGUEM");
            season.SetKey(SeasonKeys.ClaimCode(p), "COD-" + p);
        }
        using var table = new Table(w =>
        {
            File.WriteAllText(Path.Combine(w.DataDirectory, BackendSettings.FileName), $"{{ \"Address\": \"{backend.BaseAddress}\" }}");
            w.Reachability.ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }, "Ana", "Beto", "Caio");
        var (ana, beto, caio) = (table["Ana"], table["Beto"], table["Caio"]);
        foreach (var s in table.Seats) s.EnterName();
        // Ana and Beto face each other down one street (the thieves' points run the other way); Caio stands elsewhere.
        static int SeedFor(Func<int, bool> point) => Enumerable.Range(1, 200).First(k => point(new Random(k).Next(0, 4)));
        ana.On(() => { ana.Controller.SeedSpawnDraw(SeedFor(p => p == 1)); return 0; });
        beto.On(() => { beto.Controller.SeedSpawnDraw(SeedFor(p => p == 2)); return 0; });
        caio.On(() => { caio.Controller.SeedSpawnDraw(SeedFor(p => p == 3)); return 0; });

        ana.ChooseMode(mode);
        ana.CreateRoom("tiroteio");
        ana.Driver.Click(Seat.Sides + "Policia");
        foreach (var (seat, side) in new[] { (beto, "Ladrao"), (caio, "Policia") })
        {
            seat.ChooseMode(mode);
            seat.Driver.Click(seat.WaitForRoom("TIROTEIO"));
            seat.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
            seat.Driver.WaitSeconds(0.6f);
            seat.Driver.Click(Seat.Sides + side);
        }
        // Everyone set up, sides read, the weapons know their side, the backend logged in with the season open.
        ana.Driver.WaitUntilActive("Beto/Character", true);
        table.RunSeconds(RaycastWeapon.OwnerDelay + 1f);
        WaitForBackend(table, () => ana.On(() => Patrulha.Game.Backend.BackendManager.Instance!.SeasonIsOpen), "Ana's device sees the season open");
        int before = await Total(backend.BaseAddress, "Ana");
        var created = beto.On(() => beto.MyPlayer!.transform.position);

        // Ana walks up, takes the AK-47, aims at Beto and holds the trigger until he falls.
        // A step to the left first, clear of her own car beside her, then toward him.
        ana.Driver.Hold(KeyCode.A, 1f);
        ana.Driver.WalkTo("Beto/Character", 12f, 60f);
        ana.Driver.Press(KeyCode.Alpha4);
        ana.Driver.WaitSeconds(0.5f);
        ana.Driver.LookAt("Beto/Character");
        ana.Driver.KeyDown(KeyCode.Mouse0);
        ana.Driver.WaitUntilText("JogoHUD/Banner/Texto", "Você cancelou o CPF de Beto.", 10f);
        ana.Driver.Release(KeyCode.Mouse0);
        beto.Driver.ExpectText("JogoHUD/Banner/Texto", "Jogador Ana cancelou seu CPF.");
        foreach (var s in table.Seats)
        {
            s.Driver.ExpectText("JogoHUD/KillFeed/Matador", "Ana");
            s.Driver.ExpectText("JogoHUD/KillFeed/Vitima", "Beto");
        }
        Assert.Equal(1, ana.On(() => ana.Controller.matchKills));
        Assert.Equal(1, beto.On(() => beto.Controller.matchDeaths));
        Assert.Equal(0, caio.On(() => caio.Controller.matchKills + caio.Controller.matchDeaths));

        // Five seconds later he stands where he came in, with full health.
        beto.Driver.WaitUntilText("Beto/Character/LocalPlayer/PlayerUI/Health", "+ 150", 6f);
        Assert.True(Vector3.Distance(created, beto.On(() => beto.MyPlayer!.transform.GetChild(PlayerLayout.Character).position)) < 0.1f);
        Assert.False(beto.On(() => beto.MyPlayer!.transform.GetChild(PlayerLayout.Character).GetComponent<ThirdPersonController>()!.isDead));

        // The points reach the backend from the killer's device in a ranked room only.
        if (points > 0) WaitForBackend(table, () => Total(backend.BaseAddress, "Ana").Result == before + points, "Ana's points stored");
        else table.RunSeconds(1f);
        Assert.Equal(before + points, await Total(backend.BaseAddress, "Ana"));
    }

    /// <summary>Backend requests run on their own threads: frames go on, with a breath between them, until the result is in.</summary>
    private static void WaitForBackend(Table table, Func<bool> done, string what)
    {
        for (int i = 0; i < 1500 && !done(); i++)
        {
            table.RunFrame();
            Thread.Sleep(4);
        }
        Assert.True(done(), "not reached: " + what);
    }

    private static async Task<int> Total(Uri backend, string displayName)
    {
        using var client = new BackendClient(backend);
        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true);
        Assert.True(login.IsSuccess, login.ToString());
        var board = await client.GetLeaderboardAsync(SeasonKeys.Lideres, 0, 100);
        Assert.True(board.IsSuccess, board.ToString());
        return board.Value!.Entries.Where(e => e.DisplayName == displayName).Sum(e => e.StatValue);
    }
}
