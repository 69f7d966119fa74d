namespace Lanes.Client.Cards;

/// <summary>
/// A card zoom on a three-level chain with tips, a flavour line and a reference, without a
/// service: the window test scene "zoom" shows it so that the zoom's look can be checked.
/// </summary>
public static class CardZoomShowcase
{
    /// <summary>Builds a small catalogue and opens the zoom on the chain's second level.</summary>
    public static CardZoom Build(Scene scene)
    {
        // Filled by hand: nothing is loaded from a service.
        var catalogue = new CardCatalogue(scene);
        catalogue.Tips["Swift"] = "Can attack the turn it is played.";
        catalogue.Tips["Token"] = "A creature made by an effect. Tokens cannot be collected.";
        catalogue.Tips["Drain"] = "Damage this creature deals heals its owner.";
        var names = new[] { "Phoenix Matriarch", "Phoenix Empress", "Phoenix Eternal" };
        for (var i = 0; i < 3; i++)
        {
            var c = new Card
            {
                CardId = 19 + i,
                Name = names[i],
                CardArt = "Phoenix" + (i + 1),
                FlavorText = "Every ending is a nest.",
                Tooltips = "Token",
                Level = i + 1,
                Attack = 3 + i,
                Health = 3 + i,
                Rarity = "Rare",
                Text = i < 2 ? "When <this> dies, summon a Phoenix Hatchling." : "When <this> dies, summon 2 Phoenix Hatchling tokens.",
                CardType = "Creature",
                Faction = "Pyrand",
                Subtype = "Bird",
                LevelsFrom = i == 0 ? 0 : 18 + i,
                LevelsTo = i == 2 ? 0 : 20 + i,
                References = "97",
            };
            c.Keywords.Add("Swift");
            catalogue.AllCards[Card.Key(c.CardId)] = c;
        }
        catalogue.AllCards["97"] = new Card
        {
            CardId = 97,
            Name = "Phoenix Hatchling",
            CardType = "Creature",
            Faction = "Pyrand",
            Subtype = "Bird",
            Level = 1,
            Attack = 1,
            Health = 1,
            Rarity = "Token",
            CardArt = "Hatchling1",
        };

        var zoom = FullCardLayout.Zoom(scene.Root, catalogue, 3, true);
        scene.Scheduler.Run(async () =>
        {
            await scene.Scheduler.NextFrame();
            zoom.FullCardDisplay.SetAsLastSibling();
            zoom.Zoom(20);
        }, "zoom showcase");
        return zoom;
    }
}
