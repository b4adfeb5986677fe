/*
 * Asserts that vectors or angles match within a tolerance, so that float rounding doesn't fail a
 * test.
 */
using System.Numerics;

namespace Skyburst.Engine.Tests.TestSupport;

internal static class Approx
{
    public const float Tolerance = 1e-4f;

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Angles in degrees, equal modulo a full turn.</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-3f)
    {
        // The remainder keeps its sign, so d lies between -360 and 360 and one correction is
        // enough: expected 350 and actual 10 give -340, then 20.
        var d = (actual - expected) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected}°, got {actual}°");
    }
}
