using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>Entry point for start-up: every generated picture and sound, loadable by path.</summary>
public static class GeneratedContent
{
    /// <summary>Registers all sprites ("Sprites/...") and sounds ("Sounds/...") and car paints ("TexturesResources/..."); generates them on first call.</summary>
    public static void Register(ResourceStore store)
    {
        GameSprites.Register(store);
        GameSounds.Register(store);
        CarPaintTextures.Register(store);
        CombatArt.Register(store);
        VoiceArt.Register(store);
    }
}
