/*
 * Chooses which measured size, if any, ContentSizeFitter applies to an axis.
 */
namespace Storyloom.Engine.Ui;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
