using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// Sine, cosine, arctangent and powers of two that give the same bits on every system. The platform's
/// versions may differ in the last bit between runtimes, operating systems and processors, and peers
/// simulating one match in lockstep must agree bit for bit. Only IEEE basic operations are used here
/// (add, multiply, divide, square root, rounding), which are exact everywhere: the series run in double
/// precision and are rounded to float once at the end.
/// </summary>
public static class DetMath
{
    private const double HalfPi = 1.5707963267948966;
    // π/2 split in two so that k·(π/2) is subtracted without losing the low bits.
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiLow = 6.077100506506192e-11;
    private const double QuarterPi = 0.7853981633974483;
    private const double Pi = 3.141592653589793;
    private const double TanEighthPi = 0.41421356237309503;
    private const double Ln2 = 0.6931471805599453;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static float Atan(float x) => (float)Atan((double)x);

    /// <summary>The tangent, as sine over cosine of the same argument in double precision.</summary>
    public static float Tan(float x) => (float)(Sin((double)x) / Cos((double)x));

    public static float Asin(float x) => (float)Asin((double)x);

    public static float Acos(float x) => (float)Acos((double)x);

    /// <summary>2 to the power <paramref name="x"/>.</summary>
    public static float Exp2(float x) => (float)Exp2((double)x);

    public static float Log2(float x) => (float)Log2((double)x);

    /// <summary><paramref name="x"/> to a whole power, by repeated multiplication.</summary>
    public static float PowInt(float x, int n)
    {
        var result = 1f;
        var b = n < 0 ? 1f / x : x;
        for (var e = n < 0 ? -(long)n : n; e > 0; e >>= 1, b *= b)
            if ((e & 1) != 0)
                result *= b;
        return result;
    }

