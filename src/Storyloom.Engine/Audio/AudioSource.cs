using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Audio;

/// <summary>
/// Plays a music clip (a resource path without extension: .ogg, .mp3, .wav) through the host. Volume runs from
/// 0 to 1 and can be tweened; without an audio device the source keeps its state and stays silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly string[] Extensions = [".ogg", ".mp3", ".wav", ".flac"];
    private IAudioChannel? _channel;
    private string? _openedClip;

    /// <summary>The clip's resource path, without extension.</summary>
    public string? Clip { get; set; }

    public float Volume { get; set; } = 1;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _channel?.IsPlaying ?? false;

    /// <summary>The host's channel, once the clip was opened.</summary>
    public IAudioChannel? Channel => _channel;

    public void Play()
    {
        var channel = Open();
        if (channel is null)
        {
            return;
        }

        channel.Volume = Math.Clamp(Volume, 0, 1);
        channel.Loop = Loop;
        channel.Play();
    }

    public void Pause() => _channel?.Pause();

    public void Stop() => _channel?.Stop();

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (_channel is null)
        {
            return;
        }

        _channel.Volume = Math.Clamp(Volume, 0, 1);
        _channel.Update();
    }

    protected override void OnDestroy()
    {
        _channel?.Dispose();
        _channel = null;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        _channel = null;
        _openedClip = null;
    }

    private IAudioChannel? Open()
    {
        if (_channel is not null && _openedClip == Clip)
        {
            return _channel;
        }

        _channel?.Dispose();
        _channel = null;
        if (string.IsNullOrEmpty(Clip))
        {
            Log.Warning($"AUDIO: no clip set on '{Node.Path}'");
            return null;
        }

        var file = World.Resources.ResolveFile(Clip, Extensions);
        if (file is null)
        {
            Log.Warning($"AUDIO: failed to load {Clip}");
            return null;
        }

        _channel = World.Platform.OpenAudio(file);
        _openedClip = Clip;
        return _channel;
    }
}
