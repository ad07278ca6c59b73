namespace Tallwind.Platform;

/// <summary>A 2D affine map: x' = m00·x + m01·y + tx, y' = m10·x + m11·y + ty.</summary>
public readonly struct Affine2
{
    public readonly float m00, m01, m10, m11, tx, ty;

    public Affine2(float m00, float m01, float m10, float m11, float tx, float ty)
    {
        this.m00 = m00;
        this.m01 = m01;
        this.m10 = m10;
        this.m11 = m11;
        this.tx = tx;
        this.ty = ty;
    }

    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>Translate · rotate (degrees, counter-clockwise) · scale, the order a transform applies them.</summary>
    public static Affine2 TRS(float x, float y, float degrees, float sx, float sy)
    {
        var (c, s) = CosSin(degrees);
        return TRS(x, y, c, s, sx, sy);
    }

    /// <summary>Translate · rotate · scale for a turn given by its cosine and sine (as <see cref="CosSin"/> gives them).</summary>
    public static Affine2 TRS(float x, float y, float cos, float sin, float sx, float sy) =>
        new(cos * sx, -sin * sy, sin * sx, cos * sy, x, y);

    /// <summary>Cosine and sine of an angle in degrees.</summary>
    public static (float cos, float sin) CosSin(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = SimMath.SinCos(rad);
        return ((float)cos, (float)sin);
    }

    public static Affine2 operator *(Affine2 a, Affine2 b) => new(
        a.m00 * b.m00 + a.m01 * b.m10,
        a.m00 * b.m01 + a.m01 * b.m11,
        a.m10 * b.m00 + a.m11 * b.m10,
        a.m10 * b.m01 + a.m11 * b.m11,
        a.m00 * b.tx + a.m01 * b.ty + a.tx,
        a.m10 * b.tx + a.m11 * b.ty + a.ty);

    public Vec2 TransformPoint(Vec2 p) => new(m00 * p.x + m01 * p.y + tx, m10 * p.x + m11 * p.y + ty);

    public Vec2 TransformVector(Vec2 v) => new(m00 * v.x + m01 * v.y, m10 * v.x + m11 * v.y);

    public Affine2 Inverse()
    {
        var det = m00 * m11 - m01 * m10;
        if (det == 0f)
        {
            return new(0f, 0f, 0f, 0f, -tx, -ty);
        }
        var inv = 1f / det;
        var i00 = m11 * inv;
        var i01 = -m01 * inv;
        var i10 = -m10 * inv;
        var i11 = m00 * inv;
        return new(i00, i01, i10, i11, -(i00 * tx + i01 * ty), -(i10 * tx + i11 * ty));
    }
}
