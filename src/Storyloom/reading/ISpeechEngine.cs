namespace Storyloom.Reading;

/// <summary>A voice that reads text aloud: the system's speech engine, or a recording one in tests.</summary>
public interface ISpeechEngine
{
    /// <summary>Whether there is a voice at all; without one the speech setting is greyed out.</summary>
    bool IsAvailable { get; }

    /// <summary>Reads <paramref name="text"/> in <paramref name="language"/> ("fr", "en") at <paramref name="volume"/> (0 to 1), cutting off what was being read.</summary>
    void Speak(string text, string language, float volume);

    /// <summary>Stops reading; nothing when silent.</summary>
    void Stop();
}
