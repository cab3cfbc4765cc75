/*
 * Checks that the wardrobe a player has stored reaches that player's avatar on the other clients.
 * The tests add clients whose PlayerPrefs are filled by a Wardrobe action, and Meet then puts the
 * first two in one room, client 0 with the police as Ana and client 1 with the thieves as Beto.
 * Avatar finds a player's dresser in one client's own world, and Shown turns a pool into the
 * indices of its visible items. Wardrobes follow the order of the Add calls, while nicknames are
 * given later by Meet.
 */
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Appearance;

public class AvatarTests
{
    private const string Sides = "Menu/MainPanel/TelaTeamSelection/";

    /// <summary>A wardrobe as stored by an earlier launch.</summary>
    private static Action<World> Wardrobe(params (string Key, int Value)[] stored) => _ => { foreach (var (k, v) in stored) PlayerPrefs.SetInt(k, v); };

    /// <summary>
    /// Civil top 3 and civil bottom 2 are stored next to uniform 2 and uniform trousers 1, so a
    /// police avatar has to choose the uniform over a real civil choice. No moustache index is
    /// stored.
    /// </summary>
    private static readonly Action<World> Ana = Wardrobe(
        (SkinManager.SuperiorKey, 3), (SkinManager.FardaMilitarKey, 2), (SkinManager.CalcaMilitarKey, 1), (SkinManager.InferiorKey, 2),
        (SkinManager.ChapeuMilitarKey, 1), (SkinManager.BarbaKey, 1), (SkinManager.OculosKey, 2), (SkinManager.SkinKey, 1));
    /// <summary>
    /// Neither a hat nor a skin index is stored, so those two show what a missing choice gives.
    /// </summary>
    private static readonly Action<World> Beto = Wardrobe(
        (SkinManager.SuperiorKey, 4), (SkinManager.InferiorKey, 3), (SkinManager.CabelosKey, 3), (SkinManager.LuvasKey, 1), (SkinManager.CalcadosKey, 2));

    /// <summary>Both in one room: the first for the police, the second for the thieves.</summary>
    private static void Meet(GameWorlds g)
    {
        g.Connect(g[0], "Ana");
        g.Connect(g[1], "Beto");
        g.Mode(g[0], Road.Casual);
        g.CreateRoom(g[0], "rua");
        g[0].Click(Sides + "Policia");
        g.Mode(g[1], Road.Casual);
        // The second client can only click the room once its list has received it. The room is
        // created as "rua" but listed as "RUA".
        g.RunUntil(() => g[1].Entry("RUA") is not null);
        g[1].ClickEntry("RUA");
        g.RunUntil(() => g[1].On(() => Network.InRoom));
        g.RunSeconds(0.6f);
        g[1].Click(Sides + "Ladrao");
        g.RunSeconds(1.5f);
    }

    /// <summary>
    /// Each client holds its own copy of an avatar, so the result must be used only with the client
    /// passed in. A missing object or component throws with the nickname instead of failing later
    /// on a null.
    /// </summary>
    private static SkinSync Avatar(Client c, string nick) =>
        c.Find(nick + "/Character/Appearance")?.GetComponent<SkinSync>() ?? throw new InvalidOperationException($"no avatar of {nick}");

    /// <summary>
    /// Counts items that are active in the hierarchy, so an item switched on below an inactive
    /// parent is left out. A pool whose item 2 alone is visible gives [2], and a fully hidden pool
    /// gives an empty array.
    /// </summary>
    private static int[] Shown(Client c, GameObject?[] pool) => c.On(() => pool.Select((g, i) => (g, i)).Where(x => x.g!.activeInHierarchy).Select(x => x.i).ToArray());

    [Fact]
    public void Every_device_dresses_each_player_as_the_owner_chose_police_in_uniform()
    {
        // Starts with no clients, so the first Add becomes g[0] and each client can be given its
        // own wardrobe.
        using var g = new GameWorlds(0);
        g.Add(Ana);
        g.Add(Beto);
        Meet(g);
        foreach (var viewer in g.Clients)
        {
            var ana = Avatar(viewer, "Ana");
            Assert.Equal([2], Shown(viewer, ana.fardaPool));
            Assert.Empty(Shown(viewer, ana.vestimentaSuperiorPool));
            Assert.Equal([1], Shown(viewer, ana.calcaMilitarPool));
            Assert.Equal([1], Shown(viewer, ana.chapeuMilitarPool));
            Assert.Empty(Shown(viewer, ana.cabelosPool));
            Assert.Equal([1], Shown(viewer, ana.barbaPool));
            Assert.Equal([2], Shown(viewer, ana.oculosPool));
            // With no stored moustache the index falls to 0, and item 0 is shown.
            Assert.Equal([0], Shown(viewer, ana.bigodePool));
            Assert.Equal("Pele escura", viewer.On(() => ana.bodyMeshs[0]!.sharedMaterial!.name));

            var beto = Avatar(viewer, "Beto");
            Assert.Equal([4], Shown(viewer, beto.vestimentaSuperiorPool));
            Assert.Empty(Shown(viewer, beto.fardaPool));
            Assert.Equal([3], Shown(viewer, beto.vestimentaInferiorPool));
            Assert.Equal([3], Shown(viewer, beto.cabelosPool));
            // The hat index is 0 here as well, yet no hat appears, unlike the moustache pool,
            // where 0 shows the first item.
            Assert.Empty(Shown(viewer, beto.chapeuPool));
            Assert.Equal([1], Shown(viewer, beto.luvasPool));
            Assert.Equal("Pele clara", viewer.On(() => beto.bodyMeshs[0]!.sharedMaterial!.name));
            // Gloves cover the hands; the shorts leave the knees bare.
            viewer.On(() =>
            {
                // BodyRulesTests has the matching rows: luvaNormal switches pieces 5 and 6 off,
                // and shorts switches 14 to 16 on.
                Assert.False(beto.bodyParts!.GetChild(5).gameObject.activeSelf);
                Assert.True(beto.bodyParts.GetChild(14).gameObject.activeSelf);
            });
        }
    }

