using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The message stream: the poll, the parse of numbered messages and what each key changes.</summary>
public partial class gamecontroller
{
    /// <summary>Colour of a life gain flash.</summary>
    public static readonly Color HealColor = Color.FromBytes(27, 171, 27);

    /// <summary>Colour of a life loss flash.</summary>
    public static readonly Color DamageColor = new(1, 0, 0, 1);

    /// <summary>How long a life-change flash stays up.</summary>
    public const double FlashSeconds = 1.5;

    private TimerHandle? healHide, heal2Hide;

    /// <summary>Started by the poll timer: asks for the messages after the last one seen, unless a refresh will bring them.</summary>
    public void getallmessages()
    {
        if (refreshing) return;
        scheduler.Run(getmessages, "getmessages");
    }

    /// <summary>The poll task.</summary>
    public async Task getmessages()
    {
        var body = await gamerequest(ServiceContract.AllMessages,
            new Form().Add(ServiceContract.Game, gameid).Add(ServiceContract.StartMessage, lastmessagenumber));
        if (body == null) return;
        var reply = JsonValue.Parse(body);
        if (reply["status"].Present && reply["status"].Json.Contains("failed", StringComparison.Ordinal))
        {
            resync();
            cc?.showerror(reply.Json);
        }
        else if (reply["messages"].Present)
        {
            servertime = reply["time"].Int;
            parsemessages(reply["messages"]);
        }
    }

    /// <summary>Applies a "messages" array, one parse at a time.</summary>
    public void parsemessages(JsonValue messages) => scheduler.Run(() => parsemessages_inner(messages), "parsemessages");

    /// <summary>The parse task: applies each new message of the array, in array order.</summary>
    public async Task parsemessages_inner(JsonValue messages)
    {
        // A refresh on its way will show all that happened up to it; messages wait for it, and then
        // those it delivered count as processed.
        while ((doingparse || refreshing) && !gone) await scheduler.NextFrame();
        if (gone) return;
        doingparse = true;
        // A value that is not an array holds no messages.
        var list = messages.IsArray ? messages.ToList() : new List<JsonValue>();
        try
        {
            foreach (var m in list)
            {
                // A battle pause lets a resync start in the middle of the array.
                while (refreshing && !gone) await scheduler.NextFrame();
                if (gone) return;
                try
                {
                    await applymessage(m);
                }
                catch (Exception e)
                {
                    // One message the table cannot apply must not cost it the messages after it.
                    log.Error("could not apply message " + m["messageid"].Json + ": " + e.Message);
                }
            }
        }
        finally
        {
            if (list.Count > 0 && !gone) after(1, checkifplays);
            doingparse = false;
        }
    }

