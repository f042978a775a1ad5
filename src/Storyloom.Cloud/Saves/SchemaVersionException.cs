namespace Storyloom.Cloud.Saves;

/// <summary>The database was made by a newer server; this one will not write to it.</summary>
public sealed class SchemaVersionException(string store, int found, int supported)
    : Exception($"{store}: the database has schema version {found}, this server knows versions up to {supported}; run a newer server");
