using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The target choice: marks, allowed keys, chosen keys step by step, and the forced play.</summary>
public partial class GameController
{
    /// <summary>Starts or refreshes the choice of the current step of <paramref name="targets"/>.</summary>
    public void HighlightTargets(JsonValue targets)
    {
        Targeting = true;
        TargetInfo = targets;
        TargetMarks.Clear();
        var count = 0;

        // A play that needs no choice: any click will do.
        if (!targets[0].Present)
        {
            TargetMarks["nolane"] = 1;
            return;
        }

        var s = targets[TargetIndex];
        TargetText.Text = s["text"].Present ? s["text"].Value : "";
        var chosen = CurrentChosen();

        // Players never count as targets of their own; they only get their marks.
        if (!s["players"].Present)
        {
            TargetMarks["opp"] = 0;
            TargetMarks["self"] = 0;
        }
        else
        {
            foreach (var p in s["players"])
            {
                if (p.Int == OurPlayerNumber) TargetMarks["self"] = 1;
                if (p.Int == OpponentPlayerNumber) TargetMarks["opp"] = 1;
            }
        }

        if (s["l"].Present)
        {
            foreach (var text in EntryTexts(s["l"]))
            {
                for (var d = 1; d <= 5; d++)
                {
                    if (!text.Contains((char)('0' + d))) continue;
                    TargetMarks["lane" + d] = chosen.Contains("l" + d) ? 2 : 1;
                }
                count++;
            }
        }

        if (s["raw"].Present)
        {
            foreach (var e in s["raw"])
            {
                TargetMarks[e.Value] = chosen.Contains(e.Value) ? 2 : 1;
            }
            count += s["raw"].Count;
        }

        // The opponent's lanes are never shown as already chosen.
        if (s["o"].Present)
        {
            foreach (var text in EntryTexts(s["o"]))
            {
                for (var d = 1; d <= 5; d++)
                {
                    if (text.Contains((char)('0' + d))) TargetMarks["olane" + d] = 1;
                }
                count++;
            }
        }

        // A step that names no lane and no object accepts any click.
        if (count == 0) TargetMarks["nolane"] = 1;
    }

    // An entry's text for the digit search: its key (empty for an array entry) and its value's text form.
    private static IEnumerable<string> EntryTexts(JsonValue list)
    {
        if (list.IsObject)
        {
            foreach (var (key, value) in list.Members) yield return key + value.Json;
        }
        else
        {
            foreach (var value in list) yield return value.Json;
        }
    }

    private List<string> CurrentChosen() =>
        TargetIndex >= 0 && TargetIndex < ChosenTargets.Count ? ChosenTargets[TargetIndex] : new List<string>();

    /// <summary>Whether the target key <paramref name="lane"/> is allowed in the current step.</summary>
    public bool CheckTarget(string lane)
    {
        if (!Targeting || TargetInfo == null) return false;
        var s = TargetInfo[TargetIndex];
        bool result;
        if (lane.StartsWith("ol", StringComparison.Ordinal))
            result = s["o"].IsArray && lane.Length > 0 && s["o"].Any(e => e.Json.Contains(lane[^1]));
        else if (lane.StartsWith('l'))
            result = s["l"].IsArray && lane.Length > 0 && s["l"].Any(e => e.Json.Contains(lane[^1]));
        else if (lane.StartsWith("opp", StringComparison.Ordinal) || lane.StartsWith("self", StringComparison.Ordinal))
            result = s["players"].Count > 0;
        else
            result = s["raw"].Any(e => e.Json.Contains(lane, StringComparison.Ordinal));
        return result || TargetMarks.ContainsKey("nolane");
    }

