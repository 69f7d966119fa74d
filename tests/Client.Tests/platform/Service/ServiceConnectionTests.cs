namespace Lanes.Client.Tests.Platform.Service;

/// <summary>When the service counts as away: only after some seconds in which nothing got an answer, never for a request lost among answered ones.</summary>
public class ServiceConnectionTests
{
    private static readonly HttpOutcome Answered = new(false, "", "{}", 200);
    private static readonly HttpOutcome Refused = new(true, "Cannot connect to destination host", "");
    private static readonly HttpOutcome ServerError = new(true, "HTTP/1.1 500", "", 500);

    [Fact]
    public void A_bad_network_that_loses_requests_among_answered_ones_is_no_outage()
    {
        var connection = new ServiceConnection();
        for (var t = 0.0; t < 120; t += 0.5)
        {
            connection.Report((int)(t * 2) % 3 == 0 ? Answered : Refused, t);
            Assert.False(connection.Lost, "lost at " + t);
        }
        // An HTTP error is an answer: the service is there.
        for (var t = 120.0; t < 180; t += 0.5) connection.Report(ServerError, t);
        Assert.False(connection.Lost);
        Assert.Equal(0, connection.Restored);
    }

    [Fact]
    public void Seconds_without_any_answer_lose_the_connection_and_the_first_answer_restores_it()
    {
        var connection = new ServiceConnection();
        connection.Report(Answered, 0);
        for (var t = 10.0; t < 10 + ServiceConnection.LostAfter; t += 0.5) connection.Report(Refused, t);
        Assert.False(connection.Lost);
        Assert.True(connection.MayPoll(14.9));

        connection.Report(Refused, 10 + ServiceConnection.LostAfter);
        Assert.True(connection.Lost);
        Assert.Equal(10 + ServiceConnection.LostAfter + ServiceConnection.FirstWait, connection.NextTry);
        Assert.False(connection.MayPoll(15.5));
        Assert.True(connection.MayPoll(16));
        // One try at a time while it is lost.
        Assert.False(connection.MayPoll(16.1));

        connection.Report(Answered, 16.2);
        Assert.False(connection.Lost);
        Assert.Equal(1, connection.Restored);
        // Seconds of silence count afresh from the next failure.
        connection.Report(Refused, 20);
        connection.Report(Refused, 24);
        Assert.False(connection.Lost);
    }
}
