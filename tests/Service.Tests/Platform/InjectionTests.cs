/*
 * Sends SQL fragments and a NUL byte to the service's scripts and checks that the first are
 * handled as plain text and the second is refused. The SQL test compares one player's inventory
 * and decks before and after another player has sent the fragments to the platform scripts. Script
 * names come from the service's own lists, so a script added there is covered without a change
 * here.
 */
namespace Lanes.Service.Tests.Platform;

public class InjectionTests
{
    public static TheoryData<string> Attacks() => new()
    {
        "x' OR '1'='1",
        "'; DROP TABLE players; --",
        "\"); DELETE FROM decks; --",
        "1; UPDATE inventory SET number = 99999",
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Sql_in_every_text_field_changes_nothing(string attack)
    {
        await using var service = await TestService.StartAsync();
        var victim = await service.NewPlayer("Victim");
        var attacker = await service.NewPlayer("Attacker");
        var before = (await service.Post(victim, "getinventory")).ToJsonString() + (await service.Post(victim, "getdecks")).ToJsonString();

        var signIn = await service.Post("login", ("username", attack), ("password", attack), ("version", attack));
        await service.PostText("register", ("username", "Victim" + attack), ("password", "p"), ("password2", "p"), ("email", attack));
        // Each script gets this whole list, whichever fields it reads. A script that reads a field
        // not named here is not tested on it until the name is added.
        var fields = new[] { "deck", "deckname", "deckid", "event", "sku", "eventid", "queuetype", "timed", "queueid", "pick", "container", "achievement", "progress", "avatar", "lastNumber" };
        // "logout" would end the attacker's session for the scripts after it; it has no field to attack.
        foreach (var script in Lanes.Service.Platform.PlatformScripts.Names.Where(n => n is not "login" and not "register" and not "logout"))
        {
            await service.Post(attacker, script, [.. fields.Select(f => (f, attack))]);
            // The second call has no valid session and puts the text into the session field
            // itself, which the call above cannot do.
            await service.Post(script, ("session", attack));
        }

        Assert.NotEqual("Success", (string?)signIn["status"]);
        Assert.Equal(before, (await service.Post(victim, "getinventory")).ToJsonString() + (await service.Post(victim, "getdecks")).ToJsonString());
        // This sign-in works only if the account still exists with the password it was given at
        // the start.
        Assert.Equal("Success", (string?)(await service.Post("login", ("username", "Victim"), ("password", "secret"), ("version", "1")))["status"]);
        // 500 gold and two decks are what a new player starts with, so the sender has gained and
        // lost nothing either.
        Assert.Equal(500, await service.Count(attacker, "Currency.Gold"));
        Assert.Equal(2, (await service.Post(attacker, "getdecks"))["decks"]!.AsArray().Count);
    }

    /// <summary>
    /// Yields paths such as "lxplatform/getdecks"; the test adds ".cgi" itself.
    /// </summary>
    public static TheoryData<string> EveryScript() =>
        new(Lanes.Service.Match.GameScripts.Scripts.Select(name => "lxgame/" + name)
            .Concat(Lanes.Service.Platform.PlatformScripts.Names.Select(name => "lxplatform/" + name)));

    [Theory]
    [MemberData(nameof(EveryScript))]
    public async Task A_form_with_a_NUL_byte_is_refused_as_a_bad_request(string path)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Sender");

        // "%00" decodes to a NUL after the "1". The session is a valid one, so a missing sign-in
        // cannot be the reason for the refusal.
        using var content = new StringContent("game=1%00&card=2&session=" + player.Session, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
        using var response = await service.Http.PostAsync(path + ".cgi", content);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        var reply = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Contains("failed", (string)reply["status"]!);
    }
}
