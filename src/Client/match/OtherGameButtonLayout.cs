namespace Lanes.Client.Match;

/// <summary>
/// Builds the other-match row for a match table. The table's layout calls
/// <see cref="BuildRow"/> with the node the row should fill and its own <see cref="GameController"/>.
/// </summary>
public static class OtherGameButtonLayout
{
    /// <summary>Builds the row (a horizontal strip of buttons) into <paramref name="parent"/>.</summary>
    public static OtherGameButtonRow BuildRow(Node parent, GameController table)
    {
        var strip = parent.Add(new Node("OtherGames")
        {
            Layout = new HorizontalLayout { Spacing = 8, ChildAlignment = Alignment.MiddleLeft, ControlChildHeight = true },
        }).Stretch();
        return strip.AddBehaviour(new OtherGameButtonRow { Table = table });
    }

    /// <summary>Builds one other-match button into the row.</summary>
    public static OtherGameButton BuildButton(Node row)
    {
        var b = row.Add(Theme.ButtonNode("OtherGameButton", "", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize));
        b.SizeDelta = new(120, 36);
        b.LayoutElement = new LayoutElement { PreferredWidth = 120, PreferredHeight = 36 };
        var behaviour = b.AddBehaviour(new OtherGameButton { Label = b.Label });
        b.Clicked += behaviour.Clicked;
        return behaviour;
    }
}
