namespace Storyloom.Engine.Audio;

/// <summary>One music stream of a host. Volume runs from 0 to 1.</summary>
public interface IAudioChannel : IDisposable
{
    float Volume { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Pause();

    void Stop();

    /// <summary>Feeds the stream; called once a frame.</summary>
    void Update();
}
