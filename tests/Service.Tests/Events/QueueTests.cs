/*
 * Exercises match-making through the service's own form requests: players join and leave queues,
 * and the tests check who gets paired, when a bot steps in, and what the lobby then lists and
 * announces. Each test starts its own service, makes players and posts through the Queue helper,
 * which looks up a real deck id with DeckId first. Started matches are read from service.Starter,
 * so most tests need no game to be played. Time moves only when a test advances service.Clock, and
 * bot seating is then triggered by calling Tick with that clock. Match ends are reported by hand
 * through MatchEnded.
 */
using Lanes.Service.Events;

namespace Lanes.Service.Tests.Events;

public class QueueTests
{
    /// <summary>
    /// Reads the id from the player's own getdecks reply, so a test depends on a deck's position
    /// and not on a fixed number. An index beyond the player's decks throws here, before anything
    /// is queued.
    /// </summary>
    private static async Task<string> DeckId(TestService service, TestPlayer player, int index = 0) =>
        ((long)(await service.Post(player, "getdecks"))["decks"]![index]!["deckid"]!).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the raw reply without checking it, because some tests expect a refusal. The deck
    /// argument is a position in the player's deck list, and timed is the form's text, "1" or "0",
    /// which some queues override.
    /// </summary>
    private static async Task<System.Text.Json.Nodes.JsonObject> Queue(TestService service, TestPlayer player, string queueType, string timed = "0", int deck = 0) =>
        await service.Post(player, "joinqueue", ("deckid", await DeckId(service, player, deck)), ("queuetype", queueType), ("timed", timed));

    [Fact]
    public async Task Two_players_in_the_same_challenge_room_are_paired_with_each_other()
    {
        // Three players and three room names: Ann waits in two rooms, Eve in a third, and Bob
        // joins one of Ann's. Only the shared name may produce a match.
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        var eve = await service.NewPlayer("Eve");

        Assert.Equal("Success", (string?)(await Queue(service, ann, "Challenge-oak room"))["status"]);
        Assert.Equal("Success", (string?)(await Queue(service, ann, "Challenge-café d'Ann"))["status"]);
        await Queue(service, eve, "Challenge-other");
        Assert.Equal(2, (await service.Post(ann, "getmyqueues"))["result"]!.AsArray().Count);
        // Bob brings his second deck, so the check on seat 2's first card below can tell that the
        // chosen deck was used and not simply his first one.
        await Queue(service, bob, "Challenge-oak room", deck: 1);

        // No Tick has run yet, so the match must have come from Bob's join request itself. Ann
        // waited first and takes seat 1.
        var started = Assert.Single(service.Starter.Started);
        Assert.Equal(new[] { ann.Id, bob.Id }, new[] { started.Seat1.PlayerId, started.Seat2.PlayerId });
        Assert.False(started.Seat1.IsBot || started.Seat2.IsBot);
        Assert.Equal(30, started.Seat1.Deck.Count);
        Assert.Equal(49, started.Seat2.Deck[0]);
        Assert.Contains("GAME STARTED", await service.Messages(ann));
        Assert.Contains("GAME STARTED", await service.Messages(bob));
        // Being paired in one room removes only that room's entry. Ann's other room stays queued,
        // and its name comes back with the accent, space and apostrophe unchanged.
        Assert.Equal("Challenge-café d'Ann", (string?)Assert.Single((await service.Post(ann, "getmyqueues"))["result"]!.AsArray())!["queuekey"]);
        var annGame = Assert.Single((await service.Post(ann, "mygames"))["games"]!.AsArray())!;
        Assert.Equal(started.MatchId, (long)annGame["gameId"]!);
        Assert.Equal("Bob", (string?)annGame["opponent"]);
        Assert.Equal("Ember Grove", (string?)annGame["mydeck"]);
        Assert.Equal("Challenge-oak room", (string?)annGame["queuekey"]);
        Assert.Equal("Ann", (string?)(await service.Post(bob, "mygames"))["games"]![0]!["opponent"]);
        Assert.Empty((await service.Post(eve, "mygames"))["games"]!.AsArray());

        // A lone player in a room waits for the friend, never for a bot.
        service.Clock.Advance(60);
        // Sixty seconds is well past the ten after which a plain queue gets a bot. Ann and Eve are
        // still waiting in their rooms, so a second started match here would mean a room had been
        // given one.
        service.Get<QueueService>().Tick(service.Clock.Now);
        Assert.Single(service.Starter.Started);
    }

