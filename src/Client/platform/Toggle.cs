namespace Lanes.Client.Platform;

/// <summary>A check box: a click turns it on or off; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Node
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Creates a toggle with its box, check mark and label.</summary>
    public Toggle(string name = "Toggle") : base(name)
    {
        SizeDelta = new Vector2(160, 24);
        // The whole row, label included, takes the click.
        RaycastTarget = true;
        Background = Add(new Image("Background") { Color = Color.White })
            .Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 20));
        Checkmark = Background.Add(new Image("Checkmark") { Color = new Color(0.2f, 0.2f, 0.2f), RaycastTarget = false }).Stretch(4, 4, 4, 4);
        Label = Add(new TextField("Label") { Color = new Color(0.9f, 0.9f, 0.9f), Wrap = false, VerticalAlignment = VAlign.Middle }).Stretch(26);
        Checkmark.SetActive(false);
        PointerClick += e =>
        {
            if (e.Button == PointerButton.Left) Click();
        };
    }

    /// <summary>The box.</summary>
    public Image Background { get; }

    /// <summary>The mark shown while the toggle is on.</summary>
    public Image Checkmark { get; }

    /// <summary>The label beside the box.</summary>
    public TextField Label { get; }

    /// <summary>A toggle that is not interactable ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Whether the toggle is on.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group in which at most one toggle is on, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            value?.Add(this);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    /// <summary>Clicks the toggle from code, as a player's click would.</summary>
    public void Click()
    {
        if (!Interactable || !ActiveInHierarchy) return;
        // The one toggle on in a group that must keep one stays on.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    private void Set(bool on, bool notify)
    {
        if (on == isOn) return;
        isOn = on;
        Checkmark.SetActive(on);
        if (on) group?.TurnedOn(this, notify);
        if (notify) ValueChanged?.Invoke(on);
    }
}

/// <summary>Toggles of which at most one is on at a time.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        if (t.IsOn)
        {
            foreach (var other in toggles)
                if (other != t && other.IsOn) other.SetIsOnWithoutNotify(false);
        }
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
