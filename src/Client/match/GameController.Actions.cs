namespace Lanes.Client.Match;

/// <summary>The player's match actions, the turn button, resync, leaving the table and the deck viewer.</summary>
public partial class GameController
{
    // How each action decides that the service refused it. The tests differ per script on purpose.
    private static bool StatusContainsFailed(JsonValue reply) => reply["status"].Json.Contains("failed", StringComparison.Ordinal);

    private static bool StatusContainsCapitalFailed(JsonValue reply) => reply["status"].Json.Contains("Failed", StringComparison.Ordinal);

    /// <summary>The turn button: refuses a forced play, drops a board selection, discards, or moves the match on.</summary>
    public void EndTurn()
    {
        if (!TurnButton.Interactable) return;
        if (Targeting.ForcedPlay != null)
        {
            RunTask(Cancel, "cancel");
        }
        else if (Targeting.SelectedOnBoard != null)
        {
            Dehighlight();
            TurnButtonText.Text = TurnButtonShouldBe;
            EnableTurnButton();
            ClearArrows();
            return;
        }
        else if (Targeting.SelectedInHand is { } card)
        {
            // A discard is sent only once the player has said so a second time.
            AskDiscard(card);
            return;
        }
        else
        {
            RunTask(EndTurnInner, "endturninner");
        }
        TurnButton.Interactable = false;
        Dehighlight();
    }

    /// <summary>Makes the turn button usable, unless the match is over: then nothing is left to do with it.</summary>
    internal void EnableTurnButton() => TurnButton.Interactable = TakesPlays;

    /// <summary>
    /// The automatic end of a turn: moves the match on to battle or to the end of the turn, as the
    /// turn button would with nothing selected. It never discards or refuses anything: a card the
    /// player has picked is only let go.
    /// </summary>
    internal void AutoEndTurn()
    {
        if (!TurnButton.Interactable) return;
        if (Targeting.SelectedOnBoard != null) ClearArrows();
        RunTask(EndTurnInner, "endturninner");
        TurnButton.Interactable = false;
        Dehighlight();
    }

    /// <summary>The match has a winner: banners, the lobby's mark, and nothing left to press.</summary>
    internal void EndMatch(int winnerNumber)
    {
        if (winnerNumber <= 0 || Winner > 0) return;
        Host?.SetGamesTurn(GameId, true);
        Winner = winnerNumber;
        if (Winner == OurPlayerNumber) WonBanner.SetActive(true);
        if (Winner == OpponentPlayerNumber) LostBanner.SetActive(true);
        TurnButton.Interactable = false;
        ConcedeButton.Interactable = false;
        ConcedePanel.SetActive(false);
        KeepCard();
        TurnBanner.Hide();
        ShowEarnings();
        // Nothing more will happen in this match: the poll stops.
        pollTimer?.Cancel();
    }

    internal void StartPlayCard(int card, string target) => RunTask(() => PlayCard(card, target), "playcard");

    internal void StartPlayForced(string triggerId, string target) => RunTask(() => PlayForced(triggerId, target), "playforced");

    /// <summary>Plays a hand card or uses a creature's ability with the chosen targets.</summary>
    public async Task PlayCard(int card, string target)
    {
        if (await SendAction(ServiceContract.Play, MatchForm()
            .Add(ServiceContract.Card, card)
            .Add(ServiceContract.Target, target)
            .Add(ServiceContract.AbilityId, Targeting.AbilityId)
            .Add(ServiceContract.StartMessage, LastMessageNumber),
                (body, r) => body.Length == 0 || StatusContainsFailed(r) || r["status"].Text == "Failed") is not { } reply) return;
        ApplyReply(reply);
    }

    /// <summary>Answers a forced play.</summary>
    public async Task PlayForced(string triggerId, string target)
    {
        if (await SendAction(ServiceContract.Forced, MatchForm()
            .Add(ServiceContract.Trigger, triggerId)
            .Add(ServiceContract.Target, target)
            .Add(ServiceContract.StartMessage, LastMessageNumber),
                (_, r) => StatusContainsFailed(r)) is not { } reply) return;
        ClearArrows();
        EnableTurnButton();
        Dehighlight();
        ApplyReply(reply);
    }

    /// <summary>Bound to the action wheel's buttons; a finished match has no wheel left to move.</summary>
    public void ActionWheel(int place)
    {
        if (!TakesPlays) return;
        RunTask(() => MoveOnWheel(place), "moveonwheel");
    }

