namespace Storyloom.Authoring;

/// <summary>The ways out of a passage as its type reads them (a type that reads no next passage has none).</summary>
internal static class PassageLinks
{
    public static bool ReadsNext(Variables.PassageType type) =>
        type is Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info
            or Variables.PassageType.Variable or Variables.PassageType.Jump or Variables.PassageType.Achievement;

    /// <summary>Passages that go on without waiting for the reader; a split slot goes on through the slot it shows.</summary>
    public static bool GoesOnAtOnce(Passage passage) =>
        passage.type is Variables.PassageType.Condition or Variables.PassageType.Jump or Variables.PassageType.Variable or Variables.PassageType.Achievement
        || (passage.type is Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info
            && passage.transitionNext == Variables.TransitionType.Split);

    public static List<PassageLink> Of(Passage passage)
    {
        var links = new List<PassageLink>();
        if (ReadsNext(passage.type))
        {
            links.Add(new PassageLink(passage.idNext, "next", 0, Always: true));
        }

        if (passage.type == Variables.PassageType.Choice)
        {
            for (var i = 0; i < passage.L_Choice.Count; i++)
            {
                links.Add(new PassageLink(passage.L_Choice[i].target, "target", i, Always: false));
            }
        }

        if (passage.type == Variables.PassageType.Condition)
        {
            for (var i = 0; i < passage.L_Condition.Count; i++)
            {
                var branch = passage.L_Condition[i];
                var always = i == 0 && string.IsNullOrEmpty(branch.expression);
                links.Add(new PassageLink(branch.target, "target", i, always));
                if (string.IsNullOrEmpty(branch.expression))
                {
                    // A branch without an expression wins: the ones after it are never taken.
                    break;
                }
            }
        }

        return links;
    }
}
