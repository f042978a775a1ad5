// This file is compiled into both the app and the cloud server (a linked file): the form fields are
// what the two must agree on, so they are spelled here once. Each side keeps its own internal copy,
// under its own namespace, so an assembly that sees the internals of both never finds two.
#if STORYLOOM_CLOUD_SERVER
namespace Storyloom.Cloud.Saves;
#else
namespace Storyloom.Saves.Cloud;
#endif

/// <summary>The field names of the cloud's five form requests.</summary>
internal static class CloudForm
{
    /// <summary>The deployment's API key, in every request.</summary>
    public const string ApiKey = "apiKey";

    /// <summary>The user token, in every request.</summary>
    public const string User = "user";

    /// <summary>The file's time, in seconds: the upload's, or the local copy's in a timed download.</summary>
    public const string Timestamp = "timestamp";

    /// <summary>The upload's request field, holding the file name.</summary>
    public const string PutFile = "putFile";

    /// <summary>The download's request field, holding the file name.</summary>
    public const string GetFile = "getFile";

    /// <summary>The delete's request field, holding the file name.</summary>
    public const string DeleteFile = "deleteFile";

    /// <summary>The listing's request field, empty.</summary>
    public const string GetFilenames = "getFilenames";

    /// <summary>The timestamp request's field, holding the file name.</summary>
    public const string GetTimestamp = "getTimestamp";

    /// <summary>The upload's file part.</summary>
    public const string Data = "data";

    /// <summary>The file name the upload's file part carries.</summary>
    public const string DataFileName = "data.dat";
}