    private async Task applymessage(JsonValue m)
    {
        log.Info("this is message: " + m["messageid"].Json + " last message was: " + lastmessagenumber);
        var id = m["messageid"].Int;
        if (messagesproccessed.ContainsKey(id))
        {
            log.Info("already proccessed this message");
            return;
        }
        messagesproccessed[id] = true;

        var newturn = m["turn"].Int;
        if (newturn > 0)
        {
            if (newturn == weare)
            {
                log.Info("it is now OUR TURN!");
                enableturnbutton();
                turn = newturn;
                updateturn(true);
                cleararrows();
            }
            else
            {
                log.Info("it is now NOT OUR TURN!");
                turnbutton.Interactable = false;
                turnbuttontext.Text = OpponentsTurn;
                turn = newturn;
                updateturn(false);
            }
        }

        if (id > lastmessagenumber) lastmessagenumber = id;

        if (m["time"].Flag) applytime(TrimQuotes(m["time"].Json));

        if (m["logmessage"].Present && m["logmessage"].Value.Length > 0) addlogentry(m, true);

        if (m["ended"].Flag) endmatch(m["ended"].Int);

        if (m["object"].Flag)
        {
            var v = m["object"].Value;
            applyobject(v);
            log.Info("gotobject " + v);
        }

        if (m["changestate"].Flag) changestate(m["changestate"].Value);

        if (m["lane"].Flag) applylanes(TrimQuotes(m["lane"].Json));

        if (m["draws"].Present && !m["draws"].Json.Contains("null", StringComparison.Ordinal))
            applydraws(TrimQuotes(m["draws"].Json));

        if (m["forcedaction"].Present)
        {
            log.Info("forced action found: " + m["forcedaction"].Value);
            var forced = JsonValue.Parse(m["forcedaction"].Value);
            if (!forced["targets"].Present)
            {
                log.Info("We're clearing force playable");
                forceplayable = null;
                if (turn == weare) enableturnbutton();
                dehighlight();
            }
            else
            {
                forceplayable = forced;
                log.Info("new force playable found");
                enterforcedplay();
            }
        }

        if (m["battle"].Present)
        {
            var text = TrimQuotes(m["battle"].Json);
            if (m["battle"].Json.Length > 3) playsound("battle");
            var fighters = text.Split(',').Where(p => p.Length > 0 && objectsinplay.ContainsKey(p)).ToList();
            foreach (var p in fighters) objectsinplay[p]["battling"] = 1;
            // The parse keeps doingparse set through the pause, so every other parse waits too.
            var refreshesbefore = refreshcount;
            await pause(2);
            while (refreshing && !gone) await scheduler.NextFrame();
            if (gone) return;
            foreach (var p in fighters)
            {
                if (objectsinplay.TryGetValue(p, out var r)) r["battling"] = 0;
            }
            // A refresh that landed during the pause has shown the rest of this message already.
            if (refreshcount != refreshesbefore && id <= refreshedupto) return;
        }

        if (m["handplayable"].Present)
        {
            handplayable.Clear();
            addplayoptions(m["handplayable"]);
        }

        // The service's label for the turn button.
        if (m["gold"].Present)
        {
            turnbuttontext.Text = m["gold"].Value;
            turnbuttonshouldbe = m["gold"].Value;
        }

        if (m["life"].Present && !m["life"].Json.Contains("null", StringComparison.Ordinal))
            applylife(TrimQuotes(m["life"].Json));

        if (m["levels"].Present && !m["levels"].Json.Contains("null", StringComparison.Ordinal))
            applylevels(TrimQuotes(m["levels"].Json));

        // The service also reports where the wheel may move now; the markers then show exactly those
        // positions, so that they do not keep offering a move that has been made.
        if (m["moveoptions"].Present) applymoveoptions(TrimQuotes(m["moveoptions"].Json));

        // Gold and thresholds change with every play and wheel move, but only the full refresh carries
        // them; the service's "resources" record keeps both panels current between refreshes.
        if (m["resources"].Present) applyresources(TrimQuotes(m["resources"].Json));
    }

