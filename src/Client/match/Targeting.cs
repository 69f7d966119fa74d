namespace Lanes.Client.Match;

/// <summary>
/// The player's target choice at one table: what is being played, the target list and its current
/// step, the keys chosen so far, the marks the lane areas, panels and cards show, and the pending
/// forced play. It holds the rules of the choice (which keys a step allows, when a step is complete);
/// the table and its views change it only through the methods here and show what it holds.
/// </summary>
public sealed class Targeting
{
    private readonly Func<Seats> seats;
    private readonly Action<string> showInstruction;
    private readonly Dictionary<string, int> marks = new();
    private readonly List<List<string>> chosen = new();

    /// <summary>What a play that names nothing to choose asks of the player.</summary>
    public const string AnyClickInstruction = "Click the board to play it";

    /// <summary>A choice for the seats <paramref name="seats"/> gives, showing each step's instruction through <paramref name="showInstruction"/>.</summary>
    public Targeting(Func<Seats> seats, Action<string> showInstruction)
    {
        this.seats = seats;
        this.showInstruction = showInstruction;
    }

    /// <summary>True while a choice is in progress.</summary>
    public bool Choosing { get; private set; }

    /// <summary>The target list being chosen, or null.</summary>
    public JsonValue? TargetInfo { get; private set; }

    /// <summary>The current step of <see cref="TargetInfo"/>, from 0.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>Chosen target keys, one list per step; one list more than the steps completed while choosing.</summary>
    public IReadOnlyList<IReadOnlyList<string>> ChosenTargets => chosen;

    /// <summary>
    /// Marks by key ("lane3", "olane1", "self", "opp", an object id, "nolane"): 0 not choosable,
    /// 1 allowed, 2 allowed and chosen, 3 the source of the forced play.
    /// </summary>
    public IReadOnlyDictionary<string, int> TargetMarks => marks;

    /// <summary>The hand card being played or picked for discarding, if any.</summary>
    public CardInHand? SelectedInHand { get; internal set; }

    /// <summary>The board creature whose ability is being used, if any.</summary>
    public CardOnBoard? SelectedOnBoard { get; internal set; }

    /// <summary>The pending forced play, or null.</summary>
    public JsonValue? ForcedPlay { get; internal set; }

    /// <summary>The ability id sent with a play; −1 until the first ability of the match is chosen, and kept after.</summary>
    public int AbilityId { get; internal set; } = -1;

    /// <summary>The current target step, or none.</summary>
    public JsonValue CurrentStep => TargetInfo is { } info ? info[TargetIndex] : JsonValue.None;

    /// <summary>Starts or refreshes the choice of the current step of <paramref name="targets"/>: its marks and instruction.</summary>
    public void Highlight(JsonValue targets)
    {
        Choosing = true;
        TargetInfo = targets;
        marks.Clear();
        var count = 0;

        // A play that needs no choice: any click on the board will do, and the player is told so.
        if (!targets[0].Present)
        {
            marks["nolane"] = 1;
            showInstruction(AnyClickInstruction);
            return;
        }

        var s = targets[TargetIndex];
        var instruction = s["text"].Present ? s["text"].Value : "";
        var current = CurrentChosen();
        var (ours, opponent) = seats();

        // Players never count as targets of their own; they only get their marks.
        if (!s["players"].Present)
        {
            marks["opp"] = 0;
            marks["self"] = 0;
        }
        else
        {
            foreach (var p in s["players"])
            {
                if (p.Int == ours) marks["self"] = 1;
                if (p.Int == opponent) marks["opp"] = 1;
            }
        }

        if (s["l"].Present)
        {
            foreach (var text in EntryTexts(s["l"]))
            {
                for (var d = 1; d <= 5; d++)
                {
                    if (!text.Contains((char)('0' + d))) continue;
                    marks["lane" + d] = current.Contains("l" + d) ? 2 : 1;
                }
                count++;
            }
        }

        if (s["raw"].Present)
        {
            foreach (var e in s["raw"])
            {
                marks[e.Value] = current.Contains(e.Value) ? 2 : 1;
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
                    if (text.Contains((char)('0' + d))) marks["olane" + d] = 1;
                }
                count++;
            }
        }

        // A step that names no lane and no object accepts any click.
        if (count == 0) marks["nolane"] = 1;
        showInstruction(count == 0 && instruction.Length == 0 ? AnyClickInstruction : instruction);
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
        TargetIndex >= 0 && TargetIndex < chosen.Count ? chosen[TargetIndex] : new List<string>();

