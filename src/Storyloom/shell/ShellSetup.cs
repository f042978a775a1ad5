using Storyloom.Player;

namespace Storyloom.Shell;

/// <summary>What a host hands the shell's scenes: the deployment's settings, how the episode screen is made, and what the lobby opens.</summary>
public sealed record ShellSetup(AppSettings? Settings)
{
    // Used when no settings file says otherwise; the file beside the executable carries the same values.
    internal const string DefaultSupportMail = "support@storyloom.app";
    internal const string DefaultSocialBase = "https://www.facebook.com";
    internal const string DefaultDocumentsBase = "https://storyloom.app/legal";

    /// <summary>How the episode screen is made; the packaged series by default.</summary>
    public EpisodeScreenSetup Episode { get; init; } = new();

    /// <summary>What the lobby opens once it has started.</summary>
    public LobbyView View { get; init; } = LobbyView.Series;

    /// <summary>The support address the options page writes to.</summary>
    public string SupportMail => Settings?.Support.Mail ?? DefaultSupportMail;

    /// <summary>The base address of the social pages, without a trailing slash.</summary>
    public string SocialBase => (Settings?.Support.SocialBase ?? DefaultSocialBase).TrimEnd('/');

    /// <summary>The base address the legal documents are published under, without a trailing slash.</summary>
    public string DocumentsBase => (Settings?.Support.DocumentsBase ?? DefaultDocumentsBase).TrimEnd('/');
}
