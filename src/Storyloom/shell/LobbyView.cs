namespace Storyloom.Shell;

/// <summary>What the lobby opens once its start-up is over, for screenshots and demonstrations; the series page by default.</summary>
public enum LobbyView
{
    Series = 0,
    Home = 1,
    Search = 2,
    Options = 3,
    Quit = 4,
    Locked = 5,

    /// <summary>The options page with the confirmation of the testers' full reset open.</summary>
    Confirm = 6,

    /// <summary>The reading settings' page, over the options.</summary>
    Reading = 7,
}