    public static double Sin(double x)
    {
        if (!double.IsFinite(x))
            return double.NaN;
        var r = Reduce(x, out var quadrant);
        return quadrant switch
        {
            0 => SinSeries(r),
            1 => CosSeries(r),
            2 => -SinSeries(r),
            _ => -CosSeries(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x))
            return double.NaN;
        var r = Reduce(x, out var quadrant);
        return quadrant switch
        {
            0 => CosSeries(r),
            1 => -SinSeries(r),
            2 => -CosSeries(r),
            _ => SinSeries(r),
        };
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x))
            return double.NaN;
        var negative = x < 0;
        var z = negative ? -x : x;
        double result;
        if (z > 1)
            result = HalfPi - AtanUnit(1 / z);
        else
            result = AtanUnit(z);
        return negative ? -result : result;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
            return double.NaN;
        if (x == 0 && y == 0)
            return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y;
        if (double.IsInfinity(x) || double.IsInfinity(y))
            return AtanOfInfinities(y, x);
        double angle;
        if (Math.Abs(y) <= Math.Abs(x))
        {
            angle = Atan(y / x);
            if (x < 0)
                angle += double.IsNegative(y) ? -Pi : Pi;
        }
        else
        {
            // Near the vertical the quotient y/x would overflow or lose bits: turn it a quarter.
            angle = (y > 0 ? HalfPi : -HalfPi) - Atan(x / y);
        }
        return angle;
    }

    public static double Asin(double x)
    {
        if (double.IsNaN(x) || x < -1 || x > 1)
            return double.NaN;
        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static double Acos(double x)
    {
        if (double.IsNaN(x) || x < -1 || x > 1)
            return double.NaN;
        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    public static double Exp2(double x)
    {
        if (double.IsNaN(x))
            return double.NaN;
        if (x >= 1024)
            return double.PositiveInfinity;
        if (x <= -1075)
            return 0;
        var whole = Math.Floor(x);
        var f = (x - whole) * Ln2;
        // e^f for f in [0, ln 2): the series' 18th term is below 1e-17.
        double sum = 1, term = 1;
        for (var n = 1; n <= 18; n++)
        {
            term *= f / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)whole);
    }

    public static double Log2(double x)
    {
        if (double.IsNaN(x) || x < 0)
            return double.NaN;
        if (x == 0)
            return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x))
            return x;
        var exponent = Math.ILogB(x);
        var m = Math.ScaleB(x, -exponent); // in [1, 2)
        if (m > 1.4142135623730951)
        {
            m /= 2;
            exponent++;
        }
        // ln m = 2·atanh(s) with s = (m-1)/(m+1), |s| < 0.172.
        var s = (m - 1) / (m + 1);
        var s2 = s * s;
        double sum = 0, power = s;
        for (var n = 1; n <= 29; n += 2)
        {
            sum += power / n;
            power *= s2;
        }
        return exponent + 2 * sum / Ln2;
    }

    /// <summary>A turn of <paramref name="angle"/> radians about the unit <paramref name="axis"/>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        var half = angle * 0.5f;
        var s = Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, Cos(half));
    }

    /// <summary>The same rotation as <see cref="Quaternion.CreateFromYawPitchRoll"/>: roll about Z, pitch about X, then yaw about Y.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = Sin(roll * 0.5f), cr = Cos(roll * 0.5f);
        float sp = Sin(pitch * 0.5f), cp = Cos(pitch * 0.5f);
        float sy = Sin(yaw * 0.5f), cy = Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The spherical blend of <see cref="Quaternion.Slerp"/>, with the arc's trigonometry from here.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        var cos = from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W;
        var flip = false;
        if (cos < 0)
        {
            flip = true;
            cos = -cos;
        }
        float a, b;
        if (cos > 1 - 1e-6f)
        {
            a = 1 - t;
            b = flip ? -t : t;
        }
        else
        {
            var omega = Acos(cos);
            var inverseSin = 1 / Sin(omega);
            a = Sin((1 - t) * omega) * inverseSin;
            b = flip ? -Sin(t * omega) * inverseSin : Sin(t * omega) * inverseSin;
        }
        return new Quaternion(a * from.X + b * to.X, a * from.Y + b * to.Y, a * from.Z + b * to.Z, a * from.W + b * to.W);
    }

    /// <summary><paramref name="x"/> less the nearest multiple k of π/2; the quadrant is k mod 4.</summary>
    private static double Reduce(double x, out int quadrant)
    {
        var k = Math.Round(x / HalfPi, MidpointRounding.ToEven);
        quadrant = (int)((long)k & 3);
        return x - k * HalfPiHigh - k * HalfPiLow;
    }

    // |r| <= π/4: the terms left out are below 1e-17.
    private static double SinSeries(double r)
    {
        var r2 = r * r;
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000))))))));
    }

    private static double CosSeries(double r)
    {
        var r2 = r * r;
        return 1 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320
            + r2 * (-1.0 / 3628800 + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }

    /// <summary>atan of z in [0, 1].</summary>
    private static double AtanUnit(double z)
    {
        if (z <= TanEighthPi)
            return AtanSeries(z);
        // atan z = π/4 + atan((z-1)/(z+1)), and |(z-1)/(z+1)| <= tan(π/8).
        return QuarterPi + AtanSeries((z - 1) / (z + 1));
    }

    /// <summary>The arctangent's series for |t| <= tan(π/8): 22 terms leave less than 1e-17.</summary>
    private static double AtanSeries(double t)
    {
        var t2 = t * t;
        double sum = 0;
        for (var n = 43; n >= 1; n -= 2)
            sum = 1.0 / n - t2 * sum;
        return t * sum;
    }

    private static double AtanOfInfinities(double y, double x)
    {
        if (double.IsInfinity(x) && double.IsInfinity(y))
            return (x > 0 ? QuarterPi : 3 * QuarterPi) * (y > 0 ? 1 : -1);
        if (double.IsInfinity(y))
            return y > 0 ? HalfPi : -HalfPi;
        // x infinite, y finite.
        if (x > 0)
            return double.IsNegative(y) ? -0.0 : 0.0;
        return double.IsNegative(y) ? -Pi : Pi;
    }
}
