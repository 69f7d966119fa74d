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

    /// <summary>
    /// Started by the poll timer: asks for the messages after the last one seen, unless a refresh will
    /// bring them or the last poll is still on its way. While the service cannot be reached the table
    /// keeps what it shows and waits; once it answers again the table fetches itself whole, since
    /// anything may have happened meanwhile.
    /// </summary>
    public void GetAllMessages()
    {
        if (Refreshing || pollWaiting) return;
        if (Scene?.Get<IHttp>() != null && ServiceChannels.Of(Scene).Connection is { } connection)
        {
            if (!connection.MayPoll(Scheduler.Time)) return;
            if (connection.Restored != restoredSeen)
            {
                restoredSeen = connection.Restored;
                Log.Info("Game " + GameId + ": the service answers again; the table is rebuilt.");
                Resync();
                return;
            }
        }
        RunTask(GetMessages, "getmessages");
    }

    private bool pollWaiting;
    private int restoredSeen;

    /// <summary>The poll task.</summary>
    public async Task GetMessages()
    {
        string? body;
        pollWaiting = true;
        try
        {
            body = await GameRequest(ServiceContract.AllMessages,
                MatchForm().Add(ServiceContract.StartMessage, LastMessageNumber));
        }
        finally
        {
            pollWaiting = false;
        }
        if (body == null) return;
        var reply = JsonValue.Parse(body);
        if (reply["status"].Present && reply["status"].Json.Contains("failed", StringComparison.Ordinal))
        {
            Resync();
            Host?.ShowError(reply.Json);
        }
        else if (reply["messages"].Present)
        {
            Clock.ServerTime = reply["time"].Int;
            ParseMessages(reply["messages"]);
        }
    }

    /// <summary>Applies a "messages" array, one parse at a time.</summary>
    public void ParseMessages(JsonValue messages) => RunTask(() => ParseMessagesInner(messages), "parsemessages");

    /// <summary>The parse task: applies each new message of the array, in array order.</summary>
    public async Task ParseMessagesInner(JsonValue messages)
    {
        // A refresh on its way will show all that happened up to it; messages wait for it, and then
        // those it delivered count as processed.
        while ((DoingParse || Refreshing) && !IsGone) await Scheduler.NextFrame();
        if (IsGone) return;
        DoingParse = true;
        rebuiltInParse = false;
        messageNumbers.NextReply();
        // A value that is not an array holds no messages.
        var list = messages.IsArray ? messages.ToList() : new List<JsonValue>();
        // The records applied in one frame are one run: their views are made when the run stops for a
        // frame (a battle's pause, a refresh on its way) or ends.
        var run = HoldViews();
        try
        {
            foreach (var m in list)
            {
                // A battle pause lets a resync start in the middle of the array.
                if (Refreshing && !IsGone)
                {
                    run.Dispose();
                    while (Refreshing && !IsGone) await Scheduler.NextFrame();
                    run = HoldViews();
                }
                if (IsGone) return;
                try
                {
                    await ApplyMessage(m);
                }
                catch (Exception e)
                {
                    // One message the table cannot apply must not cost it the messages after it; what
                    // it did apply may be half its change, so the table is rebuilt from the service.
                    Log.Error("could not apply message " + m["messageid"].Json + ": " + e.Message);
                    MessagesProcessed.Remove(m["messageid"].Int);
                    RebuildAfterDamage();
                }
            }
        }
        finally
        {
            run.Dispose();
            if (list.Count > 0 && !IsGone) ScheduleAfter(1, CheckIfPlays);
            DoingParse = false;
            rebuiltInParse = false;
        }
    }

    /// <summary>Seconds a battle holds the stream: the fighters slide forward, and every later message waits.</summary>
    public const double BattleSeconds = 2;

    private async Task ApplyMessage(JsonValue record)
    {
        var m = new StreamRecord(record);
        if (!ApplyUpToBattle(m)) return;
        if (m.Battle.Present)
        {
            var fighters = StartBattle(m);
            // The parse keeps DoingParse set through the pause, so every other parse waits too.
            var refreshesbefore = refreshCount;
            // The battle is seen: the run so far shows, and the rest of the records make a new one.
            ReleaseViews();
            try
            {
                await Delay(BattleSeconds);
                while (Refreshing && !IsGone) await Scheduler.NextFrame();
            }
            finally
            {
                _ = HoldViews();
            }
            if (IsGone) return;
            EndBattle(fighters);
            // A refresh that landed during the pause has shown the rest of this message already.
            if (refreshCount != refreshesbefore && m.MessageId.Int <= refreshedUpTo) return;
        }
        ApplyAfterBattle(m);
    }

    /// <summary>
    /// Applies one message record at once, as the stream does but without the battle's pause: a
    /// replay drives the table with it. Returns the objects that battle in it, still marked battling
    /// until <see cref="EndBattle"/> lets them go (none for a record applied before).
    /// </summary>
    public IReadOnlyList<string> ApplyRecord(JsonValue record)
    {
        // One record alone is a run of its own; within a run held by the caller its views wait for the run's end.
        using var run = HoldViews();
        var m = new StreamRecord(record);
        if (!ApplyUpToBattle(m)) return [];
        var fighters = m.Battle.Present ? StartBattle(m) : [];
        ApplyAfterBattle(m);
        return fighters;
    }

    /// <summary>What a message changes before its battle; false when the message was applied before.</summary>
    private bool ApplyUpToBattle(StreamRecord m)
    {

        var log = Log;
        if (log.WantsInfo) log.Info("this is message: " + m.MessageId.Json + " last message was: " + LastMessageNumber);
        if (!IsMessageNumber(m.MessageId, out var id))
        {
            // Without its number a record cannot be told from one applied before: the service's whole state is asked for instead.
            Log.Warning("Game " + GameId + ": a record without a valid message number: " + Shorten(m.Record.Json));
            RebuildAfterDamage();
            return false;
        }
        if (MessagesProcessed.ContainsKey(id))
        {
            Log.Info("already proccessed this message");
            return false;
        }
        if (!messageNumbers.Believes(id, LastMessageNumber))
        {
            // Left unapplied and unmarked: the next poll asks from where the table stands and brings the truth.
            Log.Warning("Game " + GameId + ": message number " + id + " lies far beyond " + LastMessageNumber + "; it waits for a second reply to confirm it.");
            return false;
        }
        MessagesProcessed[id] = true;
        damaged = null;

        var newturn = m.Turn.Int;
        if (newturn > 0)
        {
            if (newturn == OurPlayerNumber)
            {
                Log.Info("it is now OUR TURN!");
                if (Turn != OurPlayerNumber) AnnounceOurTurn();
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

        if (m.Time.Flag) ApplyTime(ListText(m.Time));

        if (m.LogMessage.Present && m.LogMessage.Value.Length > 0) AddLogEntry(m.Record, true);

        if (m.Ended.Flag) EndMatch(m.Ended.Int);

        if (m.Object.Flag)
        {
            ApplyObject(m.Object);
            // The whole record again, for every object record of a stream: only for a log that keeps it.
            if (log.WantsInfo) log.Info("gotobject " + m.Object.Value);
        }

        if (m.ChangeState.Flag) ChangeState(m.ChangeState.Value);

        if (m.Lane.Flag) ApplyLanes(ListText(m.Lane));

        if (m.Draws.Present && ListText(m.Draws) is var draws && !draws.Contains("null", StringComparison.Ordinal))
            ApplyDraws(draws);

        if (m.ForcedAction.Present)
        {
            Log.Info("forced action found: " + m.ForcedAction.Value);
            var forced = JsonValue.Parse(m.ForcedAction.Value);
            if (m.ForcedAction.Value.Length > 0 && !forced.IsObject)
            {
                damaged = "its forced action cannot be read";
            }
            else if (!forced["targets"].Present)
            {
                Log.Info("We're clearing force playable");
                if (Turn == OurPlayerNumber) EnableTurnButton();
                // The forced play ends with the choice.
                Dehighlight();
            }
            else
            {
                Log.Info("new force playable found");
                EnterForcedPlay(forced);
            }
        }
        return true;
    }

    /// <summary>Marks the battle's fighters that the table knows as battling; the sound plays for a real battle.</summary>
    private List<string> StartBattle(StreamRecord m)
    {
        if (m.Battle.Json.Length > 3) PlaySound("battle");
        var fighters = MessageReader.Battle(ListText(m.Battle)).Where(ObjectsInPlay.ContainsKey).ToList();
        foreach (var p in fighters) ObjectsInPlay[p]["battling"] = 1;
        return fighters;
    }

    /// <summary>The battle is over: its fighters slide back.</summary>
    public void EndBattle(IEnumerable<string> fighters)
    {
        foreach (var p in fighters)
        {
            if (ObjectsInPlay.TryGetValue(p, out var r)) r["battling"] = 0;
        }
    }

    /// <summary>What a message changes after its battle.</summary>
    private void ApplyAfterBattle(StreamRecord m)
    {
        if (m.HandPlayable.Present)
        {
            PlayOptions.Clear();
            AddPlayOptions(m.HandPlayable);
        }

        // The service's label for the turn button.
        if (m.Gold.Present)
        {
            TurnButtonText.Text = m.Gold.Value;
            TurnButtonShouldBe = m.Gold.Value;
        }

        if (m.Life.Present && ListText(m.Life) is var life && !life.Contains("null", StringComparison.Ordinal))
            ApplyLife(life);

        if (m.Levels.Present && ListText(m.Levels) is var levels && !levels.Contains("null", StringComparison.Ordinal))
            ApplyLevels(levels);

        // The service also reports where the wheel may move now; the markers then show exactly those
        // positions, so that they do not keep offering a move that has been made.
        if (m.MoveOptions.Present) ApplyMoveOptions(ListText(m.MoveOptions));

        // Gold and thresholds change with every play and wheel move, but only the full refresh carries
        // them; the service's "resources" record keeps both panels current between refreshes.
        if (m.Resources.Present) ApplyResources(ListText(m.Resources));

        if (damaged != null)
        {
            // A record that could not be read whole is not counted as handled: the table takes the
            // service's whole state again instead of keeping a picture that is wrong for good.
            var id = m.MessageId.Int;
            Log.Warning("Game " + GameId + ": message " + id + " is damaged (" + damaged + "); the table is rebuilt.");
            MessagesProcessed.Remove(id);
            RebuildAfterDamage();
        }
    }

    // A table that the service drives asks it for the whole state; one driven by other means (a replay, the tutorial) has no one to ask.
    // Once per parse: the one whole state covers every record of the reply, and a reply of thousands of
    // damaged records must not cost the service as many refreshes, nor hold the table that long.
    private void RebuildAfterDamage()
    {
        if (Tutorial || rebuiltInParse) return;
        rebuiltInParse = DoingParse;
        Resync();
    }

    private bool rebuiltInParse;

    // Why the record being applied could not be read whole, or null.
    private string? damaged;

    private readonly MessageNumbers messageNumbers = new();

    /// <summary>True for a message number: a positive whole number, sent as a number or as its decimal text.</summary>
    internal static bool IsMessageNumber(JsonValue value, out int id)
    {
        id = 0;
        return value.Kind is JsonKind.Number or JsonKind.String
            && int.TryParse(value.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id)
            && id > 0;
    }

    /// <summary>
    /// The text of a list value ("lane", "draws", "life" …) as the readers take it: its JSON text with the
    /// quotation marks at its ends trimmed, which for a string with nothing JSON escapes is the string itself.
    /// </summary>
    internal static string ListText(JsonValue value) =>
        value.Kind == JsonKind.String && value.Value.AsSpan().IndexOfAny(JsonEscaped) < 0 ? value.Value : TrimQuotes(value.Json);

    // The characters a JSON text writes escaped: the quotation mark, the backslash and the control characters.
    private static readonly System.Buffers.SearchValues<char> JsonEscaped =
        System.Buffers.SearchValues.Create("\"\\" + new string(Enumerable.Range(0, 32).Select(c => (char)c).ToArray()));

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    /// <summary>Shows each player's gold and thresholds from a "resources" text.</summary>
    internal void ApplyResources(string text)
    {
        foreach (var counts in MessageReader.Resources(text, Seats))
        {
            var ours = counts.Side == Side.Ours;
            (ours ? Gold : OpponentGold).Text = counts.Gold;
            (ours ? ThresholdFire : OpponentThresholdFire).Text = counts.Fire;
            (ours ? ThresholdEarth : OpponentThresholdEarth).Text = counts.Earth;
            (ours ? ThresholdWater : OpponentThresholdWater).Text = counts.Water;
            (ours ? ThresholdAir : OpponentThresholdAir).Text = counts.Air;
        }
    }

    /// <summary>Shows the wheel markers of the positions listed and hides the others.</summary>
    internal void ApplyMoveOptions(string text)
    {
        var shown = MessageReader.MoveOptions(text);
        for (var i = 0; i < WheelHighlights.Count; i++) WheelHighlights[i].SetActive(shown.Contains(i));
        LearnWheelPosition(shown);
    }

    /// <summary>Replaces a match object's record from an "object" value; the views bound to it redraw.</summary>
    internal void ApplyObject(JsonValue v)
    {
        if (MessageReader.Object(v, out var warning) is not { } read)
        {
            Log.Warning(warning);
            damaged = "its object record cannot be read";
            return;
        }
        var (key, record) = read;
        ObjectsInPlay[key] = record;
        var place = record.Pick(PlaceKeys);
        record["needupdate"] = 1;

        var (zone, lane, owner) = (place[0], place[1], place[2]);
        if (lane.Kind == JsonKind.Number)
        {
            var slot = lane.Int;
            if (owner.Present && owner.Int != OurPlayerNumber)
            {
                slot += 5;
                Log.Info("opponent's creature");
            }
            LaneInfo[key] = Dec(slot);
        }
        else if (zone.Present && zone.Text != "hand")
        {
            LaneInfo[key] = "special";
        }
        else if (zone.Text == "hand")
        {
            LaneInfo[key] = "hand";
        }
        else
        {
            Log.Warning("Unhandled object state for " + key);
        }
    }

    // Where an object record puts its object, read in one pass over the record.
    private static readonly JsonKeys PlaceKeys = new("zone", "lane", "owner");

    /// <summary>Creatures enter lanes, replacing what stood there, or the lane's creature dies.</summary>
    internal void ApplyLanes(string text)
    {
        foreach (var change in MessageReader.Lanes(text, Seats))
        {
            var slot = change.Lane - 1 + (change.Side == Side.Ours ? 0 : 5);
            if (!change.Leaves) EnterLane(slot, change.ObjectId);
            else LeaveLane(slot);
        }
    }

    /// <summary>Cards enter the hand at its end, or leave it.</summary>
    internal void ApplyDraws(string text)
    {
        foreach (var change in MessageReader.Draws(text))
        {
            if (change.Enters)
            {
                // Drawing a card is the ordinary course of a match, not a fault.
                Log.Info("we got a new card: " + Dec(change.ObjectId));
                if (HandCount() >= MaxHandViews)
                {
                    Log.Warning("Game " + GameId + ": the hand already shows " + MaxHandViews + " cards; card " + Dec(change.ObjectId) + " is not shown.");
                    continue;
                }
                EnterHand(change.ObjectId);
            }
            else
            {
                var view = StandingHandViews().FirstOrDefault(h => h.CardNumber == change.ObjectId);
                if (view == null)
                {
                    // A card drawn earlier in the same run has no view yet: it is only taken off the plan.
                    if (plannedHand.Remove(change.ObjectId)) Log.Info("destroying card in hand: " + Dec(change.ObjectId));
                    continue;
                }
                Log.Info("destroying card in hand: " + view.CardNumber);
                if (Targeting.SelectedInHand == view)
                {
                    // The card's choice or its discard goes with it, and so does the "Discard" label.
                    if (Targeting.ForcedPlay == null) Dehighlight();
                    else Targeting.LetGoOfHandCard();
                }
                view.Node.Destroy();
            }
        }
    }

    /// <summary>New life totals, each with a flash of the change.</summary>
    internal void ApplyLife(string text)
    {
        foreach (var change in MessageReader.Life(text, Seats))
        {
            if (change.Side == Side.Ours) FlashLife(OurLife, OurLifeFlash, change.Life, change.Shown, ref healHide);
            else FlashLife(OpponentLife, OpponentLifeFlash, change.Life, change.Shown, ref heal2Hide);
        }
    }

    private void FlashLife(TextField life, TextField flash, int f, string sent, ref TimerHandle? hide)
    {
        // The first life a table hears of (a replay's opening record) is no change the player saw.
        if (life.Text.Length == 0)
        {
            life.Text = sent;
            return;
        }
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
            hide = ScheduleAfter(FlashSeconds, () => flash.SetActive(false));
        }
        life.Text = sent;
    }

    /// <summary>New levels and level progress pictures.</summary>
    internal void ApplyLevels(string text)
    {
        foreach (var change in MessageReader.Levels(text, Seats))
        {
            var ours = change.Side == Side.Ours;
            (ours ? Level : OpponentLevel).Text = change.Level;
            ShowProgress(ours ? LevelProgress : OpponentLevelProgress, change.Progress);
        }
    }

    /// <summary>
    /// Ends our turn by itself when nothing can be played and the wheel cannot move, unless the player
    /// chose to end turns by hand or a dialog of the table is open.
    /// </summary>
    public void CheckIfPlays()
    {
        if (!(Host?.AutoPass ?? true) || DialogOpen) return;
        // An ended match has no turn left to end: the service would refuse it and the table would rebuild.
        if (EndsTurnsByItself && Winner <= 0 && Targeting.ForcedPlay == null && Turn == OurPlayerNumber && PlayOptions.Count == 0 && !WheelCanMove && !DoingParse && !Refreshing)
        {
            Log.Info("it's our turn, we have no plays, we should battle/end turn");
            AutoEndTurn();
        }
    }

    /// <summary>True while the wheel shows a position it may move to.</summary>
    public bool WheelCanMove => WheelHighlights.Any(w => w.ActiveSelf);
}
