using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The message stream: the poll, the parse of numbered messages and what each key changes.</summary>
public partial class GameController
{
    /// <summary>Colour of a life gain flash.</summary>
    public static readonly Color HealColor = Color.FromBytes(27, 171, 27);

    /// <summary>Colour of a life loss flash.</summary>
    public static readonly Color DamageColor = new(1, 0, 0, 1);

    /// <summary>How long a life-change flash stays up.</summary>
    public const double FlashSeconds = 1.5;

    private TimerHandle? healHide, heal2Hide;

    /// <summary>Started by the poll timer: asks for the messages after the last one seen, unless a refresh will bring them.</summary>
    public void GetAllMessages()
    {
        if (Refreshing) return;
        Scheduler.Run(GetMessages, "getmessages");
    }

    /// <summary>The poll task.</summary>
    public async Task GetMessages()
    {
        var body = await GameRequest(ServiceContract.AllMessages,
            new Form().Add(ServiceContract.Game, GameId).Add(ServiceContract.StartMessage, LastMessageNumber));
        if (body == null) return;
        var reply = JsonValue.Parse(body);
        if (reply["status"].Present && reply["status"].Json.Contains("failed", StringComparison.Ordinal))
        {
            Resync();
            Host?.ShowError(reply.Json);
        }
        else if (reply["messages"].Present)
        {
            ServerTime = reply["time"].Int;
            ParseMessages(reply["messages"]);
        }
    }

    /// <summary>Applies a "messages" array, one parse at a time.</summary>
    public void ParseMessages(JsonValue messages) => Scheduler.Run(() => ParseMessagesInner(messages), "parsemessages");

    /// <summary>The parse task: applies each new message of the array, in array order.</summary>
    public async Task ParseMessagesInner(JsonValue messages)
    {
        // A refresh on its way will show all that happened up to it; messages wait for it, and then
        // those it delivered count as processed.
        while ((DoingParse || Refreshing) && !IsGone) await Scheduler.NextFrame();
        if (IsGone) return;
        DoingParse = true;
        // A value that is not an array holds no messages.
        var list = messages.IsArray ? messages.ToList() : new List<JsonValue>();
        try
        {
            foreach (var m in list)
            {
                // A battle pause lets a resync start in the middle of the array.
                while (Refreshing && !IsGone) await Scheduler.NextFrame();
                if (IsGone) return;
                try
                {
                    await ApplyMessage(m);
                }
                catch (Exception e)
                {
                    // One message the table cannot apply must not cost it the messages after it.
                    Log.Error("could not apply message " + m["messageid"].Json + ": " + e.Message);
                }
            }
        }
        finally
        {
            if (list.Count > 0 && !IsGone) After(1, CheckIfPlays);
            DoingParse = false;
        }
    }

