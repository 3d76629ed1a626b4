using System.Numerics;
using Raylib_cs;

namespace Valtrix.Engine.Raylib.Shading;

/// <summary>
/// Submits uploaded meshes with the lit shader's variants straight through rlgl, leaving the
/// program, the texture and the uniforms bound from one draw to the next. The generic mesh call
/// rebinds all of them, recomputes its matrices and switches the program off after every draw,
/// and software GL re-validates its whole pipeline on each switch.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private readonly LitShaderSet _shaders;
    private LitShader? _bound;
    private uint _texture;
    private Matrix4x4 _viewProj;

    public MeshDrawer(LitShaderSet shaders) => _shaders = shaders;

    /// <summary>Program switches since the counter was last cleared (for the frame's statistics).</summary>
    public int ProgramSwitches;

    /// <summary>Starts a camera pass: each variant takes the lighting and this view-projection (native order) when first bound.</summary>
    public void BeginPass(in Matrix4x4 viewProj)
    {
        _shaders.BeginPass();
        _viewProj = viewProj;
    }

    /// <summary>Makes <paramref name="shader"/> the program in use; its uniform setters write to it from here on.</summary>
    public void Bind(LitShader shader)
    {
        if (!ReferenceEquals(_bound, shader))
        {
            Rlgl.EnableShader(shader.Shader.Id);
            _bound = shader;
            ProgramSwitches++;
        }
        if (shader.PassStamp == _shaders.Pass) return;
        shader.SetFrame(_shaders.Lighting);
        shader.SetViewProjection(_viewProj);
        shader.PassStamp = _shaders.Pass;
    }

    /// <summary>Draws all of <paramref name="mesh"/>'s triangles with the bound program; texture 0 leaves the last one bound.</summary>
    public void Submit(in Raylib_cs.Mesh mesh, uint texture) => Submit(mesh, texture, mesh.TriangleCount * 3);

    /// <summary>Draws the first <paramref name="indices"/> indices of <paramref name="mesh"/>.</summary>
    public void Submit(in Raylib_cs.Mesh mesh, uint texture, int indices)
    {
        if (texture != 0 && texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, indices, null);
    }

    /// <summary>Leaves nothing bound, as rlgl's own batch drawing expects.</summary>
    public void End()
    {
        if (_bound == null && _texture == 0) return;
        Rlgl.DisableVertexArray();
        if (_texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        _bound = null;
        _texture = 0;
    }
}
