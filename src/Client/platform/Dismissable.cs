namespace Lanes.Client.Platform;

/// <summary>
/// Marks a dialog or panel that Escape closes. Of all the dismissable panels shown, only the one
/// drawn on top takes a press of Escape, so one press closes one thing: an open drop-down list before
/// the menu it sits in, an error screen before the dialog under it.
/// </summary>
/// <remarks>
/// Attach it to the panel's root with the panel's own close operation, the one its Close or Cancel
/// button runs: <c>shade.AddBehaviour(new Dismissable(editor.HideSave));</c>. The panel counts as
/// shown while its node is active and drawn (no switched-off surface above it).
/// </remarks>
public sealed class Dismissable : Behaviour
{
    private readonly Action close;

    /// <summary>A panel that <paramref name="close"/> takes down.</summary>
    public Dismissable(Action close) => this.close = close ?? throw new ArgumentNullException(nameof(close));

    /// <summary>Closes the panel, as its close button would.</summary>
    public void Dismiss() => close();
}
