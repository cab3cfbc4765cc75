using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;

namespace Patrulha.Game.Content;

/// <summary>
/// The graphics options of the settings screen (its "Graficos" page), the frame-rate counter, and the weather
/// controls of the in-play settings panel with the city's five skies:
/// <code>
/// TelaConfig/Graficos            the button that opens the page
/// TelaConfig/TelaGraficos        Qualidade (its children the toggles Minimo, Medio, Alto, Ultra), LimiteFPS (FPS30,
///                                FPS60, FPS120), MostrarFPS, TelaCheia, Detalhes, Aviso, Voltar
/// ContadorFPS/FPS                the counter (child 0 its label)
/// ConfigJogo/Painel/Clima        Clima_0 .. Clima_4
/// </code>
/// </summary>
public static class SettingsScreenBuilder
{
    public static readonly string[] PresetLabels = ["MÍNIMO", "MÉDIO", "ALTO", "ULTRA"];
    public static readonly string[] WeatherLabels = ["ENSOLARADO", "NOITE", "TEMPESTADE", "ENTARDECER", "AMANHECER"];

    /// <summary>The weather buttons' keys: the block above the arrows, laid out as the buttons are (3 over 2).</summary>
    public static readonly KeyCode[] WeatherKeys = [KeyCode.Insert, KeyCode.Home, KeyCode.PageUp, KeyCode.Delete, KeyCode.End];

    /// <summary>The graphics page's keys: presets 1 to 4, frame-rate limits 5 to 7.</summary>
    public const KeyCode FirstPresetKey = KeyCode.Alpha1, FirstRateKey = KeyCode.Alpha5, CounterKey = KeyCode.F, FullScreenKey = KeyCode.C,
        BackKey = KeyShortcut.Back, OpenKey = KeyCode.G;
    public const string RestartNotice = "Anti-serrilhado (MSAA) muda ao reiniciar o jogo. F11: tela cheia.";

    private static readonly Color ScreenColor = new(0.12f, 0.15f, 0.22f, 1f);
    private static readonly Color LightText = new(0.93f, 0.94f, 0.96f);

    public static void Build(GameController gc)
    {
        BuildGraphics(gc);
        BuildWeather(gc);
    }

    private static void BuildGraphics(GameController gc)
    {
        var counterCanvas = Ui.Canvas("ContadorFPS", sortingOrder: 60);
        var counter = Ui.Image(counterCanvas, "FPS", new Color(0f, 0f, 0f, 0.55f)).Place(Ui.TopLeft, new Vector2(6, -6), new Vector2(70, 30));
        counter.raycastTarget = false;
        var reading = Ui.Text(counter, "Valor", "", 20);
        reading.rectTransform.Stretch();
        counter.gameObject.SetActive(false);
        var monitor = counter.gameObject.AddComponent<FPSMonitor>();
        monitor.infoFPS = reading;

        var config = gc.TelaConfig!.transform;
        // The page goes after the button that opens it, so it covers it.
        var open = Ui.Button(config, "Graficos", "GRÁFICOS", 20).Place(Ui.TopRight, new Vector2(-14, -18), new Vector2(150, 44));
        KeyShortcut.Bind(open, OpenKey);
        var page = Ui.Panel(config, "TelaGraficos", ScreenColor).Stretch();
        var title = Ui.Text(page, "Titulo", "GRÁFICOS", 34).Place(Ui.Top, new Vector2(0, -16), new Vector2(700, 50));
        title.color = Color.white;

        // Settings live on an object that is always active, so they restore at start-up with the page closed.
        var settingsObject = new GameObject("GraphicSettings");
        settingsObject.SetActive(false);
        var settings = settingsObject.AddComponent<GraphicSettings>();
        settings.fpsIndicatorMenu = counter.gameObject;

        var presets = Row(page, "Qualidade", "Qualidade", 150);
        var group = presets.gameObject.AddComponent<ToggleGroup>();
        settings.menuGraphics = group;
        for (int i = 0; i < GraphicPreset.All.Count; i++)
        {
            var t = Choice(presets, GraphicPreset.All[i].Name, PresetLabels[i], i, group);
            GraphicChoice.On(t, settings, preset: GraphicPreset.All[i].Name);
            KeyShortcut.Bind(t, FirstPresetKey + i);
        }

        var rates = Row(page, "LimiteFPS", "Limite de FPS", 80);
        var rateGroup = rates.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < GraphicSettings.FrameRates.Length; i++)
        {
            int rate = GraphicSettings.FrameRates[i];
            var t = Choice(rates, "FPS" + rate, rate.ToString(), i, rateGroup);
            GraphicChoice.On(t, settings, frameRate: rate);
            KeyShortcut.Bind(t, FirstRateKey + i);
            settings.fpsToogleGroup[i] = t;
        }

        var show = Ui.Toggle(page, "MostrarFPS", "Mostrar FPS", false).Place(-150, 10, 260, 36);
        Light(show);
        GraphicChoice.On(show, settings, counter: true);
        KeyShortcut.Bind(show, CounterKey);
        settings.showFPSToogle = show;

        var full = Ui.Toggle(page, "TelaCheia", "Tela cheia", false).Place(150, 10, 260, 36);
        Light(full);
        full.onValueChanged.AddPersistentListener(settings, nameof(GraphicSettings.SetFullScreen));
        settings.fullScreenToggle = full;
        KeyShortcut.Bind(full, FullScreenKey);

        var details = Ui.Text(page, "Detalhes", "", 20).Place(0, -60, 860, 34);
        details.color = new Color(0.75f, 0.85f, 1f);
        settings.presetInfo = details;
        var notice = Ui.Text(page, "Aviso", RestartNotice, 18).Place(0, -100, 860, 30);
        notice.color = new Color(1f, 0.85f, 0.4f);

