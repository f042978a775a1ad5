/*
 * Takes the shell from its start-up scene to a ready lobby in a ShellHarness and checks what is
 * left behind: the chosen language, the saved user, the loading bar, the home scroll and the
 * surviving managers. A test either loads a scene by number and steps the host itself, or calls
 * Start and begins with the lobby already up. Results are read from process-wide statics,
 * Variables and the instance fields of the managers, which scene loads and controllers change
 * underneath. That shared state is why the class belongs to the collection that is not run in
 * parallel.
 */
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class StartupTests
{
    /// <summary>
    /// The "de" row expects "en" with English labels: a system language outside the supported ones
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("fr", "CHARGEMENT...", "fr", "Lire", "Mes épisodes")]
    [InlineData("en", "LOADING...", "en", "Read", "My episodes")]
    [InlineData("de", "LOADING...", "en", "Read", "My episodes")]
    public void A_first_launch_speaks_the_system_language_and_saves_a_new_user_queued_for_upload(string system, string loading, string language, string read, string library)
    {
        using var app = new ShellHarness(system);
        app.World.Scenes.Load(SceneNumbers.StartUp);
        // No step runs between the load and these reads, so both managers must already exist when
        // Load returns.
        var store = Manager_Save.instance!;
        store.autoSave = false;
        Assert.Equal(loading, Manager_Splashscreen.instance!.label_Loading!.Text);

        var bar = 0f;
        app.RunUntil(() =>
        {
            // The splash screen goes away during this wait, so the highest fill is kept, and a
            // missing instance or image counts as 0 instead of failing.
            bar = Math.Max(bar, Manager_Splashscreen.instance?.image_LoadingFiller?.FillAmount ?? 0);
            return app.World.Scenes.ActiveIndex == SceneNumbers.Lobby;
        }, "the lobby to load");
        // The lower bound proves the bar moved at all; the upper one holds the splash screen to
        // its own share of the loading.
        Assert.InRange(bar, 0.01f, Manager_Splashscreen.LoadShare);

        app.RunUntilLobbyReady();
        var lobby = app.Lobby;
        Assert.Equal(loading, lobby.label_Loading!.Text);
        Assert.Equal(language, Variables.user!.language);
        // A fresh store over the same folder and device id reads the file back, so the check
        // covers what reached the disk and not the user in memory.
        Assert.True(new SaveFileStore(app.Folder, ShellHarness.DeviceId).TryRead(SavePaths.User, SavePaths.UserKey, out var saved));
        Assert.Equal(language, saved!["language"]!.GetValue<string>());
        // One interval below zero: with an interval of 60 the value is -60, so a whole interval
        // has already passed at time 0.
        Assert.Equal(-store.uploadInterval, store.lastUploadTime);
        Assert.True(store.DirtyFiles.ContainsKey(SavePaths.User));
        Assert.Equal(read, lobby.label_Read!.Text);
        Assert.Equal(library, lobby.label_Library_Title!.Text);
        Assert.True(Variables.isAlreadyLaunch);
        Assert.True(lobby.element_Serie!.ActiveSelf);
    }

    [Fact]
    public void A_second_launch_keeps_the_stored_user_and_its_language()
    {
        string folder;
        // KeepFolder stops the first harness from removing its folder on dispose, which the second
        // run needs.
        using (var first = new ShellHarness("fr") { KeepFolder = true })
        {
            first.Start();
            folder = first.Folder;
        }

        // The second run owns the folder now and removes it.
        using var second = new ShellHarness("en", folder: folder);
        // The system language is now "en", so a "fr" result can only come from the stored user.
        second.Start();
        Assert.Equal("fr", Variables.user!.language);
        Assert.Equal("Lire", second.Lobby.label_Read!.Text);
    }

    [Fact]
    public void A_second_lobby_start_in_the_same_process_takes_its_labels_from_the_table_without_reloading_the_user()
    {
        using var app = new ShellHarness("de").Start();
        var user = Variables.user!;
        user.language = "fr";
        // The text differs from the usual "CHARGEMENT...", so the label below can only match if it
        // was taken from this table.
        Variables.localization!["fr"]!["loading"]!["loading"] = "CHARGEMENT EN COURS";
        // With the file gone, a lobby that read the user again could not keep this object, and one
        // that saved it would bring the file back.
        File.Delete(Path.Combine(app.Folder, SavePaths.User));

        app.World.Scenes.Load(SceneNumbers.Lobby);
        app.Host.Step();
        Assert.Equal("CHARGEMENT EN COURS", app.Lobby.label_Loading!.Text);
        app.RunUntilLobbyReady();

        Assert.Same(user, Variables.user);
        Assert.False(File.Exists(Path.Combine(app.Folder, SavePaths.User)));
        Assert.Equal("Lire", app.Lobby.label_Read!.Text);
    }

    [Fact]
    public void The_loading_bar_target_reaches_one_and_a_quarter_and_the_bar_shows_full()
    {
        using var app = new ShellHarness().Start();

        // The target runs past a full bar, 1.25 against 1, while the drawn fill has to stop at 1.
        Assert.Equal(1.25f, app.Lobby.totalFillAmount, 3);
        Assert.Equal(1f, app.Lobby.image_LoadingFiller!.FillAmount, 3);
        Assert.True(app.Lobby.IsSeriePageShown);
    }

    // Portrait, and a square window that stacks the home page as portrait does: the portrait place. A
    // landscape one puts the episodes at the top beside the featured card.
    [Theory]
    [InlineData(540, 960, Manager_Lobby.AddSerieScroll)]
    [InlineData(1024, 1024, Manager_Lobby.AddSerieScroll)]
    [InlineData(1920, 1080, 0)]
    public void Coming_back_through_the_series_button_scrolls_home_to_the_readers_episodes_on_that_one_start(float width, float height, float expected)
    {
        using var app = new ShellHarness(screen: new System.Numerics.Vector2(width, height)).Start();
        Variables.AddSerie = true;

        app.World.Scenes.Load(SceneNumbers.Lobby);
        // NaN means not sampled yet. If the flag is never cleared within 300 steps, NaN stays and
        // the comparison below fails.
        var seen = float.NaN;
        for (var i = 0; i < 300 && float.IsNaN(seen); i++)
        {
            app.Host.Step();
            // The lobby clears the flag when it uses it, so the scroll is sampled on that very
            // step, before later steps can move it.
            if (!Variables.AddSerie)
            {
                seen = app.Lobby.rect_HomeContent!.AnchoredPosition.Y;
            }
        }

        Assert.Equal(expected, seen);
        app.RunUntilLobbyReady();
        // The flag is down by now, so this start has to leave home at the top.
        app.World.Scenes.Load(SceneNumbers.Lobby);
        app.RunUntilLobbyReady();
        Assert.Equal(0, app.Lobby.rect_HomeContent!.AnchoredPosition.Y);
    }

    [Fact]
    public void Every_shell_controller_is_a_single_instance_and_the_services_survive_scene_changes()
    {
        using var app = new ShellHarness().Start();
        var lobby = app.Lobby;
        var error = Manager_Error.instance!;
        var audio = Manager_Audio.instance!;

        var second = app.World.Scenes.Active.AddRoot("Second");
        second.AddComponent<Manager_Lobby>();
        var secondAudio = app.World.Scenes.Active.AddRoot("SecondAudio");
        secondAudio.AddComponent<Manager_Audio>();
        var secondError = app.World.Scenes.Active.AddRoot("SecondError");
        secondError.AddComponent<Manager_Error>();
        // One step is enough for each duplicate to destroy its own node, leaving the first
        // instance in place.
        app.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.True(secondAudio.IsDestroyed);
        Assert.True(secondError.IsDestroyed);
        Assert.Same(lobby, Manager_Lobby.instance);

        // A full restart replaces the lobby, while the error and audio managers must be the same
        // objects as before.
        app.World.Scenes.Load(SceneNumbers.StartUp);
        app.RunUntilLobbyReady();
        Assert.NotSame(lobby, Manager_Lobby.instance);
        Assert.Same(error, Manager_Error.instance);
        Assert.Same(audio, Manager_Audio.instance);
        Assert.Null(Manager_Splashscreen.instance);
        Assert.DoesNotContain(app.Capture.Lines, l => l.Level == LogLevel.Error);
    }
}
