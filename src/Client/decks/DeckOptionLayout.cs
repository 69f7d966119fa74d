namespace Lanes.Client.Decks;

/// <summary>Builds a deck chooser row: the deck's name on a clickable bar.</summary>
public static class DeckOptionLayout
{
    public const float Height = 44;

    /// <summary>Builds one row into <paramref name="container"/> that runs <paramref name="picked"/> when clicked, and returns it.</summary>
    public static DeckOption Build(Node container, Action<DeckOption> picked)
    {
        var row = Theme.ListRow(container, new Button("DeckOption"), Height, Theme.Accent);
        var name = row.Add(Theme.Line("DeckOptionName", "", Theme.BodySize, Theme.Text, HAlign.Left, true, 12)).Stretch(16, 0, 12, 0);
        var option = row.AddBehaviour(new DeckOption { DeckNameField = name, Picked = picked });
        row.Clicked += option.ClickedOn;
        return option;
    }
}
