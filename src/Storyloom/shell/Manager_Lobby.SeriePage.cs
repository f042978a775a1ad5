/*
 * Runs the series page from opening to the start of an episode. OnClick_Serie slides and fades the
 * page in, then Callback_GetSerie parses the description, has SetSerie merge it with the saved
 * progress, and adds the rows; Callback_Serie_GetImage refreshes the home page's list and lifts
 * the loading cover. Closing puts the cover back and empties the page, so each opening builds it
 * anew. Row taps go to OnClick_Episode_Play, which stores the ids in Variables for the episode
 * screen, or to Show_Locked. The _buildRows routine is shared by opening, season change and
 * closing, each of which stops the one before.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;
using Storyloom.Saves;

namespace Storyloom.Shell;

/// <summary>The series page: description, continue button, season selector, one row per episode, the locked banner, and the start of an episode.</summary>
public partial class Manager_Lobby
{
    /// <summary>Height of one option of the season selector's list.</summary>
    public const float SeasonOptionHeight = 105;

    /// <summary>Where the page rests when closed: below, out of sight.</summary>
    public static readonly Vector2 SerieClosedPosition = new(0, -960);

    /// <summary>Where the locked banner waits, off the left edge.</summary>
    public const float LockedHiddenX = -1300;

    public Node? element_Serie;
    public OpacityGroup? fader_Serie;
    public OpacityGroup? fader_SerieContent;
    public Node? element_SerieLoading;
    public OpacityGroup? fader_SerieLoading;
    public VerticalLayoutGroup? layout_Serie;
    public ScrollView? scroll_Serie;

    public Picture? image_Serie_Cover;
    public Label? label_Serie_Title;
    public Label? label_Serie_Description;
    public Label? label_Serie_AuthorAndAudio;
    public Button? button_Serie_Play;
    public Label? label_Serie_Play;
    public Dropdown? dropdown_Serie;
    public RectTransform? template_Dropdown;
    public Node? template_Episode;
    public Node? parent_Episodes;
    public Sprite? sprite_Locked;
    public Sprite? sprite_Refresh;

    public Node? element_Locked;
    public Label? label_Serie_Locked;
    /// <summary>
    /// True from the moment the banner is shown until Callback_Locked has hidden it, which keeps a
    /// second tap from restarting it.
    /// </summary>
    public bool isLockedOn;

    /// <summary>Where the locked banner waits now: <see cref="LockedHiddenX"/> in portrait, a page's width to the left in a wide window.</summary>
    internal float lockedHiddenX = LockedHiddenX;

    /// <summary>
    /// The routine now filling parent_Episodes, from Callback_GetSerie or ChangeSeason2. It is
    /// stopped before another starts, or two of them would mix their rows in the same parent.
    /// </summary>
    private Routine? _buildRows;

    /// <summary>Opens the series page; the series is the one of the description resource.</summary>
    public void OnClick_Serie(int _serieId)
    {
        _ = _serieId;
        if (element_Serie is null || fader_Serie is null)
        {
            return;
        }

        element_Serie.SetActive(true);
        // Ends a closing slide or fade still under way, which would pull the same position and
        // opacity the other way.
        World.Tweens.Kill(element_Serie.Rect);
        World.Tweens.Kill(fader_Serie);
        if (StillLobby)
        {
            // Without movement the page is where it goes at once; the fade and its timing stay.
            element_Serie.Rect.AnchoredPosition = Vector2.Zero;
        }

        element_Serie.Rect.TweenAnchoredPosition(Vector2.Zero, 0.35f);
        // Building waits for the fade to end, so the page is fully shown, under its loading cover,
        // before the rows are made.
        fader_Serie.TweenAlpha(1, 0.35f).OnComplete(() =>
        {
            var text = Variables.user?.language == "fr" ? jsonSerieDescription_fr : jsonSerieDescription;
            _buildRows?.Stop();
            // A missing description becomes an empty text, which is not valid JSON, so
            // Callback_GetSerie logs it and closes the page.
            _buildRows = StartRoutine(Callback_GetSerie(text ?? ""));
        });
    }

    /// <summary>Builds the page from the description text, one episode row a frame.</summary>
    public IEnumerator Callback_GetSerie(string result)
    {
        try
        {
            Variables.serieJson = JsonNode.Parse(result);
        }
        catch (JsonException e)
        {
            Log.Error("SERIE: the series description is not valid JSON: " + e.Message);
            GiveUpSerie();
            yield break;
        }

        yield return Wait.EndOfFrame;
        // SetSerie reads the serieJson parsed above and fills serieInfo, which is relied on as
        // non-null from here on.
        if (!SetSerie())
        {
            GiveUpSerie();
            yield break;
        }

        var serie = Variables.serieInfo!;
        SetText(label_Serie_Title, JsonText(Variables.serieJson?["title"]));
        SetText(label_Serie_Description, JsonText(Variables.serieJson?["description"]));
        SetText(label_Serie_AuthorAndAudio, JsonText(Variables.serieJson?["authors"]?[0]?["name"]));
        if (button_Serie_Play is not null)
        {
            // The button outlives the page's closing, so without this each opening would add one
            // more handler. The new handler reads the current season and episode when tapped, not
            // when the page is built.
            button_Serie_Play.OnClick.RemoveAllListeners();
            button_Serie_Play.OnClick.AddListener(() =>
                OnClick_Episode_Play(SerieId(), Variables.serieInfo!.currentSeason, Variables.serieInfo.currentEpisode, false, false));
        }

        SetText(label_Serie_Play, ContinueLabel(serie));
        FillSeasonSelector(serie);
        // Rank 0 matches the selector's first option. With no such season AnySeason gives the
        // first record, and with no season at all the page is revealed without rows.
        if ((FirstSeason(serie, 0) ?? AnySeason(serie)) is { } shown)
        {
            var counter = 0;
            foreach (var (episodeId, episode) in shown.Season.D_Episode)
            {
                AddRow(counter, shown.Id, episodeId, episode);
                counter++;
                // One row a frame spreads the cost of creating them. Closing the page or changing
                // season during these waits stops the routine through _buildRows.
                yield return Wait.EndOfFrame;
            }
        }

        // Started only after the last row, since it reveals the content and copies the finished
        // records to the home page.
        StartRoutine(Callback_Serie_GetImage());
    }

    /// <summary>Reveals the built page once the layout has taken every row in.</summary>
    public IEnumerator Callback_Serie_GetImage()
    {
        RefreshLibrary();
        // The layout is switched off and on twice, with frames between, so that it places the rows
        // again before the content's opacity goes to 1.
        SetSerieLayout(false);
        yield return Wait.EndOfFrame;
        SetSerieLayout(true);
        SetSerieLayout(false);
        yield return Wait.EndOfFrame;
        SetSerieLayout(true);
        yield return Wait.EndOfFrame;
        if (fader_SerieContent is not null)
        {
            fader_SerieContent.Alpha = 1;
        }

        yield return Wait.Seconds(0.1f);
        // Without a fader there is no fade whose end could hide the cover, so it is hidden
        // directly.
        if (fader_SerieLoading is null)
        {
            Callback_DisableLoadingSerie();
            yield break;
        }

        fader_SerieLoading.TweenAlpha(0, 0.5f).OnComplete(Callback_DisableLoadingSerie);
    }

    public void Callback_DisableLoadingSerie() => element_SerieLoading?.SetActive(false);

    /// <summary>The season selector's change.</summary>
    public void ChangeSeason(Dropdown change)
    {
        _buildRows?.Stop();
        _buildRows = StartRoutine(ChangeSeason2(change));
    }

    public IEnumerator ChangeSeason2(Dropdown change)
    {
        SetScrolling(false);
        // The old rows go before the season is looked up, so an unknown rank leaves the list
        // empty.
        RemoveEpisode();
        // The option's position in the selector is looked up as a seasonRank: the third option,
        // value 2, shows the season of rank 2. The records' order must therefore agree with the
        // ranks.
        if (Variables.serieInfo is { } serie && FirstSeason(serie, change.Value) is { } shown)
        {
            var counter = 0;
            foreach (var (episodeId, episode) in shown.Season.D_Episode)
            {
                AddRow(counter++, shown.Id, episodeId, episode);
            }
        }
        else
        {
            Log.Warning($"SERIE: no season has the rank {change.Value}");
        }

        SetScrolling(true);
        SetSerieLayout(false);
        yield return Wait.EndOfFrame;
        SetSerieLayout(true);
        SetSerieLayout(false);
        yield return Wait.EndOfFrame;
        SetSerieLayout(true);
    }

    /// <summary>A page that cannot be built closes again rather than leave the reader before a spinner that never stops.</summary>
    private void GiveUpSerie()
    {
        // The common clean-up stops the build and puts the cover back. The lines after it set at
        // once the opacity and position that OnClick_Serie_Close would reach by tweens, so the
        // next opening starts from below.
        Callback_CloseSerie();
        if (fader_Serie is not null)
        {
            fader_Serie.Alpha = 0;
        }

        if (element_Serie is not null)
        {
            element_Serie.Rect.AnchoredPosition = SerieClosedPosition;
        }
    }

    /// <summary>Destroys every episode row.</summary>
    public void RemoveEpisode() => parent_Episodes?.DestroyChildren();

    public void Show_Locked()
    {
        if (isLockedOn || element_Locked is null)
        {
            return;
        }

        isLockedOn = true;
        element_Locked.SetActive(true);
        if (StillLobby)
        {
            element_Locked.Rect.AnchoredPosition = element_Locked.Rect.AnchoredPosition with { X = 0 };
        }
        else
        {
            // From out of sight, wherever a window resized during the last show left it.
            element_Locked.Rect.AnchoredPosition = element_Locked.Rect.AnchoredPosition with { X = lockedHiddenX };
        }

        // In reduced motion this runs from 0 to 0 but still takes its 0.3 seconds, and its end
        // starts the wait that hides the banner.
        element_Locked.Rect.TweenAnchoredPositionX(0, 0.3f).SetEase(Ease.InExpo).OnComplete(() => StartRoutine(Callback_Locked()));
    }

    public IEnumerator Callback_Locked()
    {
        // With the 0.3 second slides before and after, the banner takes about 3.1 seconds in all,
        // and taps on locked episodes are ignored until then.
        yield return Wait.Seconds(2.5f);
        element_Locked?.Rect.TweenAnchoredPositionX(lockedHiddenX, 0.3f).SetEase(Ease.InExpo);
        yield return Wait.Seconds(0.3f);
        element_Locked?.SetActive(false);
        isLockedOn = false;
    }

    public void OnClick_Serie_Close()
    {
        if (element_Serie is null || fader_Serie is null)
        {
            return;
        }

        World.Tweens.Kill(element_Serie.Rect);
        World.Tweens.Kill(fader_Serie);
        element_Serie.Rect.TweenAnchoredPosition(SerieClosedPosition, 0.35f);
        // The page stays active while it slides away; it is emptied and switched off only when the
        // fade ends.
        fader_Serie.TweenAlpha(0, 0.35f).OnComplete(Callback_CloseSerie);
    }

    /// <summary>
    /// Returns the page to its state before a build: content transparent, rows and season options
    /// gone, loading cover opaque and active. Besides the end of the closing fade, GiveUpSerie and
    /// OpenView call it directly.
    /// </summary>
    public void Callback_CloseSerie()
    {
        _buildRows?.Stop();
        element_Serie?.SetActive(false);
        if (fader_SerieContent is not null)
        {
            fader_SerieContent.Alpha = 0;
        }

        RemoveEpisode();
        dropdown_Serie?.ClearOptions();
        if (element_SerieLoading is not null)
        {
            if (fader_SerieLoading is not null)
            {
                // A reveal still fading would go on lowering the opacity set on the next line.
                World.Tweens.Kill(fader_SerieLoading);
                fader_SerieLoading.Alpha = 1;
            }

            element_SerieLoading.SetActive(true);
        }
    }

    /// <summary>Starts, resumes or replays an episode: the ids go to the app state, the overlay comes up, the episode screen loads.</summary>
    public void OnClick_Episode_Play(int _serieId, int _seasonId, int _episodeId, bool _isAReplay, bool _fromLibrary)
    {
        _ = _fromLibrary;
        // These fields are how the choice reaches the save and the episode screen, so they are set
        // before Callback_GetSerie_Play can run.
        Variables.idCurrentSerie = _serieId;
        Variables.idCurrentSeason = _seasonId;
        Variables.idCurrentEpisode = _episodeId;
        Variables.isAReplay = _isAReplay;
        SetLoadingBar(0);
        SetLoadingLabel(Localisation.Text("loading", "loading"));
        // Without the overlay or its fader there is no fade to wait for, and the load starts at
        // once.
        if (element_Loading is null || fader_Loading is null)
        {
            StartRoutine(Callback_GetSerie_Play());
            return;
        }

        element_Loading.SetActive(true);
        World.Tweens.Kill(fader_Loading);
        fader_Loading.TweenAlpha(1, 0.5f).OnComplete(() => StartRoutine(Callback_GetSerie_Play()));
    }

    /// <summary>Saves the series record and loads the episode screen, the bar following the load.</summary>
    public IEnumerator Callback_GetSerie_Play()
    {
        // The series id names the record to save. It goes out before the load begins, while
        // idCurrentSerie is the one just chosen.
        Store?.Save(Manager_Save.SaveType.Series, Variables.idCurrentSerie.ToString(CultureInfo.InvariantCulture));
        var load = World.Scenes.LoadAsync(SceneNumbers.Episode);
        // A cancelled load ends the loop too, as it might not become done. The bar covers only the
        // LoadShare part: at half the load it stands at half of LoadShare.
        while (!load.IsDone && !load.IsCancelled)
        {
            SetLoadingBar(load.Progress * Manager_Splashscreen.LoadShare);
            yield return null;
        }
    }

    /// <summary>Plays the chosen episode at once, without the overlay's fade.</summary>
    public void Callback_Episode_Play(int _episodeId)
    {
        // The argument is not used: the ids already in Variables decide which episode plays, so
        // they must be set beforehand.
        _ = _episodeId;
        StartRoutine(Callback_GetSerie_Play());
    }

    /// <summary>The description's series id, read afresh each time.</summary>
    private static int SerieId() =>
        Variables.serieJson?["id"] is JsonValue value && value.TryGetValue<int>(out var id) ? id : Variables.idCurrentSerie;

    /// <summary>"Episode " and the current episode's rank from 1; "Episode 1" when the records lack it.</summary>
    private static string ContinueLabel(SerieInfo serie)
    {
        var word = Localisation.Text("home", "episode");
        // The current ids come from the records and may match no entry, so both look-ups fall back
        // on episode 1 and log the reason rather than throw.
        if (!serie.D_Season.TryGetValue(serie.currentSeason, out var season))
        {
            Log.Info($"SERIE: the current season {serie.currentSeason} is not in the series records");
            return word + " 1";
        }

        if (!season.D_Episode.TryGetValue(serie.currentEpisode, out var episode))
        {
            Log.Info($"SERIE: the current episode {serie.currentEpisode} is not in season {serie.currentSeason}");
            return word + " 1";
        }

        return word + " " + (episode.episodeRank + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void FillSeasonSelector(SerieInfo serie)
    {
        if (dropdown_Serie is null)
        {
            return;
        }

        // The list is made tall enough for every season: 3 seasons give 3 × 105 = 315.
        template_Dropdown?.SetSizeWithCurrentAnchors(Axis.Vertical, serie.D_Season.Count * SeasonOptionHeight);
        var word = Localisation.Text("home", "season");
        dropdown_Serie.ClearOptions();
        dropdown_Serie.AddOptions(serie.D_Season.Values.Select(s => word + " " + (s.seasonRank + 1).ToString(CultureInfo.InvariantCulture)).ToList());
        // Set silently because this runs inside the _buildRows routine, and a change passed on to
        // ChangeSeason would stop that very routine before its rows are added.
        dropdown_Serie.SetValueWithoutNotify(0);
    }

    /// <summary>The first season, in the records' order, of the given rank; without one, the first season at all.</summary>
    private static (int Id, SeasonInfo Season)? FirstSeason(SerieInfo serie, int rank)
    {
        foreach (var (id, season) in serie.D_Season)
        {
            if (season.seasonRank == rank)
            {
                return (id, season);
            }
        }

        // Null tells the caller that no season has this rank: Callback_GetSerie then tries
        // AnySeason, while ChangeSeason2 logs a warning.
        return null;
    }

    /// <summary>A description without a season of rank 0 still shows its first season.</summary>
    private static (int Id, SeasonInfo Season)? AnySeason(SerieInfo serie)
    {
        // The loop returns on its first pass; null comes back only when there are no seasons.
        foreach (var (id, season) in serie.D_Season)
        {
            Log.Warning($"SERIE: no season has the rank 0; season {id} is shown first");
            return (id, season);
        }

        return null;
    }

    /// <summary>One episode row: picture with its progress veil, number, name, status icon, and what a tap does.</summary>
    private void AddRow(int counter, int seasonId, int episodeId, EpisodeInfo episode)
    {
        if (template_Episode is null || parent_Episodes is null)
        {
            return;
        }

        var row = Node.Instantiate(template_Episode, parent_Episodes);
        row.Name = "Episode_" + episodeId.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        // Parts are found by position, so the template's child order matters: 0 the picture with
        // the veil as its first child, 1 the number, 2 the name, 3 the status icon.
        var picture = row[0].GetComponent<Picture>()!;
        // With no art found the row keeps the template's own picture.
        if (EpisodePicture(episode) is { } art)
        {
            picture.Sprite = art;
        }

        var veil = row[0][0].GetComponent<Picture>()!;
        // The number shown is the row's place in the list, whereas the picture is chosen by
        // episodeRank.
        SetText(row[1].GetComponent<Label>(), Localisation.Text("home", "episodeShort") + " " + (counter + 1).ToString(CultureInfo.InvariantCulture));
        SetText(row[2].GetComponent<Label>(), episode.name);
        var icon = row[3].GetComponent<Picture>()!;
        var button = row.GetComponent<Button>()!;
        var serieId = SerieId();
        switch (episode.status)
        {
            case Variables.episodeStatus.Open:
                picture.Color = Color.White;
                // The veil covers what is still to be read: a progression of 0.25 leaves it at
                // 0.75.
                veil.FillAmount = 1 - episode.progression;
                button.OnClick.Set(() => OnClick_Episode_Play(serieId, seasonId, episodeId, false, false));
                break;
            case Variables.episodeStatus.Close:
                ShowIcon(icon, sprite_Locked);
                button.OnClick.Set(Show_Locked);
                break;
            // Any status but Open and Close is offered as a replay here, whereas the default case
            // of LibraryRow plays without one.
            default:
                ShowIcon(icon, sprite_Refresh);
                picture.Color = Color.White;
                button.OnClick.Set(() => OnClick_Episode_Play(serieId, seasonId, episodeId, true, false));
                break;
        }
    }

    /// <summary>
    /// Pictures are numbered from 1, so rank 0 looks for "covers/E1"; an episode without its own
    /// art takes the series cover, and the result is null if that is missing too.
    /// </summary>
    private Sprite? EpisodePicture(EpisodeInfo episode) =>
        ShellStyle.Art(World, "covers/E" + (episode.episodeRank + 1).ToString(CultureInfo.InvariantCulture)) ?? ShellStyle.Art(World, "covers/serie");

    private static void ShowIcon(Picture icon, Sprite? sprite)
    {
        icon.Sprite = sprite;
        // An icon without a sprite is switched off rather than drawn empty.
        icon.Node.SetActive(sprite is not null);
    }

    private void SetSerieLayout(bool on)
    {
        if (layout_Serie is not null)
        {
            layout_Serie.Enabled = on;
        }
    }

    private void SetScrolling(bool on)
    {
        if (scroll_Serie is not null)
        {
            // Stops any glide first, so the view does not go on moving while its rows are
            // replaced.
            scroll_Serie.StopMovement();
            scroll_Serie.Scrollable = on;
        }
    }

    /// <summary>
    /// Lets callers pass labels that may be absent from the page: a null label is skipped and a
    /// null text shows as empty.
    /// </summary>
    private static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? "";
        }
    }

    /// <summary>A text field of the description; anything else (missing, a number) shows as empty.</summary>
    private static string JsonText(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
}
