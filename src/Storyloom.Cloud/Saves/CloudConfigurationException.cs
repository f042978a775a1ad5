namespace Storyloom.Cloud.Saves;

/// <summary>The server's settings do not allow it to start; the message says what to set.</summary>
public sealed class CloudConfigurationException(string message) : Exception(message);
