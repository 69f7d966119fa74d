/*
 * Drives the sign-in through the running service and checks its defences from the outside: waits
 * after failed tries, equal answers and equal work for known and unknown names, renewal of weaker
 * hashes, sign-out and file permissions. The throttle tests move the service's clock by hand, so
 * waits of minutes pass at once and the messages can be compared word for word. Where a reply
 * can't show the result, the tests count key derivations, read the stored row or look at the
 * files.
 */
using Lanes.Service.Accounts;
using Microsoft.Extensions.DependencyInjection;

namespace Lanes.Service.Tests.Accounts;

/// <summary>Password guessing, what the answers and their timing give away, signing out, and who may read the accounts.</summary>
public class SignInSecurityTests
{
    /// <summary>
    /// Folds the reply into one string, "Success" or the message, so that a test can compare the
    /// whole outcome at once.
    /// </summary>
    private static async Task<string> SignIn(TestService service, string name, string password)
    {
        var reply = await service.Post("login", ("username", name), ("password", password), ("version", "1.0"));
        return (string?)reply["status"] == "Success" ? "Success" : (string)reply["message"]!;
    }

    /// <summary>
    /// The one text for a wrong password and for an unknown name; the tests compare it exactly, so
    /// a difference between the two cases would show.
    /// </summary>
    private const string Wrong = "Wrong user name or password.";

    [Fact]
    public async Task Failed_sign_ins_of_one_account_make_each_further_try_wait_longer_and_say_how_long()
    {
        await using var service = await TestService.StartAsync();
        await service.NewPlayer("Mira", "right");

        // The free failures are answered plainly; the last of them starts the first wait, of 2
        // seconds.
        for (var i = 0; i < SignInThrottle.FreeAccountFailures; i++)
        {
            Assert.Equal(Wrong, await SignIn(service, "Mira", "guess" + i));
        }
        // Now even the right password waits, and the message says for how long; the name's case changes nothing.
        Assert.Equal("Too many failed sign-ins. Please try again in 2 seconds.", await SignIn(service, "mira", "right"));
        service.Clock.Advance(1);
        Assert.Equal("Too many failed sign-ins. Please try again in 1 second.", await SignIn(service, "Mira", "right"));
        // The wait is now over, so the next guess is checked again, and its failure doubles the
        // wait from 2 to 4 seconds. The two tries turned away in between did not lengthen it.
        service.Clock.Advance(1);
        Assert.Equal(Wrong, await SignIn(service, "Mira", "guess"));
        Assert.Equal("Too many failed sign-ins. Please try again in 4 seconds.", await SignIn(service, "Mira", "right"));
        // Doubling on from 4 seconds, eight more failures would give 1,024 seconds, which is over
        // 15 minutes, so the message after the loop shows the cap. Advancing by the longest wait
        // each time makes sure that every guess is really checked.
        for (var i = 0; i < 8; i++)
        {
            service.Clock.Advance(SignInThrottle.LongestWait);
            Assert.Equal(Wrong, await SignIn(service, "Mira", "guess"));
        }
        Assert.Equal("Too many failed sign-ins. Please try again in 15 minutes.", await SignIn(service, "Mira", "right"));

        // After the wait the right password signs in, and the count starts afresh.
        service.Clock.Advance(SignInThrottle.LongestWait);
        Assert.Equal("Success", await SignIn(service, "Mira", "right"));
        // A full round of free failures is possible again only if the successful sign-in cleared
        // the old count.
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

        // Each name is used once, so no single account gathers failures and only the count for the
        // address can start the wait. Afterwards even a known name with its right password is held
        // back.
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

        // The guesses overlap, so a count raised only after a password check has finished would
        // let more than the free number through. Exactly that number may get the plain answer; the
        // rest must get another one.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => SignIn(service, "Mira", "guess" + i)));

        Assert.Equal(SignInThrottle.FreeAccountFailures, answers.Count(a => a == Wrong));
    }

    /// <summary>Counts every key derivation and its iterations: the whole cost of a password check.</summary>
    private sealed class CountingHasher : PasswordHasher
    {
        public List<(int Iterations, int PasswordLength)> Derived { get; } = new();

        protected override byte[] Derive(string password, byte[] salt, int iterations)
        {
            // Requests can derive keys on several threads at once and a List isn't safe for that,
            // hence the lock. The real derivation still runs, so hashes stay valid.
            lock (Derived) Derived.Add((iterations, password.Length));
            return base.Derive(password, salt, iterations);
        }
    }

