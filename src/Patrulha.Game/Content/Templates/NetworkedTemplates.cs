/*
 * Binds resource names to builder delegates, so the world can make players, cars and accessories
 * by name; GameBootstrap.Configure calls it once the world is entered.
 */
using Patrulha.Engine;

namespace Patrulha.Game.Content.Templates;

/// <summary>The templates the game creates through the multiplayer service, by resource name.</summary>
public static class NetworkedTemplates
{
    public const string Player = "Player";
    public const string PoliceCar = "VTR_Car";
    public const string CommonCar = "Common_Car";

    public static void Register(World world)
    {
        world.Templates.Register(Player, PlayerTemplate.Build);
        // Both cars share one builder, told apart by the police flag.
        world.Templates.Register(PoliceCar, () => CarTemplate.Build(police: true));
        world.Templates.Register(CommonCar, () => CarTemplate.Build(police: false));
        AccessoryTemplates.Register(world);
    }
}
