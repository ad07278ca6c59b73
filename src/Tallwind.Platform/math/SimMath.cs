/// <summary>
/// Sine, cosine and arc tangent for the simulation, the same to the last bit on every system. The system's
/// functions come from each platform's C library and differ in their last bits, which a replay played on
/// another machine would show. These use only operations IEEE 754 fixes exactly (+, -, *, /, fused
/// multiply-add), reduce their argument with enough bits of π that the error stays below one unit in the last
/// place of a double, and so round to the same float as a correctly rounded function except in rare ties.
/// </summary>
public static class SimMath
{
    // π/2 as three doubles (each the rounded rest of the one before), π as two.
    private const double HalfPi1 = 1.5707963267948966;
    private const double HalfPi2 = 6.123233995736766e-17;
    private static readonly double HalfPi3 = BitConverter.Int64BitsToDouble(unchecked((long)0xB91F1976B7ED8FBCUL));
    private const double PiHi = 3.141592653589793;
    private const double PiLo = 1.2246467991473532e-16;
    private const double ThreeQuarterPi = 2.356194490192345;
    private const double TwoOverPi = 0.6366197723675814;

    private static readonly double ScaleLow = Math.ScaleB(1.0, -900);
    private static readonly double ScaleHigh = Math.ScaleB(1.0, 900);

    // Below this the quotient by π/2 fits a few bits and three parts of π/2 leave over 60 exact bits of the rest.
    private const double CodyWaiteLimit = 1048576.0;

    // Taylor coefficients of sin and cos: the terms dropped are below 2^-70 of the value on [-π/4, π/4], and the
    // largest terms carry their coefficient's rest (Hi + Lo), so the sum misses the exact value by far less than
    // the final rounding.
    private const double Sin3Hi = -0.16666666666666666, Sin3Lo = -9.25185853854297e-18;
    private const double Sin5Hi = 0.008333333333333333, Sin5Lo = 1.1564823173178714e-19;
    private const double Sin7 = -0.0001984126984126984;
    private const double Sin9 = 2.7557319223985893e-06;
    private const double Sin11 = -2.505210838544172e-08;
    private const double Sin13 = 1.6059043836821613e-10;
    private const double Sin15 = -7.647163731819816e-13;
    private const double Sin17 = 2.8114572543455206e-15;
    private const double Sin19 = -8.22063524662433e-18;
    private const double Cos4Hi = 0.041666666666666664, Cos4Lo = 2.3129646346357427e-18;
    private const double Cos6Hi = -0.001388888888888889, Cos6Lo = 5.300543954373577e-20;
    private const double Cos8 = 2.48015873015873e-05;
    private const double Cos10 = -2.755731922398589e-07;
    private const double Cos12 = 2.08767569878681e-09;
    private const double Cos14 = -1.1470745597729725e-11;
    private const double Cos16 = 4.779477332387385e-14;
    private const double Cos18 = -1.5619206968586225e-16;
    private const double Cos20 = 4.110317623312165e-19;

    // A minimax polynomial of atan on [-7/16, 7/16] (the classic freely distributable one, good to about 2^-60).
    private const double T0 = 3.33333333333329318027e-01;
    private const double T1 = -1.99999999998764832476e-01;
    private const double T2 = 1.42857142725034663711e-01;
    private const double T3 = -1.11111104054623557880e-01;
    private const double T4 = 9.09088713343650656196e-02;
    private const double T5 = -7.69187620504482999495e-02;
    private const double T6 = 6.66107313738753120669e-02;
    private const double T7 = -5.83357013379057348645e-02;
    private const double T8 = 4.97687799461593236017e-02;
    private const double T9 = -3.65315727442169155270e-02;
    private const double T10 = 1.62858201153657823623e-02;

    // atan(0.5), atan(1), atan(1.5), atan(∞) as a double and the rest.
    private static double AtanHi(int id) => id switch
    {
        0 => 4.63647609000806093515e-01,
        1 => 7.85398163397448278999e-01,
        2 => 9.82793723247329054082e-01,
        _ => 1.57079632679489655800e+00,
    };

    private static double AtanLo(int id) => id switch
    {
        0 => 2.26987774529616870924e-17,
        1 => 3.06161699786838301793e-17,
        2 => 1.39033110312309984516e-17,
        _ => 6.12323399573676603587e-17,
    };

