/*
 * Fills the home page's featured title and teaser, then the list of the reader's episodes.
 * RefreshLibrary reads Variables.serieJson for the texts and Variables.serieInfo for the rows, so
 * both must be up to date first; Callback_Serie_GetImage calls it once SetSerie has succeeded.
 * LibraryRow then turns one episode's status and progression into a label, a bar, an icon and a
 * tap action. The taps lead back to OnClick_Episode_Play and OnClick_Serie of the series page.
 */
using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>The home page's featured block and the reader's episodes, rebuilt from the series records whenever the series page is revealed.</summary>
public partial class Manager_Lobby
{
    public Label? label_Featured_Blurb;

    /// <summary>Rebuilds the featured texts and one row per episode of the series, in reading order.</summary>
    private void RefreshLibrary()
    {
        SetText(label_Featured_Title, JsonText(Variables.serieJson?["title"]));
        SetText(label_Featured_Blurb, FirstSentence(JsonText(Variables.serieJson?["description"])));
        foreach (var label in L_SerieTitleLabels)
        {
            label.Text = JsonText(Variables.serieJson?["title"]);
        }
        // The texts above are set even when there is no list to fill. Leaving here, before the
        // children are destroyed, keeps the rows already shown when there are no series records.
        if (parent_Library is null || template_Library is null || Variables.serieInfo is not { } serie)
        {
            return;
        }

        parent_Library.DestroyChildren();
        var serieId = SerieId();
        foreach (var (seasonId, season) in serie.D_Season)
        {
            foreach (var (episodeId, episode) in season.D_Episode)
            {
                var row = Node.Instantiate(template_Library, parent_Library);
                row.Name = "Library_" + episodeId.ToString(CultureInfo.InvariantCulture);
                row.SetActive(true);
                LibraryRow(row, serieId, seasonId, season, episodeId, episode);
            }
        }
    }

    /// <summary>
    /// The template must hold image_Episode, Track/image_Progress, image_Status and a Button on its
    /// root, as these are used without a null check; label_Name and label_State may be missing.
    /// </summary>
    private void LibraryRow(Node row, int serieId, int seasonId, SeasonInfo season, int episodeId, EpisodeInfo episode)
    {
        var theme = Theme.Of(World);
        var picture = row.Find("image_Episode")!.GetComponent<Picture>()!;
        picture.Sprite = EpisodePicture(episode);
        SetText(row.Find("label_Name")?.GetComponent<Label>(), episode.name);
        // Ranks count from 0 and are shown from 1: seasonRank 0 and episodeRank 2 read as season
        // 1, episode 3.
        var where = Localisation.Text("home", "season") + " " + (season.seasonRank + 1).ToString(CultureInfo.InvariantCulture)
            + " · " + Localisation.Text("home", "episode") + " " + (episode.episodeRank + 1).ToString(CultureInfo.InvariantCulture);
        // Status goes before progression, so a finished or closed episode ignores its progression.
        // An open one at 0.4 reads as in progress with the bar at 0.4, and at 0 it reads as new.
        var state = episode.status switch
        {
            Variables.episodeStatus.Finish => Localisation.Text("home", "finished"),
            Variables.episodeStatus.Close => Localisation.Text("home", "closed"),
            _ when episode.progression > 0 => Localisation.Text("home", "inProgress"),
            _ => Localisation.Text("home", "new"),
        };
        SetText(row.Find("label_State")?.GetComponent<Label>(), where + " · " + state);
        var progress = episode.status switch
        {
            Variables.episodeStatus.Finish => 1,
            Variables.episodeStatus.Close => 0,
            _ => episode.progression,
        };
        row.Find("Track/image_Progress")!.GetComponent<Picture>()!.FillAmount = progress;
        var status = row.Find("image_Status")!.GetComponent<Picture>()!;
        var button = row.GetComponent<Button>()!;
        switch (episode.status)
        {
            case Variables.episodeStatus.Close:
                picture.Color = theme.Palette.LockedPicture;
                status.Sprite = sprite_Locked;
                // A locked episode opens the series page and starts the locked banner straight
                // away, without waiting for the page's fade.
                button.OnClick.Set(() =>
                {
                    OnClick_Serie(serieId);
                    Show_Locked();
                });
                break;
            case Variables.episodeStatus.Finish:
                status.Sprite = sprite_Refresh;
                // The fourth argument marks a replay: true for a finished episode, false in the
                // default case, which starts or resumes it.
                button.OnClick.Set(() => OnClick_Episode_Play(serieId, seasonId, episodeId, true, true));
                break;
            default:
                status.Sprite = sprite_Play;
                button.OnClick.Set(() => OnClick_Episode_Play(serieId, seasonId, episodeId, false, true));
                break;
        }
    }

    /// <summary>The description's opening sentence: the card's teaser, the page has the rest.</summary>
    internal static string FirstSentence(string text)
    {
        // Stopping one short of the end keeps text[i + 1] in range. An empty text, or one whose
        // only mark is its last character, falls through and is returned whole.
        for (var i = 0; i < text.Length - 1; i++)
        {
            // The white space test skips marks inside a number or an ellipsis: "Lasts 3.5 hours.
            // Then" gives "Lasts 3.5 hours."
            if (text[i] is '.' or '!' or '?' or '…' && char.IsWhiteSpace(text[i + 1]))
            {
                return text[..(i + 1)];
            }
        }

        return text;
    }

    /// <summary>The play icon of the reader's open episodes.</summary>
    public Sprite? sprite_Play;
}
