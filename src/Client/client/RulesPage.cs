using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>One section of the rules page: its text, and the element of the table that pictures it.</summary>
public sealed record RulesSection(string Title, string Text, Func<GameController, Node?> Element, Action<GameController>? Setup = null);

/// <summary>
/// The rules page, over any screen: the rules of the game in short sections, each pictured by the
/// real element it speaks of, on a table that plays alone in a recorded position, seen through a
/// window with the dimmer framing the element. Opened from the lobby and from a table's Rules button.
/// </summary>
public sealed class RulesPage : Behaviour
{
    /// <summary>How much of the table's size the picture shows it at.</summary>
    public const float PictureScale = 0.8f;

    public required IReadOnlyList<Button> SectionButtons { get; init; }
    public required TextField Title { get; init; }
    public required TextField Text { get; init; }

    /// <summary>The window onto the picture's table.</summary>
    public required Node Picture { get; init; }

    public required Button CloseButton { get; init; }

    /// <summary>The section shown.</summary>
    public int Section { get; private set; }

    /// <summary>The picture's table, while the page is open.</summary>
    public GameController? Table { get; private set; }

    /// <summary>The dimmer of the picture.</summary>
    public TutorialDimmer? Dimmer { get; private set; }

    private Node? stage;
    private Node? element;

    // Whether the dimmer has slid onto the element where the picture now shows it.
    private bool slid;

    /// <summary>Opens the page at its first section, over whatever is shown.</summary>
    public void Open()
    {
        Node.SetActive(true);
        Node.SetAsLastSibling();
        Show(0);
    }

    /// <summary>Closes the page; its picture goes with it.</summary>
    public void Close()
    {
        stage?.Destroy();
        stage = null;
        Table = null;
        Dimmer = null;
        Node.SetActive(false);
    }

    /// <summary>Shows section <paramref name="index"/> with a fresh picture of its element.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= Sections.Count) return;
        Section = index;
        var section = Sections[index];
        Title.Text = section.Title;
        Text.Text = section.Text;
        for (var i = 0; i < SectionButtons.Count; i++)
        {
            SectionButtons[i].Color = i == index ? Theme.Accent : Theme.ButtonQuiet;
            if (SectionButtons[i].Label is { } label) label.Color = i == index ? Theme.TextOnAccent : Theme.Text;
        }