    /// <summary>Whether the target key <paramref name="key"/> is allowed in the current step.</summary>
    public bool Check(string key)
    {
        if (!Choosing || TargetInfo == null) return false;
        var s = TargetInfo[TargetIndex];
        bool result;
        if (key.StartsWith("ol", StringComparison.Ordinal))
            result = s["o"].IsArray && key.Length > 0 && s["o"].Any(e => e.Json.Contains(key[^1]));
        else if (key.StartsWith('l'))
            result = s["l"].IsArray && key.Length > 0 && s["l"].Any(e => e.Json.Contains(key[^1]));
        else if (key.StartsWith("opp", StringComparison.Ordinal) || key.StartsWith("self", StringComparison.Ordinal))
            result = s["players"].Count > 0;
        else
            result = s["raw"].Any(e => e.Json.Contains(key, StringComparison.Ordinal));
        return result || marks.ContainsKey("nolane");
    }

    /// <summary>
    /// The player chose target key <paramref name="key"/>: a second choice of a key undoes it, and a
    /// step with enough keys gives way to the next. Returns the "target" text of the play once the
    /// last step is complete (the choice is then still in place, for the caller to send it from);
    /// null while the choice goes on or when the key is not allowed.
    /// </summary>
    public string? Choose(string key)
    {
        if (!Choosing) return null;
        if (SelectedOnBoard == null && SelectedInHand == null && ForcedPlay == null) return null;
        if (!Check(key)) return null;
        while (chosen.Count <= TargetIndex) chosen.Add(new List<string>());
        var list = chosen[TargetIndex];

        // A second click on a chosen target undoes it.
        if (list.Contains(key))
        {
            list.Remove(key);
        }
        else
        {
            list.Add(key);
            var s = TargetInfo![TargetIndex];
            var available = s["l"].Count + s["o"].Count + s["raw"].Count;
            var wanted = Math.Min(available, s["maxtargets"].Int);
            if (list.Count >= wanted || !s["maxtargets"].Present)
            {
                TargetIndex++;
                chosen.Add(new List<string>());
                if (TargetIndex >= TargetInfo.Count) return TargetTextOf(chosen);
            }
        }

        // Show the marks of the step that is current now.
        Highlight(TargetInfo!);
        return null;
    }

    /// <summary>Ends any choice and selection, the forced play too, and empties the instruction.</summary>
    public void Clear()
    {
        TargetIndex = 0;
        Choosing = false;
        TargetInfo = null;
        SelectedInHand = null;
        SelectedOnBoard = null;
        chosen.Clear();
        marks.Clear();
        showInstruction("");
        ForcedPlay = null;
    }

    /// <summary>Starts choosing the targets of a play of <paramref name="card"/> (after <see cref="Clear"/>).</summary>
    public void ChooseFor(CardInHand card, JsonValue targets)
    {
        chosen.Add(new List<string>());
        Highlight(targets);
        SelectedInHand = card;
    }

    /// <summary>Starts choosing the targets of ability <paramref name="abilityId"/> of <paramref name="creature"/> (after <see cref="Clear"/>).</summary>
    public void ChooseFor(CardOnBoard creature, int abilityId, JsonValue targets)
    {
        SelectedOnBoard = creature;
        AbilityId = abilityId;
        TargetIndex = 0;
        chosen.Add(new List<string>());
        Highlight(targets);
    }

    /// <summary>Picks <paramref name="card"/>, which has no play now, so that the turn button discards it.</summary>
    public void PickForDiscard(CardInHand card) => SelectedInHand = card;

    /// <summary>Lets go of the selected hand card.</summary>
    public void LetGoOfHandCard() => SelectedInHand = null;

    /// <summary>Lets go of the selected creature.</summary>
    public void LetGoOfCreature() => SelectedOnBoard = null;

    /// <summary>Stops the choice: no keys chosen, no marks, no instruction left standing; the target list and the selection stay.</summary>
    public void StopChoosing()
    {
        chosen.Clear();
        marks.Clear();
        Choosing = false;
        showInstruction("");
    }

    /// <summary>
    /// Starts answering <paramref name="forced"/>: a card or creature the player had picked is dropped
    /// with its chosen targets, the forced play's first step is current, and the lane of its
    /// <paramref name="source"/> record (when known) is marked as the source.
    /// </summary>
    public void BeginForced(JsonValue forced, JsonValue? source)
    {
        ForcedPlay = forced;
        SelectedInHand = null;
        SelectedOnBoard = null;
        chosen.Clear();
        TargetIndex = 0;
        chosen.Add(new List<string>());
        TargetInfo = forced["targets"];
        Highlight(forced["targets"]);
        // Without a known source there is no lane to mark.
        if (source != null) marks["lane" + source["lane"].Value] = 3;
    }

    /// <summary>Sets one mark by hand, as a test arranges a table.</summary>
    internal void Mark(string key, int mark) => marks[key] = mark;

    /// <summary>
    /// The "target" text of a play: every chosen key in quotation marks with a comma and a line feed,
    /// closed by two quotation marks and a bracket.
    /// </summary>
    public static string TargetTextOf(IEnumerable<IEnumerable<string>> chosen)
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
