using System.Collections;
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Saves;
using Storyloom.Saves.Cloud;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom cloud list|upload|download|sync|delete [FILE] [--all] [--user ID]`: the app's cloud
/// operations from the command line, one JSON line per file, exit 1 when any failed.
/// </summary>
internal static class CloudCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var command = new Command("cloud", "List, upload, download, sync or delete save files at the cloud endpoint (setting Cloud:ServerUrl)");
        command.Subcommands.Add(CreateList(globals));
        foreach (var operation in new[] { "upload", "download", "sync", "delete" })
        {
            command.Subcommands.Add(CreateFileOperation(globals, operation));
        }

        return command;
    }

    private static Option<string?> UserOption()
    {
        var user = new Option<string?>("--user")
        {
            Description = "The cloud user id (default: this device's identifier)",
            HelpName = "ID",
        };

        // A blank id would quietly mean "not given", and act on this device's files instead.
        user.Validators.Add(result =>
        {
            if (result.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value)))
            {
                result.AddError("--user takes a cloud user id; a blank one is none (leave the option out for this device's)");
            }
        });
        return user;
    }

    private static Command CreateList(GlobalOptions globals)
    {
        var user = UserOption();
        var command = new Command("list", "List the user's cloud files with their cloud time");
        command.Options.Add(user);
        command.SetAction(result => Run(result, globals, store =>
        {
            var lines = new List<Line>();
            store.CloudRequestFinished += request =>
            {
                if (request.Failed)
                {
                    lines.Add(new Line(request.FileName, request.Operation, "failed", request.ErrorCode, null));
                }
            };
            RunToEnd(store.ListFromCloud((names, times) =>
            {
                for (var i = 0; i < names.Length; i++)
                {
                    lines.Add(new Line(names[i], "list", "ok", 0, times[i] == default ? null : times[i].ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)));
                }
            }, result.GetValue(user)));
            return lines;
        }));
        return command;
    }

    private static Command CreateFileOperation(GlobalOptions globals, string operation)
    {
        var file = new Argument<string?>("FILE") { Description = "The save file, as its cloud name (sgv/user.sgv)", Arity = ArgumentArity.ZeroOrOne };
        var all = new Option<bool>("--all") { Description = operation == "upload" ? "Every file of the local save folder" : "Every file the cloud lists for the user" };
        var user = UserOption();
        var command = new Command(operation, $"{char.ToUpperInvariant(operation[0])}{operation[1..]} one save file, or every one with --all");
        command.Arguments.Add(file);
        command.Options.Add(all);
        command.Options.Add(user);
        command.Validators.Add(validation =>
        {
            if (string.IsNullOrEmpty(validation.GetValue(file)) == !validation.GetValue(all))
            {
                validation.AddError("give either FILE or --all");
            }
        });
        command.SetAction(result => Run(result, globals, store =>
        {
            var userId = result.GetValue(user);
            var requests = new List<CloudRequest>();
            store.CloudRequestFinished += requests.Add;
            RunToEnd(Routine(store, operation, result.GetValue(file), result.GetValue(all), userId));
            return Summarise(operation, requests);
        }));
        return command;
    }

    private static IEnumerator Routine(Manager_Save store, string operation, string? file, bool all, string? userId)
    {
        if (!all)
        {
            return operation switch
            {
                "upload" => store.UploadToCloud(file!, userId),
                "download" => store.DownloadFromCloud(file!, userId),
                "sync" => store.SyncWithCloud(file!, userId),
                _ => store.DeleteFromCloud(file!, userId),
            };
        }

        return operation switch
        {
            "upload" => UploadFolder(store, userId),
            "download" => store.DownloadAllFromCloud(userId),
            "sync" => store.SyncAllWithCloud(userId),
            _ => store.DeleteAllFromCloud(userId),
        };
    }

    // The app's folder upload is always for this device; an operator may name another user.
    private static IEnumerator UploadFolder(Manager_Save store, string? userId)
    {
        foreach (var info in SaveFileStore.ListFiles(store.DataFolder))
        {
            yield return store.UploadToCloud(info.RelativePath, userId);
        }
    }

    // One line per file: the last request about it tells how it ended. A sync that found no newer
    // cloud copy and uploaded instead ends with the upload; one that found nothing anywhere is "absent".
    private static List<Line> Summarise(string operation, List<CloudRequest> requests)
    {
        var lines = new List<Line>();
        foreach (var list in requests.Where(r => r.Operation == "list" && r.Failed))
        {
            lines.Add(new Line("", "list", "failed", list.ErrorCode, null));
        }

        foreach (var group in requests.Where(r => r.FileName.Length > 0).GroupBy(r => r.FileName, StringComparer.Ordinal))
        {
            var last = group.Last();
            var outcome = !last.Failed ? "ok"
                : operation == "sync" && last.ErrorCode == CloudErrorCode.FileNotFound ? "absent"
                : "failed";
            lines.Add(new Line(group.Key, operation, outcome, last.ErrorCode, null));
        }

        return lines;
    }

    private static int Run(ParseResult result, GlobalOptions globals, Func<Manager_Save, List<Line>> operation)
    {
        var output = result.InvocationConfiguration.Output;
        var settings = globals.Settings(result);
        var store = Manager_Save.GetOrCreate(settings);
        try
        {
            if (!store.IsCloudOn)
            {
                return CommandErrors.Failed(result, "no cloud address is set; set Cloud:ServerUrl (environment: STORYLOOM_Cloud__ServerUrl)");
            }

            var lines = operation(store);
            foreach (var line in lines)
            {
                // A JSON tree of plain values: the published app is compiled ahead of time, where
                // serializing a dictionary of objects by reflection is not available.
                var json = new JsonObject
                {
                    ["file"] = line.File,
                    ["operation"] = line.Operation,
                    ["outcome"] = line.Outcome,
                    ["error"] = line.Error,
                };
                if (line.Time is not null)
                {
                    json["time"] = line.Time;
                }

                output.WriteLine(json.ToJsonString());
            }

            return lines.Any(l => l.Outcome == "failed") ? ExitCodes.Failed : ExitCodes.Ok;
        }
        finally
        {
            store.Destroy();
        }
    }

    // Without the engine's frame loop: step the routine and wait on each request it yields. Every
    // request ends at its timeout, so this ends too.
    private static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case Task task:
                    task.Wait();
                    break;
            }
        }
    }

    private sealed record Line(string File, string Operation, string Outcome, int Error, string? Time);
}
