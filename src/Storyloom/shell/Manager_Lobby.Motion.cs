using Storyloom.Reading;

namespace Storyloom.Shell;

public partial class Manager_Lobby
{
    /// <summary>
    /// The reader asked for reduced motion: the lobby's slides, scrolls and the popups' growth start at
    /// their end, while their tweens still run out their time, so every step and callback comes when it
    /// would have.
    /// </summary>
    private bool StillLobby => ReadingState.Of(World).Settings.ReducedMotion;
}
