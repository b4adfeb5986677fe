namespace Skyburst.Server.Tests.Fixture;

/// <summary>Which store a test's server keeps its runs in.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