    [Fact]
    public void A_player_who_joins_later_sees_the_others_dressed_too()
    {
        using var g = new GameWorlds(0);
        g.Add(Ana);
        g.Add(Beto);
        Meet(g);
        // Caio is added after Meet has finished, so both choices were published before this client
        // entered the room.
        var caio = g.Add();
        g.Connect(caio, "Caio");
        g.Mode(caio, Road.Casual);
        g.RunUntil(() => caio.Entry("RUA") is not null);
        caio.ClickEntry("RUA");
        // Waits for the object as well as its visibility, because Avatar throws while the object
        // is still missing.
        g.RunUntil(() => caio.Find("Beto/Character/Appearance") is not null && caio.Shown("Beto/Character"));
        g.RunSeconds(0.5f);
        Assert.Equal([2], Shown(caio, Avatar(caio, "Ana").fardaPool));
        Assert.Equal([3], Shown(caio, Avatar(caio, "Beto").cabelosPool));
    }

    [Theory]
    [InlineData("a text for an index", "x")]
    [InlineData("an index past the pool", 99)]
    [InlineData("a negative index", -1)]
    [InlineData("a flag for an index", true)]
    public void A_peer_s_bad_appearance_value_gives_the_first_item(string why, object bad)
    {
        using var g = new GameWorlds(0);
        g.Add(Ana);
        g.Add(Beto);
        Meet(g);
        g[1].On(() => Network.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            ["_SkinSuperior"] = bad, ["_SkinCabelo"] = bad, ["_SkinColor"] = bad, ["_SkinLuvas"] = bad,
        }));
        g.RunSeconds(0.3f);
        var beto = Avatar(g[0], "Beto");
        // Redress is called directly, so the result does not depend on whether a changed property
        // redresses the avatar by itself.
        g[0].On(() => beto.Redress());
        g.RunSeconds(0.3f);
        Assert.True(Shown(g[0], beto.vestimentaSuperiorPool).SequenceEqual([0]), why);
        // A bad hair value counts as index 0, and for hair that shows no item, so the pool is
        // empty rather than [0].
        Assert.Empty(Shown(g[0], beto.cabelosPool));
        Assert.Equal([0], Shown(g[0], beto.luvasPool));
        // The bottom was not among the overwritten keys and keeps index 3: one bad value leaves
        // the other choices alone.
        Assert.Equal([3], Shown(g[0], beto.vestimentaInferiorPool));
        Assert.Equal("Pele clara", g[0].On(() => beto.bodyMeshs[0]!.sharedMaterial!.name));
        Assert.Contains(g[0].Log, l => l.Contains("_SkinSuperior", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hidden_avatar_drops_its_items_and_is_dressed_anew_when_shown()
    {
        using var g = new GameWorlds(0);
        g.Add(Ana);
        g.Add(Beto);
        Meet(g);
        var ana = Avatar(g[1], "Ana");
        g[1].On(() => ana.gameObject.SetActive(false));
        // Reads activeSelf because Shown would give an empty result for anything below an inactive
        // parent, even if the items had been left on.
        Assert.All(ana.fardaPool.Concat(ana.barbaPool), i => Assert.False(g[1].On(() => i!.activeSelf)));
        g[1].On(() => ana.gameObject.SetActive(true));
        g.RunSeconds(0.2f);
        Assert.Equal([2], Shown(g[1], ana.fardaPool));
    }

    [Fact]
    public void The_side_choice_publishes_the_wardrobe_and_the_garage_choice()
    {
        using var g = new GameWorlds(0);
        // This wardrobe goes to client 0, which Meet names Ana, so Beto's indices 4 and 3 are
        // expected under Ana's nickname below.
        g.Add(Beto);
        g.Add();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Garagem");
        c.Click("Menu/MainPanel/TelaViaturas/Conteudo/Modelos/trailblazer");
        c.Click("Menu/MainPanel/TelaViaturas/Conteudo/Trailblazer/Pintura9");
        c.Click("Menu/MainPanel/TelaViaturas/Voltar");
        Meet(g);
        // Read from the other client, so the values must have travelled through the room.
        var published = g[1].On(() => Network.PlayerList.Single(p => p.NickName == "Ana").CustomProperties);
        Assert.Equal(4, published["_SkinSuperior"]);
        Assert.Equal(3, published["_SkinCabelo"]);
        Assert.Equal(0, published["_SkinChapeu"]);
        Assert.Equal("trailblazer", published["_ModelCar"]);
        Assert.Equal("TexturesResources/Trailblazer/9", published["_TextureCar"]);
        var other = g[0].On(() => Network.PlayerList.Single(p => p.NickName == "Beto").CustomProperties);
        Assert.Equal("duster", other["_ModelCar"]);
        // Client 1 never opened the garage: it publishes the default model, and its paint reads as
        // null.
        Assert.Null(other["_TextureCar"]);
        // An empty wardrobe is still published in full, with 0 under each appearance key.
        Assert.All(Patrulha.Game.Match.GameController.AppearanceKeys, k => Assert.Equal(0, other[k]));
    }
}
