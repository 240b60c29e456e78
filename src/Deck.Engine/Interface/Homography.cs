using System.Numerics;

namespace Deck.Engine.Interface;

/// <summary>
/// A 3 × 3 projective transform of the canvas plane. Affine layout steps (move, scale, turn) and the
/// perspective of a turn about the vertical axis are all of this form, so they compose by multiplication.
/// </summary>
public readonly struct Homography
{
    /// <summary>Distance of the eye from the canvas, in canvas units; sets how strong card flips look.</summary>
    public const float EyeDistance = 2600f;

    private readonly float _m11, _m12, _m13, _m21, _m22, _m23, _m31, _m32, _m33;

    private Homography(float m11, float m12, float m13, float m21, float m22, float m23, float m31, float m32, float m33)
    {
        _m11 = m11; _m12 = m12; _m13 = m13;
        _m21 = m21; _m22 = m22; _m23 = m23;
        _m31 = m31; _m32 = m32; _m33 = m33;
    }

    public static Homography Identity => new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    public static Homography Translation(Vector2 by) => new(1, 0, by.X, 0, 1, by.Y, 0, 0, 1);

    public static Homography Scaling(Vector2 by) => new(by.X, 0, 0, 0, by.Y, 0, 0, 0, 1);

    public static Homography RotationZ(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Homography(c, -s, 0, s, c, 0, 0, 0, 1);
    }

    /// <summary>A turn about the vertical axis through the origin, seen in perspective from the front.</summary>
    public static Homography RotationY(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Homography(MathF.Cos(r), 0, 0, 0, 1, 0, MathF.Sin(r) / EyeDistance, 0, 1);
    }

    public bool IsIdentity => _m11 == 1 && _m12 == 0 && _m13 == 0 && _m21 == 0 && _m22 == 1 && _m23 == 0 && _m31 == 0 && _m32 == 0 && _m33 == 1;

    /// <summary>The transform that applies <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Homography operator *(Homography a, Homography b) => new(
        a._m11 * b._m11 + a._m12 * b._m21 + a._m13 * b._m31,
        a._m11 * b._m12 + a._m12 * b._m22 + a._m13 * b._m32,
        a._m11 * b._m13 + a._m12 * b._m23 + a._m13 * b._m33,
        a._m21 * b._m11 + a._m22 * b._m21 + a._m23 * b._m31,
        a._m21 * b._m12 + a._m22 * b._m22 + a._m23 * b._m32,
        a._m21 * b._m13 + a._m22 * b._m23 + a._m23 * b._m33,
        a._m31 * b._m11 + a._m32 * b._m21 + a._m33 * b._m31,
        a._m31 * b._m12 + a._m32 * b._m22 + a._m33 * b._m32,
        a._m31 * b._m13 + a._m32 * b._m23 + a._m33 * b._m33);

    public Vector2 Apply(Vector2 p)
    {
        var w = _m31 * p.X + _m32 * p.Y + _m33;
        if (MathF.Abs(w) < 1e-6f)
        {
            w = 1e-6f;
        }

        return new Vector2((_m11 * p.X + _m12 * p.Y + _m13) / w, (_m21 * p.X + _m22 * p.Y + _m23) / w);
    }

    public Quad Apply(RectF rect) => new(
        Apply(new Vector2(rect.X, rect.Y)),
        Apply(new Vector2(rect.Right, rect.Y)),
        Apply(new Vector2(rect.Right, rect.Bottom)),
        Apply(new Vector2(rect.X, rect.Bottom)));
}
