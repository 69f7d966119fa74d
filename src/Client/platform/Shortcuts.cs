namespace Lanes.Client.Platform;

/// <summary>A key and the modifiers held with it.</summary>
/// <param name="Key">The key pressed.</param>
/// <param name="Control">True when Ctrl must be held.</param>
/// <param name="Shift">True when Shift must be held.</param>
public readonly record struct KeyChord(Key Key, bool Control = false, bool Shift = false)
{
    /// <summary>True when <paramref name="press"/> is this chord: the same key with exactly these modifiers.</summary>
    public bool Matches(KeyEventData press) => press.Key == Key && press.Control == Control && press.Shift == Shift;

    /// <summary>How the chord is written for the player, for example "Ctrl+S", "Space" or "1".</summary>
    public string Text => (Control ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + Name(Key);

    /// <inheritdoc/>
    public override string ToString() => Text;

    /// <summary>The name a key has on the keyboard.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        Key.Digit4 => "4",
        Key.Escape => "Esc",
        Key.Slash => "/",
        Key.KeypadEnter => "Enter",
        _ => key.ToString(),
    };
}

/// <summary>One shortcut of a screen: its keys, what it does in the player's words, and the deed.</summary>
/// <param name="Chord">The keys.</param>
/// <param name="Description">What the shortcut does, as the shortcut list shows it.</param>
/// <param name="Run">Does it; false when there was nothing to do, so that a later shortcut on the same keys may act.</param>
public sealed record Shortcut(KeyChord Chord, string Description, Func<bool> Run);

/// <summary>
/// Decides for the whole client whether the screens' shortcuts are listened to: not while something
/// that takes every key lies over them (an error screen, a menu, the shortcut list itself). The
/// Escape that closes such a cover is taken by the event system and reaches no screen.
/// </summary>
public sealed class ShortcutGate
{
    private readonly List<Func<bool>> covers = new();

    /// <summary>Adds a test that is true while something covers the screens.</summary>
    public void CoveredWhile(Func<bool> covered) => covers.Add(covered);

    /// <summary>True while any cover is up.</summary>
    public bool Covered => covers.Any(c => c());
}

/// <summary>
/// The keyboard shortcuts of one screen, attached to the screen's node: they act only while the
/// screen is shown and nothing covers it, and a key typed into an input field stays the field's
/// unless the shortcut holds Ctrl. Each key press runs the first shortcut on its keys that acts,
/// and no more than one anywhere.
/// </summary>
public sealed class ShortcutMap : Behaviour
{
    private readonly List<Shortcut> entries = new();

    /// <summary>The screen's name, as the shortcut list heads its part.</summary>
    public required string Title { get; init; }

    /// <summary>The shortcuts in the order they were added (the order the list shows).</summary>
    public IReadOnlyList<Shortcut> Entries => entries;

    /// <summary>Adds a shortcut that runs <paramref name="run"/>; it acts when <paramref name="run"/> returns true.</summary>
    public ShortcutMap Add(KeyChord chord, string description, Func<bool> run)
    {
        entries.Add(new Shortcut(chord, description, run));
        return this;
    }

    /// <summary>Adds a shortcut that always acts.</summary>
    public ShortcutMap Add(KeyChord chord, string description, Action run) => Add(chord, description, () =>
    {
        run();
        return true;
    });

    /// <summary>Adds a shortcut that presses <paramref name="button"/>: it acts while the button is shown and can be pressed.</summary>
    public ShortcutMap Add(KeyChord chord, string description, Button button) => Add(chord, description, () => Press(button));

    /// <summary>Presses a button the way a click does, when it is shown and can be pressed; false otherwise.</summary>
    public static bool Press(Button button)
    {
        if (!button.ActiveInHierarchy || !button.Interactable) return false;
        button.Click();
        return true;
    }

    /// <summary>True while the screen is on show: its node and every node above it active, and no drawing surface among them switched off.</summary>
    public bool OnShow
    {
        get
        {
            if (!IsActive) return false;
            for (var n = Node; n != null; n = n.Parent)
                if (n.Surface is { Enabled: false }) return false;
            return true;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (Scene is not { } scene || scene.Events.KeyPresses.Count == 0 || !OnShow) return;
        if (scene.Get<ShortcutGate>() is { Covered: true }) return;
        foreach (var press in scene.Events.KeyPresses)
        {
            if (press.Handled || press.Key.Repeat) continue;
            if (press.ToInputField && !press.Key.Control) continue;
            foreach (var shortcut in entries)
            {
                if (!shortcut.Chord.Matches(press.Key) || !shortcut.Run()) continue;
                // A screen the shortcut brought up this frame must not act on the same key.
                press.Handled = true;
                break;
            }
        }
    }
}
