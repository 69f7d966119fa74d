namespace Lanes.Client.Platform;

/// <summary>
/// A drop-down: shows the selected option's text; a click opens the list of options above the whole
/// screen, a click on an option selects it. A press anywhere else closes the list and still reaches
/// what it was aimed at, so the player's next click is never spent on closing it; Escape closes it too.
/// </summary>
public class Dropdown : Image
{
    private readonly List<string> options = new();
    private int value;
    private Node? list;
    private EventSystem? watched;

    /// <summary>Creates a drop-down with its caption and arrow.</summary>
    public Dropdown(string name = "Dropdown") : base(name)
    {
        SizeDelta = new Vector2(200, 30);
        Caption = Add(new TextField("Label") { Color = new Color(0.2f, 0.2f, 0.2f), Wrap = false, VerticalAlignment = VAlign.Middle })
            .Stretch(10, 2, 28, 2);
        Arrow = Add(new TextField("Arrow") { Text = "v", Color = new Color(0.2f, 0.2f, 0.2f), Wrap = false, Alignment = HAlign.Center, VerticalAlignment = VAlign.Middle })
            .Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(18, 20));
        PointerClick += e =>
        {
            if (e.Button != PointerButton.Left || !Interactable) return;
            if (IsExpanded) Hide();
            else Show();
        };
        AddBehaviour(new DropdownCloser(this));
    }

    /// <summary>The text of the selected option.</summary>
    public TextField Caption { get; }

    /// <summary>The arrow beside the caption.</summary>
    public TextField Arrow { get; }

    /// <summary>A drop-down that is not interactable does not open.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The height of one option in the open list.</summary>
    public float ItemHeight { get; set; } = 28;

    /// <summary>The tallest the open list grows before it scrolls.</summary>
    public float MaxListHeight { get; set; } = 300;

    /// <summary>The drawing order of the open list; above the screens.</summary>
    public int ListSortingOrder { get; set; } = 30000;

    /// <summary>Colours of the open list.</summary>
    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color ItemColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color SelectedItemColor { get; set; } = new(0.75f, 0.85f, 1f);
    public Color ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Raised with the new index when the selection changes.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The option texts, in order.</summary>
    public IReadOnlyList<string> Options => options;

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list != null;

    /// <summary>The open list's panel while it is open (for tests and styling), else null.</summary>
    public Node? ListPanel => list;

    /// <summary>The selected index; 0 when there are no options. Setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The selected option's text, or the empty text.</summary>
    public string SelectedText => value >= 0 && value < options.Count ? options[value] : "";

    /// <summary>Selects without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, false);

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(t ?? "");
        RefreshShownValue();
    }

    /// <summary>Adds one option at the end.</summary>
    public void AddOption(string text) => AddOptions(new[] { text });

    /// <summary>Removes every option; the selection goes back to 0 without a change event.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the selected option's text in the caption.</summary>
    public void RefreshShownValue() => Caption.Text = SelectedText;

    private void Set(int index, bool notify)
    {
        var v = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        if (notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || Scene is not { } scene || options.Count == 0) return;
        var root = scene.Root;
        var sf = scene.ScaleFactor;

        var bounds = ScreenBounds();
        var min = bounds.Min / sf;
        var max = bounds.Max / sf;
        var width = max.X - min.X;
        var height = Math.Min(options.Count * ItemHeight + 4, MaxListHeight);
        var panel = new ScrollView("Dropdown List") { Color = ListColor, Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = ListSortingOrder } };
        var below = min.Y - height >= 0;
        panel.Place(Vector2.Zero, new Vector2(0, below ? 1 : 0), new Vector2(min.X, below ? min.Y : max.Y), new Vector2(width, height));
        panel.Viewport.OffsetMin = new Vector2(2, 2);
        panel.Viewport.OffsetMax = new Vector2(-2, -2);
        // A list longer than it shows says so with a bar.
        if (options.Count * ItemHeight + 4 > MaxListHeight) panel.AddVerticalScrollbar(8);
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = panel.Content.Add(new Button($"Item {i}: {options[i]}") { Color = i == value ? SelectedItemColor : ItemColor });
            item.SizeDelta = new Vector2(0, ItemHeight);
            item.Label = item.Add(new TextField("Item Label") { Text = options[i], Color = ItemTextColor, Wrap = false, RichText = false, VerticalAlignment = VAlign.Middle })
                .Stretch(8, 0, 4, 0);
            item.Clicked += () =>
            {
                Hide();
                Value = index;
            };
        }
        panel.AddBehaviour(new Dismissable(Hide));
        root.Add(panel);
        list = panel;
        watched = scene.Events;
        watched.AnyPointerDown += CloseOnPressElsewhere;
        scene.UpdateLayout();
        // Open with the selected option in sight.
        if (options.Count > 1) panel.VerticalNormalizedPosition = 1 - value / (float)(options.Count - 1);
    }

    private void CloseOnPressElsewhere(PointerEventData e)
    {
        if (list == null || e.Hit is { } hit && (IsWithin(hit, list) || IsWithin(hit, this))) return;
        Hide();
    }

    private static bool IsWithin(Node n, Node ancestor)
    {
        for (var x = n; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (watched != null) watched.AnyPointerDown -= CloseOnPressElsewhere;
        watched = null;
        list?.Destroy();
        list = null;
    }
}

/// <summary>Closes a drop-down's list when the drop-down is hidden or destroyed.</summary>
internal sealed class DropdownCloser : Behaviour
{
    private readonly Dropdown dropdown;

    public DropdownCloser(Dropdown dropdown) => this.dropdown = dropdown;

    protected override void OnDisable() => dropdown.Hide();

    protected override void OnDestroy() => dropdown.Hide();
}
