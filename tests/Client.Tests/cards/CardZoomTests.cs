/*
 * Opens cards in the zoom panel of a headless client and reads back the level slots, the tips, the
 * reference buttons and the flavour line. Each test builds a Rig, adds its cards to the catalogue
 * and only then opens one, since the zoom looks cards up by number. Levels are linked through
 * LevelsFrom and LevelsTo: the zoom goes down to the base card, then fills its slots upward from
 * there.
 */
namespace Lanes.Client.Tests.Cards;

public class CardZoomTests
{
    /// <summary>A scene with a controller, a small catalogue and tips, and one zoom panel.</summary>
    internal sealed class Rig
    {
        /// <summary>
        /// The number of slots limits how many levels of a chain are shown at once. The four tips
        /// are the only words the panel can explain, and the order they are added in matters to the
        /// test of tip order.
        /// </summary>
        public Rig(int slots = 3, bool flavor = false)
        {
            H.Scene.Set<ILog>(H.Log);
            Client = H.Root.Add(new Node("Client")).AddBehaviour(new ClientControl(H.Scene));
            H.Scene.Set(Client);
            Client.Catalogue.Tips["Swift"] = "May battle at once.";
            Client.Catalogue.Tips["Armor"] = "Damage is reduced.";
            Client.Catalogue.Tips["Drain"] = "Heals its owner.";
            Client.Catalogue.Tips["Ward"] = "Cannot be targeted.";
            Zoom = FullCardLayout.Zoom(H.Root, Client.Catalogue, slots, flavor);
            H.Frame();
        }

        public Headless H { get; } = new();
        public ClientControl Client { get; }
        public CardZoom Zoom { get; }

        /// <summary>
        /// From and to are the numbers of the neighbouring levels, zero meaning none. The name is
        /// made from the number, so a shown text tells which card it came from.
        /// </summary>
        public Card Add(int id, int from = 0, int to = 0, string? text = null, string? tooltips = null, string? refs = null,
            string? flavor = null, params string[] keywords)
        {
            var c = new Card
            {
                CardId = id,
                Name = "Card" + id,
                CardType = "Creature",
                Faction = "Pyrand",
                Level = 1,
                Attack = 2,
                Health = 3,
                LevelsFrom = from,
                LevelsTo = to,
                Text = text,
                Tooltips = tooltips,
                References = refs,
                FlavorText = flavor,
            };
            c.Keywords.AddRange(keywords);
            Client.Catalogue.AllCards[Card.Key(id)] = c;
            return c;
        }

        public void Open(int id)
        {
            Zoom.Zoom(id);
            H.Frame();
        }

        /// <summary>
        /// Reads active slots only, so a number held by a hidden slot doesn't count.
        /// </summary>
        public List<int> Shown() => Zoom.Slots.Where(s => s.Node.ActiveSelf).Select(s => s.CardNumber).ToList();

        /// <summary>
        /// The cast requires that the container holds nothing but buttons.
        /// </summary>
        public List<string> Buttons() =>
            Zoom.ReferenceContainer.Children.Select(b => ((Button)b).Label!.Text).ToList();
    }

    [Fact]
    public void Zooming_a_higher_level_shows_the_chain_from_its_base_and_the_tips_of_every_shown_level()
    {
        var r = new Rig();
        // Opening 11 leads down to 10, then up through 11 and 12 until the three slots are full.
        // "ARMOR" in the text finds the Armor tip whatever its case, and "Drain 2" finds Drain
        // despite the amount.
        r.Add(10, to: 11, text: "When <this> attacks, gain ARMOR.");
        r.Add(11, from: 10, to: 12, keywords: "Swift");
        r.Add(12, from: 11, to: 13, keywords: "Drain 2");
        r.Add(13, from: 12, to: 13, keywords: "Ward");

        r.Open(11);

        Assert.True(r.Zoom.FullCardDisplay.ActiveSelf);
        Assert.Equal(new[] { 10, 11, 12 }, r.Shown());
        Assert.Equal("Card10", r.Zoom.Slots[0].CardName.Text);
        Assert.Equal("Card12", r.Zoom.Slots[2].CardName.Text);
        // The fourth level is not shown, so its tip is not collected either.
        Assert.Equal("<B>Armor:</B> Damage is reduced.\n<B>Swift:</B> May battle at once.\n<B>Drain:</B> Heals its owner.",
            r.Zoom.TipsField.Text);
    }

    [Fact]
    public void A_short_chain_hides_the_spare_slots_and_a_self_naming_or_missing_top_ends_it()
    {
        // Two ways for a chain to end: card 20 names itself as its next level, and card 31 names
        // 99, which is not in the catalogue. Both must stop the climb without repeating a card or
        // failing.
        var r = new Rig();
        r.Add(20, to: 20);
        r.Add(30, to: 31);
        r.Add(31, from: 30, to: 99);

        r.Open(20);
        Assert.Equal(new[] { 20 }, r.Shown());

        r.Open(31);
        Assert.Equal(new[] { 30, 31 }, r.Shown());
    }

