using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>The settings menu against the real local service: the avatar chosen there comes back at the next sign-in.</summary>
public sealed class SettingsTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ServiceClock serviceClock = new();
    private readonly LoopbackHttp loopback = new();
    private readonly CountingHttp http;
    private RunningService service = null!;

    public SettingsTests() => http = new CountingHttp(loopback);

    /// <summary>The real transport, counting the replies that have come back per script.</summary>
    private sealed class CountingHttp(IHttp inner) : IHttp
    {
        private readonly Dictionary<string, int> answered = new();

        public int Answered(string script)
        {
            lock (answered) return answered.GetValueOrDefault(script);
        }

        public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var outcome = await inner.PostFormAsync(url, form);
            var script = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
            lock (answered) answered[script] = answered.GetValueOrDefault(script) + 1;
            return outcome;
        }
    }

    /// <summary>Every installed picture exists, named by its path.</summary>
    private sealed class AllImages : IImageResources
    {
        public Sprite? Load(string path) => new(path, 64, 64);
    }

    public async Task InitializeAsync()
    {
        service = await ServiceHost.StartAsync(new ServiceOptions
        {
            Port = 0,
            DatabasePath = database,
            Clock = serviceClock,
            PasswordIterations = 1000,
            RandomSeed = 5,
        });
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        loopback.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(database)!, Path.GetFileName(database) + "*")) File.Delete(f);
    }

    private (Headless H, ClientControl Cc) Client()
    {
        var h = new Headless();
        h.Scene.Set<IHttp>(http);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set<ISettingsStore>(new MemorySettings());
        h.Scene.Set<ICredentialStore>(new MemoryCredentials());
        h.Scene.Set<ISecureRandom>(new ScriptedRandom(3, 14, 15, 92, 65, 35));
        h.Scene.Set<IImageResources>(new AllImages());
        var cc = ClientStartup.Start(h.Scene, new ClientOptions { Service = service.BaseAddress.ToString().TrimEnd('/') });
        h.Frame();
        return (h, cc);
    }

    private static async Task<bool> Until(Headless h, Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            h.Frame(0.01);
            await Task.Delay(2);
        }
        return done();
    }

    private static List<string> Errors(ClientControl cc) =>
        cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();

    [Fact]
    public async Task The_avatar_chosen_in_the_settings_menu_is_shown_again_at_the_next_sign_in()
    {
        var (h, cc) = Client();
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "ione";
        cc.registerpassword!.Text = "table-top-9";
        cc.registerpassword2!.Text = "table-top-9";
        cc.registeremail!.Text = "ione@example.net";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(h, () => cc.PollTimer != null), "the load sequence did not finish");

        h.Click("SettingsButton");
        h.Click("ChooseAvatarButton");
        h.Click("AvatarChoice6");
        Assert.Equal(cc.avatars[6], cc.avatarimage!.Sprite?.Key);
        Assert.True(await Until(h, () => http.Answered("avatar") == 1));
        h.Frame();
        Assert.Empty(Errors(cc));

        var (h2, cc2) = Client();
        cc2.usernamefield!.Text = "ione";
        cc2.passwordfield!.Text = "table-top-9";
        h2.Click(h2.Node("LoginButton"));
        Assert.True(await Until(h2, () => cc2.clientState == clientStates.LoggedIn && cc2.focus == "Main"), "no second sign-in");
        Assert.Equal(cc2.avatars[6], cc2.avatarimage!.Sprite?.Key);
        Assert.Empty(Errors(cc2));
    }
}
