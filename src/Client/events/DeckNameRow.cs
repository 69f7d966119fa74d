namespace Lanes.Client.Events;

/// <summary>A chooser row that a screen layout places itself (no task creates these); a click joins like a deck row.</summary>
public sealed class DeckNameRow : Behaviour
{
    public required TextField NameField { get; init; }

    /// <summary>The deck id as the join sends it.</summary>
    public string DeckId = "";

    public DeckSelector? Chooser;

    public bool Timed;

    public void Clicked()
    {
        (Scene?.Get<ILog>() ?? Scene?.Scheduler.Log)?.Info("clicked! " + Node.Name);
        if (Chooser != null) Timed = Chooser.Pick(DeckId, Timed);
    }
}
