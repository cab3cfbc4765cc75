using System.Numerics;

namespace Patrulha.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. Looks along its transform's +Z with +X to the right. Screen points are
/// pixels from the bottom-left; viewport points are 0..1 of the camera's rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    /// <summary>One bit per layer that this camera draws.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Viewport rectangle in 0..1 of the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>Whether the dynamic-resolution buffer scale applies to what this camera draws.</summary>
    public bool allowDynamicResolution;
    [NonCloned] private float? _aspect;
    [NonCloned] internal int EnableOrder;

    public static Camera? main => World.HasCurrent ? RenderWorld.Of(World.Current).MainCamera : null;

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static Camera[] allCameras => World.HasCurrent ? RenderWorld.Of(World.Current).SortedCameras().ToArray() : Array.Empty<Camera>();
    public static int allCamerasCount => allCameras.Length;

    /// <summary>Width over height of the camera's pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float a) return a;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public Rect pixelRect
    {
        get
        {
            var app = gameObject.World.App;
            float w = targetTexture?.width ?? app.ScreenWidth, h = targetTexture?.height ?? app.ScreenHeight;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>World to camera space (camera looks along +Z), row vectors like transforms; scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to viewport (0..1, bottom-left origin) with the camera-space depth in z.</summary>
    public Vector3 CameraToViewport(Vector3 v)
    {
        float halfH = HalfHeightAt(v.Z), halfW = halfH * aspect;
        if (MathF.Abs(halfH) < 1e-12f) return new Vector3(0.5f, 0.5f, v.Z);
        return new Vector3(0.5f + 0.5f * v.X / halfW, 0.5f + 0.5f * v.Y / halfH, v.Z);
    }

    /// <summary>Half the view height at a camera-space depth.</summary>
    private float HalfHeightAt(float z) => orthographic ? orthographicSize : z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(Vector3.Transform(world, worldToCameraMatrix));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z), halfW = halfH * aspect;
        var local = new Vector3((viewport.X * 2f - 1f) * halfW, (viewport.Y * 2f - 1f) * halfH, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0f, r.height > 0 ? (screen.Y - r.y) / r.height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    // Every renderer is tested against every camera each frame: the view matrix and the frustum's slopes are kept
    // while no transform has moved and the camera's settings are as they were.
    [NonCloned] private long _cullAt = -1;
    [NonCloned] private CullView _cull;

    private readonly record struct CullView(Matrix4x4 View, float TanW, float TanH, float OrtW, float OrtH,
        bool Orthographic, float FieldOfView, float Aspect, float Size);

    private ref readonly CullView Cull()
    {
        long clock = Volatile.Read(ref Transform.ChangeClock);
        float a = aspect;
        if (_cullAt != clock || _cull.Orthographic != orthographic || _cull.FieldOfView != fieldOfView || _cull.Aspect != a
            || _cull.Size != orthographicSize)
        {
            float tanH = orthographic ? 0f : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float ortH = orthographic ? orthographicSize : 0f;
            _cull = new CullView(worldToCameraMatrix, tanH * a, tanH, ortH * a, ortH, orthographic, fieldOfView, a, orthographicSize);
            _cullAt = clock;
        }
        return ref _cull;
    }

    /// <summary>Whether a world box is at least partly inside the view volume.</summary>
    public bool IntersectsFrustum(Bounds worldBounds)
    {
        ref readonly var view = ref Cull();
        var m = view.View;
        var c = worldBounds.center; var e = worldBounds.extents;
        float tanH = view.TanH, tanW = view.TanW, ortH = view.OrtH, ortW = view.OrtW;
        bool ortho = view.Orthographic;
        float near = nearClipPlane, far = farClipPlane;
        // Outside when all eight corners are beyond one plane.
        int outNear = 0, outFar = 0, outL = 0, outR = 0, outB = 0, outT = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var v = Vector3.Transform(p, m);
            float hw = ortho ? ortW : v.Z * tanW, hh = ortho ? ortH : v.Z * tanH;
            if (v.Z < near) outNear++;
            if (v.Z > far) outFar++;
            if (v.X < -hw) outL++;
            if (v.X > hw) outR++;
            if (v.Y < -hh) outB++;
            if (v.Y > hh) outT++;
        }
        return outNear < 8 && outFar < 8 && outL < 8 && outR < 8 && outB < 8 && outT < 8;
    }

    internal override void EngineEnable() => RenderWorld.Of(World).AddCamera(this);
    internal override void EngineDisable() => RenderWorld.Of(World).RemoveCamera(this);
}
