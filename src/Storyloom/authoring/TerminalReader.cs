using System.Globalization;
using Storyloom.Player;
using Storyloom.Shell;

namespace Storyloom.Authoring;

/// <summary>
/// Reads an episode in the terminal: it writes each slot's texts (with the speaker's name) and each
/// choice panel (numbered, with the readers' shares) as the screen shows them, and asks the reader
/// for every step: Enter to go on, a number to choose, b to go back to the last choice, q to quit.
/// </summary>
internal sealed class TerminalReader : IEpisodeObserver, IReaderTurns
{
    /// <summary>Wrong answers in a row at one prompt after which the reading stops: a script feeding nonsense must not loop for ever.</summary>
    public const int MaxWrongAnswers = 100;

    private const string Indent = "  ";

    private readonly TextReader _input;
    private readonly TextWriter _output;
    private readonly TerminalStyle _style;
    /// <summary>
    /// The last panel shown, replaced by each ChoicesShown; it starts empty, so a pick reported
    /// before any panel falls back to its target id.
    /// </summary>
    private IReadOnlyList<string> _choices = [];

    public TerminalReader(TextReader input, TextWriter output, TerminalStyle style)
    {
        _input = input;
        _output = output;
        _style = style;
    }

    /// <summary>Whether the reader typed q (or the input ended) rather than reading to an end.</summary>
    public bool Quit { get; private set; }

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts)
    {
        var passage = Variables.episode?.D_Passage.GetValueOrDefault(id);
        for (var i = 0; i < texts.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(texts[i]))
            {
                continue;
            }

            var speaker = passage is not null && i < passage.L_Textes.Count ? passage.L_Textes[i].speaker : "";
            if (!string.IsNullOrWhiteSpace(speaker))
            {
                _output.WriteLine(Styled(speaker.Trim(), TerminalText.Bold + TerminalText.Honey));
                _output.Write(TerminalText.Format(WithoutLeadingSpeaker(texts[i], speaker), _style, Indent));
            }
            else
            {
                _output.Write(TerminalText.Format(texts[i], _style, "", type == Variables.PassageType.Info ? TerminalText.Italic : ""));
            }

            _output.WriteLine();
        }

        _output.Flush();
    }

    public void ChoicesShown(string id, IReadOnlyList<string> choices)
    {
        _choices = choices;
        for (var i = 0; i < choices.Count; i++)
        {
            var share = Manager_Choice_Under.PercentText(Manager_Choice_Under.Share(Variables.choicesPercent, id, i));
            var number = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
            _output.Write(Styled(Indent + number, TerminalText.Bold + TerminalText.Cyan) + " ");
            // A null width stays null through the subtraction. With width 80 the text wraps at 72,
            // and later lines are indented by 5 columns, the length of "  1. ", to line up under
            // the first.
            var text = TerminalText.Format(choices[i], _style with { Width = _style.Width - 8 }, "").TrimEnd('\n').Replace("\n", "\n" + Indent + "   ", StringComparison.Ordinal);
            _output.WriteLine(text + "  " + Styled(share, TerminalText.Dim));
        }

        if (choices.Count == 0)
        {
            _output.WriteLine(Styled("Every choice is locked: nothing leads on from here.", TerminalText.Italic));
        }

        _output.Flush();
    }

    public void ChoicePicked(int index, string target)
    {
        var text = index < _choices.Count ? _choices[index] : target;
        // Plain formatting drops the tags and adds no style codes, so no reset inside the text can
        // end the dim style early: "<b>Go</b>" is echoed as "> Go".
        _output.WriteLine(Styled("> " + TerminalText.Format(text, TerminalStyle.Plain).TrimEnd('\n'), TerminalText.Dim));
        _output.WriteLine();
    }

    public void Restarting(string missingId) =>
        _output.WriteLine(Styled(Words("restart", "(the passage {0} is missing: the episode starts over)", missingId), TerminalText.Dim));

    public void DeadEnd(string id)
    {
        var deadEnd = Localisation.Text("episode", "deadEnd");
        _output.WriteLine(Styled(deadEnd.Length > 0 ? deadEnd : "This path ends here.", TerminalText.Bold + TerminalText.Italic));
        _output.Flush();
    }

    public void Ended(string id, int? nextEpisode)
    {
        // The end panel's own words, in the reading's language, set as a heading.
        var end = Localisation.Text("episode", "end");
        _output.WriteLine(Styled(end.Length > 0 ? end.ToUpperInvariant() : "THE END", TerminalText.Bold + TerminalText.Honey));
        _output.Flush();
    }

    public void Saved(int kinds, string? failure)
    {
    }

    public void Rewound(string panelId)
    {
        _output.WriteLine(Styled(Words("rewound", "(back to the choice)"), TerminalText.Dim));
        _output.WriteLine();
    }

    public ReaderAnswer Continue(bool canGoBack)
    {
        for (var wrong = 0; wrong < MaxWrongAnswers; wrong++)
        {
            _output.Write(Styled((canGoBack ? Words("continueBack", "[Enter] continue, b back to the last choice, q quit") : Words("continue", "[Enter] continue, q quit")) + " ", TerminalText.Dim));
            _output.Flush();
            var line = _input.ReadLine();
            if (line is null || IsQuit(line))
            {
                Stop();
                return ReaderAnswer.Quit;
            }

            if (line.Trim().Length == 0)
            {
                EndPrompt();
                return ReaderAnswer.Go;
            }

            if (canGoBack && IsBack(line))
            {
                EndPrompt();
                return ReaderAnswer.Back;
            }
        }

        Stop();
        return ReaderAnswer.Quit;
    }

    public int Choose(string passageId, int offered, bool canGoBack)
    {
        for (var wrong = 0; wrong < MaxWrongAnswers; wrong++)
        {
            var count = offered.ToString(CultureInfo.InvariantCulture);
            _output.Write(Styled((canGoBack ? Words("chooseBack", "Choose 1-{0}, b back, q quit:", count) : Words("choose", "Choose 1-{0}, q quit:", count)) + " ", TerminalText.Dim));
            _output.Flush();
            var line = _input.ReadLine();
            if (line is null || IsQuit(line))
            {
                return Stop() ? 1 : 0;
            }

            if (line.Trim().Length == 0)
            {
                EndPrompt();
                continue;
            }

            if (canGoBack && IsBack(line))
            {
                EndPrompt();
                return IReaderTurns.Back;
            }

            if (int.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1 && number <= offered)
            {
                EndPrompt();
                return number;
            }

            _output.WriteLine();
            _output.WriteLine(Styled(Words("notAChoice", "{0} is not one of the choices.", line.Trim()), TerminalText.Dim));
        }

        return Stop() ? 1 : 0;
    }

    public bool TryAgain()
    {
        for (var wrong = 0; wrong < MaxWrongAnswers; wrong++)
        {
            _output.Write(Styled(Words("tryAgain", "b back to the last choice, q quit:") + " ", TerminalText.Dim));
            _output.Flush();
            var line = _input.ReadLine();
            if (line is null || IsQuit(line))
            {
                Stop();
                return false;
            }

            if (IsBack(line))
            {
                EndPrompt();
                return true;
            }
        }

        Stop();
        return false;
    }

    /// <summary>
    /// The prompt's words in the reading's language, its {0} filled in; the English ones when the
    /// table lacks them, so a reader is never left without a prompt.
    /// </summary>
    private static string Words(string key, string english, string? value = null)
    {
        var text = Localisation.Text("terminal", key);
        return (text.Length > 0 ? text : english).Replace("{0}", value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text without its first line when that line is only the speaker's name: episodes write the
    /// name at the head of a dialog line as the screen shows it ("&lt;b&gt;Jules&lt;/b&gt;&lt;br&gt;Salut !"),
    /// and the terminal already gives it on a line of its own.
    /// </summary>
    internal static string WithoutLeadingSpeaker(string text, string speaker)
    {
        var tag = text.IndexOf("<br", StringComparison.OrdinalIgnoreCase);
        var newline = text.IndexOf('\n', StringComparison.Ordinal);
        var lineEnd = tag < 0 ? newline : newline < 0 ? tag : Math.Min(tag, newline);
        if (lineEnd < 0 || !string.Equals(StripTags(text[..lineEnd]).Trim(), speaker.Trim(), StringComparison.Ordinal))
        {
            return text;
        }

        var rest = text[lineEnd] == '\n' ? lineEnd + 1 : text.IndexOf('>', lineEnd) + 1;
        return rest <= 0 ? text : text[rest..];
    }

    private static string StripTags(string rich)
    {
        var plain = new System.Text.StringBuilder(rich.Length);
        var inTag = false;
        foreach (var c in rich)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>' && inTag)
            {
                inTag = false;
            }
            else if (!inTag)
            {
                plain.Append(c);
            }
        }

        return plain.ToString();
    }

    private static bool IsQuit(string line) => line.Trim() is "q" or "Q" or "quit";

    private static bool IsBack(string line) => line.Trim() is "b" or "B" or "back";

    /// <summary>
    /// Returns false so that Continue can hand the result straight back as its own answer.
    /// </summary>
    private bool Stop()
    {
        EndPrompt();
        Quit = true;
        return false;
    }

    /// <summary>A typed answer ends its own line; a piped one does not, so the prompt's line is ended here.</summary>
    private void EndPrompt()
    {
        // A null width is the sign of piped use: TerminalStyle.Detect leaves it null only when the
        // output is redirected.
        if (_style.Width is null)
        {
            _output.WriteLine();
        }
    }

    private string Styled(string text, string style) => _style.Colour ? style + text + TerminalText.Reset : text;
}
