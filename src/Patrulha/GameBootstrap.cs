using Patrulha.Engine;

namespace Patrulha;

/// <summary>Wires the game into a fresh world: scenes, templates and services. Both hosts call it.</summary>
public static class GameBootstrap
{
    public const int FirstSceneIndex = Patrulha.Game.GameBootstrap.FirstSceneIndex;

    public static void Configure(World world) => Patrulha.Game.GameBootstrap.Configure(world);
}
