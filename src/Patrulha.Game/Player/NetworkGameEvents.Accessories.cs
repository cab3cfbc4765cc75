using Patrulha.Engine;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Players;

/// <summary>
/// Road accessories: each player puts one barrier, one spike strip and up to five cones (police) or tyres (thieves) on
/// the street for everyone, first showing a preview the character carries, and takes them away again. They are the
/// placing player's objects: only that player removes them, and they go when that player leaves the room.
/// </summary>
public partial class NetworkGameEvents
{
    public const int MaxCones = 5;

    public int coneNum;
    public Button? coneButton;
    public Button? barrierButton;
    public Button? spikeButton;
    public Button? coneDeleteButton;
    /// <summary>The thieves' pictures: 0 for <see cref="coneButton"/>, 1 for <see cref="coneDeleteButton"/>.</summary>
    public Sprite?[] imageButtonTire = [];
    [NonCloned] public GameObject?[] conesInstanciados = [];
    [NonCloned] public GameObject? referencereCone;
    [NonCloned] public GameObject? referencereBarrier;
    [NonCloned] public GameObject? referencereSpike;
    public bool drawingPlaceBarrier;
    [NonCloned] public GameObject? barrierInstantiated;
    public bool drawingPlaceSpike;
    [NonCloned] public GameObject? SpikeInstantiated;

    partial void AwakeAccessories() => conesInstanciados = new GameObject?[MaxCones];

    partial void FindAccessoryPreviews()
    {
        var holder = ChildLayout.Path(Character?.transform, "the body's accessory previews", PlayerLayout.Body, PlayerLayout.Previews);
        GameObject? At(int index) => ChildLayout.Child(holder, index, "an accessory preview")?.gameObject;
        referencereCone = At(myTeam == TeamName.Policia ? PlayerLayout.ConePreview : PlayerLayout.TyrePreview);
        referencereBarrier = At(PlayerLayout.BarrierPreview);
        referencereSpike = At(PlayerLayout.SpikePreview);
    }

    partial void ApplyAccessoryTeam()
    {
        if (myTeam == TeamName.Policia) return;
        if (imageButtonTire.Length < 2) { Debug.LogWarning($"'{name}': the thieves' cone button pictures are missing"); return; }
        SetPicture(coneButton, imageButtonTire[0]);
        SetPicture(coneDeleteButton, imageButtonTire[1]);
    }

    public void ShowAccessoriesButtons()
    {
        foreach (var b in new[] { barrierButton, coneButton, spikeButton })
            if (b) b!.gameObject.SetActive(!b.gameObject.activeSelf);
    }

    // ---- barrier and spike strip: preview, place, remove ----

    public void InstantiateBarrier() => Cycle(AccessoryTemplates.Barrier, referencereBarrier, ref drawingPlaceBarrier, ref barrierInstantiated);

    public void InstantiateSpike() => Cycle(AccessoryTemplates.Spike, referencereSpike, ref drawingPlaceSpike, ref SpikeInstantiated);

    public void SetBarrierOnOff(bool isEnabled) => SetOnOff(isEnabled, referencereBarrier, ref drawingPlaceBarrier, ref barrierInstantiated);

    public void SetSpikeOnOff(bool isEnabled) => SetOnOff(isEnabled, referencereSpike, ref drawingPlaceSpike, ref SpikeInstantiated);

    /// <summary>Three presses: show the preview, put the object where it stands, take the object away.</summary>
    private void Cycle(string resource, GameObject? preview, ref bool drawing, ref GameObject? placed)
    {
        if (!HasPreview(preview, resource)) return;
        if (!drawing)
        {
            drawing = true;
            ShowPreview(preview, true);
            return;
        }
        if (!placed)
        {
            placed = Place(resource, preview!);
            if (placed) ShowPreview(preview, false);
            return;
        }
        SetOnOff(!placed!.activeSelf, preview, ref drawing, ref placed);
    }

    private static void SetOnOff(bool isEnabled, GameObject? preview, ref bool drawing, ref GameObject? placed)
    {
        if (!isEnabled)
        {
            if (placed) Network.Destroy(placed);
            placed = null;
        }
        ShowPreview(preview, false);
        drawing = isEnabled;
    }

    // ---- cones or tyres ----

    public void InstantiateCone(bool deleteCones)
    {
        if (deleteCones) { RemoveCones(); return; }
        string resource = myTeam == TeamName.Policia ? AccessoryTemplates.Cone : AccessoryTemplates.Tyre;
        if (!HasPreview(referencereCone, resource)) return;
        if (coneNum > MaxCones - 1)
        {
            Debug.Log($"'{name}': {MaxCones} {resource} objects are on the road already; remove them to place more");
            ShowPreview(referencereCone, false);
            SetUsable(coneButton, false);
            return;
        }
        if (!PreviewShown(referencereCone))
        {
            ShowPreview(referencereCone, true);
            return;
        }
        if (coneDeleteButton) coneDeleteButton!.gameObject.SetActive(true);
        if (coneNum >= conesInstanciados.Length)
        {
            Debug.LogWarning($"'{name}': no slot {coneNum} for a placed {resource}");
            return;
        }
        var placed = Place(resource, referencereCone!);
        if (!placed) return;
        conesInstanciados[coneNum] = placed;
        coneNum++;
        if (coneNum >= MaxCones)
        {
            ShowPreview(referencereCone, false);
            SetUsable(coneButton, false);
        }
    }

    private void RemoveCones()
    {
        if (PreviewShown(referencereCone))
        {
            // With the preview up, the press only cancels placing.
            ShowPreview(referencereCone, false);
            return;
        }
        for (int i = 0; i < conesInstanciados.Length; i++)
        {
            if (conesInstanciados[i]) Network.Destroy(conesInstanciados[i]);
            conesInstanciados[i] = null;
        }
        coneNum = 0;
        SetUsable(coneButton, true);
        if (coneDeleteButton) coneDeleteButton!.gameObject.SetActive(false);
    }

    // ---- helpers ----

    private bool HasPreview(GameObject? preview, string resource)
    {
        if (preview) return true;
        // Before the side is known (the first second) there is nothing to show yet.
        Debug.Log($"'{name}': no {resource} preview yet; the press does nothing");
        return false;
    }

    private static bool PreviewShown(GameObject? preview) => preview && preview!.GetComponent<MeshRenderer>() is { enabled: true };

    private static void ShowPreview(GameObject? preview, bool on)
    {
        if (preview && preview!.GetComponent<MeshRenderer>() is { } r) r.enabled = on;
    }

    private GameObject? Place(string resource, GameObject preview)
    {
        // Upright where the preview stands, at its heading: the body that carries it leans and bobs as it moves.
        var t = preview.transform;
        var at = t.position;
        if (Character) at.Y = Character!.transform.position.Y;
        var placed = Network.Instantiate(resource, at, Mathf.Euler(0f, t.eulerAngles.Y, 0f));
        if (!placed) Debug.LogWarning($"'{name}': the {resource} was not placed (refused by the room)");
        return placed;
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button) button!.interactable = usable;
    }

    private static void SetPicture(Button? button, Sprite? picture)
    {
        if (button && button!.GetComponent<Image>() is { } image) image.sprite = picture;
    }
}
