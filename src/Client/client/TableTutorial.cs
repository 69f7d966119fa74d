using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>
/// The "Tutorial" screen: the match table explained part by part on a table that plays alone, set
/// to a recorded position, with the dimmer framing each part. The table is built when the screen is
/// shown and goes when it is hidden, so a hidden tutorial costs nothing.
/// </summary>
public sealed class TableTutorial : Behaviour, IShownScreen
{
    public required IScreens Screens { get; init; }

    /// <summary>The local table and the guide over it while the screen is shown; null otherwise.</summary>
    public GameController? Table { get; private set; }

    /// <inheritdoc cref="Table"/>
    public TutorialGuide? Guide { get; private set; }

    private Node? stage;

    /// <summary>Each showing starts over on a fresh table.</summary>
    public void Shown()
    {
        Close();
        Open();
    }

    public void Hidden() => Close();

    private void Open()
    {
        stage = Node.Add(new Node("TutorialStage")).Stretch();
        // No match starts here: the table neither sounds nor logs.
        var table = GameControllerLayout.Build(stage, null);
        table.Quiet = true;
        // A look, not a match: the table sends nothing, so its controls are out of reach under the guide.
        stage.Add(new Image("TutorialShield") { Color = Color.Clear, RaycastTarget = true }).Stretch();
        var guide = TutorialLayout.Build(stage, escapeLeaves: true);
        guide.FinishLabel = "Practice match";
        guide.PreferTop = true;
        guide.Finished += () => Screens.SwitchFocus("Tutorial2");
        guide.Left += () => Screens.SwitchFocus("Main");
        Table = table;
        Guide = guide;
        MatchShowcase.Stage(table, t => guide.Begin(Steps(t)));
    }

    private void Close()
    {
        stage?.Destroy();
        stage = null;
        Table = null;
        Guide = null;
    }

    /// <summary>A frame around both rows of lanes, ours and the opponent's, made once per table.</summary>
    internal static Node Board(GameController t) =>
        t.Node.Find("TutorialBoard") ?? FrameAround.Build(t.Node, "TutorialBoard", t.OurLaneRow, t.OpponentLaneRow);

    /// <summary>The parts of the table, in the order a newcomer meets them.</summary>
    public static IReadOnlyList<TutorialStep> Steps(GameController t) =>
    [
        TutorialStep.Explain("The match table",
            "You sit at the bottom: these are your five lanes for creatures, and your opponent's five face them from above. " +
            "Take a minute to see each part of the table; press Next.", () => Board(t)),
        TutorialStep.Explain("Your hand",
            "The cards you may play. A card that can be played now glows. Drag a creature onto one of your empty lanes, " +
            "or click a spell and then its target. Right-click (or hold) any card to see it enlarged with its levels and keyword tips.",
            () => t.HandField),
        TutorialStep.Explain("Gold and income",
            "Gold pays for your cards. At the start of each of your turns your gold is set to your income: 1 on your first turn, " +
            "1 more each turn up to 10, and 1 more for each in-match level above 1. Gold you do not spend is gone at the end of the turn.",
            () => t.Gold),
        TutorialStep.Explain("The action wheel",
            "Once a turn, before battle, you may move on the wheel: the first time to any position, after that to a position next " +
            "to yours, or stay where you are. Moving adds 1 to that position's threshold. The gold rings show where you may move now.",
            () => t.WheelButtons[0].Parent),
        TutorialStep.Explain("The four thresholds",
            "One for each faction: fire R (Pyrand), earth G (Verdan), water P (Mortis) and air T (Ferrox). A card can be played " +
            "when its faction's threshold is at least the card's level and its cost is at most your gold.",
            () => t.ThresholdFire.Parent?.Parent),
        TutorialStep.Explain("A lane",
            "A creature enters one of your empty lanes. It may battle from your next turn on; a Swift creature at once.",
            () => t.Lane3),
        TutorialStep.Explain("The opposite lane",
            "Each of your lanes faces the opponent's lane above it. In battle a creature strikes the lane opposite: the creature " +
            "there, which strikes back at the same time, or, when the lane is empty, the opponent.",
            () => t.OpponentLane3),
        TutorialStep.Explain("The turn button",
            "When you have played, press Battle: every creature of yours that may battle strikes. The button then says End Turn: " +
            "press it to hand the turn over. While the opponent plays it says Opponent's Turn.",
            () => t.TurnButton),
        TutorialStep.Explain("Life",
            "Both players begin with 20 life. Creatures that reach an empty lane and some spells take it away; a player at 0 loses. " +
            "With no cards left to draw you lose 1 life, then 2, and so on.",
            () => t.OurLife.Parent),
        TutorialStep.Explain("The clock",
            "In a timed match each player has a bank of 300 seconds. Each turn starts with 150 free seconds; after them your bank runs, " +
            "and a player whose bank runs out loses. Untimed matches have no clock.",
            () => t.OurClock),
        TutorialStep.Explain("The log",
            "Everything that happens is written here: moves, plays, battles and deaths. Point at a card's name to see the card.",
            () => t.MatchLog.ScrollView.Parent),
        TutorialStep.Explain("Now play",
            "That is the whole table. Next comes a practice match against a gentle bot, where you do each of these yourself, " +
            "one step at a time.", () => null),
    ];
}
