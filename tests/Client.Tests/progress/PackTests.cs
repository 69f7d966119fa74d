/*
 * Covers the pack shelf from the fetched inventory through opening a pack to turning over what it
 * held. A fake service is given its replies first, then a click on a shelf button sends the
 * request and frames are run to let the answer arrive. The button's count, the inventory and the
 * opening panel are checked separately, since each changes by its own path. The reveal tests then
 * advance time by the timing constants of the opening code, so they follow if those are changed.
 */
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Progress;

public class PackTests
{
    /// <summary>
    /// Only the two pack entries become shelf buttons; the gold goes to the readout. The three
    /// copies of card.1 matter later, as they make that card one already in the collection.
    /// </summary>
    private const string TwoKinds =
        "{\"skus\":[{\"sku\":\"Currency.Gold\",\"number\":12345,\"accountbound\":0},{\"sku\":\"pack.basic\",\"number\":2,\"accountbound\":1}," +
        "{\"sku\":\"pack.set2\",\"number\":1,\"accountbound\":0},{\"sku\":\"card.1\",\"number\":3}]}";

    /// <summary>
    /// The images are set before the lobby is built and the inventory reply before signing in, so
    /// both are in place when the client first asks for them.
    /// </summary>
    private static Shell Packs(string inventory = TwoKinds)
    {
        var s = new Shell();
        s.H.Scene.Set<IImageResources>(new FakeImages("Sprites/pack1", "Sprites/pack2", "Sprites/Icon_Gems", "Sprites/Icon_Emerald", "Sprites/ticket"));
        s.Lobby();
        s.Http.On(ServiceContract.GetInventory, inventory);
        s.SignIn();
        s.Client.SwitchFocus("Packs");
        s.H.Frame();
        return s;
    }

    private static List<PackButton> Buttons(Shell s) => s.Client.Progress.Packs!.PackField.Live<PackButton>();

    private static List<PackReveal> Reveals(Shell s) => s.Client.Progress.Packs!.OpenField.Live<PackReveal>();

    /// <summary>The views of what an opened pack held, in its order: each one's own root in its place's face.</summary>
    private static List<Node> Opened(Shell s) => Reveals(s).Select(r => r.Face.Children.Single()).ToList();

    // The service answers the opening with the reply; the shelf's pack button at that place is pressed.
    private static void OpenPack(Shell s, int button, string reply, int frames = 3)
    {
        s.Http.On(ServiceContract.OpenContainer, reply);
        s.H.Click(Buttons(s)[button].Node);
        s.H.Frames(frames);
    }

    [Fact]
    public void The_inventory_fills_the_shelf_with_one_button_per_kind_however_often_it_is_fetched()
    {
        var s = Packs();
        // A second fetch of the same inventory: if it added buttons instead of replacing or
        // reusing them, the shelf would show four.
        s.Client.Scheduler.Run(s.Client.Progress.GetInventory, "again");
        s.H.Frames(3);
        Assert.Equal(new[] { ("pack.basic", "2", "Basic pack"), ("pack.set2", "1", "Set2 pack") },
            Buttons(s).Select(b => (b.Sku, b.CountText.Text, b.Title!.Text)));
        Assert.Equal("Sprites/pack1", Buttons(s)[0].Picture!.Sprite!.Key);
        Assert.Equal("Sprites/pack2", Buttons(s)[1].Picture!.Sprite!.Key);
        Assert.True(s.Client.Progress.Inventory["pack.basic"].AccountBound);
        Assert.False(s.Client.Progress.Inventory["pack.set2"].AccountBound);
        Assert.Equal("12,345", s.Client.Progress.Readouts!.Gold.Text);
        Assert.False(s.H.IsVisible("NoPacks"));
        Assert.True(s.H.IsVisible("PackField"));
    }

    [Fact]
    public void A_refused_or_broken_inventory_keeps_the_buttons()
    {
        var s = Packs();
        // The reply carries no item list; the two buttons counted below must survive from the
        // first fetch.
        s.Http.On(ServiceContract.GetInventory, "{\"status\":\"failed\",\"message\":\"Your session is not valid.\"}");
        s.Client.Scheduler.Run(s.Client.Progress.GetInventory, "again");
        s.H.Frames(3);
        Assert.Equal(2, Buttons(s).Count);
    }

