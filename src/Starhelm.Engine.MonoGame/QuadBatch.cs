using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SMatrix = System.Numerics.Matrix3x2;
using SVector2 = System.Numerics.Vector2;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Collects textured triangles in screen pixels and draws them in as few calls as the textures allow. Any
/// affine transform works (skewed children of turned cards too). Colours are premultiplied. Glyph quads from
/// FontStashSharp come in through <see cref="IFontStashRenderer2"/> and go through <see cref="GlyphTransform"/>.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 8192;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxVertices * 3];
    private readonly BasicEffect effect;
    private readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private bool clipping;
    private bool batchOpaque;
    private bool batchNearest;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice { get; }

    public Texture2D White { get; }

    /// <summary>
    /// Whether the quads added next hide what is under them (an opaque colour on an opaque texture): those are
    /// drawn without blending, which gives the same pixels and spares a software rasterizer reading them back.
    /// </summary>
    public bool Opaque { get; set; }

    /// <summary>
    /// Whether the quads added next land every texel on the centre of a pixel (or are untextured): those are
    /// sampled nearest, which reads the very texels filtering would and costs a software rasterizer far less.
    /// </summary>
    public bool Nearest { get; set; }

    /// <summary>Maps FontStashSharp's glyph coordinates to screen pixels for the glyph being drawn.</summary>
    public SMatrix GlyphTransform { get; set; } = SMatrix.Identity;

    public void Begin(int width, int height)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        vertexCount = 0;
        indexCount = 0;
        texture = null;
        clipping = false;
        batchOpaque = false;
        Opaque = false;
        batchNearest = false;
        Nearest = false;
    }

    /// <summary>Clips what follows to a screen rectangle, or stops clipping with null.</summary>
    public void SetClip(Rectangle? clip)
    {
        Flush();
        clipping = clip.HasValue;
        if (clip is { } r)
            GraphicsDevice.ScissorRectangle = r;
    }

    public void AddQuad(Texture2D tex, SVector2 p00, SVector2 p10, SVector2 p11, SVector2 p01,
        SVector2 uv00, SVector2 uv10, SVector2 uv11, SVector2 uv01, Color color)
    {
        Reserve(tex, 4, 6);
        RenderCounters.Quads++;
        RenderCounters.CoveredPixels += MathF.Abs(Cross(p11 - p00, p01 - p10)) * 0.5f;
        var b = (short)vertexCount;
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p00.X, p00.Y, 0), color, new Vector2(uv00.X, uv00.Y));
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p10.X, p10.Y, 0), color, new Vector2(uv10.X, uv10.Y));
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p11.X, p11.Y, 0), color, new Vector2(uv11.X, uv11.Y));
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p01.X, p01.Y, 0), color, new Vector2(uv01.X, uv01.Y));
        indices[indexCount++] = b;
        indices[indexCount++] = (short)(b + 1);
        indices[indexCount++] = (short)(b + 2);
        indices[indexCount++] = b;
        indices[indexCount++] = (short)(b + 2);
        indices[indexCount++] = (short)(b + 3);
    }

    private static float Cross(SVector2 a, SVector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A triangle fan around the first point.</summary>
    public void AddFan(Texture2D tex, ReadOnlySpan<SVector2> points, ReadOnlySpan<SVector2> uvs, Color color)
    {
        if (points.Length < 3)
            return;
        Reserve(tex, points.Length, (points.Length - 2) * 3);
        var b = (short)vertexCount;
        for (var i = 0; i < points.Length; i++)
            vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(points[i].X, points[i].Y, 0), color, new Vector2(uvs[i].X, uvs[i].Y));
        for (var i = 1; i < points.Length - 1; i++)
        {
            indices[indexCount++] = b;
            indices[indexCount++] = (short)(b + i);
            indices[indexCount++] = (short)(b + i + 1);
        }
    }

    private void Reserve(Texture2D tex, int vertexNeed, int indexNeed)
    {
        if (!ReferenceEquals(tex, texture) || Opaque != batchOpaque || Nearest != batchNearest || vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > indices.Length)
        {
            Flush();
            texture = tex;
            batchOpaque = Opaque;
            batchNearest = Nearest;
        }
    }

    public void Flush()
    {
        if (indexCount == 0 || texture == null)
        {
            vertexCount = 0;
            indexCount = 0;
            return;
        }
        var device = GraphicsDevice;
        device.BlendState = batchOpaque ? BlendState.Opaque : BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = clipping ? scissorOn : scissorOff;
        device.SamplerStates[0] = batchNearest ? SamplerState.PointClamp : SamplerState.LinearClamp;
        effect.Texture = texture;
        RenderCounters.DrawCalls++;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
        vertexCount = 0;
        indexCount = 0;
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var m = GlyphTransform;
        AddQuad(tex,
            SVector2.Transform(new SVector2(topLeft.Position.X, topLeft.Position.Y), m),
            SVector2.Transform(new SVector2(topRight.Position.X, topRight.Position.Y), m),
            SVector2.Transform(new SVector2(bottomRight.Position.X, bottomRight.Position.Y), m),
            SVector2.Transform(new SVector2(bottomLeft.Position.X, bottomLeft.Position.Y), m),
            new SVector2(topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y),
            new SVector2(topRight.TextureCoordinate.X, topRight.TextureCoordinate.Y),
            new SVector2(bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y),
            new SVector2(bottomLeft.TextureCoordinate.X, bottomLeft.TextureCoordinate.Y),
            topLeft.Color);
    }

    public void Dispose()
    {
        effect.Dispose();
        White.Dispose();
        scissorOn.Dispose();
        scissorOff.Dispose();
    }
}
