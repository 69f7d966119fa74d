/*
 * Checks how the service starts and listens: which addresses it accepts, what it does when a port
 * is already taken, what it can answer before its Orleans silo is up, and where its database goes
 * by default. ServiceProcess supplies ports that are held or free, and most tests then start a
 * whole service and send it a request to show that it really works. The slow-start test holds the
 * silo's last stage on a task and releases it halfway through.
 */
using Lanes.Service.Core;
using Lanes.Service.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Runtime;

namespace Lanes.Service.Tests.Hosting;

public class HostTests
{
    /// <summary>
    /// Plain http passes only for loopback names and addresses, while https may listen on any. In a
    /// list separated by semicolons one bad entry refuses the whole, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000;http://[::1]:5001", true)]
    [InlineData("https://0.0.0.0:5443", true)]
    [InlineData("http://0.0.0.0:5000", false)]
    [InlineData("http://+:5000", false)]
    [InlineData("http://*:5000", false)]
    [InlineData("http://192.168.1.4:5000", false)]
    [InlineData("http://127.0.0.1:5000;http://example.test:80", false)]
    public void Plain_http_listens_on_loopback_only(string urls, bool allowed)
    {
        if (allowed)
        {
            Assert.NotEmpty(ServiceHost.CheckUrls(urls));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => ServiceHost.CheckUrls(urls));
        }
    }

    [Fact]
    public async Task A_silo_port_taken_between_picking_and_listening_is_picked_again()
    {
        // Another process wins the picked port before the silo listens on it: the service starts on the next one.
        using var squatter = ServiceProcess.HoldPort(out var taken);
        var picks = 0;
        await using var service = await TestService.StartAsync(o => o.PickSiloPort = () => picks++ == 0 ? taken : ServiceProcess.FreePort());
        // Exactly two picks: the held port once, then a free one. A third would mean that the free
        // port had been rejected as well.
        Assert.Equal(2, picks);
        var player = await service.NewPlayer("Ada", "pass");
        Assert.DoesNotContain("failed", (await service.Post(player, "getinventory")).ToJsonString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_taken_default_port_falls_back_to_a_free_one_and_an_asked_for_port_does_not()
    {
        using var blocker = ServiceProcess.HoldPort(out var taken);
        var directory = Support.TestService.NewDirectory();

        // The inner block disposes this service before the directory is used again for the second
        // start.
        await using (var service = await Support.TestService.StartAsync(options => { options.Port = taken; options.FallBackToFreePort = true; }, directory))
        {
            Assert.NotEqual(taken, service.Service.BaseAddress.Port);
            Assert.Equal("127.0.0.1", service.Service.BaseAddress.Host);
            await service.NewPlayer("Reached");
        }

        // The same held port without the fallback must stop the start with an error.
        // ThrowsAnyAsync also accepts types derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => Support.TestService.StartAsync(options => options.Port = taken, directory));
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task Sign_in_is_answered_while_the_silo_starts_and_what_needs_a_grain_waits_for_it()
    {
        // Continuations run asynchronously, so SetResult returns at once and does not carry on the
        // silo's start on the test's own thread.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The port is chosen in advance because StartAsync hands back the service and its address
        // only after the silo is up, and the test must connect before that.
        var port = ServiceProcess.FreePort();

        var starting = TestService.StartAsync(options =>
        {
            options.Port = port;
            // The hook already in place is kept and called first. Assigning a new one alone would
            // lose the services it registers.
            var recording = options.ConfigureServices;
            options.ConfigureServices = services =>
            {
                recording?.Invoke(services);
                services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>>(new HeldSiloStart(hold.Task));
            };
        });
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            await WaitForListener(port, starting);

            Assert.Contains("Success", await TestService.PostText(http, "register", ("username", "Early"), ("password", "secret"), ("password2", "secret"), ("email", "")));
            var login = JsonNode.Parse(await TestService.PostText(http, "login", ("username", "Early"), ("password", "secret"), ("version", "1.0")))!;
            var session = (string)login["session"]!;
            var deck = ((long)JsonNode.Parse(await TestService.PostText(http, "getdecks", ("session", session)))!["decks"]![0]!["deckid"]!).ToString(CultureInfo.InvariantCulture);
            // These two requests need a grain, so they are sent but not awaited. Awaiting either
            // here would hang, since the silo is released only further down.
            var join = TestService.PostText(http, "joinqueue", ("deckid", deck), ("queuetype", "untimed"), ("timed", "0"), ("session", session));
            var game = TestService.PostForm(http, "lxgame/allmessages.cgi", [("game", "1"), ("startmessage", "0"), ("session", session)]);
            // Poll is answered after both were sent, which makes the three checks that follow
            // meaningful: the service was serving requests while they waited.
            Assert.Contains("messages", await TestService.PostText(http, "poll", ("lastNumber", "0"), ("session", session)));
            Assert.False(starting.IsCompleted);
            Assert.False(join.IsCompleted);
            Assert.False(game.IsCompleted);

            hold.SetResult();
            await using var service = await starting;
            Assert.Equal("Success", (string?)JsonNode.Parse(await join)!["status"]);
            // Match 1 does not exist, so this refusal is the match side's own answer, given once
            // the silo was running.
            Assert.Contains("no such match", (await game).Text);
            Assert.Single(JsonNode.Parse(await TestService.PostText(http, "getmyqueues", ("session", session)))!["result"]!.AsArray());
        }
        finally
        {
            // If a check fails before the release, this lets the silo finish starting. After a
            // normal release it does nothing.
            hold.TrySetResult();
        }
    }

    private static async Task WaitForListener(int port, Task starting)
    {
        if (await ServiceProcess.AwaitListener(port, () => !starting.IsCompleted, 600, 50)) return;

        // Reached when the wait gives up. If the start itself failed, awaiting it rethrows that
        // error, which says more than the timeout below.
        await starting;
        throw new TimeoutException("The service never listened.");
    }

    /// <summary>Keeps the silo from finishing its start until the test lets it.</summary>
    private sealed class HeldSiloStart(Task hold) : ILifecycleParticipant<ISiloLifecycle>
    {
        /// <summary>
        /// Orleans awaits the returned task as part of the Active stage, so the silo's start cannot
        /// complete until hold does.
        /// </summary>
        public void Participate(ISiloLifecycle lifecycle) => lifecycle.Subscribe("held-start", ServiceLifecycleStage.Active, _ => hold);
    }

    [Fact]
    public void The_default_database_lives_in_the_user_data_directory()
    {
        var path = ServiceOptions.DefaultDatabasePath();

        Assert.EndsWith(Path.Combine("lanes", "service.db"), path);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The expected root follows the environment of the test run: XDG_DATA_HOME when it is set
        // and not empty, otherwise .local/share under the user's home.
        Assert.StartsWith(string.IsNullOrEmpty(dataHome) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : dataHome, path);
    }
}
