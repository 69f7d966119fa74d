using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>
/// The lessons of the practice match, read off its table. The service deals the practice decks in a
/// fixed order and its bot plays a gentle, fixed line, so the first turns bring a cheap Swift
/// creature, then a spell for the bot's creature, then a creature that discovers; each lesson waits
/// for the player to do it. A lesson that can no longer be done (its turn is over) is passed.
/// After them the player plays on to the end with the dimmer on what to use next.
/// </summary>
public static class PracticeLessons
{
    private static readonly Dictionary<string, (int Place, string Name)> Wheel = new()
    {
        ["Pyrand"] = (0, "R (fire)"),
        ["Verdan"] = (1, "G (earth)"),
        ["Mortis"] = (2, "P (water)"),
        ["Ferrox"] = (3, "T (air)"),
    };

    /// <summary>Every step of the practice match on table <paramref name="t"/>, from the deal to its end.</summary>
    public static IReadOnlyList<TutorialStep> Steps(GameController t)
    {
        var steps = new List<TutorialStep>
        {
            new()
            {
                Title = "Practice match",
                Text = () => "The cards are being dealt. You play first, against " + Opponent(t) + ".",
                Target = () => null,
                Done = () => OurMove(t) && t.WheelCanMove,
            },
        };
        steps.AddRange(Turn(t, "Your first creature", hand => Cheapest(hand, "Creature"),
            card => "Drag " + card + " from your hand onto one of your lanes. It is Swift: it may battle at once."));
        steps.AddRange(Turn(t, "A spell with a target", hand => Cheapest(hand, "Spell"),
            card => "Click " + card + ", then click the bot's creature: the spell deals it 2 damage, enough to clear the lane."));
        steps.AddRange(Turn(t, "A creature that discovers", hand => hand.FirstOrDefault(v => Record(v)["Text"].Value.Contains("Discover", StringComparison.Ordinal)),
            card => "Drag " + card + " onto an empty lane. When it enters it lets you discover a card."));
        steps.Add(new TutorialStep
        {
            Title = "Play on",
            Text = () => OurMove(t)
                ? "Your turn: the frame shows what to use next, the wheel, a card you can play, then Battle and End Turn. " +
                  "Bring " + Opponent(t) + "'s life to 0 to win. Higher in-match levels make your cards need more of their threshold."
                : Opponent(t) + " plays its turn. Watch the lanes and the log.",
            Target = () => NextThing(t),
            Done = () => t.Winner > 0,
        });
        steps.Add(new TutorialStep
        {
            Title = "The end of the match",
            Text = () => t.Winner == t.OurPlayerNumber
                ? "You won the practice match! Next: how to build a deck, open packs and join events."
                : "The bot won this time; you know every step now. Next: how to build a deck, open packs and join events.",
            Target = () => t.Winner == t.OurPlayerNumber ? t.WonBanner : t.LostBanner,
        });
        return steps;
    }

    /// <summary>One turn's lessons: move to the card's faction, play it, answer its choice, battle, end the turn, and watch the bot.</summary>
    private static IEnumerable<TutorialStep> Turn(GameController t, string title, Func<IReadOnlyList<CardInHand>, CardInHand?> pick, Func<string, string> playText)
    {
        // The lesson's card is chosen once, when its turn begins, and the lesson is done when it leaves the hand.
        CardInHand? chosen = null;
        CardInHand? Card()
        {
            chosen ??= OurMove(t) ? pick(t.HandViews().ToList()) : null;
            // A refused play rebuilds the hand: the card has a new view then.
            if (chosen is { Node.IsDestroyed: true } or { Node.IsDestroyPending: true })
                chosen = t.HandViews().FirstOrDefault(v => v.CardNumber == chosen.CardNumber) ?? chosen;
            return chosen;
        }
        // A dropped card's view goes at once; the card has left the hand when the service's reply says so.
        bool Gone() => chosen is { } c && t.ObjectsInPlay.TryGetValue(GameController.Dec(c.CardNumber), out var r) && r["zone"].Text != "hand";
        string Name() => Card() is { } c ? Record(c)["Name"].Value : "the card";
        var turnOver = false;
        yield return new TutorialStep
        {
            Title = "The action wheel",
            Text = () => "Your turn. Click " + WheelName(Card()) + " on the action wheel: " + Name() + " belongs to that faction, and moving " +
                "adds 1 to its threshold. A card can be played when its faction's threshold reaches its level.",
            Target = () => Card() is { } c && Wheel.TryGetValue(Record(c)["Faction"].Value, out var w) ? t.WheelButtons[w.Place] : t.WheelButtons[0].Parent,
            Done = () => Passed(t, ref turnOver) || !t.WheelCanMove,
        };
        yield return new TutorialStep
        {
            Title = title,
            Text = () => playText(Name()),
            // Once the card is picked up, the frame moves to where it goes.
            Target = () => Card() is not { } c ? null
                : c.Dragging || t.Targeting.SelectedInHand == c ? (Record(c)["CardType"].Value == "Creature" ? t.OurLaneRow : t.OpponentLaneRow)
                : Upright(t, c.Node),
            Done = () => Passed(t, ref turnOver) || Card() == null || Gone(),
        };
        yield return new TutorialStep
        {
            Title = "A choice to make",
            Text = () => "Discover: these are cards of your deck. Click the one you want in your hand; the others go to the bottom of your deck.",
            Target = () => t.ExtraTargetsDisplay,
            // Passed at once when the card asks for no choice.
            Done = () => Passed(t, ref turnOver) || t.Targeting.ForcedPlay == null && !t.DoingParse && !t.ExtraTargetsDisplay.ActiveSelf,
        };
        yield return new TutorialStep
        {
            Title = "Battle",
            Text = () => "Press Battle. Each of your creatures that may battle strikes the lane opposite: the creature there, which strikes back, " +
                "or the bot itself when the lane is empty.",
            Target = () => t.TurnButton,
            Done = () => Passed(t, ref turnOver) || t.TurnButtonText.Text == "End Turn",
        };
        yield return new TutorialStep
        {
            Title = "End your turn",
            Text = () => "Press End Turn to hand the turn to the bot. Your gold comes back, one more each turn, when your next turn begins.",
            Target = () => t.TurnButton,
            Done = () => Passed(t, ref turnOver),
        };
        yield return new TutorialStep
        {
            Title = "The bot's turn",
            Text = () => Opponent(t) + " plays its turn, about one action a second. Watch the lanes facing yours.",
            Target = () => t.OpponentLaneRow,
            Done = () => t.Winner > 0 || OurMove(t) && t.WheelCanMove,
        };
    }

