using System.Numerics;
using Raylib_cs;
using Rollbeat.Engine.Rendering;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// The world pass: shapes, sprites, particles, trails and glow, seen from the scene's main camera.
/// Shapes and quads are gathered into batches by mesh, texture and blending and drawn instanced;
/// a steady frame reuses every list and allocates nothing on the managed heap.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    // Sprites within about 37 degrees of facing the camera are drawn without mipmaps.
    private const float FacingCos = 0.8f;

    private readonly TextureCache textures;
    private readonly ShapeMeshes meshes = new();
    private readonly Dictionary<BatchKey, InstanceBatch> batchByKey = [];
    private readonly List<InstanceBatch> used = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly List<InstanceBatch> alpha = [];
    private Shader shader;
    private RMaterial material;
    private int litLoc;
    private int uvLoc;
    private Texture2D glow;
    private Vector3 eye;
    private Vector3 camRight;
    private Vector3 camUp;

    // The camera's view direction, in the scene's own axes.
    private Vector3 forward = Vector3.UnitZ;

    public WorldRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }

        litLoc = GetShaderLocation(shader, "lit");
        uvLoc = GetShaderLocation(shader, "uvRect");
        material = LoadMaterialDefault();
        material.Shader = shader;
        glow = SoftDot();
    }

    /// <summary>Shapes drawn in the last frame, for the overlay and the benchmark.</summary>
    public int ShapesDrawn { get; private set; }

    public int DrawCalls { get; private set; }

    public void Begin()
    {
        foreach (var b in used)
        {
            b.Reset();
        }

        used.Clear();
        trails.Clear();
        ShapesDrawn = 0;
        DrawCalls = 0;
    }

    public void SetCamera(Core.Camera camera)
    {
        var t = camera.Transform;
        eye = WorldSpace.ToRaylib(t.Position);
        camRight = WorldSpace.ToRaylib(t.Right);
        camUp = WorldSpace.ToRaylib(t.Up);
        forward = t.Forward;
    }

    public void Add(MeshRenderer r)
    {
        var m = r.Material!;
        var shape = (int)r.Shape;
        var tex = m.Texture != null ? textures.Get(m.Texture, mipmaps: true) : textures.White;
        var world = r.Transform.LocalToWorld;
        var model = meshes.Prefix(shape) * WorldSpace.ToRaylibModel(world);
        var c = m.Color;
        var see = c.A < 0.999f;
        var depth = Vector3.DistanceSquared(eye, model.Translation);
        var batch = Batch(new BatchKey(shape, tex.Id, see ? BatchBlend.Alpha : BatchBlend.Opaque, true, r.Shape != MeshShape.Quad, DefaultUv), tex);
        batch.Add(model, new Vector4(c.R, c.G, c.B, c.A), depth);
        ShapesDrawn++;
        if (r.Glow && m.Emission > 0f)
        {
            var scale = r.Transform.LossyScale;
            var size = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * (1.4f + (0.6f * m.Emission));
            AddHalo(model.Translation, size, new Vector4(c.R, c.G, c.B, 0.55f * MathF.Min(1f, m.Emission) * c.A));
        }
    }

    public void Add(SpriteRenderer r)
    {
        var sprite = r.Sprite!;
        var size = r.DrawSize;
        var world = r.Transform.LocalToWorld;

        // Mipmaps only for a sprite seen at a slant (the track running away from the camera): one
        // facing the camera (a backdrop) is drawn at about its decoded size.
        var normal = Vector3.TransformNormal(Vector3.UnitZ, world);
        var slant = normal.LengthSquared() > 1e-12f && MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), forward)) < FacingCos;
        var tex = textures.GetWorld(sprite.Texture, slant);
        var pivot = sprite.Pivot;

        // The quad is centred; the pivot (from the bottom-left) moves it so the pivot sits on the object.
        var local = Matrix4x4.CreateScale(size.X * (r.FlipX ? -1f : 1f), size.Y * (r.FlipY ? -1f : 1f), 1f)
            * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
        var model = WorldSpace.ToRaylibModel(local * world);
        var w = MathF.Max(1f, sprite.Texture.Width);
        var h = MathF.Max(1f, sprite.Texture.Height);
        var src = sprite.Source;
        var uv = new Vector4(src.X / w, src.Y / h, src.Width / w, src.Height / h);
        var c = r.Color;

        // Sprites sort by their order first, then by distance.
        var depth = Vector3.DistanceSquared(eye, model.Translation) - (r.SortingOrder * 1e9f);
        var batch = Batch(new BatchKey(ShapeMeshes.QuadIndex, tex.Id, BatchBlend.Alpha, false, false, uv), tex);
        batch.Add(model, new Vector4(c.R, c.G, c.B, c.A), depth);
    }

    public void Add(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var offset = ps.LocalSpace ? ps.Transform.Position : Vector3.Zero;
        var batch = Batch(new BatchKey(ShapeMeshes.QuadIndex, glow.Id, ps.Glow ? BatchBlend.Additive : BatchBlend.Alpha, false, false, DefaultUv), glow);
        foreach (ref readonly var p in particles)
        {
            var at = WorldSpace.ToRaylib(p.Position + offset);
            var c = p.Color;
            batch.Add(Billboard(at, p.Size), new Vector4(c.R, c.G, c.B, c.A), Vector3.DistanceSquared(eye, at));
        }
    }

    public void Add(TrailRenderer trail)
    {
        if (trail.PointCount >= 2)
        {
            trails.Add(trail);
        }
    }

    /// <summary>Draws everything gathered since <see cref="Begin"/> from the camera.</summary>
    /// <summary>Draws what was gathered, seen from <paramref name="camera"/>, into <paramref name="frame"/> (screen pixels) alone.</summary>
    public void Render(Core.Camera camera, Vector2 screen, Rect frame)
    {
        var t = camera.Transform;
        var position = WorldSpace.ToRaylib(t.Position);
        var target = WorldSpace.ToRaylib(t.Position + t.Forward);
        var up = WorldSpace.ToRaylib(t.Up);

        // The frame in framebuffer pixels (which differ from screen pixels on a high-density
        // display), with GL's origin at the bottom left.
        var fbW = GetRenderWidth();
        var fbH = GetRenderHeight();
        var sx = fbW / MathF.Max(1f, screen.X);
        var sy = fbH / MathF.Max(1f, screen.Y);
        var x = (int)MathF.Round(frame.X * sx);
        var w = Math.Max(1, (int)MathF.Round(frame.Right * sx) - x);
        var top = (int)MathF.Round(frame.Y * sy);
        var h = Math.Max(1, (int)MathF.Round(frame.Bottom * sy) - top);
        var y = fbH - top - h;

        // As BeginMode3D, but with the frame's own aspect and only the frame drawn into.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, w / (double)h, camera.NearClip, camera.FarClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(position, target, up));
        Rlgl.EnableDepthTest();

        // Opaque shapes first (depth written), then see-through and glowing ones over them.
        foreach (var b in used)
        {
            if (b.Blend == BatchBlend.Opaque)
            {
                DrawBatch(b);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        alpha.Clear();
        foreach (var b in used)
        {
            if (b.Blend == BatchBlend.Alpha)
            {
                b.SortBackToFront();
                alpha.Add(b);
            }
        }

        // Across batches too: lower sorting orders and farther things first.
        alpha.Sort(static (x, y) => x.FirstKey.CompareTo(y.FirstKey));
        foreach (var b in alpha)
        {
            DrawBatch(b);
        }

        foreach (var trail in trails)
        {
            DrawTrail(trail);
        }

        foreach (var b in used)
        {
            if (b.Blend == BatchBlend.Additive)
            {
                DrawBatch(b);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    public void Dispose()
    {
        meshes.Dispose();
        UnloadTexture(glow);
        UnloadShader(shader);
    }

    private static Vector4 DefaultUv => new(0, 0, 1, 1);

    private void AddHalo(Vector3 at, float size, Vector4 color)
    {
        var batch = Batch(new BatchKey(ShapeMeshes.QuadIndex, glow.Id, BatchBlend.Additive, false, false, DefaultUv), glow);
        batch.Add(Billboard(at, size), color, 0f);
    }

    // A quad facing the camera: the quad mesh's x to the camera's right, its -z to the camera's up.
    private Matrix4x4 Billboard(Vector3 at, float size)
    {
        var toEye = Vector3.Normalize(eye - at);
        return new Matrix4x4(
            camRight.X * size, camRight.Y * size, camRight.Z * size, 0,
            toEye.X, toEye.Y, toEye.Z, 0,
            -camUp.X * size, -camUp.Y * size, -camUp.Z * size, 0,
            at.X, at.Y, at.Z, 1);
    }

    private InstanceBatch Batch(BatchKey key, Texture2D tex)
    {
        if (!batchByKey.TryGetValue(key, out var b))
        {
            b = new InstanceBatch { Mesh = key.Mesh, Texture = tex, Blend = key.Blend, Lit = key.Lit, Cull = key.Cull, UvRect = key.Uv };
            batchByKey[key] = b;
        }

        if (b.Count == 0)
        {
            b.Texture = tex;
            used.Add(b);
        }

        return b;
    }

    private void DrawBatch(InstanceBatch b)
    {
        if (b.Count == 0)
        {
            return;
        }

        if (b.Cull)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        var lit = b.Lit ? 1f : 0f;
        SetShaderValue(shader, litLoc, lit, ShaderUniformDataType.Float);
        SetShaderValue(shader, uvLoc, b.UvRect, ShaderUniformDataType.Vec4);
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = b.Texture;
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = Raylib_cs.Color.White;
        }

        if (b.Blend == BatchBlend.Additive)
        {
            BeginBlendMode(BlendMode.Additive);
        }

        DrawMeshInstanced(meshes[b.Mesh], material, b.Transforms, b.Count);
        if (b.Blend == BatchBlend.Additive)
        {
            EndBlendMode();
        }

        DrawCalls++;
    }

    // The trail is a chain of soft dots laid along its path at a quarter of the local width. A
    // ribbon of quads folds over itself wherever the path turns sharply (a quick sideways drag),
    // and with additive light every fold showed as a bright shard; overlapping round dots only add
    // up to a smooth glow, whatever the turn.
    private void DrawTrail(TrailRenderer trail)
    {
        var count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        if (trail.Glow)
        {
            BeginBlendMode(BlendMode.Additive);
        }

        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(glow.Id);
        var b = WorldSpace.ToRaylib(trail.GetPoint(count - 1).Position);
        var ageB = trail.AgeFraction(count - 1);
        EmitDot(trail, b, ageB);
        var toNext = DotStep(trail, ageB);
        for (var i = count - 2; i >= 0; i--)
        {
            var a = WorldSpace.ToRaylib(trail.GetPoint(i).Position);
            var ageA = trail.AgeFraction(i);
            var len = Vector3.Distance(a, b);
            var pos = 0f;
            while (len > 1e-4f && pos + toNext <= len)
            {
                pos += toNext;
                var f = pos / len;
                var age = ageB + ((ageA - ageB) * f);
                EmitDot(trail, Vector3.Lerp(b, a, f), age);
                toNext = DotStep(trail, age);
            }

            toNext -= len - pos;
            b = a;
            ageB = ageA;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (trail.Glow)
        {
            EndBlendMode();
        }
    }

    private static float TrailWidth(TrailRenderer trail, float age) => trail.EndWidth + ((trail.Width - trail.EndWidth) * (1f - age));

    private static float DotStep(TrailRenderer trail, float age) => MathF.Max(0.5f, TrailWidth(trail, age) * 0.25f);

    private void EmitDot(TrailRenderer trail, Vector3 at, float age)
    {
        // Each spot of the path is covered by about four dots: their light is shared out so the
        // chain glows about as brightly as the trail's colour says.
        var half = TrailWidth(trail, age) * 0.5f;
        var c = trail.Gradient.Evaluate(age);
        var color = ColorConvert.ToRaylib(c, 0.5f);
        var r = camRight * half;
        var u = camUp * half;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(at.X - r.X + u.X, at.Y - r.Y + u.Y, at.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(at.X - r.X - u.X, at.Y - r.Y - u.Y, at.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(at.X + r.X - u.X, at.Y + r.Y - u.Y, at.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(at.X + r.X + u.X, at.Y + r.Y + u.Y, at.Z + r.Z + u.Z);
    }

    // A round dot whose light falls off smoothly to nothing at its edge.
    private static Texture2D SoftDot()
    {
        const int n = 64;
        var img = GenImageColor(n, n, Raylib_cs.Color.Blank);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = ((x + 0.5f) / n * 2f) - 1f;
                var dy = ((y + 0.5f) / n * 2f) - 1f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = MathF.Max(0f, 1f - r);
                a = a * a * (3f - (2f * a));
                ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f)));
            }
        }

        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private readonly record struct BatchKey(int Mesh, uint Texture, BatchBlend Blend, bool Lit, bool Cull, Vector4 Uv);
}
