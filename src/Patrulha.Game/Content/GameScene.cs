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
        SpawnPoints,
        Ranking,
        QuickChat,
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

    /// <summary>The emoji and voice-line menus, on a canvas of their own above the play interface.</summary>
    private static void QuickChat(GameController gc) => RadialMenuBuilder.BuildMenus(Ui.Canvas("QuickChat", sortingOrder: 25));

    /// <summary>The two spawn groups, far apart, four points each, on flat ground; the city may move them and bring its own ground.</summary>
    private static void SpawnPoints(GameController gc)
    {
        var ground = new GameObject("Chao");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var floor = new GameObject("Piso");
        floor.transform.SetParent(ground.transform, false);
        floor.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        floor.transform.localScale = new Vector3(40f, 1f, 40f);
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Plane);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Asfalto", color = new Color(0.3f, 0.31f, 0.33f) };

        var sun = new GameObject("Sol");
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;

        // What the menu shows behind its panels, until play gives the player a camera of their own.
        var menuCamera = new GameObject("MenuCamera") { tag = "MainCamera" };
        menuCamera.transform.position = new Vector3(0f, 6f, -76f);
        menuCamera.transform.rotation = Mathf.Euler(10f, 0f, 0f);
        menuCamera.AddComponent<Camera>().farClipPlane = 600f;

        gc.spawnPositions = [Group("SpawnPolicia", new Vector3(0f, 0f, -60f), 0f), Group("SpawnLadrao", new Vector3(0f, 0f, 60f), 180f)];
        var map = new GameObject("Minimapa");
        map.SetActive(false);
        gc.mapObject = map;

        static Transform Group(string name, Vector3 centre, float yaw)
        {
            var group = new GameObject(name);
            group.transform.position = centre;
            for (int i = 0; i < 4; i++)
            {
                var p = new GameObject("Ponto" + i);
                p.transform.SetParent(group.transform, false);
                p.transform.localPosition = new Vector3(-9f + 6f * i, 0f, 0f);
                p.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
            }
            return group.transform;
        }
    }
}
