namespace Skyburst.Server.Api;

/// <summary>One finished run as a client reports it, after <see cref="SubmissionReader"/> has checked it.</summary>
/// <remarks>The name and plane are kept as the player gave them (trimmed only); pages escape them when they show them.</remarks>
public sealed record Submission(
    Guid RunId,
    Guid PlayerId,
    string Name,
    long Score,
    long TimePoints,
    long Stars,
    long Kills,
    double Seconds,
    string Plane,
    string Version);
