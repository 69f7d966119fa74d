using Lanes.Service.Events;
using Lanes.Service.Match;

namespace Lanes.Service.Tests.Match;

/// <summary>
/// A client whose reply got lost sends its action again. The service recognises it and answers as
/// the first time; only an action with other fields (a newer "startmessage", say) is a new one.
/// </summary>
public class RepeatedActionTests
{
    private static async Task<JsonObject> State(TestService service, TestPlayer player, long match) =>
        JsonNode.Parse(await service.GameText(player, "getallgamestat", ("game", Text(match))))!["gamedata"]!.AsObject();

    private static long LastRecord(JsonObject reply) =>
        reply["messages"]!.AsArray().Select(m => (long)m!["messageid"]!).DefaultIfEmpty(0).Max();

    /// <summary>A player against the bot, at the start of a turn of theirs (seat, match, last record id).</summary>
    private static async Task<(TestPlayer Player, long Match, int Seat, long Last)> OnOurTurn(TestService service)
    {
        var player = await service.NewPlayer("Twice");
        var match = await service.QueueUntimed(player);
        var host = service.Get<MatchHost>();
        for (var i = 0; i < 60; i++)
        {
            var data = await State(service, player, match);
            var seat = (long)data["players"]!["1"]!["playerid"]! == player.Id ? 1 : 2;
            if ((int)data["turn"]! == seat && data["forceplay"]!.AsArray().Count == 0)
            {
                var full = JsonNode.Parse(await service.GameText(player, "getallgamestat", ("game", Text(match))))!.AsObject();
                return (player, match, seat, LastRecord(full));
            }
            service.Clock.Advance(1);
            host.Tick(service.Clock.Now);
        }
        throw new InvalidOperationException("the turn never came to the player");
    }

    [Fact]
    public async Task An_action_sent_again_is_answered_as_the_first_time_and_applied_once_also_when_sent_in_parallel()
    {
        await using var service = await TestService.StartAsync(o => o.ConfigureServices = null);
        var (player, match, seat, last) = await OnOurTurn(service);
        var game = Text(match);

        // "turn" in the main phase moves on to battle; applied twice it would end the turn.
        var first = await service.GameText(player, "turn", ("game", game), ("startmessage", Text(last)));
        service.Clock.Advance(3);
        var again = await service.GameText(player, "turn", ("startmessage", Text(last)), ("game", game));
        Assert.Equal(first, again);
        var state = await State(service, player, match);
        Assert.Equal(seat, (int)state["turn"]!);
        Assert.Equal("End Turn", (string?)state["turnbutton"]);

        // The next "turn" carries the records it has seen: a new action, which ends the turn, once.
        var next = Text(LastRecord(JsonNode.Parse(first)!.AsObject()));
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => service.GameText(player, "turn", ("game", game), ("startmessage", next))));
        Assert.Single(replies.Distinct());
        Assert.Contains("ok", JsonNode.Parse(replies[0])!["status"]!.GetValue<string>());
        state = await State(service, player, match);
        Assert.Equal(3 - seat, (int)state["turn"]!);
        var turnRecords = JsonNode.Parse(await service.GameText(player, "allmessages", ("game", game), ("startmessage", next)))!["messages"]!.AsArray()
            .Count(m => m!["turn"] is not null);
        Assert.Equal(1, turnRecords);
    }

    [Fact]
    public async Task A_repeat_after_a_restart_is_still_recognised()
    {
        var directory = TestService.NewDirectory();
        string first, state;
        TestPlayer player;
        long match, last;
        await using (var before = await TestService.StartAsync(o => o.ConfigureServices = null, directory))
        {
            (player, match, _, last) = await OnOurTurn(before);
            first = await before.GameText(player, "turn", ("game", Text(match)), ("startmessage", Text(last)));
            state = (await State(before, player, match)).ToJsonString();
        }

        await using var after = await TestService.StartAsync(o => o.ConfigureServices = null, directory);
        var signedInAgain = await after.Login(player.Name, player.Password);
        var again = await after.GameText(signedInAgain, "turn", ("game", Text(match)), ("startmessage", Text(last)));

        Assert.Equal(first, again);
        Assert.Equal(state, (await State(after, signedInAgain, match)).ToJsonString());
        Directory.Delete(directory, recursive: true);
    }
}
