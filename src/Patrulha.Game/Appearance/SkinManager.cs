using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// The wardrobe: one index per appearance category into the mock-up's item pools, the chosen item of each pool shown, the
/// body pieces that a garment covers hidden, the mock-up camera on the face or the body, and every choice in the
/// preference store for the next launch. Tops, bottoms and hats come in a casual and a uniform variant; the wardrobe mode
/// says which is worn and changed. The side choice copies the fourteen indices into the player's published properties.
/// </summary>
public sealed class SkinManager : ItemPools
{
    public static SkinManager? Instance => WorldSingleton<SkinManager>.Get();

    public Animator? animController;
    public GameObject? camMockup;
    public bool isSkinMilitar;
    [NonCloned] public bool gotAllPrefs;

    public int indexFardaMilitar;
    public int indexCalcaMilitar;
    public int indexChapeuMilitar;
    public int indexVestimentaSuperior;
    public int indexVestimentaInferior;
    public int indexCalcados;
    public int indexCabelos;
    public int indexBarba;
    public int indexBigode;
    public int indexChapeu;
    public int indexAcessorios;
    public int indexOculos;
    public int indexLuvas;
    public int indexColorSkin;

    public const string OpenFace = "openFace";
    public const string ModeKey = "isMilitarSkin";
    public const string SkinKey = "_saveSkin";
    public const string CabelosKey = "_saveCabelos";
    public const string BarbaKey = "_saveBarba";
    public const string BigodeKey = "_saveBigode";
    public const string CalcadosKey = "_saveCalcados";
    public const string AcessoriosKey = "_saveAcessorios";
    public const string OculosKey = "_saveOculos";
    public const string LuvasKey = "_saveLuvas";
    public const string SuperiorKey = "_saveSuperior";
    public const string FardaMilitarKey = "_saveFardaMilitar";
    public const string InferiorKey = "_saveInferior";
    public const string CalcaMilitarKey = "_saveCalcaMilitar";
    public const string ChapeuKey = "_saveChapeu";
    public const string ChapeuMilitarKey = "_saveChapeuMilitar";
    public const float InitialSelectionDelay = 0.2f;

    protected override void Awake()
    {
        WorldSingleton<SkinManager>.Set(this);
        animController = camMockup ? camMockup!.GetComponent<Animator>() : null;
        Restore();
        Invoke(nameof(SetInitialSelectionDone), InitialSelectionDelay);
    }

    protected override void OnDestroy() => WorldSingleton<SkinManager>.Clear(this);

    public void SetInitialSelectionDone() => gotAllPrefs = true;

    private void Restore()
    {
        isSkinMilitar = PlayerPrefs.GetInt(ModeKey) != 0;
        // Every stored index is read before any is applied: applying a hat clears the hair in memory and in the store,
        // and the stored hair must still win over an older stored hat, as it always has.
        indexFardaMilitar = Stored(FardaMilitarKey, fardaPool);
        indexCalcaMilitar = Stored(CalcaMilitarKey, calcaMilitarPool);
        indexChapeuMilitar = Stored(ChapeuMilitarKey, chapeuMilitarPool);
        indexVestimentaSuperior = Stored(SuperiorKey, vestimentaSuperiorPool);
        indexVestimentaInferior = Stored(InferiorKey, vestimentaInferiorPool);
        indexChapeu = Stored(ChapeuKey, chapeuPool);
        int calcados = Stored(CalcadosKey, calcadosPool), cabelos = Stored(CabelosKey, cabelosPool);
        int barba = Stored(BarbaKey, barbaPool), bigode = Stored(BigodeKey, bigodePool);
        int acessorios = Stored(AcessoriosKey, acessoriosPool), oculos = Stored(OculosKey, oculosPool);
        int luvas = Stored(LuvasKey, luvasPool);
        int skin = Clamped(SkinKey, PlayerPrefs.GetInt(SkinKey), 2);

        if (isSkinMilitar)
        {
            if (indexFardaMilitar != 0) ChangeSuperiorMilitar(0);
            if (indexCalcaMilitar != 0) ChangeInferior(0);
            if (indexChapeuMilitar != 0) ChangeChapeu(0);
        }
        else
        {
            if (indexVestimentaSuperior != 0) ChangeSuperiorCasual(0);
            if (indexVestimentaInferior != 0) ChangeInferior(0);
            if (indexChapeu != 0) ChangeChapeu(0);
        }
        if ((indexCalcados = calcados) != 0) ChangeCalcados(0);
        if ((indexCabelos = cabelos) != 0) ChangeCabelos(0);
        if ((indexBarba = barba) != 0) ChangeBarba(0);
        if ((indexBigode = bigode) != 0) ChangeBigode(0);
        if ((indexAcessorios = acessorios) != 0) ChangeAcessorios(0);
        if ((indexOculos = oculos) != 0) ChangeOculos(0);
        if ((indexLuvas = luvas) != 0) ChangeLuvas(0);
        if ((indexColorSkin = skin) != 0) ChangeColorSkin(0);
    }

