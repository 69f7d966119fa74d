using System.Diagnostics;
using Lanes.Service.Accounts;
using Lanes.Service.Tests.Support;

namespace Lanes.Service.Tests.Accounts;

/// <summary>Password guessing, what the answers and their timing give away, signing out, and who may read the accounts.</summary>
[Collection(TimingCollection.Name)]
public class SignInSecurityTests
{
    private static async Task<string> SignIn(TestService service, string name, string password)
    {
        var reply = await service.Post("login", ("username", name), ("password", password), ("version", "1.0"));
        return (string?)reply["status"] == "Success" ? "Success" : (string)reply["message"]!;
    }

    private const string Wrong = "Wrong user name or password.";

    [Fact]
    public async Task Failed_sign_ins_of_one_account_make_each_further_try_wait_longer_and_say_how_long()
    {
        await using var service = await TestService.StartAsync();
        await service.NewPlayer("Mira", "right");

        for (var i = 0; i < SignInThrottle.FreeAccountFailures; i++)
        {
            Assert.Equal(Wrong, await SignIn(service, "Mira", "guess" + i));
        }
        // Now even the right password waits, and the message says for how long; the name's case changes nothing.
        Assert.Equal("Too many failed sign-ins. Please try again in 2 seconds.", await SignIn(service, "mira", "right"));
        service.Clock.Advance(1);
        Assert.Equal("Too many failed sign-ins. Please try again in 1 second.", await SignIn(service, "Mira", "right"));
        service.Clock.Advance(1);
        Assert.Equal(Wrong, await SignIn(service, "Mira", "guess"));
        Assert.Equal("Too many failed sign-ins. Please try again in 4 seconds.", await SignIn(service, "Mira", "right"));
        for (var i = 0; i < 8; i++)
        {
            service.Clock.Advance(SignInThrottle.LongestWait);
            Assert.Equal(Wrong, await SignIn(service, "Mira", "guess"));
        }
        Assert.Equal("Too many failed sign-ins. Please try again in 15 minutes.", await SignIn(service, "Mira", "right"));

        // After the wait the right password signs in, and the count starts afresh.
        service.Clock.Advance(SignInThrottle.LongestWait);
        Assert.Equal("Success", await SignIn(service, "Mira", "right"));
        for (var i = 0; i < SignInThrottle.FreeAccountFailures; i++)
        {
            Assert.Equal(Wrong, await SignIn(service, "Mira", "guess" + i));
        }
    }

    [Fact]
    public async Task Guesses_from_one_address_over_many_names_wait_too_and_unknown_names_count_alike()
    {
        await using var service = await TestService.StartAsync();
        await service.NewPlayer("Known", "right");

        for (var i = 0; i < SignInThrottle.FreeAddressFailures; i++)
        {
            Assert.Equal(Wrong, await SignIn(service, "Nobody" + i, "guess"));
        }

        Assert.StartsWith("Too many failed sign-ins.", await SignIn(service, "Known", "right"));
        Assert.StartsWith("Too many failed sign-ins.", await SignIn(service, "Nobody99", "guess"));
    }

    [Fact]
    public async Task Guesses_sent_at_once_are_held_back_like_guesses_sent_one_after_the_other()
    {
        await using var service = await TestService.StartAsync();
        await service.NewPlayer("Mira", "right");

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => SignIn(service, "Mira", "guess" + i)));

        Assert.Equal(SignInThrottle.FreeAccountFailures, answers.Count(a => a == Wrong));
    }

    [Fact]
    public async Task An_unknown_name_takes_as_long_as_a_wrong_password_for_a_known_one()
    {
        // Enough iterations that the password check is most of the time; each try under another name,
        // so that the throttle holds none back.
        await using var service = await TestService.StartAsync(o => o.PasswordIterations = 100_000);
        const int tries = 8;
        for (var i = 0; i < tries; i++)
        {
            await service.NewPlayer("Known" + i, "right");
        }

        async Task<double> Time(string name)
        {
            var watch = Stopwatch.StartNew();
            Assert.Equal(Wrong, await SignIn(service, name, "wrong"));
            return watch.Elapsed.TotalMilliseconds;
        }

        // Taken in turns, so that a busy moment of the machine weighs on both alike; a machine busy
        // enough to tip the balance gets two more tries. Without the check the ratio is about 0.05.
        static double Median(List<double> times) => times.Order().ElementAt(times.Count / 2);
        var ratios = new List<double>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var known = new List<double>();
            var unknown = new List<double>();
            for (var i = 0; i < tries; i++)
            {
                known.Add(await Time("Known" + i));
                unknown.Add(await Time("Stranger" + attempt + "-" + i));
            }
            ratios.Add(Median(unknown) / Median(known));
            if (ratios[^1] is >= 0.5 and <= 2.0) return;
            service.Clock.Advance(SignInThrottle.Memory + 1);
        }
        Assert.Fail("an unknown name took " + string.Join(", ", ratios.Select(r => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))) + " times as long as a known one");
    }

    [Fact]
    public async Task A_hash_with_fewer_iterations_than_the_service_uses_is_redone_at_the_next_sign_in()
    {
        var directory = TestService.NewDirectory();
        await using (var before = await TestService.StartAsync(o => o.PasswordIterations = 1_000, directory))
        {
            await before.NewPlayer("Old", "pw");
        }

        await using var after = await TestService.StartAsync(o => o.PasswordIterations = 2_000, directory);
        Assert.Equal("Success", await SignIn(after, "Old", "pw"));
        var stored = after.Get<Lanes.Service.Core.PlatformContext>().Read(connection =>
            Lanes.Service.Storage.SqlExtensions.ScalarLong(connection, "SELECT iterations FROM players WHERE name = 'Old';"));
        Assert.Equal(2_000, stored);
        Assert.Equal("Success", await SignIn(after, "Old", "pw"));
        Assert.Equal(Wrong, await SignIn(after, "Old", "other"));
    }

    [Fact]
    public async Task Signing_out_ends_that_session_for_every_script_and_leaves_the_others()
    {
        await using var service = await TestService.StartAsync();
        var laptop = await service.NewPlayer("Mira", "pw");
        var phone = await service.Login("Mira", "pw");

        Assert.Equal("Success", (string?)(await service.Post(laptop, "logout"))["status"]);

        Assert.Contains("failed", (string)(await service.Post(laptop, "poll", ("lastNumber", "0")))["status"]!);
        Assert.Contains("failed", (string)(await service.Post(laptop, "logout"))["status"]!);
        var (_, game) = await TestService.PostForm(service.Http, "lxgame/allmessages.cgi", [("game", "1"), ("startmessage", "0"), ("session", laptop.Session)]);
        Assert.Contains("sign in again", game);
        Assert.Equal("Success", (string?)(await service.Post(phone, "poll", ("lastNumber", "0")))["status"]);
    }

    [Fact]
    public async Task The_database_and_the_folder_made_for_it_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var directory = TestService.NewDirectory();
        var folder = Path.Combine(directory, "data", "lanes");
        await using (var service = await TestService.StartAsync(o => o.DatabasePath = Path.Combine(folder, "service.db"), directory))
        {
            await service.NewPlayer("Mira");
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            foreach (var file in Directory.GetFiles(folder, "service.db*"))
            {
                Assert.Equal(ownerOnly, File.GetUnixFileMode(file));
            }
        }
        Directory.Delete(directory, recursive: true);
    }
}

/// <summary>Tests that compare durations run alone, so that other tests' work does not weigh on one side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimingCollection
{
    public const string Name = "timing";
}
