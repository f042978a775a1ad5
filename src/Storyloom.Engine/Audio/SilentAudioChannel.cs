namespace Storyloom.Engine.Audio;

/// <summary>A channel that keeps the state of a stream and plays nothing: headless, or without an audio device.</summary>
public sealed class SilentAudioChannel(string filePath) : IAudioChannel
{
    public string FilePath { get; } = filePath;

    public float Volume { get; set; } = 1;

    public bool Loop { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public void Stop() => IsPlaying = false;

    public void Update()
    {
    }

    public void Dispose()
    {
        IsPlaying = false;
        IsDisposed = true;
    }
}
