using System.Numerics;

namespace Stickline.Engine.Tests.MathUtil;

public class EulerTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 350f, 0f)]
    [InlineData(350f, 200f, 10f)]
    [InlineData(80f, 120f, 300f)]
    [InlineData(275f, 5f, 179f)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.FromEuler(x, y, z));

        AssertClose(new Vector3(x, y, z), back, 1e-2f);
    }

    [Theory]
    [InlineData(-30f, 370f, -90f, 330f, 10f, 270f)]
    [InlineData(720f, -360f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_come_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez) =>
        AssertClose(new Vector3(ex, ey, ez), MathX.ToEuler(MathX.FromEuler(x, y, z)), 1e-2f);

    /// <summary>Straight up or down the yaw and roll share one axis; the angles differ but the turn is the same.</summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(270f, 100f, 0f)]
    public void At_a_right_pitch_the_round_trip_gives_the_same_turn(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        var back = MathX.FromEuler(MathX.ToEuler(q));

        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1 - 1e-5f, $"{q} vs {back}");
    }

    /// <summary>Where +Z (forward) and +X (right) point: yaw 90 turns forward to +X; roll, then pitch, then yaw.</summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 1f, 0f, 0f)] // pitch 90 looks down
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f, 0f, 0f, -1f)] // pitched first, so the yaw leaves forward pointing down
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // rolled first, so right ends up pointing up
    public void Euler_angles_turn_axes_in_the_stated_order(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var q = MathX.FromEuler(x, y, z);

        AssertClose(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(new Vector3(rx, ry, rz), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void A_transform_reports_the_same_axes()
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        go.transform.eulerAngles = new Vector3(0, 90, 0);

        AssertClose(Vector3.UnitX, go.transform.forward);
        AssertClose(-Vector3.UnitZ, go.transform.right);
        AssertClose(new Vector3(0, 90, 0), go.transform.eulerAngles);
    }
}
