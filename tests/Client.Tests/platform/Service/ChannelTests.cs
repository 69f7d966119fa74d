using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Service;
using Lanes.Testing;

namespace Lanes.Client.Tests.Platform.Service;

public class ChannelTests
{
    private const string Refused = "Cannot connect to destination host";

    private sealed class Rig
    {
        public Rig(ServiceAddress? address = null)
        {
            if (address != null) Game.Scene.Set(address);
            Game.Scene.Set<IHttp>(Http);
            Game.Scene.Set<ILog>(Game.Log);
            Channels = ServiceChannels.Of(Game.Scene);
            Client = Game.Root.Add(new Node("Client")).AddBehaviour(new ClientControl(Game.Scene));
            Channels.ErrorScreen = Client;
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_request_that_always_fails_is_sent_ten_times_back_to_back_then_gives_up(bool showError)
    {
        var rig = new Rig();
        rig.Http.FailAlways("play");
        rig.Channels.GameSession = "tok";

        var api = new GameApi(rig.Game.Scene);
        var task = api.Request("play", new Form().Add("game", 3), showError);

        // Every attempt goes out before a single frame has run: there is no pause between them.
        Assert.True(task.IsCompleted);
        Assert.Equal(10, rig.Http.To("play").Count);
        Assert.All(rig.Http.Requests, r => Assert.Equal(new[] { "game", "session" }, r.FieldNames));
        Assert.True(api.Failed);
        Assert.Equal("", api.Body);
        var expected = Enumerable.Repeat("Error " + Refused, showError ? 10 : 0)
            .Append("Failed after 10 attempts. Did you lose internet or is the server down?");
        Assert.Equal(expected, rig.Screens);
        Assert.Equal(10, rig.Game.Log.Errors.Count(l => l == "Error downloading: http://127.0.0.1:47810/lxgame/play.cgi - " + Refused + " "));
    }

    [Fact]
    public void A_quiet_game_request_tries_as_often_and_logs_but_puts_up_no_screen()
    {
        var rig = new Rig();
        rig.Http.FailAlways("getallgamestat", body: "Server exploded");

        var api = new GameApi(rig.Game.Scene);
        var task = api.Request("getallgamestat", new Form(), true, quiet: true);

        Assert.True(task.IsCompleted);
        Assert.Equal(10, rig.Http.Requests.Count);
        Assert.True(api.Failed);
        Assert.Equal("", api.Body);
        Assert.Empty(rig.Screens);
        Assert.Equal(10, rig.Game.Log.Errors.Count(l => l.StartsWith("Error downloading: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_game_request_that_fails_twice_then_succeeds_hands_back_the_third_reply()
    {
        var rig = new Rig();
        rig.Http.Fail("allmessages", 2).On("allmessages", r => "{\"n\":" + rig.Http.To("allmessages").Count + "}");

        var api = rig.Match("allmessages", new Form(), false);

        Assert.False(api.Failed);
        Assert.Equal("{\"n\":3}", api.Body);
        Assert.Equal(4, api.Attempt);
        Assert.Equal(3, rig.Http.Requests.Count);
        Assert.Empty(rig.Screens);
    }

    [Fact]
    public void A_server_error_with_a_body_puts_up_two_screens_for_every_attempt()
    {
        var rig = new Rig();
        rig.Http.Then("move", FakeHttp.Status(500, "Server exploded"), FakeHttp.Status(500, "ab")).On("move", "{\"status\":\"ok\"}");

        var api = rig.Match("move", new Form(), true);

        Assert.False(api.Failed);
        // A body of two characters is too short for a screen of its own.
        Assert.Equal(new[] { "Error HTTP/1.1 500Server exploded", "Server exploded", "Error HTTP/1.1 500ab" }, rig.Screens);
        Assert.Contains("Error downloading: http://127.0.0.1:47810/lxgame/move.cgi - HTTP/1.1 500 Server exploded", rig.Game.Log.Errors);
    }

    [Fact]
    public void A_dropped_game_reply_is_retried_without_its_error_screen_but_the_body_still_shows()
    {
        var rig = new Rig();
        rig.Http.Then("turn", FakeHttp.Failure("unable to READ DATA", "half a reply")).On("turn", "{}");

        var api = rig.Match("turn", new Form(), true);

        Assert.False(api.Failed);
        Assert.Equal(new[] { "half a reply" }, rig.Screens);
    }

    [Fact]
    public void A_transport_that_throws_counts_as_a_failed_transfer()
    {
        var rig = new Rig();
        rig.Game.Scene.Set<IHttp>(new ThrowingHttp());
        var channels = new ServiceChannels(new ThrowingHttp(), rig.Game.Log, ServiceAddress.Default) { ErrorScreen = rig.Client };

        var api = new PlatformApi(channels);
        rig.Finish(api.Request("poll", new Form(), true));
        var game = new GameApi(channels);
        rig.Finish(game.Request("turn", new Form(), false));

        Assert.True(api.Failed);
        Assert.True(game.Failed);
        Assert.Equal("Error socket closed", rig.Screens.First());
        Assert.Equal("Failed after 10 attempts. Did you lose internet or is the server down?", rig.Screens.Last());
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
