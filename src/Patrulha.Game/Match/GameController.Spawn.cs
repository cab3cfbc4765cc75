using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Players;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Match;

public partial class GameController
{
    public Transform?[] spawnPositions = [];
    public GameObject? mapObject;
    public GameObject?[] ammoBoxes = [];

    /// <summary>Where the car appears, from where the player stands.</summary>
    public static readonly Vector3 CarOffset = new(2f, 1f, 2f);

    [NonCloned] private Random _spawnRandom = GameRandom.Fork();

    /// <summary>Tests seed the spawn draw to make it repeatable.</summary>
    public void SeedSpawnDraw(int seed) => _spawnRandom = new Random(seed);

    /// <summary>Creates the local player at a random point of the chosen side; the car follows a second later.</summary>
    public void StartMultiplayerMode()
    {
        var group = SpawnGroup();
        if (group is null)
        {
            Debug.LogError("Sem pontos de spawn para " + myTeam);
            return;
        }
        var point = DrawSpawnPoint(group);
        myPlayer = Network.Instantiate("Player", point.position, point.rotation);
        if (myPlayer && ChildLayout.Child(myPlayer!.transform, PlayerLayout.Character, "the character") is { } character) SetGPSTracker(character);
        if (mapObject) mapObject!.SetActive(true);
        if (MainPanel) MainPanel!.SetActive(false);
        Invoke(nameof(InstantiateVRTOnMap), 1f);
    }

    /// <summary>Another player's object this close to a point stands on it.</summary>
    private const float SpawnTakenRadius = 1f;

    /// <summary>
    /// One of the group's first four points at random, but not one that a team-mate's player object stands on (players and
    /// their cars would spawn inside each other) while a free one is left. The first draw stands when it is free, so a seeded
    /// draw gives the same point as long as nobody stands there. Player roots stay where they were created (a respawn moves
    /// the character back to its root), so this holds for late joiners and respawns alike, without a message of its own.
    /// </summary>
    private Transform DrawSpawnPoint(Transform group)
    {
        int count = Math.Min(4, group.childCount);
        int drawn = _spawnRandom.Next(0, count);
        if (!SpawnTaken(group.GetChild(drawn))) return group.GetChild(drawn);
        var free = Enumerable.Range(0, count).Where(i => !SpawnTaken(group.GetChild(i))).ToList();
        return group.GetChild(free.Count == 0 ? drawn : free[_spawnRandom.Next(0, free.Count)]);
    }

    /// <summary>Only the side's own players spawn in its group, so any other player's object on the point is a team-mate's.</summary>
    private static bool SpawnTaken(Transform point)
    {
        var at = point.position;
        foreach (var player in FindObjectsOfType<InitializingPlayerInstance>(true))
        {
            if (player.pview && player.pview!.IsMine) continue;
            var d = player.transform.position - at;
            if (d.X * d.X + d.Z * d.Z < SpawnTakenRadius * SpawnTakenRadius) return true;
        }
        return false;
    }

    private Transform? SpawnGroup()
    {
        int index = myTeam.Contains(TeamName.Ladrao, StringComparison.Ordinal) ? 1 : 0;
        var group = index < spawnPositions.Length ? spawnPositions[index] : null;
        return group && group!.childCount > 0 ? group : null;
    }

    public void InstantiateVRTOnMap()
    {
        if (myPlayer)
        {
            string resource = myTeam.Contains(TeamName.Policia, StringComparison.Ordinal) ? "VTR_Car" : "Common_Car";
            var t = myPlayer!.transform;
            Network.Instantiate(resource, t.position + CarOffset, t.rotation);
        }
        Invoke(nameof(EnableAmmoBox), 1f);
        UpdatePlayerList();
    }

    public void EnableAmmoBox()
    {
        foreach (var box in ammoBoxes) if (box) box!.SetActive(true);
    }

    /// <summary>Leaves the service and starts the game again at its menu.</summary>
    public void ReiniciandoGame()
    {
        Network.Disconnect();
        SceneManager.LoadScene(0);
    }
}
