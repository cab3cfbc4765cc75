/*
 * Drives a test client to each named screen, walks the interactable controls found there, and
 * demands that each can be worked by a key without two owners claiming the same one. Screens feeds
 * the names to the theory; Reach opens the screen and returns the subtree to walk. The test then
 * gathers keys in one dictionary, and collects offenders in lists, so a failure names all of its
 * kind at once. A new screen needs a name in Screens and a case in Reach, and a place in the
 * inPlay test if it depends on the play interface.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Hud;

/// <summary>
/// Every screen as the player reaches it: each control a click can reach has a desktop key, and no two controls (or
/// lists and slider groups) of the screen share one. Walks what is built, so a new button without a key fails here.
/// </summary>
public class MenuKeysTests
{
    private const string Main = "Menu/MainPanel/";

    public static TheoryData<string> Screens => new()
    {
        "start", "name", "name with pop-up", "settings", "graphics", "game mode", "room list", "create room", "password",
        "side choice", "wardrobe", "garage", "weapons", "accessories", "shop", "unlock prompt", "ranking name", "ranking",
        "inventory", "exit panel", "play settings", "play ranking",
    };

    /// <summary>Brings the first client to the screen; returns the subtree walked (null: every canvas).</summary>
    private static string? Reach(GameWorlds g, string screen)
    {
        var c = g[0];
        switch (screen)
        {
            case "start": return null;
            case "name": c.Click(Main + "TelaInicial/Jogar"); return null;
            // Confirming without typing a name has to raise the pop-up. The assert stops the case
            // here if it does not; otherwise the plain name screen would be walked under this
            // label.
            case "name with pop-up":
                c.Click(Main + "TelaInicial/Jogar");
                c.Click(Main + "TelaNome/Confirmar");
                Assert.True(c.Shown("Menu/PopUp"));
                return null;
            case "settings": c.On(() => c.GC.PanelController(3)); return null;
            case "graphics": c.On(() => c.GC.PanelController(3)); c.Click(Main + "TelaConfig/Graficos"); return null;
            case "game mode": c.On(() => c.GC.PanelController(5)); return null;
            case "room list" or "create room" or "password":
            {
                // A listed room, so the list has an entry to walk.
                var host = g.Add();
                g.Connect(host, "Bia");
                g.Mode(host, Road.Casual);
                g.CreateRoom(host, "sala", "segredo");
                g.Connect(c, "Ana");
                g.Mode(c, Road.Casual);
                // The listing reaches the second client only after some frames, so the wait must
                // come before any click on the entry. The room is created as "sala" but looked up
                // as "SALA", the form the list shows.
                g.RunUntil(() => c.Entry("SALA") is not null, what: "the room listed");
                if (screen == "create room") c.Click(Main + "TelaLobby/RoomList/CriarSala");
                if (screen == "password") c.ClickEntry("SALA");
                return null;
            }
            case "side choice":
                g.Connect(c, "Ana");
                g.Mode(c, Road.Ranked);
                g.CreateRoom(c, "sala");
                g.RunUntil(() => c.Shown("Menu/MainPanel/TelaTeamSelection"), what: "the side choice");
                return null;
            case "wardrobe": c.On(() => { c.GC.playerName = "Ana"; c.GC.PanelController(101); }); return null;
            case "garage": c.On(() => c.GC.PanelController(102)); return null;
            case "weapons": c.On(() => c.GC.PanelController(11)); return null;
            case "accessories": c.On(() => c.GC.PanelController(12)); return null;
            case "shop": c.On(() => c.GC.PanelController(107)); return null;
            case "unlock prompt": c.On(() => c.GC.PanelController(13)); return null;
            // Both ranking screens belong to the same panel call, so the wanted one is switched on
            // by hand. It may still be inactive, hence the lookup that includes inactive objects.
            case "ranking name" or "ranking":
                c.On(() =>
                {
                    c.GC.PanelController(106);
                    c.World.FindIncludingInactive(Main + (screen == "ranking" ? "PainelRanking" : "NomeRanking"))!.SetActive(true);
                });
                return null;
            case "inventory":
                g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
                g.RunSeconds(2.5f);
                c.On(() => c.GC.ShowInventory());
                // In play other parts of the interface are on screen too, so the walk is confined
                // to the panel just opened.
                return Play.Hud + "Inventario";
            case "exit panel":
                g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
                g.RunSeconds(2.5f);
                c.On(() => c.GC.GameplayMenu(false));
                return Play.Hud + "SairJogo";
            case "play ranking":
                g.IntoMatch(Road.Ranked, ["Ana"], [TeamName.Policia]);
                g.RunSeconds(2.5f);
                c.On(() => c.World.FindIncludingInactive("RankingJogo/RankingGamePlay")!.SetActive(true));
                return "RankingJogo/RankingGamePlay";
            case "play settings":
                c.On(() => c.GC.OpenConfigPanel());
                return "ConfigJogo";
            // A name added to Screens without a case here fails with its own message instead of
            // walking the start screen.
            default: throw new ArgumentException("no way to " + screen);
        }
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving paths such as
    /// "Menu/MainPanel/TelaNome/Confirmar" for the failure messages.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    [Theory, MemberData(nameof(Screens))]
    public void Every_control_a_click_reaches_has_a_key_of_its_own(string screen)
    {
        // These screens need the play interface and the city that Play.Worlds adds. "play
        // settings" is not among them, because its panel opens in a plain GameWorlds without a
        // match.
        bool inPlay = screen is "inventory" or "exit panel" or "side choice" or "play ranking";
        using var g = inPlay ? Play.Worlds() : new GameWorlds();
        string? root = Reach(g, screen);
        g.RunFrames(2);
        var c = g[0];
        c.On(() =>
        {
            var events = EventSystem.current;
            // Find is used here, not the lookup that includes inactive objects, so a panel that
            // Reach failed to open throws rather than giving an empty or misleading walk.
            var under = root is null ? null : c.World.Find(root)?.transform ?? throw new InvalidOperationException("not shown: " + root);
            bool Walked(Component x) => under is null || x.transform == under || x.transform.IsChildOf(under);
            // Lists are not narrowed to the walked subtree yet: a button inside it counts as
            // covered by whichever reachable list holds it. The narrowing comes later, when the
            // lists claim their keys.
            var lists = c.World.FindObjectsOfType<ListKeys>(false).Where(l => l.isActiveAndEnabled && events.Reachable(l.gameObject)).ToList();
            var sliderGroups = c.World.FindObjectsOfType<SliderKeys>(false).Where(s => s.isActiveAndEnabled).ToList();
            var owners = new Dictionary<KeyCode, string>();
            var clashes = new List<string>();
            // Records the first owner of a key and reports later claimants against that one. If X,
            // Y and Z all take F, the clashes are "F: X and Y" and "F: X and Z".
            void Take(KeyCode key, string who)
            {
                if (key == KeyCode.None) return;
                if (owners.TryGetValue(key, out var first)) clashes.Add($"{key}: {first} and {who}");
                else owners[key] = who;
            }

            var missing = new List<string>();
            var controls = c.World.FindObjectsOfType<Selectable>(false)
                .Where(s => Walked(s) && s.IsInteractable() && events.Reachable(s.gameObject)).ToList();
            // With no controls the loops below would find nothing missing and the test would pass
            // without checking anything.
            Assert.NotEmpty(controls);
            foreach (var s in controls)
            {
                string path = PathOf(s.transform);
                // A control's own key is looked at first. Without one, a slider in a group or a
                // button held by a list is accepted through its group, whose keys are claimed once
                // further down; anything else is missing.
                if (s.GetComponent<KeyShortcut>() is { key: not KeyCode.None } k)
                {
                    // Fields share Tab: it reaches the first, and Tab in a field moves on to the next.
                    if (s is InputField)
                    {
                        Assert.Equal(KeyShortcut.Field, k.key);
                        // The second field finds the key held by "the fields" and adds nothing. If
                        // a button already holds it, Take is still called and records the clash.
                        if (!owners.ContainsKey(k.key) || owners[k.key] != "the fields") Take(k.key, "the fields");
                        continue;
                    }
                    Take(k.key, path);
                }
                else if (s is Slider slider && sliderGroups.Any(sg => sg.sliders.Contains(slider))) { }
                else if (s is Button b && lists.Any(l => l.Holds(b))) { }
                else missing.Add(path);
            }
            // Touch buttons (pressed and held, not clicked) answer to play keys read elsewhere: their tag must name one.
            foreach (var touch in c.World.FindObjectsOfType<MonoBehaviour>(false)
                         .Where(m => m is IPointerDownHandler and not Selectable && m.isActiveAndEnabled && Walked(m) && events.Reachable(m.gameObject)))
                if (touch.transform.Find(KeyHint.ChildName) is null) missing.Add(PathOf(touch.transform));
            // Keys are claimed once per list, not per button, so the entries of one list do not
            // clash with each other.
            foreach (var l in lists.Where(Walked)) foreach (var key in l.Keys) Take(key, PathOf(l.transform));
            // A group counts only if at least one of its sliders was among the walked controls.
            // SliderKeys.Keys is shared by the whole type, so two such groups on one screen would
            // clash.
            foreach (var sg in sliderGroups.Where(sg => sg.sliders.Any(s => controls.Contains(s))))
                foreach (var key in SliderKeys.Keys) Take(key, PathOf(sg.transform) + " sliders");
            // Missing keys are asserted first, so clashes show up only once this list is empty.
            Assert.True(missing.Count == 0, "no key: " + string.Join(", ", missing));
            Assert.True(clashes.Count == 0, "shared keys: " + string.Join("; ", clashes));
        });
    }
}
