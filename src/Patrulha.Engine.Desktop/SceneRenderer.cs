/*
 * Draws a world one camera at a time. Render takes the cameras with a target texture first, then
 * the screen's, straight to the window or through RenderScaled when the 3D image is smaller. For
 * each one RenderCamera draws the shadow map, clears, loads the matrices, paints the sky, sorts
 * the visible renderers into an opaque and a transparent list, and draws those in passes before
 * the particles. SetFrameUniforms and SetShadowUniforms must come before the lit passes, because
 * DrawMesh sends only what differs from the last values sent. Creating, using and disposing the
 * renderer all need the window's OpenGL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Patrulha.Engine.Color;
using EngineMaterial = Patrulha.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Draws a world's cameras: sky, opaque meshes, transparent meshes back to front, particles.
/// The engine is left-handed (+Z forward); OpenGL is right-handed, so world positions are mirrored in Z
/// on their way in, which keeps +X on the right of the screen.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Matrix form of Gl. It is its own inverse, which the view matrix in RenderCamera relies on.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>
    /// rlgl's numbers for the face to cull. OpenGL counts counter-clockwise triangles as front, so
    /// culling the front keeps those that are clockwise on the screen; RenderCamera sets that for
    /// meshes and goes back to CullBack after them.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Handed in by the caller and not released by Dispose.
    /// </summary>
    private readonly GpuCache _cache;
    private Shader _shader;
    /// <summary>
    /// Its Normal map slot carries the shadow map: SetShadowUniforms puts the texture there, and
    /// BeginPass and CheckBindings bind it on unit 2.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Stands in for a missing albedo, detail or shadow texture, so each of the three units has
    /// something to sample.
    /// </summary>
    private RlTexture _white;
    private RlTexture _dot;
    private readonly int _locUseDetail, _locEmission, _locTexST, _locAmbient, _locSunDir, _locSunColor, _locLightCount,
        _locLightPos, _locLightColor, _locLightSpot, _locViewPos, _locFogOn, _locFogColor, _locFogDensity;
    /// <summary>
    /// Refilled for each camera. The dist is the depth along the camera's forward axis, and model
    /// is already in raylib's layout.
    /// </summary>
    private readonly List<(Renderer r, EngineMaterial m, RlMeshRef mesh, Matrix4x4 model, float dist)> _transparent = new();
    /// <summary>
    /// Refilled for each camera. The occluder flag decides whether a mesh also goes through the
    /// depth-only pass.
    /// </summary>
    private readonly List<(EngineMaterial mat, Raylib_cs.Mesh mesh, Matrix4x4 model, bool occluder)> _opaque = new();
    /// <summary>Meshes at least this long in some direction (metres) are drawn into the depth buffer before the lit pass.</summary>
    private const float OccluderSize = 16f;
    /// <summary>
    /// These three arrays run in parallel: index i is the same light in each. Just the first
    /// entries, as many as were picked for the camera, are sent to the shader.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[Shaders.MaxLights];
    /// <summary>
    /// The last values sent to the lit program. They outlive a pass, because uniforms stay in the
    /// program, and SetFrameUniforms resets them for each camera.
    /// </summary>
    private int _lastDetail = -1;
    private Vector3 _lastEmission = new(-1);
    private Vector4 _lastST = new(-1);

    /// <summary>Meshes drawn at the last frame, for tests and the benchmark.</summary>
    public int DrawnMeshes { get; private set; }

    private readonly record struct RlMeshRef(Raylib_cs.Mesh Mesh);

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_shader)) Debug.LogError("The lit shader did not compile; meshes are drawn unlit");
        _locUseDetail = Raylib.GetShaderLocation(_shader, "useDetail");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locTexST = Raylib.GetShaderLocation(_shader, "texST");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "lightPosRange");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locLightSpot = Raylib.GetShaderLocation(_shader, "lightSpot");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locShadowOn = Raylib.GetShaderLocation(_shader, "shadowOn");
        _locLightVP = Raylib.GetShaderLocation(_shader, "lightVP");
        _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        // BeginPass gives units 0, 1 and 2 to MapAlbedo and the two slots after it. MapSpecular is
        // the slot for unit 1 and MapNormal the one for unit 2, so they must hold the detail and
        // shadow samplers for DrawMesh's bindings to reach the right ones.
        _shader.Locs[(int)ShaderLocationIndex.MapNormal] = _locShadowMap;
        _shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(_shader, "texture1");

        var img = Raylib.GenImageColor(4, 4, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _dot = MakeDot();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)MaterialMapIndex.Specular].Texture = _white;
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = _white;
    }

    /// <summary>
    /// Builds the round, soft sprite for particles that have no texture of their own.
    /// </summary>
    private static RlTexture MakeDot()
    {
        const int n = 32;
        // The empty pixels are transparent white, not black, so bilinear filtering does not darken
        // the rim.
        var img = Raylib.GenImageColor(n, n, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres are mapped to -1..1, so x = 0 gives -0.97 and x = 16 gives 0.03.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // The fade reaches zero at the inscribed circle and is squared below for a softer
                // edge: pixel (16, 16) has a = 0.956 and alpha 232, while the corners clamp to 0.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor(255, 255, 255, (int)(a * a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public static RlColor ToRl(EngineColor c) => new(GpuCache.ToByte(c.r), GpuCache.ToByte(c.g), GpuCache.ToByte(c.b), GpuCache.ToByte(c.a));
    /// <summary>
    /// Mirrors a position or a direction into OpenGL's space: (1, 2, 3) becomes (1, 2, -3).
    /// World-space values for the shader or rlgl must be mirrored exactly once, since a second time
    /// undoes it.
    /// </summary>
    private static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);
    /// <summary>
    /// Drops alpha and does not clamp, so an intensity above 1 reaches the shader as it is.
    /// </summary>
    private static Vector3 Rgb(EngineColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>Draws every enabled camera of the world in depth order.</summary>
    public void Render(World world, int screenWidth, int screenHeight)
    {
        // Both results are reset per frame and then gathered over all the cameras drawn in it.
        DrawnMeshes = 0;
        ShadowsDrawn = false;
        var rw = RenderWorld.Of(world);
        _cache.SetSampling(rw.Quality.anisotropicFiltering, rw.Quality.streamingMipmapsActive);
        var cameras = rw.SortedCameras();
        // The window is otherwise cleared by the cameras that draw to it, so without one it has to
        // be cleared here.
        if (!cameras.Any(c => c.targetTexture is null))
            Raylib.ClearBackground(RlColor.Black);
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }
        // Cameras that draw into textures go first, so the screen's canvases can show what they drew.
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not RenderTexture target) continue;
            var rt = _cache.GetRenderTarget(target);
            Raylib.BeginTextureMode(rt);
            try { RenderCamera(world, rw, cam, target.width, target.height); }
            catch (Exception e) { Debug.LogException(e); }
            Raylib.EndTextureMode();
        }
        var screenCameras = cameras.Where(c => c.targetTexture is null).ToList();
        float scale = SceneScale(world, screenCameras, screenHeight);
        RenderScale = scale;
        // With 720 lines asked for on a 1080-line window the scale is 0.667 and the scaled path is
        // taken. RenderScaled gets the full list because it skips texture cameras itself, and it
        // resets the viewport, so returning here is enough.
        if (scale < 0.999f && screenCameras.Count > 0)
        {
            RenderScaled(world, rw, cameras, screenWidth, screenHeight, scale);
            return;
        }
        // Each camera has its own catch, so one that throws does not stop those after it.
        foreach (var cam in screenCameras)
        {
            try { RenderCamera(world, rw, cam, screenWidth, screenHeight); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // RenderCamera leaves the viewport at its own rectangle; whatever is drawn next expects
        // the whole window, in real pixels.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// The sizes and the camera's pixelRect come in unscaled pixels; scale turns both into pixels
    /// of the target being drawn.
    /// </summary>
    private void RenderCamera(World world, RenderWorld rw, Camera cam, int sw, int sh, float scale = 1f)
    {
        var pr = cam.pixelRect;
        int vx = (int)MathF.Round(pr.x * scale), vy = (int)MathF.Round(pr.y * scale), vw = (int)MathF.Round(pr.width * scale), vh = (int)MathF.Round(pr.height * scale);
        sw = Math.Max(1, (int)MathF.Round(sw * scale));
        sh = Math.Max(1, (int)MathF.Round(sh * scale));
        // Must return before the scissor and the projection push below, which are undone only at
        // the end of the method.
        if (vw <= 0 || vh <= 0) return;
        // The shadow pass draws before the camera's own target is cleared; render textures only take shadows from the screen's pass.
        if (cam.targetTexture is null) DrawShadowMap(rw, cam);
        else _shadowsThisFrame = false;
        // Compared after scaling: at scale 0.5 a full 1920x1080 rectangle is 960x540 on both sides
        // and counts as whole.
        bool partial = vx != 0 || vy != 0 || vw != sw || vh != sh;
        // A clear ignores the viewport but obeys the scissor, so this keeps it inside the camera's
        // rectangle. The scissor's y counts from the top and the viewport's from the bottom: with
        // sh = 1000, vy = 0 and vh = 500 it starts at 500, the lower half.
        if (partial) Raylib.BeginScissorMode(vx, sh - vy - vh, vw, vh);
        var settings = rw.Settings;
        // ClearBackground clears colour and depth, while Depth keeps the colours that earlier
        // cameras drew. Skybox clears too, since there may be no sky material to paint over it. A
        // flag without a case clears nothing.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(settings.fog ? settings.fogColor : cam.backgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }

        // Queued vertices are drawn with the state in force when the batch is sent, so it goes out
        // before the viewport and matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Popped by EndMode3D at the end of the method; there is no BeginMode3D, because the
        // matrices are loaded by hand.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = cam.aspect;
        // The orthographic size is half the height: size 5 at aspect 2 shows 20 by 10 units. The
        // perspective call wants its angle in radians.
        var proj = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Read from left to right: the first mirror takes OpenGL world positions back to engine
        // space, the camera matrix applies there, and the last turns +Z forward into the -Z
        // forward the projection expects. For a camera at the origin without rotation, a point 5
        // ahead goes -5, 5, 5, -5.
        var view = MirrorZ * cam.worldToCameraMatrix * MirrorZ;
        // System.Numerics keeps the translation in the last row and raylib in the last column,
        // hence the transpose here and for each model matrix.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        if (cam.clearFlags == CameraClearFlags.Skybox && settings.skybox is EngineMaterial sky) DrawSky(sky, camPos, cam.farClipPlane);

        SetFrameUniforms(rw, settings, camPos);
        // Has to follow DrawShadowMap, whose result it reads, and precede the lit BeginPass, which
        // binds the texture it puts in the material.
        SetShadowUniforms();
        var quality = rw.Quality;
        Rlgl.SetCullFace(CullFront);
        _transparent.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        _opaque.Clear();
        foreach (var r in rw.Renderers)
        {
            // The mask has one bit per layer: layer 3 is tested with 1 << 3 = 8.
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null) continue;
            var mat = FirstMaterial(r);
            if (mat is null) continue;
            var ltw = r.transform.localToWorldMatrix;
            // A lodDistance of zero or less means no limit. The distance is taken to the object's
            // origin, the matrix's translation row, and not to its bounds.
            if (r.lodDistance > 0f && !quality.WithinLod(r.lodDistance, Vector3.Distance(new Vector3(ltw.M41, ltw.M42, ltw.M43), camPos))) continue;
            var box = mesh.bounds.Transformed(ltw);
            if (!cam.IntersectsFrustum(box)) continue;
            // Comes last, so the cache is asked only for meshes that passed the other tests.
            if (!_cache.TryGetMesh(mesh, out var gpu)) continue;
            var model = Matrix4x4.Transpose(ltw * MirrorZ);
            if (mat.isTransparent)
            {
                // Depth along the view direction, not straight-line distance: an object 10 ahead
                // and 3 to the side sorts at 10.
                _transparent.Add((r, mat, new RlMeshRef(gpu), model, Vector3.Dot(new Vector3(ltw.M41, ltw.M42, ltw.M43) - camPos, forward)));
                continue;
            }
            var size = box.size;
            // Judged by the longest side of the box after the transform, so scale counts: a thin
            // 20 by 20 ground is an occluder, a post 15 high is not.
            _opaque.Add((mat, gpu, model, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= OccluderSize));
        }
        // The big pieces (ground, buildings) go into the depth buffer first with the bare depth program, so the lit
        // program runs once a pixel there instead of once for every surface drawn over another.
        BeginPass(DepthShader(), lit: false);
        // Only depth is written here. DrawInPass draws at once instead of queueing, so the mask
        // covers exactly these meshes, and it must be back on before the lit pass.
        Rlgl.ColorMask(false, false, false, false);
        foreach (var o in _opaque) if (o.occluder) DrawInPass(o.mesh, o.model);
        Rlgl.ColorMask(true, true, true, true);
        EndPass();
        BeginPass(_shader, lit: true);
        // The same meshes and matrices as in the depth pass; their pixels meet their own depth
        // again, which rlgl's less-or-equal depth test lets through.
        foreach (var o in _opaque) if (o.occluder) DrawMesh(o.mesh, o.mat, o.model);
        // A software rasteriser starts on what it has been given while the many small meshes are still being sent.
        Flush();
        foreach (var o in _opaque) if (!o.occluder) DrawMesh(o.mesh, o.mat, o.model);
        EndPass();

        if (_transparent.Count > 0)
        {
            // Larger depth first, so nearer surfaces blend over farther ones. The sort is not
            // stable, so equal depths may come in either order.
            _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // they do not cut each other out.
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            BeginPass(_shader, lit: true);
            foreach (var t in _transparent) DrawMesh(t.mesh.Mesh, t.m, t.model);
            EndPass();
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullBack);

        DrawParticles(rw, cam, camPos, camRot);

        // Sends what is queued, pops the projection pushed above, resets the model-view and turns
        // the depth test off.
        Raylib.EndMode3D();
        if (partial) Raylib.EndScissorMode();
    }

    /// <summary>
    /// The whole mesh is drawn with the first slot that is filled; null, when none is, makes the
    /// callers skip the renderer.
    /// </summary>
    private static EngineMaterial? FirstMaterial(Renderer r)
    {
        foreach (var m in r.MaterialSlots) if (m is not null) return m;
        return null;
    }

    private void SetFrameUniforms(RenderWorld rw, RenderSettingsState s, Vector3 camPos)
    {
        var ambient = Rgb(s.ambientLight, s.ambientIntensity);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        var sun = rw.Sun;
        // Without a sun the direction is still a unit vector, and the black colour below takes
        // away its light.
        var sunDir = sun is null ? new Vector3(0, -1, 0) : Gl(Vector3.Normalize(sun.transform.forward));
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color, sun.intensity);
        Raylib.SetShaderValue(_shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);

        // The nearest point and spot lights, as many as the shader takes.
        var q = rw.Quality;
        // Ranks by squared distance minus squared range, so reach counts as well as nearness: a
        // light 10 away with range 12 scores -44 and beats one 5 away with range 2, which scores
        // 21. LightBudget stops at MaxLights, so the arrays below cannot overflow.
        var nearest = rw.Lights
            .Where(l => l.isActiveAndEnabled && l.type != LightType.Directional && l.intensity > 0f && l.range > 0f
                        && q.WithinLod(l.lodDistance, Vector3.Distance(l.transform.position, camPos)))
            .Select(l => (l, d: Vector3.DistanceSquared(l.transform.position, camPos) - l.range * l.range))
            .OrderBy(x => x.d).Take(LightBudget(q)).ToArray();
        for (int i = 0; i < nearest.Length; i++)
        {
            var l = nearest[i].l;
            _lightPos[i] = new Vector4(Gl(l.transform.position), l.range);
            _lightColor[i] = new Vector4(Rgb(l.color, l.intensity), 1f);
            // For a spot, w is the cosine of half the cone: 60 degrees gives 0.866. Other lights
            // get -2, which no cosine can equal.
            _lightSpot[i] = l.type == LightType.Spot
                ? new Vector4(Gl(Vector3.Normalize(l.transform.forward)), MathF.Cos(l.spotAngle * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
        }
        // Sent even when zero, or the program would keep the previous camera's count; the arrays
        // can then stay stale.
        Raylib.SetShaderValue(_shader, _locLightCount, nearest.Length, ShaderUniformDataType.Int);
        if (nearest.Length > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, nearest.Length);
            Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor, ShaderUniformDataType.Vec4, nearest.Length);
            Raylib.SetShaderValueV(_shader, _locLightSpot, _lightSpot, ShaderUniformDataType.Vec4, nearest.Length);
        }
        Raylib.SetShaderValue(_shader, _locViewPos, Gl(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogOn, s.fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(s.fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogDensity, s.fogDensity, ShaderUniformDataType.Float);
        // With -1, which is neither 0 nor 1, the first mesh of the camera sends its detail flag.
        _lastDetail = -1;
        _lastEmission = new Vector3(-1);
        _lastST = new Vector4(-1);
    }

    /// <summary>
    /// Draws one mesh inside an open lit pass, sending just the uniforms and textures that changed
    /// since the mesh before.
    /// </summary>
    private void DrawMesh(Raylib_cs.Mesh gpu, EngineMaterial m, Matrix4x4 model)
    {
        var main = m.mainTexture;
        uint albedo = main is null ? _white.Id : _cache.GetTexture(main).Id;
        uint detailMap = _white.Id;
        int detail = 0;
        // Detail needs both the keyword and a Texture2D; otherwise the flag stays 0 and white is
        // bound.
        if (m.IsKeywordEnabled(EngineMaterial.DetailKeyword) && m.GetTexture(EngineMaterial.DetailAlbedoMap) is Patrulha.Engine.Texture2D dt)
        {
            detailMap = _cache.GetTexture(dt).Id;
            detail = 1;
        }
        // Must stand between the GetTexture calls, which may upload and so disturb the bound
        // units, and the Bind calls, which trust _bound.
        CheckBindings();
        Bind(0, albedo);
        Bind(1, detailMap);
        SetColor(ToRl(m.color));
        if (detail != _lastDetail) { Rlgl.SetUniform(_locUseDetail, &detail, (int)ShaderUniformDataType.Int, 1); _lastDetail = detail; }
        var emission = Rgb(m.emissionColor);
        if (emission != _lastEmission) { Rlgl.SetUniform(_locEmission, &emission, (int)ShaderUniformDataType.Vec3, 1); _lastEmission = emission; }
        // Scale first, then offset: tiling 2 by 2 shifted by half a texture is (2, 2, 0.5, 0).
        var st = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (st != _lastST) { Rlgl.SetUniform(_locTexST, &st, (int)ShaderUniformDataType.Vec4, 1); _lastST = st; }
        DrawInPass(gpu, model);
        // Counts lit draws over all cameras; the depth pass and the shadow map call DrawInPass
        // directly and are left out.
        DrawnMeshes++;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    /// <summary>
    /// Set at the first failed lookup and shared by all renderers, so the exception is not thrown
    /// again on every clear.
    /// </summary>
    private static bool _noGlClear;

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    private static bool _noGlFlush;

    /// <summary>
    /// Only hurries the driver along and does not wait for it, so the picture is the same where the
    /// call is unavailable.
    /// </summary>
    private static void Flush()
    {
        if (_noGlFlush) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noGlFlush = true; }
    }

    private static void ClearDepth()
    {
        if (_noGlClear) return;
        // Queued shapes must be tested against the old depth before it is wiped.
        Rlgl.DrawRenderBatchActive();
        try { glClear(0x00000100); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noGlClear = true; }
    }

    // ---- sky ----

    private static readonly string[] SkyFaces = { "_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex" };

    private void DrawSky(EngineMaterial sky, Vector3 camPos, float far)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Half the far distance keeps even the box's corners in range: they lie at 0.5 * 1.732 =
        // 0.866 of it.
        float radius = far * 0.5f;
        if (sky.GetTexture("_FrontTex") is not null) DrawSkyBox(sky, camPos, radius);
        else DrawSkyGradient(sky, camPos, radius);
        // The sky's vertices are only queued so far; they have to be sent while depth and culling
        // are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static void DrawSkyGradient(EngineMaterial sky, Vector3 camPos, float radius)
    {
        // Missing properties fall back on others: the top on the material's colour, the ground on
        // 40 percent of the top, the horizon on the top moved 45 percent towards white.
        float exposure = sky.HasFloat("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
        var top = sky.HasColor("_SkyTint") ? sky.GetColor("_SkyTint") : sky.color;
        var ground = sky.HasColor("_GroundColor") ? sky.GetColor("_GroundColor") : top * 0.4f;
        var horizon = sky.HasColor("_HorizonColor") ? sky.GetColor("_HorizonColor") : EngineColor.Lerp(top, EngineColor.white, 0.45f);
        const int rings = 16, segments = 24;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < rings; i++)
        {
            // Pitch runs from straight down to straight up in 16 bands; band 8 starts at exactly
            // 0, so the horizon falls on an edge between bands.
            float a0 = -MathF.PI / 2 + MathF.PI * i / rings, a1 = -MathF.PI / 2 + MathF.PI * (i + 1) / rings;
            var c0 = SkyColor(MathF.Sin(a0), top, horizon, ground, exposure);
            var c1 = SkyColor(MathF.Sin(a1), top, horizon, ground, exposure);
            for (int s = 0; s < segments; s++)
            {
                float b0 = MathF.Tau * s / segments, b1 = MathF.Tau * (s + 1) / segments;
                SkyVertex(camPos, radius, a0, b0, c0);
                SkyVertex(camPos, radius, a1, b0, c1);
                SkyVertex(camPos, radius, a1, b1, c1);
                SkyVertex(camPos, radius, a0, b1, c0);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// Takes the sine of the pitch, -1 to 1. Powers below 1 leave the horizon colour quickly: at
    /// 0.5 the blend is 66 percent top, at -0.5 it is 76 percent ground. The sign is flipped before
    /// the power because a negative base would give NaN.
    /// </summary>
    private static EngineColor SkyColor(float up, EngineColor top, EngineColor horizon, EngineColor ground, float exposure)
    {
        var c = up >= 0 ? EngineColor.Lerp(horizon, top, MathF.Pow(up, 0.6f)) : EngineColor.Lerp(horizon, ground, MathF.Pow(-up, 0.4f));
        return c * exposure;
    }

    private static void SkyVertex(Vector3 camPos, float radius, float pitch, float yaw, EngineColor c)
    {
        var d = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        var p = Gl(camPos + d * radius);
        // Exposure has scaled alpha as well, so alpha is put back to 1.
        var rc = ToRl(new EngineColor(c.r, c.g, c.b, 1f));
        Rlgl.Color4ub(rc.R, rc.G, rc.B, 255);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSkyBox(EngineMaterial sky, Vector3 camPos, float r)
    {
        var tint = sky.HasColor("_Tint") ? sky.GetColor("_Tint") : EngineColor.white;
        var rc = ToRl(tint);
        // Each face: centre direction, then right and up as seen from inside the box.
        (Vector3 n, Vector3 right, Vector3 up)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        // SkyFaces and faces share this index and must keep the same order. A face without a
        // Texture2D is skipped, leaving the background there.
        for (int f = 0; f < 6; f++)
        {
            if (sky.GetTexture(SkyFaces[f]) is not Patrulha.Engine.Texture2D tex) continue;
            var gpu = _cache.GetTexture(tex);
            var (n, right, up) = faces[f];
            // Centre and half-side are both r, so neighbouring faces meet at their edges.
            var c = camPos + n * r;
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, 255);
            Corner(c - right * r - up * r, 0, 1);
            Corner(c - right * r + up * r, 0, 0);
            Corner(c + right * r + up * r, 1, 0);
            Corner(c + right * r - up * r, 1, 1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl gives each vertex the texture coordinate set last, so the coordinate goes before
        // the vertex. In the callers v = 1 is the lower edge.
        var g = Gl(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    // ---- particles ----

    private void DrawParticles(RenderWorld rw, Camera cam, Vector3 camPos, Quaternion camRot)
    {
        if (rw.ParticleSystems.Count == 0) return;
        // The camera's own right and up axes span each quad, so particles always face it.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Systems and particles are drawn in list order, without a depth sort.
        foreach (var ps in rw.ParticleSystems)
        {
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            var tex = ps.material?.mainTexture is Patrulha.Engine.Texture2D t ? _cache.GetTexture(t) : _dot;
            var tint = ps.material?.color ?? EngineColor.white;
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = ps.transform.localToWorldMatrix;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in ps.Particles)
            {
                // Local particles move with their system's transform; the others already hold
                // world positions. Size is not scaled in either case.
                var pos = local ? Vector3.Transform(p.position, m) : p.position;
                float h = p.size * 0.5f;
                var c = ToRl(p.color * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(pos - right * h - up * h, 0, 1);
                Corner(pos - right * h + up * h, 0, 0);
                Corner(pos + right * h + up * h, 1, 0);
                Corner(pos + right * h - up * h, 1, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Sends the quads while depth writes and culling are still off, then restores both.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Has to run while the window is still open, as unloading needs its OpenGL context.
    /// </summary>
    public void Dispose()
    {
        DisposeQuality();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_shader);
    }
}
