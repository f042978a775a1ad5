using Storyloom.Engine;

namespace Storyloom.Player;

/// <summary>The controller of one choice panel: its buttons, in the order they are offered.</summary>
public sealed class Manager_Choice : Behaviour
{
    /// <summary>Id of the choice passage.</summary>
    public string id = "";

    /// <summary>The buttons' rectangles, in creation order.</summary>
    public List<RectTransform> L_Choices = [];

    /// <summary>The buttons' controllers, in the same order.</summary>
    public Manager_Choice_Under[] miniManager_Choice = [];

    public void AddChoice(RectTransform _rect_choice) => L_Choices.Add(_rect_choice);

    /// <summary>The reader pressed the button at <paramref name="_choiceIndex"/>, whose choice leads to <paramref name="_target"/>.</summary>
    public void HighlightChoice(int _choiceIndex, string _target)
    {
        Manager_Episode.instance?.observer?.ChoicePicked(_choiceIndex, _target);
        for (var i = 0; i < L_Choices.Count && i < miniManager_Choice.Length; i++)
        {
            var button = miniManager_Choice[i];
            if (i == _choiceIndex)
            {
                button.nextTarget = _target;
                button.ThisChoice(id, i, false);
            }
            else
            {
                button.NotThisChoice(id, i);
            }
        }
    }
}
