namespace Storyloom;

public partial class Manager_Episode
{
    /// <summary>The saved record of the previous episode, read for the carry-over of the global variables.</summary>
    public Episode? previousEpisode { get; set; }
}
