namespace Lanes.Client.Presentation;

/// <summary>
/// Builds the one question the client asks before it does something the player cannot take back
/// (paying a fee, leaving unsaved changes, signing out): a dialog over every screen and menu, under
/// the error screens.
/// </summary>
public static class ConfirmLayout
{
    /// <summary>Over the screens and the settings menu, under the error screens.</summary>
    public const int SortingOrder = 900;

    /// <summary>Builds the dialog hidden at the top level <paramref name="root"/> and returns it.</summary>
    public static ConfirmDialog Build(Node root)
    {
        var holder = root.Add(new Node("Confirm") { Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = SortingOrder } }).Stretch();
        var (shade, panel) = Theme.Overlay(holder, "ConfirmDialog", 560, 260, "");
        var text = panel.Add(Theme.Label("ConfirmText", "", Theme.BodySize - 1, Theme.Text, HAlign.Center));
        text.RichText = false;
        text.AutoSizeMin = 11;
        text.Stretch(30, 84, 30, 58);
        var buttons = panel.Add(new Node("ConfirmButtons")
        {
            Layout = new HorizontalLayout { Spacing = 16, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 20), new(440, 48));
        var no = buttons.Add(Theme.ButtonNode("ConfirmNo", "Cancel", Theme.ButtonQuiet, Theme.Text));
        var yes = buttons.Add(Theme.ButtonNode("ConfirmYes", "OK"));
        var dialog = shade.AddBehaviour(new ConfirmDialog
        {
            Title = panel.Find("ConfirmDialogTitle") as TextField ?? throw new InvalidOperationException("The dialog has no title."),
            Text = text,
            YesButton = yes,
            NoButton = no,
        });
        yes.Clicked += dialog.Yes;
        no.Clicked += dialog.No;
        shade.AddBehaviour(new Dismissable(dialog.No));
        return dialog;
    }
}

/// <summary>A yes-or-no question with the player's answer handed to the one who asked; Escape or Cancel answers no.</summary>
public sealed class ConfirmDialog : Behaviour
{
    public required TextField Title { get; init; }
    public required TextField Text { get; init; }
    public required Button YesButton { get; init; }
    public required Button NoButton { get; init; }

    private Action? onYes;
    private Action? onNo;

    /// <summary>True while a question waits for its answer.</summary>
    public bool IsOpen => Node.ActiveSelf;

    /// <summary>
    /// Asks: the title, what is at stake, and the two answers. A question asked while another waits
    /// replaces it, and the earlier one counts as answered no.
    /// </summary>
    public void Ask(string title, string text, string yes, Action whenYes, string no = "Cancel", Action? whenNo = null)
    {
        if (IsOpen) Answer(false);
        Title.Text = title;
        Text.Text = text;
        YesButton.Label!.Text = yes;
        NoButton.Label!.Text = no;
        onYes = whenYes;
        onNo = whenNo;
        Node.SetActive(true);
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    private void Answer(bool yes)
    {
        var then = yes ? onYes : onNo;
        onYes = null;
        onNo = null;
        Node.SetActive(false);
        then?.Invoke();
    }
}
