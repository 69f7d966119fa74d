namespace Lanes.Service.Content;

/// <summary>One card of the catalogue: the fields the service's own rules need, the client-facing
/// record exactly as the client reads it, and the machine-readable rules for the match engine.</summary>
public sealed record CatalogueCard(
    int CardId,
    string Name,
    string Faction,
    string CardType,
    string Rarity,
    string Set,
    int Level,
    int Cost,
    int Attack,
    int Health,
    int LevelsFrom,
    int LevelsTo,
    bool Released,
    JsonObject ClientRecord,
    JsonObject Rules)
{
    public bool IsToken => Rarity == "Token";

    /// <summary>Collectible base cards are what packs, drafts, saved decks and collections hold.</summary>
    public bool IsCollectibleBase => !IsToken && Level == 1;
}

public sealed record StarterDeck(string Name, IReadOnlyList<int> Cards);

/// <summary>The game's content, loaded once at start from the catalogue file.</summary>
public sealed class Catalogue
{
    public const string ResourceName = "Lanes.Service.Content.cards.json";

    private Catalogue(IReadOnlyDictionary<int, CatalogueCard> cards, IReadOnlyList<StarterDeck> starterDecks, StarterDeck? tutorialDeck,
        StarterDeck? tutorialBotDeck, string cardReply, string tipReply)
    {
        Cards = cards;
        StarterDecks = starterDecks;
        TutorialDeck = tutorialDeck;
        TutorialBotDeck = tutorialBotDeck;
        CardDataReply = cardReply;
        TipsReply = tipReply;
    }

    public IReadOnlyDictionary<int, CatalogueCard> Cards { get; }

    public IReadOnlyList<StarterDeck> StarterDecks { get; }

    /// <summary>The practice match's deck for the player, in the order it is dealt; the bot's deck, likewise.</summary>
    public StarterDeck? TutorialDeck { get; }

    /// <inheritdoc cref="TutorialDeck"/>
    public StarterDeck? TutorialBotDeck { get; }

    /// <summary>The "getcarddata" reply, built once: it never changes while the service runs.</summary>
    public string CardDataReply { get; }

    /// <summary>The "gettips" reply, built once.</summary>
    public string TipsReply { get; }

    public CatalogueCard? Find(int cardId) => Cards.TryGetValue(cardId, out var card) ? card : null;

    /// <summary>Released collectible base cards, the pool that packs and drafts draw from.</summary>
    public IEnumerable<CatalogueCard> ReleasedBaseCards =>
        Cards.Values.Where(card => card.IsCollectibleBase && card.Released).OrderBy(card => card.CardId);

    public static Catalogue LoadEmbedded()
    {
        using var stream = typeof(Catalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The card catalogue is missing from the service build.");
        return Load(stream);
    }

    public static Catalogue Load(Stream stream)
    {
        var root = JsonNode.Parse(stream)?.AsObject() ?? throw new InvalidDataException("The card catalogue is empty.");
        var cards = new Dictionary<int, CatalogueCard>();
        var clientCards = new JsonArray();
        foreach (var node in root["cards"]?.AsArray() ?? [])
        {
            var source = node!.AsObject();
            var record = new JsonObject();
            foreach (var (key, value) in source)
            {
                if (key != "Rules")
                {
                    record[key] = value?.DeepClone();
                }
            }

            var card = new CatalogueCard(
                Int(source, "CardId"),
                Text(source, "Name"),
                Text(source, "Faction"),
                Text(source, "CardType"),
                Text(source, "rarity"),
                Text(source, "set"),
                Int(source, "level"),
                Int(source, "Cost"),
                Int(source, "Attack"),
                Int(source, "Health"),
                Int(source, "levels from"),
                Int(source, "levelsto"),
                Text(source, "working") == "Released",
                record,
                source["Rules"]?.DeepClone().AsObject() ?? []);
            if (!cards.TryAdd(card.CardId, card))
            {
                throw new InvalidDataException($"Card id {card.CardId} occurs twice in the catalogue.");
            }

            clientCards.Add(record.DeepClone());
        }

        var decks = (root["starterDecks"]?.AsArray() ?? []).Select(node => Deck(node!)).ToList();
        var tutorial = root["tutorial"];

        var tips = new JsonObject { ["status"] = "Success", ["tips"] = root["tips"]?.DeepClone() ?? new JsonArray() };
        var cardReply = new JsonObject { ["status"] = "Success", ["result"] = clientCards };
        return new Catalogue(cards, decks, tutorial?["deck"] is { } deck ? Deck(deck) : null, tutorial?["bot"] is { } bot ? Deck(bot) : null,
            cardReply.ToJsonString(), tips.ToJsonString());
    }

    private static StarterDeck Deck(JsonNode node) =>
        new(node["name"]!.GetValue<string>(), node["cards"]!.AsArray().Select(id => id!.GetValue<int>()).ToList());

    private static int Int(JsonObject source, string key) =>
        source[key] is JsonValue value && value.TryGetValue<int>(out var number) ? number : 0;

    private static string Text(JsonObject source, string key) =>
        source[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
}
