/*
 * Holds DetMath to exact results, because peers that compute the same step must get the same bits.
 * Pinned bit patterns catch any change in a result, a seeded sweep compares thousands of inputs
 * with double-precision Math rounded to float, and further cases cover signed zeros, infinities
 * and inputs outside the domain. Rotations are compared with System.Numerics within a small
 * tolerance instead. The second class does the same for the tangent, allowing one float step.
 */
namespace Stickline.Engine.Tests.MathUtil;

public class DetMathTests
{
    /// <summary>
    /// Comparing bits leaves no tolerance and tells 0f from -0f, which are equal as floats. For
    /// example 1f gives 0x3F800000.
    /// </summary>
    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    /// <summary>
    /// The bits every system must give: a peer whose maths answers otherwise would drift out of step with the
    /// others. Each value is also the double-precision result rounded to float.
    /// </summary>
    [Theory]
    [InlineData(0f, 0x00000000, 0x3F800000)]
    [InlineData(0.5f, 0x3EF57744, 0x3F60A940)]
    [InlineData(1f, 0x3F576AA4, 0x3F0A5140)]
    [InlineData(2f, 0x3F68C7B7, unchecked((int)0xBED51133))]
    [InlineData(3.1415927f, unchecked((int)0xB3BBBD2E), unchecked((int)0xBF800000))]
    [InlineData(-1.25f, unchecked((int)0xBF72F0A8), 0x3EA171EF)]
    [InlineData(10f, unchecked((int)0xBF0B44F8), unchecked((int)0xBF56CD64))]
    [InlineData(100f, unchecked((int)0xBF01A12E), 0x3F5CC0EE)]
    [InlineData(1000.5f, 0x3F7ECA46, 0x3DC6DFFC)]
    public void Sine_and_cosine_give_pinned_bits(float x, int sin, int cos)
    {
        // The row for 3.1415927f expects a tiny negative sine, not zero: that float lies just
        // above pi, so the true sine is about -8.7e-8.
        Assert.Equal(sin, Bits(DetMath.Sin(x)));
        Assert.Equal(cos, Bits(DetMath.Cos(x)));
    }

    /// <summary>
    /// The argument order is y, then x, and the signs of both choose the quadrant: (1, -1) gives
    /// three quarters of pi, (-1, -1) the same angle negated.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0x3F490FDB)]
    [InlineData(1f, -1f, 0x4016CBE4)]
    [InlineData(-1f, -1f, unchecked((int)0xC016CBE4))]
    [InlineData(0f, -1f, 0x40490FDB)]
    [InlineData(3f, 4f, 0x3F24BC7D)]
    [InlineData(-0.25f, 7f, unchecked((int)0xBD12393C))]
    [InlineData(5f, 0.001f, 0x3FC9094D)]
    public void Arctangent_gives_pinned_bits(float y, float x, int expected) =>
        Assert.Equal(expected, Bits(DetMath.Atan2(y, x)));

    [Theory]
    [InlineData("asin", 0.5f, 0x3F060A92)]
    [InlineData("asin", -0.3f, unchecked((int)0xBE9C00AD))]
    [InlineData("asin", 0.99f, 0x3FB6F1E4)]
    [InlineData("exp2", 0.5f, 0x3FB504F3)]
    [InlineData("exp2", -3.7f, 0x3D9D9624)]
    [InlineData("exp2", 10.25f, 0x449837F0)]
    [InlineData("log2", 3f, 0x3FCAE00D)]
    [InlineData("log2", 0.1f, unchecked((int)0xC0549A78))]
    [InlineData("log2", 1000f, 0x411F73DA)]
    public void Arcsine_and_powers_of_two_give_pinned_bits(string function, float x, int expected)
    {
        // Any name other than the first two falls through to Log2, so a misspelt name in a row
        // would be tested as a logarithm.
        var value = function switch
        {
            "asin" => DetMath.Asin(x),
            "exp2" => DetMath.Exp2(x),
            _ => DetMath.Log2(x),
        };
        Assert.Equal(expected, Bits(value));
    }

