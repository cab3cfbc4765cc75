using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Hud;

/// <summary>Game worlds with the play interface and the city, and the road into a match.</summary>
public static class Play
{
    public const string Hud = "JogoHUD/";
    public const string Sides = "Menu/MainPanel/TelaTeamSelection/";

    /// <summary>Adds the play interface and the city to a scene that was built without them.</summary>
    public static void AddAreas(GameController gc)
    {
        // As in a scene's build: components wake once everything is in place.
        using var _ = World.Current.DeferLifecycle();
        if (World.Current.FindIncludingInactive("JogoHUD") is null) PlayHudBuilder.Build(gc);
        if (World.Current.FindIncludingInactive("Cidade") is null) CityBuilder.Build(gc);
    }

    public static GameWorlds Worlds(int clients = 1, Action<World>? beforeStart = null) => new(clients, beforeStart, AddAreas);

    /// <summary>Everyone joins one room of the mode, the first creating it; each then takes the side given, if any.</summary>
    public static void IntoMatch(this GameWorlds g, string mode, string[] nicks, string?[]? sides = null)
    {
        for (int i = 0; i < nicks.Length; i++) g.Connect(g[i], nicks[i]);
        g.Mode(g[0], mode);
        g.CreateRoom(g[0], "sala", perSide: 5);
        for (int i = 1; i < nicks.Length; i++)
        {
            g.Mode(g[i], mode);
            g.RunUntil(() => g[i].Entry("SALA") is not null);
            g[i].ClickEntry("SALA");
            g.RunUntil(() => g[i].On(() => Network.InRoom));
        }
        g.RunUntil(() => g.Clients.Take(nicks.Length).All(c => c.On(() => Network.PlayerList.Count) == nicks.Length), what: "everyone sees everyone");
        if (sides is null) return;
        for (int i = 0; i < sides.Length; i++)
            if (sides[i] is { } side) g[i].Click(Sides + (side == TeamName.Policia ? "Policia" : "Ladrao"));
        g.RunFrames(5);
    }

    public static Text Label(this Client c, string path) => c.On(() => c.Find(path)!.GetComponent<Text>()!);

    public static Sprite? Picture(this Client c, string path) => c.On(() => c.Find(path)!.GetComponent<Image>()!.sprite);

    /// <summary>The one-shot clips the effects source has started since the last call.</summary>
    public static List<AudioClip> TakeCues(this Client c) => c.On(() =>
    {
        var fx = Patrulha.Game.Settings.SFXController.Instance!.audioEngine!;
        var clips = fx.Voices.Where(v => v.OneShot).Select(v => v.Clip).ToList();
        fx.Stop();
        return clips;
    });
}
