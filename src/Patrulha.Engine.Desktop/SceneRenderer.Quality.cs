using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// What the quality settings change in the drawing: the 3D image's resolution (the interface stays at the window's),
/// the sun's shadow map, the number of lights per pixel, texture sampling and the level-of-detail distances.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private RenderTexture2D _scene;
    private bool _hasScene;
    private uint _shadowFbo;
    private uint _shadowDepth;
    private int _shadowSize;
    private Shader _depthShader;
    private bool _depthReady;
    private readonly int _locShadowOn, _locLightVP, _locShadowTexel, _locShadowMap;
    private bool _shadowsThisFrame;
    /// <summary>The framebuffer the cameras draw into (0 the window's), bound again after the shadow pass.</summary>
    private uint _cameraTarget;
    private Matrix4x4 _lightVP;

    /// <summary>Scale of the 3D image against the window at the last frame.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Whether the sun's shadow map was drawn at the last frame, and its side in texels.</summary>
    public bool ShadowsDrawn { get; private set; }
    public int ShadowMapSize => _shadowSize;

    /// <summary>The 3D image's scale: the asked-for lines against the window's (never above them), times the
    /// dynamic-resolution buffer scale when a screen camera allows it.</summary>
    private static float SceneScale(World world, IEnumerable<Camera> screenCameras, int screenHeight)
    {
        var app = world.App;
        float s = app.ResolutionHeight > 0 && screenHeight > 0 ? Math.Min(1f, (float)app.ResolutionHeight / screenHeight) : 1f;
        if (screenCameras.Any(c => c.allowDynamicResolution)) s *= Math.Clamp(app.BufferHeightScale, 0.05f, 1f);
        return s;
    }

    private RenderTexture2D SceneTarget(int w, int h)
    {
        if (_hasScene && _scene.Texture.Width == w && _scene.Texture.Height == h) return _scene;
        if (_hasScene) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _hasScene = true;
        return _scene;
    }

    /// <summary>Draws the screen's cameras into the smaller 3D image and stretches it over the window.</summary>
    private void RenderScaled(World world, RenderWorld rw, List<Camera> cameras, int sw, int sh, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(sw * scale)), h = Math.Max(1, (int)MathF.Round(sh * scale));
        var target = SceneTarget(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _cameraTarget = target.Id;
        try
        {
            foreach (var cam in cameras)
            {
                if (cam.targetTexture is not null) continue;
                try { RenderCamera(world, rw, cam, sw, sh, scale); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { _cameraTarget = 0; }
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // ---- lights and details ----

    /// <summary>How many point and spot lights reach a pixel under the quality settings.</summary>
    private static int LightBudget(QualityState q) => Math.Clamp(q.pixelLightCount, 0, Shaders.MaxLights);

    // ---- sun shadows ----

    /// <summary>
    /// One shadow map, fitted to the shadow distance in front of the camera (with the stable fit, the centre snapped to
    /// whole texels so it does not shimmer as the camera moves). The cascade count is not split into maps: one map
    /// covers the distance.
    /// </summary>
    private void DrawShadowMap(RenderWorld rw, Camera cam)
    {
        var q = rw.Quality;
        _shadowsThisFrame = false;
        var sun = rw.Sun;
        if (!q.SunShadows || sun is null || sun.intensity <= 0f || !EnsureShadowTarget(q.ShadowMapSize)) return;

        var camPos = cam.transform.position;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        float distance = Math.Min(q.shadowDistance, cam.farClipPlane);
        // A close fit hugs the distance and follows the camera freely; a stable fit leaves a margin and moves in whole texels.
        bool close = q.shadowProjection == "CloseFit";
        float radius = distance * (close ? 0.5f : 0.6f);
        var centre = camPos + forward * (distance * 0.5f);
        var dir = Vector3.Normalize(sun.transform.forward);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;

        // Snap the centre to the map's texels, measured across the light.
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var lightUp = Vector3.Cross(dir, right);
        float texel = 2f * radius / _shadowSize;
        if (!close)
        {
            float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
            centre += right * (a - Vector3.Dot(centre, right)) + lightUp * (b - Vector3.Dot(centre, lightUp));
        }

        const float Reach = 250f;
        var eye = Gl(centre - dir * Reach);
        var view = Raymath.MatrixLookAt(eye, Gl(centre), Gl(up));
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 1.0, 2 * Reach);
        _lightVP = Raymath.MatrixMultiply(view, proj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        // rlgl's matrix stack is shared, and pushing the model-view moves drawing onto its transform: load it instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Casters between the sun and the fitted box count too.
        var box = new Bounds(centre, new Vector3(radius * 3f));
        box.Encapsulate(new Bounds(centre - dir * Reach, new Vector3(radius * 3f)));
        BeginPass(DepthShader(), lit: false);
        foreach (var r in rw.Renderers)
        {
            if (!r.castShadows || !r.isActiveAndEnabled || r.DrawnMesh is not { } mesh) continue;
            var mat = FirstMaterial(r);
            if (mat is null || mat.isTransparent) continue;
            var ltw = r.transform.localToWorldMatrix;
            if (!mesh.bounds.Transformed(ltw).Intersects(box)) continue;
            if (!_cache.TryGetMesh(mesh, out var gpu)) continue;
            DrawInPass(gpu, Matrix4x4.Transpose(ltw * MirrorZ));
        }
        EndPass();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        if (_cameraTarget != 0) Rlgl.EnableFramebuffer(_cameraTarget);
        _shadowsThisFrame = true;
        ShadowsDrawn = true;
    }

    /// <summary>The bare depth program, for the shadow map and the depth pre-pass.</summary>
    private Shader DepthShader()
    {
        if (!_depthReady)
        {
            _depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            _depthReady = true;
        }
        return _depthShader;
    }

    private bool EnsureShadowTarget(int size)
    {
        if (_shadowFbo != 0 && _shadowSize == size) return true;
        FreeShadowTarget();
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo))
        {
            Debug.LogError($"The {size} shadow map could not be made; the sun casts no shadows");
            FreeShadowTarget();
            return false;
        }
        _shadowSize = size;
        return true;
    }

    private void FreeShadowTarget()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth != 0) Rlgl.UnloadTexture(_shadowDepth);
        _shadowFbo = _shadowDepth = 0;
        _shadowSize = 0;
    }

    /// <summary>Hands the shadow map and its matrix to the lit shader, or turns shadows off in it.</summary>
    private void SetShadowUniforms()
    {
        Raylib.SetShaderValue(_shader, _locShadowOn, _shadowsThisFrame ? 1 : 0, ShaderUniformDataType.Int);
        if (!_shadowsThisFrame)
        {
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = _white;
            return;
        }
        Raylib.SetShaderValueMatrix(_shader, _locLightVP, _lightVP);
        Raylib.SetShaderValue(_shader, _locShadowTexel, 1f / _shadowSize, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = new RlTexture { Id = _shadowDepth, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 };
    }

    private void DisposeQuality()
    {
        if (_hasScene) Raylib.UnloadRenderTexture(_scene);
        _hasScene = false;
        FreeShadowTarget();
        if (_depthReady)
        {
            Raylib.UnloadShader(_depthShader);
            _depthReady = false;
        }
    }
}
