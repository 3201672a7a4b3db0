using System.Numerics;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>Triangles of one material slot: three vertices a triangle, no index buffer.</summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] uvs)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>Unit normal per vertex.</summary>
    public float[] Normals { get; }

    /// <summary>u, v per vertex.</summary>
    public float[] Uvs { get; }

    public int VertexCount => Positions.Length / 3;

    public Vector3 Position(int i) => new(Positions[3 * i], Positions[3 * i + 1], Positions[3 * i + 2]);

    public Vector3 Normal(int i) => new(Normals[3 * i], Normals[3 * i + 1], Normals[3 * i + 2]);
}

/// <summary>
/// The shapes of <see cref="MeshKind"/> as triangles inside the unit box (-0.5..0.5 on each axis), one
/// <see cref="MeshData"/> per part: one, or for a prism, cylinder and cone two, the sides and then the
/// trim (caps, and on a prism or cylinder the top band of the sides). Triangles wind counter-clockwise
/// seen from outside, so back faces can be culled.
/// </summary>
/// <remarks>
/// A prism is a regular polygon with one flat side facing +Z, as large as fits the box: the square one
/// is the box itself, the others have a circumradius of 0.5. A capsule is 1 wide and 1 tall, rounded over
/// its top and bottom quarter, so scaled 1:2 (as a body) its ends are half spheres.
/// </remarks>
public static class MeshBuilder
{
    public const int RoundSegments = 24;

    /// <summary>Detail levels: 0 is the full shape, each one after it fewer segments for a shape seen smaller.</summary>
    public const int DetailLevels = 4;

    // Rings of a sphere (and of a capsule's two ends together) at each detail level.
    private static readonly int[] SphereStacks = { 14, 8, 6, 4 };

    // Most segments round a shape at each detail level (never more than the shape's own).
    private static readonly int[] MostSegments = { int.MaxValue, 12, 8, 6 };

    // Smallest on-screen size (pixels across its largest side) at which each detail level is used.
    private static readonly float[] DetailPixels = { 48, 20, 8, 0 };

    /// <summary>
    /// Segments around a round shape: the mesh's side count when it gives one, else <see cref="RoundSegments"/>.
    /// A cone may have as few as three (a pyramid roof); spheres and capsules stay round. A lower
    /// <paramref name="detail"/> takes round outlines (eight sides and more) down to 12, 8 and then 6 segments.
    /// </summary>
    public static int Segments(Mesh mesh, int detail = 0)
    {
        var full = mesh.kind == MeshKind.Cone && mesh.sides >= 3 ? Math.Min(mesh.sides, 96)
            : mesh.sides >= 8 ? Math.Min(mesh.sides, 96) : RoundSegments;
        if (full < 8 || !IsRound(mesh.kind))
            return full;
        var level = Math.Clamp(detail, 0, DetailLevels - 1);
        return Math.Min(full, level == 1 ? Math.Max(MostSegments[1], full / 2) : MostSegments[level]);
    }

    /// <summary>Whether the shape has segments a detail level can take away.</summary>
    public static bool IsRound(MeshKind kind) => kind is MeshKind.Cylinder or MeshKind.Cone or MeshKind.Sphere or MeshKind.Capsule;

    /// <summary>
    /// The detail level for a round shape whose largest side spans <paramref name="pixels"/> on screen: the
    /// full shape from 48 pixels up, then fewer segments from 20, from 8 and below 8.
    /// </summary>
    public static int DetailFor(float pixels)
    {
        for (var level = 0; level < DetailLevels - 1; level++)
            if (pixels >= DetailPixels[level])
                return level;
        return DetailLevels - 1;
    }

