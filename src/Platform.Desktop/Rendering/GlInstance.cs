using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// Plain draws through the instanced shaders. Settled groups are baked in world space, so an instanced draw of one
/// would make, fill and free an instance buffer for an identity matrix every time; a plain draw reads the
/// instance-transform slot's constant value instead, set here to the identity.
/// </summary>
internal static partial class GlInstance
{
    [LibraryImport("libGL.so.1", EntryPoint = "glVertexAttrib4f")]
    private static partial void VertexAttrib4f(uint index, float x, float y, float z, float w);

    /// <summary>
    /// Sets the constant value of the matrix attribute at <paramref name="location"/> (four slots, one per column)
    /// to the identity. An array draw leaves it undefined, so set it before each run of plain draws.
    /// </summary>
    public static void IdentityTransform(int location)
    {
        var l = (uint)location;
        VertexAttrib4f(l, 1f, 0f, 0f, 0f);
        VertexAttrib4f(l + 1, 0f, 1f, 0f, 0f);
        VertexAttrib4f(l + 2, 0f, 0f, 1f, 0f);
        VertexAttrib4f(l + 3, 0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// Draws a mesh once at <paramref name="transposed"/> (the instance buffer's layout), without the instance buffer
    /// an instanced draw of one would make, fill and free. The transform goes into the attribute slot's constant value.
    /// An instanced draw leaves the slot enabled as an array in the mesh's own vertex array, still pointing at the
    /// freed buffer; that array would win over the constant, so it is switched off first.
    /// </summary>
    public static unsafe void DrawSingle(Mesh mesh, Material material, in System.Numerics.Matrix4x4 transposed, int location)
    {
        var l = (uint)location;
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute(l + i);
        }

        Rlgl.DisableVertexArray();
        fixed (System.Numerics.Matrix4x4* m = &transposed)
        {
            // The instanced draw uploads each matrix column-major, one column per slot; this matrix's memory runs
            // row by row, so each column is gathered across the rows.
            var f = (float*)m;
            for (var i = 0; i < 4; i++)
            {
                VertexAttrib4f(l + (uint)i, f[i], f[4 + i], f[8 + i], f[12 + i]);
            }
        }

        DrawBaked(mesh, material);
    }

    /// <summary>
    /// Draws a world-space mesh once with <paramref name="material"/>'s shader. The shader's model-matrix slot names
    /// the instance attribute, which a plain draw would take for a uniform and overwrite: it is hidden meanwhile.
    /// </summary>
    public static unsafe void DrawBaked(Mesh mesh, Material material)
    {
        var locs = material.Shader.Locs;
        var model = locs[(int)ShaderLocationIndex.MatrixModel];
        locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        Raylib.DrawMesh(mesh, material, System.Numerics.Matrix4x4.Identity);
        locs[(int)ShaderLocationIndex.MatrixModel] = model;
    }
}
