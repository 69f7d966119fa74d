namespace Lanes.Client.Tests.Platform.Service;

public class ChannelTests
{
    private const string Refused = "Cannot connect to destination host";

    private sealed class Rig
    {
        public Rig(ServiceAddress? address = null)
        {
            if (address != null) Game.Scene.Set(address);
            Client = BareClient.On(Game, Http);
            Channels = ServiceChannels.Of(Game.Scene);
        }

        public Headless Game { get; } = new();
        public FakeHttp Http { get; } = new();
        public ServiceChannels Channels { get; }
        public ClientControl Client { get; }

        public IEnumerable<string> Screens => Client.ErrorScreens.Select(e => e.Text);

        public T Finish<T>(Task<T> task)
        {
            Assert.True(Game.RunUntil(() => task.IsCompleted), "the request never finished");
            return task.Result;
        }

        public PlatformApi Platform(string script, Form form, bool showError)
        {
            var api = new PlatformApi(Game.Scene);
            Finish(api.Request(script, form, showError));
            return api;
        }

        public GameApi Match(string script, Form form, bool showError)
        {
            var api = new GameApi(Game.Scene);
            Finish(api.Request(script, form, showError));
            return api;
        }
    }

    [Fact]
    public void Before_sign_in_no_session_is_sent_and_after_it_every_request_ends_with_the_token()
    {
        var rig = new Rig();
        rig.Http.On("login", "{\"status\":\"Success\",\"session\":\"tok123\"}").On("gettips", "{}").On("getallgamestat", "{}");

        rig.Platform("login", new Form().Add("username", "ann").Add("password", "pw"), true);
        rig.Match("getallgamestat", new Form().Add("game", 7), true);
        new PlatformApi(rig.Game.Scene).Session = "tok123";
        rig.Platform("gettips", new Form(), true);
        new GameApi(rig.Game.Scene).Session = new PlatformApi(rig.Game.Scene).Session;
        rig.Match("getallgamestat", new Form().Add("game", 7), true);

        var sent = rig.Http.Requests;
        Assert.Equal(new[] { "username", "password" }, sent[0].FieldNames);
        Assert.Equal(new[] { "game" }, sent[1].FieldNames);
        Assert.Equal(new[] { "session" }, sent[2].FieldNames);
        Assert.Equal("tok123", sent[2].Field("session"));
        Assert.Equal(new[] { "game", "session" }, sent[3].FieldNames);
        Assert.Equal("7", sent[3].Field("game"));
    }

