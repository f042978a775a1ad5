/*
 * Plays one raylib music stream that the channel owns from Open until Dispose. While it plays,
 * Update has to be called regularly, because raylib refills the stream's buffers only there. After
 * disposal Play, Pause, Stop and Update do nothing.
 */
using Raylib_cs;
using Storyloom.Engine.Audio;

namespace Storyloom.Desktop.Window;

/// <summary>A music stream played by raylib's audio device.</summary>
internal sealed class RaylibAudioChannel : IAudioChannel
{
    /// <summary>
    /// Not readonly, since the Loop setter writes into this struct; raylib sees the new value at
    /// the next Update.
    /// </summary>
    private Music _music;
    private float _volume = 1;
    private bool _disposed;

    private RaylibAudioChannel(Music music)
    {
        _music = music;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // Stored even when the stream is gone; 1.5 becomes 1.
            _volume = Math.Clamp(value, 0, 1);
            if (!_disposed)
            {
                Raylib.SetMusicVolume(_music, _volume);
            }
        }
    }

    public bool Loop
    {
        get => _music.Looping;
        set => _music.Looping = value;
    }

    /// <summary>
    /// Follows the calls made here, not raylib's own state.
    /// </summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Opens a stream, or null when raylib cannot read the file.</summary>
    public static RaylibAudioChannel? Open(string file)
    {
        var music = Raylib.LoadMusicStream(file);
        return Raylib.IsMusicValid(music) ? new RaylibAudioChannel(music) : null;
    }

    public void Play()
    {
        if (_disposed)
        {
            return;
        }

        // A stream already playing is left alone.
        if (IsPlaying)
        {
            return;
        }

        Raylib.PlayMusicStream(_music);
        Raylib.SetMusicVolume(_music, _volume);
        IsPlaying = true;
    }

    public void Pause()
    {
        if (!_disposed && IsPlaying)
        {
            Raylib.PauseMusicStream(_music);
            IsPlaying = false;
        }
    }

    public void Stop()
    {
        if (!_disposed)
        {
            Raylib.StopMusicStream(_music);
            IsPlaying = false;
        }
    }

    public void Update()
    {
        if (!_disposed && IsPlaying)
        {
            Raylib.UpdateMusicStream(_music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before unloading, so a second Dispose cannot free the stream twice.
        _disposed = true;
        IsPlaying = false;
        Raylib.UnloadMusicStream(_music);
    }
}