    private async Task ApplyMessage(JsonValue m)
    {
        Log.Info("this is message: " + m["messageid"].Json + " last message was: " + LastMessageNumber);
        var id = m["messageid"].Int;
        if (MessagesProcessed.ContainsKey(id))
        {
            Log.Info("already proccessed this message");
            return;
        }
        MessagesProcessed[id] = true;

        var newturn = m["turn"].Int;
        if (newturn > 0)
        {
            if (newturn == OurPlayerNumber)
            {
                Log.Info("it is now OUR TURN!");
                EnableTurnButton();
                Turn = newturn;
                UpdateTurn(true);
                ClearArrows();
            }
            else
            {
                Log.Info("it is now NOT OUR TURN!");
                TurnButton.Interactable = false;
                TurnButtonText.Text = OpponentsTurn;
                Turn = newturn;
                UpdateTurn(false);
            }
        }

        if (id > LastMessageNumber) LastMessageNumber = id;

        if (m["time"].Flag) ApplyTime(TrimQuotes(m["time"].Json));

        if (m["logmessage"].Present && m["logmessage"].Value.Length > 0) AddLogEntry(m, true);

        if (m["ended"].Flag) EndMatch(m["ended"].Int);

        if (m["object"].Flag)
        {
            var v = m["object"].Value;
            ApplyObject(v);
            Log.Info("gotobject " + v);
        }

        if (m["changestate"].Flag) ChangeState(m["changestate"].Value);

        if (m["lane"].Flag) ApplyLanes(TrimQuotes(m["lane"].Json));

        if (m["draws"].Present && !m["draws"].Json.Contains("null", StringComparison.Ordinal))
            ApplyDraws(TrimQuotes(m["draws"].Json));

        if (m["forcedaction"].Present)
        {
            Log.Info("forced action found: " + m["forcedaction"].Value);
            var forced = JsonValue.Parse(m["forcedaction"].Value);
            if (!forced["targets"].Present)
            {
                Log.Info("We're clearing force playable");
                ForcedPlay = null;
                if (Turn == OurPlayerNumber) EnableTurnButton();
                Dehighlight();
            }
            else
            {
                ForcedPlay = forced;
                Log.Info("new force playable found");
                EnterForcedPlay();
            }
        }

        if (m["battle"].Present)
        {
            var text = TrimQuotes(m["battle"].Json);
            if (m["battle"].Json.Length > 3) PlaySound("battle");
            var fighters = text.Split(',').Where(p => p.Length > 0 && ObjectsInPlay.ContainsKey(p)).ToList();
            foreach (var p in fighters) ObjectsInPlay[p]["battling"] = 1;
            // The parse keeps DoingParse set through the pause, so every other parse waits too.
            var refreshesbefore = refreshCount;
            await Pause(2);
            while (Refreshing && !IsGone) await Scheduler.NextFrame();
            if (IsGone) return;
            foreach (var p in fighters)
            {
                if (ObjectsInPlay.TryGetValue(p, out var r)) r["battling"] = 0;
            }
            // A refresh that landed during the pause has shown the rest of this message already.
            if (refreshCount != refreshesbefore && id <= refreshedUpTo) return;
        }

        if (m["handplayable"].Present)
        {
            PlayOptions.Clear();
            AddPlayOptions(m["handplayable"]);
        }

        // The service's label for the turn button.
        if (m["gold"].Present)
        {
            TurnButtonText.Text = m["gold"].Value;
            TurnButtonShouldBe = m["gold"].Value;
        }

        if (m["life"].Present && !m["life"].Json.Contains("null", StringComparison.Ordinal))
            ApplyLife(TrimQuotes(m["life"].Json));

        if (m["levels"].Present && !m["levels"].Json.Contains("null", StringComparison.Ordinal))
            ApplyLevels(TrimQuotes(m["levels"].Json));

        // The service also reports where the wheel may move now; the markers then show exactly those
        // positions, so that they do not keep offering a move that has been made.
        if (m["moveoptions"].Present) ApplyMoveOptions(TrimQuotes(m["moveoptions"].Json));

        // Gold and thresholds change with every play and wheel move, but only the full refresh carries
        // them; the service's "resources" record keeps both panels current between refreshes.
        if (m["resources"].Present) ApplyResources(TrimQuotes(m["resources"].Json));
    }

