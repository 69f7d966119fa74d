/*
 * Exercises Targeting by itself, with a seat function and an instruction callback in place of a
 * table. Each test starts a choice through BeginForced or Highlight, feeds it keys through Choose,
 * and reads back marks, step index and the returned text. Choose returns null until the last step
 * is complete, and then the text to send.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>The target choice alone, without a table: marks, allowed keys, steps and the play's target text.</summary>
public class TargetingRulesTests
{
    /// <summary>
    /// The start value differs from the empty string, so a test can tell an instruction that was
    /// cleared from one that was never written.
    /// </summary>
    private string instruction = "unset";

    private Targeting Choice(int ours = 1, int opponent = 2) => new(() => new Seats(ours, opponent), text => instruction = text);

    private static JsonValue Forced(string targets) => JsonValue.Parse("{\"targets\":" + targets + ",\"trigger\":\"9\",\"source\":\"70\"}");

    [Fact]
    public void A_forced_choice_goes_step_by_step_and_gives_the_target_text_when_the_last_step_is_complete()
    {
        var choice = Choice();
        // The second argument is the source's record: its lane 4 is what puts mark 3 on lane4
        // below.
        choice.BeginForced(Forced("[{\"text\":\"Pick two\",\"raw\":[31,32,33],\"maxtargets\":2},{\"text\":\"Then a player\",\"players\":[2]}]"),
            JsonValue.Parse("{\"lane\":4}"));
        Assert.Equal("Pick two", instruction);
        Assert.Equal(3, choice.TargetMarks["lane4"]);

        Assert.Null(choice.Choose("31"));
        Assert.Equal(2, choice.TargetMarks["31"]);
        // A second choice of the same key undoes it.
        Assert.Null(choice.Choose("31"));
        Assert.Equal(1, choice.TargetMarks["31"]);
        // This step lists only 31, 32 and 33, so l1 is ignored and does not use up one of the two
        // picks.
        Assert.Null(choice.Choose("l1"));
        Assert.Null(choice.Choose("31"));
        Assert.Null(choice.Choose("33"));

        Assert.Equal(1, choice.TargetIndex);
        Assert.Equal("Then a player", instruction);
        Assert.Equal(1, choice.TargetMarks["opp"]);
        Assert.False(choice.TargetMarks.ContainsKey("self"));
        // The text joins the picks of both steps in order and closes with an empty entry.
        Assert.Equal("[\"31\",\n\"33\",\n\"opp\",\n\"\"]", choice.Choose("opp"));
        // The choice is still in place for the caller to send it from.
        Assert.NotNull(choice.ForcedPlay);
    }

    [Fact]
    public void Nothing_is_chosen_while_nothing_is_being_played()
    {
        var choice = Choice();
        // Highlight sets the marks but selects no card and no forced play, so Check accepts l2
        // while Choose leaves everything as it was.
        choice.Highlight(JsonValue.Parse("[{\"l\":[2,4]}]"));
        Assert.True(choice.Check("l2"));
        Assert.False(choice.Check("l3"));

        Assert.Null(choice.Choose("l2"));

        Assert.Empty(choice.ChosenTargets);
        Assert.Equal(1, choice.TargetMarks["lane2"]);
    }

    [Fact]
    public void Player_marks_follow_the_seats_we_sit_in()
    {
        // With the seats swapped, player 2 is us, so the mark lands on self and not on opp.
        var choice = Choice(ours: 2, opponent: 1);

        choice.Highlight(JsonValue.Parse("[{\"players\":[2]}]"));

        Assert.Equal(1, choice.TargetMarks["self"]);
        Assert.False(choice.TargetMarks.ContainsKey("opp"));
        Assert.Equal(1, choice.TargetMarks["nolane"]);
    }

    [Fact]
    public void Clearing_ends_the_choice_the_forced_play_and_the_instruction_but_keeps_the_ability_id()
    {
        var choice = Choice();
        // Set before the forced play begins, the id has to survive both BeginForced and Clear.
        choice.AbilityId = 6;
        choice.BeginForced(Forced("[{\"text\":\"Pick\",\"l\":[1]}]"), null);

        choice.Clear();

        Assert.False(choice.Choosing);
        Assert.Null(choice.ForcedPlay);
        Assert.Null(choice.TargetInfo);
        Assert.Empty(choice.TargetMarks);
        Assert.Equal("", instruction);
        Assert.Equal(6, choice.AbilityId);
    }
}
