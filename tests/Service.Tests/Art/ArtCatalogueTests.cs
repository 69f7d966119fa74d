/*
 * Checks how card JSON becomes a list of picture keys and keywords, and which strings may serve as
 * a key at all. Small JSON texts pin the rules for nesting, duplicates and rejected names. The
 * service's embedded catalogue is then run through the same FromJson, to show that each card's art
 * name leads to a picture.
 */
using Lanes.ArtPainting.Content;
using Lanes.Service.Content;

namespace Lanes.Service.Tests.Art;

public class ArtCatalogueTests
{
    [Fact]
    public void Cards_are_found_wherever_the_content_nests_them_and_keyed_in_lower_case()
    {
        var catalogue = ArtCatalogue.FromJson("""
            {
              "cards": [
                { "Name": "Tide Leech", "Cardart": "TideLeech1", "Faction": "Mortis", "CardType": "Creature", "level": 1, "keywords": "Drain,Armor 2" },
                { "Name": "Riptide", "Cardart": "Undertow2", "Faction": "Mortis", "CardType": "Spell", "level": 2, "keywords": "" }
              ],
              "extra": { "more": [ { "Cardart": "tideleech1", "Name": "copy", "keywords": "Guard" } ] },
              "bad": [ { "Cardart": "../../etc/passwd" }, { "Cardart": "two words" }, { "Cardart": "" }, { "Cardart": 5 } ]
            }
            """);

        // Seven objects give three keys: the four unusable art names are dropped, "TideLeech1" and
        // "tideleech1" fall together, and ashclaw1 is added although the JSON does not name it.
        Assert.Equal(["ashclaw1", "tideleech1", "undertow2"], catalogue.Cards.Select(c => c.Key));
        var leech = catalogue.Cards.Single(c => c.Key == "tideleech1");
        // The first of the two duplicates supplies the name, so "Tide Leech" wins over "copy". The
        // stem is the key without its closing digit.
        Assert.Equal(("Tide Leech", "Mortis", false, 1, "tideleech"), (leech.CardName, leech.Faction, leech.IsSpell, leech.Level, leech.Stem));
        Assert.True(catalogue.Cards.Single(c => c.Key == "undertow2").IsSpell);
        // "Armor 2" is the Armor icon; a duplicate card still contributes its keywords.
        Assert.Equal(["Armor", "Drain", "Guard"], catalogue.Keywords);
    }

    [Fact]
    public void The_probe_picture_is_always_there()
    {
        Assert.Contains(ArtCatalogue.FromJson("{}").Cards, c => c.Key == ArtCatalogue.ProbeKey);
        Assert.Contains(ArtCatalogue.FromFolder(null).Cards, c => c.Key == "ashclaw1");
    }

    [Fact]
    public void Every_art_name_of_the_service_catalogue_has_a_picture()
    {
        var catalogue = Catalogue.LoadEmbedded();
        var art = ArtCatalogue.FromJson(catalogue.CardDataReply);
        // Keys are stored in lower case, so the art name has to be lowered before the lookup
        // below.
        var keys = art.Cards.Select(c => c.Key).ToHashSet();

        foreach (var card in catalogue.Cards.Values)
        {
            var name = (string?)card.ClientRecord["Cardart"];
            Assert.False(string.IsNullOrEmpty(name), $"card {card.CardId} has no art name");
            Assert.Contains(name!.ToLowerInvariant(), keys);
        }
    }

    /// <summary>
    /// A digit may come first but a hyphen may not: "9lives" passes and "-x" fails, while
    /// "gust-wisp2" shows the hyphen allowed further in. The long run of one accepted letter fails
    /// on its length alone.
    /// </summary>
    [Theory]
    [InlineData("ashclaw1", true)]
    [InlineData("deep_spawn", true)]
    [InlineData("gust-wisp2", true)]
    [InlineData("9lives", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Ashclaw1", false)]
    [InlineData("../manifest", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a.b", false)]
    [InlineData("a b", false)]
    [InlineData("%2e%2e", false)]
    [InlineData("-x", false)]
    [InlineData("ä", false)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", false)]
    public void Only_plain_lower_case_names_are_keys(string? key, bool valid)
    {
        Assert.Equal(valid, ArtCatalogue.IsValidKey(key));
    }
}
