/*
 * Checks that what the service has stored outlives the run that stored it, by starting a service
 * again on the directory an earlier one used. Orderly restarts happen inside the test process
 * through TestService, where leaving the using block is the shutdown. Tests that must kill or
 * signal a real process launch it through ServiceProcess instead. The recovery test edits the
 * database between two runs to imitate a crash at one exact point. Each test works in a directory
 * of its own, so no state passes between them.
 */
namespace Lanes.Service.Tests.Hosting;

public class RestartTests
{
    [Fact]
    public async Task Accounts_decks_inventory_and_memberships_survive_a_restart()
    {
        var directory = TestService.NewDirectory();
        string before;
        await using (var first = await TestService.StartAsync(directory: directory))
        {
            var player = await first.NewPlayer("Keeper");
            await first.Post(player, "opencontainer", ("container", "pack.basic"));
            await first.Post(player, "joinevent", ("event", "2"), ("sku", "Ticket"));
            // The cards text of the first deck is read back and saved under another name, so the
            // test need not know how that text is written.
            await first.Post(player, "savedeck", ("deck", (string)(await first.Post(player, "getdecks"))["decks"]![0]!["cards"]!), ("deckname", "Kept"), ("deckid", "0"));
            // Taken while the first service still runs; the variable lives outside the block
            // because the comparison comes after the shutdown.
            before = await Snapshot(first, player);
        }

        await using var second = await TestService.StartAsync(directory: directory);
        var again = await second.Login("Keeper");

        Assert.Equal(before, await Snapshot(second, again));
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Joins three replies as raw JSON text, so a changed order of entries or fields after the
    /// restart fails the comparison as surely as a lost entry.
    /// </summary>
    private static async Task<string> Snapshot(TestService service, TestPlayer player) =>
        (await service.Post(player, "getinventory")).ToJsonString()
        + (await service.Post(player, "getdecks")).ToJsonString()
        + (await service.Post(player, "getmyevents")).ToJsonString();

    [Fact]
    public async Task A_killed_service_process_loses_nothing_it_answered()
    {
        // Checked first so that a missing file fails with this message and not as a child process
        // that will not start.
        Assert.True(File.Exists(Path.ChangeExtension(ServiceProcess.Program, ".runtimeconfig.json")), "the service's runtime config is copied with the tests");
        var directory = TestService.NewDirectory();
        Directory.CreateDirectory(directory);
        var db = Path.Combine(directory, "service.db");

        // Port 0 leaves the choice of port to the system, so the client must use the address that
        // comes back.
        var (process, address) = await ServiceProcess.StartAsync("--port", "0", "--db", db);
        using var http = new HttpClient { BaseAddress = address };
        Assert.Contains("Success", await TestService.PostText(http, "register", ("username", "Survivor"), ("password", "pw"), ("password2", "pw"), ("email", "")));
        var session = (string)JsonNode.Parse(await TestService.PostText(http, "login", ("username", "Survivor"), ("password", "pw"), ("version", "1")))!["session"]!;
        var joined = await TestService.PostText(http, "joinevent", ("event", "1"), ("sku", "Gold"), ("session", session));
        Assert.Contains("Success", joined);
        // The kill follows the answer directly and allows no orderly shutdown, so whatever was
        // answered must already be in the database file.
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();

        await using var restarted = await TestService.StartAsync(options => options.DatabasePath = db, directory);
        var player = await restarted.Login("Survivor", "pw");
        Assert.Single((await restarted.Post(player, "getmyevents"))["result"]!.AsArray());
        Assert.Equal(2, (await restarted.Post(player, "getdecks"))["decks"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_stop_asked_for_while_the_silo_still_starts_ends_the_program_quietly()
    {
        // The HTTP front listens before the silo has started, so a stop can meet the start half done.
        var directory = TestService.NewDirectory();
        Directory.CreateDirectory(directory);
        // The port is picked beforehand, not left to the child, because the test has to watch it
        // for the first sign of listening.
        var port = ServiceProcess.FreePort();

        using var process = ServiceProcess.Launch("--port", Text(port), "--db", Path.Combine(directory, "service.db"));
        // Both output streams are read from the beginning: a redirected pipe that nobody empties
        // can fill up and block the child. The error text is kept for the check below.
        _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        await ServiceProcess.AwaitListener(port, () => !process.HasExited, 1200, 10);

        // Signal 15 is SIGTERM, the polite request to stop, and kill returns 0 once the signal is
        // sent.
        Assert.Equal(0, Terminate(process.Id, 15));
        // Turns a shutdown that hangs into a failed test after 60 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        Assert.DoesNotContain("Unhandled exception", await errors, StringComparison.Ordinal);
        Assert.Equal(0, process.ExitCode);
        Directory.Delete(directory, recursive: true);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}

public class RecoveryTests
{
    [Fact]
    public async Task A_match_recorded_but_not_started_before_a_crash_is_started_at_the_next_start()
    {
        var directory = TestService.NewDirectory();
        long matchId;
        await using (var first = await TestService.StartAsync(directory: directory))
        {
            var ann = await first.NewPlayer("Ann");
            var bob = await first.NewPlayer("Bob");
            // Both join the same queue type, which pairs them: the single started match asserted
            // below is theirs.
            foreach (var player in new[] { ann, bob })
            {
                var deck = ((long)(await first.Post(player, "getdecks"))["decks"]![1]!["deckid"]!).ToString(CultureInfo.InvariantCulture);
                await first.Post(player, "joinqueue", ("deckid", deck), ("queuetype", "Challenge-crash"), ("timed", "1"));
            }

            matchId = Assert.Single(first.Starter.Started).MatchId;
            // As if the process had died between recording the match and starting it.
            first.Get<Lanes.Service.Core.PlatformContext>().Write(connection =>
                Lanes.Service.Storage.SqlExtensions.Execute(connection, "UPDATE platform_matches SET engine_started = 0;"));
        }

        await using var second = await TestService.StartAsync(directory: directory);

        // Nobody queues in this second run, so a start seen here can come only from the stored
        // match.
        var restarted = Assert.Single(second.Starter.Started);
        Assert.Equal(matchId, restarted.MatchId);
        Assert.True(restarted.Timed);
        Assert.Equal(("Ann", "Bob"), (restarted.Seat1.Name, restarted.Seat2.Name));
        Assert.Equal(49, restarted.Seat2.Deck[0]);
        Assert.Equal(30, restarted.Seat1.Deck.Count);
        // The second run must also have recorded its start; otherwise this third one would start
        // the same match again.
        await using var third = await TestService.StartAsync(directory: directory);
        Assert.Empty(third.Starter.Started);
        Directory.Delete(directory, recursive: true);
    }
}
