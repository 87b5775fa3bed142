using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The cheapest way to draw a picture: its texels as they are, with no colour to multiply by, for
/// polygons drawn in plain white. The software renderer's quick rectangle code then only copies or
/// blends rows of texels, with no colour to step along each row. Built here, in the framework's
/// effect format, around two small OpenGL shaders: the vertex shader places the corners exactly as
/// the framework's basic effect does (the same dot products with the same matrix, and the same
/// fix-up the framework asks of every vertex shader), so the pixels come out the same.
/// </summary>
internal static class PlainEffect
{
    // The framework's effect format: a header ("MGFX", version, platform 0 = OpenGL, a key the device
    // caches the effect by), then its constant buffers, shaders, parameters and techniques, and the
    // signature again at the end.
    private const int Version = 10;
    private const byte OpenGl = 0;
    private const byte ClassMatrix = 2, ClassObject = 3;
    private const byte TypeSingle = 3, TypeTexture2D = 7;
    private const byte Sampler2D = 0;
    private const byte UsagePosition = 0, UsageTextureCoordinate = 2;

    private const string VertexShader = """
        #ifdef GL_ES
        precision highp float;
        precision mediump int;
        #endif

        uniform vec4 vs_uniforms_vec4[4];
        uniform vec4 posFixup;
        attribute vec4 vs_v0;
        attribute vec4 vs_v1;
        varying vec4 vTexCoord0;

        void main()
        {
        	gl_Position.x = dot(vs_v0, vs_uniforms_vec4[0]);
        	gl_Position.y = dot(vs_v0, vs_uniforms_vec4[1]);
        	gl_Position.z = dot(vs_v0, vs_uniforms_vec4[2]);
        	gl_Position.w = dot(vs_v0, vs_uniforms_vec4[3]);
        	vTexCoord0.xy = vs_v1.xy;
        	gl_Position.y = gl_Position.y * posFixup.y;
        	gl_Position.xy += posFixup.zw * gl_Position.ww;
        	gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
        }

        """;

    private const string PixelShader = """
        #ifdef GL_ES
        precision mediump float;
        precision mediump int;
        #endif

        uniform sampler2D ps_s0;
        varying vec4 vTexCoord0;

        void main()
        {
        	gl_FragColor = texture2D(ps_s0, vTexCoord0.xy);
        }

        """;

    /// <summary>The effect's bytes, as the framework's Effect constructor reads them.</summary>
    internal static byte[] Bytes()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        var signature = "MGFX"u8;
        w.Write(signature);
        w.Write((byte)Version);
        w.Write(OpenGl);
        w.Write(Key());

        // One constant buffer: the vertex shader's matrix, parameter 0 at offset 0.
        w.Write(1);
        w.Write("vs_uniforms_vec4");
        w.Write((short)64);
        w.Write(1);
        w.Write(0);
        w.Write((ushort)0);

        w.Write(2);
        // The vertex shader: no samplers, constant buffer 0, position and texture coordinate.
        w.Write(true);
        WriteCode(w, VertexShader);
        w.Write((byte)0);
        w.Write((byte)1);
        w.Write((byte)0);
        w.Write((byte)2);
        WriteAttribute(w, "vs_v0", UsagePosition, 0);
        WriteAttribute(w, "vs_v1", UsageTextureCoordinate, 1);
        // The pixel shader: one sampler on texture slot 0, fed by parameter 1.
        w.Write(false);
        WriteCode(w, PixelShader);
        w.Write((byte)1);
        w.Write(Sampler2D);
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write(false);
        w.Write("ps_s0");
        w.Write((byte)1);
        w.Write((byte)0);
        w.Write((byte)0);

        // Parameters: the matrix (4 × 4 floats, identity to start), the texture.
        w.Write(2);
        WriteParameter(w, ClassMatrix, TypeSingle, "WorldViewProj", 4);
        for (var i = 0; i < 16; i++) w.Write(i % 5 == 0 ? 1f : 0f);
        WriteParameter(w, ClassObject, TypeTexture2D, "Texture", 0);

        // One technique of one pass: vertex shader 0, pixel shader 1, the device's own states.
        w.Write(1);
        w.Write("Plain");
        w.Write(0);
        w.Write(1);
        w.Write("Plain");
        w.Write(0);
        w.Write(0);
        w.Write(1);
        w.Write(false);
        w.Write(false);
        w.Write(false);

        w.Write(signature);
        w.Flush();
        return stream.ToArray();
    }

    private static void WriteCode(BinaryWriter w, string glsl)
    {
        var code = Encoding.ASCII.GetBytes(glsl.Replace("\r\n", "\n", StringComparison.Ordinal));
        w.Write(code.Length);
        w.Write(code);
    }

    /// <summary>A parameter without semantic, annotations, elements or members, of side × side values
    /// (which follow it, for a value parameter).</summary>
    private static void WriteParameter(BinaryWriter w, byte parameterClass, byte type, string name, byte side)
    {
        w.Write(parameterClass);
        w.Write(type);
        w.Write(name);
        w.Write("");
        w.Write(0);
        w.Write(side);
        w.Write(side);
        w.Write(0);
        w.Write(0);
    }

    private static void WriteAttribute(BinaryWriter w, string name, byte usage, short location)
    {
        w.Write(name);
        w.Write(usage);
        w.Write((byte)0);
        w.Write(location);
    }

    /// <summary>The key the device caches effects by: a hash of the shaders' text (the framework's own
    /// effects use hashes of their bytes too).</summary>
    private static int Key()
    {
        var hash = 2166136261u;
        foreach (var c in VertexShader + PixelShader)
            hash = (hash ^ c) * 16777619u;
        return (int)hash;
    }

    /// <summary>The effect, or null when it cannot be made here (another platform, a framework that
    /// reads its effects differently, a driver that will not compile it): the caller draws with the
    /// basic effect instead.</summary>
    public static Effect? TryMake(GraphicsDevice device)
    {
        try
        {
            return new Effect(device, Bytes());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Whether a batch has been drawn with it in this process (for the screenshots' output).</summary>
    public static bool Used { get; internal set; }

    /// <summary>Sets the matrix and texture for the next batch.</summary>
    public static void Set(Effect effect, Matrix worldViewProjection, Texture2D texture)
    {
        effect.Parameters[0].SetValue(worldViewProjection);
        effect.Parameters[1].SetValue(texture);
    }
}