    /// <summary>A stored index, clamped into its pool: a pool made shorter since it was stored gives its last item.</summary>
    private static int Stored(string key, GameObject?[] pool) => Clamped(key, PlayerPrefs.GetInt(key), pool.Length);

    private static int Clamped(string key, int value, int length)
    {
        int clamped = Math.Clamp(value, 0, Math.Max(length - 1, 0));
        if (clamped != value) Debug.LogWarning($"Índice guardado {value} em '{key}' fora da lista de {length} itens; usando {clamped}.");
        return clamped;
    }

    // ---- the change operations ----

    public void ChangeColorSkin(int index)
    {
        if (indexColorSkin == 1 && gotAllPrefs && index != 0) indexColorSkin = -1;
        SetFace(false);
        indexColorSkin += index;
        if (indexColorSkin is < 0 or > 1) indexColorSkin = 0;
        SetSkin(indexColorSkin);
        PlayerPrefs.SetInt(SkinKey, indexColorSkin);
    }

    public void ChangeCabelos(int index) => StepLast(ref indexCabelos, cabelosPool, CabelosKey, true, index, BodyRules.Cabelos, sized: false);
    public void ChangeBarba(int index) => StepLast(ref indexBarba, barbaPool, BarbaKey, true, index, "Barba", sized: false);
    public void ChangeBigode(int index) => StepLast(ref indexBigode, bigodePool, BigodeKey, true, index, "Bigode", sized: false);
    public void ChangeCalcados(int index) => StepLast(ref indexCalcados, calcadosPool, CalcadosKey, false, index, BodyRules.Calcados, sized: true);
    public void ChangeAcessorios(int index) => StepLast(ref indexAcessorios, acessoriosPool, AcessoriosKey, true, index, null, sized: false);
    public void ChangeOculos(int index) => StepLast(ref indexOculos, oculosPool, OculosKey, true, index, null, sized: false);
    public void ChangeLuvas(int index) => StepLast(ref indexLuvas, luvasPool, LuvasKey, false, index, BodyRules.Luvas, sized: true);

    public void ChangeSuperiorCasual(int index) =>
        StepVariant(ref indexVestimentaSuperior, vestimentaSuperiorPool, fardaPool, SuperiorKey, false, index, BodyRules.Superior, sized: true);
    public void ChangeSuperiorMilitar(int index) =>
        StepVariant(ref indexFardaMilitar, fardaPool, vestimentaSuperiorPool, FardaMilitarKey, false, index, BodyRules.Superior, sized: true);
    public void ChangeInferiorCasual(int index) =>
        StepVariant(ref indexVestimentaInferior, vestimentaInferiorPool, calcaMilitarPool, InferiorKey, false, index, BodyRules.Inferior, sized: true);
    public void ChangeInferiorMilitar(int index) =>
        StepVariant(ref indexCalcaMilitar, calcaMilitarPool, vestimentaInferiorPool, CalcaMilitarKey, false, index, BodyRules.Inferior, sized: true);
    public void ChangeChapeuCasual(int index) =>
        StepVariant(ref indexChapeu, chapeuPool, chapeuMilitarPool, ChapeuKey, true, index, BodyRules.Chapeu, sized: false);
    public void ChangeChapeuMilitar(int index) =>
        StepVariant(ref indexChapeuMilitar, chapeuMilitarPool, chapeuPool, ChapeuMilitarKey, true, index, BodyRules.Chapeu, sized: false);