    /// <summary>A frame kept upright around <paramref name="card"/>, a card of the fanned hand, turned a little.</summary>
    internal static Node Upright(GameController t, Node card)
    {
        var frame = t.Node.Find("LessonCard") ?? FrameAround.Build(t.Node, "LessonCard", card);
        var around = frame.GetBehaviour<FrameAround>()!;
        if (around.Around.Count != 1 || around.Around[0] != card)
        {
            around.Around = [card];
            around.Fit();
        }
        return frame;
    }

    // True once the turn the lesson belongs to is over; it stays true for the rest of the lesson.
    private static bool Passed(GameController t, ref bool over)
    {
        over |= t.Winner > 0 || t.Turn != t.OurPlayerNumber;
        return over;
    }

    private static bool OurMove(GameController t) => t.Winner <= 0 && t.Turn == t.OurPlayerNumber && !t.DoingParse && !t.Refreshing;

    private static string Opponent(GameController t) => t.OpponentName.Text.Length > 0 ? t.OpponentName.Text : "the bot";

    private static JsonValue Record(CardInHand card) =>
        card.Table?.ObjectsInPlay.GetValueOrDefault(GameController.Dec(card.CardNumber)) ?? JsonValue.None;

    private static string WheelName(CardInHand? card) =>
        card != null && Wheel.TryGetValue(Record(card)["Faction"].Value, out var w) ? w.Name : "a position";

    private static CardInHand? Cheapest(IReadOnlyList<CardInHand> hand, string type) =>
        hand.Where(v => Record(v)["CardType"].Value == type).OrderBy(v => Record(v)["Cost"].Int).FirstOrDefault();

    /// <summary>
    /// The wheel position to move to: of those offered, the faction whose cards in hand are short of
    /// their threshold most often, else the one with the most cards in hand.
    /// </summary>
    internal static Node WheelTarget(GameController t)
    {
        var thresholds = new[] { t.ThresholdFire, t.ThresholdEarth, t.ThresholdWater, t.ThresholdAir };
        var shortOf = new int[4];
        var held = new int[4];
        foreach (var record in t.HandViews().Select(Record))
        {
            if (!Wheel.TryGetValue(record["Faction"].Value, out var w)) continue;
            held[w.Place]++;
            if (Invariant.ReadInt(thresholds[w.Place].Text) < record["level"].Int) shortOf[w.Place]++;
        }
        var offered = Enumerable.Range(0, 4).Where(i => t.WheelHighlights[i].ActiveSelf).ToList();
        if (offered.Count == 0) return t.WheelButtons[0].Parent!;
        var best = offered.OrderByDescending(i => shortOf[i]).ThenByDescending(i => held[i]).First();
        return t.WheelButtons[best];
    }

    /// <summary>What to use next in free play: the wheel, a card that can be played, or the turn button.</summary>
    private static Node? NextThing(GameController t)
    {
        if (t.Winner > 0) return null;
        if (!OurMove(t)) return t.OpponentLaneRow;
        if (t.Targeting.ForcedPlay != null) return t.ExtraTargetsDisplay.ActiveSelf ? t.ExtraTargetsDisplay : t.OpponentLaneRow;
        if (t.WheelCanMove) return WheelTarget(t);
        if (t.Targeting.SelectedInHand is { } picked) return Record(picked)["CardType"].Value == "Creature" ? t.OurLaneRow : t.OpponentLaneRow;
        var playable = t.HandViews().FirstOrDefault(v => t.PlayOptions.ContainsKey(GameController.Dec(v.CardNumber)));
        return playable != null ? Upright(t, playable.Node) : t.TurnButton;
    }
}
