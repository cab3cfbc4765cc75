using Plugins.CircularRadioButton;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;

namespace Patrulha.Game.Content;

/// <summary>
/// The game's one scene (index 0). Each area adds its builder here with one line, after the menu, which makes the
/// controller that the others wire into.
/// </summary>
public static class GameScene
{
    public const int Index = 0;
    public const string Name = "Patrulha";

    public static void Register(World world) => world.Scenes.Register(Index, Name, Build);

    /// <summary>The areas built after the menu, in this order, each wiring itself into the controller.</summary>
    private static readonly Action<GameController>[] Areas =
    [
        PlayHudBuilder.Build,
        CarHudBuilder.Build,
        CityBuilder.Build,
        ShopScreenBuilder.Build,
        SettingsScreenBuilder.Build,
        Ranking,
        QuickChat,
        Appearance.AppearanceScreens.Build,
    ];

    private static void Build()
    {
        var gc = MenuSceneBuilder.Build();
        foreach (var area in Areas) area(gc);
    }

    private static void Ranking(GameController gc)
    {
        var ranking = RankingScreenBuilder.Build(gc.MainPanel!.transform);
        var backend = ranking.Manager;
        backend.getNickName = () => gc.playerName;
        backend.setNickName = name => gc.playerName = name;
        backend.popUpMessageGamePlay = gc.PopUpMessageGamePlay;
        foreach (var back in ranking.BackButtons) back.onClick.AddPersistentListener(gc, nameof(GameController.PanelController), 100);
    }

    /// <summary>The emoji and voice-line menus, on a canvas of their own above the play interface, heard only in play.</summary>
    private static void QuickChat(GameController gc)
    {
        var canvas = Ui.Canvas("QuickChat", sortingOrder: 25);
        var gate = canvas.gameObject.AddComponent<QuickChatGate>();
        gate.Controller = gc;
        var menus = RadialMenuBuilder.BuildMenus(canvas);
        gate.Menus = [menus.Emoji, menus.Voice];
    }
}