    /// <summary>The sine of <paramref name="x"/> radians; NaN for NaN and ±∞, ±0 for ±0.</summary>
    public static double Sin(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }
        var a = Math.Abs(x);
        var s = Reduce(a, out var r, out var rl) switch
        {
            0 => SinKernel(r, rl),
            1 => CosKernel(r, rl),
            2 => -SinKernel(r, rl),
            _ => -CosKernel(r, rl),
        };
        return double.IsNegative(x) ? -s : s;
    }

    /// <summary>The cosine of <paramref name="x"/> radians; NaN for NaN and ±∞.</summary>
    public static double Cos(double x)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }
        return Reduce(Math.Abs(x), out var r, out var rl) switch
        {
            0 => CosKernel(r, rl),
            1 => -SinKernel(r, rl),
            2 => -CosKernel(r, rl),
            _ => SinKernel(r, rl),
        };
    }

    /// <summary>Sine and cosine of one angle, its argument reduced once; the same values as <see cref="Sin"/> and <see cref="Cos"/>.</summary>
    public static (double sin, double cos) SinCos(double x)
    {
        if (!double.IsFinite(x))
        {
            return (double.NaN, double.NaN);
        }
        var quadrant = Reduce(Math.Abs(x), out var r, out var rl);
        var s = SinKernel(r, rl);
        var c = CosKernel(r, rl);
        (s, c) = quadrant switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
        return (double.IsNegative(x) ? -s : s, c);
    }

    /// <summary>
    /// The angle of the point (<paramref name="x"/>, <paramref name="y"/>) in -π..π radians, with the signed zeros,
    /// infinities and NaNs IEEE 754 gives it.
    /// </summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }
        var negativeX = double.IsNegative(x);
        double angle;
        if (y == 0.0)
        {
            angle = negativeX ? PiHi : 0.0;
        }
        else if (x == 0.0)
        {
            angle = HalfPi1;
        }
        else if (double.IsInfinity(y))
        {
            angle = double.IsInfinity(x) ? (negativeX ? ThreeQuarterPi : PiHi / 4.0) : HalfPi1;
        }
        else if (double.IsInfinity(x))
        {
            angle = negativeX ? PiHi : 0.0;
        }
        else
        {
            angle = FiniteAngle(Math.Abs(y), Math.Abs(x), negativeX);
        }
        return double.IsNegative(y) ? -angle : angle;
    }

    // The angle of (ax, ay) for x of sign negativeX, both finite and above zero.
    private static double FiniteAngle(double ay, double ax, bool negativeX)
    {
        // Past these ratios the angle rounds to π/2, to the quotient itself (x > 0) or to π (x < 0).
        const double Far = 1.152921504606846976e18; // 2^60
        if (ay > ax * Far)
        {
            return HalfPi1;
        }
        if (ay * Far < ax)
        {
            return negativeX ? PiHi : ay / ax;
        }
        // Scaling both alike keeps the quotient and lets the remainder of the division be exact.
        if (ax < ScaleLow || ay < ScaleLow)
        {
            ax = Math.ScaleB(ax, 600);
            ay = Math.ScaleB(ay, 600);
        }
        else if (ax > ScaleHigh || ay > ScaleHigh)
        {
            ax = Math.ScaleB(ax, -600);
            ay = Math.ScaleB(ay, -600);
        }
        var q = ay / ax;
        var ql = Math.FusedMultiplyAdd(-q, ax, ay) / ax;
        AtanParts(q, ql, out var hi, out var mid, out var small);
        if (!negativeX)
        {
            var (s, e) = TwoSum(hi, mid);
            return s + (e + small);
        }
        var (s1, e1) = TwoSum(PiHi, -hi);
        var (s2, e2) = TwoSum(s1, -mid);
        return s2 + ((e1 + e2) + (PiLo - small));
    }

    // atan(q + ql) for q in 2^-60..2^60 as hi + mid + small: hi a table value, mid the reduced argument, small
    // the polynomial's part and every correction, far below mid.
    private static void AtanParts(double q, double ql, out double hi, out double mid, out double small)
    {
        double n, dh, dl;
        int id;
        if (q < 0.4375)
        {
            id = -1;
            n = q;
            dh = 1.0;
            dl = 0.0;
        }
        else if (q < 0.6875)
        {
            // (2q - 1) / (2 + q); the numerator is exact.
            id = 0;
            n = 2.0 * q - 1.0;
            (dh, dl) = TwoSum(2.0, q);
        }
        else if (q < 1.1875)
        {
            id = 1;
            n = q - 1.0;
            (dh, dl) = TwoSum(q, 1.0);
        }
        else if (q < 2.4375)
        {
            id = 2;
            n = q - 1.5;
            var m = 1.5 * q;
            (dh, dl) = TwoSum(1.0, m);
            dl += Math.FusedMultiplyAdd(1.5, q, -m);
        }
        else
        {
            id = 3;
            n = -1.0;
            dh = q;
            dl = 0.0;
        }
        var x = n / dh;
        var xl = (Math.FusedMultiplyAdd(-x, dh, n) - x * dl) / dh;
        var z = x * x;
        var w = z * z;
        var s1 = z * (T0 + w * (T2 + w * (T4 + w * (T6 + w * (T8 + w * T10)))));
        var s2 = w * (T1 + w * (T3 + w * (T5 + w * (T7 + w * T9))));
        // The rests of both divisions, carried through atan's slope at each point.
        var correction = ql / (1.0 + q * q) + xl / (1.0 + z);
        if (id < 0)
        {
            hi = 0.0;
            mid = x;
            small = correction - x * (s1 + s2);
        }
        else
        {
            hi = AtanHi(id);
            mid = x;
            small = (AtanLo(id) + correction) - x * (s1 + s2);
        }
    }

    // Writes a (finite, not negative) as quadrant·π/2 + r + rl with |r + rl| at most about π/4, and returns
    // the quadrant modulo 4.
    private static int Reduce(double a, out double r, out double rl)
    {
        if (a <= 0.7853981633974483)
        {
            r = a;
            rl = 0.0;
            return 0;
        }
        if (a < CodyWaiteLimit)
        {
            var n = Math.Round(a * TwoOverPi);
            // a - n·π/2 in three steps: the first is exact, the next two keep their errors.
            var t = Math.FusedMultiplyAdd(-n, HalfPi1, a);
            var p = n * HalfPi2;
            var pe = Math.FusedMultiplyAdd(n, HalfPi2, -p);
            var (h, e) = TwoSum(t, -p);
            e = e - pe - n * HalfPi3;
            (r, rl) = FastTwoSum(h, e);
            return (int)((long)n & 3);
        }
        return ReduceLarge(a, out r, out rl);
    }

    // Payne-Hanek: a = m·2^e exactly; only the bits of 2/π from 2^(1-e) on give a·2/π modulo 4, and 192 of them
    // leave more than 120 good bits of the fraction even where a lies closest to a multiple of π/2.
    private static int ReduceLarge(double a, out double r, out double rl)
    {
        var raw = BitConverter.DoubleToInt64Bits(a);
        var m = (ulong)(raw & 0xFFFFFFFFFFFFFL) | 0x10000000000000UL;
        var e = (int)(raw >> 52) - 1075;
        var start = e - 2; // index of the first bit used, 0 being the bit just after the binary point
        var w0 = TwoOverPiWindow(start);
        var w1 = TwoOverPiWindow(start + 64);
        var w2 = TwoOverPiWindow(start + 128);
        // The low 192 bits of m·(w0 w1 w2): two bits of quadrant, then the fraction of a turn's quarter.
        var p2 = Math.BigMul(m, w2, out _);
        var p1Hi = Math.BigMul(m, w1, out var p1Lo);
        var top = m * w0;
        var mid = p1Lo + p2;
        var carry = mid < p1Lo ? 1UL : 0UL;
        top += p1Hi + carry;
        var quadrant = (int)(top >> 62);
        var fraction = (Int128)(((UInt128)(top << 2) << 64) | ((UInt128)mid << 2));
        if (fraction < 0)
        {
            quadrant++; // the nearer multiple is the next one; the rest is negative
        }
        var hi = (double)fraction;
        var lo = (double)(fraction - (Int128)hi);
        hi = Math.ScaleB(hi, -128);
        lo = Math.ScaleB(lo, -128);
        r = hi * HalfPi1;
        var re = Math.FusedMultiplyAdd(hi, HalfPi1, -r) + (hi * HalfPi2 + lo * HalfPi1);
        (r, rl) = FastTwoSum(r, re);
        return quadrant & 3;
    }

    // 1280 bits of 2/π, the first bit after the binary point first, for reducing large arguments. A class of its
    // own, so the table is made only when an argument that large first comes, never by the first sine of play.
    private static class TwoOverPiTable
    {
        public static readonly ulong[] Bits =
        [
            0xA2F9836E4E441529, 0xFC2757D1F534DDC0, 0xDB6295993C439041, 0xFE5163ABDEBBC561,
            0xB7246E3A424DD2E0, 0x06492EEA09D1921C, 0xFE1DEB1CB129A73E, 0xE88235F52EBB4484,
            0xE99C7026B45F7E41, 0x3991D639835339F4, 0x9C845F8BBDF9283B, 0x1FF897FFDE05980F,
            0xEF2F118B5A0A6D1F, 0x6D367ECF27CB09B7, 0x4F463F669E5FEA2D, 0x7527BAC7EBE5F17B,
            0x3D0739F78A5292EA, 0x6BFB5FB11F8D5D08, 0x56033046FC7B6BAB, 0xF0CFBC209AF4361D,
        ];
    }

    // The 64 bits of 2/π from bit index i on (zeros before the binary point).
    private static ulong TwoOverPiWindow(int i)
    {
        if (i <= -64)
        {
            return 0UL;
        }
        if (i < 0)
        {
            return TwoOverPiTable.Bits[0] >> -i;
        }
        var word = i >> 6;
        var shift = i & 63;
        var high = TwoOverPiTable.Bits[word] << shift;
        return shift == 0 ? high : high | (TwoOverPiTable.Bits[word + 1] >> (64 - shift));
    }

    // sin(x + y) for |x + y| up to about π/4, y below an ulp of x: x + x·z·(s3 + z·(s5 + z·q)) with z = x², the
    // two outer steps in double-double, and y carried by the slope cos x.
    private static double SinKernel(double x, double y)
    {
        var zh = x * x;
        var zl = Math.FusedMultiplyAdd(x, x, -zh);
        var q = Sin7 + zh * (Sin9 + zh * (Sin11 + zh * (Sin13 + zh * (Sin15 + zh * (Sin17 + zh * Sin19)))));
        var (uh, ul) = FastTwoSum(Sin5Hi, Sin5Lo + zh * q);
        var (vh, vl) = MulAdd(zh, zl, uh, ul, Sin3Hi, Sin3Lo);
        var wh = zh * vh;
        var wl = Math.FusedMultiplyAdd(zh, vh, -wh) + (zh * vl + zl * vh);
        var th = x * wh;
        var tl = Math.FusedMultiplyAdd(x, wh, -th) + x * wl;
        var slope = 1.0 - zh * (0.5 - zh * (Cos4Hi + zh * Cos6Hi));
        var (s, e) = FastTwoSum(x, th);
        return s + (e + (tl + y * slope));
    }

    // cos(x + y) for |x + y| up to about π/4, y below an ulp of x: 1 + z·(-1/2 + z·(c4 + z·(c6 + z·q))), the outer
    // steps in double-double, and y carried by the slope -sin x.
    private static double CosKernel(double x, double y)
    {
        var zh = x * x;
        var zl = Math.FusedMultiplyAdd(x, x, -zh);
        var q = Cos8 + zh * (Cos10 + zh * (Cos12 + zh * (Cos14 + zh * (Cos16 + zh * (Cos18 + zh * Cos20)))));
        var (uh, ul) = FastTwoSum(Cos6Hi, Cos6Lo + zh * q);
        var (vh, vl) = MulAdd(zh, zl, uh, ul, Cos4Hi, Cos4Lo);
        var (wh, wl) = MulAdd(zh, zl, vh, vl, -0.5, 0.0);
        var th = zh * wh;
        var tl = Math.FusedMultiplyAdd(zh, wh, -th) + (zh * wl + zl * wh);
        var slope = x * (1.0 + zh * (Sin3Hi + zh * Sin5Hi));
        var (s, e) = FastTwoSum(1.0, th);
        return s + (e + (tl - y * slope));
    }

    // (ah + al)·(bh + bl) + (ch + cl) in double-double, for a product well below c.
    private static (double hi, double lo) MulAdd(double ah, double al, double bh, double bl, double ch, double cl)
    {
        var p = ah * bh;
        var pe = Math.FusedMultiplyAdd(ah, bh, -p);
        var (s, e) = TwoSum(ch, p);
        return FastTwoSum(s, e + (cl + pe + (ah * bl + al * bh)));
    }

    private static (double sum, double error) TwoSum(double a, double b)
    {
        var s = a + b;
        var bb = s - a;
        return (s, (a - (s - bb)) + (b - bb));
    }

    // Exact when |a| ≥ |b| (or a is 0).
    private static (double sum, double error) FastTwoSum(double a, double b)
    {
        var s = a + b;
        return (s, b - (s - a));
    }
}
