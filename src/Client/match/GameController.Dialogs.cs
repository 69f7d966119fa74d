namespace Lanes.Client.Match;

/// <summary>
/// The table's dialogs: the question before a discard, and the end-of-match summary with what the match
/// earned and the ways to play again or watch it. Escape closes each as its button that changes nothing does.
/// </summary>
public partial class GameController
{
    // The card the discard question is about; the question stands only while it is still the one picked.
    private CardInHand? discardCandidate;

    /// <summary>True while a dialog or panel of the table stands over it.</summary>
    public bool DialogOpen =>
        DiscardPanel.ActiveSelf || ConcedePanel.ActiveSelf || FullCardDisplay.ActiveSelf || DeckDisplay.ActiveSelf ||
        WonBanner.ActiveSelf || LostBanner.ActiveSelf;

    /// <summary>Asks before the picked hand card is discarded; nothing is sent until the player confirms.</summary>
    internal void AskDiscard(CardInHand card)
    {
        discardCandidate = card;
        var name = ObjectsInPlay.GetValueOrDefault(Dec(card.CardNumber))?["Name"].Text;
        DiscardQuestion.Text = "Discard " + (string.IsNullOrEmpty(name) ? "this card" : name) + "?";
        DiscardPanel.SetActive(true);
        DiscardPanel.SetAsLastSibling();
    }

    /// <summary>The player confirmed the discard: it goes out now, with the card still picked.</summary>
    public void ConfirmDiscard()
    {
        DiscardPanel.SetActive(false);
        var card = discardCandidate;
        discardCandidate = null;
        if (card == null || Targeting.SelectedInHand != card || !TurnButton.Interactable) return;
        RunTask(Discard, "discard");
        TurnButton.Interactable = false;
        Dehighlight();
    }

    /// <summary>The player keeps the card: the question goes and the card stays picked.</summary>
    public void KeepCard()
    {
        DiscardPanel.SetActive(false);
        discardCandidate = null;
    }

    /// <summary>
    /// Each frame: a discard question whose card is gone or no longer picked, or whose turn has passed,
    /// goes; a summary still waiting for what the match earned looks again.
    /// </summary>
    internal void KeepDialogsCurrent()
    {
        if (DiscardPanel.ActiveSelf)
        {
            var card = discardCandidate;
            if (card == null || card.Node.IsDestroyed || card.Node.IsDestroyPending || Targeting.SelectedInHand != card || !TurnButton.Interactable)
                KeepCard();
        }
        if (Winner > 0 && (WonBanner.ActiveSelf || LostBanner.ActiveSelf) && !earningsShown) ShowEarnings();
    }

    private bool earningsShown;

    /// <summary>Fills both summaries: what the match earned, once the client knows, and whether it can be played again.</summary>
    internal void ShowEarnings()
    {
        var earnings = Host?.Earnings(GameId);
        // A replay shows the result alone: what the match earned was told when it was played.
        var text = ReadOnly ? "" : MatchSummary.Text(earnings);
        var again = Host?.CanPlayAgain(GameId) ?? false;
        var replay = Host != null && !ReadOnly;
        foreach (var summary in new[] { WonSummary, LostSummary })
        {
            summary.Earned.Text = text;
            summary.ShowStanding(ReadOnly ? null : earnings);
            if (summary.PlayAgain.ActiveSelf != again) summary.PlayAgain.SetActive(again);
            if (summary.WatchReplay.ActiveSelf != replay) summary.WatchReplay.SetActive(replay);
        }
        earningsShown = ReadOnly || earnings != null;
    }

    /// <summary>Queues again with the queue and deck this match came from, and goes to the lobby to wait.</summary>
    public void PlayAgain()
    {
        if (Winner <= 0 || Host == null || !Host.CanPlayAgain(GameId)) return;
        Host.PlayAgain(GameId, Clock.Timed);
        ReturnToMain();
    }

    /// <summary>Leaves the finished table for the replay of its match, which goes back to the lobby when left.</summary>
    public void WatchReplay()
    {
        if (Winner <= 0 || Host == null || ReadOnly) return;
        var host = Host;
        ReturnToMain();
        host.WatchReplay(GameId);
    }
}
