using Storyloom.Reading;

namespace Storyloom.Tests.Player;

/// <summary>A fact that reads aloud with espeak-ng: skipped, with the reason, where it is not installed, except on CI, which installs it and must run it.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        if (SystemSpeechEngine.Find() is not { Name: "espeak-ng" } && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "espeak-ng is not installed (Debian package espeak-ng): the end-to-end speech test needs it";
        }
    }
}
