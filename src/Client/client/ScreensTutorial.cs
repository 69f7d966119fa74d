using Lanes.Client.Decks;
using Lanes.Client.Events;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// The "Tutorial3" screen: the deck editor, the packs and the events explained on the real screens,
/// which show under the guide one after the other while the dimmer frames their elements. Whatever
/// the player clicks meanwhile works as it always does.
/// </summary>
public sealed class ScreensTutorial : Behaviour, IShownScreen
{
    public required IScreens Screens { get; init; }
    public required DecksController Decks { get; init; }
    public required ProgressController Progress { get; init; }
    public required LobbyController Lobby { get; init; }
    public required EventsController Events { get; init; }

    /// <summary>The guide while the screen is shown; null otherwise.</summary>
    public TutorialGuide? Guide { get; private set; }

    /// <summary>The screen under each step, by step.</summary>
    private IReadOnlyList<Func<Node?>> under = [];

    private Node? shownUnder;

    /// <summary>Each showing starts over at the deck editor.</summary>
    public void Shown()
    {
        Close();
        Open();
    }

    public void Hidden() => Close();

    protected override void Update(float deltaTime)
    {
        if (Guide?.Current != null) ShowUnder(under[Guide.Index]());
    }

    private void Open()
    {
        var guide = TutorialLayout.Build(Node, escapeLeaves: true);
        guide.FinishLabel = "To the lobby";
        guide.Finished += () => Screens.SwitchFocus("Main");
        guide.Left += () => Screens.SwitchFocus("Main");
        var (steps, screens) = Steps();
        under = screens;
        Guide = guide;
        guide.Begin(steps);
        ShowUnder(under[0]());
    }

    private void Close()
    {
        Guide?.Node.Destroy();
        Guide = null;
        // The switch that hid this screen hid the real screens too; nothing is left shown under it.
        shownUnder = null;
    }

    // The real screen of the step, shown under the guide; the one before it goes.
    private void ShowUnder(Node? screen)
    {
        if (screen == shownUnder) return;
        if (shownUnder != null) Screens.Hide(shownUnder);
        shownUnder = screen;
        if (screen == null) return;
        ClientControl.Show(screen);
        // The editor lists the collection when it is shown; so it must here too.
        if (screen == Decks.Editor?.Node) Decks.Editor.Filter();
    }

    private (IReadOnlyList<TutorialStep>, IReadOnlyList<Func<Node?>>) Steps()
    {
        var steps = new List<TutorialStep>();
        var screens = new List<Func<Node?>>();
        void Add(Func<Node?> screen, string title, string text, Func<DeckEditor, Node?>? onEditor = null, Func<Node?>? target = null)
        {
            screens.Add(screen);
            steps.Add(TutorialStep.Explain(title, text, target ?? (() => Decks.Editor is { } e ? onEditor?.Invoke(e) : null)));
        }
        Func<Node?> editor = () => Decks.Editor?.Node;
        Func<Node?> packs = () => Progress.Packs?.Node;
        Func<Node?> lobby = () => Lobby.Screen?.Node;
        Add(editor, "The deck editor",
            "Your collection, ten cards a page: Previous and Next turn the pages. Right-click or hold a card to see it closer.",
            e => e.Cards[0].Node.Parent);
        Add(editor, "Filters",
            "Filters narrow the collection: by faction, creatures or spells, name, rules text, keyword or subtype, and the cards you own. " +
            "The selector beside them shows every card at level 1, 2 or 3.", e => e.FiltersButton);
        Add(editor, "Adding a card",
            "Click a card to add a copy to your deck; click it in the deck list to take one out. A deck holds at most 3 copies of a card.",
            e => e.Cards.FirstOrDefault(c => c.Node.ActiveSelf)?.Node ?? e.Cards[0].Node.Parent);
        Add(editor, "The deck counter",
            "A deck is exactly 30 cards, of at most two factions, all of them yours. The counter shows how far you are.", e => e.Count);
        Add(editor, "Saving",
            "Name the deck and save it. The service checks the rules and tells you what is missing; a saved deck can go into any queue.",
            e => e.SaveButton);
        Add(packs, "Packs",
            "Your packs wait here. Each holds 5 cards of its set, common ones more often than rare ones. Levels and achievements bring more.",
            target: () => Progress.Packs?.PackField);
        Add(packs, "Opening a pack",
            "Click a pack to open it: its cards are yours at once and show here, and the deck editor lists them.",
            target: () => FirstChild(Progress.Packs?.PackField) ?? Progress.Packs?.PackField);
        Add(lobby, "Events",
            "The events: a free ladder, a timed championship, drafts and challenge rooms. Each shows its fee and, once you are in, your standing.",
            target: () => Events.EventsField);
        Add(lobby, "Joining an event",
            "Join an event with its fee in gold or tickets, then queue with one of your decks. A draft first has you pick its cards.",
            target: () => FirstChild(Events.EventsField)?.GetBehaviour<EventPanel>() is { } e && e.JoinField.ActiveInHierarchy
                ? e.JoinField
                : FirstChild(Events.EventsField) ?? Events.EventsField);
        Add(lobby, "You are ready",
            "That is all. Play a quick match from the lobby against a bot or another player, and come back to How to play whenever you like.",
            target: () => Lobby.Screen?.GameLabelField.Parent);
        return (steps, screens);
    }

    private static Node? FirstChild(Node? parent) =>
        parent?.Children.FirstOrDefault(c => c.ActiveSelf && !c.IsDestroyPending && !c.IsDestroyed);
}
