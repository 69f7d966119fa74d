using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>A chooser row that a screen layout places itself (no task creates these); a click joins like a deck row.</summary>
public sealed class deckname : Behaviour
{
    public TextField namefield = null!;

    /// <summary>The deck id as the join sends it.</summary>
    public string deckid = "";

    public ClientControl? cc;

    public deckselector? ds;

    public bool timed;

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    public void changename(string text) => namefield.Text = text ?? "";

    public void clicked()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        controller?.Log.Info("clicked! " + controller.Node.Name);
        if (ds != null) timed = ds.pick(deckid, timed);
    }
}
