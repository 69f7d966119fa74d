/*
 * Fires a thousand deliberately wrong requests at running matches and checks that each is refused
 * with an error and leaves no trace. The test lets a bot advance the match a few steps, then sends
 * a batch of requests from WrongRequest against that position, and starts another match when one
 * ends. WrongRequest reads the engine state to build something that cannot be valid at that
 * moment, so a new rule that makes such a request legal would fail here and call for a change in
 * that method.
 */
using Lanes.Service.Match.Bots;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Tests.Match;

public class RefusedActionTests
{
    [Fact]
    public void A_thousand_wrong_requests_are_all_refused_and_change_nothing()
    {
        var cards = BotMatchTests.Catalogue;
        var decks = cards.StarterDecks;
        // The fixed seed repeats the same sequence of requests, so a failure can be reproduced.
        var random = new Random(5);
        var bot = new MatchBot(cards);
        // Uses the first and last starter decks, so the two sides meet with different cards
        // whenever the catalogue has more than one.
        MatchEngine NewMatch(ulong seed) => MatchEngine.Create(3, MatchFixture.Seat(1, "Ann") with { Deck = decks[0] }, MatchFixture.Seat(2, "Ben") with { Deck = decks[^1] }, timed: true, 1000, seed, cards);
        var engine = NewMatch(9);
        long now = 1000;
        var refused = 0;
        while (refused < 1000)
        {
            if (engine.State.Ended)
            {
                // The count of refusals serves as the seed, which gives each later match a
                // different course but the same one on every run.
                engine = NewMatch((ulong)refused);
            }
            // Move the match on a little so the wrong requests meet many different positions.
            for (var i = 0; i < 3 && !engine.State.Ended; i++)
            {
                // A pending choice comes before the turn: whoever owes the answer must act, or the
                // match would stand still.
                bot.Act(engine, engine.State.Forced?.Player ?? engine.State.Turn, ++now);
            }
            for (var i = 0; i < 20 && !engine.State.Ended; i++)
            {
                // State and records are both captured, since a request could leave the state alone
                // and still send a message.
                var before = engine.SaveState();
                var records = engine.Records.Count;
                var result = WrongRequest(engine, random, now);
                Assert.False(result.Ok, "a wrong request was accepted");
                Assert.False(string.IsNullOrEmpty(result.Error));
                Assert.Equal(before, engine.SaveState());
                Assert.Equal(records, engine.Records.Count);
                refused++;
            }
        }
        // Exact, because a refused request cannot end the match: each batch runs its full 20, and
        // 50 batches make 1000.
        Assert.Equal(1000, refused);
    }

    private static ActionResult WrongRequest(MatchEngine engine, Random random, long now)
    {
        var state = engine.State;
        // The player whose action the engine is waiting for, either for a pending choice or for
        // the turn.
        var active = state.Forced?.Player ?? state.Turn;
        // Players are numbered 1 and 2, so 3 minus one gives the other.
        var idle = 3 - active;
        // Objects the active player does not own, plus an id that does not exist. The extra id
        // also keeps the list from being empty, which the random index needs.
        var foreign = state.Objects.Values.Where(o => o.Owner == idle).Select(o => o.Id).Append(99_999).ToList();
        var anyObject = foreign[random.Next(foreign.Count)];
        var keys = new[] { "l1", "l2", "l3", "l4", "l5", "ol1", "ol2", "ol3", "ol4", "ol5", "self", "opp", anyObject.ToString(CultureInfo.InvariantCulture) };
        switch (random.Next(9))
        {
            case 0:
                return engine.Turn(idle, now);
            case 1:
                // An empty hand gives 0, which is no card; the request is wrong in any case
                // because the player is not the active one.
                return engine.Play(idle, state.Player(idle).Hand.FirstOrDefault(), MatchFixture.Keys("l1"), -1, now);
            case 2:
                // The ability number runs from -1, meaning the card itself, to 2. The object is
                // foreign, so no combination of key and ability can make it valid.
                return engine.Play(active, anyObject, MatchFixture.Keys(keys[random.Next(keys.Length)]), random.Next(-1, 3), now);
            case 3:
                return engine.Move(idle, random.Next(4), now);
            case 4:
                return engine.Discard(active, anyObject, now);
            case 5:
                {
                    // A key outside the first offered step of one of the active player's options.
                    var option = engine.Options(active).FirstOrDefault(o => o.Steps.Count > 0 && o.Steps[0].Offers);
                    if (option is null)
                    {
                        // With nothing to aim at, picks a wheel position that is not allowed. If
                        // all four are allowed, -1 is used, which is no position.
                        return engine.Move(active, Enumerable.Range(0, 4).Except(engine.MovePositions(active)).DefaultIfEmpty(-1).First(), now);
                    }
                    var allowed = option.Steps[0].Keys(active).ToHashSet();
                    var wrong = keys.Where(k => !allowed.Contains(k)).ToList();
                    // Object and ability are taken from a real option, so the target key is the
                    // one thing wrong with the request.
                    return engine.Play(active, option.ObjectId, MatchFixture.Keys(wrong[random.Next(wrong.Count)]), option.AbilityId, now);
                }
            case 6:
                // With a choice pending, the trigger is right and the answer is a foreign object;
                // without one, there is nothing to answer.
                return state.Forced is { } forced
                    ? engine.Forced(active, forced.Trigger.ToString(CultureInfo.InvariantCulture), MatchFixture.Keys(anyObject.ToString(CultureInfo.InvariantCulture)), now)
                    : engine.Forced(active, "1", MatchFixture.Keys("l1"), now);
            case 7:
                // A mandatory choice may not be cancelled even by its owner. Otherwise the idle
                // player asks, who has nothing to cancel.
                return state.Forced is { CanCancel: false } ? engine.Cancel(active, now) : engine.Cancel(idle, now);
            // Covers the remaining draw, 8: a card from the hand with text that cannot be read as
            // a list of keys.
            default:
                return engine.Play(active, state.Player(active).Hand.FirstOrDefault(), "not a target list", -1, now);
        }
    }
}
