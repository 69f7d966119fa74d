/*
 * Checks the match rules by driving one engine through its public actions and reading back three
 * things: the result of each action, the engine state and the message records sent to each player.
 * A test starts from Started, arranges the position with Rich, Place or direct writes to State,
 * then calls Play, Move, Turn, Forced and the like with the time passed in. Turn is a two-step
 * action: its first call fights the battle and the next one ends the turn, so PassTo is used where
 * a test needs a later turn. Each test builds its own engine, so they share nothing but the
 * constant start time.
 */
using Lanes.Service.Match.Engine;
using static Lanes.Service.Tests.Match.MatchFixture;

namespace Lanes.Service.Tests.Match;

public class MatchRulesTests
{
    /// <summary>
    /// Time is handed to each action as a number, so the tests never depend on the real clock.
    /// </summary>
    private const long Now = 1000;

    [Fact]
    public void Gold_and_thresholds_gate_what_may_be_played()
    {
        var e = Started();
        var alice = e.State.Player(1);
        var grunt = alice.Hand[0];

        // Threshold R is 0 and a level-1 card needs 1.
        Assert.Empty(e.Options(1));
        Assert.False(e.Play(1, grunt, Keys("l1"), -1, Now).Ok);

        // Before the first move the wheel has no current position, so all four are open; later
        // moves are limited to neighbours.
        Assert.Equal([0, 1, 2, 3], e.MovePositions(1));
        // Nothing can be played: the options say so, although the wheel can still move.
        Assert.Equal("", e.PlayableText(1));
        // Moving to position 0 adds 1 to threshold R, which is what makes the level-1 grunt
        // playable below.
        Assert.True(e.Move(1, 0, Now).Ok);
        Assert.Equal(1, alice.Threshold["R"]);
        // The wheel moves once per turn, so a second move is refused even to the position it
        // already stands on.
        Assert.False(e.Move(1, 0, Now).Ok);

        // Place without a lane puts the card in the hand; with a lane it puts the creature
        // straight into play.
        var ogre = e.Place(1, Ogre);
        var options = e.Options(1);
        Assert.Contains(options, o => o.ObjectId == grunt && o.Steps[0].OwnLanes.SequenceEqual([1, 2, 3, 4, 5]));
        Assert.DoesNotContain(options, o => o.ObjectId == ogre.Id);
        // Play repeats the check behind Options, so a client that ignores the options still cannot
        // play the ogre.
        Assert.False(e.Play(1, ogre.Id, Keys("l1"), -1, Now).Ok);

        Assert.True(e.Play(1, grunt, Keys("l1"), -1, Now).Ok);
        Assert.Equal(0, alice.Gold);
        Assert.Equal(grunt, alice.Lanes[0]);
        Assert.Empty(e.Options(1));
        // A lane record reads player:lane:object, here player 1, lane 1.
        Assert.Contains(Records(e, 1), r => (string?)r["lane"] == $"1:1:{grunt}");
        // A negative number in a draws record takes that card out of the hand; a positive one adds
        // it.
        Assert.Contains(Records(e, 1), r => (string?)r["draws"] == $"-{grunt}");
    }

