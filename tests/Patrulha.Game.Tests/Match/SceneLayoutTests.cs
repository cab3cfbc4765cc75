/*
 * Guards the agreement between scene builders and the code that fetches children by index: moving
 * or inserting a child would otherwise hand a reader the wrong object. Layout lists a piece, a
 * path of indices and what must be found there; the theory gets the piece through Piece and walks
 * the path in a scene that BuiltScene builds once for the class. The other tests compare the
 * weapon pictures with WeaponTable and play a short match whose log must stay free of lookup
 * complaints. A new index constant needs a row here, and a new kind of piece also a case in Piece.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Backend;
using Patrulha.Game.City;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Game.Shop;
using Patrulha.Game.Tests.Vehicles;
using Plugins.CircularRadioButton;

namespace Patrulha.Game.Tests.Match;

/// <summary>One built game scene, shared by the rows that read it.</summary>
public sealed class BuiltScene : IDisposable
{
    /// <summary>
    /// Built once per fixture, with the play HUD areas added after the build, so the layout rows
    /// should only read it. A change made by one test would be seen by the others.
    /// </summary>
    public GameWorlds Worlds { get; } = new(afterBuild: Hud.Play.AddAreas);
    public Client Client => Worlds[0];
    /// <summary>
    /// xUnit disposes the fixture after the last test of the class, which takes the worlds down
    /// with it.
    /// </summary>
    public void Dispose() => Worlds.Dispose();
}

/// <summary>The child positions that code reaches by index, checked on the scene's pieces as the builders make them.</summary>
public class SceneLayoutTests(BuiltScene scene) : IClassFixture<BuiltScene>
{
    /// <summary>
    /// Turns indices into a path: P(0, 2) gives "0/2". The theory splits it again and parses each
    /// part.
    /// </summary>
    private static string P(params int[] path) => string.Join('/', path);

    /// <summary>
    /// Passes true so that inactive objects count too, since many panels start hidden. It throws
    /// when the scene has no such component. World.Current has to be the client's world, so call it
    /// inside On.
    /// </summary>
    private static T First<T>() where T : Component => World.Current.FindObjectsOfType<T>(true).First();

    /// <summary>The scene's pieces by the name their readers know them by.</summary>
    private static Transform? Piece(string piece)
    {
        // The controller is the current world's instance, so this too must run inside the client's
        // On.
        var gc = GameController.Instance!;
        // Each name in Layout needs a case here; an unknown one throws, so a mistyped row fails
        // instead of being skipped. The balance is reached through its text's parent because the
        // indices count from the container.
        return piece switch
        {
            "side screen" => gc.TelaTeamSelection!.transform,
            "enter/exit notice" => gc.popUpPlayerEnterExit!.transform,
            "room entry" => gc.contentRoomObj!.transform,
            "password field" => gc.passwordRequiredField!.transform,
            "rank badge" => gc.patenteInfoMenu!.transform,
            "balance" => gc.cashOnBankInfoGamePlay!.transform.parent,
            "scoreboard" => gc.RankingPanel!.transform,
            "kill feed" => gc.popUpKillerInfo!.transform,
            "steering toggles" => gc.toggleConfigPanel!.transform,
            "in-play leaderboard" => First<BackendManager>().rankingGamePlay!.transform,
            "graphics presets" => First<GraphicSettings>().menuGraphics!.transform,
            "weapon slot" => First<AmmuNationController>().weaponSlots[0]!.transform,
            "emoji button" => First<EmojiRadioButtonManager>().CircularButtons[0]!.transform,
            "garage button" => First<GarageButton>().transform,
            "cash machine" => First<CaixaEletronico>().transform,
            "ammunition box" => First<TimerRelease>().transform,
            "sound box" => First<CaixaSom>().transform,
            "door" => First<DoorLeafMotion>().transform,
            _ => throw new ArgumentOutOfRangeException(nameof(piece)),
        };
    }

    // piece, path of child indices from it, expected name (null: any), a component code takes from that child (null: none asked)
    public static TheoryData<string, string, string?, Type?> Layout => new()
    {
        { "side screen", P(TeamSelectionLayout.Police), "Policia", typeof(Button) },
        { "side screen", P(TeamSelectionLayout.Thieves), "Ladrao", typeof(Button) },
        { "side screen", P(TeamSelectionLayout.Police, TeamSelectionLayout.Label), "Text", typeof(Text) },
        { "side screen", P(TeamSelectionLayout.Police, TeamSelectionLayout.Emblem), "Emblema", null },
        { "side screen", P(TeamSelectionLayout.Thieves, TeamSelectionLayout.ClosedMarker), "Lotado", typeof(Image) },
        { "enter/exit notice", P(EnterExitNoticeLayout.Info), "Info", typeof(Text) },
        { "room entry", P(RoomEntryLayout.Name), "Nome", typeof(Text) },
        { "room entry", P(RoomEntryLayout.Players), "Jogadores", typeof(Text) },
        { "room entry", P(RoomEntryLayout.LockMark), "Cadeado", typeof(Image) },
        { "password field", P(PasswordFieldLayout.Padlock), "Cadeado", typeof(Image) },
        { "password field", P(PasswordFieldLayout.Message), "Mensagem", typeof(Text) },
        { "rank badge", P(RankBadgeLayout.Level), "Level", typeof(Text) },
        { "balance", P(BalanceLayout.Amount), "Valor", typeof(Text) },
        { "balance", P(BalanceLayout.Change), "Mudanca", typeof(Text) },
        { "balance", P(BalanceLayout.Icon), "Icone", typeof(Image) },
        { "scoreboard", P(ScoreboardLayout.Rows), "Linhas", null },
        { "scoreboard", P(ScoreboardLayout.Rows, 0, ScoreboardLayout.Kills), "Kills", typeof(Text) },
        { "scoreboard", P(ScoreboardLayout.Rows, GameController.ScoreboardRows - 1, ScoreboardLayout.Deaths), "Mortes", typeof(Text) },
        { "kill feed", P(KillFeedLayout.Killer), "Matador", typeof(Text) },
        { "kill feed", P(KillFeedLayout.Victim), "Vitima", typeof(Text) },
        { "steering toggles", P(0), "Botoes", typeof(Toggle) },
        { "steering toggles", P(1), "Volante", typeof(Toggle) },
        { "steering toggles", P(2), "Inclinacao", typeof(Toggle) },
        { "in-play leaderboard", P(GameplayLeaderboardLayout.Rows), "Linhas", null },
        { "in-play leaderboard", P(GameplayLeaderboardLayout.NotConnected), "SemConexao", typeof(Text) },
        { "in-play leaderboard", P(GameplayLeaderboardLayout.Rows, 2, GameplayLeaderboardLayout.Name), "Nome", typeof(Text) },
        { "in-play leaderboard", P(GameplayLeaderboardLayout.Rows, 2, GameplayLeaderboardLayout.Position), "Posicao", typeof(Text) },
        { "in-play leaderboard", P(GameplayLeaderboardLayout.Rows, 2, GameplayLeaderboardLayout.Points), "Pontos", typeof(Text) },
        { "graphics presets", P(0), "Minimo", typeof(Toggle) },
        { "graphics presets", P(3), "Ultra", typeof(Toggle) },
        { "weapon slot", P(AmmuNationController.WeaponSlotIcon), "Icone", typeof(Image) },
        { "emoji button", P(RadialButtonLayout.Text), "Text", typeof(Text) },
        { "emoji button", P(RadialButtonLayout.Icon), "Icon", typeof(Image) },
        { "garage button", P(GarageButton.LockIcon), "Cadeado", typeof(Image) },
        { "cash machine", P(CaixaEletronico.Intact), "Inteiro", null },
        { "cash machine", P(CaixaEletronico.Open), "Aberto", null },
        { "cash machine", P(CaixaEletronico.Charge), "C4", null },
        { "ammunition box", P(TimerRelease.Display, TimerRelease.DisplayImage), "Fundo", typeof(Image) },
        { "ammunition box", P(TimerRelease.Display, TimerRelease.DisplayImage, TimerRelease.DisplayLabel), "Texto", typeof(Text) },
        { "sound box", P(CaixaSom.Working), "Funcionando", typeof(MeshRenderer) },
        { "sound box", P(CaixaSom.Broken), "Quebrada", typeof(MeshRenderer) },
        { "door", P(DoorLeafMotion.Leaf), "Folha", null },
    };

    [Theory, MemberData(nameof(Layout))]
    public void The_scene_holds_the_children_code_relies_on(string piece, string path, string? name, Type? component)
    {
        var c = scene.Client;
        // The walk runs inside the client's world and returns either the object or the reason it
        // stopped. The assertions come afterwards, so they can name the piece and path.
        var (found, where) = c.On(() =>
        {
            var t = Piece(piece)!;
            // Each step descends one level: "0/1" takes child 0 of the piece, then child 1 of
            // that. An empty path would leave the piece itself.
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                int i = int.Parse(part);
                // Tested before GetChild so that a missing child gives a message naming the parent
                // instead of an index exception.
                if (i >= t.childCount) return ((GameObject?)null, $"no child {i} under {t.gameObject.name}");
                t = t.GetChild(i);
            }
            return (t.gameObject, "");
        });
        Assert.True(found is not null, $"{piece} {path}: {where}");
        // A null name or component means the row makes no demand on it, as with plain containers
        // that carry nothing code asks for.
        if (name is not null) Assert.Equal(name, found!.name);
        // GetComponent goes back through On because it touches scene objects.
        if (component is not null) Assert.True(c.On(() => found!.GetComponent(component)) is not null, $"{piece} {path}: no {component.Name} on {found!.name}");
    }

    [Fact]
    public void Each_inventory_slot_shows_the_picture_of_its_own_weapon()
    {
        // ToArray runs the query while still inside the client's world; a lazy query would run
        // after On had returned. A slot without a sprite yields null and so fails the comparison
        // instead of throwing.
        var shown = scene.Client.On(() => First<AmmuNationController>().weaponSlots
            .Select(slot => slot!.transform.GetChild(AmmuNationController.WeaponSlotIcon).GetComponent<Image>()!.sprite?.name).ToArray());
        var names = WeaponTable.Weapons.Select(w => "Weapon " + w.Name).ToArray();
        // Compares order and length as well, so slot i must show weapon i, and a weapon added to
        // the table without a slot fails here.
        Assert.Equal(names, shown);
    }

    [Fact]
    public void A_played_match_finds_every_child_it_reads_by_position()
    {
        // Both players are police so that they can share Ana's car, one entering after the other.
        // This runs the code for a first and a second occupant.
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Policia]);
        var (ana, beto) = (g[0], g[1]);
        var car = ana.CarOf("Ana");
        g.Enter(ana, car);
        g.Enter(beto, car);
        g.RunSeconds(1f);
        g.Leave(ana);
        g.Leave(beto);
        // Calls the inventory, scoreboard, kill feed and pick-up code directly, since one short
        // drive would not reach it.
        ana.On(() =>
        {
            ana.GC.ShowInventory();
            ana.GC.UpdatePanel();
            ana.GC.PopUpKillerInfo("Ana", "Beto", playSound: false);
            ana.GC.PegouColetavel();
        });
        // Leaves time for work that these calls spread over later frames before the logs are read.
        g.RunSeconds(1f);
        // A failed lookup is recognised by a log line holding both phrases, so rewording that
        // message would make this check pass blindly. The lock keeps the list from changing under
        // the enumeration.
        foreach (var c in g.Clients)
            lock (c.Log) Assert.DoesNotContain(c.Log, line => line.Contains(": expected ") && line.Contains(" at child "));
    }
}
