using System.Diagnostics;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Events;
using Lanes.Client.Platform;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A whole draft against the real service: a newcomer pays into the draft event, takes every pick
/// through the draft screen (by the pick button and by dragging onto the pick zone), and the pool
/// becomes the event's deck.
/// </summary>
public sealed class DraftTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-draft-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ServiceClock serviceClock = new();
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
            Clock = serviceClock,
            PasswordIterations = 1000,
            RandomSeed = 11,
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

    private string Recent => string.Join(" | ", h.Log.Lines.TakeLast(25));

    private List<string> Errors => cc.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();

    private static List<draftcard2> Offer(draft d) => d.cardstopickarea.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
        .Select(c => c.GetBehaviour<draftcard2>()).OfType<draftcard2>().ToList();

    [Fact]
    public async Task A_newcomer_drafts_every_pick_through_the_screen_and_the_pool_becomes_the_event_deck()
    {
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "tamsin";
        cc.registerpassword!.Text = "pick-by-pick-7";
        cc.registerpassword2!.Text = "pick-by-pick-7";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null), "the load sequence did not finish: " + Recent);

        // Pay the draft's gold fee: the draft screen opens by itself.
        var panel = cc.eventsdisplayed["3"].GetBehaviour<eventscript>()!;
        h.Frame();
        var gold = panel.joinfield.Children.Select(c => c.GetBehaviour<joinbuttonscript>()).OfType<joinbuttonscript>().First(b => b.currency.Contains("Gold"));
        Assert.True(gold.button.Interactable);
        h.Click(gold.button);
        Assert.True(await Until(() => cc.focus == "D3"), "no draft screen: " + Recent);
        var d = cc.draftdata["3"].displayobj!.GetBehaviour<draft>()!;
        Assert.Equal(10, Offer(d).Count);
        Assert.Equal(2, d.data.factions.Count);
        Assert.True(d.faction1.ActiveSelf && d.faction2.ActiveSelf);

        var pickButton = h.Node<Button>("DraftPickButton");
        var zone = h.Node("DraftDropZone");
        for (var pick = 1; pick <= 30; pick++)
        {
            Assert.True(await Until(() => Offer(d).Count > 0), $"no offer at pick {pick}: " + Recent);
            var card = Offer(d)[0];
            if (pick % 2 == 0)
            {
                h.Drag(card.Node, zone);
            }
            else
            {
                h.Click(card.Node);
                h.Frame();
                Assert.True(pickButton.Interactable);
                h.Click(pickButton);
            }
            var picked = pick;
            Assert.True(await Until(() => d.Node.IsDestroyed || d.data.PickHistorySkus.Count == picked), $"pick {pick} not taken: " + Recent);
            if (pick < 30)
            {
                Assert.Equal(picked.ToString(System.Globalization.CultureInfo.InvariantCulture), d.countfield.Text);
                Assert.Equal(picked, d.cardspickedfield.Children.Sum(r => int.Parse(r.GetBehaviour<cardindraftdeck>()!.number.Text, System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        // The last pick completes the draft: back in the lobby, the event ready with the pool as its deck.
        Assert.True(await Until(() => d.Node.IsDestroyed && cc.focus == "Main"), "draft not finished: " + Recent);
        Assert.True(h.Log.Contains("We finished drafting!"));
        Assert.True(await Until(() => cc.decks.ContainsKey("3")), "no event deck: " + Recent);
        Assert.Equal(30, cc.decks["3"]["cards"].Value.Split(", ").Length);
        Assert.True(await Until(() => panel.title.Text.EndsWith("Ready", StringComparison.Ordinal)), "event: " + panel.title.Text);
        Assert.Empty(Errors);
    }
}
