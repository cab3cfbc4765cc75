/*
 * Tests copying object trees from templates, loading scenes and the null behaviour of destroyed
 * objects. Each test makes its own TestWorld and keeps it entered to the end, because object
 * creation, Instantiate and SceneManager act on the current world. Holder has fields of the
 * different kinds the copier must treat differently, and its Awake records whether they were wired
 * by then. The scene test reads the order of calls from Recorder's log instead. Destroy and
 * LoadScene only take effect once tw.Frames has run a frame.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class CloneAndSceneTests
{
    /// <summary>
    /// Plain data held by a component: a clone must get its own instance, with Target remapped
    /// inside it.
    /// </summary>
    [Serializable]
    public class Wiring
    {
        public GameObject? Target;
        public int Count;
    }

    public sealed class Holder : MonoBehaviour
    {
        public GameObject? Inside;
        public Transform? Outside;
        public Holder? Self;
        public GameObject[] List = Array.Empty<GameObject>();
        public List<Transform> Children = new();
        public Wiring Wire = new();
        public int Number;
        public string Text = "";
        public Action? Listener;
        /// <summary>
        /// Set to 99 on the template and expected to be 0 on the clone, so a field marked like this
        /// starts at its default.
        /// </summary>
        [NonCloned] public int RunTime;
        /// <summary>
        /// 0 while Awake has not run, -1 if it ran with Inside unset, 1 if Inside was already set.
        /// </summary>
        public int AwakeSeen;
        protected override void Awake() => AwakeSeen = Inside is null ? -1 : 1;
    }

    [Fact]
    public void Clone_remaps_references_into_the_copy_and_shares_the_rest()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var outside = new GameObject("outside");
        GameObject template = tw.World.Templates.Build(() =>
        {
            var root = new GameObject("Car");
            var seat = new GameObject("Seat");
            seat.transform.SetParent(root.transform);
            var h = root.AddComponent<Holder>();
            h.Inside = seat;
            h.Outside = outside.transform;
            h.Self = h;
            // The array mixes an object inside the template with one outside it, so remapping must
            // be decided per element: seat becomes its copy, outside stays the same object.
            h.List = new[] { seat, outside };
            h.Children.Add(seat.transform);
            h.Wire.Target = seat;
            h.Wire.Count = 3;
            h.Number = 7;
            h.Text = "x";
            h.Listener = () => { };
            h.RunTime = 99;
            return root;
        });
        Assert.True(template.isTemplate);
        // Passing true would bring in inactive objects too, yet the template's Holder must stay
        // hidden from searches.
        Assert.Empty(tw.World.FindObjectsOfType<Holder>(true));

        var copy = Object.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var seatCopy = copy.transform.GetChild(0).gameObject;
        Assert.Equal("Car(Clone)", copy.name);
        Assert.Equal("Seat", seatCopy.name);
        Assert.Same(seatCopy, ch.Inside);
        Assert.Same(outside.transform, ch.Outside);
        Assert.Same(ch, ch.Self);
        Assert.Equal(new[] { seatCopy, outside }, ch.List);
        Assert.Same(seatCopy.transform, ch.Children.Single());
        Assert.Same(seatCopy, ch.Wire.Target);
        Assert.NotSame(template.GetComponent<Holder>()!.Wire, ch.Wire);
        Assert.Equal((3, 7, "x"), (ch.Wire.Count, ch.Number, ch.Text));
        Assert.Null(ch.Listener);
        Assert.Equal(0, ch.RunTime);
        Assert.Equal(1, ch.AwakeSeen); // awake ran after the copy was wired
        Assert.False(copy.isTemplate);
        Assert.Single(tw.World.FindObjectsOfType<Holder>(false));
    }

    [Fact]
    public void Instantiate_places_the_copy_and_keeps_inactive_children_inactive()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var template = tw.World.Templates.Build(() =>
        {
            var root = new GameObject("T");
            var off = new GameObject("Off");
            off.transform.SetParent(root.transform);
            off.SetActive(false);
            off.AddComponent<Holder>();
            return root;
        });
        var parent = new GameObject("Parent");
        // The parent is off the origin so that world and local placement differ: if (1, 2, 3) were
        // taken as local, the copy would end up at (6, 2, 3).
        parent.transform.position = new System.Numerics.Vector3(5, 0, 0);
        var copy = Object.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), Mathf.Euler(0, 90, 0), parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(System.Numerics.Vector3.Distance(new(1, 2, 3), copy.transform.position) < 1e-4f);
        var off = copy.transform.GetChild(0).gameObject;
        Assert.False(off.activeSelf);
        // Awake is held back while the object is inactive. Activating it below runs Awake with
        // Inside unset, hence -1.
        Assert.Equal(0, off.GetComponent<Holder>()!.AwakeSeen);
        off.SetActive(true);
        Assert.Equal(-1, off.GetComponent<Holder>()!.AwakeSeen);
    }

    [Fact]
    public void Registered_template_by_name_and_unknown_name()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        int builds = 0;
        tw.World.Templates.Register("Player", () => { builds++; return new GameObject("whatever"); });
        // Both lookups share one built template, so the factory runs once. The clone's name comes
        // from the registered name, not from the "whatever" the factory chose.
        var a = Object.Instantiate(tw.World.Templates.Get("Player")!);
        var b = Object.Instantiate(tw.World.Templates.Get("Player")!);
        Assert.Equal("Player(Clone)", a.name);
        Assert.NotSame(a, b);
        Assert.Equal(1, builds);
        Assert.Null(tw.World.Templates.Get("Nope"));
        Assert.Contains(tw.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_but_survivors_at_the_end_of_the_frame()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var log = new List<string>();
        int built = 0;
        // The builder reads the counter when it runs, so the first load tags its recorder s1 and
        // the second s2, which tells the old scene's calls from the new one's.
        tw.World.Scenes.Register(0, "Game", () =>
        {
            built++;
            var go = new GameObject("SceneThing");
            var r = go.AddComponent<Recorder>();
            r.Sink = log;
            r.Tag = $"s{built}";
        });
        tw.World.Scenes.LoadNow(0);
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        var keeperChild = new GameObject("KeeperChild");
        keeperChild.transform.SetParent(keeper.transform);
        tw.Frames(1);
        log.Clear();

        SceneManager.LoadScene(0);
        // LoadScene only queues the change; the old scene stays findable until the frame has run.
        Assert.NotNull(GameObject.Find("SceneThing"));
        tw.Frames(1);
        // The filter drops Update, FixedUpdate and LateUpdate but would let Start through, so this
        // also shows that the new scene's Start does not run in the frame that loads it.
        Assert.Equal(new[] { "s1:OnDisable", "s1:OnDestroy", "s2:Awake", "s2:OnEnable" },
            log.Where(l => !l.EndsWith("Update")));
        Assert.Equal(2, built);
        Assert.True(keeper);
        Assert.True(keeperChild);
        Assert.Single(tw.World.FindObjectsOfType<Recorder>(false));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var go = new GameObject("x");
        var c = go.AddComponent<Recorder>();
        Object.Destroy(c);
        tw.Frames(1);
        Assert.True(c == null);
        Assert.False(c);
        // Assert.Null looks at the reference itself, not at the overloaded ==, so the lookup must
        // return a real null and not the destroyed component.
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go != null);
    }
}
