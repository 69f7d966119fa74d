using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// What makes the turn plain to see: the "Your turn" banner, the glow around the panel of the player on
/// turn, the ring on the wheel's current position, the free time of a timed turn and the clock running
/// after it, the glow of the turn button when nothing else is left to do, and why a card the player
/// tries cannot be played.
/// </summary>
public partial class GameController
{
    /// <summary>Seconds the "Your turn" banner stays up.</summary>
    public const float TurnBannerSeconds = 1.6f;

    /// <summary>Seconds the reason a card cannot be played stays up.</summary>
    public const float PlayNoticeSeconds = 3f;

    /// <summary>The words of the banner at the start of our turn.</summary>
    public const string YourTurn = "Your turn";

    /// <summary>The result of a match won, on its summary and on the turn button of its table.</summary>
    public const string Victory = "Victory";

    /// <summary>The result of a match lost.</summary>
    public const string Defeat = "Defeat";

    /// <summary>The glow around the panel of the player on turn.</summary>
    public static readonly Color TurnGlow = Theme.Gold.WithAlpha(0.9f);

    /// <summary>
    /// The wheel position the player stands on, 0 to 3; −1 while the table does not know it (before the
    /// first move of the match). The service offers the positions next to it and itself, and the table
    /// learns it from those and from its own moves.
    /// </summary>
    public int WheelPosition { get; private set; } = -1;

    /// <summary>Shows the banner that our turn has begun.</summary>
    internal void AnnounceOurTurn()
    {
        if (!TakesPlays) return;
        TurnBanner.Show(YourTurn, TurnBannerSeconds);
    }

    /// <summary>Learns the wheel's position from the positions offered: the one both of whose neighbours are offered too.</summary>
    internal void LearnWheelPosition(IReadOnlyCollection<int> offered)
    {
        if (offered.Count >= 4)
        {
            WheelPosition = -1;
            return;
        }
        foreach (var p in offered)
        {
            if (offered.Contains((p + 1) % 4) && offered.Contains((p + 3) % 4))
            {
                WheelPosition = p;
                return;
            }
        }
    }

    /// <summary>The wheel stands where the player moved it.</summary>
    internal void MovedWheelTo(int place)
    {
        if (place is >= 0 and < 4) WheelPosition = place;
    }

    /// <summary>Each frame: the glows, the wheel's ring and the free time follow the turn.</summary>
    internal void ShowTurnState()
    {
        var running = Winner <= 0 && Turn > 0;
        OurPanelGlow.Color = running && Turn == OurPlayerNumber ? TurnGlow : Color.Clear;
        OpponentPanelGlow.Color = running && Turn == OpponentPlayerNumber ? TurnGlow : Color.Clear;

        var known = WheelPosition >= 0 && WheelPosition < GameControllerLayout.WheelSpots.Count;
        if (WheelCurrent.ActiveSelf != known) WheelCurrent.SetActive(known);
        if (known) WheelCurrent.AnchoredPosition = GameControllerLayout.WheelSpots[WheelPosition];

        var free = running && Clock.Timed ? Clock.FreeLeft() : 0;
        var freeText = free > 0 ? "free " + MatchClock.Format(free) : "";
        OurFreeTime.Text = Turn == OurPlayerNumber ? freeText : "";
        OpponentFreeTime.Text = Turn == OpponentPlayerNumber ? freeText : "";
        // Once the free time is spent, the clock of the player on turn, now running, turns to the warning colour.
        var bankRunning = running && Clock.Timed && free == 0;
        ShowClockRunning(OurClock, bankRunning && Turn == OurPlayerNumber);
        ShowClockRunning(OpponentClock, bankRunning && Turn == OpponentPlayerNumber);

        // A finished table, looked at again, says its result where the turn was played, whatever turn
        // records still come in.
        if (Winner > 0)
        {
            var result = Winner == OurPlayerNumber ? Victory : Defeat;
            if (TurnButtonText.Text != result) TurnButtonText.Text = result;
        }

        // Nothing left to play and the wheel moved: the turn button is the way on.
        var onlyTurnButton = running && Turn == OurPlayerNumber && TurnButton.Interactable && !Targeting.Choosing &&
                             Targeting.SelectedInHand == null && PlayOptions.Count == 0 && !WheelCanMove;
        TurnButtonGlow.Color = onlyTurnButton ? Theme.Gold.WithAlpha(0.55f + 0.35f * Pulse(Scheduler.Time)) : Color.Clear;
    }

    private static void ShowClockRunning(TextField clock, bool runningDown)
    {
        var colour = runningDown ? Theme.Warning : Theme.Gold;
        if (clock.Color != colour) clock.Color = colour;
    }

    private static float Pulse(double time) => (float)(0.5 + 0.5 * Math.Sin(time * Math.PI * 1.5));

    /// <summary>
    /// Says why the hand card <paramref name="card"/> cannot be played now, from what the table knows:
    /// whose turn it is, the gold and thresholds on our panel, the card's cost, and the free lanes.
    /// </summary>
    internal void ExplainUnplayable(CardInHand card)
    {
        var record = ObjectsInPlay.GetValueOrDefault(Dec(card.CardNumber));
        if (record == null) return;
        Catalogue.AllCards.TryGetValue(record["CardId"].Value, out var catalogueCard);
        var thresholds = new Dictionary<string, int?>
        {
            ["R"] = ReadShown(ThresholdFire),
            ["G"] = ReadShown(ThresholdEarth),
            ["P"] = ReadShown(ThresholdWater),
            ["T"] = ReadShown(ThresholdAir),
        };
        var lanesFull = OurLanes.All(area => BoardViews(area).Any(v => !v.Dying));
        var reason = UnplayableReason.For(record, catalogueCard, Turn == OurPlayerNumber, ReadShown(Gold), thresholds, lanesFull);
        PlayNotice.Show(reason, PlayNoticeSeconds);
    }

    // A number the panel shows, or null when it shows none.
    private static int? ReadShown(TextField field) => Invariant.TryReadInt(field.Text.Trim(), out var n) ? n : null;
}

/// <summary>Why a hand card cannot be played, in the words a player reads, from what the client knows.</summary>
public static class UnplayableReason
{
    /// <summary>
    /// The first reason that holds: not our turn, not enough gold, a threshold too low, no free lane for
    /// a creature; otherwise the card has nothing it can be played on now (the service knows why).
    /// </summary>
    public static string For(Platform.Json.JsonValue record, Card? catalogue, bool ourTurn, int? gold,
        IReadOnlyDictionary<string, int?> thresholds, bool lanesFull)
    {
        var name = record["Name"].Text ?? catalogue?.Name ?? "This card";
        if (!ourTurn) return "Wait for your turn to play " + name + ".";
        var cost = CardFaces.CostOf(record, catalogue);
        if (cost.Gold is { } price && gold is { } have && price > have)
            return "Not enough gold: " + name + " costs " + Invariant.Text(price) + ", you have " + Invariant.Text(have) + ".";
        if (cost.ThresholdLetter is { } letter && thresholds.TryGetValue(letter, out var shown) && shown is { } level && level < cost.ThresholdLevel)
            return name + " needs " + cost.ThresholdText + " on the wheel, you have " + letter + " " + Invariant.Text(level) + ".";
        if (record["CardType"].Text == "Creature" && lanesFull) return "All your lanes are taken: " + name + " has nowhere to go.";
        return name + " has nothing to be played on right now.";
    }
}