    [Fact]
    public void A_circular_chain_below_the_card_still_finds_a_base_and_the_zoom_opens()
    {
        // Each card names the other both as the level below and as the level above. From 41 the
        // way down reaches 40, which points back to 41; the search has to end there instead of
        // going round forever.
        var r = new Rig();
        r.Add(40, from: 41, to: 41);
        r.Add(41, from: 40, to: 40);

        r.Open(41);

        Assert.True(r.Zoom.FullCardDisplay.ActiveSelf);
        Assert.Equal(40, r.Zoom.Slots[0].CardNumber);
    }

    [Fact]
    public void Tips_come_once_in_order_of_first_addition_from_text_list_and_keywords()
    {
        var r = new Rig();
        // The list's blanks are trimmed; the keyword with an amount finds the bare keyword already listed.
        r.Add(50, text: "drain and swift", tooltips: "Ward , Armor", keywords: new[] { "Armor -1", "Swift 2", "Unknown" });

        r.Open(50);

        // Cuts the keyword out of each line, from behind the three characters of the bold tag up
        // to the first colon. Swift comes before Drain although the text names drain first,
        // because words found in the text follow the order of the catalogue's tips. The list adds
        // Ward and Armor, and the keywords add nothing new.
        Assert.Equal(new[] { "Swift", "Drain", "Ward", "Armor" },
            r.Zoom.TipsField.Text.Split('\n').Select(l => l[3..l.IndexOf(':')]).ToArray());
    }

    [Fact]
    public void A_card_without_tips_shows_an_empty_tips_field()
    {
        var r = new Rig();
        r.Add(60);
        r.Open(60);
        Assert.Equal("", r.Zoom.TipsField.Text);
    }

    [Fact]
    public void References_give_one_button_per_known_card_and_a_button_opens_that_card()
    {
        var r = new Rig();
        r.Add(12);
        r.Add(15);
        // The repeated 12 gives one button and the unknown 99 none.
        r.Add(70, refs: "12,12,15,99");

        r.Open(70);

        Assert.True(r.Zoom.ReferenceContainer.ActiveSelf);
        Assert.Equal(new[] { "<B>References: </b>Card12", "<B>References: </b>Card15" }, r.Buttons());

        // Card 15 has no references of its own, so opening it must also remove the old buttons and
        // hide their container.
        r.H.Click((Node)r.Zoom.ReferenceContainer.Children[1]);
        r.H.Frame();
        Assert.Equal(new[] { 15 }, r.Shown());
        Assert.Empty(r.Buttons());
        Assert.False(r.Zoom.ReferenceContainer.ActiveSelf);
    }

    [Fact]
    public void Only_the_base_cards_references_count()
    {
        var r = new Rig();
        r.Add(12);
        r.Add(80, to: 81);
        // The reference sits on the upper level. The opened card is 81, but its base 80 has none,
        // so no button appears.
        r.Add(81, from: 80, refs: "12");

        r.Open(81);

        Assert.Empty(r.Buttons());
        Assert.False(r.Zoom.ReferenceContainer.ActiveSelf);
    }

    [Fact]
    public void An_unknown_card_shows_the_panel_with_its_previous_contents()
    {
        var r = new Rig();
        r.Add(90, keywords: "Swift");
        r.Open(90);
        // Closed by hand first, so the panel can be active afterwards only because opening the
        // unknown number showed it again.
        r.Zoom.FullCardDisplay.SetActive(false);

        r.Open(404);

        Assert.True(r.Zoom.FullCardDisplay.ActiveSelf);
        Assert.Equal(new[] { 90 }, r.Shown());
        Assert.Equal("<B>Swift:</B> May battle at once.", r.Zoom.TipsField.Text);
    }

    /// <summary>
    /// A card without flavour still shows the label, so an earlier card's line can't remain. The
    /// level above has a text of its own to prove that the base card's is used even when the higher
    /// one is opened.
    /// </summary>
    [Theory]
    [InlineData("Forged in the first fire.", "Flavor: Forged in the first fire.")]
    [InlineData(null, "Flavor: ")]
    public void The_flavour_line_shows_the_base_cards_flavour(string? flavor, string shown)
    {
        var r = new Rig(flavor: true);
        r.Add(100, to: 101, flavor: flavor);
        r.Add(101, from: 100, flavor: "Not this one.");

        r.Open(101);

        Assert.Equal(shown, r.Zoom.FlavorDisplay!.Text);
    }

    [Fact]
    public void Only_a_zoom_built_with_a_flavour_line_has_one()
    {
        Assert.Null(new Rig().Zoom.FlavorDisplay);
    }

    [Fact]
    public void A_left_click_on_a_shown_card_closes_the_zoom_and_a_right_click_there_keeps_it()
    {
        var r = new Rig();
        r.Add(110);
        r.Open(110);

        // The right click has to come first, since the left click closes the panel.
        r.H.Click(r.Zoom.Slots[0].Node, PointerButton.Right);
        Assert.True(r.Zoom.FullCardDisplay.ActiveSelf);

        r.H.Click(r.Zoom.Slots[0].Node);
        Assert.False(r.Zoom.FullCardDisplay.ActiveSelf);
    }
}
