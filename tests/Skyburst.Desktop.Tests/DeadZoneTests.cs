/*
 * Checks how a raw stick reading becomes a tilt, from rest through the dead zone to full tilt and
 * beyond.
 */
namespace Skyburst.Desktop.Tests;

public sealed class DeadZoneTests
{
    /// <summary>
    /// The rows fit a dead zone of 0.15 with the rest stretched to full range: (0.575 - 0.15) /
    /// 0.85 = 0.5. Readings past 1 are clamped, and NaN counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_is_still_inside_the_dead_zone_and_reaches_full_tilt(float raw, float expected)
    {
        Assert.Equal(expected, DesktopInput.ApplyDeadZone(raw), 4);
    }
}