    [Fact]
    public void Play_options_text_reads_back_the_way_the_client_splits_it()
    {
        var e = Started();
        Rich(e, 1);
        var sage = e.Place(1, Sage, 2);
        e.Place(2, Grunt, 4);
        var text = e.PlayableText(1);
        // The steps are embedded as plain JSON, so a backslash would mean the text had been
        // escaped a second time.
        Assert.DoesNotContain("\\", text, StringComparison.Ordinal);

        var pieces = text.Split(';');
        // Each piece is id:steps. Only the first colon separates them, since the JSON behind it
        // contains colons of its own.
        var parsed = pieces.Select(p => (Id: p[..p.IndexOf(':')], Steps: System.Text.Json.Nodes.JsonNode.Parse(p[(p.IndexOf(':') + 1)..])!.AsArray())).ToList();
        Assert.Equal(e.State.Player(1).Hand.Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)), parsed.Take(6).Select(p => p.Id));
        // Lane 2 is missing because the sage stands there. The six hand cards come first in the
        // text, in hand order.
        Assert.All(parsed.Take(6), p => Assert.Equal("[1,3,4,5]", p.Steps[0]!["l"]!.ToJsonString()));
        var ability = parsed.Single(p => p.Id == Id(sage)).Steps[0]!;
        Assert.Equal(1, (int)ability["ability_id"]!);
        Assert.Equal("[2]", ability["l"]!.ToJsonString());
        Assert.Equal("[4]", ability["o"]!.ToJsonString());
        // Six hand cards and one ability make seven pieces. The grunt of player 2 adds none,
        // though its lane 4 appears as a target of the ability.
        Assert.Equal(7, pieces.Length);
        Assert.DoesNotContain(parsed, p => p.Id == "0");
        // Player 2 is not on turn, so the text is empty and not a list of unusable cards.
        Assert.Equal("", e.PlayableText(2));
    }

    [Fact]
    public void Wheel_moves_only_to_the_current_position_or_its_neighbours()
    {
        var e = Started();
        Assert.True(e.Move(1, 3, Now).Ok);
        PassTo(e, 1, Now);
        // The wheel is a ring: from position 3 the neighbours are 2 and, round the end, 0.
        // Position 1 lies opposite and is refused.
        Assert.Equal([0, 2, 3], e.MovePositions(1));
        Assert.False(e.Move(1, 1, Now).Ok);
        Assert.True(e.Move(1, 0, Now).Ok);
        Assert.Equal(1, e.State.Player(1).Threshold["R"]);
        // Thresholds add up over the turns: the T gained by the first move is still there after
        // the second move gives R.
        Assert.Equal(1, e.State.Player(1).Threshold["T"]);
    }

    [Fact]
    public void Creatures_fill_a_lane_only_when_it_is_empty()
    {
        var e = Started();
        Rich(e, 1);
        var hand = e.State.Player(1).Hand.ToList();
        Assert.True(e.Play(1, hand[0], Keys("l2"), -1, Now).Ok);
        // The options are asked for again after the play, because the lane just filled must have
        // dropped out of them.
        var option = e.Options(1).First(o => o.ObjectId == hand[1]);
        Assert.Equal([1, 3, 4, 5], option.Steps[0].OwnLanes);
        Assert.False(e.Play(1, hand[1], Keys("l2"), -1, Now).Ok);
        // An enemy lane is no place for a creature even when it is empty, as ol1 is here.
        Assert.False(e.Play(1, hand[1], Keys("ol1"), -1, Now).Ok);
    }

    // Life starts at 10 for the attacker's owner so that Drain shows; the defender stands in defenderLane.
    [Theory]
    [InlineData(Grunt, Ogre, 1, 0, 3, 20, 10)]      // both strike at once; the grunt dies
    [InlineData(Ogre, Knight, 1, 4, 2, 20, 10)]      // armor 2 soaks part of 4
    [InlineData(Grunt, Wall, 3, 2, 4, 20, 10)]       // Guard draws the strike meant for the player
    [InlineData(Grunt, Knight, 2, 2, 4, 18, 10)]     // no Guard, nothing opposite: the player is struck
    [InlineData(Leech, 0, 0, 3, 0, 17, 13)]          // Drain heals its owner by the damage dealt
    [InlineData(Archer, Ogre, 1, 2, 3, 20, 10)]      // Ranged takes nothing back
    public void Battle_strikes_the_opposite_lane_or_the_player(int attackerCard, int defenderCard, int defenderLane, int attackerHealth, int defenderHealth, int opponentLife, int ownLife)
    {
        var e = Started();
        // Set below the starting 20, so a healed amount cannot be hidden by a possible upper bound
        // on life.
        e.State.Player(1).Life = 10;
        var attacker = e.Place(1, attackerCard, 1);
        // Card 0 stands for no defender, which leaves the attacker facing an empty side.
        var defender = defenderCard == 0 ? null : e.Place(2, defenderCard, defenderLane);

        // This first Turn call fights the battle and stays in the same turn; a second call would
        // end it.
        Assert.True(e.Turn(1, Now).Ok);

        // In the first row the ogre strikes the grunt for more than its 2 health, yet 0 is
        // expected: health does not go below zero.
        Assert.Equal(attackerHealth, attacker.Health);
        Assert.Equal(attackerHealth <= 0 ? Zones.Discard : Zones.Play, attacker.Zone);
        if (defender is not null)
        {
            Assert.Equal(defenderHealth, defender.Health);
        }
        // Damage is recognised by health below the maximum. In the Guard row the record must name
        // the wall from lane 3, not the empty lane opposite; in the row without Guard the knight
        // is untouched and no battle record is asked for.
        if (defender is not null && defender.Health != defender.MaxHealth)
        {
            Assert.Contains(Records(e, 2), r => (string?)r["battle"] == $"{attacker.Id},{defender.Id}");
        }
        Assert.Equal(opponentLife, e.State.Player(2).Life);
        Assert.Equal(ownLife, e.State.Player(1).Life);
        if (attackerHealth <= 0)
        {
            // Object 0 in a lane record empties the lane, so the opponent's client removes the
            // dead creature.
            Assert.Contains(Records(e, 2), r => (string?)r["lane"] == "1:1:0");
        }
        Assert.Equal(MatchPhase.AfterBattle, e.State.Phase);
        // The gold field carries the label of the turn button, not an amount of gold.
        Assert.Contains(Records(e, 1), r => (string?)r["gold"] == "End Turn");
    }

    [Fact]
    public void A_creature_battles_from_the_turn_after_it_enters_unless_it_is_swift()
    {
        var e = Started(deckCard: Runner);
        Rich(e, 1);
        var hand = e.State.Player(1).Hand;
        var runner = hand[0];
        var grunt = e.Place(1, Grunt);
        Assert.True(e.Play(1, runner, Keys("l1"), -1, Now).Ok);
        Assert.True(e.Play(1, grunt.Id, Keys("l2"), -1, Now).Ok);
        // The ss value on the face is 1 for a creature that may not battle yet and 0 for one that
        // may.
        Assert.Equal(1, (int)e.Face(grunt)["ss"]!);
        Assert.Equal(0, (int)e.Face(e.State.Objects[runner])["ss"]!);

        Assert.True(e.Turn(1, Now).Ok);
        // Only the runner strikes, for 2: 20 - 2 = 18. Had the grunt joined in, its 2 damage would
        // have left 16.
        Assert.Equal(18, e.State.Player(2).Life);
    }

    [Fact]
    public void Armor_soaks_its_number_once_per_turn_and_is_shown_as_used()
    {
        var e = Started();
        Rich(e, 1);
        var knight = e.Place(2, Knight, 1);
        var bolt = e.Place(1, Bolt);
        e.Place(1, Ogre, 1);

        Assert.True(e.Play(1, bolt.Id, Keys("ol1"), -1, Now).Ok);
        // The bolt deals 3, armor takes 2 of it, and the knight drops from 4 to 3.
        Assert.Equal(3, knight.Health);
        Assert.Equal(2, (int)e.Face(knight)["armorthisturn"]!);

        Assert.True(e.Turn(1, Now).Ok);
        // With its armor used up the knight takes the ogre's full 4 and dies. If armor counted
        // again, 4 - 2 = 2 would leave it at 1.
        Assert.Equal(Zones.Discard, knight.Zone);
        // The changestate record names the source first and the creature it changed second.
        Assert.Contains(Records(e, 2), r => (string?)r["changestate"] == $"{bolt.Id},{knight.Id}");
    }

    [Fact]
    public void Regenerate_heals_at_the_start_of_its_owners_turn()
    {
        var e = Started();
        var troll = e.Place(2, Troll, 1);
        // Health is lowered by hand so there is room to heal; the 2 points arrive when the turn
        // passes to the owner.
        troll.Health = 1;
        PassTo(e, 2, Now);
        Assert.Equal(3, troll.Health);
    }

    [Fact]
    public void Discover_reveals_three_cards_only_to_their_owner_and_must_be_answered()
    {
        var e = Started(deckCard: Oracle);
        Rich(e, 1);
        var oracle = e.State.Player(1).Hand[0];
        // Counted while the oracle is still in the hand: playing it takes one card out and the
        // pick puts one in, so the count must end unchanged.
        var handBefore = e.State.Player(1).Hand.Count;
        // The last message id already given out. Reading records after it limits the secrecy check
        // below to what the play itself sent.
        var seen2 = e.State.NextMessageId - 1;

        Assert.True(e.Play(1, oracle, Keys("l1"), -1, Now).Ok);
        var forced = e.State.Forced!;
        Assert.Equal(ForcedKinds.Discover, forced.Kind);
        Assert.Equal(3, forced.Candidates.Count);

        var offer = Records(e, 1).Last(r => r["forcedaction"] is not null);
        // The forced action travels as JSON text inside a record, so it has to be parsed a second
        // time.
        var json = System.Text.Json.Nodes.JsonNode.Parse((string)offer["forcedaction"]!)!;
        Assert.Equal(0, (int)json["cancancel"]!);
        Assert.True((bool)json["revealtargets"]!);
        Assert.Equal(forced.Candidates, json["targets"]![0]!["raw"]!.AsArray().Select(n => (int)n!));
        // The opponent learns nothing of the revealed cards.
        Assert.DoesNotContain(Records(e, 2, seen2), r => r["forcedaction"] is not null
            || forced.Candidates.Any(c => ((string?)r["object"])?.StartsWith($"{c}:", StringComparison.Ordinal) == true));

        var trigger = forced.Trigger.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // While a choice is pending the match stands still: no battle, no cancelling, no answer by
        // the other player, none outside the candidates and none under another trigger number.
        Assert.False(e.Turn(1, Now).Ok);
        Assert.False(e.Cancel(1, Now).Ok);
        Assert.False(e.Forced(2, trigger, Keys(forced.Candidates[0].ToString(System.Globalization.CultureInfo.InvariantCulture)), Now).Ok);
        Assert.False(e.Forced(1, trigger, Keys(oracle.ToString(System.Globalization.CultureInfo.InvariantCulture)), Now).Ok);
        Assert.False(e.Forced(1, "999", Keys(forced.Candidates[0].ToString(System.Globalization.CultureInfo.InvariantCulture)), Now).Ok);

        var pick = forced.Candidates[1];
        Assert.True(e.Forced(1, trigger, Keys(pick.ToString(System.Globalization.CultureInfo.InvariantCulture)), Now).Ok);
        Assert.Null(e.State.Forced);
        Assert.Equal(handBefore, e.State.Player(1).Hand.Count);
        // The picked card joins the end of the hand, the same place where a client appends a drawn
        // card.
        Assert.Equal(pick, e.State.Player(1).Hand[^1]);
        // An empty object tells the client that the pending choice is over.
        Assert.Equal("{}", (string?)Records(e, 1).Last(r => r["forcedaction"] is not null)["forcedaction"]);
        // Of the 30 cards 6 were dealt and 1 was picked; the two cards not chosen stay in the
        // deck.
        Assert.Equal(30 - 6 - 1, e.State.Player(1).Deck.Count);
    }

    [Fact]
    public void A_draw_over_the_hand_limit_forces_a_discard()
    {
        var e = Started();
        for (var i = 0; i < 4; i++)
        {
            e.Place(1, Grunt);
        }
        // Player 1 is already on turn, so this goes through the opponent's turn and back, which
        // brings the draw at the turn's start.
        PassTo(e, 1, Now);
        var alice = e.State.Player(1);
        // 6 dealt, 4 placed and 1 drawn make 11. The hand exceeds the limit of 10 until the
        // discard is answered.
        Assert.Equal(11, alice.Hand.Count);
        var forced = e.State.Forced!;
        Assert.Equal(ForcedKinds.Discard, forced.Kind);
        // Any card in the hand may be given up, including the one just drawn.
        Assert.Equal(alice.Hand, forced.Candidates);
        Assert.Empty(e.Options(1));
        Assert.False(e.Cancel(1, Now).Ok);

        var card = alice.Hand[3];
        Assert.True(e.Forced(1, forced.Trigger.ToString(System.Globalization.CultureInfo.InvariantCulture), Keys(card.ToString(System.Globalization.CultureInfo.InvariantCulture)), Now).Ok);
        Assert.Equal(10, alice.Hand.Count);
        Assert.Equal(Zones.Discard, e.State.Objects[card].Zone);
        Assert.Contains(card, alice.DiscardPile);
    }

    [Fact]
    public void Discarding_a_chosen_hand_card_puts_it_on_the_discard_pile()
    {
        var e = Started();
        var card = e.State.Player(1).Hand[0];
        // Two refusals with different causes: first a player who is not on turn, then a card that
        // belongs to the opponent.
        Assert.False(e.Discard(2, e.State.Player(2).Hand[0], Now).Ok);
        Assert.False(e.Discard(1, e.State.Player(2).Hand[0], Now).Ok);
        Assert.True(e.Discard(1, card, Now).Ok);
        Assert.Equal([card], e.State.Player(1).DiscardPile);
        // DeckAndDiscard reports card numbers, whereas DiscardPile holds the ids of the objects in
        // this match.
        Assert.Equal([Grunt], e.DeckAndDiscard(1).Discard);
    }

    [Fact]
    public void An_ability_costs_gold_names_its_target_and_works_once_per_turn()
    {
        var e = Started();
        Rich(e, 1, gold: 2);
        var sage = e.Place(1, Sage, 1);
        var grunt = e.Place(2, Grunt, 2);
        var option = Assert.Single(e.Options(1), o => o.ObjectId == sage.Id);
        var first = option.ToJson()[0]!;
        Assert.Equal(1, (int)first["ability_id"]!);
        Assert.Equal("Pay 1 gold: deal 1 damage to a creature", (string)first["name"]!);
        Assert.Contains("\"o\":[2]", e.PlayableText(1), StringComparison.Ordinal);

        // Ability 2 is not offered, and the next try names lane 3, which is empty. Both are
        // refused without using up the gold or the ability, as the third try shows.
        Assert.False(e.Play(1, sage.Id, Keys("ol2"), 2, Now).Ok);
        Assert.False(e.Play(1, sage.Id, Keys("ol3"), 1, Now).Ok);
        Assert.True(e.Play(1, sage.Id, Keys("ol2"), 1, Now).Ok);
        Assert.Equal(1, grunt.Health);
        Assert.Equal(1, e.State.Player(1).Gold);
        // One gold is left and the price is 1, so it is the once-per-turn rule that refuses this,
        // not the cost.
        Assert.False(e.Play(1, sage.Id, Keys("ol2"), 1, Now).Ok);
    }

    [Fact]
    public void An_entering_creature_asks_for_its_target_and_an_optional_one_may_be_cancelled()
    {
        var e = Started();
        Rich(e, 1);
        var enemy = e.Place(2, Ogre, 4);
        var imp = e.Place(1, Imp);
        Assert.True(e.Play(1, imp.Id, Keys("l1"), -1, Now).Ok);
        var forced = e.State.Forced!;
        Assert.Equal(imp.Id, forced.Source);
        Assert.False(forced.CanCancel);
        // The choice offers enemy lanes that hold a creature, so lane 4 is the sole valid answer.
        Assert.Equal([4], forced.EnemyLanes);
        Assert.False(e.Cancel(1, Now).Ok);
        Assert.True(e.Forced(1, forced.Trigger.ToString(System.Globalization.CultureInfo.InvariantCulture), Keys("ol4"), Now).Ok);
        Assert.Equal(4, enemy.Health);

        var spark = e.Place(1, Spark);
        Assert.True(e.Play(1, spark.Id, Keys("l2"), -1, Now).Ok);
        Assert.True(e.State.Forced!.CanCancel);
        Assert.True(e.Cancel(1, Now).Ok);
        Assert.Null(e.State.Forced);
        // Still 4 from the imp's 1 damage to the ogre's 5: a cancelled effect does nothing.
        Assert.Equal(4, enemy.Health);

        // With no enemy creature there is nothing to ask.
        var lone = Started();
        Rich(lone, 1);
        var imp2 = lone.Place(1, Imp);
        Assert.True(lone.Play(1, imp2.Id, Keys("l1"), -1, Now).Ok);
        // A choice that cannot be cancelled and has no valid answer would block the match, so none
        // is opened.
        Assert.Null(lone.State.Forced);
    }

    [Fact]
    public void A_card_with_an_effect_the_engine_does_not_know_still_plays()
    {
        var e = Started();
        Rich(e, 1);
        var mystery = e.Place(1, Mystery);
        Assert.True(e.Play(1, mystery.Id, Keys("l1"), -1, Now).Ok);
        // The unknown effect is passed over while the creature itself still enters play.
        Assert.Equal(Zones.Play, mystery.Zone);
    }

    [Fact]
    public void A_play_whose_effect_fails_half_way_is_undone_entirely_and_the_match_goes_on()
    {
        var e = Started(cards: new FaultyCards(Cards, Dud));
        Rich(e, 1);
        var bomber = e.Place(1, Bomber);
        // Taken after the setup, so the comparison covers the bomber in the hand and the prepared
        // gold.
        var before = e.SaveState();
        var records = e.Records.Count;

        // The opponent takes the 2 damage before the summon fails: that damage must not stay.
        Assert.False(e.Play(1, bomber.Id, Keys("l1"), -1, Now).Ok);

        Assert.Equal(before, e.SaveState());
        // Records must be withdrawn along with the state; otherwise clients would show damage that
        // was undone.
        Assert.Equal(records, e.Records.Count);
        Assert.Equal(20, e.State.Player(2).Life);
        Assert.Contains(bomber.Id, e.State.Player(1).Hand);
        var grunt = e.State.Player(1).Hand.First(id => e.State.Objects[id].CardId == Grunt);
        // Shows that the rollback left a working engine with lane 1 still free.
        Assert.True(e.Play(1, grunt, Keys("l1"), -1, Now).Ok);
        Assert.Equal(grunt, e.State.Player(1).Lanes[0]);
    }

    [Fact]
    public void A_spell_without_targets_ignores_the_clicked_key_and_resolves()
    {
        var e = Started();
        Rich(e, 1);
        e.State.Player(1).Life = 10;
        var blessing = e.Place(1, Blessing);
        var hand = e.State.Player(1).Hand.Count;
        // The spell is offered with an empty list of steps, which means playable without a target.
        Assert.Empty(Assert.Single(e.Options(1), o => o.ObjectId == blessing.Id).Steps);
        Assert.True(e.Play(1, blessing.Id, Keys("l3"), -1, Now).Ok);
        Assert.Equal(14, e.State.Player(1).Life);
        // The count was taken with the spell in hand, so an equal count afterwards means that one
        // card was drawn in its place.
        Assert.Equal(hand, e.State.Player(1).Hand.Count);
    }

    [Fact]
    public void Creature_damage_raises_the_level_which_upgrades_the_hand_and_adds_income()
    {
        var e = Started();
        e.Place(1, Ogre, 1);
        e.Place(1, Ogre, 2);
        e.Place(1, Grunt, 3);
        // Unopposed, the creatures deal 4 + 4 + 2 = 10. Level 1 needs 8 to advance, which leaves
        // level 2 with progress 2.
        Assert.True(e.Turn(1, Now).Ok);
        var alice = e.State.Player(1);
        Assert.Equal(2, alice.Level);
        Assert.Equal(2, alice.Progress);
        // The cards in hand turn into their level-2 version and keep their object ids, since only
        // CardId differs.
        Assert.All(alice.Hand, id => Assert.Equal(Grunt2, e.State.Objects[id].CardId));
        // The record lists player:level-progress for both players.
        Assert.Contains(Records(e, 2), r => (string?)r["levels"] == "1:2-2;2:1-0");
        PassTo(e, 1, Now);
        // The second term is the extra gold that level 2 brings.
        Assert.Equal(2 + 1, alice.Gold);
    }

    [Fact]
    public void The_match_ends_when_life_reaches_zero_and_then_refuses_every_action()
    {
        var e = Started();
        Rich(e, 1);
        e.State.Player(2).Life = 3;
        var bolt = e.Place(1, Bolt);
        // The key opp aims at the opposing player; 3 damage against 3 life ends the match at
        // exactly zero.
        Assert.True(e.Play(1, bolt.Id, Keys("opp"), -1, Now).Ok);
        Assert.Equal(1, e.State.Winner);
        Assert.Contains(Records(e, 2), r => (int?)r["ended"] == 1);
        Assert.False(e.Turn(1, Now).Ok);
        // Even the loser's concession is refused, so the winner cannot change after the end.
        Assert.False(e.Concede(2, Now).Ok);
        Assert.Equal("", e.PlayableText(1));
    }

    [Fact]
    public void Conceding_gives_the_match_to_the_other_player_on_either_turn()
    {
        var e = Started();
        // Player 1 is on turn, so this is a concession out of turn.
        Assert.True(e.Concede(2, Now).Ok);
        Assert.Equal(1, e.State.Winner);
        Assert.Contains(Records(e, 1), r => (int?)r["ended"] == 1);
    }

    [Fact]
    public void A_timed_turn_uses_the_bank_after_the_free_period_and_an_empty_bank_loses()
    {
        var e = Started(timed: true);
        // A time record reads player:seconds left in the bank:start of the turn.
        Assert.Contains(Records(e, 2), r => (string?)r["time"] == $"1:300:{Now}");

        Assert.True(e.Turn(1, Now + 100).Ok);
        Assert.True(e.Turn(1, Now + 200).Ok);
        // The turn lasted 200, of which 150 are free, so 50 come out of the bank: 300 - 50 = 250.
        // The battle call at 100 does not restart the count.
        Assert.Equal(250, e.State.Player(1).TimeBank);
        Assert.Contains(Records(e, 2), r => (string?)r["time"] == $"1:250:{Now + 200}");

        // Player 2's turn began at Now + 200. After 150 free seconds and 299 from the bank one
        // second remains; the next check uses it up and loses.
        Assert.False(e.Tick(Now + 200 + 150 + 299));
        Assert.True(e.Tick(Now + 200 + 150 + 300));
        Assert.Equal(1, e.State.Winner);
        Assert.Equal(0, e.State.Player(2).TimeBank);

        var untimed = Started();
        // Without a time limit no delay, however long, ends the match.
        Assert.False(untimed.Tick(Now + 100_000));
        Assert.DoesNotContain(Records(untimed, 1), r => r["time"] is not null);
    }

    [Fact]
    public void An_empty_deck_costs_growing_life_so_a_match_always_ends()
    {
        var e = Started();
        e.State.Player(2).Deck.Clear();
        PassTo(e, 2, Now);
        PassTo(e, 2, Now + 1);
        // The first draw from the empty deck costs 1 life and the second 2, so 20 becomes 17.
        Assert.Equal(20 - 1 - 2, e.State.Player(2).Life);
    }
}
