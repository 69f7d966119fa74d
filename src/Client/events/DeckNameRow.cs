using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A chooser row that a screen layout places itself (no task creates these); a click joins like a deck row.</summary>
public sealed class DeckNameRow : Behaviour
{
    public TextField NameField = null!;

    /// <summary>The deck id as the join sends it.</summary>
    public string DeckId = "";

    public ClientControl? Client;

    public DeckSelector? Chooser;

    public bool Timed;

    protected override void Start() => Client ??= Scene?.Get<ClientControl>();

    public void Clicked()
    {
        var controller = Client ?? Scene?.Get<ClientControl>();
        controller?.Log.Info("clicked! " + controller.Node.Name);
        if (Chooser != null) Timed = Chooser.Pick(DeckId, Timed);
    }
}
