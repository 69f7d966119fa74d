using System.Diagnostics;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Service.Hosting;
using Lanes.Testing;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The card zoom on the service's own catalogue and tips: after the load sequence a zoom on a
/// second-level card shows its chain, the tips the service explains and a reference button.
/// </summary>
public sealed class CardZoomTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-zoom-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly LoopbackHttp http = new();
    private readonly Headless h = new();
    private RunningService service = null!;
    private ClientControl cc = null!;

    public async Task InitializeAsync()
    {
        service = await ServiceHost.StartAsync(new ServiceOptions
        {
            Port = 0,
            DatabasePath = database,
            PasswordIterations = 1000,
            RandomSeed = 5,
        });
        h.Scene.Set<IHttp>(http);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set<ISettingsStore>(new MemorySettings());
        h.Scene.Set<ICredentialStore>(new MemoryCredentials());
        h.Scene.Set<ISecureRandom>(new ScriptedRandom(3, 14, 15, 92, 65, 35));
        cc = ClientStartup.Start(h.Scene, new ClientOptions { Service = service.BaseAddress.ToString().TrimEnd('/') });
        h.Frame();
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        http.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(database)!, Path.GetFileName(database) + "*")) File.Delete(f);
    }

    private async Task<bool> Until(Func<bool> done, double seconds = 30)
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

    [Fact]
    public async Task A_zoom_on_the_services_catalogue_shows_the_chain_its_tips_and_the_referenced_token()
    {
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "vela";
        cc.registerpassword!.Text = "lane-walker-9";
        cc.registerpassword2!.Text = "lane-walker-9";
        cc.registeremail!.Text = "vela@example.net";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null), "the load sequence did not finish");

        var empress = cc.allcards.Values.Single(c => c.name == "Phoenix Empress");
        var zoom = FullCardLayout.Zoom(h.Root, 3, true);
        h.Frame();
        zoom.Zoom(empress.CardId);
        h.Frame();

        Assert.Equal(new[] { "Phoenix Matriarch", "Phoenix Empress", "Phoenix Eternal" },
            zoom.slots.Where(s => s.Node.ActiveSelf).Select(s => s.cardname.Text).ToArray());
        Assert.Contains("<B>Token:</B> " + cc.tips["Token"], zoom.tipsfield.Text, StringComparison.Ordinal);
        Assert.Contains("<B>Swift:</B> " + cc.tips["Swift"], zoom.tipsfield.Text, StringComparison.Ordinal);
        Assert.StartsWith("Flavor: ", zoom.flavordisplay!.Text, StringComparison.Ordinal);

        var reference = Assert.Single(zoom.referenceContainer.Children);
        Assert.Equal("<B>References: </b>Phoenix Hatchling", ((Button)reference).Label!.Text);
        h.Click(reference);
        h.Frame();
        Assert.Equal("Phoenix Hatchling", zoom.slots[0].cardname.Text);
    }
}
