namespace Skyburst.Desktop.Services;

/// <summary>One score handed to the leaderboard: its board, its points, and the local time the run was reported.</summary>
public readonly record struct ScoreRecord(string LeaderboardId, long Score, DateTime At);
