using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>The pick button: clickable exactly while a card is chosen.</summary>
public sealed class draftingbutton : Behaviour
{
    public draft draftscript = null!;
    public Button ourbutton = null!;

    /// <summary>Wires the click; called once by the builder.</summary>
    public void hook() => ourbutton.Clicked += OnClick;

    protected override void Update(float deltaTime) => ourbutton.Interactable = draftscript.selected > 0;

    private void OnClick()
    {
        (Scene?.Get<ILog>() ?? Scene?.Scheduler.Log)?.Info("on click");
        draftscript.finalizepick();
    }
}
