using System.Numerics;
using Patrulha.Engine;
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
        var point = group.GetChild(_spawnRandom.Next(0, Math.Min(4, group.childCount)));
        myPlayer = Network.Instantiate("Player", point.position, point.rotation);
        if (myPlayer && ChildLayout.Child(myPlayer!.transform, PlayerLayout.Character, "the character") is { } character) SetGPSTracker(character);
        if (mapObject) mapObject!.SetActive(true);
        if (MainPanel) MainPanel!.SetActive(false);
        Invoke(nameof(InstantiateVRTOnMap), 1f);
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