    public static MeshData[] Build(Mesh mesh, int detail = 0)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        return mesh.kind switch
        {
            MeshKind.Box => new[] { Box() },
            MeshKind.Prism => Prism(Math.Clamp(mesh.sides, 3, 6)),
            MeshKind.Cylinder => Cylinder(Segments(mesh, detail)),
            MeshKind.Cone => Cone(Segments(mesh, detail)),
            MeshKind.Sphere => new[] { Sphere(Segments(mesh, detail), SphereStacks[detail]) },
            MeshKind.Capsule => new[] { Capsule(Segments(mesh, detail), SphereStacks[detail]) },
            MeshKind.Quad => new[] { Quad() },
            _ => new[] { Box() },
        };
    }

    /// <summary>
    /// The same triangles over shared corners: each distinct corner (position, normal and uv alike) once,
    /// and three indices a triangle in the original order.
    /// </summary>
    public static (MeshData Corners, ushort[] Indices) Indexed(MeshData data)
    {
        var seen = new Dictionary<(float, float, float, float, float, float, float, float), ushort>();
        var positions = new List<float>();
        var normals = new List<float>();
        var uvs = new List<float>();
        var indices = new ushort[data.VertexCount];
        for (var i = 0; i < data.VertexCount; i++)
        {
            var key = (data.Positions[3 * i], data.Positions[3 * i + 1], data.Positions[3 * i + 2],
                data.Normals[3 * i], data.Normals[3 * i + 1], data.Normals[3 * i + 2], data.Uvs[2 * i], data.Uvs[2 * i + 1]);
            if (!seen.TryGetValue(key, out var index))
            {
                if (seen.Count > ushort.MaxValue)
                    throw new InvalidOperationException("A mesh part has more corners than 16-bit indices reach.");
                index = (ushort)seen.Count;
                seen[key] = index;
                positions.AddRange(new[] { key.Item1, key.Item2, key.Item3 });
                normals.AddRange(new[] { key.Item4, key.Item5, key.Item6 });
                uvs.AddRange(new[] { key.Item7, key.Item8 });
            }
            indices[i] = index;
        }
        return (new MeshData(positions.ToArray(), normals.ToArray(), uvs.ToArray()), indices);
    }

    /// <summary>Corners of the prism's polygon in the XZ plane, counter-clockwise seen from above.</summary>
    public static Vector2[] PolygonCorners(int sides)
    {
        var corners = new Vector2[sides];
        var max = 0f;
        for (var k = 0; k < sides; k++)
        {
            // Angle from +Z toward +X; the first edge is centred on +Z.
            var a = MathF.PI / sides + k * 2 * MathF.PI / sides;
            corners[k] = new Vector2(MathF.Sin(a), MathF.Cos(a));
            max = MathF.Max(max, MathF.Max(MathF.Abs(corners[k].X), MathF.Abs(corners[k].Y)));
        }
        for (var k = 0; k < sides; k++)
            corners[k] *= 0.5f / max;
        return corners;
    }

    private static MeshData Box()
    {
        var b = new Builder();
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
            }
        return b.ToData();
    }

    private static MeshData[] Prism(int sides)
    {
        var corners = PolygonCorners(sides);
        var normals = new Vector3[sides];
        for (var k = 0; k < sides; k++)
        {
            var p = corners[k];
            var q = corners[(k + 1) % sides];
            var n = Vector3.Normalize(new Vector3(q.Y - p.Y, 0, p.X - q.X));
            normals[k] = Vector3.Dot(n, new Vector3(p.X + q.X, 0, p.Y + q.Y)) < 0 ? -n : n;
        }
        // Flat faces: both edges of a wall share its normal.
        return Walled(corners, k => normals[k], k => normals[k], perFace: true);
    }

    private static MeshData[] Cylinder(int segments)
    {
        var ring = Circle(segments);
        Vector3 Radial(int k) => Vector3.Normalize(new Vector3(ring[k % segments].X, 0, ring[k % segments].Y));
        return Walled(ring, Radial, k => Radial(k + 1), perFace: false);
    }

    /// <summary>
    /// Walls around an outline plus caps. The top <see cref="Mesh.TrimBand"/> of the walls goes with the
    /// caps into the second part, so a trim colour runs round the top edge. Texture u runs 0..1 across each
    /// face (<paramref name="perFace"/>) or four times round.
    /// </summary>
    private static MeshData[] Walled(Vector2[] outline, Func<int, Vector3> startNormal, Func<int, Vector3> endNormal, bool perFace)
    {
        const float bottom = -0.5f, top = 0.5f;
        const float band = top - Mesh.TrimBand;
        var walls = new Builder();
        var trim = new Builder();
        for (var k = 0; k < outline.Length; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % outline.Length];
            float u0 = perFace ? 0 : 4f * k / outline.Length, u1 = perFace ? 1 : 4f * (k + 1) / outline.Length;
            Wall(walls, p, q, bottom, band, startNormal(k), endNormal(k), u0, u1);
            Wall(trim, p, q, band, top, startNormal(k), endNormal(k), u0, u1);
        }
        Disc(trim, outline, top, Vector3.UnitY);
        Disc(trim, outline, bottom, -Vector3.UnitY);
        return new[] { walls.ToData(), trim.ToData() };
    }

    private static void Wall(Builder b, Vector2 p, Vector2 q, float y0, float y1, Vector3 np, Vector3 nq, float u0, float u1)
    {
        float v0 = y0 + 0.5f, v1 = y1 + 0.5f;
        var a = new Vector3(p.X, y0, p.Y);
        var c = new Vector3(q.X, y1, q.Y);
        b.Tri(a, new(q.X, y0, q.Y), c, np, nq, nq, new(u0, v0), new(u1, v0), new(u1, v1));
        b.Tri(a, c, new(p.X, y1, p.Y), np, nq, np, new(u0, v0), new(u1, v1), new(u0, v1));
    }

    private static MeshData[] Cone(int segments)
    {
        // Few sides make a pyramid on the same outline as the prism of that many sides, with flat faces.
        var pyramid = segments <= 6;
        var ring = pyramid ? PolygonCorners(segments) : Circle(segments);
        var walls = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (var k = 0; k < segments; k++)
        {
            var p = ring[k];
            var q = ring[(k + 1) % segments];
            if (pyramid)
            {
                var a = new Vector3(p.X, -0.5f, p.Y);
                var b = new Vector3(q.X, -0.5f, q.Y);
                var n = Vector3.Normalize(Vector3.Cross(b - a, apex - a));
                if (Vector3.Dot(n, new Vector3(p.X + q.X, 0, p.Y + q.Y)) < 0)
                    n = -n;
                walls.Tri(a, b, apex, n, n, n, new(0, 0), new(1, 0), new(0.5f, 1));
                continue;
            }
            // Slope normal of a cone of radius 0.5 and height 1.
            static Vector3 SideNormal(Vector2 r) => Vector3.Normalize(new Vector3(r.X * 2, 0.5f, r.Y * 2));
            var mid = Vector2.Normalize(p + q) * 0.5f;
            walls.Tri(new(p.X, -0.5f, p.Y), new(q.X, -0.5f, q.Y), apex, SideNormal(p), SideNormal(q), SideNormal(mid),
                new(4f * k / segments, 0), new(4f * (k + 1) / segments, 0), new(4f * (k + 0.5f) / segments, 1));
        }
        var caps = new Builder();
        Disc(caps, ring, -0.5f, -Vector3.UnitY);
        return new[] { walls.ToData(), caps.ToData() };
    }

    private static MeshData Sphere(int segments, int stacks)
    {
        var profile = new List<(float r, float y, Vector2 n)>();
        for (var j = 0; j <= stacks; j++)
        {
            var t = MathF.PI * j / stacks - MathF.PI / 2;
            var n = new Vector2(MathF.Cos(t), MathF.Sin(t));
            profile.Add((0.5f * n.X, 0.5f * n.Y, n));
        }
        return Lathe(profile, segments);
    }

    private static MeshData Capsule(int segments, int stacks)
    {
        const float radius = 0.5f, capHeight = 0.25f, half = 0.5f - capHeight;
        var profile = new List<(float r, float y, Vector2 n)>();
        var capSteps = stacks / 2;
        for (var j = 0; j <= capSteps; j++)
        {
            var t = -MathF.PI / 2 + MathF.PI / 2 * j / capSteps;
            profile.Add((radius * MathF.Cos(t), -half + capHeight * MathF.Sin(t), EllipseNormal(t)));
        }
        for (var j = 0; j <= capSteps; j++)
        {
            var t = MathF.PI / 2 * j / capSteps;
            profile.Add((radius * MathF.Cos(t), half + capHeight * MathF.Sin(t), EllipseNormal(t)));
        }
        return Lathe(profile, segments);

        static Vector2 EllipseNormal(float t) =>
            Vector2.Normalize(new Vector2(MathF.Cos(t) / radius, MathF.Sin(t) / capHeight));
    }

    private static MeshData Quad()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.ToData();
    }

    /// <summary>Revolves a profile (radius, height, normal in the radius-height plane) from bottom to top around Y.</summary>
    private static MeshData Lathe(List<(float r, float y, Vector2 n)> profile, int segments)
    {
        var b = new Builder();
        for (var k = 0; k < segments; k++)
        {
            var a0 = 2 * MathF.PI * k / segments;
            var a1 = 2 * MathF.PI * (k + 1) / segments;
            float u0 = (float)k / segments, u1 = (float)(k + 1) / segments;
            for (var j = 0; j + 1 < profile.Count; j++)
            {
                var (r0, y0, n0) = profile[j];
                var (r1, y1, n1) = profile[j + 1];
                float v0 = (float)j / (profile.Count - 1), v1 = (float)(j + 1) / (profile.Count - 1);
                var p00 = Around(r0, y0, a0);
                var p10 = Around(r0, y0, a1);
                var p01 = Around(r1, y1, a0);
                var p11 = Around(r1, y1, a1);
                var m00 = AroundNormal(n0, a0);
                var m10 = AroundNormal(n0, a1);
                var m01 = AroundNormal(n1, a0);
                var m11 = AroundNormal(n1, a1);
                b.Tri(p00, p10, p11, m00, m10, m11, new(u0, v0), new(u1, v0), new(u1, v1));
                b.Tri(p00, p11, p01, m00, m11, m01, new(u0, v0), new(u1, v1), new(u0, v1));
            }
        }
        return b.ToData();

        static Vector3 Around(float r, float y, float a) => new(r * MathF.Sin(a), y, r * MathF.Cos(a));

        static Vector3 AroundNormal(Vector2 n, float a) => Vector3.Normalize(new Vector3(n.X * MathF.Sin(a), n.Y, n.X * MathF.Cos(a)));
    }

    private static void Disc(Builder b, Vector2[] outline, float y, Vector3 n)
    {
        var centre = new Vector3(0, y, 0);
        for (var k = 0; k < outline.Length; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % outline.Length];
            b.Tri(centre, new(p.X, y, p.Y), new(q.X, y, q.Y), n, n, n,
                new(0.5f, 0.5f), new(p.X + 0.5f, 0.5f - p.Y), new(q.X + 0.5f, 0.5f - q.Y));
        }
    }

    private static Vector2[] Circle(int segments)
    {
        var ring = new Vector2[segments];
        for (var k = 0; k < segments; k++)
        {
            var a = 2 * MathF.PI * k / segments;
            ring[k] = new Vector2(0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a));
        }
        return ring;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private sealed class Builder
    {
        private readonly List<float> positions = new();
        private readonly List<float> normals = new();
        private readonly List<float> uvs = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Tri(a, b, c, n, n, n, ua, ub, uc);
            Tri(a, c, d, n, n, n, ua, uc, ud);
        }

        /// <summary>Adds a triangle, turned if needed so that it winds counter-clockwise seen from its normals' side.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-14f)
                return; // a pole of a lathe: no area
            if (Vector3.Dot(cross, na + nb + nc) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
                (ub, uc) = (uc, ub);
            }
            Add(a, na, ua);
            Add(b, nb, ub);
            Add(c, nc, uc);
        }

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p.X);
            positions.Add(p.Y);
            positions.Add(p.Z);
            normals.Add(n.X);
            normals.Add(n.Y);
            normals.Add(n.Z);
            uvs.Add(uv.X);
            uvs.Add(uv.Y);
        }

        public MeshData ToData() => new(positions.ToArray(), normals.ToArray(), uvs.ToArray());
    }
}
