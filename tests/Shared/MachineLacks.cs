using System.Diagnostics.CodeAnalysis;

namespace Skyburst.Tests.Shared;

/// <summary>What a test needs of the machine (a display, a sound server, mount rights) and cannot have here.</summary>
/// <remarks>
/// Such a test shows as skipped, with the reason, in the runner's tally, never as passed. On CI (<c>CI=true</c>) it
/// fails instead: CI installs everything the suite needs, so a missing piece there is a fault of the run.
/// </remarks>
public static class MachineLacks
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Ends the running test as skipped (or, on CI, failed), saying what is missing and why.</summary>
    /// <remarks>The test must be a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>, or the skip shows as a failure.</remarks>
    [DoesNotReturn]
    public static void Skip(string what, string why)
    {
        if (OnCi) Assert.Fail("CI lacks " + what + ": " + why);
        throw new SkipException("this machine lacks " + what + ": " + why);
    }
}
