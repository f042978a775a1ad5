namespace Storyloom.Cloud.Saves;

/// <summary>The database was made by a newer server; this one will not write to it.</summary>
public sealed class SchemaVersionException(string store, int found, int supported)
    : Exception($"{store}: the database has schema version {found}, this server knows versions up to {supported}; run a newer server")
{
    /// <summary>The schema this server creates; every store writes and checks this one number.</summary>
    public const int Supported = 1;

    /// <summary>Refuses a database whose schema is newer than <see cref="Supported"/>.</summary>
    public static void ThrowIfNewer(string store, int found)
    {
        if (found > Supported)
        {
            throw new SchemaVersionException(store, found, Supported);
        }
    }
}
