using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Client;

/// <summary>
/// The client started the way the desktop starts it, headless, against a scripted service. The
/// settings and the credential store can be shared between two shells to show a restart.
/// </summary>
internal sealed class Shell
{
    public const string Token = "tok-123";

    public Shell(MemorySettings? settings = null, MemoryCredentials? credentials = null, FakeHttp? http = null, string service = "")
    {
        Settings = settings ?? new MemorySettings();
        Credentials = credentials ?? new MemoryCredentials();
        Http = http ?? new FakeHttp();
        Client = HeadlessClient.Start(H, Http, Settings, Credentials, Random, new ClientOptions { Service = service });
        // Real tables, left to the tests: they fetch nothing of their own.
        Client.Lobby.GamePrefab = parent =>
        {
            var table = GameControllerLayout.Build(parent, Client.MatchHost);
            table.Tutorial = true;
            return table;
        };
        H.Frame();
    }

    public Headless H { get; } = new();
    public FakeHttp Http { get; }
    public MemorySettings Settings { get; }
    public MemoryCredentials Credentials { get; }
    public ScriptedRandom Random { get; } = new(7, 30, 61, 0, 45);
    public ClientControl Client { get; }

    /// <summary>A service whose lists are all empty and whose sign-in accepts anyone.</summary>
    public Shell Lobby(string loginReply = "{\"status\":\"Success\",\"session\":\"" + Token + "\",\"lastNumber\":40,\"name\":\"Rhea\",\"playerid\":7,\"avatarnum\":2}")
    {
        Http.On(ServiceContract.Login, loginReply)
            .On(ServiceContract.GetTips, "{\"tips\":[{\"name\":\"Swift\",\"tip\":\"May battle at once.\",\"shownumber\":0}]}")
            .On(ServiceContract.GetCardData, "{\"result\":[{\"CardId\":1,\"Name\":\"Ashclaw\"}]}")
            .On(ServiceContract.GetInventory, "{\"skus\":[{\"sku\":\"Currency.Gold\",\"number\":1250,\"accountbound\":0}]}")
            .On(ServiceContract.MyGames, "{\"games\":[]}")
            .On(ServiceContract.GetDecks, "{\"decks\":[]}")
            .On(ServiceContract.GetEvents, "{\"events\":[]}")
            .On(ServiceContract.GetMyEvents, "{\"result\":[]}")
            .On(ServiceContract.GetMyQueues, "{\"result\":[]}")
            .On(ServiceContract.Levels, "{\"exp\":40,\"level\":3,\"levels\":[{\"level\":2,\"reward1\":\"Currency.Gold:100\"},{\"level\":4,\"reward1\":\"pack.set1:1\"}]}")
            .On(ServiceContract.Achievements, "{\"achievements\":[]}")
            .On(ServiceContract.Poll, "{\"messages\":[]}");
        return this;
    }

    /// <summary>Types the user name and password into the sign-in screen and presses the button.</summary>
    public void SignIn(string user = "rhea", string pass = "pw")
    {
        H.Click(H.Node("UsernameInput"));
        Client.Session.Screen!.UsernameField.Text = user;
        Client.Session.Screen!.PasswordField.Text = pass;
        H.Click(H.Node("LoginButton"));
        H.RunUntil(() => Client.Lobby.PollTimer != null || Client.Session.SignInState == SignInState.NotLoggedIn);
    }

    /// <summary>Signs in and lets the load sequence finish.</summary>
    public Shell SignedIn()
    {
        Lobby();
        SignIn();
        Assert.NotNull(Client.Lobby.PollTimer);
        return this;
    }

    /// <summary>The error screens' texts, oldest first.</summary>
    public List<string> Errors => Client.OpenErrors();

    /// <summary>The texts of the pop-up notices now up: title, then body.</summary>
    public List<(string Title, string Body)> Notices =>
        Client.Progress.AchievementsField!.Live<AchievementDisplay>().Select(n => (n.TitleField.Text, n.BodyField.Text)).ToList();

    /// <summary>A hidden table for match <paramref name="id"/>, listed as running.</summary>
    public GameController Running(int id)
    {
        var table = Client.Lobby.GamePrefab(H.Root);
        table.GameId = id;
        Client.Lobby.GamesRunning[id] = table;
        Client.Hide(table.Node);
        return table;
    }

    /// <summary>Runs frames until the scripted service has no request left to answer and every task has moved on.</summary>
    public void Settle() => H.RunUntil(() => false, 5);
}
