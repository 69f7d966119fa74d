using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Events;
using Lanes.Client.Platform;

namespace Lanes.Client.Decks;

/// <summary>
/// One row of a deck chooser: in the deck editor's chooser it loads the deck, in a queue chooser
/// (<see cref="ds"/> set) it joins the chooser's queue with the deck.
/// </summary>
public sealed class deckoption : Behaviour
{
    /// <summary>The deck editor screen, when there is one.</summary>
    public Node? de;

    public ClientControl? cc;

    /// <summary>The key or title the row stands for.</summary>
    public string deckname = "";

    public TextField decknamefield = null!;

    public Node? parent;

    /// <summary>Event id (event deck row), the deck's id (queue row), or 0 (own deck row in the editor).</summary>
    public int deckid;

    public bool deckeditor = true;

    /// <summary>Queue rows only: whether the join asks for timed games.</summary>
    public bool timed;

    /// <summary>The queue chooser the row belongs to; none in the editor.</summary>
    public deckselector? ds;

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
        de ??= cc?.deckeditor;
    }

    public void changedeckname(string name)
    {
        deckname = name ?? "";
        decknamefield.Text = deckname;
    }

    public void changedeckid(int id) => deckid = id;

    public void clickedon()
    {
        if (ds != null)
        {
            timed = ds.pick(deckid.ToString(CultureInfo.InvariantCulture), timed);
            return;
        }

        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null) return;
        var key = deckid > 0 ? deckid.ToString(CultureInfo.InvariantCulture) : deckname;
        controller.loaddeck?.Invoke(key);
        controller.closeload?.Invoke();
    }
}
