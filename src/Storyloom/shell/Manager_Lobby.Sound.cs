/*
 * Flips the stored music preference when the player presses the switch, and draws the lobby's
 * music controls to match. A press reads the preference, draws the opposite state, saves it, then
 * starts or stops the music player. The lobby's Awake takes the shorter path through
 * ShowSoundIcon, which only draws what is stored.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>The music switch: the stored "audio" preference and the music player it drives.</summary>
public partial class Manager_Lobby
{
    /// <summary>How far the switch's knob sits from the track's centre, towards "on" on the right.</summary>
    private const float KnobTravel = 28;

    public Picture? image_SoundSwitch;
    public Node? rect_SoundKnob;
    public Label? label_SoundState;

    public void OnClick_Sound()
    {
        var preferences = World.Preferences;
        // The preference holds the state before the press, so this branch switches off; no
        // separate flag is kept here.
        if (Manager_Audio.WantsMusic(preferences))
        {
            SetSoundIcon(on: false);
            preferences.SetInt(Manager_Audio.Preference, 0);
            preferences.Save();
            // With no player alive the call is skipped, but the choice is already saved.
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
        var theme = Theme.Of(World);
        if (image_Sound is not null)
        {
            image_Sound.Sprite = on ? sprite_Sound_On : sprite_Sound_Off;
            image_Sound.Color = on ? theme.Palette.Honey : theme.Palette.Mist;
        }

        if (image_SoundSwitch is not null)
        {
            image_SoundSwitch.Color = on ? theme.Palette.Amber : theme.Palette.CardHigh;
        }

        if (rect_SoundKnob is not null)
        {
            // The knob sits at x = 28 when on and -28 when off, 56 units apart.
            rect_SoundKnob.Rect.AnchoredPosition = new Vector2(on ? KnobTravel : -KnobTravel, 0);
        }

        SetText(label_SoundState, Localisation.Text("options", on ? "musicOn" : "musicOff"));
    }
}
