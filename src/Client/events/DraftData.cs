using Lanes.Client.Platform;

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

    /// <summary>The draft screen that shows this state.</summary>
    public Node? Screen;
}
