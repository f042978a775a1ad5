using Storyloom.Engine;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;
using Storyloom.Reading;

namespace Storyloom.Shell;

/// <summary>
/// The background music: one looping piece that plays across every screen when the reader wants it.
/// It lives across scene changes; one instance at a time, a second one destroys itself.
/// </summary>
public sealed class Manager_Audio : Behaviour
{
    /// <summary>The stored preference: 1 music on, 0 off; absent means on.</summary>
    public const string Preference = "audio";

    /// <summary>Seconds the music takes to fade in.</summary>
    public const float FadeIn = 1;

    public static Manager_Audio? instance { get; private set; }

    public AudioSource? audioSource;

    /// <summary>Whether the stored preference asks for music (absent counts as yes).</summary>
    public static bool WantsMusic(Engine.Platform.Preferences preferences) =>
        !preferences.HasKey(Preference) || preferences.GetInt(Preference) == 1;

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this) && live.Node is { IsDestroyed: false } node && node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        Node.KeepAcrossScenes();
        ReadingState.Of(World).Changed += OnReadingChanged;
        if (WantsMusic(World.Preferences))
        {
            StartAudio();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            ReadingState.Of(World).Changed -= OnReadingChanged;
            instance = null;
        }
    }

    public void StartAudio()
    {
        if (audioSource is null)
        {
            return;
        }

        World.Tweens.Kill(audioSource);
        audioSource.Volume = 0;
        audioSource.Play();
        audioSource.TweenVolume(Volume, FadeIn).SetEase(Ease.Linear);
    }

    /// <summary>The music's volume as the reader set it.</summary>
    private float Volume => ReadingState.Of(World).Settings.MusicVolume;

    // A new volume is heard at once; a fade in that is still running ends at it.
    private void OnReadingChanged(ReadingSettings before, ReadingSettings after)
    {
        if (audioSource is not { IsPlaying: true } source || before.MusicVolume == after.MusicVolume)
        {
            return;
        }

        World.Tweens.Kill(source);
        source.Volume = after.MusicVolume;
    }

    public void StopAudio()
    {
        if (audioSource is null)
        {
            return;
        }

        World.Tweens.Kill(audioSource);
        audioSource.Volume = 0;
        audioSource.Stop();
    }
}
