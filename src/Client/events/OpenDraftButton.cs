using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>The open-draft button of an event panel.</summary>
public sealed class OpenDraftButton : Behaviour
{
    /// <summary>The event id's decimal text.</summary>
    public string DraftId = "";

    public ClientControl? Client;

    protected override void Start() => Client ??= Scene?.Get<ClientControl>();

    public void SwitchToDraft()
    {
        var controller = Client ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        controller.Log.Info("A");
        controller.SwitchFocus("D" + DraftId);
    }
}
