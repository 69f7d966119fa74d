/*
 * Checks the embedded card catalogue as data: the links between levels, the progress from one
 * level to the next, references to tokens, the record sent to the client and the starter decks.
 * Some tests read the raw catalogue, while those that need effects and abilities in typed form
 * load the CardLibrary. Most rules run over the whole catalogue, so a newly added card is covered
 * without a new test. The tips are the exception, being read through a running service.
 */
using Lanes.Service.Content;
using Lanes.Service.Decks;
using Lanes.Service.Match.Cards;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only read it. The field has the same name as its
    /// type, and the compiler tells the two apart by the member that is used.
    /// </summary>
    private static readonly Catalogue Catalogue = Catalogue.LoadEmbedded();

    [Fact]
    public void Every_collectible_card_is_in_a_chain_of_three_levels_that_share_faction_type_and_rarity()
    {
        var bases = Catalogue.Cards.Values.Where(card => card.IsCollectibleBase).ToList();
        Assert.InRange(Catalogue.Cards.Count, 70, 110);
        Assert.Equal(["Ferrox", "Mortis", "Pyrand", "Verdan"], bases.Select(card => card.Faction).Distinct().Order(StringComparer.Ordinal));

        foreach (var card in bases)
        {
            Assert.Equal(0, card.LevelsFrom);
            var chain = new List<CatalogueCard> { card };
            // Follows LevelsTo until it is 0, starting from the base card.
            while (chain[^1].LevelsTo > 0)
            {
                var next = Catalogue.Find(chain[^1].LevelsTo);
                Assert.NotNull(next);
                // The link must hold in both directions. This also ends the walk on bad data: a
                // link back to an earlier card would give that card a second predecessor, and the
                // check would fail.
                Assert.Equal(chain[^1].CardId, next.LevelsFrom);
                chain.Add(next);
            }

            Assert.Equal([1, 2, 3], chain.Select(c => c.Level));
            Assert.All(chain, c => Assert.Equal((card.Faction, card.CardType, card.Rarity), (c.Faction, c.CardType, c.Rarity)));
        }
    }

    [Fact]
    public void Every_level_of_a_chain_is_better_than_the_one_below_and_worse_in_nothing()
    {
        var library = CardLibrary.LoadContent();
        var faults = new List<string>();
        // Each card with a next level is compared with that one only, so a chain of three gives
        // two comparisons.
        foreach (var lower in library.All.Where(card => card.LevelsTo > 0))
        {
            var higher = library.Find(lower.LevelsTo)!;
            var (better, worse) = Compare(lower, higher);
            // One gain is enough, but a single loss is a fault even beside larger gains. Faults
            // are gathered so that one run names all of them.
            if (better.Count == 0 || worse.Count > 0)
            {
                faults.Add($"{higher.Name} after {lower.Name}: better in [{string.Join(", ", better)}], worse in [{string.Join(", ", worse)}]");
            }
        }

        Assert.Empty(faults);
    }

    /// <summary>Where a level gains on the level below it and where it loses: cost, stats, keyword
    /// numbers, and each effect's numbers and ability's gold cost, effect by effect.</summary>
    private static (List<string> Better, List<string> Worse) Compare(CardDef lower, CardDef higher)
    {
        var better = new List<string>();
        var worse = new List<string>();
        // Files a changed number under better or worse, and leaves an equal one out. For a cost,
        // where less is better, 3 to 2 makes both sides of the comparison false, so it counts as
        // better.
        void Number(string what, int from, int to, bool moreIsBetter = true)
        {
            if (from != to)
            {
                ((to > from) == moreIsBetter ? better : worse).Add($"{what} {from} to {to}");
            }
        }

        // Effects are compared by position, so putting the same effects in another order counts as
        // a change.
        void Effects(string what, IReadOnlyList<EffectDef> from, IReadOnlyList<EffectDef> to)
        {
            for (var i = 0; i < Math.Max(from.Count, to.Count); i++)
            {
                // Past the end of the shorter list, an effect only the lower level has is a loss,
                // and one only the higher level has is a gain.
                if (i >= to.Count || i >= from.Count)
                {
                    (i >= to.Count ? worse : better).Add($"{what} {(i >= to.Count ? "loses" : "gains")} {(i >= to.Count ? from : to)[i].Type}");
                    continue;
                }

                var (a, b) = (from[i], to[i]);
                // These fields say what the effect is, and the numbers only how strong it is. If
                // one differs the numbers cannot be ranked against each other, so the change
                // counts as worse and they are skipped.
                if ((a.Type, a.Target, a.CardId, a.Keyword, a.Optional) != (b.Type, b.Target, b.CardId, b.Keyword, b.Optional))
                {
                    worse.Add($"{what} {a.Type} changes into another effect");
                    continue;
                }

                Number($"{what} {a.Type} amount", a.Amount, b.Amount);
                Number($"{what} {a.Type} attack", a.Attack, b.Attack);
                Number($"{what} {a.Type} health", a.Health, b.Health);
            }
        }

        Number("cost", lower.Cost, higher.Cost, moreIsBetter: false);
        Number("attack", lower.Attack, higher.Attack);
        Number("health", lower.Health, higher.Health);
        foreach (var keyword in lower.Keywords.Keys.Union(higher.Keywords.Keys))
        {
            // A missing keyword reads as 0, so gaining Armor 2 shows as 0 to 2 and losing it as 2
            // to 0.
            Number(keyword, lower.Keywords.GetValueOrDefault(keyword), higher.Keywords.GetValueOrDefault(keyword));
        }

        Effects("on play", lower.OnPlay, higher.OnPlay);
        Effects("on death", lower.OnDeath, higher.OnDeath);
        Effects("start of turn", lower.StartOfTurn, higher.StartOfTurn);
        // Abilities are paired by position as well, and one without a partner is a plain gain or
        // loss.
        for (var i = 0; i < Math.Max(lower.Abilities.Count, higher.Abilities.Count); i++)
        {
            if (i >= higher.Abilities.Count || i >= lower.Abilities.Count)
            {
                (i >= higher.Abilities.Count ? worse : better).Add(i >= higher.Abilities.Count ? "loses an ability" : "gains an ability");
                continue;
            }

            Number("ability gold", lower.Abilities[i].GoldCost, higher.Abilities[i].GoldCost, moreIsBetter: false);
            Effects("ability", lower.Abilities[i].Effects, higher.Abilities[i].Effects);
        }

        return (better, worse);
    }

    [Fact]
    public void References_and_summons_name_tokens_that_exist()
    {
        foreach (var card in Catalogue.Cards.Values)
        {
            var references = ((string?)card.ClientRecord["CardReferences"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
            // The ids are one comma-separated text. An empty text gives no ids, and the check then
            // passes.
            Assert.All(references, id => Assert.NotNull(Catalogue.Find(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture))));
            // A card without one of these triggers adds an empty list. Only the Summon effects are
            // kept, since the CardId read below is theirs.
            var summons = new[] { "OnPlay", "OnDeath", "StartOfTurn" }
                .SelectMany(trigger => card.Rules[trigger]?.AsArray() ?? [])
                .Where(effect => (string?)effect!["Type"] == "Summon");
            Assert.All(summons, effect => Assert.True(Catalogue.Find((int)effect!["CardId"]!)!.IsToken));
        }

        // A token stands alone at level 1, with no card before or after it.
        Assert.All(Catalogue.Cards.Values.Where(card => card.IsToken), token => Assert.Equal((1, 0, 0), (token.Level, token.LevelsFrom, token.LevelsTo)));
    }

    [Fact]
    public void The_client_record_has_every_key_in_the_form_the_client_reads_and_no_rules()
    {
        var reply = JsonNode.Parse(Catalogue.CardDataReply)!;
        var numbers = new[] { "CardId", "level", "Health", "Cost", "Attack", "levels from", "levelsto" };
        var texts = new[] { "Name", "Cardart", "FlavorText", "Tooltips", "rarity", "Text", "CardType", "Faction", "subtype", "keywords", "working", "set", "CardReferences" };
        foreach (var card in reply["result"]!.AsArray())
        {
            // The kind of the JSON value is tested and not just its presence: a number sent as
            // text would fail, and a missing key would throw.
            Assert.All(numbers, key => Assert.Equal(System.Text.Json.JsonValueKind.Number, card![key]!.GetValueKind()));
            Assert.All(texts, key => Assert.Equal(System.Text.Json.JsonValueKind.String, card![key]!.GetValueKind()));
            Assert.Null(card!["Rules"]);
        }

        Assert.Contains(Catalogue.Cards.Values, card => ((string)card.ClientRecord["Cardart"]!).ToLowerInvariant() == "ashclaw1");
        Assert.Contains(Catalogue.Cards.Values, card => ((string)card.ClientRecord["Text"]!).Contains("<this>", StringComparison.Ordinal));
        Assert.Contains(Catalogue.Cards.Values, card => !card.Released);
        Assert.Equal(["set1", "set2"], Catalogue.Cards.Values.Select(card => card.Set).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keywords_in_the_text_match_the_rules_numbers()
    {
        foreach (var card in Catalogue.Cards.Values)
        {
            var text = (string)card.ClientRecord["keywords"]!;
            // Builds the text from the rules in their own order, so the order in the record
            // matters too. Rules of Armor 2 and Guard give "Armor 2,Guard"; the other keywords are
            // written without their number.
            var fromRules = (card.Rules["Keywords"]?.AsObject() ?? [])
                .Select(k => k.Key is "Armor" or "Regenerate" ? $"{k.Key} {(int)k.Value!}" : k.Key);
            Assert.Equal(string.Join(",", fromRules), text);
        }
    }

    [Fact]
    public void Starter_decks_are_legal_with_the_starter_collection()
    {
        // Counts the copies of each card in each deck, then takes the largest count and not the
        // sum, because decks share one collection. Two copies in one deck and one in the other
        // need two owned.
        var owned = Catalogue.StarterDecks.SelectMany(deck => deck.Cards.GroupBy(id => id))
            .GroupBy(group => group.Key).ToDictionary(group => group.Key, group => group.Max(g => g.Count()));

        Assert.Equal(2, Catalogue.StarterDecks.Count);
        // Check gives null for a legal deck.
        Assert.All(Catalogue.StarterDecks, deck => Assert.Null(DeckService.Check(Catalogue, deck.Cards, owned)));
    }

    [Fact]
    public void Each_starter_deck_holds_two_or_more_creatures_with_an_ability_and_a_targeted_spell()
    {
        var library = CardLibrary.LoadContent();
        Assert.All(Catalogue.StarterDecks, deck =>
        {
            // Copies are removed first, so two of the same creature do not count as two creatures
            // with an ability.
            var cards = deck.Cards.Distinct().Select(id => library.Find(id)!).ToList();
            Assert.True(cards.Count(card => card.IsCreature && card.Abilities.Count > 0) >= 2, deck.Name + " holds fewer than two creatures with an ability");
            // The spell has to have an on-play effect whose target the player picks.
            Assert.Contains(cards, card => !card.IsCreature && card.OnPlay.Any(effect => TargetKinds.IsChosen(effect.Target)));
        });
    }

    [Fact]
    public async Task Tips_cover_the_keywords_and_number_keywords_show_their_number()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Reader");

        var tips = (await service.Post(player, "gettips"))["tips"]!.AsArray();

        // Turning the tips into a dictionary by name also fails on a keyword explained twice. The
        // flag is 1 for keywords that carry a number and 0 for the rest.
        var shown = tips.ToDictionary(t => (string)t!["name"]!, t => (int)t!["shownumber"]!);
        Assert.Equal(1, shown["Armor"]);
        Assert.Equal(1, shown["Regenerate"]);
        Assert.All(new[] { "Swift", "Guard", "Drain", "Ranged" }, name => Assert.Equal(0, shown[name]));
        Assert.All(tips, t => Assert.False(string.IsNullOrEmpty((string?)t!["tip"])));
    }
}
