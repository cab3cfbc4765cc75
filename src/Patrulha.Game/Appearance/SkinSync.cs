using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using static Patrulha.Game.Appearance.AppearanceProperties;

namespace Patrulha.Game.Appearance;

/// <summary>
/// Dresses an avatar from the appearance its owner published: on every copy of the networked player (the owner's own
/// included) and on every seated figure, whose owner is the owner of the seat's view. A police owner always wears the
/// uniform top, trousers and hat; anyone else the casual ones. Nothing is sent; the owner's property table is only read.
/// </summary>
public sealed class SkinSync : ItemPools
{
    [NonCloned] public NetworkView? pview;

    public const float DressDelay = 0.1f;

    private GameObject?[][] Pools =>
    [
        fardaPool, calcaMilitarPool, chapeuMilitarPool, vestimentaSuperiorPool, vestimentaInferiorPool, calcadosPool,
        cabelosPool, barbaPool, bigodePool, chapeuPool, acessoriosPool, oculosPool, luvasPool,
    ];

    protected override void OnEnable()
    {
        var up = transform.parent?.parent;
        pview = up ? up!.GetComponent<NetworkView>() : null;
        CancelInvoke(nameof(GetProperties));
        Invoke(nameof(GetProperties), DressDelay);
    }

    protected override void OnDisable() => HideItems();

    /// <summary>Dresses the avatar again, for a new owner (a seat taken by someone else).</summary>
    public void Redress()
    {
        CancelInvoke(nameof(GetProperties));
        HideItems();
        if (isActiveAndEnabled) Invoke(nameof(GetProperties), DressDelay);
    }

    private void GetProperties()
    {
        if (!pview || pview!.Owner is not { } owner) return;
        var p = owner.CustomProperties;
        string who = owner.NickName;
        // Only activating, so what an earlier owner wore is cleared first.
        HideItems();
        bool police = p[PlayerTeam] as string == TeamName.Policia;
        var (tops, bottoms, hats) = police ? (fardaPool, calcaMilitarPool, chapeuMilitarPool) : (vestimentaSuperiorPool, vestimentaInferiorPool, chapeuPool);
        var (topKey, bottomKey, hatKey) = police ? (SkinSuperiorMilitar, SkinInferiorMilitar, SkinChapeuMilitar) : (SkinSuperior, SkinInferior, SkinChapeu);
        ShowSized(tops, Index(p, topKey, tops.Length, who), BodyRules.Superior);
        ShowSized(bottoms, Index(p, bottomKey, bottoms.Length, who), BodyRules.Inferior);
        int hat = Index(p, hatKey, hats.Length, who);
        if (hat != 0)
        {
            if (police) Debug.Log("Skin Chapeu Militar: " + hat);
            Show(hats, hat);
            SetTeamSkin(BodyRules.Chapeu, BodyRules.Default);
        }
        ShowSized(calcadosPool, Index(p, SkinCalcados, calcadosPool.Length, who), BodyRules.Calcados);
        ShowSized(luvasPool, Index(p, SkinLuvas, luvasPool.Length, who), BodyRules.Luvas);
        int hair = Index(p, SkinCabelo, cabelosPool.Length, who);
        if (hair != 0)
        {
            Show(cabelosPool, hair);
            SetTeamSkin(BodyRules.Cabelos, BodyRules.Default);
        }
        Show(barbaPool, Index(p, SkinBarba, barbaPool.Length, who));
        Show(bigodePool, Index(p, SkinBigode, bigodePool.Length, who));
        Show(acessoriosPool, Index(p, SkinAcessorios, acessoriosPool.Length, who));
        Show(oculosPool, Index(p, SkinOculos, oculosPool.Length, who));

        // Two colours: 1 is the second, anything else from a peer the first.
        SetSkin(Index(p, SkinColor, 2, who));
    }

    /// <summary>The body rules on this avatar, with its hair and hat exclusivity.</summary>
    public void SetTeamSkin(string skinType, string size)
    {
        BodyRules.Apply(bodyParts, skinType, size);
        if (skinType == BodyRules.Chapeu) Hide(cabelosPool);
        else if (skinType == BodyRules.Cabelos) Hide(chapeuPool);
    }

    private void ShowSized(GameObject?[] pool, int index, string family)
    {
        Show(pool, index);
        if (index < pool.Length) SetTeamSkin(family, SkinProperties.Of(pool[index]));
    }

    private static void Show(GameObject?[] pool, int index)
    {
        if (index >= 0 && index < pool.Length && pool[index]) pool[index]!.SetActive(true);
    }

    private void HideItems()
    {
        foreach (var pool in Pools) Hide(pool);
    }
}
