/*
 * Checks registering, signing in, password storage, the client version alert and the avatar by
 * sending the same form fields a client sends and reading the replies. Each test starts a service
 * of its own and disposes of it at the end, so players made in one test don't exist in another.
 * Registration answers with text that is searched for words, while the other calls answer with
 * keyed values that are cast. Only the password storage test looks past the replies, into the
 * database itself.
 */
namespace Lanes.Service.Tests.Accounts;

public class AccountTests
{
    [Fact]
    public async Task Sign_in_answers_every_key_the_client_reads()
    {
        await using var service = await TestService.StartAsync();
        var registered = await service.PostText("register", ("username", "Mira"), ("password", "pw1"), ("password2", "pw1"), ("email", "mira@example.test"));
        Assert.Contains("Success", registered);

        var reply = await service.Post("login", ("username", "Mira"), ("password", "pw1"), ("version", "1.0"));

        // The casts to plain numbers and booleans also prove that the key is there: a missing one
        // makes the cast throw instead of reading as zero or false.
        Assert.Equal("Success", (string?)reply["status"]);
        Assert.Equal(64, ((string)reply["session"]!).Length);
        Assert.Equal("Mira", (string?)reply["name"]);
        Assert.True((long)reply["playerid"]! > 0);
        Assert.Equal(0, (long)reply["avatarnum"]!);
        Assert.Equal(0, (long)reply["lastNumber"]!);
        Assert.False((bool)reply["versionalert"]!);
    }

    /// <summary>
    /// Two cases have more to them than their reason. "Mira" with differing passwords is also a
    /// taken name, yet the reply must speak of the mismatch. "mira" differs from the stored "Mira"
    /// by case alone and still counts as taken. The two empty passwords match each other, so they
    /// have to be refused for being empty.
    /// </summary>
    [Theory]
    [InlineData("", "pw", "pw", "user name")]
    [InlineData("   ", "pw", "pw", "user name")]
    [InlineData("Mira", "pw", "other", "don't match")]
    [InlineData("mira", "pw", "pw", "taken")]
    [InlineData("Someone", "", "", "password")]
    public async Task Registration_refuses_with_a_readable_reason(string name, string password, string password2, string reason)
    {
        await using var service = await TestService.StartAsync();
        await service.NewPlayer("Mira");

        var reply = await service.PostText("register", ("username", name), ("password", password), ("password2", password2), ("email", ""));

        Assert.DoesNotContain("Success", reply);
        Assert.Contains(reason, reply);
    }

    [Fact]
    public async Task The_generated_email_signs_in_like_the_name_and_wrong_passwords_are_refused()
    {
        await using var service = await TestService.StartAsync();
        // The email field takes a value without an @ sign, and that value then works as a sign-in
        // name; the reply still gives the registered name, Tam.
        Assert.Contains("Success", await service.PostText("register", ("username", "Tam"), ("password", "pw"), ("password2", "pw"), ("email", "Xy7Generated")));

        var byEmail = await service.Post("login", ("username", "Xy7Generated"), ("password", "pw"), ("version", "1.0"));
        var wrong = await service.Post("login", ("username", "Tam"), ("password", "nope"), ("version", "1.0"));
        var unknown = await service.Post("login", ("username", "Nobody"), ("password", "pw"), ("version", "1.0"));

        Assert.Equal("Success", (string?)byEmail["status"]);
        Assert.Equal("Tam", (string?)byEmail["name"]);
        // A wrong password and an unknown name are held to the same rules: a message to show and
        // no session.
        foreach (var refused in new[] { wrong, unknown })
        {
            Assert.NotEqual("Success", (string?)refused["status"]);
            Assert.False(string.IsNullOrEmpty((string?)refused["message"]));
            Assert.Null(refused["session"]);
        }
    }

    [Fact]
    public async Task Passwords_are_stored_salted_and_hashed_with_the_configured_iterations()
    {
        await using var service = await TestService.StartAsync();
        // Both players get the same password, so any difference between the two rows comes from
        // the salt.
        await service.NewPlayer("A", "same");
        await service.NewPlayer("B", "same");

        await using var connection = service.Get<Contracts.IDatabase>().Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT salt, hash, iterations FROM players ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string Salt, string Hash, long Iterations)>();
        while (reader.Read())
        {
            rows.Add((Convert.ToHexString((byte[])reader[0]), Convert.ToHexString((byte[])reader[1]), reader.GetInt64(2)));
        }

        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);
        // The test service hashes with 1,000 iterations; the next line pins the default of freshly
        // made options at 600,000, so a lowered default fails here even though the tests don't run
        // with it.
        Assert.All(rows, row => Assert.Equal(1_000, row.Iterations));
        Assert.Equal(600_000, new global::Lanes.Service.Core.ServiceOptions().PasswordIterations);
    }

    /// <summary>
    /// The minimum is 1.2. A lower version and an empty one are alerted, while a version equal to
    /// the minimum passes, as does a higher one with three parts.
    /// </summary>
    [Theory]
    [InlineData("0.9", true)]
    [InlineData("", true)]
    [InlineData("1.2", false)]
    [InlineData("2.0.1", false)]
    public async Task An_old_client_gets_a_version_alert(string version, bool alerted)
    {
        await using var service = await TestService.StartAsync(options => options.MinimumClientVersion = "1.2");
        await service.NewPlayer("V");

        var reply = await service.Post("login", ("username", "V"), ("password", "secret"), ("version", version));

        Assert.Equal("Success", (string?)reply["status"]);
        // The key holds either a text naming the minimum version or the boolean false, so each
        // branch casts it differently. The sign-in succeeds in both cases.
        if (alerted)
        {
            Assert.Contains("1.2", (string)reply["versionalert"]!);
        }
        else
        {
            Assert.False((bool)reply["versionalert"]!);
        }
    }

    [Fact]
    public async Task The_chosen_avatar_comes_back_at_the_next_sign_in()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Ava");

        var set = await service.Post(player, "avatar", ("avatar", "3"));
        // The refused number is sent after the accepted one, so the 3 read back at the next
        // sign-in also shows that a refusal leaves the stored avatar alone.
        var outOfRange = await service.Post(player, "avatar", ("avatar", "999"));
        var again = await service.Post("login", ("username", "Ava"), ("password", "secret"), ("version", "1.0"));

        Assert.Equal("Success", (string?)set["status"]);
        Assert.Contains("failed", (string)outOfRange["status"]!);
        Assert.Equal(3, (long)again["avatarnum"]!);
    }
}
