using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game;

/// <summary>Makes a world the game: its version, networked templates and scene, then opens the scene.</summary>
public static class GameBootstrap
{
    /// <summary>The application version. Every game mode name is ten characters, so mode and version take the
    /// seventeen characters that start a room name.</summary>
    public const string Version = "1.0.0.0";

    public static void Configure(World world)
    {
        using var _ = world.Enter();
        world.App.Version = Version;
        world.App.ProductName = "Patrulha";
        NetworkedTemplates.Register(world);
        GameScene.Register(world);
        world.Scenes.LoadNow(GameScene.Index);
    }
}