    /// <summary>The player chose target key <paramref name="lane"/>.</summary>
    public void ClickOnTarget(string lane)
    {
        if (!Targeting) return;
        if (SelectedOnBoard == null && SelectedInHand == null && ForcedPlay == null) return;
        if (!CheckTarget(lane)) return;
        while (ChosenTargets.Count <= TargetIndex) ChosenTargets.Add(new List<string>());
        var list = ChosenTargets[TargetIndex];

        // A second click on a chosen target undoes it.
        if (list.Contains(lane))
        {
            list.Remove(lane);
        }
        else
        {
            list.Add(lane);
            var s = TargetInfo![TargetIndex];
            var available = s["l"].Count + s["o"].Count + s["raw"].Count;
            var wanted = Math.Min(available, s["maxtargets"].Int);
            if (list.Count >= wanted || !s["maxtargets"].Present)
            {
                TargetIndex++;
                ChosenTargets.Add(new List<string>());
                if (TargetIndex >= TargetInfo.Count)
                {
                    // The last step is complete: the request is built from the choice before it is cleared.
                    var target = TargetTextOf(ChosenTargets);
                    if (SelectedOnBoard != null) StartPlayCard(SelectedOnBoard.CardNumber, target);
                    else if (SelectedInHand != null) StartPlayCard(SelectedInHand.CardNumber, target);
                    else if (ForcedPlay != null) StartPlayForced(ForcedPlay["trigger"].Value, target);
                    ExtraTargetsDisplay.SetActive(false);
                    Dehighlight();
                    Targeting = false;
                    return;
                }
            }
        }

        // Show the marks of the step that is current now.
        HighlightTargets(TargetInfo!);
    }

    /// <summary>Ends any choice and selection.</summary>
    public void Dehighlight()
    {
        TargetIndex = 0;
        Targeting = false;
        TargetInfo = null;
        SelectedInHand = null;
        SelectedOnBoard = null;
        ChosenTargets.Clear();
        TargetMarks.Clear();
        TargetText.Text = "";
        ForcedPlay = null;
        TurnButtonText.Text = TurnButtonShouldBe;
    }

    /// <summary>Enters the forced play now in <see cref="ForcedPlay"/>.</summary>
    internal void EnterForcedPlay()
    {
        var fp = ForcedPlay;
        if (fp == null) return;

        // A card or creature the player had picked is dropped with its chosen targets: the forced choice
        // takes over, and its answer must go out as the forced play with its own targets only.
        SelectedInHand = null;
        SelectedOnBoard = null;
        ChosenTargets.Clear();

        TurnButton.Interactable = false;
        TargetIndex = 0;
        ChosenTargets.Add(new List<string>());

        TargetInfo = fp["targets"];
        HighlightTargets(fp["targets"]);

        if (fp["cancancel"].Int < 1)
        {
            TurnButtonText.Text = "Can't Cancel";
            TurnButton.Interactable = false;
        }
        else
        {
            TurnButtonText.Text = "Cancel";
            EnableTurnButton();
        }

        var sourcekey = fp["source"].Value;
        ObjectsInPlay.TryGetValue(sourcekey, out var source);

        // Without a known source there is no lane to mark.
        if (source != null) TargetMarks["lane" + source["lane"].Value] = 3;

        if (fp["revealtargets"].Flag)
        {
            Log.Info("We need to make a targets display");
            ExtraTargetsDisplay.SetActive(true);
            ExtraTargetsCards.DestroyChildren();
            foreach (var e in fp["targets"][TargetIndex]["raw"])
            {
                var view = CardInHandPrefab(ExtraTargetsCards);
                view.Table = this;
                view.ParentCanvas = ParentCanvas;
                view.SetCardNumber(e.Int);
            }
        }
        else if (source != null && source["zone"].Text == "play" && source["lane"].Int is > 0 and <= 5)
        {
            var lane = source["lane"].Int;
            NewArrowToMouse(AllLanes[lane - 1]);
            Log.Info("Spawning Arrow to mouse in lane: " + "lane" + lane);
        }
        else if (Invariant.TryReadInt(sourcekey, out var n))
        {
            // A source we hold no record of still names the card, which the display shows as best it can.
            SpellCard.Node.SetActive(true);
            SpellCard.Table = this;
            SpellCard.ParentCanvas = ParentCanvas;
            SpellCard.SetCardNumber(n);
            NewArrowToMouse(SpellCard.Node);
        }
    }

    /// <summary>
    /// The "target" text of a play: every chosen key in quotation marks with a comma and a line feed,
    /// closed by two quotation marks and a bracket.
    /// </summary>
    public static string TargetTextOf(List<List<string>> chosen)
    {
        var sb = new System.Text.StringBuilder("[");
        foreach (var step in chosen)
        {
            foreach (var key in step) sb.Append('"').Append(key).Append("\",\n");
        }
        sb.Append("\"\"]");
        return sb.ToString();
    }
}
