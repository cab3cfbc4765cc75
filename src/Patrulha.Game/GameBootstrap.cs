using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game;

/// <summary>The game's named layers.</summary>
public static class GameLayers
{
    public const int Player = 8;
    /// <summary>A seated character: not shot at, not seen by the gameplay camera.</summary>
    public const int PlayerInvisible = 9;
    public const int Car = 10;

    public static void Name(World world)
    {
        var physics = PhysicsWorld.Of(world);
        physics.SetLayerName(Player, "Player");
        physics.SetLayerName(PlayerInvisible, "PlayerInvisible");
        physics.SetLayerName(Car, "Car");
    }
}

/// <summary>Makes a world the game: its version, layers, generated content, networked templates and scene. The host then
/// opens <see cref="FirstSceneIndex"/>.</summary>
public static class GameBootstrap
{
    /// <summary>The application version. Every game mode name is ten characters, so mode and version take the
    /// seventeen characters that start a room name.</summary>
    public const string Version = "1.0.0.0";

    public const int FirstSceneIndex = GameScene.Index;

    public static void Configure(World world)
    {
        using var _ = world.Enter();
        world.App.Version = Version;
        world.App.ProductName = "Patrulha";
        GameLayers.Name(world);
        GeneratedContent.Register(world.Resources);
        NetworkedTemplates.Register(world);
        GameScene.Register(world);
    }
}
