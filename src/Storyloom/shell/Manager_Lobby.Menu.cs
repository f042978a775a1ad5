/*
 * Switches between the home, search and options tabs by comparing the tapped tab with
 * Variables.displayedScreen. Each handler shows or hides the panels and ends with Select, which
 * moves the lit icon and records the new screen. Home has no panel of its own here: going home
 * only hides the other one. OpenView also uses these handlers to open a screen at start-up, so
 * displayedScreen must be right before they are called.
 */
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>The bottom menu: home, search and options tabs, the tab being left dimmed and the new one lit.</summary>
public partial class Manager_Lobby
{
    /// <summary>Seconds the home page takes to scroll back to its top on a second tap on Home.</summary>
    public const float ScrollHomeDuration = 0.5f;

    public void OnClick_Menu_Home()
    {
        switch (Variables.displayedScreen)
        {
            case Variables.screen.Option:
                Remove_Option();
                Select(Variables.screen.Home);
                break;
            case Variables.screen.Search:
                Remove_Search();
                Select(Variables.screen.Home);
                break;
            // Already at home, so the tap scrolls the page to its top; nothing happens when it is
            // there already.
            default:
                if (rect_HomeContent is { } content && content.AnchoredPosition.Y != 0)
                {
                    // The view's own movement and a running tween are both stopped first, as
                    // either would go on moving the content against the new scroll.
                    scroll_Home?.StopMovement();
                    World.Tweens.Kill(content);
                    if (StillLobby)
                    {
                        content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
                    }

                    content.TweenAnchoredPositionY(0, ScrollHomeDuration);
                }

                break;
        }
    }

    public void OnClick_Menu_Search()
    {
        // A tap on the tab already shown matches no case and changes nothing.
        switch (Variables.displayedScreen)
        {
            case Variables.screen.Option:
                Show_Search();
                Remove_Option();
                Select(Variables.screen.Search);
                break;
            case Variables.screen.Home:
                Show_Search();
                Select(Variables.screen.Search);
                break;
        }
    }

    public void OnClick_Menu_Option()
    {
        switch (Variables.displayedScreen)
        {
            case Variables.screen.Search:
                Show_Option();
                Remove_Search();
                Select(Variables.screen.Option);
                break;
            case Variables.screen.Home:
                Show_Option();
                Select(Variables.screen.Option);
                break;
        }
    }

    public void Show_Search() => element_Search?.SetActive(true);

    public void Remove_Search() => element_Search?.SetActive(false);

    /// <summary>Shows the options; the testers' delete button first, which nothing hides again.</summary>
    public void Show_Option()
    {
        if (Variables.user?.isBeta == true)
        {
            button_Delete?.SetActive(true);
        }

        // Set on each opening, so the restore button follows whether a cloud address is configured
        // at that moment.
        button_Restore?.SetActive(HasCloud);
        element_Option?.SetActive(true);
    }

    public void Remove_Option()
    {
        element_Option?.SetActive(false);
        // The reading page closes with the options, so it is not still open the next time they are
        // shown.
        Remove_ReadingPage();
    }

    private void Select(Variables.screen next)
    {
        // The old tab is read from displayedScreen, so it must be dimmed before the field is
        // overwritten below. Dimming before lighting also leaves the icon lit if both tabs are the
        // same.
        Tint(Variables.displayedScreen, color_Off);
        Tint(next, color_On);
        Variables.displayedScreen = next;
    }

    private void Tint(Variables.screen tab, Engine.Graphics.Color color)
    {
        var icon = tab switch
        {
            Variables.screen.Home => image_Menu_Home,
            Variables.screen.Search => image_Menu_Search,
            _ => image_Menu_Option,
        };
        if (icon is not null)
        {
            icon.Color = color;
        }
    }
}
