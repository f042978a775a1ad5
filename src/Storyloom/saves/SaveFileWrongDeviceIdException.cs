namespace Storyloom.Saves;

/// <summary>
/// A save file that does not decrypt with the device id in use: written on another machine or
/// account, or read with a mistyped <c>--device-id</c>. Nothing tells that apart from a file whose very
/// first bytes are damaged, so it stays a kind of unreadable file, set aside like the others.
/// </summary>
public sealed class SaveFileWrongDeviceIdException : SaveFileCorruptException
{
    public SaveFileWrongDeviceIdException(string relativePath, Exception? inner = null)
        : base(relativePath, "it cannot be decrypted with this device id (it was written with another one, or its first bytes are damaged)", inner)
    {
    }
}
