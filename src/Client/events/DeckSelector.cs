using Lanes.Client.Decks;

namespace Lanes.Client.Events;

/// <summary>
/// A deck chooser for joining a queue: lists the player's own saved decks each time it is shown, and
/// joins with the deck whose row is clicked. The challenge chooser also asks for a room name.
/// </summary>
public sealed class DeckSelector : Behaviour
{
    public const string RoomNameTooShort = "Must have room name of at least 3 characters";

    /// <summary>The events whose queues the chooser joins.</summary>
    public required EventsController Events { get; init; }

    /// <summary>The row template.</summary>
    public Func<Node, Action<DeckOption>, DeckOption> DeckPrefab = DeckOptionLayout.Build;

    /// <summary>Where the rows go.</summary>
    public required Node DeckContainer { get; init; }

    /// <summary>The room name; only the challenge chooser has one.</summary>
    public InputField? RoomName { get; init; }

    /// <summary>Whether the join asks for timed games; set by the panel that opens the chooser.</summary>
    public bool Timed;

    /// <summary>Overrides <see cref="Timed"/> at the join when the chooser has it.</summary>
    public Toggle? TimedToggle { get; init; }

    /// <summary>What the chooser says while the player has no deck of their own.</summary>
    public TextField? NoDecks { get; init; }

    /// <summary>The chooser's heading, naming the queue it joins.</summary>
    public TextField? Heading { get; init; }

    protected override void OnEnable() => UpdateView();

    /// <summary>Shows the chooser, which lists the decks anew.</summary>
    public void Show()
    {
        if (Node.ActiveSelf) UpdateView();
        else Node.SetActive(true);
    }

    public void Close() => Node.SetActive(false);

    /// <summary>Rebuilds the rows: the own decks, sorted by name.</summary>
    public void UpdateView()
    {
        DeckContainer.DestroyChildren();

        var names = new List<string>();
        var ids = new Dictionary<string, int>();
        // The map holds a deck under its name and under its event id, so the last own deck is met
        // twice; it is listed once, as the player saved it once.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var record in Events.SavedDecks.Decks.Values)
        {
            if (DecksController.DeckEvent(record) > 0 || !seen.Add(record)) continue;
            var name = record["deckname"].Value;
            names.Add(name);
            ids[name] = record["deckid"].Int;
        }
        names.Sort(StringComparer.CurrentCulture);

        foreach (var name in names)
        {
            var row = DeckPrefab(DeckContainer, Picked);
            row.ChangeDeckName(name);
            row.DeckId = ids[name];
            row.Timed = Timed;
        }
        NoDecks?.SetActive(names.Count == 0);
    }

    private void Picked(DeckOption row) => row.Timed = Pick(Invariant.Text(row.DeckId), row.Timed);

    /// <summary>
    /// A row was clicked: joins with its deck unless the room name is too short. Returns the timed
    /// flag the row keeps (the toggle's state when the chooser has one).
    /// </summary>
    public bool Pick(string deckId, bool rowTimed)
    {
        var isTimed = TimedToggle != null ? TimedToggle.IsOn : rowTimed;
        if (Scene is not { } scene) return isTimed;
        if (RoomName != null)
        {
            var room = RoomName.Text;
            if (room.Length < 3)
            {
                Events.Screens.ShowError(RoomNameTooShort);
                return isTimed;
            }
            scene.Scheduler.Run(() => Events.JoinConstructedQueue(deckId, isTimed, room), "joinconqueue");
        }
        else
        {
            scene.Scheduler.Run(() => Events.JoinConstructedQueue(deckId, isTimed, ""), "joinconqueue");
        }
        return isTimed;
    }

}
