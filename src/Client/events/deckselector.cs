using Lanes.Client.Client;
using Lanes.Client.Decks;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>
/// A deck chooser for joining a queue: lists the player's own saved decks each time it is shown, and
/// joins with the deck whose row is clicked. The challenge chooser also asks for a room name.
/// </summary>
public sealed class deckselector : Behaviour
{
    public const string RoomNameTooShort = "Must have room name of at least 3 characters";

    public ClientControl? cc;

    /// <summary>The row template.</summary>
    public Func<Node, deckoption> deckprefab = DeckOptionLayout.Build;

    /// <summary>Where the rows go.</summary>
    public Node deckcontainer = null!;

    /// <summary>The room name; only the challenge chooser has one.</summary>
    public InputField? roomname;

    /// <summary>Whether the join asks for timed games; set by the panel that opens the chooser.</summary>
    public bool timed;

    /// <summary>Overrides <see cref="timed"/> at the join when the chooser has it.</summary>
    public Toggle? timedtoggle;

    /// <summary>What the chooser says while the player has no deck of their own.</summary>
    public TextField? nodecks;

    /// <summary>The chooser's heading, naming the queue it joins.</summary>
    public TextField? heading;

    private ClientControl? Cc => cc ??= Scene?.Get<ClientControl>();

    protected override void OnEnable() => updateview();

    /// <summary>Shows the chooser, which lists the decks anew.</summary>
    public void show()
    {
        if (Node.ActiveSelf) updateview();
        else Node.SetActive(true);
    }

    public void close() => Node.SetActive(false);

    /// <summary>Rebuilds the rows: the own decks, sorted by name.</summary>
    public void updateview()
    {
        if (deckcontainer == null) return;
        deckcontainer.DestroyChildren();
        var controller = Cc;
        if (controller == null) return;

        var names = new List<string>();
        var ids = new Dictionary<string, int>();
        // The map holds a deck under its name and under its event id, so the last own deck is met
        // twice; it is listed once, as the player saved it once.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var record in controller.decks.Values)
        {
            if (ClientControl.DeckEvent(record) > 0 || !seen.Add(record)) continue;
            var name = record["deckname"].Value;
            names.Add(name);
            ids[name] = record["deckid"].Int;
        }
        names.Sort(StringComparer.CurrentCulture);

        foreach (var name in names)
        {
            var row = deckprefab(deckcontainer);
            row.cc = controller;
            row.changedeckname(name);
            row.deckid = ids[name];
            row.ds = this;
            row.timed = timed;
        }
        nodecks?.SetActive(names.Count == 0);
    }

    /// <summary>
    /// A row was clicked: joins with its deck unless the room name is too short. Returns the timed
    /// flag the row keeps (the toggle's state when the chooser has one).
    /// </summary>
    public bool pick(string deckid, bool rowtimed)
    {
        var isTimed = timedtoggle != null ? timedtoggle.IsOn : rowtimed;
        var controller = Cc;
        if (controller == null) return isTimed;
        if (roomname != null)
        {
            var room = roomname.Text;
            if (room.Length < 3)
            {
                controller.showerror(RoomNameTooShort);
                return isTimed;
            }
            controller.Scheduler.Run(() => controller.joinconqueue(deckid, isTimed, room), "joinconqueue");
        }
        else
        {
            controller.Scheduler.Run(() => controller.joinconqueue(deckid, isTimed, ""), "joinconqueue");
        }
        return isTimed;
    }

}
