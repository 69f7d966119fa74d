using System.Diagnostics;

namespace Lanes.EndToEnd.Tests.Support;

/// <summary>
/// A player at a match table who uses only the table's own operations, clicking where a player
/// would: answers the current target step, moves the wheel once a turn, plays a card or uses an
/// ability, or presses the turn button.
/// </summary>
public sealed class TablePlayer(Headless h)
{
    private Headless H => h;

    /// <summary>What the player has done so far.</summary>
    public sealed class Counts
    {
        public int HandPlays, Abilities, Forced, Wheel, TurnButton, Actions;
    }

    public Counts Tally { get; } = new();

    private bool movedThisTurn;
    private int actionsThisTurn;

    /// <summary>The wheel was moved for the player this turn.</summary>
    public void MovedWheel() => movedThisTurn = true;

    /// <summary>A new turn: the wheel may move again and the count of actions starts afresh.</summary>
    public void NewTurn()
    {
        movedThisTurn = false;
        actionsThisTurn = 0;
    }

    /// <summary>
    /// Plays the table until it has a winner or the seconds are up: the service's clock moves a second
    /// about every 0.12 s while the frames run, and on our turn the player acts a little after the table
    /// is <paramref name="ready"/> for it, never in the middle of its work. <paramref name="eachFrame"/>
    /// does what else a player does between frames.
    /// </summary>
    public async Task PlayToTheEnd(GameController table, Lanes.Service.Core.ManualClock serviceClock, double seconds, Func<bool> ready, Action? eachFrame = null)
    {
        var lastTurnSeen = -1;
        var lastAction = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        while (table.Winner == 0 && watch.Elapsed.TotalSeconds < seconds)
        {
            serviceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.12;
            while (watch.Elapsed.TotalSeconds < until && table.Winner == 0)
            {
                H.Frame(0.05);
                await Task.Delay(1);
                eachFrame?.Invoke();
                if (table.Turn != lastTurnSeen)
                {
                    lastTurnSeen = table.Turn;
                    NewTurn();
                }
                if (table.Turn == table.OurPlayerNumber && ready() && watch.Elapsed - lastAction > TimeSpan.FromMilliseconds(60))
                {
                    Act(table);
                    lastAction = watch.Elapsed;
                }
            }
        }
    }

    public Node? TargetNode(GameController t, string key)
    {
        if (key.StartsWith("ol", StringComparison.Ordinal)) return t.OpponentLanes[int.Parse(key[2..], System.Globalization.CultureInfo.InvariantCulture) - 1];
        if (key.StartsWith('l')) return t.OurLanes[int.Parse(key[1..], System.Globalization.CultureInfo.InvariantCulture) - 1];
        if (key == "self") return H.Node("selfpanel");
        if (key == "opp") return H.Node("opppanel");
        return null;
    }

    /// <summary>Chooses the first target the current step allows, by clicking it where the player would.</summary>
    public void AnswerStep(GameController t)
    {
        var s = t.Targeting.TargetInfo![t.Targeting.TargetIndex];
        string? key = null;
        if (s["l"].Count > 0) key = "l" + s["l"][0].Int;
        else if (s["o"].Count > 0) key = "ol" + s["o"][0].Int;
        else if (s["players"].Count > 0) key = s["players"][0].Int == t.OurPlayerNumber ? "self" : "opp";
        else if (s["raw"].Count > 0) key = s["raw"][0].Value;
        key ??= "self";
        var node = TargetNode(t, key);
        if (node != null)
        {
            H.Click(node);
            return;
        }
        var view = t.HandViews().Concat(t.ExtraTargetsCards.Children.Select(c => c.GetBehaviour<CardInHand>()).OfType<CardInHand>())
            .FirstOrDefault(v => v.CardNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) == key);
        if (view != null) H.Click(view.Node);
        else t.ClickOnTarget(key);
    }

    /// <summary>One decision on our turn: answer, move the wheel, play a card, use an ability, or press the turn button.</summary>
    public void Act(GameController t)
    {
        var tally = Tally;
        tally.Actions++;
        actionsThisTurn++;
        if (t.Targeting.Choosing && t.Targeting.TargetInfo != null)
        {
            if (t.Targeting.ForcedPlay != null && t.Targeting.TargetIndex == 0 && t.Targeting.ChosenTargets.Count > 0 && t.Targeting.ChosenTargets[0].Count == 0) tally.Forced++;
            AnswerStep(t);
            return;
        }
        if (!t.TurnButton.Interactable) return;
        var marker = t.WheelHighlights.ToList().FindIndex(m => m.ActiveSelf);
        if (!movedThisTurn && marker >= 0)
        {
            movedThisTurn = true;
            tally.Wheel++;
            H.Click(t.WheelButtons[marker]);
            return;
        }
        if (actionsThisTurn < 12)
        {
            var hand = t.HandViews().FirstOrDefault(v => t.PlayOptions.ContainsKey(v.CardNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (hand != null)
            {
                tally.HandPlays++;
                H.Click(hand.Node);
                return;
            }
            var creature = t.AllLanes.SelectMany(GameController.BoardViews)
                .FirstOrDefault(v => t.PlayOptions.ContainsKey(v.CardNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (creature != null)
            {
                tally.Abilities++;
                H.Click(creature.Node);
                if (creature.Choices.ActiveSelf)
                {
                    H.Frame(0);
                    var button = creature.ChoicesContent.Children.FirstOrDefault(c => !c.IsDestroyPending);
                    if (button != null) H.Click(button);
                }
                return;
            }
        }
        tally.TurnButton++;
        H.Click(t.TurnButton);
    }
}
