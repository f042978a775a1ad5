using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class TextFitTests
{
    public static TheoryData<string, string, string> Screens()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var size in new[] { "540x960", "1080x2160", "1080x2400", "1280x720", "1920x1080", "1024x1024" })
        {
            foreach (var language in new[] { "fr", "en" })
            {
                foreach (var screen in new[] { "series", "home", "search", "options", "quit", "confirm", "wait", "error", "locked", "resized-home", "resized-series" })
                {
                    data.Add(size, language, screen);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_on_a_lobby_screen_fits_its_box(string size, string language, string screen)
    {
        var (width, height) = (float.Parse(size.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(size.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture));
        // A window that changes shape on a live lobby must come out as well laid out as one opened at that size.
        var resized = screen.StartsWith("resized-", StringComparison.Ordinal);
        var opened = resized ? new System.Numerics.Vector2(height, width) : new System.Numerics.Vector2(width, height);
        using var app = new ShellHarness(language, screen: opened).Start();
        var lobby = app.Lobby;
        Variables.user!.isBeta = true;
        if (resized)
        {
            app.Host.ScreenSize = new System.Numerics.Vector2(width, height);
            app.Host.Step();
            screen = screen["resized-".Length..];
        }

        if (screen is not ("series" or "locked"))
        {
            app.Host.Tap(LobbyScreen.SerieCloseButton);
            app.Host.StepSeconds(0.5f);
        }

        switch (screen)
        {
            case "search":
                app.Host.Tap(LobbyScreen.MenuSearch);
                break;
            case "options":
                app.Host.Tap(LobbyScreen.MenuOption);
                break;
            case "quit":
                lobby.Show_Popup_Quit();
                break;
            case "confirm":
                lobby.Ask_DeleteBeta();
                break;
            case "wait":
                lobby.element_Wait!.SetActive(true);
                break;
            case "error":
                Manager_Error.instance!.Show_Error();
                break;
            case "locked":
                lobby.Show_Locked();
                break;
        }

        app.Host.StepSeconds(1);
        Assert.Equal(width >= height, lobby.layout_Lobby!.IsWide);

        var overflowing = app.World.Scenes.Active.Roots.Concat(app.World.Scenes.Persistent.Roots)
            .SelectMany(root => root.GetComponentsInChildren<Label>(includeInactive: false))
            .Where(label => label.Text.Length > 0 && label.Color.A > 0 && Overflows(label))
            .Select(label => $"'{label.Text}' at {label.Node.Path}: needs {label.GetPreferredSize(label.Rect.Width)} in {label.Rect.Width} x {label.Rect.Height}")
            .ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));

        // On the smallest desktop window the text is still read without leaning in.
        if (size == "1280x720")
        {
            var small = app.World.Scenes.Active.Roots.Concat(app.World.Scenes.Persistent.Roots)
                .SelectMany(root => root.GetComponentsInChildren<Label>(includeInactive: false))
                .Where(label => label.Text.Length > 0 && label.Color.A > 0 && label.Rect.Width > 0 && Pixels(label) < 13.99f)
                .Select(label => $"'{label.Text}' at {label.Node.Path}: {Pixels(label):0.0} px")
                .ToList();
            Assert.True(small.Count == 0, string.Join("\n", small));
        }
    }

    private static float Pixels(Label label)
    {
        var (bl, br, _, _) = label.Rect.WorldCorners;
        return label.FontSize * System.Numerics.Vector2.Distance(bl, br) / label.Rect.Width;
    }

    private static bool Overflows(Label label)
    {
        var needed = label.GetPreferredSize(label.Rect.Width);
        return needed.X > label.Rect.Width + 1 || needed.Y > label.Rect.Height + 1;
    }
}
