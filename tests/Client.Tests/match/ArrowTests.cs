/*
 * Checks the arrows a table draws from an acting card to its targets: where they attach, when they
 * clear and which targets are skipped. Each test starts from the table that Board builds and hands
 * ChangeState a comma-separated action, source number first and targets after it. Arrows are
 * removed by timers on the simulated clock, so the length and order of the steps are part of what
 * is tested.
 */
namespace Lanes.Client.Tests.Match;

public class ArrowTests
{
    /// <summary>
    /// Objects 31, 32 and 33 stand in lanes, and 50 is a spell on the stack. Object 34 is known but
    /// has lane 0 and no entry in the lanes map, which makes it the target that is off the board.
    /// </summary>
    private static Table Board(int turn = 1)
    {
        var objects = "{\"31\":" + Table.Creature(1, lane: 2) + ",\"32\":" + Table.Creature(2, lane: 4) + ",\"33\":" + Table.Creature(2, lane: 1) +
                      ",\"34\":" + Table.Creature(2, lane: 0) + ",\"50\":" + Table.Spell(1, "stack") + "}";
        var t = new Table(Table.GameStat(turn: turn, objects: objects, lanes: "{\"1\":{\"2\":31},\"2\":{\"4\":32,\"1\":33}}"));
        t.Settle();
        return t;
    }

    [Fact]
    public void A_creature_acting_on_the_opponents_creature_draws_lane_to_lane_and_clears_after_two_seconds()
    {
        var t = Board();

        t.T.ChangeState("31,32");
        var a = Assert.Single(t.T.Arrows());
        Assert.Same(t.T.Lane2, a.FromCard);
        Assert.Same(t.T.AllLanes[8], a.ToCard);
        Assert.Contains("Spawning Arrow in lane: 8", t.H.Log.Lines);
        Assert.Contains("cards[j] exists: 32", t.H.Log.Lines);

        // Zero-length frames let the arrow place itself without using up any of its two seconds.
        t.H.Frame(0);
        t.H.Frame(0);
        // The arrow's start is the source lane and it reaches the target lane.
        var start = a.Node.LocalToScreen(new Vector2(a.Node.Rect.X, 0));
        var end = a.Node.LocalToScreen(new Vector2(a.Node.Rect.XMax, 0));
        Assert.True(Vector2.Distance(start, t.T.Lane2.Position) < 1);
        Assert.True(Vector2.Distance(end, t.T.OpponentLane4.Position) < 1);

        t.H.Step(1.9, 0.1);
        Assert.Single(t.T.Arrows());
        t.H.Step(0.2, 0.1);
        Assert.Empty(t.T.Arrows());
    }

    [Fact]
    public void A_creature_without_targets_clears_the_old_arrows_and_draws_nothing()
    {
        var t = Board();
        t.T.ChangeState("31,32");

        t.T.ChangeState("31");
        t.Settle(1);

        Assert.Empty(t.T.Arrows());
    }

    /// <summary>
    /// Turn 1 is ours, so after 2.6 seconds the card and its arrows are gone; on turn 2 both must
    /// still be there.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_spell_shows_its_card_with_arrows_that_clear_on_our_turn_only(int turn, bool clears)
    {
        var t = Board(turn);

        t.T.ChangeState("50,32,33");

        Assert.True(t.T.SpellCard.Node.ActiveSelf);
        Assert.Equal(50, t.T.SpellCard.CardNumber);
        Assert.Equal(2, t.T.Arrows().Count());
        Assert.All(t.T.Arrows(), a => Assert.Same(t.T.SpellCard.Node, a.FromCard));
        Assert.Contains("Showing spellcard. 50 length: 3", t.H.Log.Lines);

        t.H.Step(2.6, 0.1);
        Assert.Equal(clears, t.T.Arrows().Count() == 0);
        Assert.Equal(!clears, t.T.SpellCard.Node.ActiveSelf);
    }

    [Fact]
    public void An_unknown_source_logs_the_known_objects_and_draws_nothing()
    {
        var t = Board();

        t.T.ChangeState("77,32");
        t.Settle(1);

        Assert.Contains("object not found! 77", t.H.Log.Warnings);
        Assert.Contains(t.H.Log.Lines, l => l.StartsWith("objects known: ", StringComparison.Ordinal) && l.Contains("31", StringComparison.Ordinal));
        Assert.Empty(t.T.Arrows());
    }

    [Fact]
    public void A_target_off_the_board_draws_no_arrow_for_a_creature_or_a_spell()
    {
        var t = Board();

        // One action mixes three kinds of target: 34 has no lane, 99 is unknown and 32 is valid.
        // The single arrow proves that a bad target is skipped without stopping the ones after it.
        t.T.ChangeState("31,34,99,32");
        Assert.Contains("Invalid lane value: 34", t.H.Log.Warnings);
        Assert.Contains("card not found 99", t.H.Log.Lines);
        Assert.Single(t.T.Arrows());

        t.T.ChangeState("50,34");
        t.Settle(1);
        Assert.Empty(t.T.Arrows());
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ,32")]
    public void An_empty_action_warns_after_clearing_the_old_arrows(string text)
    {
        var t = Board();
        // A live arrow is needed first, or the empty check at the end would pass without any
        // clearing.
        t.T.ChangeState("31,32");

        t.T.ChangeState(text);
        t.Settle(1);

        Assert.Contains("changestate message is malformed or empty", t.H.Log.Warnings);
        Assert.Empty(t.T.Arrows());
    }

    [Fact]
    public void A_clearing_timer_is_not_cancelled_by_a_later_action()
    {
        var t = Board();
        t.T.ChangeState("31,32");
        t.H.Step(1.5, 0.1);

        // The second arrow is only 0.6 seconds old at the check, but 2.1 seconds have passed since
        // the first action, whose timer clears them both.
        t.T.ChangeState("31,33");
        t.H.Step(0.6, 0.1);

        Assert.Empty(t.T.Arrows());
    }

    [Fact]
    public void An_arrow_to_the_pointer_turns_blue_and_follows_it()
    {
        var t = Board();
        var a = t.T.NewArrowToMouse(t.T.Lane2);

        t.H.MoveTo(new Vector2(900, 600));
        t.H.Frame(0);
        t.H.Frame(0);

        Assert.Equal(Arrow.PointerColor, a.ArrowImage.Color);
        var end = a.Node.LocalToScreen(new Vector2(a.Node.Rect.XMax, 0));
        Assert.True(Vector2.Distance(end, new Vector2(900, 600)) < 1);
    }
}