        var back = Ui.Button(page, "Voltar", "VOLTAR").Place(0, -190, 220, 50);
        back.onClick.AddPersistentListener(page.gameObject, nameof(GameObject.SetActive), false);
        KeyShortcut.Bind(back, BackKey);
        page.gameObject.SetActive(false);

        open.onClick.AddPersistentListener(page.gameObject, nameof(GameObject.SetActive), true);
        settingsObject.SetActive(true);
    }

    private static RectTransform Row(Component page, string name, string label, float y)
    {
        // The label stands beside the row, so the row's children are its toggles alone.
        var l = Ui.Text(page, name + "Rotulo", label, 22, TextAnchor.MiddleRight).Place(-390, y, 180, 40);
        l.color = Color.white;
        return Ui.Rect(page, name).Place(90, y, 760, 44);
    }

    private static Toggle Choice(RectTransform row, string name, string label, int i, ToggleGroup group)
    {
        var t = Ui.Toggle(row, name, label, false, group).Place(Ui.Left, new Vector2(10 + i * 185, 0), new Vector2(175, 40));
        Light(t);
        return t;
    }

    private static void Light(Toggle t) => t.transform.GetChild(ToggleLayout.Label).GetComponent<Text>()!.color = LightText;

    // ---- weather ----

    private static void BuildWeather(GameController gc)
    {
        var weatherObject = new GameObject("Clima");
        var weather = weatherObject.AddComponent<WeatherController>();
        weather.skyboxSelections = Skies();
        var city = GameObject.Find("Cidade");
        weather.sun = city?.transform.Find("Sol")?.GetComponent<Light>();
        weather.streetLights = city?.GetComponent<StreetLights>();
        if (city is not null) CityDetail(city);

        // The scene is made with the first weather; the presets leave the rest of the fog as it is here.
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.0045f;
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.22f);
        var (ambient, r, g, b) = WeatherController.Presets[0];
        RenderSettings.skybox = weather.skyboxSelections[0];
        RenderSettings.ambientIntensity = ambient;
        RenderSettings.fogColor = new Color(r / 255f, g / 255f, b / 255f, 1f);

        if (!gc.configPanel) return;
        var panel = gc.configPanel!.transform.Find("Painel") ?? gc.configPanel.transform;
        var row = Ui.Rect(panel, "Clima").Place(0, 20, 500, 130);
        var label = Ui.Text(row, "Titulo", "CLIMA", 22).Place(Ui.Top, new Vector2(0, 0), new Vector2(400, 30));
        label.color = Color.white;
        for (int i = 0; i < WeatherLabels.Length; i++)
        {
            int col = i % 3, line = i / 3;
            var button = Ui.Button(row, "Clima_" + i, WeatherLabels[i], 16).Place(-160 + col * 160, 10 - line * 52, 150, 44);
            button.onClick.AddPersistentListener(weather, nameof(WeatherController.ChangeWeather), i);
            KeyShortcut.Bind(button, WeatherKeys[i]);
        }
    }

    /// <summary>The five skies: top, horizon (near the weather's fog), ground, and the sun's strength under them.</summary>
    public static Material[] Skies()
    {
        (string name, Color top, Color horizon, Color ground, float sun)[] rows =
        [
            ("Ensolarado", new(0.22f, 0.48f, 0.95f), new(0.82f, 0.95f, 1f), new(0.42f, 0.4f, 0.36f), 1f),
            ("Noite", new(0.01f, 0.015f, 0.06f), new(0.07f, 0.13f, 0.42f), new(0.02f, 0.02f, 0.04f), 0.06f),
            ("Tempestade", new(0.1f, 0.1f, 0.12f), new(0.24f, 0.24f, 0.25f), new(0.08f, 0.08f, 0.08f), 0.22f),
            ("Entardecer", new(0.28f, 0.2f, 0.4f), new(0.85f, 0.48f, 0.18f), new(0.2f, 0.14f, 0.06f), 0.55f),
            ("Amanhecer", new(0.4f, 0.42f, 0.62f), new(0.9f, 0.62f, 0.58f), new(0.26f, 0.17f, 0.17f), 0.7f),
        ];
        return rows.Select(s =>
        {
            var m = new Material("Skybox/Procedural") { name = "Ceu" + s.name };
            m.SetColor("_SkyTint", s.top);
            m.SetColor("_HorizonColor", s.horizon);
            m.SetColor("_GroundColor", s.ground);
            m.SetFloat(WeatherController.SunIntensityProperty, s.sun);
            return m;
        }).ToArray();
    }

    /// <summary>Distances at a level-of-detail bias of 1 up to which the city's small objects are drawn and its lamps light.</summary>
    public const float DetailDistance = 200f, LampDistance = 120f;

    /// <summary>The city objects that are not part of the batched blocks fade out with distance by the detail bias.</summary>
    private static void CityDetail(GameObject city)
    {
        // The ground has nothing below it to shade: drawing it into the shadow map would only cost time.
        if (city.transform.Find("Chao")?.GetComponent<Renderer>() is { } ground) ground.castShadows = false;
        foreach (var group in new[] { "CaixasEletronicos", "CaixasMunicao", "Pneus", "Portas", "CaixaSom" })
            if (city.transform.Find(group) is { } t)
                foreach (var r in t.GetComponentsInChildren<Renderer>(true)) r.lodDistance = DetailDistance;
        foreach (var l in city.GetComponentsInChildren<Light>(true))
            if (l.type != LightType.Directional) l.lodDistance = LampDistance;
    }
}
