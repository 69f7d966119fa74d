namespace Lanes.Client.Events;

/// <summary>The draft state of one event, kept by the controller under the event id's text.</summary>
public sealed class DraftData
{
    public string EventId = "";
    public string DraftStateId = "";
    public string CurrentPickKey = "";

    /// <summary>The card ids (decimal texts) offered for the current pick.</summary>
    public List<string> CurrentPickSkus = new();

    /// <summary>The card ids picked so far, one entry per copy.</summary>
    public List<string> PickHistorySkus = new();

    /// <summary>The draft's factions as the service reports them.</summary>
    public Dictionary<string, int> Factions = new();

    public int NumTotalPicksLeft;

    /// <summary>The picks the whole draft takes, as the service says ("picks"); 0 while it has not said.</summary>
    public int TotalPicks;

    /// <summary>Reads one draft reply's "result" into the state: the pool, the offer, the factions and the number of picks.</summary>
    public void Read(Platform.Json.JsonValue result)
    {
        PickHistorySkus.Clear();
        foreach (var sku in result["cardspicked"]) PickHistorySkus.Add(sku.Value);
        CurrentPickSkus.Clear();
        foreach (var sku in result["cardsavailable"]) CurrentPickSkus.Add(sku.Value);
        foreach (var (faction, count) in result["factions"].Members) Factions[faction] = count.Int;
        if (result["picks"].Int > 0) TotalPicks = result["picks"].Int;
    }

    /// <summary>"Pick 4 of 30": the pick the player makes next and how many the draft takes, when known.</summary>
    public string PickText()
    {
        var next = "Pick " + Invariant.Text(PickHistorySkus.Count + 1);
        return TotalPicks > 0 ? next + " of " + Invariant.Text(TotalPicks) : next;
    }

    /// <summary>The draft screen that shows this state.</summary>
    public Node? Screen;
}