    /// <summary>
    /// Applies "resources" pieces joined by ';', each a player number, then gold and the four thresholds
    /// in wheel order (R, G, P, T), all separated by ':'. A malformed piece is skipped.
    /// </summary>
    internal void ApplyResources(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length != 6 || !Invariant.TryReadInt(parts[0], out var player)) continue;
            if (!parts.Skip(1).All(v => Invariant.TryReadInt(v, out _))) continue;
            var ours = player == OurPlayerNumber;
            if (!ours && player != OpponentPlayerNumber) continue;
            (ours ? Gold : OpponentGold).Text = parts[1].Trim();
            (ours ? ThresholdFire : OpponentThresholdFire).Text = parts[2].Trim();
            (ours ? ThresholdEarth : OpponentThresholdEarth).Text = parts[3].Trim();
            (ours ? ThresholdWater : OpponentThresholdWater).Text = parts[4].Trim();
            (ours ? ThresholdAir : OpponentThresholdAir).Text = parts[5].Trim();
        }
    }

    /// <summary>Shows the wheel markers of the positions listed and hides the others.</summary>
    internal void ApplyMoveOptions(string text)
    {
        var shown = new HashSet<int>();
        foreach (var piece in text.Split(','))
        {
            if (Invariant.TryReadInt(piece, out var i)) shown.Add(i);
        }
        for (var i = 0; i < WheelHighlights.Count; i++) WheelHighlights[i].SetActive(shown.Contains(i));
    }

    /// <summary>An object value: the object id, ':', the JSON text of its record.</summary>
    internal void ApplyObject(string v)
    {
        var colon = v.IndexOf(':');
        if (colon <= 0)
        {
            Log.Warning("Malformed object message, missing separator: " + v);
            return;
        }
        var key = v[..colon];
        var record = JsonValue.Parse(v[(colon + 1)..]);
        if (!record.Present)
        {
            Log.Warning("Failed to parse JSON for object: " + key);
            return;
        }
        if (!record.IsObject)
        {
            // A record must be an object for the views to read it; anything else is skipped like a failed parse.
            Log.Warning("Failed to parse JSON for object: " + key);
            return;
        }
        ObjectsInPlay[key] = record;
        record["needupdate"] = 1;

        var lane = record["lane"];
        if (lane.Kind == JsonKind.Number)
        {
            var slot = lane.Int;
            if (record["owner"].Present && record["owner"].Int != OurPlayerNumber)
            {
                slot += 5;
                Log.Info("opponent's creature");
            }
            LaneInfo[key] = Dec(slot);
        }
        else if (record["zone"].Present && record["zone"].Text != "hand")
        {
            LaneInfo[key] = "special";
        }
        else if (record["zone"].Text == "hand")
        {
            LaneInfo[key] = "hand";
        }
        else
        {
            Log.Warning("Unhandled object state for " + key);
        }
    }

    /// <summary>Lane pieces: player, lane and object id; object "0" means the lane's creature leaves.</summary>
    internal void ApplyLanes(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 3) continue;
            List<Image> side;
            if (parts[0].Contains(Dec(OurPlayerNumber), StringComparison.Ordinal)) side = OurLanes;
            else if (parts[0].Contains(Dec(OpponentPlayerNumber), StringComparison.Ordinal)) side = OpponentLanes;
            else continue;
            if (!Invariant.TryReadInt(parts[1], out var lanenumber) || lanenumber < 1 || lanenumber > 5) continue;
            if (!Invariant.TryReadInt(parts[2], out var objectid)) continue;
            var area = side[lanenumber - 1];
            if (parts[2] != "0")
            {
                foreach (var old in BoardViews(area).ToList()) old.Node.Destroy();
                NewBoardCard(area, objectid);
            }
            else
            {
                var first = BoardViews(area).FirstOrDefault(v => !v.Dying);
                first?.DeathAnimation();
            }
        }
    }

    /// <summary>Draw pieces: a positive id enters the hand, a negative one leaves it.</summary>
    internal void ApplyDraws(string text)
    {
        foreach (var piece in text.Split(':'))
        {
            if (!Invariant.TryReadInt(piece, out var n)) continue;
            if (n > 0)
            {
                Log.Error("we got a new card: " + piece);
                NewHandCard(n);
            }
            else
            {
                var view = HandViews().FirstOrDefault(h => h.CardNumber == -n);
                if (view == null) continue;
                Log.Info("destroying card in hand: " + view.CardNumber);
                if (SelectedInHand == view)
                {
                    // The card's choice or its discard goes with it, and so does the "Discard" label.
                    if (ForcedPlay == null) Dehighlight();
                    else SelectedInHand = null;
                }
                view.Node.Destroy();
            }
        }
    }

    /// <summary>Life pieces: player and new life, with a flash of the change.</summary>
    internal void ApplyLife(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2 || !Invariant.TryReadInt(parts[1], out var f)) continue;
            if (parts[0].Contains(Dec(OurPlayerNumber), StringComparison.Ordinal))
                FlashLife(OurLife, OurLifeFlash, f, parts[1], ref healHide);
            if (parts[0].Contains(Dec(OpponentPlayerNumber), StringComparison.Ordinal))
                FlashLife(OpponentLife, OpponentLifeFlash, f, parts[1], ref heal2Hide);
        }
    }

    private void FlashLife(TextField life, TextField flash, int f, string sent, ref TimerHandle? hide)
    {
        var d = JsonValue.From(life.Text).Int;
        if (f > d)
        {
            flash.Text = "+" + Dec(f - d);
            flash.Color = HealColor;
            flash.SetActive(true);
            PlaySound("health");
        }
        else if (f < d)
        {
            flash.Text = Dec(f - d);
            flash.Color = DamageColor;
            flash.SetActive(true);
            PlaySound("damage");
        }
        if (f != d)
        {
            // A newer flash keeps its full time on screen.
            hide?.Cancel();
            hide = After(FlashSeconds, () => flash.SetActive(false));
        }
        life.Text = sent;
    }

    /// <summary>Level pieces: player, ':', level, '-', progress picture number.</summary>
    internal void ApplyLevels(string text)
    {
        foreach (var piece in text.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2) continue;
            var rest = parts[1].Split('-');
            if (rest.Length < 2 || !Invariant.TryReadInt(rest[1], out var progress)) continue;
            if (parts[0] == Dec(OurPlayerNumber))
            {
                Level.Text = rest[0];
                ShowProgress(LevelProgress, progress);
            }
            else if (parts[0] == Dec(OpponentPlayerNumber))
            {
                OpponentLevel.Text = rest[0];
                ShowProgress(OpponentLevelProgress, progress);
            }
        }
    }

    /// <summary>Ends our turn by itself when nothing can be played and the wheel cannot move.</summary>
    public void CheckIfPlays()
    {
        // An ended match has no turn left to end: the service would refuse it and the table would rebuild.
        if (Winner <= 0 && ForcedPlay == null && Turn == OurPlayerNumber && PlayOptions.Count == 0 && !WheelCanMove && !DoingParse && !Refreshing)
        {
            Log.Info("it's our turn, we have no plays, we should battle/end turn");
            AutoEndTurn();
        }
    }

    /// <summary>True while the wheel shows a position it may move to.</summary>
    public bool WheelCanMove => WheelHighlights.Any(w => w.ActiveSelf);
}
