/*
 * Assembles the node tree of a deck chooser and hands its parts to a DeckSelector, which is
 * returned hidden for the caller to open. One method serves both variants: the challenge flag
 * picks the texts and the height, and decides whether the room input and the toggle exist at all.
 * The Cancel button and the Dismissable both end in the same DeckSelector.Close.
 */
namespace Lanes.Client.Events;

/// <summary>
/// Builds a deck chooser: a shaded overlay over the lobby with a list of the player's decks; the
/// challenge chooser adds the room name and a timed-games toggle.
/// </summary>
public static class DeckSelectorLayout
{
    private const float Width = 480;

    /// <summary>Builds a chooser hidden into <paramref name="parent"/> that joins the queues of <paramref name="events"/>.</summary>
    public static DeckSelector Build(Node parent, bool challenge, EventsController events)
    {
        var overlay = parent.Add(new Image(challenge ? "ChallengeChooser" : "DeckChooser") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        // The 80 extra units pay for the two challenge rows, which push the list down by 82, so
        // the list is 326 high without them and 324 with them.
        var height = challenge ? 560f : 480f;
        var panel = overlay.Add(Theme.PanelNode("DeckChooserPanel")).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(Width, height));
        panel.AddBehaviour(new ShrinkToFit());

        var heading = panel.Add(Theme.Label("DeckChooserHeading", challenge ? "Challenge a friend" : "Choose a deck", Theme.HeadingSize - 2, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(20, -12), new(Width - 40, 34));
        var hint = panel.Add(Theme.Label("DeckChooserHint",
            challenge ? "Both of you enter the same room name, then pick a deck." : "Pick the deck to play with; an opponent is found for you.",
            Theme.SmallSize - 1, Theme.TextDim));
        hint.Place(new(0, 1), new(0, 1), new(20, -46), new(Width - 40, 22));

        // Both stay null in the ordinary chooser and reach the DeckSelector that way.
        InputField? room = null;
        Toggle? timed = null;
        var listTop = 78f;
        if (challenge)
        {
            panel.Add(Theme.Label("RoomNameCaption", "Room name", Theme.SmallSize, Theme.TextDim))
                .Place(new(0, 1), new(0, 1), new(20, -78), new(120, 36));
            room = panel.Add(Theme.Input("RoomNameInput", "at least 3 characters", false))
                .Place(new(0, 1), new(0, 1), new(140, -78), new(Width - 160, 36));
            timed = panel.Add(Theme.Toggle("TimedToggle", "Timed games")).Place(new(0, 1), new(0, 1), new(140, -122), new(220, 26));
            listTop = 160;
        }

        // The margins run left, bottom, right, top. The bottom 76 clears the Cancel button, which
        // ends at 18 + 44 = 62; the top clears the hint's end at 68 or the toggle's at 148.
        var scroll = Theme.List(panel, "DeckChooserList", 6, 6).Stretch(20, 76, 20, listTop);
        // Added to the scroll node rather than to its Content, so it is not one of the deck
        // container's own children.
        var nodecks = scroll.Add(Theme.Label("DeckChooserEmpty", "You have no saved deck of your own yet.", Theme.SmallSize + 1, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -20), new(Width - 60, 40));
        nodecks.RaycastTarget = false;

        var close = panel.Add(Theme.ButtonNode("DeckChooserClose", "Cancel", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(160, 44));

        var chooser = overlay.AddBehaviour(new DeckSelector
        {
            Events = events,
            DeckContainer = scroll.Content,
            RoomName = room,
            TimedToggle = timed,
            NoDecks = nodecks,
            Heading = heading,
        });
        close.Clicked += chooser.Close;
        overlay.AddBehaviour(new Dismissable(chooser.Close));
        overlay.SetActive(false);
        return chooser;
    }
}
