using Patrulha.Engine;
using Patrulha.Game.Appearance;

namespace Patrulha.Game.Tests.Appearance;

/// <summary>
/// A wardrobe on plain objects in a headless world with its own preference folder: pools of named items, twenty body
/// pieces and two skin materials. A new rig on the same folder is the next launch.
/// </summary>
public sealed class WardrobeRig : IDisposable
{
    public readonly World World = new();
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();
    private readonly IDisposable _sink;
    public readonly string Folder;
    /// <summary>Null when the folder is another rig's (a restart on the same machine).</summary>
    private readonly TempFolder? _ownFolder;
    public SkinManager Skins = null!;
    public readonly Material[] SkinMaterials = [new Material { name = "clara" }, new Material { name = "escura" }];
    public SkinnedMeshRenderer Skin = null!;

    /// <summary>Pool sizes as the tests expect them; tops, bottoms, shoes and gloves carry shape tags.</summary>
    public WardrobeRig(Action? beforeStart = null, string? folder = null)
    {
        Debug.WriteToConsole = false;
        if (folder is null) _ownFolder = new TempFolder("wardrobe");
        Folder = folder ?? _ownFolder!.Path;
        Directory.CreateDirectory(Folder);
        World.DataDirectory = Folder;
        Host = new HeadlessHost(World) { FrameTime = 0.02f };
        var w = World;
        _sink = Debug.AddSink((_, text) => { if (World.HasCurrent && ReferenceEquals(World.Current, w)) Log.Add(text); });
        using var _ = World.Enter();
        beforeStart?.Invoke();
        using (World.DeferLifecycle())
        {
            var go = new GameObject("GameController");
            var cam = new GameObject("CamMockup");
            cam.AddComponent<Animator>();
            var body = new GameObject("BodyParts");
            for (int i = 0; i < 20; i++) new GameObject("Peca" + i).transform.SetParent(body.transform, false);
            Skin = new GameObject("Pele").AddComponent<SkinnedMeshRenderer>();
            Skins = go.AddComponent<SkinManager>();
            Skins.camMockup = cam;
            Skins.bodyParts = body.transform;
            Skins.skinColorMat = SkinMaterials;
            Skins.bodyMeshs = [Skin];
            Skins.fardaPool = Pool("Farda", "mangaCurta", "mangaLonga", "regata");
            Skins.calcaMilitarPool = Pool("CalcaMilitar", "calca", "shorts", "jogger");
            Skins.chapeuMilitarPool = Pool("ChapeuMilitar", 4);
            Skins.vestimentaSuperiorPool = Pool("Superior", "regata", "nulo", "mangaCurta", "mangaLonga", "colete");
            Skins.vestimentaInferiorPool = Pool("Inferior", "calca", "nulo", "shortinho");
            Skins.calcadosPool = Pool("Calcados", "normal", "nulo", "normal");
            Skins.cabelosPool = Pool("Cabelos", 4);
            Skins.barbaPool = Pool("Barba", 3);
            Skins.bigodePool = Pool("Bigode", 3);
            Skins.chapeuPool = Pool("Chapeu", 3);
            Skins.acessoriosPool = Pool("Acessorios", 3);
            Skins.oculosPool = Pool("Oculos", 3);
            Skins.luvasPool = Pool("Luvas", "nulo", "luvaNormal", "luvaAcademia");
        }
    }

    private static GameObject?[] Pool(string name, int count) => Pool(name, Enumerable.Repeat<string?>(null, count).ToArray());

    private static GameObject?[] Pool(string name, params string?[] tags)
    {
        var holder = new GameObject(name);
        var items = new GameObject?[tags.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            var item = new GameObject(name + i);
            item.transform.SetParent(holder.transform, false);
            if (tags[i] is { } t) item.AddComponent<SkinProperties>().sizeObject = t;
            items[i] = item;
        }
        return items;
    }

    public T On<T>(Func<T> f) { using (World.Enter()) return f(); }
    public void On(Action a) { using (World.Enter()) a(); }
    public void Seconds(float s) { using (World.Enter()) Host.RunSeconds(s); }

    /// <summary>The indices of the pool's items that are shown.</summary>
    public static int[] Shown(GameObject?[] pool) => pool.Select((g, i) => (g, i)).Where(x => x.g!.activeSelf).Select(x => x.i).ToArray();

    public bool Piece(int i) => Skins.bodyParts!.GetChild(i).gameObject.activeSelf;

    public int Stored(string key) => On(() => PlayerPrefs.GetInt(key, -99));

    /// <summary>Writes the store and closes, as quitting does; the folder stays for the next launch.</summary>
    public string Quit()
    {
        World.NotifyQuit();
        return Folder;
    }

    public void Dispose()
    {
        _sink.Dispose();
        _ownFolder?.Dispose();
    }
}
