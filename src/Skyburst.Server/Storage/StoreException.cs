namespace Skyburst.Server.Storage;

/// <summary>The store cannot be used as it is (a database from a newer server, a data folder that is not ours).</summary>
public sealed class StoreException(string message) : Exception(message);
