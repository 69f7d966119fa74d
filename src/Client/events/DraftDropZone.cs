using Lanes.Client.Cards;

namespace Lanes.Client.Events;

/// <summary>The draft screen's pick zone: an offered card dropped here is picked instead of going back.</summary>
public sealed class DraftDropZone : Behaviour
{
    /// <summary>Wires the pointer events; called once by the builder.</summary>
    public void Hook()
    {
        Node.PointerEnter += _ => Log?.Info("Entered");
        Node.Drop += OnDrop;
    }

    private void OnDrop(PointerEventData e)
    {
        Log?.Info("We were dropped on!");
        if (e.PointerDrag?.GetBehaviour<FullCardView>() is { } view) view.DontReturn = true;
    }

    private ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
