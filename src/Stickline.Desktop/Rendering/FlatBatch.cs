using System.Numerics;
using DrawMode = Raylib_cs.DrawMode;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Stickline.Desktop;

/// <summary>
/// Textured quads of one frame (lines and sprites on the ground, then the interface), kept in the order they
/// were made with the scissor changes between them. <see cref="Send"/> hands a range of them to Raylib's
/// default batch, which joins quads of one texture into one draw; the frame's list stays until the next
/// frame starts, so a benchmark can send the very same quads again.
/// </summary>
internal sealed class FlatBatch
{
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RlColor Colour;
    }

    /// <summary>A scissor change before quad <see cref="At"/>: a rectangle, or none (width below zero).</summary>
    private readonly record struct Clip(int At, int X, int Y, int W, int H);

    private Vertex[] vertices = new Vertex[4096];
    private uint[] textures = new uint[1024];
    private readonly List<Clip> clips = new();

    /// <summary>Quads made this frame.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        clips.Clear();
    }

    public void Quad(uint texture, RlColor colour, Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud)
    {
        if (Count == textures.Length)
        {
            Array.Resize(ref textures, Count * 2);
            Array.Resize(ref vertices, Count * 8);
        }
        textures[Count] = texture;
        var v = 4 * Count;
        vertices[v] = new Vertex { Position = a, Uv = ua, Colour = colour };
        vertices[v + 1] = new Vertex { Position = b, Uv = ub, Colour = colour };
        vertices[v + 2] = new Vertex { Position = c, Uv = uc, Colour = colour };
        vertices[v + 3] = new Vertex { Position = d, Uv = ud, Colour = colour };
        Count++;
    }

    /// <summary>A screen quad: corners clockwise from the top left, on screen pixels.</summary>
    public void Quad(Paint paint, RlColor colour, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud) =>
        Quad(paint.Texture, colour, new Vector3(a, 0), Map(paint, ua), new Vector3(b, 0), Map(paint, ub), new Vector3(c, 0), Map(paint, uc), new Vector3(d, 0), Map(paint, ud));

    /// <summary>An axis-aligned screen rectangle showing the whole of the paint.</summary>
    public void Rect(Paint paint, RlColor colour, float x, float y, float w, float h) =>
        Quad(paint, colour, new(x, y), new(0, 0), new(x, y + h), new(0, 1), new(x + w, y + h), new(1, 1), new(x + w, y), new(1, 0));

    private static Vector2 Map(Paint p, Vector2 uv) => new(p.U(uv.X), p.V(uv.Y));

    /// <summary>Quads from here on are cut to this screen rectangle.</summary>
    public void BeginClip(int x, int y, int w, int h) => clips.Add(new Clip(Count, x, y, Math.Max(0, w), Math.Max(0, h)));

    public void EndClip() => clips.Add(new Clip(Count, 0, 0, -1, -1));

    /// <summary>Sends quads [from, to) with their scissor changes to the default batch, and the batch to the GPU.</summary>
    public void Send(int from, int to)
    {
        var clip = 0;
        while (clip < clips.Count && clips[clip].At < from)
            clip++;
        for (var q = from; q < to; q++)
        {
            for (; clip < clips.Count && clips[clip].At == q; clip++)
                ApplyClip(clips[clip]);
            var texture = textures[q];
            DrawStats.Batch(texture, 2);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            var v = 4 * q;
            for (var k = 0; k < 4; k++)
            {
                ref var vertex = ref vertices[v + k];
                Rlgl.Color4ub(vertex.Colour.R, vertex.Colour.G, vertex.Colour.B, vertex.Colour.A);
                Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
            }
            Rlgl.End();
        }
        for (; clip < clips.Count && clips[clip].At <= to; clip++)
            ApplyClip(clips[clip]);
        Rlgl.SetTexture(0);
        DrawStats.Flush();
        Rlgl.DrawRenderBatchActive();
    }

    private static void ApplyClip(Clip c)
    {
        DrawStats.Flush();
        if (c.W < 0)
            Raylib.EndScissorMode();
        else
            Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
    }
}
