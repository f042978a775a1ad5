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
/// operations from the command line, one JSON line per file, exit 1 when any did not end "ok".
/// </summary>
internal static class CloudCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var command = new Command("cloud", "List, upload, download, sync or delete save files at the cloud endpoint (setting Cloud:ServerUrl)");
        command.Subcommands.Add(CreateList(globals));
        // These names are also the keys of both switches in Routine, whose fallback arm deletes. A
        // name added here needs its own arm in each switch, or it would run as a delete.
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
            // With the option left out there are no tokens, so Any is false and the value stays
            // null, which the store's routines receive as the user id.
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
                    lines.Add(Line.Of(request.FileName, request.Operation, "failed", request));
                }
            };
            var listed = false;
            RunToEnd(store.ListFromCloud((names, times) =>
            {
                for (var i = 0; i < names.Length; i++)
                {
                    // A listing that ends in ';' has a last, empty name: there is no file to show.
                    if (names[i].Length > 0)
                    {
                        listed = true;
                        lines.Add(new Line(names[i], "list", "ok", 0, "", times[i] == default ? null : times[i].ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)));
                    }
                }
            }, result.GetValue(user)));

            if (!listed && lines.Count == 0)
            {
                result.InvocationConfiguration.Error.WriteLine("the cloud holds no files for this user");
            }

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
            var name = result.GetValue(file);
            var isAll = result.GetValue(all);

            // The store sends nothing for a name that does not end in ".sgv", and says nothing either.
            if (!isAll && !CloudFileName.IsSendable(name))
            {
                return [new Line(name!, operation, "failed", CloudErrorCode.BadName, CloudErrorCode.NameOf(CloudErrorCode.BadName), null)];
            }

            var requests = new List<CloudRequest>();
            var notListed = new List<string>();
            store.CloudRequestFinished += requests.Add;
            RunToEnd(Routine(store, operation, name, isAll, userId, notListed));
            return Summarise(operation, isAll ? null : name, requests, notListed);
        }));
        return command;
    }

    private static IEnumerator Routine(Manager_Save store, string operation, string? file, bool all, string? userId, List<string> notListed)
    {
        if (!all)
        {
            return operation switch
            {
                "upload" => store.UploadToCloud(file!, userId),
                "download" => store.DownloadFromCloud(file!, userId),
                "sync" => store.SyncWithCloud(file!, userId),
                _ => DeleteListed(store, file!, userId, notListed),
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

    // The server answers a delete the same whether it held the file or not; its listing tells which,
    // so an operator who misspells a name hears that nothing was there.
    private static IEnumerator DeleteListed(Manager_Save store, string file, string? userId, List<string> notListed)
    {
        string[]? names = null;
        yield return store.ListNamesFromCloud(listed => names = listed, userId);
        if (names is null)
        {
            yield break;
        }

        if (!names.Contains(file, StringComparer.Ordinal))
        {
            notListed.Add(file);
            yield break;
        }

        yield return store.DeleteFromCloud(file, userId);
    }

    // The app's folder upload is always for this device; an operator may name another user.
    private static IEnumerator UploadFolder(Manager_Save store, string? userId)
    {
        // Each upload is yielded as a nested routine, and RunToEnd finishes it before it asks for
        // the next one, so the files go up one after another.
        foreach (var info in SaveFileStore.ListFiles(store.DataFolder))
        {
            yield return store.UploadToCloud(info.RelativePath, userId);
        }
    }

    // One line per file: the last request about it tells how it ended. A sync says which way the file
    // went: down when the cloud's copy was newer, up when the local one was sent instead; one that found
    // nothing anywhere is "absent", as is an upload without a local file and a delete of a file the
    // cloud does not list.
    // The listing that a single file's delete asks for first is that file's line when it fails.
    private static List<Line> Summarise(string operation, string? single, List<CloudRequest> requests, List<string> notListed)
    {
        var lines = new List<Line>();
        foreach (var list in requests.Where(r => r.Operation == "list" && r.Failed))
        {
            lines.Add(single is null ? Line.Of("", "list", "failed", list) : Line.Of(single, operation, "failed", list));
        }

        foreach (var group in requests.Where(r => r.FileName.Length > 0).GroupBy(r => r.FileName, StringComparer.Ordinal))
        {
            var last = group.Last();
            var outcome = !last.Failed ? "ok"
                : (operation == "sync" && last.ErrorCode == CloudErrorCode.FileNotFound) || last.ErrorCode == CloudErrorCode.NoLocalFile ? "absent"
                : "failed";
            var direction = operation == "sync" && !last.Failed ? (last.Operation == "download" ? "down" : "up") : null;
            lines.Add(Line.Of(group.Key, operation, outcome, last) with { Direction = direction });
        }

        foreach (var name in notListed)
        {
            lines.Add(new Line(name, operation, "absent", CloudErrorCode.FileNotFound, CloudErrorCode.NameOf(CloudErrorCode.FileNotFound), null));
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
                if (line.Error != 0)
                {
                    json["errorName"] = line.ErrorName;
                }

                if (line.Direction is not null)
                {
                    json["direction"] = line.Direction;
                }

                if (line.Time is not null)
                {
                    json["time"] = line.Time;
                }

                output.WriteLine(json.ToJsonString());
            }

            return lines.All(l => l.Outcome == "ok") ? ExitCodes.Ok : ExitCodes.Failed;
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
        // The top of the stack is the routine being stepped. When UploadFolder yields an upload,
        // the upload is pushed and stepped until it is done, then popped, and UploadFolder
        // continues after its yield.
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

            // A yielded value that is neither a routine nor a task, such as null, just leads to
            // the next step. A faulted task makes Wait throw, which leaves through Run's finally.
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

    private sealed record Line(string File, string Operation, string Outcome, int Error, string ErrorName, string? Time)
    {
        /// <summary>"down" or "up": which way a sync moved the file.</summary>
        public string? Direction { get; init; }

        public static Line Of(string file, string operation, string outcome, CloudRequest request) =>
            new(file, operation, outcome, request.ErrorCode, request.ErrorName, null);
    }
}