    [Theory]
    [InlineData("Known", "wrong")]
    [InlineData("Stranger", "wrong")]
    [InlineData("known@example.net", "wrong")]
    [InlineData("stranger@example.net", "wrong")]
    [InlineData("Known", "right")]
    public async Task Every_sign_in_of_a_name_known_or_not_costs_one_derivation_at_the_services_iterations(string name, string password)
    {
        // The answer and its time must not tell which names exist: an unknown name does the same
        // work as a wrong password for a known one, counted here instead of timed.
        var hasher = new CountingHasher();
        await using var service = await TestService.StartAsync(o =>
        {
            o.PasswordIterations = 1_234;
            // Keeps the setup that was already there and runs it first. It has to be copied to a
            // local, because reading the option inside the new delegate would make it call itself.
            // The counting hasher is added last, since the container resolves a single service to
            // its latest registration.
            var others = o.ConfigureServices;
            o.ConfigureServices = services =>
            {
                others?.Invoke(services);
                services.AddSingleton<PasswordHasher>(hasher);
            };
        });
        Assert.Contains("Success", await service.PostText("register", ("username", "Known"), ("password", "right"), ("password2", "right"), ("email", "known@example.net")));
        // Registering derived a key too; clearing the list leaves only the work of the sign-in.
        hasher.Derived.Clear();

        var answer = await SignIn(service, name, password);

        Assert.Equal(password == "right" ? "Success" : Wrong, answer);
        // Exactly one entry may be there. For "wrong" it is (1234, 5), whether or not the name
        // exists, so neither a skipped nor a second derivation passes.
        Assert.Equal(new[] { (1_234, password.Length) }, hasher.Derived);
    }

    [Fact]
    public async Task A_hash_with_fewer_iterations_than_the_service_uses_is_redone_at_the_next_sign_in()
    {
        // Both services use this directory and so the same database. The first is disposed of at
        // the end of its block, before the second opens the file with a higher iteration count.
        var directory = TestService.NewDirectory();
        await using (var before = await TestService.StartAsync(o => o.PasswordIterations = 1_000, directory))
        {
            await before.NewPlayer("Old", "pw");
        }

        await using var after = await TestService.StartAsync(o => o.PasswordIterations = 2_000, directory);
        // The plain password is at hand only during a sign-in, so this is the moment when the hash
        // can be redone.
        Assert.Equal("Success", await SignIn(after, "Old", "pw"));
        var stored = after.Get<Lanes.Service.Core.PlatformContext>().Read(connection =>
            Lanes.Service.Storage.SqlExtensions.ScalarLong(connection, "SELECT iterations FROM players WHERE name = 'Old';"));
        Assert.Equal(2_000, stored);
        // The renewed hash must still accept the right password and refuse another.
        Assert.Equal("Success", await SignIn(after, "Old", "pw"));
        Assert.Equal(Wrong, await SignIn(after, "Old", "other"));
    }

    [Fact]
    public async Task Signing_out_ends_that_session_for_every_script_and_leaves_the_others()
    {
        await using var service = await TestService.StartAsync();
        var laptop = await service.NewPlayer("Mira", "pw");
        // A second session of the same account, which must outlive the sign-out of the first.
        var phone = await service.Login("Mira", "pw");

        Assert.Equal("Success", (string?)(await service.Post(laptop, "logout"))["status"]);

        Assert.Contains("failed", (string)(await service.Post(laptop, "poll", ("lastNumber", "0")))["status"]!);
        Assert.Contains("failed", (string)(await service.Post(laptop, "logout"))["status"]!);
        // The game scripts are reached by another path and take the session as a form field, so
        // the ended session is tried there as well.
        var (_, game) = await TestService.PostForm(service.Http, "lxgame/allmessages.cgi", [("game", "1"), ("startmessage", "0"), ("session", laptop.Session)]);
        Assert.Contains("sign in again", game);
        Assert.Equal("Success", (string?)(await service.Post(phone, "poll", ("lastNumber", "0")))["status"]);
    }

    [Fact]
    public async Task The_database_and_the_folder_made_for_it_are_readable_by_their_owner_only()
    {
        // Unix file modes don't exist on Windows, where reading them throws, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var directory = TestService.NewDirectory();
        // Two levels that the test itself doesn't create, so the permissions checked on the folder
        // are those the service gave it.
        var folder = Path.Combine(directory, "data", "lanes");
        await using (var service = await TestService.StartAsync(o => o.DatabasePath = Path.Combine(folder, "service.db"), directory))
        {
            await service.NewPlayer("Mira");
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // A folder needs the execute bit to be entered, so its owner has one right more than
            // on the files.
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // The pattern also catches files beside the database whose names begin with its own,
            // and the check runs while the service still has the database in use.
            foreach (var file in Directory.GetFiles(folder, "service.db*"))
            {
                Assert.Equal(ownerOnly, File.GetUnixFileMode(file));
            }
        }
        Directory.Delete(directory, recursive: true);
    }
}
