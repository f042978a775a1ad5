using System.Net;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>The lobby's labels, the interface language, and the options page: support mail, social page, legal documents, version, language.</summary>
public partial class Manager_Lobby
{
    public const string SocialPathFrench = "/StoryloomFR/";
    public const string SocialPath = "/Storyloom/";
    public const string ConditionsPath = "/term_and_conditions_storyloom.pdf";
    public const string PolicyPath = "/privacy_policy_storyloom.pdf";

    public Label? label_Support_Title;
    public Label? label_Support_Mail;
    public Label? label_Support_Facebook;
    public Label? label_Support_About;
    public Label? label_Support_Privacy;
    public Label? label_Support_Conditions;
    public Label? label_Delete;
    public Label? label_VersionNumber;

    /// <summary>The testers' full reset.</summary>
    public Node? button_Delete;

    /// <summary>The language switch's two buttons, French then English; the reader's language is lit.</summary>
    public Picture? image_Language_Fr;
    public Picture? image_Language_En;

    /// <summary>"fr" on a French system, "en" on every other.</summary>
    public string GetLanguage() =>
        Localisation.IsFrench(World.Device.SystemLanguage) && Variables.languages.Contains("fr") ? "fr" : "en";

    /// <summary>Applies the home labels, then the options labels.</summary>
    public void SetLabel()
    {
        SetText(label_Read, Localisation.Text("home", "read"));
        SetText(label_Library_Title, Localisation.Text("home", "myEpisode"));
        SetText(label_FeaturedSeries_Title, Localisation.Text("home", "featuredSeries"));
        SetText(label_Serie_Locked, Localisation.Text("home", "locked"));
        SetOptions();
        foreach (var (section, key, label) in L_ExtraLabels)
        {
            label.Text = Localisation.Text(section, key);
        }

        ShowLanguage();
        ShowSoundIcon();
    }

    /// <summary>Applies the options labels and the version number.</summary>
    public void SetOptions()
    {
        SetText(label_Support_Title, Localisation.Text("options", "support_Title"));
        SetText(label_Support_Mail, Localisation.Text("options", "support_Mail"));
        SetText(label_Support_Facebook, Localisation.Text("options", "support_Facebook"));
        SetText(label_Support_About, Localisation.Text("options", "about_Title"));
        SetText(label_Support_Privacy, Localisation.Text("options", "about_Policy"));
        SetText(label_Support_Conditions, Localisation.Text("options", "about_Condition"));
        SetText(label_Delete, Localisation.Text("options", "delete"));
        SetText(label_VersionNumber, Localisation.Text("options", "version") + " " + World.Device.ApplicationVersion);
    }

    /// <summary>Opens a mail to support, its body naming the device, the system and the app's version.</summary>
    public void OnClick_Options_Mail()
    {
        var device = World.Device;
        var body = "Mobile Id : " + (Store?._GetUserId() ?? device.UniqueIdentifier)
            + "\n\n Mobile Model : " + device.Model
            + "\n\n Mobile OS : " + device.OperatingSystem
            + "\n\n App Version : " + device.ApplicationVersion + "\n\n";
        Open("mailto:" + Links.SupportMail + "?subject=" + MyEscapeURL("") + "&body=" + MyEscapeURL(body));
    }

    /// <summary>Form-encodes a text for a URI, spaces written "%20" rather than "+" (mail programs show a "+" as it is).</summary>
    public static string MyEscapeURL(string url) => (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20", StringComparison.Ordinal);

    public void OnClick_Options_Facebook() =>
        Open(Links.SocialBase + (Variables.user?.language == "fr" ? SocialPathFrench : SocialPath));

    public void OnClick_Options_Condition() => Open(Links.DocumentsBase + ConditionsPath);

    public void OnClick_Options_Policy() => Open(Links.DocumentsBase + PolicyPath);

    /// <summary>
    /// Switches the interface language: the user record takes it and is saved, and the app starts
    /// again from the start-up screen so every screen shows it.
    /// </summary>
    public void OnClick_Options_Language(string _language)
    {
        if (Variables.user is not { } user || user.language == _language || !Variables.languages.Contains(_language))
        {
            return;
        }

        user.language = _language;
        Store?.Save(Saves.Manager_Save.SaveType.User);
        Log.Info("LOBBY: the interface language is now " + _language);
        World.Scenes.Load(SceneNumbers.StartUp);
    }

    private ShellSetup Links => setup ??= new ShellSetup(Settings: null);

    // The platform opens web and mail addresses only, with an argument list, and warns when the desktop has no program for them.
    private void Open(string uri) => World.OpenUri(uri);

    private void ShowLanguage()
    {
        var theme = Theme.Of(World);
        var french = Variables.user?.language == "fr";
        if (image_Language_Fr is not null)
        {
            image_Language_Fr.Color = french ? theme.Palette.Amber : theme.Palette.CardHigh;
        }

        if (image_Language_En is not null)
        {
            image_Language_En.Color = french ? theme.Palette.CardHigh : theme.Palette.Amber;
        }
    }
}
