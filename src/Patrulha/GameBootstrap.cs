using Patrulha.Engine;
using Patrulha.Game.Content;

namespace Patrulha;

/// <summary>Wires the game into a fresh world: scenes, templates and services. Both hosts call it.</summary>
public static class GameBootstrap
{
    public const int FirstSceneIndex = FirstScene.Index;

    public static void Configure(World world)
    {
        FirstScene.Register(world);
    }
}
