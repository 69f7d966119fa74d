namespace Lanes.Client.Events;

/// <summary>The pick button: clickable exactly while a card is chosen.</summary>
public sealed class PickButton : Behaviour
{
    public required DraftScreen DraftScreen { get; init; }
    public required Button Button { get; init; }

    /// <summary>Wires the click; called once by the builder.</summary>
    public void Hook() => Button.Clicked += OnClick;

    protected override void Update(float deltaTime) => Button.Interactable = DraftScreen.Selected > 0;

    private void OnClick()
    {
        (Scene?.Get<ILog>() ?? Scene?.Scheduler.Log)?.Info("on click");
        DraftScreen.FinalizePick();
    }
}
