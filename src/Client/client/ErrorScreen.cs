namespace Lanes.Client.Client;

/// <summary>
/// One error screen: a message over a shade that the player dismisses with its close button. Several
/// stack, each a little lower and to the right of the one before, the newest on top.
/// </summary>
public sealed class ErrorScreen : Behaviour
{
    /// <summary>Sorting order of the first error screen; later ones sit above it.</summary>
    public const int BaseSortingOrder = 1000;

    public required TextField MessageField { get; init; }
    public required Image Panel { get; init; }
    public required Button CloseButton { get; init; }

    /// <summary>Raised once when the player dismisses this screen.</summary>
    public event Action? Dismissed;

    /// <summary>The text shown.</summary>
    public string Text => MessageField.Text;

    /// <summary>Shows the message.</summary>
    public void Show(string text)
    {
        MessageField.Text = text;
    }

    /// <summary>Places this screen as number <paramref name="index"/> of the stack.</summary>
    public void Stack(int index)
    {
        var step = index % 8;
        Panel.AnchoredPosition = new Vector2(24 * step, -24 * step);
        if (Node.Surface != null) Node.Surface.SortingOrder = BaseSortingOrder + index;
    }

    /// <summary>Takes the screen down.</summary>
    public void Dismiss()
    {
        if (Node.IsDestroyed || Node.IsDestroyPending) return;
        Node.Destroy();
        Dismissed?.Invoke();
    }
}
