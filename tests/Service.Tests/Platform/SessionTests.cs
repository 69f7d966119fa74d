/*
 * Checks how the platform scripts treat the session field when it is missing, unknown, empty or
 * sent twice, and that unknown scripts and unreadable bodies still get a failed status in the
 * reply. Calls that pass a player carry that player's session; calls without one carry only the
 * fields written out.
 */
using Lanes.Service.Platform;

namespace Lanes.Service.Tests.Platform;

public class SessionTests
{
    /// <summary>
    /// "login" and "register" are left out because they are called before there is a session.
    /// </summary>
    public static TheoryData<string> SessionScripts() =>
        new(PlatformScripts.Names.Where(n => n is not "login" and not "register").Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(SessionScripts))]
    public async Task Every_script_refuses_a_missing_or_unknown_session(string script)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Owner");
        var before = await service.Post(player, "getinventory");

        // With these fields filled in, a script that reads them is not refused merely because they
        // are absent.
        var missing = await service.Post(script, ("event", "3"), ("deckid", "1"), ("container", "pack.basic"), ("avatar", "2"));
        var unknown = await service.Post(script, ("event", "3"), ("session", new string('a', 64)));
        var empty = await service.Post(script, ("session", ""));

        foreach (var reply in new[] { missing, unknown, empty })
        {
            Assert.Contains("failed", (string)reply["status"]!);
            Assert.False(string.IsNullOrEmpty((string?)reply["message"]));
        }

        // A refusal must also have no effect, so the inventory is compared as whole text.
        Assert.Equal(before.ToJsonString(), (await service.Post(player, "getinventory")).ToJsonString());
    }

    [Fact]
    public async Task A_session_sent_twice_reads_as_one()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Twice");

        // Two values joined into one, as in "s,s", would match no session; success shows that the
        // pair is read as a single value.
        var reply = await service.Post("getmyevents", ("session", player.Session), ("session", player.Session));

        Assert.Equal("Success", (string?)reply["status"]);
    }

    [Fact]
    public async Task Unknown_scripts_and_unreadable_bodies_get_a_failed_status_not_a_crash()
    {
        await using var service = await TestService.StartAsync();

        var unknown = await service.Post("nosuchscript");
        using var garbage = new System.Net.Http.StringContent("%%%&&&=%zz", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await service.Http.PostAsync("lxplatform/getdecks.cgi", garbage);

        Assert.Contains("failed", (string)unknown["status"]!);
        Assert.Contains("failed", await response.Content.ReadAsStringAsync());
    }
}
