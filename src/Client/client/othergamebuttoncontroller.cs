using System.Globalization;
using Lanes.Client.Match;
using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The row of buttons inside a match table that lead to the player's other running matches. It is
/// rebuilt only when the number of running matches changes.
/// </summary>
public sealed class othergamebuttoncontroller : Behaviour
{
    public ClientControl? cc;

    /// <summary>The table this row belongs to.</summary>
    public gamecontroller? gc;

    /// <summary>The number of running matches when the row was last built.</summary>
    public int lastcount;

    /// <summary>One other-match button, built into the row.</summary>
    public Func<Node, othergamebutton> buttonprefab = OtherGameButtonLayout.BuildButton;

    /// <summary>Where the buttons go; the behaviour's own node when not set.</summary>
    public Node? row;

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
    }

    protected override void Update(float deltaTime)
    {
        if (cc == null) return;
        var count = cc.gamesrunning.Count;
        if (count == lastcount) return;
        var container = row ?? Node;
        container.DestroyChildren();
        if (count > 1)
        {
            foreach (var number in cc.gamesrunning.Keys)
            {
                if (gc != null && number == gc.gameid) continue;
                var b = buttonprefab(container);
                b.cc = cc;
                b.gameid = number;
                b.SetText("Game: " + number.ToString(CultureInfo.InvariantCulture));
            }
        }
        lastcount = count;
    }
}

/// <summary>One button of the other-match row.</summary>
public sealed class othergamebutton : Behaviour
{
    public ClientControl? cc;

    /// <summary>The match it leads to.</summary>
    public int gameid;

    public TextField? label;

    internal void SetText(string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Switches to this button's match.</summary>
    public void clicked()
    {
        cc?.switchfocus(gameid.ToString(CultureInfo.InvariantCulture));
    }
}
