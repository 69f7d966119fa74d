using Lanes.Client.Platform.Service;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// The client's shell against the real local service on a loopback port: sign-up, sign-in, the load
/// sequence, the lobby poll, and a queued match that arrives as a hidden table brought to the front.
/// </summary>
public sealed class SignInToMatchTests() : AgainstService(new(randomSeed: 11))
{
    [Fact]
    public async Task A_new_player_signs_up_loads_the_lobby_and_a_queued_match_comes_to_the_front()
    {
        // Sign up through the registration panel; success signs in by itself.
        await E2e.SignUp("rhea", "table-top-7", "rhea@example.net");

        Assert.Equal("Main", Client.Focus);
        Assert.Equal(SignInState.LoggedIn, Client.Session.SignInState);
        Assert.Equal("rhea", Client.Lobby.Screen!.NameField.Text);
        Assert.True(Client.Session.UserId > 0);
        Assert.True(Client.Catalogue.AllCards.Count >= 40, "catalogue has " + Client.Catalogue.AllCards.Count + " cards");
        Assert.True(Client.Catalogue.Tips.Count >= 6, "tips: " + Client.Catalogue.Tips.Count);
        Assert.Contains("Swift", Client.Catalogue.Tips.Keys);
        Assert.Equal(new[] { "register", "login", "gettips", "getinventory", "getdecks", "getcarddata", "getevents", "getmyevents", "mygames" },
            E2e.Http.Scripts.Distinct().Take(9));
        Assert.NotEqual("–", Client.Progress.Readouts!.Gold.Text);
        Assert.Equal("1", Client.Progress.Readouts!.LevelCurrent.Text);
        Assert.Contains(Client.Progress.Inventory.Keys, k => k.StartsWith("card.", StringComparison.Ordinal));
        Assert.Empty(E2e.Errors);

        // The poll runs from five seconds after loading.
        Assert.True(await E2e.Until(() => E2e.Http.Scripts.Contains("poll")));

        // Queue with a starter deck through the service's own script; a bot takes the seat after its wait.
        var decks = await E2e.Request(false, ServiceContract.GetDecks, new Form());
        var deckid = decks["decks"][0]["deckid"].Int;
        Assert.True(deckid > 0, decks.Json);
        var join = await E2e.Request(false, ServiceContract.JoinQueue, new Form().Add(ServiceContract.DeckId, deckid).Add(ServiceContract.QueueType, "untimed"));
        Assert.DoesNotContain("ailed", join["status"].Value);
        E2e.ServiceClock.Advance(15);

        Assert.True(await E2e.Until(() => Client.Lobby.GamesRunning.Count == 1 && Client.Focus != "Main"), "no match arrived: " + string.Join(" | ", H.Log.Lines.TakeLast(20)));
        Assert.True(H.Log.Contains("GAME STARTED!"));
        var (number, table) = Client.Lobby.GamesRunning.Single();
        Assert.Equal(number, table.GameId);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), Client.Focus);
        Assert.True(ClientControl.IsShown(table.Node));
        Assert.False(ClientControl.IsShown(Client.Lobby.Screen!.Node));
        var label = Client.Lobby.GameLabel(number);
        Assert.NotNull(label);
        Assert.Equal("untimed", label.GameType);

        // The table loads its match by itself over the game channel.
        Assert.True(await E2e.Until(() => E2e.Http.Scripts.Contains("getallgamestat")));
        Assert.Empty(E2e.Errors);
    }
}