        stage?.Destroy();
        // The table keeps the reference size whatever the window: the picture is a window onto part of it.
        stage = Picture.Add(new Node("RulesStage") { Surface = new DrawingSurface(), Pivot = Vector2.Zero })
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        stage.Scale = new Vector2(PictureScale, PictureScale);
        var table = GameControllerLayout.Build(stage, null);
        // A picture, made again for every section: it neither sounds nor logs.
        table.Quiet = true;
        // Nothing in the picture answers the pointer: it is a picture, and the table sends nothing.
        stage.Add(new Image("RulesShield") { Color = Color.Clear, RaycastTarget = true }).Stretch();
        var dimmer = stage.Add(new Node("RulesDimmer")).Stretch().AddBehaviour(new TutorialDimmer { SlideDuration = 0.6f });
        Table = table;
        Dimmer = dimmer;
        element = null;
        slid = false;
        MatchShowcase.Stage(table, t =>
        {
            section.Setup?.Invoke(t);
            element = section.Element(t);
            dimmer.Target = element;
        });
    }

    protected override void Update(float deltaTime)
    {
        if (stage == null || element == null || Dimmer == null) return;
        // Keep the element in the middle of the window, the table covering the window.
        var corners = element.WorldCorners();
        var centre = (stage.ScreenToLocal(corners[0]) + stage.ScreenToLocal(corners[2])) / 2;
        var window = Picture.Rect.Size;
        var shown = new Vector2(1280, 720) * PictureScale;
        var position = window / 2 - centre * PictureScale;
        position = new Vector2(Math.Clamp(position.X, Math.Min(0, window.X - shown.X), 0), Math.Clamp(position.Y, Math.Min(0, window.Y - shown.Y), 0));
        if (slid && Vector2.Distance(stage.AnchoredPosition, position) < 0.5f) return;
        stage.AnchoredPosition = position;
        Scene?.Relayout(stage);
        Dimmer.SlideIn();
        slid = true;
    }

    /// <summary>The sections: the rules of the local service, each with the element that shows it.</summary>
    public static readonly IReadOnlyList<RulesSection> Sections =
    [
        new("The wheel and thresholds",
            "Once a turn, before battle, you may move on the action wheel: on your first move to any position, after that to a position " +
            "next to yours, or stay. Each move adds 1 to that position's threshold: R fire (Pyrand), G earth (Verdan), P water (Mortis), " +
            "T air (Ferrox). A card can be played when its faction's threshold is at least the card's level and its cost is at most your gold.",
            t => t.WheelButtons[0].Parent),
        new("Gold and income",
            "At the start of each of your turns your gold is set to your income: 1 on your first turn and 1 more each turn, up to 10, " +
            "plus 1 for each in-match level above 1. Cards and abilities cost gold; what you do not spend is gone when the turn ends.",
            t => t.Gold),
        new("Lanes and battle",
            "A creature enters one of your five empty lanes. It may battle from your next turn on (a Swift one at once). When you press " +
            "Battle, each of your creatures that may battle strikes the lane opposite: the creature there, which strikes back at the same " +
            "time, or, when that lane is empty, the opponent. A creature whose health reaches 0 dies. Then press End Turn.",
            TableTutorial.Board),
        new("Winning",
            "Both players start with 20 life, 5 cards in hand and a 30-card deck, and draw a card at the start of each of their turns. " +
            "A player whose life reaches 0 loses, and so does one who concedes. With no card left to draw you lose 1 life, then 2, and so on. " +
            "In a timed match each player has a 300-second bank; each turn starts with 150 free seconds, and an empty bank loses.",
            t => t.OpponentLife.Parent),
        new("Forced plays",
            "Some cards make a player choose before the match goes on. Discover: look at 3 cards of your deck and put one into your hand. " +
            "A hand of more than 10 cards: choose one to discard. Some effects of a creature entering ask for a target, and an optional one " +
            "may be refused with the turn button (Cancel).",
            t => t.ExtraTargetsDisplay, Discover),
        new("Levels",
            "Every card has levels 1 to 3; each level is better than the one below. Decks hold level-1 cards. In a match, every 8 damage " +
            "your creatures deal raises your level, up to 3: each level adds 1 to your income, and the cards in your hand and those you " +
            "draw become their next level, which needs a threshold of 2 (or 3) of their faction.",
            t => t.LevelProgress.Parent),
        new("Armor N",
            "Each turn, the first N damage the creature takes is ignored. Pyre Guard has Armor 1: a strike of 3 takes 2 of its health.",
            t => Creature(t, t.OpponentLane2)),
        new("Swift",
            "The creature may battle on the turn it enters; any other creature waits for its owner's next turn. Storm Hawk is Swift.",
            t => Creature(t, t.OpponentLane5)),
        new("Guard",
            "While it stands, an enemy creature whose opposite lane is empty strikes the Guard instead of its owner. Mossback Turtle has Guard (and Armor 1).",
            t => Creature(t, t.Lane1)),
        new("Drain",
            "Damage the creature deals heals its owner by as much, up to 20 life. Tide Leech has Drain.",
            t => Creature(t, t.OpponentLane3)),
        new("Ranged",
            "When the creature strikes in battle, the creature it strikes does not strike back. Sky Archer is Ranged.",
            t => Creature(t, t.Lane2)),
        new("Regenerate N",
            "At the start of its owner's turn the creature heals N damage. Elder Oak has Regenerate 2.",
            t => Creature(t, t.Lane3)),
    ];

    private static Node? Creature(GameController t, Node lane) => GameController.BoardViews(lane).FirstOrDefault()?.Node ?? lane;

    // Three cards of the hand stand in for the three of the deck that a Discover reveals.
    private static void Discover(GameController t) => t.EnterForcedPlay(JsonValue.Parse(
        "{\"trigger\":1,\"cancancel\":0,\"revealtargets\":true,\"targets\":[{\"raw\":[33,35,36],\"text\":\"Discover: choose a card to put into your hand\"}]}"));
}
