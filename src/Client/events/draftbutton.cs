using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>The open-draft button of an event panel.</summary>
public sealed class draftbutton : Behaviour
{
    /// <summary>The event id's decimal text.</summary>
    public string draftid = "";

    public ClientControl? cc;

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    public void switchtodraft()
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        controller.Log.Info("A");
        controller.switchfocus("D" + draftid);
    }
}
