namespace Lanes.Client.Events;

/// <summary>The open-draft button of an event panel.</summary>
public sealed class OpenDraftButton : Behaviour
{
    public required EventsController Events { get; init; }

    /// <summary>The event id's decimal text.</summary>
    public string DraftId = "";

    public void SwitchToDraft()
    {
        Events.Log.Info("A");
        Events.Screens.SwitchFocus("D" + DraftId);
    }
}
