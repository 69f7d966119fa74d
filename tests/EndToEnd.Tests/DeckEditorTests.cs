using System.Diagnostics;
using Lanes.Client.Client;
using Lanes.Client.Decks;
using Lanes.Client.Platform;
using Lanes.Service.Hosting;
using Lanes.Testing;
using ServiceClock = Lanes.Service.Hosting.ManualClock;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The deck editor against the real service: a newcomer loads a starter deck, copies it out as text,
/// builds a new deck from that text under another name and saves it, and the service lists it.
/// </summary>
public sealed class DeckEditorTests : IAsyncLifetime
{
    private readonly string database = Path.Combine(Path.GetTempPath(), "lanes-e2e-decks-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly LoopbackHttp http = new();
    private readonly Headless h = new();
    private readonly FakeClipboard clipboard = new();
    private RunningService service = null!;
    private ClientControl cc = null!;

    public async Task InitializeAsync()
    {
        service = await ServiceHost.StartAsync(new ServiceOptions
        {
            Port = 0,
            DatabasePath = database,
            Clock = new ServiceClock(),
            PasswordIterations = 1000,
            RandomSeed = 5,
        });
        h.Scene.Set<IHttp>(http);
        h.Scene.Set<ILog>(h.Log);
        h.Scene.Set<ISettingsStore>(new MemorySettings());
        h.Scene.Set<ICredentialStore>(new MemoryCredentials());
        h.Scene.Set<ISecureRandom>(new ScriptedRandom(3, 14, 15, 92, 65, 35));
        h.Scene.Set<IClipboard>(clipboard);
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

    [Fact]
    public async Task A_starter_deck_goes_out_as_text_comes_back_and_is_saved_under_a_new_name()
    {
        h.Click(h.Node("RegisterOpenButton"));
        cc.registerusername!.Text = "maren";
        cc.registerpassword!.Text = "deck-smith-7";
        cc.registerpassword2!.Text = "deck-smith-7";
        h.Frame();
        h.Click(h.Node("RegisterSubmit"));
        Assert.True(await Until(() => cc.PollTimer != null && cc.decks.Count >= 2 && cc.allcards.Count > 0), "not loaded: " + Recent);

        h.Click(h.Node("DeckButton"));
        h.Frame();
        Assert.Equal("Deck", cc.focus);
        var de = cc.deckeditor!.GetBehaviour<deckeditor>()!;
        Assert.Equal(10, de.cards.Count(c => c.Node.ActiveSelf));

        h.Click(h.Node("LoadDeckButton"));
        h.Frame();
        var first = de.loaddecksfield.Children.First(c => !c.IsDestroyPending).GetBehaviour<deckoption>()!;
        var starter = first.deckname;
        h.Click(first.Node);
        h.Frame();
        Assert.Equal(starter, de.decknamefield.Text);
        Assert.Equal("30/30", de.count.Text);
        var cards = new Dictionary<int, int>(de.Cardsindeck);

        h.Click(h.Node("ExportButton"));
        h.Click(h.Node("NewDeckButton"));
        Assert.Empty(de.Cardsindeck);
        h.Click(h.Node("ImportButton"));
        Assert.Equal(cards, de.Cardsindeck);

        de.decknamefield.Text = "Copy of " + starter;
        h.Click(h.Node("SaveDeckButton"));
        Assert.Equal("", de.errorsfield.Text);
        h.Click(h.Node("SaveNewButton"));
        Assert.True(await Until(() => cc.decks.ContainsKey("Copy of " + starter)), "not saved: " + Recent);
        Assert.True(de.savecomplete.ActiveSelf);
        Assert.Contains(h.Log.Lines, l => l.StartsWith("finished saving. ", StringComparison.Ordinal) && l.Contains("Success", StringComparison.Ordinal));
        var saved = cc.decks["Copy of " + starter]["cards"].Value.Split(',').Select(p => int.Parse(p.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(cards, saved.GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count()));
    }
}
