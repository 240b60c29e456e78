/*
 * Maps progress, clamped to 0…1, onto curves for animation.
 */
namespace Deck.Engine.Effects;

public static class Easing
{
    public static float OutCubic(float t) => 1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3);

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * Math.Clamp(t, 0, 1)) - 1) / 2;

    /// <summary>Up and back down over the range: 0 → 1 → 0.</summary>
    public static float Bump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));

    /// <summary>
    /// Overshoots before settling: t = 0 gives 0, 0.5 gives about 1.09, and 1 gives 1.
    /// </summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        var x = Math.Clamp(t, 0, 1) - 1;
        return 1 + c3 * x * x * x + c1 * x * x;
    }
}
