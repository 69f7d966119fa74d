namespace Lanes.Client.Tests.Match;

/// <summary>The turn clocks alone: what each clock shows as frames pass.</summary>
public class MatchClockTests
{
    private static readonly Seats One = new(1, 2);

    [Fact]
    public void Frames_count_whole_service_seconds_and_only_the_bank_on_turn_runs_down_past_the_free_period()
    {
        var clock = new MatchClock { ServerTime = 1150 };
        Assert.Equal(("5:00", "4:40"), clock.Refresh(300, 280, 1000, 2, One));

        // Parts of seconds add up; the first whole one is past the free period.
        Assert.Null(clock.Step(0.6f, 2, One));
        Assert.Equal(1150, clock.ServerTime);
        Assert.Equal((Side.Opponent, "4:39"), clock.Step(0.6f, 2, One));
        Assert.Null(clock.Step(0.5f, 2, One));
        Assert.Equal((Side.Opponent, "4:38"), clock.Step(0.6f, 2, One));
        Assert.Equal(280, clock.OpponentTimeBank);

        // A "time" record moves the turn start and sets the bank of the player it names.
        Assert.Equal("1:35", clock.Apply(new ClockReading(Side.Ours, 95, 1152)));
        Assert.Null(clock.Step(1.5f, 1, One));
        Assert.Equal(95, clock.OurTimeBank);
    }

    [Fact]
    public void An_untimed_match_has_no_clock_to_run()
    {
        var clock = new MatchClock { ServerTime = 5000 };
        clock.Refresh(300, 300, 0, 1, One);

        clock.Untimed();

        Assert.Null(clock.Step(10, 1, One));
        Assert.Equal(5000, clock.ServerTime);
    }
}