    /// <summary>Moves on the action wheel.</summary>
    public async Task MoveOnWheel(int place)
    {
        // A second press while a move is on its way is the same player's double click: sent after the
        // first was answered it would only be refused, since the wheel moves once a turn.
        if (movingWheel)
        {
            Log.Info("Game " + GameId + ": the wheel is already moving; the press is left.");
            return;
        }
        movingWheel = true;
        try
        {
            var form = MatchForm().Add(ServiceContract.NewPosition, place).Add(ServiceContract.StartMessage, LastMessageNumber);
            if (await SendAction(ServiceContract.Move, form, (_, r) => StatusContainsCapitalFailed(r)) is not { } reply) return;
            MovedWheelTo(place);
            ApplyReply(reply);
        }
        finally
        {
            movingWheel = false;
        }
    }

    private bool movingWheel;

    /// <summary>Discards the selected hand card.</summary>
    public async Task Discard()
    {
        var card = Targeting.SelectedInHand?.CardNumber ?? 0;
        var form = MatchForm().Add(ServiceContract.StartMessage, LastMessageNumber).Add(ServiceContract.Card, card);
        if (await SendAction(ServiceContract.Discard, form, (_, r) => StatusContainsCapitalFailed(r)) is not { } reply) return;
        ApplyReply(reply);
        TurnButtonText.Text = TurnButtonShouldBe;
        EnableTurnButton();
    }

    /// <summary>Refuses the pending forced play.</summary>
    public async Task Cancel()
    {
        if (await SendAction(ServiceContract.Cancel, MatchForm().Add(ServiceContract.StartMessage, LastMessageNumber),
                (_, r) => StatusContainsCapitalFailed(r)) is not { } reply) return;
        // The refused choice is cleared before the reply's messages apply: they may bring the next
        // forced play, with its own candidates and its own lock on the turn button.
        TurnButtonText.Text = TurnButtonShouldBe;
        EnableTurnButton();
        ExtraTargetsDisplay.SetActive(false);
        ExtraTargetsCards.DestroyChildren();
        ApplyReply(reply);
    }

    /// <summary>Moves the match on: to battle, or to the end of the turn.</summary>
    public async Task EndTurnInner()
    {
        if (await SendAction(ServiceContract.Turn, MatchForm().Add(ServiceContract.StartMessage, LastMessageNumber),
                (_, r) => StatusContainsFailed(r)) is not { } reply) return;
        Clock.ServerTime = reply["time"].Int;
        await ParseMessagesInner(reply["messages"]);
        if (IsGone) return;
        // Moving on to battle keeps the turn ours, and no "turn" record comes to free the button
        // again: without this the player could never end a turn after battle.
        if (Turn == OurPlayerNumber && Targeting.ForcedPlay == null) EnableTurnButton();
    }

    /// <summary>Shows the concede confirmation while the match runs.</summary>
    public void ShowConcede()
    {
        if (!TakesPlays) return;
        ConcedePanel.SetActive(true);
    }

    /// <summary>Hides the concede confirmation.</summary>
    public void HideConcede() => ConcedePanel.SetActive(false);

    /// <summary>Concedes the match; its end arrives as a message. A finished match is past conceding.</summary>
    public void Concede()
    {
        if (!TakesPlays) return;
        RunTask(ConcedeInner, "concede");
    }

    /// <summary>Sends the concession; the reply is not read.</summary>
    public async Task ConcedeInner()
    {
        await GameRequest(ServiceContract.Concede, MatchForm().Add(ServiceContract.StartMessage, LastMessageNumber));
    }

    /// <summary>Opens the deck and discard viewer.</summary>
    public void ViewDeck() => RunTask(GetDeck, "getdeck");

    /// <summary>Fetches the own deck and discard pile and shows them sorted by name.</summary>
    public async Task GetDeck()
    {
        var body = await GameRequest(ServiceContract.GetDeck, MatchForm());
        if (body == null) return;
        var reply = JsonValue.Parse(body);
        if (StatusContainsFailed(reply))
        {
            HandleRefusal(reply);
            return;
        }
        if (!reply.IsObject) return;
        DeckDisplay.SetActive(true);
        DeckCards.DestroyChildren();
        DiscardCards.DestroyChildren();
        FillViewer(Limit(reply["deck"], MaxCardViews, "deck"), DeckCards);
        FillViewer(Limit(reply["discard"], MaxCardViews, "discard"), DiscardCards);
    }

    private void FillViewer(IEnumerable<JsonValue> ids, Platform.Node container)
    {
        var list = ids.Select(e => e.Int).ToList();
        list.Sort(CompareByCardName);
        foreach (var id in list)
        {
            var view = ViewerCardPrefab(container);
            view.Table = this;
            view.ParentCanvas = ParentCanvas;
            view.SetRawCardNumber(id);
            view.NeedsUpdate = true;
        }
    }

