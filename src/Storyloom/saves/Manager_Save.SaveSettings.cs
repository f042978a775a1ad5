namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    private readonly SaveSettings _settings;

    /// <summary>
    /// The one settings object every save and load goes through: the save files are AES-CBC
    /// encrypted under the device identifier and gzip-compressed by the facility; only the path
    /// changes, set just before each call.
    /// </summary>
    public sealed class SaveSettings
    {
        internal SaveSettings(string dataFolder, string password)
        {
            Facility = new SaveFileStore(dataFolder, password);
        }

        /// <summary>The save file the next call works on, relative to the data folder.</summary>
        public string path { get; internal set; } = "";

        /// <summary>The keyed save-file facility the settings drive.</summary>
        internal SaveFileStore Facility { get; }
    }
}
