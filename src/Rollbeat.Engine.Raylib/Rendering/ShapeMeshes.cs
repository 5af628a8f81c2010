using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// The unit shapes on the GPU, each built in Raylib space as the mirror image of the engine's shape,
/// with a prefix matrix where Raylib's generator puts the shape elsewhere.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    public const int QuadIndex = (int)MeshShape.Quad;

    private readonly Mesh[] meshes = new Mesh[4];
    private readonly Matrix4x4[] prefix = new Matrix4x4[4];

    public ShapeMeshes()
    {
        meshes[(int)MeshShape.Box] = GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshShape.Sphere] = GenMeshSphere(0.5f, 14, 20);
        meshes[QuadIndex] = BuildQuad();
        // Enough sides that a gate's disc near the camera reads round, not as a polygon.
        meshes[(int)MeshShape.Cylinder] = GenMeshCylinder(0.5f, 1f, 72);
        for (var i = 0; i < prefix.Length; i++)
        {
            prefix[i] = Matrix4x4.Identity;
        }

        // Raylib's cylinder stands on y = 0; the engine's is centred on its local y axis, which the
        // reflection turns into Raylib's -z.
        prefix[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f);
    }

    public Mesh this[int shape] => meshes[shape];

    public ref readonly Matrix4x4 Prefix(int shape) => ref prefix[shape];

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            UnloadMesh(m);
        }
    }

    // The engine's quad lies in its local x-y plane facing -z, texture top at +y. Mirrored:
    // the x-z plane facing +y, texture top at -z.
    private static unsafe Mesh BuildQuad()
    {
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)NativeMemory.Alloc(12 * sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.Alloc(8 * sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc(12 * sizeof(float));
        mesh.Indices = (ushort*)NativeMemory.Alloc(6 * sizeof(ushort));
        ReadOnlySpan<float> v = [-0.5f, 0, -0.5f, 0.5f, 0, -0.5f, 0.5f, 0, 0.5f, -0.5f, 0, 0.5f];
        ReadOnlySpan<float> uv = [0, 0, 1, 0, 1, 1, 0, 1];
        ReadOnlySpan<ushort> idx = [0, 3, 2, 0, 2, 1];
        v.CopyTo(new Span<float>(mesh.Vertices, 12));
        uv.CopyTo(new Span<float>(mesh.TexCoords, 8));
        idx.CopyTo(new Span<ushort>(mesh.Indices, 6));
        var n = new Span<float>(mesh.Normals, 12);
        for (var i = 0; i < 4; i++)
        {
            n[i * 3] = 0;
            n[(i * 3) + 1] = 1;
            n[(i * 3) + 2] = 0;
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