    /// <summary>Over the ranges the game uses, every result is the exact value rounded to float.</summary>
    [Fact]
    public void Results_are_the_exact_values_rounded_to_float()
    {
        // The fixed seed gives the same inputs on each run, so a miss can be reproduced.
        var random = new System.Random(7);
        var misses = new List<string>();
        void Check(string name, float x, float got, double exact)
        {
            // The double result is rounded to float before comparing, so a difference of one bit
            // counts. A NaN result counts as a miss too, since NaN differs from everything. Five
            // messages are enough to show a pattern, and one already fails the test.
            if (got != (float)exact && misses.Count < 5)
                misses.Add($"{name}({x}) = {got}, exact {(float)exact}");
        }
        for (var i = 0; i < 20000; i++)
        {
            // NextDouble lies in 0 to 1, so this maps it onto -1000 to 1000: 0.75 becomes 500. The
            // value is cast to float before use, so both sides of each check start from the same
            // number.
            var x = (float)((random.NextDouble() * 2 - 1) * 1000);
            var y = (float)((random.NextDouble() * 2 - 1) * 100);
            var unit = (float)(random.NextDouble() * 2 - 1);
            var power = (float)((random.NextDouble() * 2 - 1) * 60);
            Check("sin", x, DetMath.Sin(x), Math.Sin(x));
            Check("cos", x, DetMath.Cos(x), Math.Cos(x));
            Check("atan2", y, DetMath.Atan2(y, x), Math.Atan2(y, x));
            Check("asin", unit, DetMath.Asin(unit), Math.Asin(unit));
            Check("acos", unit, DetMath.Acos(unit), Math.Acos(unit));
            Check("exp2", power, DetMath.Exp2(power), Math.Pow(2, power));
            // The magnitude is used because a negative input has no real logarithm and would give
            // NaN.
            Check("log2", Math.Abs(x), DetMath.Log2(Math.Abs(x)), Math.Log2(Math.Abs(x)));
        }
        Assert.Empty(misses);
    }

    /// <summary>
    /// The expected values include -0f, which is why bits are compared. The sign of a zero y picks
    /// between pi and -pi when x is -0f.
    /// </summary>
    [Theory]
    [InlineData(0f, -0f, MathF.PI)]
    [InlineData(-0f, -0f, -MathF.PI)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 3 * MathF.PI / 4)]
    [InlineData(-2f, float.PositiveInfinity, -0f)]
    [InlineData(1f, 0f, MathF.PI / 2)]
    public void Arctangent_edges_follow_the_usual_conventions(float y, float x, float expected) =>
        Assert.Equal(Bits(expected), Bits(DetMath.Atan2(y, x)));

    [Fact]
    public void Out_of_range_inputs_give_nan_or_limits()
    {
        Assert.True(float.IsNaN(DetMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(DetMath.Asin(1.5f)));
        Assert.True(float.IsNaN(DetMath.Log2(-1f)));
        // Two to the 200th is beyond the largest float, just under 2 to the 128th, and 2 to the
        // -200th is below the smallest one, 2 to the -149th. They end at infinity and zero.
        Assert.Equal(float.PositiveInfinity, DetMath.Exp2(200f));
        Assert.Equal(0f, DetMath.Exp2(-200f));
        Assert.Equal(-8f, DetMath.PowInt(-2f, 3));
        Assert.Equal(0.25f, DetMath.PowInt(2f, -2));
    }

    /// <summary>The rotations built from them match the platform's to rounding, so nothing turns the wrong way.</summary>
    [Theory]
    [InlineData(0.3f, -1.2f, 2.5f)]
    [InlineData(3f, 0.1f, -0.7f)]
    public void Rotations_agree_with_the_platform_ones(float yaw, float pitch, float roll)
    {
        var ours = DetMath.YawPitchRoll(yaw, pitch, roll);
        var theirs = System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        // For unit quaternions the dot product is 1 when they are equal. The negated quaternion is
        // the same turn but gives -1, so this asks for the same sign as well.
        Assert.True(System.Numerics.Quaternion.Dot(ours, theirs) > 1 - 1e-6f, $"{ours} vs {theirs}");
        // The three angles are reused as the parts of an axis, which has to be of unit length for
        // an axis-angle rotation.
        var axis = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(yaw, pitch, roll));
        Assert.True(System.Numerics.Quaternion.Dot(DetMath.AxisAngle(axis, roll), System.Numerics.Quaternion.CreateFromAxisAngle(axis, roll)) > 1 - 1e-6f);
        var a = System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
        var b = System.Numerics.Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
        Assert.True(System.Numerics.Quaternion.Dot(DetMath.Slerp(a, b, 0.3f), System.Numerics.Quaternion.Slerp(a, b, 0.3f)) > 1 - 1e-6f);
    }
}

public class DetMathTangentTests
{
    // The camera's field of view is worked out with these: the exact tangent rounded to float, and back.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.3926991f)]
    [InlineData(1.2f)]
    [InlineData(-0.7f)]
    public void Tangent_is_within_a_float_step_of_the_exact_value_and_arctangent_undoes_it(float x)
    {
        var exact = Math.Tan(x);
        var t = DetMath.Tan(x);
        // The tolerance is the gap from the rounded exact value to the next float. For x = 0.5 the
        // tangent is about 0.546, where that gap is about 6e-8. Abs keeps it positive whatever the
        // sign of x.
        Assert.True(Math.Abs(t - exact) <= Math.Abs(MathF.BitIncrement((float)exact) - (float)exact), $"{t} against {exact}");
        // Atan can only undo Tan between -pi/2 and pi/2, so each x in the rows lies inside that
        // range. The match is to five decimals.
        Assert.Equal(x, DetMath.Atan(t), 5);
    }
}
