using System.Numerics;
using Raylib_cs;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>Instances of one mesh with one texture and one way of blending, drawn in a single call.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[64];
    private float[] sortKeys = new float[64];

    public int Mesh { get; set; }

    public Texture2D Texture { get; set; }

    public BatchBlend Blend { get; set; }

    public bool Lit { get; set; }

    public bool Cull { get; set; }

    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);

    public int Count { get; private set; }

    public Matrix4x4[] Transforms => transforms;

    public void Reset() => Count = 0;

    /// <summary>Adds an instance: a Raylib-space model matrix, its colour and its depth for sorting.</summary>
    public void Add(in Matrix4x4 raylibModel, Vector4 color, float depth)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, Count * 2);
            Array.Resize(ref sortKeys, Count * 2);
        }

        // Shader layout: transposed for GL, colour in the row an affine transform leaves unused.
        var m = Matrix4x4.Transpose(raylibModel);
        m.M41 = color.X;
        m.M42 = color.Y;
        m.M43 = color.Z;
        m.M44 = color.W;
        transforms[Count] = m;
        sortKeys[Count] = -depth;
        Count++;
    }

    /// <summary>Far instances first, so see-through ones blend over what is behind them.</summary>
    public void SortBackToFront() => Array.Sort(sortKeys, transforms, 0, Count);

    /// <summary>The sort key of the first instance drawn (after sorting: the farthest).</summary>
    public float FirstKey => Count > 0 ? sortKeys[0] : 0f;
}
