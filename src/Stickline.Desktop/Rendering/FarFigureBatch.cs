using System.Numerics;
using System.Runtime.InteropServices;
using Stickline.Engine;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Stickline.Desktop;

/// <summary>
/// The stand-ins of far figures: one flat picture a figure, all of a frame in one instanced draw. The
/// picture is painted here once: four steps of a walk, plain, with a sword, with a shield and with both,
/// its channels marking the body (red), the head (green) and the props (blue), so one texture serves every
/// team colour and skin. The quads are made on the CPU, corners and colours, and sent as one plain draw: the
/// software rasteriser pays dearly for each copy of an instanced draw.
/// </summary>
internal sealed unsafe class FarFigureBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int CellWidth = 32, CellHeight = 64, Steps = 4, Looks = 4;
    // Below this coverage a texel is not part of the figure: the stand-ins need no sorting.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 figureColour;
        in vec4 figureSkin;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out vec4 fragColour;
        out vec4 fragSkin;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColour = figureColour;
            fragSkin = figureSkin;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColour;
        in vec4 fragSkin;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.45)
                discard;
            vec3 steel = vec3(0.84, 0.87, 0.91);
            vec3 c = (fragColour.rgb * t.r + fragSkin.rgb * t.g + steel * t.b) / max(t.r + t.g + t.b, 0.0001);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>One corner of a stand-in: the draw sends whole quads as two triangles, so a frame is one plain draw.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Corner
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RlColor Colour, Skin;
    }

    private static readonly int Stride = sizeof(Corner);
    private static readonly string[] AttributeNames = { "vertexPosition", "vertexTexCoord", "figureColour", "figureSkin" };
    private static readonly int[] AttributeSizes = { 3, 2, 4, 4 };

    private readonly Shader shader;
    private readonly int locViewProjection, locTexture;
    private readonly int[] locations;
    private readonly Texture2D texture;
    private uint vao, buffer;
    private int capacity;
    private Corner[] corners = new Corner[6 * 1024];

    public FarFigureBatch()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        locTexture = Raylib.GetShaderLocation(shader, "texture0");
        locations = AttributeNames.Select(n => Raylib.GetShaderLocationAttrib(shader, n)).ToArray();
        texture = Upload(Paint());
    }

    /// <summary>Stand-ins of this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// A stand-in with its feet at <paramref name="feet"/>, <paramref name="right"/> half its width and
    /// <paramref name="up"/> its height on the screen's plane; <paramref name="step"/> of the walk (0 to 3),
    /// with the props asked for.
    /// </summary>
    public void Add(Vector3 feet, Vector3 right, Vector3 up, int step, bool sword, bool shieldOn, RlColor colour, RlColor skin)
    {
        if (6 * (Count + 1) > corners.Length)
            Array.Resize(ref corners, corners.Length * 2);
        var look = (sword ? 1 : 0) + (shieldOn ? 2 : 0);
        const float du = 1f / Steps, dv = 1f / Looks;
        float u0 = step * du, u1 = (step + 1) * du, v0 = look * dv, v1 = (look + 1) * dv;
        var bl = new Corner { Position = feet - right, Uv = new Vector2(u0, v1), Colour = colour, Skin = skin };
        var br = new Corner { Position = feet + right, Uv = new Vector2(u1, v1), Colour = colour, Skin = skin };
        var tr = new Corner { Position = feet + right + up, Uv = new Vector2(u1, v0), Colour = colour, Skin = skin };
        var tl = new Corner { Position = feet - right + up, Uv = new Vector2(u0, v0), Colour = colour, Skin = skin };
        var at = 6 * Count++;
        corners[at] = bl;
        corners[at + 1] = br;
        corners[at + 2] = tr;
        corners[at + 3] = bl;
        corners[at + 4] = tr;
        corners[at + 5] = tl;
    }

    /// <summary>Draws this frame's stand-ins with the 3D mode's matrices (inside BeginMode3D).</summary>
    public void Send()
    {
        if (Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var vertices = 6 * Count;
        if (vertices > capacity)
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
                Rlgl.UnloadVertexArray(vao);
            }
            capacity = Math.Max(vertices, capacity * 2);
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            buffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
            var offset = 0;
            for (var a = 0; a < locations.Length; a++)
            {
                var colourAttribute = a >= 2;
                if (locations[a] >= 0)
                {
                    var loc = (uint)locations[a];
                    Rlgl.SetVertexAttribute(loc, AttributeSizes[a], colourAttribute ? GlUnsignedByte : GlFloat, colourAttribute, Stride, offset);
                    Rlgl.EnableVertexAttribute(loc);
                }
                offset += colourAttribute ? 4 : AttributeSizes[a] * sizeof(float);
            }
            Rlgl.DisableVertexArray();
        }
        fixed (Corner* data = corners)
            Rlgl.UpdateVertexBuffer(buffer, data, vertices * Stride, 0);
        var viewProjection = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, viewProjection);
        var unit = 0;
        Rlgl.SetUniform(locTexture, &unit, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, vertices);
        DrawStats.Draw(2L * Count);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The sheet: steps across, looks (plain, sword, shield, both) down; each texel's share of body, head and props, and its coverage.</summary>
    private static byte[] Paint()
    {
        int width = CellWidth * Steps, height = CellHeight * Looks;
        var pixels = new byte[width * height * 4];
        const int samples = 4;
        var share = new float[3];
        for (var look = 0; look < Looks; look++)
            for (var step = 0; step < Steps; step++)
            {
                var swing = MathF.Cos(step * MathF.PI / 2);
                var shapes = Figure(swing, (look & 1) != 0, (look & 2) != 0);
                for (var y = 0; y < CellHeight; y++)
                    for (var x = 0; x < CellWidth; x++)
                    {
                        Array.Clear(share);
                        var covered = 0;
                        for (var sy = 0; sy < samples; sy++)
                            for (var sx = 0; sx < samples; sx++)
                            {
                                var p = new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples);
                                // The last shape that covers the sample shows there.
                                var kind = -1;
                                foreach (var s in shapes)
                                    if (s.Covers(p))
                                        kind = s.Kind;
                                if (kind < 0)
                                    continue;
                                share[kind]++;
                                covered++;
                            }
                        var at = 4 * ((look * CellHeight + y) * width + step * CellWidth + x);
                        const float all = samples * samples;
                        pixels[at] = (byte)(255 * share[0] / all);
                        pixels[at + 1] = (byte)(255 * share[1] / all);
                        pixels[at + 2] = (byte)(255 * share[2] / all);
                        pixels[at + 3] = (byte)(255 * covered / all);
                    }
            }
        return pixels;
    }

    /// <summary>A round-ended stroke or a disc (from = to) of one kind: 0 body, 1 head, 2 props.</summary>
    private readonly record struct Stroke(Vector2 From, Vector2 To, float Radius, int Kind)
    {
        public bool Covers(Vector2 p)
        {
            var d = To - From;
            var t = d.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - From, d) / d.LengthSquared(), 0, 1) : 0;
            return Vector2.DistanceSquared(p, From + t * d) <= Radius * Radius;
        }
    }

    /// <summary>The figure in a cell, y down from the top of the head: legs and arms swung by <paramref name="swing"/> (-1 to 1).</summary>
    private static List<Stroke> Figure(float swing, bool sword, bool shield)
    {
        const float deg = MathF.PI / 180;
        var hip = new Vector2(16, 37);
        var shoulder = new Vector2(16, 20);
        static Vector2 Limb(Vector2 from, float length, float angle) => from + length * new Vector2(MathF.Sin(angle * deg), MathF.Cos(angle * deg));
        // Chunky, as a stickman seen from afar shows: its kit fills out the figure.
        var legL = Limb(hip, 24, -8 + 20 * swing);
        var legR = Limb(hip, 24, 8 - 20 * swing);
        var handL = Limb(shoulder, 15, -24 - 16 * swing);
        var handR = Limb(shoulder, 15, 24 + 16 * swing);
        var shapes = new List<Stroke>
        {
            new(hip, legL, 3.7f, 0),
            new(hip, legR, 3.7f, 0),
            new(new Vector2(16, 19), new Vector2(16, 35), 6.2f, 0),
            new(shoulder, handL, 3.2f, 0),
            new(shoulder, handR, 3.2f, 0),
            new(new Vector2(16, 9.5f), new Vector2(16, 9.5f), 8.4f, 1),
        };
        if (shield)
        {
            var at = Vector2.Lerp(shoulder, handL, 0.7f);
            shapes.Add(new Stroke(at, at, 6.2f, 2));
        }
        if (sword)
            shapes.Add(new Stroke(handR, handR + new Vector2(7, -12), 1.7f, 2));
        return shapes;
    }

    private static Texture2D Upload(byte[] pixels)
    {
        int width = CellWidth * Steps, height = CellHeight * Looks;
        // Each smaller level the mean of four texels of the one above, all in one block, as the upload takes them.
        var levels = new List<byte[]> { pixels };
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            var above = levels[^1];
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new byte[nw * nh * 4];
            for (var y = 0; y < nh; y++)
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = above[4 * (y0 * w + x0) + c] + above[4 * (y0 * w + x1) + c] + above[4 * (y1 * w + x0) + c] + above[4 * (y1 * w + x1) + c];
                        next[4 * (y * nw + x) + c] = (byte)((sum + 2) / 4);
                    }
                }
            levels.Add(next);
            (w, h) = (nw, nh);
        }
        var all = levels.SelectMany(l => l).ToArray();
        uint id;
        fixed (byte* p = all)
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels.Count);
        var t = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels.Count, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        if (buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            Rlgl.UnloadVertexArray(vao);
        }
        Raylib.UnloadTexture(texture);
        Raylib.UnloadShader(shader);
    }
}
