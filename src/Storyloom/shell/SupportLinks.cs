namespace Storyloom.Shell;

/// <summary>Where the options page sends the reader: the support address and the base addresses of the social pages and legal documents.</summary>
public sealed record SupportLinks(string? Mail, string? SocialBase, string? DocumentsBase);
