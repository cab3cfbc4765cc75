using System.Collections;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Multiplayer;
using static Patrulha.Game.Appearance.AppearanceProperties;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Appearance;

/// <summary>
/// On every police car: names the car after the player who created it and, when that player is on the police side,
/// shows the body of the model chosen in the garage, paints it and fits the car's geometry to it. The choice travels
/// only in the creator's published properties, so a player who joins later sees the same car.
/// </summary>
public sealed class SyncCarSkin : MonoBehaviour
{
    [NonCloned] public NetworkView? pView;
    /// <summary>The bodies: 0 duster, 1 hillux, 2 trailblazer; each with its paintable mesh on its child 0.</summary>
    public GameObject?[] chassisOpt = [];

    public const string NamePrefix = "VTR_Car_";
    public const float PaintDelay = 0.5f;

    protected override void OnEnable()
    {
        pView = GetComponent<NetworkView>();
        // The creator, not the owner: whoever drives takes the car's view, but the car stays its creator's.
        var creator = pView ? Network.PlayerList.FirstOrDefault(p => p.ActorNumber == pView!.CreatorActorNr) : null;
        if (creator is null) return;
        gameObject.name = NamePrefix + creator.NickName;
        var p = creator.CustomProperties;
        if (p[PlayerTeam] as string != TeamName.Policia) return;
        var model = Text(p, ModelCar);
        var paint = CarPaints.PaintFor(model, Text(p, TextureCar), creator.NickName);
        Debug.Log("Car: " + model);
        Debug.Log("Car Txr: " + paint);
        int m = CarPaints.IndexOf(model);
        if (m < 0 || m >= chassisOpt.Length || !chassisOpt[m]) return;
        if (ChildLayout.Child<SkinnedMeshRenderer>(chassisOpt[m]!.transform, CarLayout.Body, "the paintable body") is not { } mesh) return;
        StartCoroutine(SetTexture(mesh, paint!, model!));
    }

    public IEnumerator SetTexture(SkinnedMeshRenderer carMesh, string _TextureCar, string _ModelCar)
    {
        yield return new WaitForSeconds(PaintDelay);
        if (!carMesh) yield break;
        if (carMesh.material is { } paint) paint.mainTexture = Resources.Load<Texture2D>(_TextureCar);
        var body = carMesh.transform.parent;
        // The template shows its first body until the choice is known; only the chosen one stays.
        foreach (var other in chassisOpt)
            if (other && other!.transform != body) other.SetActive(false);
        if (body) body!.gameObject.SetActive(true);
        GetComponent<CarProperties>()?.GetPositionData_SetCar(_ModelCar);
    }

    protected override void OnDisable()
    {
        // Kept shown while it lives; a car that is being destroyed is let go.
        if (IsBeingDestroyed || gameObject.IsBeingDestroyed) return;
        gameObject.SetActive(true);
    }
}
