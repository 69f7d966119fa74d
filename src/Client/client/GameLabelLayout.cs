/*
 * Builds the clickable row for one running match and ties it to a GameLabel behaviour. The row
 * starts with blank texts; the label's opponent, deck, queue, turn and match number are set on the
 * returned object, and its Redraw then copies them into the text fields. A click goes through the
 * label to the given screens.
 */
namespace Lanes.Client.Client;

/// <summary>Builds a running-match label: a clickable row "vs opponent", the deck and queue, and a turn badge.</summary>
public static class GameLabelLayout
{
    public const float Height = 64;

    /// <summary>Builds one label into <paramref name="container"/> that switches <paramref name="screens"/> to its match, and returns it.</summary>
    public static GameLabel Build(Node container, IScreens screens)
    {
        var row = Theme.ListRow(container, new Button("GameLabel"), Height, Theme.PanelEdge);
        row.Add(Theme.Label("GameLabelVs", "vs", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(14, -6), new(30, 26));
        var opponent = row.Add(Theme.Line("GameLabelOpponent", "", Theme.BodySize, Theme.Text, HAlign.Left, true, 12));
        Theme.TopStrip(opponent, -6, 26, 42, 116);
        var deck = row.Add(Theme.Line("GameLabelDeck", "", Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(14, 6), new(140, 24));
        var type = row.Add(Theme.Line("GameLabelType", "", Theme.SmallSize, Theme.Gold))
            .Place(new(0, 0), new(0, 0), new(158, 6), new(90, 24));

        // The badge takes the last 10 + 96 = 106 units of the row and the queue text ends at 158 +
        // 90 = 248, so a row narrower than 354 would make them overlap.
        var badge = row.Add(new Image("GameLabelTurnBadge") { Color = Theme.TableDark, RaycastTarget = false })
            .Place(new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(96, 44));
        // Redraw only recolours this caption, so the word set here stays.
        var turn2 = badge.Add(Theme.Label("GameLabelTurnCaption", "turn", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center));
        turn2.Place(new(0.5f, 0), new(0.5f, 0), new(0, 2), new(90, 18));
        var turn = badge.Add(Theme.Label("GameLabelTurn", "Unknown", Theme.SmallSize + 1, Theme.Text, HAlign.Center, true));
        turn.Place(new(0.5f, 1), new(0.5f, 1), new(0, -2), new(90, 24));

        var label = row.AddBehaviour(new GameLabel
        {
            Screens = screens,
            OpponentName = opponent,
            DeckName = deck,
            GameTypeField = type,
            TurnField = turn,
            TurnField2 = turn2,
        });
        // Play reads the match number at the moment of the click, so it may be set after Build
        // returns.
        row.Clicked += label.Play;
        return label;
    }
}
