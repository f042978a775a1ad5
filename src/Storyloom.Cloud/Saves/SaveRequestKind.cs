/*
 * Set by SaveRequest.From; HandleAsync switches on it, with List as default.
 */
namespace Storyloom.Cloud.Saves;

public enum SaveRequestKind
{
    Upload,
    Download,
    Delete,
    List,
    Timestamp,
}
