namespace Storyloom.Cloud.Saves;

/// <summary>
/// The database did not answer in time (SQLite busy or locked by another process, PostgreSQL out of
/// reach or timed out). Nothing was written; the request may be tried again later, so it is answered
/// with 503 and Retry-After, and a start that meets it stops with one line.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
