using System.Numerics;
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Mesh drawing by passes. Raylib's DrawMesh binds the program and every map before each draw and unbinds them
/// after; software OpenGL pays for that churn more than for the small meshes themselves, so a pass binds the
/// program once and sends each draw only what changed. The matrices are raylib's own (model, normal, model-view-projection).
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int Units = 3; // albedo, detail, shadow map
    private readonly uint[] _bound = new uint[Units];
    private int _boundWork;
    private uint _passShader;
    private int _passMvp, _passModel, _passNormal, _passColor;
    private Matrix4x4 _passViewProj, _passTransform;
    private Vector4 _lastColor;

    /// <summary>Starts drawing meshes with <paramref name="shader"/> under the current rlgl matrices.</summary>
    private void BeginPass(Shader shader, bool lit)
    {
        Rlgl.DrawRenderBatchActive();
        _passShader = shader.Id;
        Rlgl.EnableShader(shader.Id);
        _passMvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _passModel = lit ? shader.Locs[(int)ShaderLocationIndex.MatrixModel] : -1;
        _passNormal = lit ? shader.Locs[(int)ShaderLocationIndex.MatrixNormal] : -1;
        _passColor = lit ? shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] : -1;
        _passTransform = Rlgl.GetMatrixTransform();
        _passViewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Array.Clear(_bound);
        _boundWork = _cache.TextureWork;
        _lastColor = new Vector4(-1f);
        if (!lit) return;
        for (int unit = 0; unit < Units; unit++)
        {
            int loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + unit];
            int value = unit;
            if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
        }
        Bind(2, _material.Maps[(int)MaterialMapIndex.Normal].Texture.Id);
    }

    /// <summary>Texture uploads and filter changes bind on the active unit; after any, every unit is bound again.</summary>
    private void CheckBindings()
    {
        if (_cache.TextureWork == _boundWork) return;
        _boundWork = _cache.TextureWork;
        Array.Clear(_bound);
        Bind(2, _material.Maps[(int)MaterialMapIndex.Normal].Texture.Id);
    }

    private void Bind(int unit, uint texture)
    {
        if (_bound[unit] == texture) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        _bound[unit] = texture;
    }

    private void SetColor(Raylib_cs.Color c)
    {
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (v == _lastColor || _passColor < 0) return;
        Rlgl.SetUniform(_passColor, &v, (int)ShaderUniformDataType.Vec4, 1);
        _lastColor = v;
    }

    /// <summary>One mesh with the pass's program; <paramref name="transform"/> in raylib's layout.</summary>
    private void DrawInPass(Raylib_cs.Mesh mesh, Matrix4x4 transform)
    {
        var model = Raymath.MatrixMultiply(transform, _passTransform);
        if (_passModel >= 0) Rlgl.SetUniformMatrix(_passModel, model);
        if (_passNormal >= 0) Rlgl.SetUniformMatrix(_passNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(_passMvp, Raymath.MatrixMultiply(model, _passViewProj));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    private void EndPass()
    {
        for (int unit = Units - 1; unit >= 0; unit--)
        {
            if (_bound[unit] == 0) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
            _bound[unit] = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _passShader = 0;
    }
}
