using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Decks;

/// <summary>Builds a deck chooser row: the deck's name on a clickable bar.</summary>
public static class DeckOptionLayout
{
    public const float Height = 44;

    /// <summary>Builds one row into <paramref name="container"/> that runs <paramref name="picked"/> when clicked, and returns it.</summary>
    public static DeckOption Build(Node container, Action<DeckOption> picked)
    {
        var row = container.Add(new Button("DeckOption") { Color = Theme.PanelInset });
        row.SizeDelta = new(300, Height);
        row.LayoutElement = new LayoutElement { PreferredHeight = Height, FlexibleWidth = 1 };
        row.Add(new Image("DeckOptionEdge") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new(0, 0), new(0, 0), new(0, 0), new(4, Height));
        var name = row.Add(Theme.Label("DeckOptionName", "", Theme.BodySize, Theme.Text, HAlign.Left, true));
        name.Wrap = false;
        name.RichText = false;
        name.AutoSizeMin = 12;
        name.Stretch(16, 0, 12, 0);
        var option = row.AddBehaviour(new DeckOption { DeckNameField = name, Picked = picked });
        row.Clicked += option.ClickedOn;
        return option;
    }
}
