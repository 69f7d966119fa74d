using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The target choice: marks, allowed keys, chosen keys step by step, and the forced play.</summary>
public partial class gamecontroller
{
    /// <summary>Starts or refreshes the choice of the current step of <paramref name="targets"/>.</summary>
    public void highlighttargets(JsonValue targets)
    {
        targetting = true;
        targetinfo = targets;
        highlight.Clear();
        var count = 0;

        // A play that needs no choice: any click will do.
        if (!targets[0].Present)
        {
            highlight["nolane"] = 1;
            return;
        }

        var s = targets[targetindex];
        targettext.Text = s["text"].Present ? s["text"].Value : "";
        var chosen = currentchosen();

        // Players never count as targets of their own; they only get their marks.
        if (!s["players"].Present)
        {
            highlight["opp"] = 0;
            highlight["self"] = 0;
        }
        else
        {
            foreach (var p in s["players"])
            {
                if (p.Int == weare) highlight["self"] = 1;
                if (p.Int == opponent) highlight["opp"] = 1;
            }
        }

        if (s["l"].Present)
        {
            foreach (var text in entrytexts(s["l"]))
            {
                for (var d = 1; d <= 5; d++)
                {
                    if (!text.Contains((char)('0' + d))) continue;
                    highlight["lane" + d] = chosen.Contains("l" + d) ? 2 : 1;
                }
                count++;
            }
        }

        if (s["raw"].Present)
        {
            foreach (var e in s["raw"])
            {
                highlight[e.Value] = chosen.Contains(e.Value) ? 2 : 1;
            }
            count += s["raw"].Count;
        }

        // The opponent's lanes are never shown as already chosen.
        if (s["o"].Present)
        {
            foreach (var text in entrytexts(s["o"]))
            {
                for (var d = 1; d <= 5; d++)
                {
                    if (text.Contains((char)('0' + d))) highlight["olane" + d] = 1;
                }
                count++;
            }
        }

        // A step that names no lane and no object accepts any click.
        if (count == 0) highlight["nolane"] = 1;
    }

    // An entry's text for the digit search: its key (empty for an array entry) and its value's text form.
    private static IEnumerable<string> entrytexts(JsonValue list)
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

    private List<string> currentchosen() =>
        targetindex >= 0 && targetindex < targetsnew.Count ? targetsnew[targetindex] : new List<string>();

    /// <summary>Whether the target key <paramref name="lane"/> is allowed in the current step.</summary>
    public bool checktarget(string lane)
    {
        if (!targetting || targetinfo == null) return false;
        var s = targetinfo[targetindex];
        bool result;
        if (lane.StartsWith("ol", StringComparison.Ordinal))
            result = s["o"].IsArray && lane.Length > 0 && s["o"].Any(e => e.Json.Contains(lane[^1]));
        else if (lane.StartsWith('l'))
            result = s["l"].IsArray && lane.Length > 0 && s["l"].Any(e => e.Json.Contains(lane[^1]));
        else if (lane.StartsWith("opp", StringComparison.Ordinal) || lane.StartsWith("self", StringComparison.Ordinal))
            result = s["players"].Count > 0;
        else
            result = s["raw"].Any(e => e.Json.Contains(lane, StringComparison.Ordinal));
        return result || highlight.ContainsKey("nolane");
    }

    /// <summary>The player chose target key <paramref name="lane"/>.</summary>
    public void clickontarget(string lane)
    {
        if (!targetting) return;
        if (selectedinplay == null && selectedinhand == null && forceplayable == null) return;
        if (!checktarget(lane)) return;
        while (targetsnew.Count <= targetindex) targetsnew.Add(new List<string>());
        var list = targetsnew[targetindex];

        // A second click on a chosen target undoes it.
        if (list.Contains(lane))
        {
            list.Remove(lane);
        }
        else
        {
            list.Add(lane);
            var s = targetinfo![targetindex];
            var available = s["l"].Count + s["o"].Count + s["raw"].Count;
            var wanted = Math.Min(available, s["maxtargets"].Int);
            if (list.Count >= wanted || !s["maxtargets"].Present)
            {
                targetindex++;
                targetsnew.Add(new List<string>());
                if (targetindex >= targetinfo.Count)
                {
                    // The last step is complete: the request is built from the choice before it is cleared.
                    var target = targettext_of(targetsnew);
                    if (selectedinplay != null) startplaycard(selectedinplay.cardnumber, target);
                    else if (selectedinhand != null) startplaycard(selectedinhand.cardnumber, target);
                    else if (forceplayable != null) startplayforced(forceplayable["trigger"].Value, target);
                    extratargetsdisplay.SetActive(false);
                    dehighlight();
                    targetting = false;
                    return;
                }
            }
        }

        // Show the marks of the step that is current now.
        highlighttargets(targetinfo!);
    }

    /// <summary>Ends any choice and selection.</summary>
    public void dehighlight()
    {
        targetindex = 0;
        targetting = false;
        targetinfo = null;
        selectedinhand = null;
        selectedinplay = null;
        targetsnew.Clear();
        highlight.Clear();
        targettext.Text = "";
        forceplayable = null;
        turnbuttontext.Text = turnbuttonshouldbe;
    }

    /// <summary>Enters the forced play now in <see cref="forceplayable"/>.</summary>
    internal void enterforcedplay()
    {
        var fp = forceplayable;
        if (fp == null) return;

        // A card or creature the player had picked is dropped with its chosen targets: the forced choice
        // takes over, and its answer must go out as the forced play with its own targets only.
        selectedinhand = null;
        selectedinplay = null;
        targetsnew.Clear();

        turnbutton.Interactable = false;
        targetindex = 0;
        targetsnew.Add(new List<string>());

        targetinfo = fp["targets"];
        highlighttargets(fp["targets"]);

        if (fp["cancancel"].Int < 1)
        {
            turnbuttontext.Text = "Can't Cancel";
            turnbutton.Interactable = false;
        }
        else
        {
            turnbuttontext.Text = "Cancel";
            enableturnbutton();
        }

        var sourcekey = fp["source"].Value;
        objectsinplay.TryGetValue(sourcekey, out var source);

        // Without a known source there is no lane to mark.
        if (source != null) highlight["lane" + source["lane"].Value] = 3;

        if (fp["revealtargets"].Flag)
        {
            log.Info("We need to make a targets display");
            extratargetsdisplay.SetActive(true);
            extratargetscards.DestroyChildren();
            foreach (var e in fp["targets"][targetindex]["raw"])
            {
                var view = cardinhandprefab(extratargetscards);
                view.gamescriptlink = this;
                view.parentcanvas = parentcanvas;
                view.setcardnumber(e.Int);
            }
        }
        else if (source != null && source["zone"].Text == "play" && source["lane"].Int is > 0 and <= 5)
        {
            var lane = source["lane"].Int;
            newarrowtomouse(allLanes[lane - 1]);
            log.Info("Spawning Arrow to mouse in lane: " + "lane" + lane);
        }
        else if (StrictInt(sourcekey, out var n))
        {
            // A source we hold no record of still names the card, which the display shows as best it can.
            spellcard.Node.SetActive(true);
            spellcard.gamescriptlink = this;
            spellcard.parentcanvas = parentcanvas;
            spellcard.setcardnumber(n);
            newarrowtomouse(spellcard.Node);
        }
    }

    /// <summary>
    /// The "target" text of a play: every chosen key in quotation marks with a comma and a line feed,
    /// closed by two quotation marks and a bracket.
    /// </summary>
    public static string targettext_of(List<List<string>> chosen)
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
