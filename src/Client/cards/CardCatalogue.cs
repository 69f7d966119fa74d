namespace Lanes.Client.Cards;

/// <summary>The card catalogue and the tips: loaded once per sign-in by the load sequence, then only read.</summary>
public sealed class CardCatalogue
{
    private readonly Scene scene;

    /// <summary>The catalogue of <paramref name="scene"/>'s client, loaded through its service channels.</summary>
    public CardCatalogue(Scene scene) => this.scene = scene;

    /// <summary>The card catalogue, by the decimal text of the card id.</summary>
    public readonly Dictionary<string, Card> AllCards = new();

    /// <summary>Tip name to tip text, enumerated in the order names were first added.</summary>
    public readonly OrderedDictionary<string, string> Tips = new();

    /// <summary>Tip name to whether a creature on the board shows the keyword's number beside its icon.</summary>
    public readonly Dictionary<string, bool> ShowsKeywordNumber = new();

    /// <summary>Loads <see cref="Tips"/> and <see cref="ShowsKeywordNumber"/>; later replies add and replace, never remove.</summary>
    public async Task GetTips()
    {
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.GetTips, new Form(), true);
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.GetTips);
        foreach (var tip in reply["tips"])
        {
            var name = tip["name"].Text;
            if (name == null)
            {
                Log.Warning("Skipping a tip without a name: " + tip.Json);
                continue;
            }
            // The indexer keeps a replaced name in its first place.
            Tips[name] = tip["tip"].Value;
            ShowsKeywordNumber[name] = tip["shownumber"].Int >= 1;
        }
    }

    /// <summary>Loads <see cref="AllCards"/>; a card a later reply drops keeps its earlier record.</summary>
    public async Task GetCards()
    {
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.GetCardData, new Form(), true);
        IndexCards(api.Body);
    }

    /// <summary>Reads a "getcarddata" reply into <see cref="AllCards"/>.</summary>
    internal void IndexCards(string body)
    {
        // Thousands of records read once: in one pass over the text where the reply allows it, else
        // (something unusual in it) through the parsed reply, with the same result.
        var read = new List<(string? Id, Card Card)>();
        if (!JsonRecords.TryRead(body, "result", CardKeys, f => read.Add((f.Text(0), FromMembers(f)))))
        {
            read.Clear();
            var reply = JsonValue.Parse(body, Log, ServiceContract.GetCardData);
            foreach (var c in reply["result"])
            {
                var f = JsonFields.Of(c, CardKeys);
                read.Add((f.Text(0), FromMembers(f)));
            }
        }
        foreach (var (id, card) in read)
        {
            if (id == null)
            {
                Log.Warning("Skipping a card without a CardId: " + (card.Name ?? ""));
                continue;
            }
            AllCards[id] = card;
        }
    }

    // The members of a card record, read in one pass.
    // In the order the service sends them, which the reading tries first.
    private static readonly JsonKeys CardKeys = new("CardId", "Name", "Cardart", "FlavorText", "Tooltips", "level", "Health", "rarity", "Cost",
        "Attack", "Text", "CardType", "Faction", "subtype", "levels from", "levelsto", "keywords", "working", "set", "CardReferences");

    /// <summary>A catalogue record from the service's card object.</summary>
    internal static Card ReadCard(JsonValue c) => FromMembers(JsonFields.Of(c, CardKeys));

    private static Card FromMembers(JsonFields f)
    {
        var record = new Card
        {
            CardId = f.Int(0),
            Name = f.Text(1),
            CardArt = f.Text(2),
            FlavorText = f.Text(3),
            Tooltips = f.Text(4),
            Level = f.Int(5),
            Health = f.Int(6),
            Rarity = f.Text(7),
            Cost = f.Int(8),
            Attack = f.Int(9),
            Text = f.Text(10),
            CardType = f.Text(11),
            Faction = f.Text(12),
            Subtype = f.Text(13),
            LevelsFrom = f.Int(14),
            LevelsTo = f.Int(15),
            Status = f.Text(17),
            Set = f.Text(18),
            References = f.Text(19),
        };
        // Pieces stay exactly as sent: blanks around a keyword and empty pieces between commas included.
        var keywords = f.Text(16);
        if (!string.IsNullOrEmpty(keywords)) record.Keywords.AddRange(keywords.Split(','));
        return record;
    }

    /// <summary>The service's card object for a catalogue record: what <see cref="ReadCard"/> reads back as the same record.</summary>
    internal static JsonValue WriteCard(Card c)
    {
        var o = JsonValue.Object();
        void Text(string key, string? value)
        {
            if (value != null) o[key] = value;
        }
        Text("Name", c.Name);
        Text("Cardart", c.CardArt);
        Text("FlavorText", c.FlavorText);
        Text("Tooltips", c.Tooltips);
        o["level"] = c.Level;
        o["Health"] = c.Health;
        Text("rarity", c.Rarity);
        o["Cost"] = c.Cost;
        o["Attack"] = c.Attack;
        Text("Text", c.Text);
        Text("CardType", c.CardType);
        Text("Faction", c.Faction);
        Text("subtype", c.Subtype);
        o["CardId"] = c.CardId;
        o["levels from"] = c.LevelsFrom;
        o["levelsto"] = c.LevelsTo;
        Text("working", c.Status);
        Text("set", c.Set);
        Text("CardReferences", c.References);
        if (c.Keywords.Count > 0) o["keywords"] = string.Join(",", c.Keywords);
        return o;
    }

    /// <summary>Card <paramref name="cardId"/> walked up <paramref name="steps"/> levels, stopping at the top; null for an unknown id.</summary>
    public Card? WalkUp(int cardId, int steps) => UpgradeChain.WalkUp(AllCards, cardId, steps);

    /// <summary>The base (level-1) card of <paramref name="c"/>'s chain.</summary>
    public Card BaseCard(Card c) => UpgradeChain.BaseCard(AllCards, c);

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;
}