    /// <summary>Shows the discard page of the viewer.</summary>
    public void SwitchToDiscard()
    {
        DiscardField.SetActive(true);
        DeckViewField.SetActive(false);
    }

    /// <summary>Shows the deck page of the viewer.</summary>
    public void SwitchToDeck()
    {
        DeckViewField.SetActive(true);
        DiscardField.SetActive(false);
    }

    /// <summary>Closes the viewer.</summary>
    public void HideDeck() => DeckDisplay.SetActive(false);

    /// <summary>Orders two catalogue ids by their cards' names in the current culture; unknown ids go last.</summary>
    public int CompareByCardName(int x, int y)
    {
        var a = CardName(x);
        var b = CardName(y);
        if (a == null || b == null) return (a == null ? 1 : 0) - (b == null ? 1 : 0);
        return string.Compare(a, b, StringComparison.CurrentCulture);
    }

    private string? CardName(int id) =>
        Catalogue.AllCards.TryGetValue(Dec(id), out var c) ? c.Name : null;

    /// <summary>Throws away hand and lanes and rebuilds them from a full refresh.</summary>
    public void Resync()
    {
        DropPlannedViews();
        foreach (var v in HandViews().ToList()) v.Node.Destroy();
        PlayOptions.Clear();
        Dehighlight();
        // Every board view goes, not only the first of a lane, so that the board equals the new reply.
        foreach (var area in AllLanes)
        {
            foreach (var v in BoardViews(area).ToList()) v.Node.Destroy();
        }
        // A refresh already on its way rebuilds the table; a second one would only race it.
        if (Refreshing) return;
        TurnButtonText.Text = "resyncing";
        RunTask(GetGameData, "getgamedata");
    }

    /// <summary>Leads back to the lobby; a finished match's table goes for good.</summary>
    public void ReturnToMain()
    {
        Host?.SwitchFocus("Main");
        if (Winner > 0)
        {
            Host?.ForgetGamesTurn(GameId);
            Node.Destroy();
        }
    }

    /// <summary>True while a match action is on its way to the service.</summary>
    public bool ActionPending { get; private set; }

    /// <summary>
    /// Sends one match action and reads its reply. A reply that the action's own test calls refused
    /// rebuilds the table and shows it; an unreadable one rebuilds the table; both give null.
    /// </summary>
    private async Task<JsonValue?> SendAction(string script, Form form, Func<string, JsonValue, bool> refused)
    {
        // One action at a time: while one is on its way (its reply may be lost and the channel trying
        // again), a second waits for it and then goes with the newest message number, so that the
        // service neither judges it against a state the table has not seen nor takes it for a repeat.
        if (ActionPending) Log.Info("Game " + GameId + ": " + script + " waits for the action on its way.");
        while (ActionPending && !IsGone) await Scheduler.NextFrame();
        if (IsGone) return null;
        form = FromNewestMessage(form);
        string? body;
        ActionPending = true;
        try
        {
            body = await GameRequest(script, form);
        }
        finally
        {
            ActionPending = false;
        }
        if (body == null) return null;
        var reply = JsonValue.Parse(body);
        if (refused(body, reply))
        {
            HandleRefusal(reply);
            return null;
        }
        return IsUnreadable(reply) ? null : reply;
    }

    // A request about this match: its id first, the request's own fields after it.
    private Form MatchForm() => new Form().Add(ServiceContract.Game, GameId);

    private Form FromNewestMessage(Form form)
    {
        if (form.Get(ServiceContract.StartMessage) is not { } start || start == Dec(LastMessageNumber)) return form;
        var newest = new Form();
        foreach (var (name, value) in form.Pairs) newest.Add(name, name == ServiceContract.StartMessage ? Dec(LastMessageNumber) : value);
        return newest;
    }

    private void HandleRefusal(JsonValue reply)
    {
        Resync();
        // An empty reply has had its error shown by the channel already; "null" would tell nothing more.
        if (reply.Present) Host?.ShowError(reply.Json);
    }

    // A reply that is no JSON object (the channel gave up and has shown its error): the action's
    // outcome is unknown, so the table rebuilds itself rather than stay with an unusable turn button.
    private bool IsUnreadable(JsonValue reply)
    {
        if (reply.IsObject) return false;
        Resync();
        return true;
    }

    private void ApplyReply(JsonValue reply)
    {
        Clock.ServerTime = reply["time"].Int;
        ParseMessages(reply["messages"]);
    }
}
