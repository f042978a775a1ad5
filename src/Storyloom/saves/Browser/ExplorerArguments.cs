namespace Storyloom.Saves.Browser;

/// <summary>
/// The file explorer's arguments for the save folder and a save file, written the Windows way (back
/// slashes); the desktop host turns them into its own opener's arguments elsewhere.
/// </summary>
public static class ExplorerArguments
{
    /// <summary>"/select," and the save folder: the explorer opens with the folder selected.</summary>
    public static string SelectFolder(string dataFolder) => "/select," + (dataFolder + "\\sgv").Replace('/', '\\');

    /// <summary>"/open," and the local copy of a save file.</summary>
    public static string OpenFile(string dataFolder, string fileName) => "/open," + (dataFolder + "\\" + fileName).Replace('/', '\\');
}
