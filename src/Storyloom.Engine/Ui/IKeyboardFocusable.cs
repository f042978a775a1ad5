namespace Storyloom.Engine.Ui;

/// <summary>A component that takes the keyboard when pressed (a text input); the world sends it each frame's keys while focused.</summary>
public interface IKeyboardFocusable
{
    void OnFocus();

    void OnBlur();
}
