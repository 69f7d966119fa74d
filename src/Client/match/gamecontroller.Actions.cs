using Lanes.Client.Client;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>The player's match actions, the turn button, resync, leaving the table and the deck viewer.</summary>
public partial class gamecontroller
{
    // How each action decides that the service refused it. The tests differ per script on purpose.
    private static bool containsfailed(JsonValue reply) => reply["status"].Json.Contains("failed", StringComparison.Ordinal);

    private static bool containsFailed(JsonValue reply) => reply["status"].Json.Contains("Failed", StringComparison.Ordinal);

    /// <summary>The turn button: refuses a forced play, drops a board selection, discards, or moves the match on.</summary>
    public void endturn()
    {
        if (!turnbutton.Interactable) return;
        if (forceplayable != null)
        {
            scheduler.Run(cancel, "cancel");
        }
        else if (selectedinplay != null)
        {
            selectedinplay = null;
            dehighlight();
            turnbuttontext.Text = turnbuttonshouldbe;
            enableturnbutton();
            cleararrows();
            return;
        }
        else if (selectedinhand != null)
        {
            scheduler.Run(discard, "discard");
        }
        else
        {
            scheduler.Run(endturninner, "endturninner");
        }
        turnbutton.Interactable = false;
        dehighlight();
    }

    /// <summary>Makes the turn button usable, unless the match is over: then nothing is left to do with it.</summary>
    internal void enableturnbutton() => turnbutton.Interactable = winner <= 0;

    /// <summary>
    /// The automatic end of a turn: moves the match on to battle or to the end of the turn, as the
    /// turn button would with nothing selected. It never discards or refuses anything: a card the
    /// player has picked is only let go.
    /// </summary>
    internal void autoendturn()
    {
        if (!turnbutton.Interactable) return;
        if (selectedinplay != null) cleararrows();
        scheduler.Run(endturninner, "endturninner");
        turnbutton.Interactable = false;
        dehighlight();
    }

    /// <summary>The match has a winner: banners, the lobby's mark, and nothing left to press.</summary>
    internal void endmatch(int winnernumber)
    {
        if (winnernumber <= 0 || winner > 0) return;
        if (cc != null) cc.gamesturn[gameid] = true;
        winner = winnernumber;
        if (winner == weare) wonbanner.SetActive(true);
        if (winner == opponent) lostbanner.SetActive(true);
        turnbutton.Interactable = false;
        concedebutton.Interactable = false;
        concedepanel.SetActive(false);
        // Nothing more will happen in this match: the poll stops.
        pollTimer?.Cancel();
    }

    internal void startplaycard(int card, string target) => scheduler.Run(() => playcard(card, target), "playcard");

    internal void startplayforced(string triggerid, string target) => scheduler.Run(() => playforced(triggerid, target), "playforced");

