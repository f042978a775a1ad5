/*
 * Opens the window fixed on the save browser scene. The shared window arguments are read first,
 * then --user and --list are passed on to the scene as named string arguments. The scene starts
 * from those, and the window's exit code becomes the command's.
 */
using System.CommandLine;
using Storyloom.Desktop.Window;
using Storyloom.Saves.Browser;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>`storyloom save-browser`: opens the window on the save browser, the developers' tool for moving save files between this device and the cloud.</summary>
internal static class SaveBrowserCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var arguments = new WindowArguments();
        var command = new Command("save-browser", "Open the window on the save browser: list a user's cloud files, download, upload, delete or open them (Escape closes it)");
        var user = new Option<string?>("--user") { Description = "Start with this user id (default: this device's identifier)", HelpName = "ID" };
        var list = new Option<bool>("--list") { Description = "List the user's cloud files as the window opens" };
        command.Options.Add(user);
        command.Options.Add(list);
        arguments.AddTo(command, withScene: false);
        command.SetAction(result =>
        {
            // The scene is set here, which is why the shared arguments were added without a scene
            // option of their own.
            var (options, problem) = arguments.Read(result, globals.Settings(result), scene: SceneNumbers.SaveBrowser);
            if (options is null)
            {
                return CommandErrors.Usage(result, problem!);
            }

            // Only options that were given get an entry. Without --user the key is absent, which
            // leaves the scene to its own default.
            var sceneArguments = new Dictionary<string, string>(StringComparer.Ordinal);
            if (result.GetValue(user) is { } id)
            {
                sceneArguments[SaveBrowserScene.UserArgument] = id;
            }

            if (result.GetValue(list))
            {
                // Scene arguments are strings, so the flag travels as the word true; when it is
                // off the key is left out and no false is sent.
                sceneArguments[SaveBrowserScene.ListArgument] = "true";
            }

            return WindowHost.Run(options with { SceneArguments = sceneArguments }, result.InvocationConfiguration.Error);
        });
        return command;
    }
}