    public void ChangeSuperior(int index) { if (isSkinMilitar) ChangeSuperiorMilitar(index); else ChangeSuperiorCasual(index); }
    public void ChangeInferior(int index) { if (isSkinMilitar) ChangeInferiorMilitar(index); else ChangeInferiorCasual(index); }
    public void ChangeChapeu(int index) { if (isSkinMilitar) ChangeChapeuMilitar(index); else ChangeChapeuCasual(index); }

    public void SetSkinMode(bool isMilitar)
    {
        isSkinMilitar = isMilitar;
        PlayerPrefs.SetInt(ModeKey, isMilitar ? 1 : 0);
        ChangeSuperior(0);
        ChangeInferior(0);
        if (indexCabelos == 0) ChangeChapeu(0);
    }

    /// <summary>Categories that wrap from their last item once the start-up has settled; a step of 0 re-shows the current item.</summary>
    private void StepLast(ref int current, GameObject?[] pool, string key, bool face, int step, string? family, bool sized)
    {
        if (current == pool.Length - 1 && gotAllPrefs && step != 0) current = -1;
        SetFace(face);
        current += step;
        if (current < 0 || current >= pool.Length) current = 0;
        int chosen = current;
        for (int i = 0; i < pool.Length; i++)
        {
            var item = pool[i];
            if (!item) continue;
            item!.SetActive(i == chosen);
            if (i == chosen && family is not null) BodyParts(family, sized ? SkinProperties.Of(item) : BodyRules.Default);
        }
        PlayerPrefs.SetInt(key, current);
    }

    /// <summary>Tops, bottoms and hats: the pool wraps at its length at any time, and the other variant's items are hidden.</summary>
    private void StepVariant(ref int current, GameObject?[] pool, GameObject?[] other, string key, bool face, int step, string family, bool sized)
    {
        SetFace(face);
        current += step;
        if (current < 0 || current >= pool.Length) current = 0;
        int chosen = current;
        foreach (var item in other)
            if (item) item!.SetActive(false);
        for (int i = 0; i < pool.Length; i++)
        {
            var item = pool[i];
            if (!item) continue;
            item!.SetActive(i == chosen);
            if (i == chosen) BodyParts(family, sized ? SkinProperties.Of(item) : BodyRules.Default);
        }
        PlayerPrefs.SetInt(key, current);
    }

    private void SetFace(bool face)
    {
        if (animController) animController!.SetBool(OpenFace, face);
    }

    /// <summary>The body rules on the mock-up, with the hair and hat exclusivity; the index it clears is stored too.</summary>
    private void BodyParts(string skinType, string size)
    {
        BodyRules.Apply(bodyParts, skinType, size);
        if (skinType == BodyRules.Cabelos)
        {
            Hide(chapeuPool);
            Hide(chapeuMilitarPool);
            indexChapeu = 0;
            indexChapeuMilitar = 0;
            PlayerPrefs.SetInt(ChapeuKey, 0);
            PlayerPrefs.SetInt(ChapeuMilitarKey, 0);
        }
        else if (skinType == BodyRules.Chapeu)
        {
            Hide(cabelosPool);
            indexCabelos = 0;
            PlayerPrefs.SetInt(CabelosKey, 0);
        }
    }
}