    [Fact]
    public void Opening_a_pack_shows_its_cards_and_items_and_adds_them_to_the_inventory()
    {
        var s = Packs();
        s.Http.On(ServiceContract.OpenContainer,
            "{\"status\":\"Success\",\"newsku\":{\"card.1\":2,\"card.7\":1,\"Currency.Gold\":50,\"pack.set2\":1}}");
        Assert.False(s.H.IsVisible("PackOpenDisplay"));

        s.H.Click(Buttons(s)[0].Node);
        s.H.Frames(3);

        Assert.Equal("pack.basic", s.Http.Last(ServiceContract.OpenContainer).Field("container"));
        // Two were held and one is being opened, so the button shows 1.
        Assert.Equal("1", Buttons(s)[0].CountText.Text);
        Assert.True(s.H.IsVisible("PackOpenDisplay"));
        var items = Opened(s);
        Assert.Equal(4, items.Count);

        // Views stand in the order of the reply, so the indexes below follow its keys: two cards,
        // the gold, the pack.
        var twice = items[0].GetBehaviour<CardInHand>()!;
        Assert.Equal(1, twice.RawCardNumber);
        Assert.Equal("Ashclaw", twice.CardName.Text);
        Assert.True(twice.NumberOfCards.ActiveSelf);
        Assert.Equal("2", twice.NumberOfCardsText.Text);
        Assert.Same(s.Client.Progress.Packs!.Node.Surface, twice.ParentCanvas);
        var once = items[1].GetBehaviour<CardInHand>()!;
        Assert.Equal(7, once.RawCardNumber);
        // The count badge is shown for two copies and hidden for a single one.
        Assert.False(once.NumberOfCards.ActiveSelf);

        var gold = items[2].GetBehaviour<PackItem>()!;
        Assert.Equal("50", gold.Text.Text);
        Assert.Equal("Sprites/Icon_Gems", gold.Image.Sprite!.Key);
        Assert.Equal("Sprites/pack2", items[3].GetBehaviour<PackItem>()!.Image.Sprite!.Key);

        // Added to what was held; the gold shows as plain digits now.
        Assert.Equal(5, s.Client.Progress.Inventory["card.1"].Count);
        // The old counts grow by what the pack held: card.1 from 3 by 2 to 5, card.7 from none to
        // 1, pack.set2 from 1 to 2, and gold from 12345 by 50 to 12395.
        Assert.Equal(1, s.Client.Progress.Inventory["card.7"].Count);
        Assert.Equal(2, s.Client.Progress.Inventory["pack.set2"].Count);
        Assert.Equal("12395", s.Client.Progress.Readouts!.Gold.Text);
        Assert.Contains(s.H.Log.Lines, l => l.Contains("\"newsku\"", StringComparison.Ordinal));

        // The panel covers the shelf until Done; the next pack replaces its contents.
        s.H.Click(Buttons(s)[1].Node);
        // Still the one request from the first opening: the click on the covered button sent
        // nothing.
        Assert.Single(s.Http.To(ServiceContract.OpenContainer));
        s.H.Click("PackOpenClose");
        Assert.False(s.H.IsVisible("PackOpenDisplay"));
        OpenPack(s, 1, "{\"status\":\"Success\",\"newsku\":{\"card.1\":1}}");
        Assert.Single(Opened(s));
        // The button counts down from the 1 it got at the fetch. The pack.set2 won above raised
        // the inventory's count but not the button's.
        Assert.Equal("0", Buttons(s)[1].CountText.Text);
        Assert.True(s.H.IsVisible("PackOpenDisplay"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_opened_pack_turns_over_one_item_after_another_with_rarity_and_a_mark_on_cards_new_to_the_collection()
    {
        var s = Packs();
        s.Client.Catalogue.AllCards["1"].Rarity = "Common";
        s.Client.Catalogue.AllCards["7"] = new Lanes.Client.Cards.Card { CardId = 7, Name = "Tidecaller", Rarity = "Rare" };
        // Two frames are enough for the reply to be shown but too short for the first item to
        // turn, so all start face down.
        OpenPack(s, 0, "{\"status\":\"Success\",\"newsku\":{\"card.1\":1,\"card.7\":1,\"Currency.Gold\":50}}", frames: 2);

        var items = Reveals(s);
        Assert.All(items, i => Assert.True(Headless.IsVisible(i.Back) && !Headless.IsVisible(i.Face)));
        Assert.True(s.H.IsVisible("PackRevealAll"));

        // One by one, in the pack's order.
        s.H.Step(PackOpening.FirstAfter + PackReveal.TurnTime + 0.05, 0.05);
        // The time run is the wait before the first turn, the turn itself and a margin of 0.05,
        // which falls short of the second item's turn.
        Assert.Equal(new[] { true, false, false }, items.Select(i => i.FaceUp));
        s.H.Step(PackOpening.Between, 0.05);
        Assert.Equal(new[] { true, true, false }, items.Select(i => i.FaceUp));

        // Three copies of card.1 were held, so it has no mark; card.7 was not held and gets one.
        Assert.Equal(("Common", false), (items[0].Rarity.Text, Headless.IsVisible(items[0].NewMark)));
        Assert.Equal(("Rare", true), (items[1].Rarity.Text, Headless.IsVisible(items[1].NewMark)));
        Assert.Equal(Lanes.Client.Presentation.Theme.RarityColor("Rare"), items[1].Rarity.Color);

        // A click on the last back turns it now; Reveal all would have nothing left to turn.
        s.H.Click(items[2].Back);
        s.H.Step(PackReveal.TurnTime + 0.05, 0.05);
        Assert.True(items[2].FaceUp);
        // Gold is not a card, so it has no mark even once turned.
        Assert.False(Headless.IsVisible(items[2].NewMark));
        Assert.False(s.H.IsVisible("PackRevealAll"));
    }

    [Fact]
    public void Resting_on_a_face_down_card_tells_nothing_and_once_turned_it_is_shown_enlarged()
    {
        var s = Packs();
        s.Client.Catalogue.AllCards["7"] = new Lanes.Client.Cards.Card { CardId = 7, Name = "Tidecaller", Rarity = "Rare" };
        var zoom = s.H.Root.Find("HoverZoom")!.GetBehaviour<Lanes.Client.Cards.HoverZoom>()!;
        OpenPack(s, 0, "{\"status\":\"Success\",\"newsku\":{\"card.1\":1,\"card.7\":1}}", frames: 2);
        var second = Reveals(s)[1];

        // The second turns last: resting on its back for most of a second shows nothing.
        s.H.Hover(second.Back);
        // The pointer rests on the back longer than the 0.6 seconds that bring up the zoom further
        // down, so it is the hidden face that holds the zoom back, not a short wait.
        s.H.Step(0.8, 0.05);
        Assert.False(second.FaceUp);
        Assert.False(zoom.Showing);

        // Together with the 0.8 seconds already run, this takes the second item past the end of
        // its turn.
        s.H.Step(PackOpening.Between + PackReveal.TurnTime, 0.05);
        Assert.True(second.FaceUp);
        s.H.Hover(second.Face);
        s.H.Step(0.6, 0.05);
        Assert.True(zoom.Showing);
        Assert.Equal("7", zoom.Card.CardId);
    }

    [Fact]
    public void Reveal_all_turns_every_item_still_face_down_at_once()
    {
        var s = Packs();
        OpenPack(s, 0, "{\"status\":\"Success\",\"newsku\":{\"card.1\":1,\"card.7\":2,\"Currency.Gold\":50}}", frames: 2);

        s.H.Click("PackRevealAll");
        // One turn's length is enough for all three only if they start together; turned in
        // sequence, the later ones would still be face down.
        s.H.Step(PackReveal.TurnTime + 0.05, 0.05);

        Assert.All(Reveals(s), i => Assert.True(i.FaceUp && Headless.IsVisible(i.Face) && !Headless.IsVisible(i.Back)));
        // Being new depends on what was held before the opening, not on the number drawn: card.7
        // comes twice and is still new.
        Assert.True(Reveals(s)[1].IsNew);
        Assert.False(Reveals(s)[0].IsNew);
    }

    [Fact]
    public void A_refused_opening_says_why_and_gives_the_count_back()
    {
        var s = Packs();
        OpenPack(s, 1, "{\"status\":\"failed\",\"message\":\"You have no pack of that kind\"}");
        Assert.Equal(new[] { "You have no pack of that kind" }, s.Errors);
        // The count is back at the 1 it had before the click, so a refusal costs no pack.
        Assert.Equal("1", Buttons(s)[1].CountText.Text);
        Assert.False(s.H.IsVisible("PackOpenDisplay"));
    }

    [Fact]
    public void A_button_at_zero_still_asks_the_service_and_shows_minus_one_when_no_answer_comes()
    {
        // The only pack kind is listed with a count of 0, and it still gets a button.
        var s = Packs("{\"skus\":[{\"sku\":\"pack.basic\",\"number\":0}]}");
        s.Http.Fail(ServiceContract.OpenContainer);
        s.H.Click(Buttons(s)[0].Node);
        s.H.Frames(3);
        Assert.Single(s.Http.To(ServiceContract.OpenContainer));
        // The click takes one off the 0 at once. Without an answer it is not given back, unlike
        // after a refusal, where the service did reply.
        Assert.Equal("-1", Buttons(s)[0].CountText.Text);
        Assert.Single(s.Errors);
    }

    [Fact]
    public void Without_packs_the_shelf_says_so_and_the_lobby_button_leads_there_and_back()
    {
        var s = Packs("{\"skus\":[]}");
        Assert.True(s.H.IsVisible("NoPacks"));
        // Starts from the lobby so that the way in and the way back both go through real buttons.
        s.Client.SwitchFocus("Main");
        s.H.Frame();
        s.H.Click("PacksButton");
        Assert.Equal("Packs", s.Client.Focus);
        Assert.True(s.H.IsVisible("PackShelf"));
        s.H.Click("PacksBackButton");
        Assert.Equal("Main", s.Client.Focus);
        Assert.False(s.H.IsVisible("PackShelf"));
    }

    /// <summary>
    /// The expected keys are exact. The doubled name matches both the pack and the gold rule, and
    /// the gold picture wins because it is matched later; a name that matches nothing gives null.
    /// </summary>
    [Theory]
    [InlineData("pack.basic", "Sprites/pack1")]
    [InlineData("pack.set2", "Sprites/pack2")]
    [InlineData("Currency.Gold", "Sprites/Icon_Gems")]
    [InlineData("Currency.Gems", "Sprites/Icon_Emerald")]
    [InlineData("Currency.Ticket", "Sprites/ticket")]
    // Each later match replaces an earlier one.
    [InlineData("pack.Currency.Gold", "Sprites/Icon_Gems")]
    [InlineData("sleeve.red", null)]
    public void An_item_shows_the_picture_its_name_calls_for(string item, string? picture)
    {
        Assert.Equal(picture, PackItem.PictureFor(item));
    }
}
