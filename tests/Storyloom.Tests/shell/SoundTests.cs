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
        app.Host.StepSeconds(0.5f);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.3f, 0.7f);
        app.RunUntilLobbyReady();
        var lobby = app.Lobby;
        Assert.Same(lobby.sprite_Sound_On, lobby.image_Sound!.Sprite);

        lobby.OnClick_Sound();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, music.Volume);
        Assert.Same(lobby.sprite_Sound_Off, lobby.image_Sound.Sprite);
        Assert.Equal(0, StoredAudio(app));

        lobby.OnClick_Sound();
        Assert.True(music.IsPlaying);
        Assert.Equal(0, music.Volume);
        app.Host.StepSeconds(0.5f);
        Assert.InRange(music.Volume, 0.4f, 0.6f);
        app.Host.StepSeconds(0.6f);
        Assert.Equal(1, music.Volume);
        Assert.Same(lobby.sprite_Sound_On, lobby.image_Sound.Sprite);
        Assert.Equal(1, StoredAudio(app));
    }

    [Fact]
    public void A_stored_off_keeps_the_music_quiet_and_shows_the_off_icon_at_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-sound-").FullName;
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{ "audio": 0 }""");
        using var app = new ShellHarness(folder: folder).Start();

        Assert.False(Manager_Audio.instance!.audioSource!.IsPlaying);
        Assert.Same(app.Lobby.sprite_Sound_Off, app.Lobby.image_Sound!.Sprite);
    }

    private static int? StoredAudio(ShellHarness app) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(app.Folder, "preferences.json")))?[Manager_Audio.Preference]?.GetValue<int>();
}
