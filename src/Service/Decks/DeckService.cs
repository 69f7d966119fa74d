/*
 * Stores decks as rows whose cards are one comma-separated text, and turns that text to and from
 * lists of ids. A save parses the request, checks the list against the catalogue and the cards the
 * player owns, then inserts or overwrites a row, all inside one platform write. Listing is a plain
 * read. The static methods take the caller's connection, so other code can work on decks within
 * its own transaction, as the draft does when it stores a finished pool as an event deck.
 */
using Lanes.Service.Collection;
using Lanes.Service.Content;
using Lanes.Service.Progress;

namespace Lanes.Service.Decks;

public sealed record SavedDeck(long DeckId, string Name, long EventId, IReadOnlyList<int> Cards);

/// <summary>The player's saved decks: their own (event 0) and the decks of events they play.</summary>
public sealed class DeckService(PlatformContext context)
{
    /// <summary>
    /// Equals the draft's 3 rounds of 10 picks, so a finished pool fills a deck exactly; change
    /// them together.
    /// </summary>
    public const int DeckSize = 30;
    /// <summary>
    /// The draft also reads this limit when it decides which cards a seat may take.
    /// </summary>
    public const int MaxCopies = 3;
    public const int MaxFactions = 2;
    public const int MaxNameLength = 40;
    public const int MaxDecks = 100;

