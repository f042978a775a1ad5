namespace Storyloom;

/// <summary>The music switch: the stored "audio" preference and the music player it drives.</summary>
public partial class Manager_Lobby
{
    public void OnClick_Sound()
    {
        var preferences = World.Preferences;
        if (Manager_Audio.WantsMusic(preferences))
        {
            SetSoundIcon(on: false);
            preferences.SetInt(Manager_Audio.Preference, 0);
            preferences.Save();
            Manager_Audio.instance?.StopAudio();
        }
        else
        {
            SetSoundIcon(on: true);
            preferences.SetInt(Manager_Audio.Preference, 1);
            preferences.Save();
            Manager_Audio.instance?.StartAudio();
        }
    }

    private void ShowSoundIcon() => SetSoundIcon(Manager_Audio.WantsMusic(World.Preferences));

    private void SetSoundIcon(bool on)
    {
        if (image_Sound is not null)
        {
            image_Sound.Sprite = on ? sprite_Sound_On : sprite_Sound_Off;
        }
    }
}