    /// <summary>
    /// Applies "resources" pieces joined by ';', each a player number, then gold and the four thresholds
    /// in wheel order (R, G, P, T), all separated by ':'. A malformed piece is skipped.
    /// </summary>
    internal void applyresources(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length != 6 || !StrictInt(parts[0], out var player)) continue;
            if (!parts.Skip(1).All(v => StrictInt(v, out _))) continue;
            var ours = player == weare;
            if (!ours && player != opponent) continue;
            (ours ? gold : ogold).Text = parts[1].Trim();
            (ours ? threshold_fire : othreshold_fire).Text = parts[2].Trim();
            (ours ? threshold_earth : othreshold_earth).Text = parts[3].Trim();
            (ours ? threshold_water : othreshold_water).Text = parts[4].Trim();
            (ours ? threshold_air : othreshold_air).Text = parts[5].Trim();
        }
    }

    /// <summary>Shows the wheel markers of the positions listed and hides the others.</summary>
    internal void applymoveoptions(string text)
    {
        var shown = new HashSet<int>();
        foreach (var piece in text.Split(','))
        {
            if (StrictInt(piece, out var i)) shown.Add(i);
        }
        for (var i = 0; i < wheelhighlights.Count; i++) wheelhighlights[i].SetActive(shown.Contains(i));
    }

    /// <summary>An object value: the object id, ':', the JSON text of its record.</summary>
    internal void applyobject(string v)
    {
        var colon = v.IndexOf(':');
        if (colon <= 0)
        {
            log.Warning("Malformed object message, missing separator: " + v);
            return;
        }
        var key = v[..colon];
        var record = JsonValue.Parse(v[(colon + 1)..]);
        if (!record.Present)
        {
            log.Warning("Failed to parse JSON for object: " + key);
            return;
        }
        if (!record.IsObject)
        {
            // A record must be an object for the views to read it; anything else is skipped like a failed parse.
            log.Warning("Failed to parse JSON for object: " + key);
            return;
        }
        objectsinplay[key] = record;
        record["needupdate"] = 1;

        var lane = record["lane"];
        if (lane.Kind == JsonKind.Number)
        {
            var slot = lane.Int;
            if (record["owner"].Present && record["owner"].Int != weare)
            {
                slot += 5;
                log.Info("opponent's creature");
            }
            laneinfo[key] = Dec(slot);
        }
        else if (record["zone"].Present && record["zone"].Text != "hand")
        {
            laneinfo[key] = "special";
        }
        else if (record["zone"].Text == "hand")
        {
            laneinfo[key] = "hand";
        }
        else
        {
            log.Warning("Unhandled object state for " + key);
        }
    }

    /// <summary>Lane pieces: player, lane and object id; object "0" means the lane's creature leaves.</summary>
    internal void applylanes(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 3) continue;
            List<Image> side;
            if (parts[0].Contains(Dec(weare), StringComparison.Ordinal)) side = ourLanes;
            else if (parts[0].Contains(Dec(opponent), StringComparison.Ordinal)) side = opponentLanes;
            else continue;
            if (!StrictInt(parts[1], out var lanenumber) || lanenumber < 1 || lanenumber > 5) continue;
            if (!StrictInt(parts[2], out var objectid)) continue;
            var area = side[lanenumber - 1];
            if (parts[2] != "0")
            {
                foreach (var old in boardviews(area).ToList()) old.Node.Destroy();
                newboardcard(area, objectid);
            }
            else
            {
                var first = boardviews(area).FirstOrDefault(v => !v.dying);
                first?.DeathAnimation();
            }
        }
    }

    /// <summary>Draw pieces: a positive id enters the hand, a negative one leaves it.</summary>
    internal void applydraws(string text)
    {
        foreach (var piece in text.Split(':'))
        {
            if (!StrictInt(piece, out var n)) continue;
            if (n > 0)
            {
                log.Error("we got a new card: " + piece);
                newhandcard(n);
            }
            else
            {
                var view = handviews().FirstOrDefault(h => h.cardnumber == -n);
                if (view == null) continue;
                log.Info("destroying card in hand: " + view.cardnumber);
                if (selectedinhand == view)
                {
                    // The card's choice or its discard goes with it, and so does the "Discard" label.
                    if (forceplayable == null) dehighlight();
                    else selectedinhand = null;
                }
                view.Node.Destroy();
            }
        }
    }

    /// <summary>Life pieces: player and new life, with a flash of the change.</summary>
    internal void applylife(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2 || !StrictInt(parts[1], out var f)) continue;
            if (parts[0].Contains(Dec(weare), StringComparison.Ordinal))
                flashlife(health1, Heal, f, parts[1], ref healHide);
            if (parts[0].Contains(Dec(opponent), StringComparison.Ordinal))
                flashlife(health2, Heal2, f, parts[1], ref heal2Hide);
        }
    }

    private void flashlife(TextField life, TextField flash, int f, string sent, ref TimerHandle? hide)
    {
        var d = JsonValue.From(life.Text).Int;
        if (f > d)
        {
            flash.Text = "+" + Dec(f - d);
            flash.Color = HealColor;
            flash.SetActive(true);
            playsound("health");
        }
        else if (f < d)
        {
            flash.Text = Dec(f - d);
            flash.Color = DamageColor;
            flash.SetActive(true);
            playsound("damage");
        }
        if (f != d)
        {
            // A newer flash keeps its full time on screen.
            hide?.Cancel();
            hide = after(FlashSeconds, () => flash.SetActive(false));
        }
        life.Text = sent;
    }

    /// <summary>Level pieces: player, ':', level, '-', progress picture number.</summary>
    internal void applylevels(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2) continue;
            var rest = parts[1].Split('-');
            if (rest.Length < 2 || !StrictInt(rest[1], out var progress)) continue;
            if (parts[0] == Dec(weare))
            {
                level.Text = rest[0];
                showprogress(levelprogress, progress);
            }
            else if (parts[0] == Dec(opponent))
            {
                olevel.Text = rest[0];
                showprogress(opplevelprogress, progress);
            }
        }
    }

    /// <summary>Ends our turn by itself when nothing can be played and the wheel cannot move.</summary>
    public void checkifplays()
    {
        // An ended match has no turn left to end: the service would refuse it and the table would rebuild.
        if (winner <= 0 && forceplayable == null && turn == weare && handplayable.Count == 0 && !wheelcanmove && !doingparse && !refreshing)
        {
            log.Info("it's our turn, we have no plays, we should battle/end turn");
            autoendturn();
        }
    }

    /// <summary>True while the wheel shows a position it may move to.</summary>
    public bool wheelcanmove => wheelhighlights.Any(w => w.ActiveSelf);
}
