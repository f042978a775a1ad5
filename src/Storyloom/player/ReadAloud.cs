using System.Text;
using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Text;
using Storyloom.Reading;

namespace Storyloom.Player;

/// <summary>
/// Reads the story aloud when the reader asks for it: each slot's speaker and text, then a choice
/// panel's choices with their numbers, through the world's voice. What one go shows is read as one
/// text, once a frame; a tap or a key stops the reading. It hears the screen as its observer does and
/// passes everything on to the observer it stands in front of.
/// </summary>
public sealed class ReadAloud : Behaviour, IEpisodeObserver
{
    private readonly StringBuilder _pending = new();

    /// <summary>The observer the screen had before (the play command, the screenshots); none by default.</summary>
    public IEpisodeObserver? inner;

    private ReadingState Reading => ReadingState.Of(World);

    private bool Speaking => Reading.Settings.Speech && Reading.Speech.IsAvailable;

    protected override void Update()
    {
        var input = World.Input;
        if (Speaking && ((input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)))
        {
            Reading.Speech.Stop();
        }

        if (_pending.Length == 0)
        {
            return;
        }

        var text = _pending.ToString();
        _pending.Clear();
        Reading.Speech.Speak(text, Variables.user?.language is { Length: > 0 } language ? language : "en", Reading.Settings.EffectsVolume);
    }

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts)
    {
        if (Speaking && Variables.episode?.D_Passage.TryGetValue(id, out var passage) == true)
        {
            for (var i = 0; i < texts.Count && i < passage.L_Textes.Count; i++)
            {
                var speaker = passage.L_Textes[i].speaker.Trim();
                var said = RichTextParser.PlainText(speaker.Length > 0 ? Manager_Episode.WithoutNameLine(texts[i], speaker) : texts[i]).Trim();
                Line(speaker.Length > 0 ? speaker + ". " + said : said);
            }
        }

        inner?.SlotBuilt(id, type, texts);
    }

    public void ChoicesShown(string id, IReadOnlyList<string> choices)
    {
        if (Speaking)
        {
            for (var i = 0; i < choices.Count; i++)
            {
                Line((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + RichTextParser.PlainText(choices[i]).Trim());
            }
        }

        inner?.ChoicesShown(id, choices);
    }

    public void ChoicePicked(int index, string target) => inner?.ChoicePicked(index, target);

    public void Restarting(string missingId) => inner?.Restarting(missingId);

    public void DeadEnd(string id) => inner?.DeadEnd(id);

    public void Ended(string id, int? nextEpisode) => inner?.Ended(id, nextEpisode);

    public void Saved(int kinds, string? failure) => inner?.Saved(kinds, failure);

    public void Rewound(string panelId) => inner?.Rewound(panelId);

    protected override void OnDestroy()
    {
        if (Speaking)
        {
            Reading.Speech.Stop();
        }
    }

    private void Line(string line)
    {
        if (line.Length == 0)
        {
            return;
        }

        if (_pending.Length > 0)
        {
            _pending.Append('\n');
        }

        _pending.Append(line);
    }
}
