/*
 * Checks the options tab: its outgoing links, its labels, the place of the version text and the
 * language switch. OpenOptions starts the app in a given device language, closes the series page
 * and opens the tab; the tests then tap a button and read what the headless host recorded in
 * OpenedUris, or what the lobby shows. The expected mail address, link bases and device details
 * are the values ShellHarness passes in, so both sides must change together. The language switch
 * goes further and follows the app through a restart.
 */
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class OptionsTests
{
    /// <summary>
    /// Escaping works on UTF-8 bytes, so one accented letter gives two groups: é becomes %C3%A9. A
    /// literal plus must become %2B, and an empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("é & ?", "%C3%A9%20%26%20%3F")]
    [InlineData("", "")]
    public void Escaping_writes_spaces_as_percent_twenty_and_encodes_every_other_reserved_byte(string text, string escaped) =>
        Assert.Equal(escaped, Manager_Lobby.MyEscapeURL(text));

    [Fact]
    public void The_support_mail_names_the_device_system_and_version_with_no_plus_for_a_space()
    {
        using var app = OpenOptions("en");

        app.Host.Tap(LobbyScreen.MailButton);

        var uri = Assert.Single(app.Host.OpenedUris);
        Assert.StartsWith("mailto:help@example.org?subject=&body=", uri, StringComparison.Ordinal);
        // The offset 6 is the length of "&body=", so the slice starts at the first character of
        // the body, which is then unescaped to compare it as readable text.
        var body = Uri.UnescapeDataString(uri[(uri.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal("Mobile Id : device 42\n\n Mobile Model : Test Model 3 Pro\n\n Mobile OS : Linux 6.1 (test)\n\n App Version : 2.4.1\n\n", body);
        // Unescaping leaves a plus as it is, so the raw address is checked too: a mail program
        // could show a plus used for a space as a plus.
        Assert.DoesNotContain("+", uri, StringComparison.Ordinal);
        Assert.Contains("Test%20Model%203%20Pro", uri, StringComparison.Ordinal);
    }

    /// <summary>
    /// The harness gives the social base with a trailing slash and the documents base without one,
    /// yet each result has a single slash at the join. Language changes the social page, while the
    /// documents have one address per kind.
    /// </summary>
    [Theory]
    [InlineData("fr", LobbyScreen.FacebookButton, "https://social.example.org/StoryloomFR/")]
    [InlineData("en", LobbyScreen.FacebookButton, "https://social.example.org/Storyloom/")]
    [InlineData("en", LobbyScreen.ConditionsButton, "https://docs.example.org/term_and_conditions_storyloom.pdf")]
    [InlineData("fr", LobbyScreen.PolicyButton, "https://docs.example.org/privacy_policy_storyloom.pdf")]
    public void The_social_page_follows_the_readers_language_and_the_documents_sit_under_their_base(string language, string button, string uri)
    {
        using var app = OpenOptions(language);

        app.Host.Tap(button);

        Assert.Equal([uri], app.Host.OpenedUris);
    }

    [Theory]
    [InlineData("fr", "Assistance", "Nous écrire", "Politique de confidentialité", "Effacer mes données")]
    [InlineData("en", "Support", "Write to us", "Privacy policy", "Delete my data")]
    public void The_options_labels_and_the_version_come_from_the_table_and_the_device(string language, string title, string mail, string policy, string delete)
    {
        using var app = OpenOptions(language);
        var lobby = app.Lobby;

        Assert.Equal((title, mail, policy, delete), (lobby.label_Support_Title!.Text, lobby.label_Support_Mail!.Text, lobby.label_Support_Privacy!.Text, lobby.label_Delete!.Text));
        Assert.Equal("Version 2.4.1", lobby.label_VersionNumber!.Text);
    }

    [Fact]
    public void The_version_sits_on_screen_right_under_the_language_switch_when_the_data_buttons_are_hidden()
    {
        using var app = OpenOptions("en");
        var lobby = app.Lobby;

        // The first and third corners are taken as the bottom and top of each rectangle, and world
        // Y grows upwards.
        var (viewBottom, _, viewTop, _) = lobby.element_Option!.Find("scroll_Option")!.Rect.WorldCorners;
        var (versionBottom, _, versionTop, _) = lobby.label_VersionNumber!.Rect.WorldCorners;
        var (languageBottom, _, _, _) = lobby.element_Option.Find("scroll_Option/Viewport/Content/element_Language")!.Rect.WorldCorners;
        // Both edges of the version text must lie inside the scroll view, which proves that it can
        // be read without scrolling.
        Assert.InRange(versionBottom.Y, viewBottom.Y, viewTop.Y);
        Assert.InRange(versionTop.Y, viewBottom.Y, viewTop.Y);
        // The gap runs from the bottom of the language switch down to the top of the version text:
        // below 0 they would overlap, above 80 the hidden buttons would still be taking up room.
        Assert.InRange(languageBottom.Y - versionTop.Y, 0, 80);
    }

    [Fact]
    public void Switching_the_language_saves_the_user_and_starts_again_in_it()
    {
        using var app = OpenOptions("fr");
        Assert.Equal("Lire", app.Lobby.label_Read!.Text);

        app.Host.Tap(LobbyScreen.EnglishButton);
        app.Host.Step();
        // One step after the tap the app is back at the start-up scene, so the labels checked
        // below come from a newly built lobby.
        Assert.Equal(SceneNumbers.StartUp, app.World.Scenes.ActiveIndex);
        app.RunUntilLobbyReady();

        Assert.Equal("en", Variables.user!.language);
        Assert.Equal("Read", app.Lobby.label_Read!.Text);
        // A second store on the same folder and device id reads the file back, which proves that
        // the language reached the disk and not just the memory.
        Assert.True(new SaveFileStore(app.Folder, ShellHarness.DeviceId).TryRead(SavePaths.User, SavePaths.UserKey, out var saved));
        Assert.Equal("en", saved!["language"]!.GetValue<string>());
        Assert.Equal("The Lantern of Brumeval", app.Lobby.label_Serie_Title!.Text);
    }

    /// <summary>The lobby of a reader of <paramref name="language"/> on its options tab.</summary>
    private static ShellHarness OpenOptions(string language)
    {
        // The series page covers the menu after a start, so it is closed, and its animation run
        // out, before the tab is tapped.
        var app = new ShellHarness(language).Start();
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.Step();
        Assert.True(app.Lobby.element_Option!.ActiveSelf);
        return app;
    }
}
