/*
 * Polls the fill each frame but writes the label only when the rounded percentage changes, so a
 * steady bar costs no text updates.
 */
using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>Writes a fill bar's amount as a whole percentage, each frame.</summary>
internal sealed class PercentFollower : Behaviour
{
    /// <summary>
    /// Starts outside 0 to 100, so an empty bar still gets its first "0 %".
    /// </summary>
    private int _shown = -1;

    public Picture? Fill { get; set; }

    public Label? Label { get; set; }

    protected override void Update()
    {
        if (Fill is null || Label is null)
        {
            return;
        }

        var percent = (int)MathF.Round(Fill.FillAmount * 100);
        if (percent != _shown)
        {
            _shown = percent;
            Label.Text = percent.ToString(CultureInfo.InvariantCulture) + "\u00A0%";
        }
    }
}
