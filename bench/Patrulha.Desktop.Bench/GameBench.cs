/*
 * Finds what share of raw raylib speed the engine keeps when it draws the game scene. Run loads
 * the scene once, then for each preset applies the settings, warms up both loops and times them in
 * alternating rounds. A new BareCity is built per preset because its constructor copies the
 * camera, sun, fog, render scale, shadow settings and visible meshes once, and its Frame only
 * replays that copy. Both loops draw into the window opened by DesktopHost, so the host has to
 * exist, and to have run frames under the preset, before the copy is taken.
 */
using System.Diagnostics;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;
using Patrulha.Game;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

/// <summary>
/// The game scene (the city seen from the menu camera, the menu hidden) at each graphics preset, against a bare
/// Raylib-cs loop that draws the same meshes with the same lit shader, the same sun shadow pass (map size, fitted
/// box) and the same 3D render scale. No frame-rate limit and no vertical sync, so both run as fast as they can.
/// </summary>
static class GameBench
{
    public static int Run(double seconds, int rounds)
    {
        Patrulha.Engine.Debug.WriteToConsole = false;
        // The process id keeps simultaneous runs from sharing saved data.
        var world = new World { DataDirectory = Path.Combine(Path.GetTempPath(), "patrulha-bench-" + Environment.ProcessId) };
        Directory.CreateDirectory(world.DataDirectory);
        GameBootstrap.Configure(world);
        using var host = new DesktopHost(world, new DesktopOptions { Audio = false, Resizable = false });
        world.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
        // The code below dereferences GameController.Instance and its MainPanel, so the scene is
        // loaded and stepped once first.
        host.RunFrame();
        GraphicSettings settings;
        using (world.Enter())
        {
            GameController.Instance!.MainPanel!.SetActive(false);
            // The search includes inactive objects, so it does not matter whether the settings
            // object was hidden along with the panel.
            settings = world.FindIncludingInactive("GraphicSettings")!.GetComponent<GraphicSettings>()!;
        }

        Console.WriteLine($"game scene at 1280x720, {rounds} rounds of {seconds:0.#} s per loop and preset, renderer {Rlgl.GetVersion()}");
        Console.WriteLine("| preset | 3D scale | shadow map | meshes | bare raylib fps | engine fps | ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var preset in GraphicPreset.All)
        {
            using (world.Enter())
            {
                settings.GrafficPresets(preset.Name);
                // Set after the preset, so that any frame limit or vertical sync the preset chose
                // is overridden.
                Application.targetFrameRate = 0;
                QualitySettings.vSyncCount = 0;
            }
            // More than a warm-up: these frames run under the new preset before BareCity reads the
            // host's render scale, its shadow state and each renderer's visibility.
            Measure(() => host.RunFrame(), 0.5);
            using var bare = new BareCity(world, host);
            Measure(bare.Frame, 0.5);
            var e = new List<double>();
            var b = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                b.Add(Measure(bare.Frame, seconds));
                e.Add(Measure(() => host.RunFrame(), seconds));
            }
            string map = host.ShadowsDrawn ? $"{bare.ShadowSize}²" : "none";
            // The last column divides the averages: 90 fps for the engine against 120 bare gives
            // 0.75. It is reported only, and Run returns 0 whatever it is.
            Console.WriteLine($"| {preset.Name} | {host.RenderScale:0.##} | {map} | {host.DrawnMeshes} | {b.Average():0.0} ({string.Join(", ", b.Select(x => x.ToString("0.0")))}) " +
                              $"| {e.Average():0.0} ({string.Join(", ", e.Select(x => x.ToString("0.0")))}) | {e.Average() / b.Average():0.00} |");
        }
        world.NotifyQuit();
        return 0;
    }

    /// <summary>
    /// Time is read again after the loop, so the last frame's overrun counts. Frames of 30 ms over
    /// 0.5 s give 17 frames in 0.51 s, hence 33.3 fps and not 34.
    /// </summary>
    private static double Measure(Action frame, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        return frames / sw.Elapsed.TotalSeconds;
    }
}

