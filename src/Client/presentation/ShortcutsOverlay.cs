namespace Lanes.Client.Presentation;

/// <summary>
/// The list of keyboard shortcuts over every screen: F1 or "?" opens it with the keys that work
/// everywhere and those of the screens now on show, and F1, "?", Escape (it is dismissable) or
/// its button close it.
/// While it is open the screens' shortcuts rest.
/// </summary>
public sealed class ShortcutsOverlay : Behaviour
{
    /// <summary>The keys that open and close the list.</summary>
    public static readonly KeyChord[] Toggles = { new(Key.F1), new(Key.Slash, Shift: true) };

    /// <summary>The keys that work on every screen, as the list's first part shows them.</summary>
    public static readonly IReadOnlyList<(string Keys, string Description)> Everywhere = new[]
    {
        ("F1 or ?", "Show or hide this list"),
        ("Esc", "Close the panel or message on top"),
        ("Tab / Shift+Tab", "Next or previous field of a form"),
        ("Enter", "Send the form of the field being typed in"),
        ("Right click, or hold", "Look closer at a card"),
        ("Rest the pointer", "See a card enlarged beside the pointer"),
    };

    /// <summary>The shade over the screens, shown while the list is open.</summary>
    public required Node Panel { get; init; }

    /// <summary>Where the rows go; refilled at each opening.</summary>
    public required Node Rows { get; init; }

    /// <summary>Builds one row: the keys, then what they do; a heading row when <c>Heading</c> is true.</summary>
    public required Action<Node, string, string, bool> RowPrefab { get; init; }

    /// <summary>True while the list is shown.</summary>
    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>Opens the list with the shortcuts of the screens now on show.</summary>
    public void Open()
    {
        Rows.DestroyChildren();
        RowPrefab(Rows, "", "Everywhere", true);
        foreach (var (keys, description) in Everywhere) RowPrefab(Rows, keys, description, false);
        foreach (var map in LiveMaps())
        {
            RowPrefab(Rows, "", map.Title, true);
            // A chord listed twice (Escape for several panels) shows once, with its first wording.
            foreach (var group in map.Entries.GroupBy(e => e.Description, StringComparer.Ordinal))
                RowPrefab(Rows, string.Join(" / ", group.Select(e => e.Chord.Text).Distinct()), group.Key, false);
        }
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
        Node.SetAsLastSibling();
    }

    /// <summary>Closes the list.</summary>
    public void Close() => Panel.SetActive(false);

    /// <summary>The shortcut maps of the screens on show, in the order of the tree.</summary>
    public IEnumerable<ShortcutMap> LiveMaps() =>
        Scene is { } scene
            ? scene.Root.Descendants().Select(n => n.GetBehaviour<ShortcutMap>()).OfType<ShortcutMap>().Where(m => m.OnShow)
            : Enumerable.Empty<ShortcutMap>();

    protected override void Update(float deltaTime)
    {
        if (Scene is not { } scene) return;
        foreach (var press in scene.Events.KeyPresses)
        {
            if (press.Handled || press.Key.Repeat) continue;
            var toggle = Toggles.Any(t => t.Matches(press.Key)) && (press.Key.Key == Key.F1 || !press.ToInputField);
            if (!toggle) continue;
            if (IsOpen) Close();
            else Open();
            press.Handled = true;
        }
    }
}
