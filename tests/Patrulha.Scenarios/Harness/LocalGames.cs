using Patrulha.Engine;
using Patrulha.Game;

namespace Patrulha.Scenarios.Harness;

/// <summary>The game as a player starts it on a machine of their own, on real sockets.</summary>
public static class LocalGames
{
    /// <summary>Opens the game's first scene on the world, then takes the player through the name screen and the
    /// wardrobe; ends at the mode screen, connected.</summary>
    public static AutomationDriver StartGame(this PacedWorlds games, World world, string nick, float timeout)
    {
        GameBootstrap.Configure(world);
        world.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
        games.Start(world);
        var d = new AutomationDriver(world, games.Frame) { DefaultTimeout = timeout };
        d.Click("Menu/MainPanel/TelaInicial/Jogar");
        d.Type("Menu/MainPanel/TelaNome/UserName", nick);
        d.Click("Menu/MainPanel/TelaNome/Confirmar");
        d.Click("Menu/TelaSkins/Jogar");
        d.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
        return d;
    }
}
