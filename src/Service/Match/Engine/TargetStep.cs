namespace Lanes.Service.Match.Engine;

/// <summary>One choice a play needs, with the target keys it allows (the client's target step).</summary>
public sealed record TargetStep
{
    public string Kind { get; init; } = TargetKinds.Confirm;
    public List<int> OwnLanes { get; init; } = [];
    public List<int> EnemyLanes { get; init; } = [];
    public List<int> Players { get; init; } = [];
    public List<int> Raw { get; init; } = [];
    public string Text { get; init; } = "";
    public int AbilityId { get; init; }
    public string? AbilityName { get; init; }

    /// <summary>A step that offers nothing takes whatever the player clicks and ignores it.</summary>
    public bool Offers => OwnLanes.Count + EnemyLanes.Count + Players.Count + Raw.Count > 0;

    public bool Allows(string key, int player)
    {
        if (!Offers)
        {
            return true;
        }
        if (key.StartsWith("ol", StringComparison.Ordinal))
        {
            return int.TryParse(key.AsSpan(2), out var lane) && EnemyLanes.Contains(lane);
        }
        if (key.StartsWith('l'))
        {
            return int.TryParse(key.AsSpan(1), out var lane) && OwnLanes.Contains(lane);
        }
        if (key == "self")
        {
            return Players.Contains(player);
        }
        if (key == "opp")
        {
            return Players.Contains(3 - player);
        }
        return int.TryParse(key, out var id) && Raw.Contains(id);
    }

    /// <summary>Every key this step allows, in the order the lists give them.</summary>
    public IEnumerable<string> Keys(int player)
    {
        foreach (var lane in OwnLanes)
        {
            yield return "l" + lane;
        }
        foreach (var lane in EnemyLanes)
        {
            yield return "ol" + lane;
        }
        foreach (var p in Players)
        {
            yield return p == player ? "self" : "opp";
        }
        foreach (var id in Raw)
        {
            yield return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public JsonObject ToJson()
    {
        var json = new JsonObject();
        if (AbilityName is not null)
        {
            json["ability_id"] = AbilityId;
            json["name"] = Clean(AbilityName);
        }
        if (Text.Length > 0)
        {
            json["text"] = Clean(Text);
        }
        if (OwnLanes.Count > 0)
        {
            json["l"] = Array(OwnLanes);
        }
        if (EnemyLanes.Count > 0)
        {
            json["o"] = Array(EnemyLanes);
        }
        if (Players.Count > 0)
        {
            json["players"] = Array(Players);
        }
        if (Raw.Count > 0)
        {
            json["raw"] = Array(Raw);
        }
        return json;
    }

    // The play options text is split at ';' and has its backslashes removed before parsing,
    // so texts inside it must hold neither, nor quotation marks that would need escaping.
    // Only printable ASCII is kept: the client re-escapes the text before it strips backslashes,
    // so anything it would write as \u escape would come out garbled.
    public static string Clean(string text) =>
        new(text.Where(c => c is >= ' ' and <= '~' and not (';' or '\\' or '"')).ToArray());

    /// <summary>Writes a target list with no escapes beyond the quotation marks the JSON needs.</summary>
    public static readonly System.Text.Json.JsonSerializerOptions Plain = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static JsonArray Array(List<int> values) => new(values.Select(v => (JsonNode?)v).ToArray());
}

public static class TargetKinds
{
    public const string Confirm = "Confirm";
    public const string Lane = "Lane";
    public const string Raw = "Raw";
    public const string Creature = "Creature";
    public const string EnemyCreature = "EnemyCreature";
    public const string FriendlyCreature = "FriendlyCreature";
    public const string Any = "Any";

    public static bool IsChosen(string? target) =>
        target is Creature or EnemyCreature or FriendlyCreature or Any;
}

/// <summary>Something the player may play now: a hand card, or one ability of a creature on the board.</summary>
public sealed record PlayOption(int ObjectId, int AbilityId, IReadOnlyList<TargetStep> Steps)
{
    public JsonArray ToJson() => new(Steps.Select(s => (JsonNode?)s.ToJson()).ToArray());
}