/// <summary>The city drawn straight with raylib: every opaque mesh renderer the camera sees, the lit shader, the shadow pass.</summary>
sealed unsafe class BareCity : IDisposable
{
    /// <summary>
    /// The engine looks along +Z and OpenGL along -Z, so (1, 2, 3) becomes (1, 2, -3). Applying it
    /// twice gives back the start.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private readonly List<(Raylib_cs.Mesh mesh, RlColor color, Vector3 emission, Matrix4x4 model, bool casts)> _draws = new();
    private readonly Shader _lit, _depth;
    private readonly Raylib_cs.Material _material, _depthMaterial;
    private readonly Matrix4x4 _proj, _view, _lightVP, _lightProj, _lightView;
    /// <summary>
    /// Both stay 0 when the preset draws no shadows, which Dispose tests before unloading.
    /// </summary>
    private readonly uint _fbo, _depthTex;
    private readonly int _locEmission;
    private readonly RenderTexture2D _target;
    private readonly float _scale;
    /// <summary>
    /// 0 means no shadow pass; Frame uses it as the switch.
    /// </summary>
    public int ShadowSize { get; }

    public BareCity(World world, DesktopHost host)
    {
        using var _ = world.Enter();
        var cam = Camera.main!;
        var rw = RenderWorld.Of(world);
        var q = rw.Quality;
        // Owned by this object: the meshes kept in _draws come from it, so it has to live until
        // Dispose.
        var cache = new GpuCache();
        Cache = cache;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>(false))
        {
            var m = r.sharedMaterial;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (!r.isActiveAndEnabled || m is null || mesh is null || m.isTransparent || !r.isVisible) continue;
            if (!cache.TryGetMesh(mesh, out var gpu)) continue;
            var c = m.color;
            // Colour channels are truncated to bytes, so 0.5 becomes 127. The mirror is applied
            // after the object's own transform, and the transpose turns System.Numerics'
            // row-vector layout into the one raylib expects.
            _draws.Add((gpu, new RlColor((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255), 255),
                new Vector3(m.emissionColor.r, m.emissionColor.g, m.emissionColor.b), Matrix4x4.Transpose(r.transform.localToWorldMatrix * MirrorZ), r.castShadows));
        }

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        var s = rw.Settings;
        var sun = rw.Sun!;
        var sunDir = Gl(Vector3.Normalize(sun.transform.forward));
        // Uniforms keep their value in the shader, so all that stays constant between frames is
        // set once here; only emission changes per mesh.
        Set("texST", new Vector4(1, 1, 0, 0));
        Set("ambient", new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b) * s.ambientIntensity);
        Set("sunDir", sunDir);
        Set("sunColor", new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogOn"), 1, ShaderUniformDataType.Int);
        Set("fogColor", new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b));
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogDensity"), s.fogDensity, ShaderUniformDataType.Float);
        Set("viewPos", Gl(cam.transform.position));

        _proj = Raymath.MatrixPerspective(cam.fieldOfView * MathF.PI / 180f, 1280.0 / 720.0, cam.nearClipPlane, cam.farClipPlane);
        // The right-hand operations read in order: undo the world mirror, apply the camera, mirror
        // again into OpenGL's view space. With an identity camera matrix the mirrors cancel, and
        // (0, 0, -5) stays in front.
        _view = Matrix4x4.Transpose(MirrorZ * cam.worldToCameraMatrix * MirrorZ);
        _scale = host.RenderScale;
        // A scale of 0.75 gives a 960x540 target. Frame and Dispose repeat the 0.999 test to know
        // whether the target exists, so the three must change together.
        if (_scale < 0.999f) _target = Raylib.LoadRenderTexture((int)(1280 * _scale), (int)(720 * _scale));

        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        if (host.ShadowsDrawn)
        {
            ShadowSize = q.ShadowMapSize;
            // radius is half the side of the square shadow box: for a distance of 100 it is 50
            // with CloseFit and 60 otherwise. The box is centred half that distance ahead of the
            // camera.
            float distance = Math.Min(q.shadowDistance, cam.farClipPlane), radius = distance * (q.shadowProjection == "CloseFit" ? 0.5f : 0.6f);
            var centre = cam.transform.position + Vector3.Transform(Vector3.UnitZ, cam.transform.rotation) * (distance * 0.5f);
            var dir = Vector3.Normalize(sun.transform.forward);
            // The light's eye sits 250 units back from the centre, which puts the centre in the
            // middle of the 1 to 500 depth range.
            _lightView = Raymath.MatrixLookAt(Gl(centre - dir * 250f), Gl(centre), Vector3.UnitY);
            _lightProj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 1.0, 500.0);
            _lightVP = Raymath.MatrixMultiply(_lightView, _lightProj);
            _fbo = Rlgl.LoadFramebuffer();
            // The false asks for a texture rather than a renderbuffer, since the lit shader has to
            // sample it.
            _depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(_fbo, _depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // DrawMesh binds each material map to the location stored for its slot. Pointing the
            // normal-map slot at shadowMap makes it bind the depth texture along with every mesh.
            _lit.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(_lit, "shadowMap");
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = new Raylib_cs.Texture2D { Id = _depthTex, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 };
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowOn"), 1, ShaderUniformDataType.Int);
            Raylib.SetShaderValueMatrix(_lit, Raylib.GetShaderLocation(_lit, "lightVP"), _lightVP);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowTexel"), 1f / ShadowSize, ShaderUniformDataType.Float);
        }
    }

    private GpuCache Cache { get; }

    /// <summary>
    /// Covers only Vector4 and Vector3, as any other type would be sent as Vec3; ints and floats
    /// are set directly.
    /// </summary>
    private void Set<T>(string name, T value) where T : unmanaged
        => Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, name), value, value is Vector4 ? ShaderUniformDataType.Vec4 : ShaderUniformDataType.Vec3);

    private static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void Frame()
    {
        Raylib.BeginDrawing();
        if (ShadowSize > 0)
        {
            Rlgl.EnableFramebuffer(_fbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearScreenBuffers();
            Load(_lightProj, _lightView);
            // Lets both sides of a mesh write depth; culling is switched on again before the main
            // pass.
            Rlgl.DisableBackfaceCulling();
            foreach (var d in _draws) if (d.casts) Raylib.DrawMesh(d.mesh, _depthMaterial, d.model);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableFramebuffer();
        }
        if (_scale < 0.999f) Raylib.BeginTextureMode(_target);
        int w = _scale < 0.999f ? _target.Texture.Width : 1280, h = _scale < 0.999f ? _target.Texture.Height : 720;
        Rlgl.Viewport(0, 0, w, h);
        Raylib.ClearBackground(new RlColor(200, 230, 240, 255));
        // Comes after BeginTextureMode, which installs matrices of its own.
        Load(_proj, _view);
        Rlgl.EnableDepthTest();
        // Mirroring Z reverses the winding of triangles, so front faces are culled here to show
        // the outer sides. It is set back to 1 afterwards because the state lasts beyond this
        // frame.
        Rlgl.SetCullFace(0);
        foreach (var d in _draws)
        {
            // One material serves all meshes, so colour and emission must be set before each draw.
            _material.Maps[0].Color = d.color;
            Raylib.SetShaderValue(_lit, _locEmission, d.emission, ShaderUniformDataType.Vec3);
            Raylib.DrawMesh(d.mesh, _material, d.model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        if (_scale < 0.999f)
        {
            Raylib.EndTextureMode();
            // The negative height flips the picture, since render textures are stored bottom-up,
            // and the draw stretches it to the window.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, RlColor.White);
        }
        Raylib.EndDrawing();
    }

    private static void Load(Matrix4x4 proj, Matrix4x4 view)
    {
        // Batched geometry is drawn with the matrices in force when it is flushed, so it goes out
        // before they are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depthTex != 0) Rlgl.UnloadTexture(_depthTex);
        if (_scale < 0.999f) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Cache.Dispose();
    }
}