    /// <summary>Plays a hand card or uses a creature's ability with the chosen targets.</summary>
    public async Task playcard(int card, string target)
    {
        if (await sendaction(ServiceContract.Play, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.Card, card)
            .Add(ServiceContract.Target, target)
            .Add(ServiceContract.AbilityId, targettingindex)
            .Add(ServiceContract.StartMessage, lastmessagenumber),
                (body, r) => body.Length == 0 || containsfailed(r) || r["status"].Text == "Failed") is not { } reply) return;
        applyreply(reply);
    }

    /// <summary>Answers a forced play.</summary>
    public async Task playforced(string triggerid, string target)
    {
        if (await sendaction(ServiceContract.Forced, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.Trigger, triggerid)
            .Add(ServiceContract.Target, target)
            .Add(ServiceContract.StartMessage, lastmessagenumber),
                (_, r) => containsfailed(r)) is not { } reply) return;
        cleararrows();
        enableturnbutton();
        dehighlight();
        applyreply(reply);
    }

    /// <summary>Bound to the action wheel's buttons; a finished match has no wheel left to move.</summary>
    public void actionwheel(int place)
    {
        if (winner > 0) return;
        scheduler.Run(() => moveonwheel(place), "moveonwheel");
    }

    /// <summary>Moves on the action wheel.</summary>
    public async Task moveonwheel(int place)
    {
        if (await sendaction(ServiceContract.Move, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.NewPosition, place)
            .Add(ServiceContract.StartMessage, lastmessagenumber),
                (_, r) => containsFailed(r)) is not { } reply) return;
        applyreply(reply);
    }

    /// <summary>Discards the selected hand card.</summary>
    public async Task discard()
    {
        var card = selectedinhand?.cardnumber ?? 0;
        if (await sendaction(ServiceContract.Discard, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.StartMessage, lastmessagenumber)
            .Add(ServiceContract.Card, card),
                (_, r) => containsFailed(r)) is not { } reply) return;
        applyreply(reply);
        turnbuttontext.Text = turnbuttonshouldbe;
        enableturnbutton();
    }

    /// <summary>Refuses the pending forced play.</summary>
    public async Task cancel()
    {
        if (await sendaction(ServiceContract.Cancel, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.StartMessage, lastmessagenumber),
                (_, r) => containsFailed(r)) is not { } reply) return;
        // The refused choice is cleared before the reply's messages apply: they may bring the next
        // forced play, with its own candidates and its own lock on the turn button.
        turnbuttontext.Text = turnbuttonshouldbe;
        enableturnbutton();
        extratargetsdisplay.SetActive(false);
        extratargetscards.DestroyChildren();
        applyreply(reply);
    }

    /// <summary>Moves the match on: to battle, or to the end of the turn.</summary>
    public async Task endturninner()
    {
        if (await sendaction(ServiceContract.Turn, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.StartMessage, lastmessagenumber),
                (_, r) => containsfailed(r)) is not { } reply) return;
        servertime = reply["time"].Int;
        await parsemessages_inner(reply["messages"]);
        if (gone) return;
        // Moving on to battle keeps the turn ours, and no "turn" record comes to free the button
        // again: without this the player could never end a turn after battle.
        if (turn == weare && forceplayable == null) enableturnbutton();
    }

    /// <summary>Shows the concede confirmation while the match runs.</summary>
    public void showconcede()
    {
        if (winner > 0) return;
        concedepanel.SetActive(true);
    }

    /// <summary>Hides the concede confirmation.</summary>
    public void hideconcede() => concedepanel.SetActive(false);

    /// <summary>Concedes the match; its end arrives as a message. A finished match is past conceding.</summary>
    public void concede()
    {
        if (winner > 0) return;
        scheduler.Run(concede_inner, "concede");
    }

    /// <summary>Sends the concession; the reply is not read.</summary>
    public async Task concede_inner()
    {
        await gamerequest(ServiceContract.Concede, new Form()
            .Add(ServiceContract.Game, gameid)
            .Add(ServiceContract.StartMessage, lastmessagenumber));
    }

    /// <summary>Opens the deck and discard viewer.</summary>
    public void viewdeck() => scheduler.Run(getdeck, "getdeck");

    /// <summary>Fetches the own deck and discard pile and shows them sorted by name.</summary>
    public async Task getdeck()
    {
        var body = await gamerequest(ServiceContract.GetDeck, new Form().Add(ServiceContract.Game, gameid));
        if (body == null) return;
        var reply = JsonValue.Parse(body);
        if (containsfailed(reply))
        {
            failed(reply);
            return;
        }
        if (!reply.IsObject) return;
        deckdisplay.SetActive(true);
        deckcards.DestroyChildren();
        discardcards.DestroyChildren();
        fillviewer(reply["deck"], deckcards);
        fillviewer(reply["discard"], discardcards);
    }

    private void fillviewer(JsonValue ids, Platform.Node container)
    {
        var list = ids.Select(e => e.Int).ToList();
        list.Sort(CompareByCardName);
        foreach (var id in list)
        {
            var view = cardinhandprefab(container);
            view.gamescriptlink = this;
            view.parentcanvas = parentcanvas;
            view.setrawcardnumber(id);
            view.needupdate = true;
        }
    }

    /// <summary>Shows the discard page of the viewer.</summary>
    public void switchtodiscard()
    {
        discardfield.SetActive(true);
        deckviewfield.SetActive(false);
    }

    /// <summary>Shows the deck page of the viewer.</summary>
    public void switchtodeck()
    {
        deckviewfield.SetActive(true);
        discardfield.SetActive(false);
    }

    /// <summary>Closes the viewer.</summary>
    public void hidedeck() => deckdisplay.SetActive(false);

    /// <summary>Orders two catalogue ids by their cards' names in the current culture; unknown ids go last.</summary>
    public int CompareByCardName(int x, int y)
    {
        var a = cardname(x);
        var b = cardname(y);
        if (a == null || b == null) return (a == null ? 1 : 0) - (b == null ? 1 : 0);
        return string.Compare(a, b, StringComparison.CurrentCulture);
    }

    private string? cardname(int id) =>
        cc != null && cc.allcards.TryGetValue(Dec(id), out var c) ? c.name : null;

    /// <summary>Throws away hand and lanes and rebuilds them from a full refresh.</summary>
    public void resync()
    {
        foreach (var v in handviews().ToList()) v.Node.Destroy();
        handplayable.Clear();
        dehighlight();
        selectedinhand = null;
        selectedinplay = null;
        // Every board view goes, not only the first of a lane, so that the board equals the new reply.
        foreach (var area in allLanes)
        {
            foreach (var v in boardviews(area).ToList()) v.Node.Destroy();
        }
        // A refresh already on its way rebuilds the table; a second one would only race it.
        if (refreshing) return;
        turnbuttontext.Text = "resyncing";
        scheduler.Run(getgamedata, "getgamedata");
    }

    /// <summary>Leads back to the lobby; a finished match's table goes for good.</summary>
    public void returntomain()
    {
        cc?.switchfocus("Main");
        if (winner > 0)
        {
            cc?.gamesturn.Remove(gameid);
            Node.Destroy();
        }
    }

    /// <summary>
    /// Sends one match action and reads its reply. A reply that the action's own test calls refused
    /// rebuilds the table and shows it; an unreadable one rebuilds the table; both give null.
    /// </summary>
    private async Task<JsonValue?> sendaction(string script, Form form, Func<string, JsonValue, bool> refused)
    {
        var body = await gamerequest(script, form);
        if (body == null) return null;
        var reply = JsonValue.Parse(body);
        if (refused(body, reply))
        {
            failed(reply);
            return null;
        }
        return unreadable(reply) ? null : reply;
    }

    private void failed(JsonValue reply)
    {
        resync();
        // An empty reply has had its error shown by the channel already; "null" would tell nothing more.
        if (reply.Present) cc?.showerror(reply.Json);
    }

    // A reply that is no JSON object (the channel gave up and has shown its error): the action's
    // outcome is unknown, so the table rebuilds itself rather than stay with an unusable turn button.
    private bool unreadable(JsonValue reply)
    {
        if (reply.IsObject) return false;
        resync();
        return true;
    }

    private void applyreply(JsonValue reply)
    {
        servertime = reply["time"].Int;
        parsemessages(reply["messages"]);
    }
}