    /// <summary>
    /// Keeps order and duplicates. ParseCardList trims each piece, so it reads this text back to
    /// the same list.
    /// </summary>
    public static string CardListText(IEnumerable<int> cards) =>
        string.Join(", ", cards.Select(id => id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads a card list text ("12, 12, 40"); null when a piece is not a card id.</summary>
    public static List<int>? ParseCardList(string? text)
    {
        var cards = new List<int>();
        // Missing or blank text is an empty list, not an error; in a save it is Check that then
        // refuses it, for having 0 cards.
        if (string.IsNullOrWhiteSpace(text))
        {
            return cards;
        }

        foreach (var piece in text.Split(','))
        {
            // NumberStyles.None admits digits only, so "-5" fails, and so does the empty piece in
            // "12,,40" or after a trailing comma.
            if (!int.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return null;
            }

            cards.Add(id);
            // Bounds the work on an oversized list: the 1001st card makes the whole text
            // unreadable.
            if (cards.Count > 1000)
            {
                return null;
            }
        }

        return cards;
    }

    /// <summary>The deck rules of a constructed deck; null when legal, else the first reason.</summary>
    public static string? Check(Catalogue catalogue, IReadOnlyList<int> cards, IReadOnlyDictionary<int, int> owned)
    {
        if (cards.Count != DeckSize)
        {
            return $"A deck needs exactly {DeckSize} cards, this one has {cards.Count}.";
        }

        var factions = new HashSet<string>();
        foreach (var group in cards.GroupBy(id => id))
        {
            var card = catalogue.Find(group.Key);
            if (card is null)
            {
                return $"Card {group.Key} does not exist.";
            }

            if (!card.IsCollectibleBase)
            {
                return $"{card.Name} cannot be put into a deck.";
            }

            if (!card.Released)
            {
                return $"{card.Name} is not released yet.";
            }

            if (group.Count() > MaxCopies)
            {
                return $"At most {MaxCopies} copies of {card.Name} are allowed.";
            }

            // A card missing from the owned counts as 0 copies. With 2 owned, 3 copies pass the
            // limit above but are refused here.
            if (group.Count() > owned.GetValueOrDefault(card.CardId))
            {
                return $"You do not own {group.Count()} copies of {card.Name}.";
            }

            factions.Add(card.Faction);
        }

        return factions.Count > MaxFactions ? $"A deck may hold at most {MaxFactions} factions." : null;
    }

    /// <summary>
    /// Applies no deck rules and no deck limit, so the caller must have settled both. The id
    /// returned is that of the row just inserted on this connection.
    /// </summary>
    public static long Insert(DbConnection connection, long playerId, string name, long eventId, IEnumerable<int> cards, long now)
    {
        connection.Execute(
            "INSERT INTO decks (player_id, name, event_id, cards, updated) VALUES ($p, $n, $e, $c, $u);",
            ("$p", playerId), ("$n", name), ("$e", eventId), ("$c", CardListText(cards)), ("$u", now));
        return connection.LastId();
    }

    /// <summary>
    /// Matching on the player as well makes another player's deck look the same as a missing one.
    /// </summary>
    public static SavedDeck? Find(DbConnection connection, long playerId, long deckId) => connection.Query(
        "SELECT id, name, event_id, cards FROM decks WHERE id = $d AND player_id = $p;",
        ReadDeck, ("$d", deckId), ("$p", playerId)).FirstOrDefault();

    /// <summary>
    /// The highest id wins if the event has several decks for this player.
    /// </summary>
    public static SavedDeck? FindEventDeck(DbConnection connection, long playerId, long eventId) => connection.Query(
        "SELECT id, name, event_id, cards FROM decks WHERE event_id = $e AND player_id = $p ORDER BY id DESC LIMIT 1;",
        ReadDeck, ("$e", eventId), ("$p", playerId)).FirstOrDefault();

    /// <summary>
    /// Stored text that cannot be parsed yields a deck without cards instead of failing the whole
    /// query.
    /// </summary>
    private static SavedDeck ReadDeck(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), ParseCardList(reader.GetString(3)) ?? []);

    public JsonObject List(long playerId) => context.Read(connection =>
    {
        var decks = new JsonArray();
        foreach (var deck in connection.Query(
            "SELECT id, name, event_id, cards FROM decks WHERE player_id = $p ORDER BY event_id, id;",
            ReadDeck, ("$p", playerId)))
        {
            decks.Add(new JsonObject
            {
                ["deckname"] = deck.Name,
                ["eventid"] = deck.EventId,
                ["deckid"] = deck.DeckId,
                ["cards"] = CardListText(deck.Cards),
            });
        }

        return new JsonObject { ["status"] = "Success", ["decks"] = decks };
    });

    /// <summary>Saves a constructed deck: deck id 0 makes a new one (or replaces the player's own
    /// deck of the same name), another id overwrites that deck of the player's.</summary>
    public JsonObject Save(long playerId, string? cardText, string? deckName, string? deckIdText) => context.Write(connection =>
    {
        var name = (deckName ?? "").Trim();
        if (name.Length == 0)
        {
            throw new RefusedException("Please give the deck a name.");
        }

        if (name.Length > MaxNameLength || name.Any(char.IsControl))
        {
            throw new RefusedException($"Deck names are limited to {MaxNameLength} printable characters.");
        }

        // A missing id means 0, a new deck, but an empty one fails to parse. The sign is allowed,
        // so "-1" parses and is then refused by the range test.
        if (!long.TryParse((deckIdText ?? "0").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var deckId) || deckId < 0)
        {
            throw new RefusedException("That deck does not exist.");
        }

        var cards = ParseCardList(cardText) ?? throw new RefusedException("The card list could not be read.");
        var problem = Check(context.Catalogue, cards, Inventory.OwnedCards(connection, playerId));
        if (problem is not null)
        {
            throw new RefusedException(problem);
        }

        var now = context.Now;
        if (deckId == 0)
        {
            // Finding the player's own deck of this name turns the save into an overwrite; no
            // match leaves 0, which leads to the insert.
            deckId = connection.ScalarLong(
                "SELECT id FROM decks WHERE player_id = $p AND event_id = 0 AND name = $n ORDER BY id LIMIT 1;",
                ("$p", playerId), ("$n", name)) ?? 0;
        }

        if (deckId == 0)
        {
            // Only a new deck is held to the limit: with 99 own decks one more fits, with 100 it
            // is refused, while overwriting still works. Event decks do not count.
            var count = connection.ScalarLong("SELECT COUNT(*) FROM decks WHERE player_id = $p AND event_id = 0;", ("$p", playerId));
            if (count >= MaxDecks)
            {
                throw new RefusedException($"You can keep at most {MaxDecks} decks.");
            }

            deckId = Insert(connection, playerId, name, 0, cards, now);
        }
        else
        {
            var existing = Find(connection, playerId, deckId);
            // Event decks can be found by id but not overwritten here, since an event's matches
            // play the deck stored for it.
            if (existing is null || existing.EventId != 0)
            {
                throw new RefusedException("That deck does not exist.");
            }

            connection.Execute(
                "UPDATE decks SET name = $n, cards = $c, updated = $u WHERE id = $d;",
                ("$n", name), ("$c", CardListText(cards)), ("$u", now), ("$d", deckId));
        }

        // Reached by new and overwritten decks alike, so each successful save counts once.
        Achievements.Count(connection, context, playerId, AchievementTrigger.DeckSaved, 1);
        return new JsonObject { ["status"] = "Success", ["message"] = "Deck saved.", ["deckid"] = deckId };
    });
}
