using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Collects textured, coloured triangles in screen pixels and draws them in as few calls as the
/// changes of texture and state allow. Colours are premultiplied; blending is premultiplied alpha,
/// or none for what is known to be opaque; sampling is linear, or nearest for pictures drawn pixel
/// for pixel (the same picture at less cost to a software rasteriser). A small polygon that could
/// be drawn the cheaper way joins the batch it follows instead when that one blends or filters
/// (the pixels come out the same: an opaque texel blended over anything is itself, and a texel
/// sampled at its centre is itself), so a switch of state is paid only where it saves work.
/// </summary>
public sealed class Batcher : IDisposable
{
    private const int MaxVertices = 16384;
    /// <summary>Polygons whose bounding box covers fewer pixels than this join a blended or filtered
    /// batch rather than start one of their own.</summary>
    public const float SmallArea = 128 * 128;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly BasicEffect _filteredEffect;
    /// <summary>Texels as they are, for white polygons sampled nearest (null where it cannot be made,
    /// or when drawing plainly for comparison).</summary>
    private Effect? _plainEffect;
    private Matrix _projection;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private bool _opaque;
    private bool _point;
    private bool _white;

    public Batcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        // Filtered batches: the same colours through the effect's fog code, with a fog that starts at
        // the eye and never thickens (the fog factor is exactly 0, so the colour is left exactly as
        // it is). A software renderer draws texture-times-colour rectangles with its quick 8-bit code,
        // whose filtering lands up to 3 levels off its general code; the fog keeps filtered pictures
        // on the general code, so they look as they always have.
        _filteredEffect = new BasicEffect(device)
        {
            TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false,
            FogEnabled = true, FogColor = Vector3.Zero, FogStart = 0, FogEnd = 1e6f,
        };
        if (!Renderer.PlainDrawingAsked) _plainEffect = PlainEffect.TryMake(device);
    }

    /// <summary>Whether white polygons sampled nearest are drawn with the plain effect.</summary>
    public bool PlainEffectOn => _plainEffect is not null;

    /// <summary>Draw calls issued since Begin (for the benchmark and tests).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Changes of texture, and of blending or sampling, since Begin (for the benchmark).</summary>
    public int TextureSwitches { get; private set; }
    public int StateSwitches { get; private set; }
    /// <summary>Time spent handing batches to the graphics driver since Begin (for the benchmark).</summary>
    public TimeSpan FlushTime { get; private set; }

    public void Begin(int width, int height)
    {
        var projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _projection = projection;
        foreach (var effect in (ReadOnlySpan<BasicEffect>)[_effect, _filteredEffect])
        {
            effect.World = Matrix.Identity;
            effect.View = Matrix.Identity;
            effect.Projection = projection;
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = new Rectangle(0, 0, width, height);
        _opaque = false;
        _point = false;
        _white = false;
        _texture = null;
        DrawCalls = 0;
        TextureSwitches = 0;
        StateSwitches = 0;
        FlushTime = TimeSpan.Zero;
    }

    public void SetScissor(Rectangle rect)
    {
        if (_device.ScissorRectangle == rect) return;
        Flush();
        _device.ScissorRectangle = rect;
    }

    /// <summary>Starts a polygon of count vertices on a texture; returns the index of its first vertex.</summary>
    private int Reserve(Texture2D texture, int vertices, int indices, bool opaque, bool point, bool white, bool small)
    {
        // A white polygon drawn by the basic effect looks the same as by the plain one.
        var joins = ReferenceEquals(texture, _texture) && _vertexCount > 0 && small
            && (opaque == _opaque || !_opaque) && (point == _point || !_point) && (white == _white || !_white);
        if (joins)
        {
            opaque = _opaque;
            point = _point;
            white = _white;
        }
        if (!ReferenceEquals(texture, _texture) || opaque != _opaque || point != _point || white != _white
            || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            if (!ReferenceEquals(texture, _texture)) TextureSwitches++;
            if (opaque != _opaque || point != _point || white != _white) StateSwitches++;
            _texture = texture;
            if (opaque != _opaque) _device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
            if (point != _point) _device.SamplerStates[0] = point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _opaque = opaque;
            _point = point;
            _white = white;
        }
        var first = _vertexCount;
        _vertexCount += vertices;
        return first;
    }

    /// <summary>A convex polygon drawn as a fan from its first vertex.</summary>
    /// <param name="opaque">Every texel drawn is opaque and so is the colour: drawn without blending.</param>
    /// <param name="point">The texture is drawn pixel for pixel on whole pixels: sampled nearest.</param>
    /// <returns>Whether it is drawn with blending (a small opaque polygon may join a blended batch).</returns>
    public bool Polygon(Texture2D texture, ReadOnlySpan<Vector2N> positions, ReadOnlySpan<Vector2N> uvs, Color color, bool opaque = false, bool point = false)
    {
        var n = positions.Length;
        if (n < 3) return false;
        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < n; i++)
        {
            min = Vector2N.Min(min, positions[i]);
            max = Vector2N.Max(max, positions[i]);
        }
        var size = max - min;
        // An odd number of triangles gets an empty one more, so every polygon's triangles come in
        // pairs: the software renderer takes each pair of a draw for a rectangle when it is one
        // (and only in a draw whose triangles are all in pairs), and draws rectangles quicker.
        var triangles = (n - 1) & ~1;
        var white = point && _plainEffect is not null && color == Color.White;
        var first = Reserve(texture, n, triangles * 3, opaque, point, white, size.X * size.Y < SmallArea);
        for (var i = 0; i < n; i++)
            _vertices[first + i] = new VertexPositionColorTexture(new Vector3(positions[i].X, positions[i].Y, 0), color, new Vector2(uvs[i].X, uvs[i].Y));
        for (var i = 1; i < n - 1; i++)
        {
            _indices[_indexCount++] = (short)first;
            _indices[_indexCount++] = (short)(first + i);
            _indices[_indexCount++] = (short)(first + i + 1);
        }
        if ((n & 1) == 1)
        {
            _indices[_indexCount++] = (short)first;
            _indices[_indexCount++] = (short)first;
            _indices[_indexCount++] = (short)first;
        }
        return !_opaque;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture is null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!(_white && _plainEffect is not null && DrawPlain(_plainEffect)))
        {
            var effect = _point ? _effect : _filteredEffect;
            effect.Texture = _texture;
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        FlushTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Draws the batch with the plain effect; false, with that effect given up for good, when
    /// the driver will not take its shaders (they are compiled on first use).</summary>
    private bool DrawPlain(Effect plain)
    {
        PlainEffect.Set(plain, _projection, _texture!);
        try
        {
            plain.CurrentTechnique.Passes[0].Apply();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            plain.Dispose();
            _plainEffect = null;
            return false;
        }
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        PlainEffect.Used = true;
        return true;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _filteredEffect.Dispose();
        _plainEffect?.Dispose();
        _rasterizer.Dispose();
    }
}
