/*
 * Drives the lobby's sound switch through a ShellHarness and checks that four things agree: the
 * audio source, the sprite, the switch drawn on screen and the number stored in preferences.json.
 * One test starts without a preference and taps the switch off and on again; the other writes the
 * preference first and looks at the first start. Both share AssertSwitch for the drawn state, and
 * StoredAudio reads the file from disk rather than a value in memory.
 */
using System.Text.Json.Nodes;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SoundTests
{
    [Fact]
    public void Without_a_preference_the_music_fades_in_and_each_tap_stores_and_applies_the_switch()
    {
        using var app = new ShellHarness();
        app.World.Scenes.Load(SceneNumbers.StartUp);
        var music = Manager_Audio.instance!.audioSource!;
        // Half a second gives a volume near 0.5, which puts the fade at about one second; the
        // range leaves room for the size of the steps.
        app.Host.StepSeconds(0.5f);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.3f, 0.7f);
        app.RunUntilLobbyReady();
        var lobby = app.Lobby;
        Assert.Same(lobby.sprite_Sound_On, lobby.image_Sound!.Sprite);
        AssertSwitch(lobby, on: true, "On");

        lobby.OnClick_Sound();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, music.Volume);
        Assert.Same(lobby.sprite_Sound_Off, lobby.image_Sound.Sprite);
        AssertSwitch(lobby, on: false, "Off");
        Assert.Equal(0, StoredAudio(app));

        lobby.OnClick_Sound();
        Assert.True(music.IsPlaying);
        // Switching on restarts the fade from silence, so the volume is still 0 right after the
        // tap.
        Assert.Equal(0, music.Volume);
        app.Host.StepSeconds(0.5f);
        Assert.InRange(music.Volume, 0.4f, 0.6f);
        // 0.5 + 0.6 = 1.1 seconds passes the end of the fade, so the volume can be compared with
        // exactly 1.
        app.Host.StepSeconds(0.6f);
        Assert.Equal(1, music.Volume);
        Assert.Same(lobby.sprite_Sound_On, lobby.image_Sound.Sprite);
        AssertSwitch(lobby, on: true, "On");
        Assert.Equal(1, StoredAudio(app));
    }

    [Theory]
    [InlineData("en", "Off")]
    [InlineData("fr", "Désactivée")]
    public void A_stored_off_keeps_the_music_quiet_and_shows_the_switch_off_in_words_at_the_first_start(string language, string state)
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-sound-").FullName;
        // The preference has to be on disk before Start, because the first start is what must pick
        // it up.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{ "audio": 0 }""");
        using var app = new ShellHarness(language, folder: folder).Start();

        Assert.False(Manager_Audio.instance!.audioSource!.IsPlaying);
        Assert.Same(app.Lobby.sprite_Sound_Off, app.Lobby.image_Sound!.Sprite);
        AssertSwitch(app.Lobby, on: false, state);
    }

    /// <summary>The switch shows the state three ways: the knob's side, the track lit or not, and the words beside it.</summary>
    private static void AssertSwitch(Manager_Lobby lobby, bool on, string state)
    {
        Assert.Equal(on, lobby.rect_SoundKnob!.Rect.AnchoredPosition.X > 0);
        Assert.Equal(on, lobby.image_SoundSwitch!.Color.R > 0.8f);
        Assert.Equal(state, lobby.label_SoundState!.Text);
    }

    /// <summary>
    /// A missing key gives null, which fails the comparison; a missing file throws.
    /// </summary>
    private static int? StoredAudio(ShellHarness app) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(app.Folder, "preferences.json")))?[Manager_Audio.Preference]?.GetValue<int>();
}
