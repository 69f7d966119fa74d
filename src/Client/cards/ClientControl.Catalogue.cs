using Lanes.Client.Cards;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

// The card catalogue and the tips: loaded once per sign-in by the load sequence, then only read.
public partial class ClientControl
{
    /// <summary>The card catalogue, by the decimal text of the card id.</summary>
    public readonly Dictionary<string, card> allcards = new();

    /// <summary>Tip name to tip text, enumerated in the order names were first added.</summary>
    public readonly OrderedDictionary<string, string> tips = new();

    /// <summary>Tip name to whether a creature on the board shows the keyword's number beside its icon.</summary>
    public readonly Dictionary<string, bool> keyword = new();

    /// <summary>Loads <see cref="tips"/> and <see cref="keyword"/>; later replies add and replace, never remove.</summary>
    public async Task gettips()
    {
        var api = new API(ServiceChannels.Of(Scene!));
        await api.request(ServiceContract.GetTips, new Form(), true);
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetTips);
        foreach (var tip in reply["tips"])
        {
            var name = tip["name"].Text;
            if (name == null)
            {
                Log.Warning("Skipping a tip without a name: " + tip.Json);
                continue;
            }
            // The indexer keeps a replaced name in its first place.
            tips[name] = tip["tip"].Value;
            keyword[name] = tip["shownumber"].Int >= 1;
        }
    }

    /// <summary>Loads <see cref="allcards"/>; a card a later reply drops keeps its earlier record.</summary>
    public async Task getcards()
    {
        var api = new API(ServiceChannels.Of(Scene!));
        await api.request(ServiceContract.GetCardData, new Form(), true);
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetCardData);
        foreach (var c in reply["result"])
        {
            var id = c["CardId"].Text;
            if (id == null)
            {
                Log.Warning("Skipping a card without a CardId: " + c["Name"].Value);
                continue;
            }
            allcards[id] = ReadCard(c);
        }
    }

    /// <summary>A catalogue record from the service's card object.</summary>
    internal static card ReadCard(JsonValue c)
    {
        var record = new card
        {
            name = c["Name"].Text,
            CardArt = c["Cardart"].Text,
            FlavorText = c["FlavorText"].Text,
            Tooltips = c["Tooltips"].Text,
            level = c["level"].Int,
            Health = c["Health"].Int,
            rarity = c["rarity"].Text,
            Cost = c["Cost"].Int,
            Attack = c["Attack"].Int,
            text = c["Text"].Text,
            CardType = c["CardType"].Text,
            faction = c["Faction"].Text,
            subtype = c["subtype"].Text,
            CardId = c["CardId"].Int,
            levelsfrom = c["levels from"].Int,
            levelsto = c["levelsto"].Int,
            status = c["working"].Text,
            set = c["set"].Text,
            references = c["CardReferences"].Text,
        };
        // Pieces stay exactly as sent: blanks around a keyword and empty pieces between commas included.
        var keywords = c["keywords"].Text;
        if (!string.IsNullOrEmpty(keywords)) record.keywords.AddRange(keywords.Split(','));
        return record;
    }

    /// <summary>The catalogue card with id <paramref name="cardid"/>, or null.</summary>
    public card? FindCard(int cardid) => allcards.GetValueOrDefault(card.Key(cardid));

    /// <summary>Card <paramref name="cardid"/> walked up <paramref name="steps"/> levels, stopping at the top; null for an unknown id.</summary>
    public card? WalkUp(int cardid, int steps) => UpgradeChain.WalkUp(allcards, cardid, steps);

    /// <summary>The base (level-1) card of <paramref name="c"/>'s chain.</summary>
    public card BaseCard(card c) => UpgradeChain.BaseCard(allcards, c);
}