    [Fact]
    public void A_form_sent_twice_carries_the_session_twice_as_the_event_list_relies_on()
    {
        var rig = new Rig();
        rig.Http.On("getevents", "{}").On("getmyevents", "{}");
        rig.Channels.PlatformSession = "tok";
        var form = new Form();
        var api = new PlatformApi(rig.Game.Scene);

        rig.Finish(api.Request("getevents", form, true));
        rig.Finish(api.Request("getmyevents", form, true));

        Assert.Equal(1, rig.Http.Last("getevents").CountOf("session"));
        Assert.Equal(2, rig.Http.Last("getmyevents").CountOf("session"));
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:47810/lxplatform/poll.cgi", "http://127.0.0.1:47810/lxgame/turn.cgi")]
    [InlineData("https://cards.example.net", "https://cards.example.net/lxplatform/poll.cgi", "https://cards.example.net/lxgame/turn.cgi")]
    [InlineData("http://localhost:5123", "http://localhost:5123/lxplatform/poll.cgi", "http://localhost:5123/lxgame/turn.cgi")]
    public void Scripts_go_to_their_family_on_the_configured_service(string? service, string platformUrl, string gameUrl)
    {
        ServiceAddress? address = null;
        if (service != null) Assert.True(ServiceAddress.TryParse(service, out address, out _));
        var rig = new Rig(address);
        rig.Http.On("poll", "{}").On("turn", "{}");

        rig.Platform("poll", new Form(), true);
        rig.Match("turn", new Form(), true);

        Assert.Equal(new[] { platformUrl, gameUrl }, rig.Http.Requests.Select(r => r.Url));
    }

    [Fact]
    public void A_platform_reply_is_handed_back_whatever_it_says()
    {
        var rig = new Rig();
        rig.Http.On("joinqueue", "{\"status\":\"failed: no deck\"}");

        var api = rig.Platform("joinqueue", new Form(), true);

        Assert.False(api.Failed);
        Assert.Equal("{\"status\":\"failed: no deck\"}", api.Body);
        Assert.Empty(rig.Screens);
    }

    [Theory]
    [InlineData(true, Refused, "", new[] { "Error " + Refused })]
    [InlineData(false, Refused, "", new string[0])]
    [InlineData(true, "HTTP/1.1 500 Internal Server Error", "oops", new[] { "Error HTTP/1.1 500 Internal Server Error" })]
    [InlineData(true, "Unable to read data from the transport connection", "", new string[0])]
    [InlineData(true, "UNABLE TO READ DATA", "partial", new string[0])]
    public void A_failed_platform_request_keeps_the_body_and_shows_the_error_only_when_asked(
        bool showError, string description, string body, string[] screens)
    {
        var rig = new Rig();
        rig.Http.FailAlways("poll", description, body);

        var api = rig.Platform("poll", new Form(), showError);

        Assert.True(api.Failed);
        Assert.Equal(body, api.Body);
        Assert.Equal(screens, rig.Screens);
        Assert.Single(rig.Http.Requests);
        Assert.Contains("Error downloading: http://127.0.0.1:47810/lxplatform/poll.cgi - '" + description + "' - " + body, rig.Game.Log.Errors);
    }

    /// <summary>Starts a request as a task of the game, on its main thread, as every caller of a channel does.</summary>
    private static Task OnMain(Rig rig, Func<Task> request)
    {
        var done = new TaskCompletionSource();
        rig.Game.Scheduler.Run(async () =>
        {
            await request();
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>Runs frames of a tenth of a second until the request ends, at most <paramref name="seconds"/>.</summary>
    private static void Wait(Rig rig, Task task, double seconds = 60) =>
        Assert.True(rig.Game.RunUntil(() => task.IsCompleted, (int)(seconds * 10), 0.1), "the request never finished");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_request_that_always_fails_is_sent_ten_times_with_growing_pauses_then_gives_up_on_one_screen(bool showError)
    {
        var rig = new Rig();
        rig.Http.FailAlways("play");
        rig.Channels.GameSession = "tok";

        var api = new GameApi(rig.Game.Scene);
        var task = OnMain(rig, () => api.Request("play", new Form().Add("game", 3), showError));

        // The first retry goes at once, for a reply lost on its way; the later ones wait longer each time.
        Assert.Equal(2, rig.Http.To("play").Count);
        rig.Game.Step(0.55, 0.05);
        Assert.Equal(3, rig.Http.To("play").Count);
        rig.Game.Step(1.0, 0.05);
        Assert.Equal(4, rig.Http.To("play").Count);
        Assert.False(task.IsCompleted);
        Wait(rig, task);
        Assert.InRange(rig.Game.Scheduler.Time, GameApi.RetryPauses.Sum(), GameApi.RetryPauses.Sum() + 1);

        Assert.Equal(10, rig.Http.To("play").Count);
        Assert.All(rig.Http.Requests, r => Assert.Equal(new[] { "game", "session" }, r.FieldNames));
        Assert.True(api.Failed);
        Assert.Equal("", api.Body);
        // Told once, also when the caller asked for no screens of its tries.
        Assert.Equal(new[] { GameApi.GaveUpMessage }, rig.Screens);
        Assert.Equal(10, rig.Game.Log.Errors.Count(l => l == "Error downloading: http://127.0.0.1:47810/lxgame/play.cgi - " + Refused + " "));
    }

    [Fact]
    public void A_quiet_game_request_tries_as_often_and_logs_but_puts_up_no_screen()
    {
        var rig = new Rig();
        rig.Http.FailAlways("getallgamestat", body: "Server exploded");

        var api = new GameApi(rig.Game.Scene);
        Wait(rig, OnMain(rig, () => api.Request("getallgamestat", new Form(), true, quiet: true)));

        Assert.Equal(10, rig.Http.Requests.Count);
        Assert.True(api.Failed);
        Assert.Equal("", api.Body);
        Assert.Empty(rig.Screens);
        Assert.Equal(10, rig.Game.Log.Errors.Count(l => l.StartsWith("Error downloading: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_game_request_that_fails_twice_then_succeeds_hands_back_the_third_reply_and_shows_nothing()
    {
        var rig = new Rig();
        rig.Http.Fail("allmessages", 2).On("allmessages", r => "{\"n\":" + rig.Http.To("allmessages").Count + "}");

        var api = new GameApi(rig.Game.Scene);
        Wait(rig, OnMain(rig, () => api.Request("allmessages", new Form(), true)));

        Assert.False(api.Failed);
        Assert.Equal("{\"n\":3}", api.Body);
        Assert.Equal(4, api.Attempt);
        Assert.Equal(3, rig.Http.Requests.Count);
        Assert.Empty(rig.Screens);
    }

    [Theory]
    [InlineData("HTTP/1.1 500", "Server exploded")]
    [InlineData("unable to READ DATA", "half a reply")]
    public void A_failure_that_a_retry_mends_puts_up_no_screen_and_is_logged(string error, string body)
    {
        var rig = new Rig();
        rig.Http.Then("move", new HttpOutcome(true, error, body, error.StartsWith("HTTP", StringComparison.Ordinal) ? 500 : 0)).On("move", "{\"status\":\"ok\"}");

        var api = new GameApi(rig.Game.Scene);
        Wait(rig, OnMain(rig, () => api.Request("move", new Form(), true)));

        Assert.False(api.Failed);
        Assert.Empty(rig.Screens);
        Assert.Contains("Error downloading: http://127.0.0.1:47810/lxgame/move.cgi - " + error + " " + body, rig.Game.Log.Errors);
    }

    [Fact]
    public void While_the_service_is_known_to_be_away_a_game_request_tries_once_and_the_banner_speaks_for_it()
    {
        var rig = new Rig();
        rig.Http.FailAlways("allmessages");
        rig.Channels.Connection.Watched = true;
        var first = new GameApi(rig.Game.Scene);
        Wait(rig, OnMain(rig, () => first.Request("allmessages", new Form(), true)));
        Assert.True(rig.Channels.Connection.Lost);
        // It gave up when the service was known to be away: the banner says so, not a screen of its own.
        Assert.Equal(GameApi.MaxAttempts, rig.Http.Requests.Count);
        Assert.Empty(rig.Screens);

        var later = new GameApi(rig.Game.Scene);
        var task = OnMain(rig, () => later.Request("allmessages", new Form(), true));
        rig.Game.Frame(0);

        Assert.True(task.IsCompleted);
        Assert.True(later.Failed);
        Assert.Equal(11, rig.Http.Requests.Count);
        Assert.DoesNotContain(rig.Client.ErrorScreens, e => !e.Node.IsDestroyPending);
    }

    [Fact]
    public void The_same_failure_is_put_before_the_player_once_a_minute_at_most_and_another_at_once()
    {
        var rig = new Rig();
        rig.Http.FailAlways("getinventory").FailAlways("levels", "HTTP/1.1 500");
        int Shown() => rig.Client.ErrorScreens.Count;

        rig.Platform("getinventory", new Form(), true);
        rig.Client.ErrorScreens[0].Dismiss();
        rig.Game.Step(ServiceChannels.SameFailureQuiet - 1, 1);
        rig.Platform("getinventory", new Form(), true);
        Assert.Equal(0, Shown());
        rig.Platform("levels", new Form(), true);
        Assert.Equal(new[] { "Error HTTP/1.1 500" }, rig.Screens);

        rig.Game.Step(2, 1);
        rig.Platform("getinventory", new Form(), true);
        Assert.Equal(new[] { "Error HTTP/1.1 500", "Error " + Refused }, rig.Screens);
    }

    [Fact]
    public void A_transport_that_throws_counts_as_a_failed_transfer()
    {
        var rig = new Rig();
        rig.Game.Scene.Set<IHttp>(new ThrowingHttp());
        var channels = new ServiceChannels(new ThrowingHttp(), rig.Game.Log, ServiceAddress.Default, rig.Game.Scheduler) { ErrorScreen = rig.Client };

        var api = new PlatformApi(channels);
        rig.Finish(api.Request("poll", new Form(), true));
        var game = new GameApi(channels);
        Wait(rig, OnMain(rig, () => game.Request("turn", new Form(), true)));

        Assert.True(api.Failed);
        Assert.True(game.Failed);
        Assert.Equal("Error socket closed", rig.Screens.First());
        Assert.Equal(GameApi.GaveUpMessage, rig.Screens.Last());
    }

    [Fact]
    public void Without_a_controller_a_failure_is_logged_instead_of_lost()
    {
        var game = new Headless();
        var http = new FakeHttp().FailAlways("poll");
        var api = new PlatformApi(new ServiceChannels(http, game.Log, ServiceAddress.Default));

        var task = api.Request("poll", new Form(), true);

        Assert.True(task.IsCompleted);
        Assert.Contains("No error screen for: Error " + Refused, game.Log.Warnings);
    }

    private sealed class ThrowingHttp : IHttp
    {
        public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
            throw new IOException("socket closed");
    }
}