    [Fact]
    public async Task A_lone_player_gets_a_bot_after_ten_seconds_of_service_clock()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        var queues = service.Get<QueueService>();
        await Queue(service, ann, "untimed");

        // Nine seconds is the last whole second before the limit, and the one added below makes
        // exactly ten. Together the two ticks pin the boundary: nothing at 9, a bot at 10.
        service.Clock.Advance(9);
        queues.Tick(service.Clock.Now);
        Assert.Empty(service.Starter.Started);
        Assert.Empty((await service.Post(ann, "mygames"))["games"]!.AsArray());

        service.Clock.Advance(1);
        queues.Tick(service.Clock.Now);

        var started = Assert.Single(service.Starter.Started);
        Assert.Equal(ann.Id, started.Seat1.PlayerId);
        Assert.True(started.Seat2.IsBot);
        // A bot's seat carries player id 0. Other tests rely on this when they report a bot as the
        // winner or loser of a match.
        Assert.Equal(0, started.Seat2.PlayerId);
        Assert.Equal(30, started.Seat2.Deck.Count);
        Assert.False(started.Timed);
        Assert.Equal(started.Seat2.Name, (string?)(await service.Post(ann, "mygames"))["games"]![0]!["opponent"]);
    }

    /// <summary>
    /// The first two rows send a clock choice that contradicts the queue's name, and the name wins:
    /// "timed" with "0" is still timed. The "constructed" rows show the form's value deciding.
    /// </summary>
    [Theory]
    [InlineData("timed", "0", true)]
    [InlineData("untimed", "1", false)]
    [InlineData("constructed", "1", true)]
    [InlineData("constructed", "0", false)]
    public async Task The_plain_queues_fix_their_clock_and_others_take_the_players_choice(string queue, string timed, bool expected)
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        await Queue(service, ann, queue, timed);

        // Ten seconds is enough for a bot to fill the other seat, so one player suffices to get a
        // match whose clock can be read.
        service.Clock.Advance(10);
        service.Get<QueueService>().Tick(service.Clock.Now);

        Assert.Equal(expected, Assert.Single(service.Starter.Started).Timed);
    }

    /// <summary>
    /// Both values are tried because event membership could otherwise impose a clock on the room,
    /// as the championship queue does on its own matches.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public async Task Members_of_the_challenge_event_play_a_room_on_the_clock_they_chose(string timed, bool expected)
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        // Ann goes through the loop first, so she is already waiting when Bob's join completes the
        // pair. That order is what the seat check below expects.
        foreach (var player in new[] { ann, bob })
        {
            Assert.Equal("Success", (string?)(await service.Post(player, "joinevent", ("event", "4"), ("sku", "Gold")))["status"]);
            Assert.Equal("Success", (string?)(await Queue(service, player, "Challenge-oak room", timed))["status"]);
        }

        var started = Assert.Single(service.Starter.Started);
        Assert.Equal(expected, started.Timed);
        Assert.Equal(new[] { ann.Id, bob.Id }, new[] { started.Seat1.PlayerId, started.Seat2.PlayerId });
        // The room match also counts as event play: Bob's membership shows "Playing" as soon as
        // the pair is made, although he queued by room name and not under the event's own queue.
        Assert.Equal("Playing", (string?)(await service.Post(bob, "getmyevents"))["result"]![0]!["Status"]);
    }

    /// <summary>
    /// Plays a whole event against bots. Games 0, 1 and 2 are won and games 3 and 4 lost, so the
    /// membership must end with 3 wins out of 5 games.
    /// </summary>
    [Fact]
    public async Task An_event_completes_after_its_games_and_pays_its_prize_per_win()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        await service.Post(ann, "joinevent", ("event", "2"), ("sku", "Ticket"));
        var results = service.Get<Lanes.Service.Contracts.IMatchResults>();
        for (var game = 0; game < 5; game++)
        {
            // The form asks for no clock, yet the match below must be timed: this queue sets its
            // own. Queueing must succeed on each round, which also shows that the previous result
            // had released the membership.
            Assert.Equal("Success", (string?)(await Queue(service, ann, "championship", "0"))["status"]);
            service.Clock.Advance(10);
            service.Get<QueueService>().Tick(service.Clock.Now);
            // Each round adds one match, so the last entry is the one just started. Taking the
            // first would report the same match five times.
            var match = service.Starter.Started[^1];
            Assert.True(match.Timed);
            // The winner's id comes first and the loser's second, with 0 standing for the bot.
            // Rounds 0 to 2 pass Ann as winner, rounds 3 and 4 pass her as loser.
            results.MatchEnded(match.MatchId, game < 3 ? ann.Id : 0, game < 3 ? 0 : ann.Id);
        }

        var membership = (await service.Post(ann, "getmyevents"))["result"]![0]!;
        // The wins field is text while gamesplayed is a number, so the expected tuple mixes "3"
        // and 5L. A change of either JSON type would fail here.
        Assert.Equal(("Complete", "3", 5L), ((string?)membership["Status"], (string?)membership["wins"], (long)membership["gamesplayed"]!));
        Assert.Contains("new:Currency.Gold:180", await service.Messages(ann));
        // A completed membership no longer admits its holder, so a sixth attempt at the queue is
        // refused.
        Assert.Contains("failed", (string)(await Queue(service, ann, "championship"))["status"]!);
    }

    [Fact]
    public async Task Queues_pair_only_the_same_key_and_clock_and_a_left_queue_pairs_nobody()
    {
        // The long bot wait keeps bots out, so a started match can only be two players meeting.
        await using var service = await TestService.StartAsync(options => options.BotWaitSeconds = 1000);
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        var cid = await service.NewPlayer("Cid");

        // Ann's timed entry is the oldest in the queue. If the clock were not part of the match,
        // Bob would be paired with her at once, and Cid would be left waiting.
        await Queue(service, ann, "constructed", timed: "1");
        await Queue(service, bob, "constructed", timed: "0");
        // Taken before Cid joins, so it must be 0: other players' waiting entries do not appear in
        // his own list.
        var left = (long)(await service.Post(cid, "getmyqueues"))["result"]!.AsArray().Count;
        var cidJoin = await Queue(service, cid, "constructed", timed: "0");
        Assert.Single(service.Starter.Started);
        Assert.Equal(new[] { bob.Id, cid.Id }, new[] { service.Starter.Started[0].Seat1.PlayerId, service.Starter.Started[0].Seat2.PlayerId });

        var annQueue = (await service.Post(ann, "getmyqueues"))["result"]![0]!;
        Assert.Equal("constructed", (string?)annQueue["queuekey"]);
        Assert.Equal("Ember Grove", (string?)annQueue["deckname"]);
        // An entry is left by its rowid, as listed by getmyqueues, and not by its queue name.
        var leave = await service.Post(ann, "leavequeue", ("queueid", ((long)annQueue["rowid"]!).ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("Success", (string?)leave["status"]);
        Assert.Equal(0, left);
        Assert.Equal("Success", (string?)cidJoin["status"]);
        Assert.Empty((await service.Post(ann, "getmyqueues"))["result"]!.AsArray());
    }

    /// <summary>
    /// The names cover a room part of only two characters, an empty name, SQL text with a quote,
    /// and a line break inside a room name. Spaces, accents and apostrophes are accepted in room
    /// names elsewhere in these tests.
    /// </summary>
    [Theory]
    [InlineData("Challenge-ab")]
    [InlineData("")]
    [InlineData("x'); DELETE FROM decks;--")]
    [InlineData("Challenge-a\nb")]
    public async Task A_bad_queue_name_is_refused(string queueType)
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");

        var reply = await Queue(service, ann, queueType);

        Assert.Contains("failed", (string)reply["status"]!);
        Assert.Empty((await service.Post(ann, "getmyqueues"))["result"]!.AsArray());
        // The player still has two decks, so the SQL text in one of the names was not run as a
        // statement.
        Assert.Equal(2, (await service.Post(ann, "getdecks"))["decks"]!.AsArray().Count);
    }

    /// <summary>
    /// Gathers four refusals in one service: the same queue twice, a deck owned by someone else, an
    /// event queue without membership, and leaving another player's entry.
    /// </summary>
    [Fact]
    public async Task Queueing_twice_another_players_deck_or_a_paid_event_not_joined_is_refused()
    {
        await using var service = await TestService.StartAsync(options => options.BotWaitSeconds = 1000);
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        await Queue(service, ann, "untimed");

        var twice = await Queue(service, ann, "untimed");
        // The deck id is fetched as Ann but posted as Bob. The id exists, so only a check on who
        // owns it can refuse the request.
        var foreignDeck = await service.Post(bob, "joinqueue", ("deckid", await DeckId(service, ann)), ("queuetype", "timed"), ("timed", "1"));
        var paid = await Queue(service, bob, "championship");
        // Bob names Ann's real rowid. The refusal alone would not prove that her entry survived,
        // which is why her list is counted afterwards.
        var otherLeave = await service.Post(bob, "leavequeue", ("queueid", ((long)(await service.Post(ann, "getmyqueues"))["result"]![0]!["rowid"]!).ToString(CultureInfo.InvariantCulture)));

        Assert.All(new[] { twice, foreignDeck, paid, otherLeave }, reply => Assert.Contains("failed", (string)reply["status"]!));
        Assert.Single((await service.Post(ann, "getmyqueues"))["result"]!.AsArray());
        Assert.Empty(service.Starter.Started);
    }

    [Fact]
    public async Task A_player_waits_in_at_most_five_queues_and_leaving_one_makes_room()
    {
        await using var service = await TestService.StartAsync(options => options.BotWaitSeconds = 1000);
        var ann = await service.NewPlayer("Ann");
        // The names differ on purpose, since a second entry in the same queue is refused for
        // another reason and would never reach the limit of five.
        for (var i = 1; i <= 5; i++)
        {
            Assert.Equal("Success", (string?)(await Queue(service, ann, $"practice {i}"))["status"]);
        }

        var sixth = await Queue(service, ann, "practice 6");

        Assert.Contains("failed", (string)sixth["status"]!);
        // The message is checked as well as the status, so that a refusal for some other cause
        // does not pass as the limit.
        Assert.Contains("at most 5 queues", (string)sixth["message"]!);
        var queues = (await service.Post(ann, "getmyqueues"))["result"]!.AsArray();
        Assert.Equal(5, queues.Count);
        // Dropping one entry goes from five to four. The same "practice 6" that was just refused
        // must then succeed, so the limit counts current entries and not past joins.
        await service.Post(ann, "leavequeue", ("queueid", ((long)queues[0]!["rowid"]!).ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("Success", (string?)(await Queue(service, ann, "practice 6"))["status"]);
    }

    /// <summary>
    /// Follows one event membership through its states: "Queued" while Ann waits, "Playing" once
    /// Bob joins, and "Ready" after the result, when the event still has games left.
    /// </summary>
    [Fact]
    public async Task A_match_end_tells_both_lobbies_counts_for_the_event_and_gives_experience_once()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");
        await service.Post(ann, "joinevent", ("event", "1"), ("sku", "Gold"));
        await service.Post(bob, "joinevent", ("event", "1"), ("sku", "Gold"));
        await Queue(service, ann, "ladder");
        Assert.Equal("Queued", (string?)(await service.Post(ann, "getmyevents"))["result"]![0]!["Status"]);
        await Queue(service, bob, "ladder");
        var match = Assert.Single(service.Starter.Started);
        Assert.Equal("Playing", (string?)(await service.Post(ann, "getmyevents"))["result"]![0]!["Status"]);
        var results = service.Get<Lanes.Service.Contracts.IMatchResults>();

        results.MatchEnded(match.MatchId, bob.Id, ann.Id);
        // The second report names the opposite winner, so applying it would be visible: Ann would
        // get a "Won game" message, and wins or games played would go up. The first result must
        // stand alone.
        results.MatchEnded(match.MatchId, ann.Id, bob.Id);

        var number = match.MatchId.ToString(CultureInfo.InvariantCulture);
        var annMessages = await service.Messages(ann);
        var bobMessages = await service.Messages(bob);
        Assert.Contains("Lost game " + number, annMessages);
        Assert.DoesNotContain("Won game " + number, annMessages);
        Assert.Contains("Won game " + number, bobMessages);
        Assert.Contains("exp:25", annMessages);
        Assert.Contains("A2", bobMessages);
        Assert.Contains("A6", bobMessages);
        Assert.Empty((await service.Post(ann, "mygames"))["games"]!.AsArray());
        var bobEvent = (await service.Post(bob, "getmyevents"))["result"]![0]!;
        // One win from one game for Bob, and no win from one game for Ann below. Had the repeated
        // report been counted, gamesplayed would be 2.
        Assert.Equal(("Ready", "1", 1L), ((string?)bobEvent["Status"], (string?)bobEvent["wins"], (long)bobEvent["gamesplayed"]!));
        var annEvent = (await service.Post(ann, "getmyevents"))["result"]![0]!;
        Assert.Equal(("0", 1L), ((string?)annEvent["wins"], (long)annEvent["gamesplayed"]!));
        // Bob: 50 for the win, 40 for the daily win, 100 for the first win: level 2 and its reward.
        Assert.Contains("level:2", bobMessages);
        // Bob's 50 + 40 + 100 is 190 experience. The level is asked for again by request, so the
        // stored value is checked and not only the announcement.
        Assert.Equal(2, (long)(await service.Post(bob, "levels"))["level"]!);
    }

    /// <summary>
    /// Covers both ways a match comes about: two players meeting in a room, and one player seated
    /// directly by the tutorial queue.
    /// </summary>
    [Theory]
    [InlineData("Challenge-room1")]
    [InlineData("tutorial")]
    public async Task A_match_is_listed_and_announced_only_once_the_engine_holds_it(string queue)
    {
        // A table opened on a match the engine does not hold yet is told there is no such match.
        var starter = new WatchingStarter();
        // The watching starter takes the place of the usual one, so this test reads starter.Seen
        // and not service.Starter.
        await using var service = await TestService.StartAsync(options =>
            options.ConfigureServices = services => Microsoft.Extensions.DependencyInjection.ServiceCollectionServiceExtensions
                .AddSingleton<Lanes.Service.Contracts.IMatchStarter>(services, starter));
        var players = queue == "tutorial" ? [await service.NewPlayer("Ann")] : new[] { await service.NewPlayer("Ann"), await service.NewPlayer("Bob") };
        // Adds up, over the players, the games listed and the start messages. It runs twice: from
        // inside StartMatch, where both sums must be 0, and after the joins, where each must equal
        // the number of players.
        async Task<(int Listed, int Announced)> Seen() =>
            (Listed: (await Task.WhenAll(players.Select(p => service.Post(p, "mygames")))).Sum(r => r["games"]!.AsArray().Count),
             Announced: (await Task.WhenAll(players.Select(p => service.Messages(p)))).Sum(m => m.Count(t => t == "GAME STARTED")));
        // StartMatch is synchronous, so the look has to block on its requests. They reach the
        // service while the join that caused them is still in progress. It is set only here
        // because it needs the service and the players to exist.
        starter.Look = () => Seen().GetAwaiter().GetResult();

        foreach (var player in players)
        {
            // The tutorial takes no deck, so its join leaves out deckid, which the Queue helper
            // would send.
            var join = queue == "tutorial"
                ? await service.Post(player, "joinqueue", ("queuetype", queue))
                : await Queue(service, player, queue);
            Assert.Equal("Success", (string?)join["status"]);
        }

        // Exactly one look, so the engine was asked once. For the room the later totals are (2,
        // 2), for the tutorial (1, 1).
        Assert.Equal((0, 0), Assert.Single(starter.Seen));
        Assert.Equal((players.Length, players.Length), await Seen());
    }

    /// <summary>
    /// Bob's join forms the pair and the engine then throws. His reply is not checked here, only
    /// that neither a listing nor an announcement is left for Ann.
    /// </summary>
    [Fact]
    public async Task A_match_the_engine_cannot_start_is_not_left_listed()
    {
        await using var service = await TestService.StartAsync(options =>
            options.ConfigureServices = services => Microsoft.Extensions.DependencyInjection.ServiceCollectionServiceExtensions
                .AddSingleton<Lanes.Service.Contracts.IMatchStarter>(services, new FailingStarter()));
        var ann = await service.NewPlayer("Ann");
        var bob = await service.NewPlayer("Bob");

        await Queue(service, ann, "Challenge-room1");
        await Queue(service, bob, "Challenge-room1");

        Assert.Empty((await service.Post(ann, "mygames"))["games"]!.AsArray());
        Assert.DoesNotContain("GAME STARTED", await service.Messages(ann));
    }

    [Fact]
    public async Task The_tutorial_queue_seats_the_player_at_once_against_the_tutorial_bot_and_the_match_earns_nothing()
    {
        await using var service = await TestService.StartAsync();
        var ann = await service.NewPlayer("Ann");
        // The expected decks and bot name come from the same embedded catalogue, so editing the
        // tutorial's cards does not break this test.
        var content = Lanes.Service.Content.Catalogue.LoadEmbedded();

        // No deck of the player's is needed, and the form's clock does not count.
        var join = await service.Post(ann, "joinqueue", ("queuetype", "tutorial"), ("timed", "1"));

        Assert.Equal("Success", (string?)join["status"]);
        var started = Assert.Single(service.Starter.Started);
        // The starter keeps the ids of tutorial matches apart, which shows that the tutorial flag
        // was passed on and not just the right decks.
        Assert.Contains(started.MatchId, service.Starter.Tutorials);
        Assert.False(started.Timed);
        Assert.Equal(ann.Id, started.Seat1.PlayerId);
        Assert.Equal(content.TutorialDeck!.Cards, started.Seat1.Deck);
        Assert.True(started.Seat2.IsBot);
        Assert.Equal(content.TutorialBotDeck!.Cards, started.Seat2.Deck);
        Assert.Equal(content.TutorialBotDeck.Name, started.Seat2.Name);
        var game = Assert.Single((await service.Post(ann, "mygames"))["games"]!.AsArray())!;
        Assert.Equal("tutorial", (string?)game["queuekey"]);
        Assert.Equal(content.TutorialDeck.Name, (string?)game["mydeck"]);
        // The player is seated directly, without a Tick or any clock movement, and leaves no
        // waiting entry behind.
        Assert.Empty((await service.Post(ann, "getmyqueues"))["result"]!.AsArray());

        // One practice match at a time.
        var again = await service.Post(ann, "joinqueue", ("queuetype", "tutorial"));
        Assert.Contains("failed", (string)again["status"]!);
        Assert.Single(service.Starter.Started);

        // A win tells the lobby, and grants no experience, achievement or event result.
        service.Get<MatchRecords>().MatchEnded(started.MatchId, ann.Id, 0);
        var messages = await service.Messages(ann);
        Assert.Contains("Won game " + started.MatchId.ToString(CultureInfo.InvariantCulture), messages);
        Assert.DoesNotContain(messages, m => m.StartsWith("exp:", StringComparison.Ordinal) || m.StartsWith('A'));
        Assert.Equal(0, (long)(await service.Post(ann, "levels"))["exp"]!);
        Assert.All((await service.Post(ann, "achievements"))["achievements"]!.AsArray(), a => Assert.Equal(0, (long)a!["progress"]!));

        // Once it has ended the player may practise again.
        Assert.Equal("Success", (string?)(await service.Post(ann, "joinqueue", ("queuetype", "tutorial")))["status"]);
        // Two tutorial starts in total: the first and this one. The refused attempt in between
        // reached no engine.
        Assert.Equal(2, service.Starter.Tutorials.Count);
    }

    /// <summary>Looks at what the players see while the engine starts each match.</summary>
    private sealed class WatchingStarter : Lanes.Service.Contracts.IMatchStarter
    {
        /// <summary>
        /// The default answers (0, 0), so a match started before the test sets its own look would
        /// still be recorded and would break the Single check.
        /// </summary>
        public Func<(int Listed, int Announced)> Look { get; set; } = () => (0, 0);

        public List<(int Listed, int Announced)> Seen { get; } = [];

        public void StartMatch(long matchId, Lanes.Service.Contracts.MatchSeat seat1, Lanes.Service.Contracts.MatchSeat seat2, bool timed, bool tutorial) =>
            Seen.Add(Look());
    }

    /// <summary>
    /// Throws from the start call itself, which is the point where the service has formed a pair
    /// but the engine does not have the match.
    /// </summary>
    private sealed class FailingStarter : Lanes.Service.Contracts.IMatchStarter
    {
        public void StartMatch(long matchId, Lanes.Service.Contracts.MatchSeat seat1, Lanes.Service.Contracts.MatchSeat seat2, bool timed, bool tutorial) =>
            throw new InvalidOperationException("engine down");
    }
}
