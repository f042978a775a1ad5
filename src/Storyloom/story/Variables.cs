using System.Text.Json.Nodes;

namespace Storyloom;

/// <summary>
/// The process-wide app state that every screen shares. It lives from start-up to exit and
/// survives scene changes; owners replace a field whole rather than editing what a reader holds.
/// </summary>
public static class Variables
{
    /// <summary>Shape class of the screen; the slot, choice and lobby layouts pick their variant by it.</summary>
    public enum aspectRatio
    {
        iPad = 0,
        Regular = 1,
        Tall = 2,
    }

    // The lower-case name is the one the screens and saved state use; C# only warns that such
    // names might one day become keywords.
#pragma warning disable CS8981
    /// <summary>The lobby page being shown.</summary>
    public enum screen
    {
        Home = 0,
        Search = 1,
        Option = 2,
    }
#pragma warning restore CS8981

    public enum PassageType
    {
        Narration = 0,
        Dialog = 1,
        Choice = 2,
        Info = 3,
        Condition = 4,
        Variable = 5,
        End = 6,
        DeadEnd = 7,
        Achievement = 8,
        Jump = 9,
    }

    public enum TextVerticalAlign
    {
        Top = 0,
        Center = 1,
        Bottom = 2,
    }

    /// <summary>How a slot animation joins the slot's timeline.</summary>
    public enum Op
    {
        Append = 0,
        Insert = 1,
    }

    public enum VariableType
    {
        Int = 0,
        Bool = 1,
        String = 2,
    }

    /// <summary>How the sequencer moves from a slot to the next one.</summary>
    public enum TransitionType
    {
        None = 0,
        Split = 1,
        Split_tap = 2,
        Split_delay = 3,
        Wait_anim = 4,
    }

    public enum TraductionStatus
    {
        closed = 0,
        community = 1,
        machineTranslated = 2,
    }

    public enum episodeStatus
    {
        Open = 0,
        Close = 1,
        Finish = 2,
    }

    // The ratio bounds are single-precision on purpose: the classification of a screen whose ratio
    // sits next to a bound must not change with the precision the division happens to be done in.
    private const float RegularLow = 1.7f;
    private const float RegularHigh = 1.8f;
    private const float TabletLow = 1.2f;
    private const float TabletHigh = 1.5f;

    /// <summary>Language codes the application offers, the default first.</summary>
    public static string[] languages { get; } = ["fr", "en"];

    /// <summary>The localisation table: language code, then section, then key.</summary>
    public static JsonNode? localization { get; set; }

    public static User? user { get; set; }

    public static SerieInfo? serieInfo { get; set; }

    /// <summary>The parsed series description in the user's language.</summary>
    public static JsonNode? serieJson { get; set; }

    /// <summary>The episode being played.</summary>
    public static Episode? episode { get; set; }

    public static int idCurrentSerie { get; set; }

    public static int idCurrentSeason { get; set; }

    public static int idCurrentEpisode { get; set; }

    /// <summary>Play the current episode from its first passage instead of resuming it.</summary>
    public static bool isAReplay { get; set; }

    /// <summary>What readers chose in the current episode.</summary>
    public static JsonNode? choicesPercent { get; set; }

    // The start-up screen classifies the screen before anything reads this; Regular is the value
    // the rule itself falls back to, so a reader that comes too early still gets a sane layout.
    public static aspectRatio screenRatio { get; set; } = aspectRatio.Regular;

    /// <summary>The lobby has finished loading once in this process (its first-start work is done).</summary>
    public static bool isAlreadyLaunch { get; set; }

    public static screen displayedScreen { get; set; } = screen.Home;

    /// <summary>The reader left the end-of-episode panel through its series button.</summary>
    public static bool AddSerie { get; set; }

    /// <summary>Classifies a screen of the given size in pixels by its height-to-width ratio.</summary>
    public static aspectRatio GetAspectRatio(int screenWidth, int screenHeight)
    {
        var ratio = (float)screenHeight / screenWidth;
        if (ratio > RegularLow && ratio < RegularHigh)
        {
            return aspectRatio.Regular;
        }

        if (ratio > TabletLow && ratio < TabletHigh)
        {
            return aspectRatio.iPad;
        }

        return ratio >= RegularHigh ? aspectRatio.Tall : aspectRatio.Regular;
    }
}
