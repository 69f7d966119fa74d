/*
 * Sets up a holder that stays active and, inside it, a shade that is hidden and shown as the list
 * closes and opens. The `ShortcutsOverlay` behaviour sits on the holder, so it can still hear the
 * opening keys while the shade is hidden. `Build` creates no rows itself: it hands over `Row`,
 * which `Open` calls for each line after emptying the row node.
 */
namespace Lanes.Client.Presentation;

/// <summary>Builds the shortcut list: a shade over everything with a framed two-column table in its middle.</summary>
public static class ShortcutsOverlayLayout
{
    private const float Width = 640;
    private const float Height = 620;
    private const float RowHeight = 24;
    private const float KeysWidth = 210;

    /// <summary>Builds the list hidden at the top of <paramref name="root"/>.</summary>
    public static ShortcutsOverlay Build(Node root)
    {
        var holder = root.Add(new Node("ShortcutsOverlay")).Stretch();
        var shade = holder.Add(new Image("ShortcutsShade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var panel = shade.Add(Theme.PanelNode("ShortcutsPanel")).Centered(0, 0, Width, Height);
        panel.Add(Theme.Label("ShortcutsTitle", "Keyboard shortcuts", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -12), new(Width - 40, 36));
        // Insets of 70 and 56 leave 494 of the panel's 620 for rows; whatever reaches beyond that
        // is clipped.
        var rows = panel.Add(new Node("ShortcutRows")
        {
            ClipChildren = true,
            Layout = new VerticalLayout { Spacing = 2, Padding = new Padding(8, 8, 4, 4), ChildForceExpandWidth = true },
        }).Stretch(20, 70, 20, 56);
        var close = panel.Add(Theme.ButtonNode("ShortcutsCloseButton", "Close", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 16), new(180, 44));
        shade.SetActive(false);

        var overlay = holder.AddBehaviour(new ShortcutsOverlay { Panel = shade, Rows = rows, RowPrefab = Row });
        close.Clicked += overlay.Close;
        shade.AddBehaviour(new Dismissable(overlay.Close));
        return overlay;
    }

    /// <summary>
    /// For a heading only `description` is shown and `keys` is ignored; the row is 32 high instead
    /// of 24.
    /// </summary>
    private static void Row(Node parent, string keys, string description, bool heading)
    {
        var row = parent.Add(new Node(heading ? "ShortcutHeading" : "ShortcutRow"));
        row.LayoutElement = new LayoutElement { PreferredHeight = heading ? RowHeight + 8 : RowHeight, FlexibleWidth = 1 };
        if (heading)
        {
            row.Add(Theme.Label("ShortcutSection", description, Theme.BodySize, Theme.Gold, HAlign.Left, true)).Stretch(0, 0, 0, 4);
            return;
        }
        var key = row.Add(Theme.Label("ShortcutKeys", keys, Theme.SmallSize + 1, Theme.Text, HAlign.Right, true))
            .Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(KeysWidth, RowHeight));
        // A row is one line high, so long text shrinks, down to size 10, instead of wrapping. With
        // rich text off, characters such as angle brackets appear as written.
        key.Wrap = false;
        key.AutoSizeMin = 10;
        key.RichText = false;
        var what = row.Add(Theme.Label("ShortcutDescription", description, Theme.SmallSize + 1, Theme.TextDim));
        what.Wrap = false;
        what.AutoSizeMin = 10;
        what.RichText = false;
        // Starts 18 past the key column, at 228, so the right-aligned keys and the descriptions
        // meet along one gap.
        what.Stretch(KeysWidth + 18, 0, 0, 0);
    }
}
