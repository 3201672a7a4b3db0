/*
 * Checks the geometry MeshBuilder makes for each Mesh by its properties instead of by stored
 * vertex lists. Build returns one MeshData for each slot of the mesh, with three corners for every
 * triangle and none shared; Triangles walks that layout for the tests. The rest covers how detail
 * levels thin out round shapes, how on-screen size picks a level, and how Indexed merges equal
 * corners without changing a triangle.
 */
using System.Numerics;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Solids only. A quad is flat and would fail the closed-surface test, so it has its own check
    /// below.
    /// </summary>
    private static readonly string[] SolidNames = { "Box", "Prism 3", "Prism 4", "Prism 5", "Prism 6", "Cylinder", "Cone", "Sphere", "Capsule" };

    public static TheoryData<string> Solids => new(SolidNames);

    /// <summary>
    /// Turns a theory's name back into a mesh. Names not listed are read as "Prism n": "Prism 5"
    /// leaves "5" after the prefix, which gives five sides.
    /// </summary>
    private static Mesh Parse(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Cylinder" => Mesh.Cylinder,
        "Cone" => Mesh.Cone,
        "Sphere" => Mesh.Sphere,
        "Capsule" => Mesh.Capsule,
        "Quad" => Mesh.Quad,
        _ => Mesh.Prism(int.Parse(name["Prism ".Length..])),
    };

    /// <summary>
    /// Corners i, i + 1 and i + 2 form one triangle. The three normals are summed because on a
    /// smooth shape they differ, and only their common direction can be compared with the face.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, Vector3 normals)> Triangles(MeshData d)
    {
        for (var i = 0; i + 2 < d.VertexCount; i += 3)
            yield return (d.Position(i), d.Position(i + 1), d.Position(i + 2), d.Normal(i) + d.Normal(i + 1) + d.Normal(i + 2));
    }

    /// <summary>
    /// Pairs every solid with every detail level, since a coarse version must be as closed and as
    /// well oriented as the finest.
    /// </summary>
    public static TheoryData<string, int> SolidsAtEveryDetail()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in SolidNames)
            for (var detail = 0; detail < MeshBuilder.DetailLevels; detail++)
                data.Add(name, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(SolidsAtEveryDetail))]
    public void A_solid_is_closed_fills_the_unit_box_and_faces_outward(string name, int detail)
    {
        var mesh = Parse(name);
        var parts = MeshBuilder.Build(mesh, detail);

        Assert.Equal(mesh.SlotCount, parts.Length);
        // The parts are joined before the checks because only together do they close: the sides of
        // a prism alone lack the caps.
        var all = parts.SelectMany(Triangles).ToList();
        Assert.NotEmpty(all);
        var areaSum = Vector3.Zero;
        foreach (var (a, b, c, normals) in all)
        {
            // The cross product points along the face normal by the right-hand rule, and its
            // length is twice the triangle's area.
            var cross = Vector3.Cross(b - a, c - a);
            // Counter-clockwise seen from outside: every shape here is convex around the origin.
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3) > 0, $"{name}: a triangle winds inward");
            // Winding decides which side is culled and the normals decide the light, so the two
            // have to point the same way.
            Assert.True(Vector3.Dot(cross, normals) > 0, $"{name}: normals disagree with the winding");
            areaSum += cross;
        }
        // A closed surface's area vectors cancel out: no face or cap is missing.
        Assert.True(areaSum.Length() < 1e-3f, $"{name}: not closed ({areaSum})");

        var points = parts.SelectMany(p => Enumerable.Range(0, p.VertexCount).Select(p.Position)).ToList();
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{name}: {p} outside the unit box"));
        // The larger of X and Z is taken, so the shape must touch the box sideways on at least one
        // of the two axes. A polygon need not reach it on both.
        Assert.Equal(0.5f, points.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))), 3);
        Assert.Equal(-0.5f, points.Min(p => p.Y), 3);
        Assert.Equal(0.5f, points.Max(p => p.Y), 3);
        Assert.All(parts.SelectMany(p => Enumerable.Range(0, p.VertexCount).Select(p.Normal)), n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData("Prism 3")]
    [InlineData("Prism 6")]
    [InlineData("Cylinder")]
    public void The_trim_part_holds_the_caps_and_the_top_band_of_the_sides(string name)
    {
        // Part 0 holds the sides and part 1 the trim.
        var parts = MeshBuilder.Build(Parse(name));
        var bandBottom = 0.5f - Mesh.TrimBand;

        var sides = Enumerable.Range(0, parts[0].VertexCount).Select(parts[0].Position).ToList();
        var trim = Enumerable.Range(0, parts[1].VertexCount).Select(parts[1].Position).ToList();
        Assert.Equal(bandBottom, sides.Max(p => p.Y), 4);
        Assert.Equal(-0.5f, sides.Min(p => p.Y), 4);
        // The trim has to start at the height where the sides stop, or a gap would show between
        // the two.
        Assert.Contains(trim, p => MathF.Abs(p.Y - bandBottom) < 1e-4f);
        // The middle of each cap is a corner on the axis at exactly half height, which shows that
        // both caps belong to the trim.
        Assert.Contains(trim, p => p.Y == 0.5f && p.X == 0 && p.Z == 0);
        Assert.Contains(trim, p => p.Y == -0.5f && p.X == 0 && p.Z == 0);
    }

    [Fact]
    public void The_square_prism_is_the_unit_box_and_a_quad_faces_up()
    {
        // The corners are two-dimensional, so Y here is the second axis of the outline and not the
        // height.
        var corners = MeshBuilder.PolygonCorners(4);
        Assert.All(corners, c => Assert.Equal(0.5f, MathF.Abs(c.X), 4));
        Assert.All(corners, c => Assert.Equal(0.5f, MathF.Abs(c.Y), 4));

        var quad = MeshBuilder.Build(Mesh.Quad).Single();
        Assert.All(Triangles(quad), t => Assert.True(Vector3.Cross(t.b - t.a, t.c - t.a).Y > 0));
    }

    /// <summary>
    /// One count for each detail level, finest first. 96 sides go to 48, then 8, then 6. A shape
    /// that already has fewer is not raised: a cone of 3 stays at 3, and one of 8 drops only at the
    /// last level. A sphere with 0 sides starts from 24.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Cylinder, 24, new[] { 24, 12, 8, 6 })]
    [InlineData(MeshKind.Cylinder, 96, new[] { 96, 48, 8, 6 })]
    [InlineData(MeshKind.Sphere, 0, new[] { 24, 12, 8, 6 })]
    [InlineData(MeshKind.Cone, 8, new[] { 8, 8, 8, 6 })]
    [InlineData(MeshKind.Cone, 3, new[] { 3, 3, 3, 3 })]
    [InlineData(MeshKind.Prism, 5, new[] { 24, 24, 24, 24 })]
    public void Lower_detail_takes_segments_from_round_shapes_only(MeshKind kind, int sides, int[] expected)
    {
        var mesh = new Mesh(kind, sides);
        var segments = Enumerable.Range(0, MeshBuilder.DetailLevels).Select(d => MeshBuilder.Segments(mesh, d)).ToArray();
        Assert.Equal(expected, segments);
        // A prism's corners come from its sides, never from segments: every detail builds the same one.
        if (kind == MeshKind.Prism)
            Assert.Equal(MeshBuilder.Build(mesh, 0)[0].Positions, MeshBuilder.Build(mesh, 3)[0].Positions);
    }

    [Fact]
    public void Smaller_on_screen_means_no_more_triangles()
    {
        // Level 0 is the finest. The limits 8, 20 and 48 belong to the finer side: 7.9 gives level
        // 3 and 8 gives level 2.
        Assert.Equal(new[] { 3, 3, 2, 2, 1, 1, 0, 0 }, new[] { 0f, 7.9f, 8f, 19.9f, 20f, 47.9f, 48f, 500f }.Select(MeshBuilder.DetailFor));
        foreach (var mesh in new[] { Mesh.Sphere, Mesh.Capsule, Mesh.Cylinder, Mesh.Cone })
        {
            // Corners are not shared in this layout, so the corner count is three times the
            // triangle count and can stand for it.
            var counts = Enumerable.Range(0, MeshBuilder.DetailLevels).Select(d => MeshBuilder.Build(mesh, d).Sum(p => p.VertexCount)).ToArray();
            for (var d = 1; d < counts.Length; d++)
                Assert.True(counts[d] < counts[d - 1], $"{mesh.kind}: detail {d} has {counts[d]} corners, detail {d - 1} {counts[d - 1]}");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Indexing_keeps_every_triangle_and_shares_the_corners(string name)
    {
        foreach (var part in MeshBuilder.Build(Parse(name)))
        {
            var (corners, indices) = MeshBuilder.Indexed(part);

            // One index for each original corner, in the original order, so the triangles and
            // their winding are kept.
            Assert.Equal(part.VertexCount, indices.Length);
            for (var i = 0; i < indices.Length; i++)
            {
                // Compared exactly: merging may only join corners that are equal, never average
                // them.
                Assert.Equal(part.Position(i), corners.Position(indices[i]));
                Assert.Equal(part.Normal(i), corners.Normal(indices[i]));
                // Texture coordinates are stored as two floats for each corner, hence the factor
                // of two.
                Assert.Equal(part.Uvs[2 * i], corners.Uvs[2 * indices[i]]);
                Assert.Equal(part.Uvs[2 * i + 1], corners.Uvs[2 * indices[i] + 1]);
            }
            // A corner is its position, normal and texture coordinates together. Corners at a hard
            // edge share a position but not a normal, so they must stay separate.
            var distinct = Enumerable.Range(0, corners.VertexCount)
                .Select(c => (corners.Position(c), corners.Normal(c), corners.Uvs[2 * c], corners.Uvs[2 * c + 1])).Distinct().Count();
            Assert.Equal(corners.VertexCount, distinct);
        }
        // A smooth shape shares most of its corners between triangles.
        var sphere = MeshBuilder.Build(Mesh.Sphere)[0];
        // The shared list must be less than a quarter of the unshared one.
        Assert.True(MeshBuilder.Indexed(sphere).Corners.VertexCount * 4 < sphere.VertexCount);
    }
}
