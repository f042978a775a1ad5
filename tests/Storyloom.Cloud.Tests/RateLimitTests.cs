using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Storyloom.Cloud.Limits;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Tests;

public sealed class RateLimitTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Wrong_key_requests_naming_a_user_never_use_up_that_users_allowance(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:RateLimit:PermitLimit"] = "5",
            ["Cloud:RateLimit:WindowSeconds"] = "120",
        });
        var user = NewUser();
        // Thirty guesses are six times the allowance of 5, and each must get 401, not 429.
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.ListAsync(user, apiKey: "guess-" + i)).Status);
        }

        // The full allowance of 5 must still be there after the guesses; the sixth request shows
        // that the limit was on all along.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.ListAsync(user)).Status);
        }

        Assert.Equal((HttpStatusCode)429, (await server.Client.ListAsync(user)).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task The_address_limit_counts_every_user_of_one_address_and_a_trusted_proxy_names_the_address(string backend)
    {
        // Every request below names a new user, and the user limit is 100, so a 429 can only come
        // from the address count of 4.
        await using var server = await CloudServer.StartAsync(backend, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:RateLimit:PermitLimit"] = "100",
            ["Cloud:RateLimit:AddressPermitLimit"] = "4",
            ["Cloud:RateLimit:WindowSeconds"] = "120",
            ["Cloud:TrustedProxies:0"] = "127.0.0.1",
        });
        // The upper bound is exclusive, so the last part runs from 1 to 249.
        var address = $"203.0.113.{Random.Shared.Next(1, 250)}";
        (string, string)[] from = [("X-Forwarded-For", address)];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.FormWithHeaders(from, ("apiKey", server.Client.ApiKey), ("getFilenames", ""), ("user", NewUser()))).Status);
        }

        var limited = await server.Client.FormWithHeaders(from, ("apiKey", server.Client.ApiKey), ("getFilenames", ""), ("user", NewUser()));
        Assert.Equal((HttpStatusCode)429, limited.Status);
        // The wait must be at least a second and no longer than the window.
        Assert.InRange(limited.RetryAfter!.Value.TotalSeconds, 1, 120);

        // Another client behind the same proxy has its own count.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.FormWithHeaders([("X-Forwarded-For", "198.51.100.7")], ("apiKey", server.Client.ApiKey), ("getFilenames", ""), ("user", NewUser()))).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Every_kind_of_request_draws_on_one_allowance_and_over_it_none_reads_or_changes_a_file(string backend)
    {
        // The limit equals the number of entries in the requests array, so a new entry there needs
        // a higher limit here. The window of a billion seconds, over 31 years, gives nothing back
        // during the test.
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:RateLimit:PermitLimit"] = "6",
            ["Cloud:RateLimit:WindowSeconds"] = "1000000000",
        };
        var user = NewUser();
        byte[] stored = [1, 2, 3, 4];
        await using (var server = await CloudServer.StartAsync(backend, _folder.Path, settings))
        {
            var client = server.Client;
            // Kept as functions so that the same requests can be sent a second time. The upload
            // comes first because the later calls need its file.
            Func<Task<SaveFormClient.Answer>>[] requests =
            [
                () => client.UploadAsync(user, "sgv/kept.sgv", 1000, stored),
                () => client.DownloadAsync(user, "sgv/kept.sgv"),
                () => client.DownloadAsync(user, "sgv/kept.sgv", timestamp: 999),
                () => client.TimestampAsync(user, "sgv/kept.sgv"),
                () => client.ListAsync(user),
                () => client.DownloadAsync(user, "not-a-save-name"),
            ];

            // Within the allowance each answers as it would without a limit, the refused name included.
            var within = new List<HttpStatusCode>();
            foreach (var request in requests)
            {
                within.Add((await request()).Status);
            }

            // The sixth request is refused for its name yet still uses up a permit, since the very
            // next request must get 429.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.BadRequest], within);

            // Over it, every kind is refused with a wait and an empty body, before its other checks.
            Func<Task<SaveFormClient.Answer>>[] over =
            [
                .. requests,
                () => client.UploadAsync(user, "sgv/kept.sgv", 2000, [9, 9]),
                () => client.UploadAsync(user, "sgv/new.sgv", 2000, [9, 9]),
                () => client.DeleteAsync(user, "sgv/kept.sgv"),
                () => client.Form((CloudForm.ApiKey, client.ApiKey), (CloudForm.User, user)),
            ];
            // The additions are a newer version of the kept file, a new file, a delete and a form
            // that names no operation. Each must get 429, even those that would otherwise fail or
            // change something.
            foreach (var request in over)
            {
                var answer = await request();
                Assert.Equal((HttpStatusCode)429, answer.Status);
                Assert.Empty(answer.Body);
                Assert.InRange(answer.RetryAfter!.Value.TotalSeconds, 1, 1_000_000_000);
            }
        }

        // A server without limits on the same store sees the file as the first upload left it.
        await using var unlimited = await CloudServer.StartAsync(backend, _folder.Path);
        // The limited server was disposed at the end of its block, before this one opened the
        // store. Had a refused request got through, the newer upload would show as 9, 9, the
        // delete would have removed the name, and sgv/new.sgv would be listed.
        Assert.Equal(stored, (await unlimited.Client.DownloadAsync(user, "sgv/kept.sgv")).Body);
        Assert.Equal("sgv/kept.sgv", (await unlimited.Client.ListAsync(user)).Text);
    }

    [Fact]
    public async Task A_forwarded_address_from_a_peer_that_is_not_a_trusted_proxy_is_ignored()
    {
        // No trusted proxy is set here, so the address that counts is that of the connection.
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:RateLimit:PermitLimit"] = "100",
            ["Cloud:RateLimit:AddressPermitLimit"] = "3",
        });

        // A client that changes its claimed address on every request is still one address.
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            answers.Add((await server.Client.FormWithHeaders([("X-Forwarded-For", $"192.0.2.{i + 1}")], ("apiKey", server.Client.ApiKey), ("getFilenames", ""), ("user", NewUser()))).Status);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], answers);
    }

    [Fact]
    public async Task A_flood_without_the_key_from_many_addresses_keeps_a_bounded_table_and_logs_a_count_instead_of_a_line_each()
    {
        // The proxy setting makes the forwarded addresses count as distinct. The hour between log
        // summaries leaves it to the explicit Flush below to write the summary.
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:TrustedProxies:0"] = "127.0.0.1",
            ["Cloud:RefusalLogSeconds"] = "3600",
        });
        var refusals = server.Services.GetRequiredService<UnauthenticatedRefusals>();
        const int requests = 3000;
        await Parallel.ForAsync(0, requests, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            (string, string)[] from = [("X-Forwarded-For", $"10.{i / 65536}.{i / 256 % 256}.{i % 256}")];
            var answer = i % 3 == 0
                ? await server.Client.FormWithHeaders(from, ("apiKey", "wrong"), ("getFilenames", ""), ("user", NewUser()))
                : await server.Client.FormWithHeaders(from, ("getFile", "sgv/user.sgv"), ("user", NewUser()));
            Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        });

        // The table must be exactly full, which works only while MaxAddresses is below the 3000
        // addresses sent; a higher cap needs more requests here.
        Assert.Equal(UnauthenticatedRefusals.MaxAddresses, refusals.AddressCount);
        refusals.Flush();
        var lines = server.Log.Where(line => line.Contains("refused", StringComparison.Ordinal)).ToArray();
        // One line for the first refusal and one summary for the other 2999.
        Assert.Equal(2, lines.Length);
        Assert.Contains($"refused {requests - 1} more requests without a valid API key", lines[1], StringComparison.Ordinal);
        Assert.Contains($"more than {UnauthenticatedRefusals.MaxAddresses} addresses", lines[1], StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A fresh name for each call keeps one test's counts and files apart from another's, even on a
    /// shared database.
    /// </summary>
    private static string NewUser() => "user-" + Guid.NewGuid().ToString("N");
}
