namespace Lanes.Client.Match;

/// <summary>What the table shows and sends as the target choice goes: the play, the turn button, the forced play's displays.</summary>
public partial class GameController
{
    /// <summary>The player chose target key <paramref name="key"/>; the play goes out once the last step is complete.</summary>
    public void ClickOnTarget(string key)
    {
        if (Targeting.Choose(key) is not { } target) return;
        // The request is built from the choice before it is cleared.
        if (Targeting.SelectedOnBoard is { } creature) StartPlayCard(creature.CardNumber, target);
        else if (Targeting.SelectedInHand is { } card) StartPlayCard(card.CardNumber, target);
        else if (Targeting.ForcedPlay is { } forced) StartPlayForced(forced["trigger"].Value, target);
        ExtraTargetsDisplay.SetActive(false);
        Dehighlight();
    }

    /// <summary>Ends any choice and selection; the turn button's label returns.</summary>
    public void Dehighlight()
    {
        Targeting.Clear();
        TurnButtonText.Text = TurnButtonShouldBe;
    }

    /// <summary>Enters the forced play <paramref name="forced"/>: its choice, the turn button, and what shows its source.</summary>
    internal void EnterForcedPlay(JsonValue forced)
    {
        var sourcekey = forced["source"].Value;
        ObjectsInPlay.TryGetValue(sourcekey, out var source);
        Targeting.BeginForced(forced, source);

        if (forced["cancancel"].Int < 1)
        {
            TurnButtonText.Text = "Can't Cancel";
            TurnButton.Interactable = false;
        }
        else
        {
            TurnButtonText.Text = "Cancel";
            EnableTurnButton();
        }

        if (forced["revealtargets"].Flag)
        {
            Log.Info("We need to make a targets display");
            ExtraTargetsDisplay.SetActive(true);
            ExtraTargetsCards.DestroyChildren();
            foreach (var e in Limit(Targeting.CurrentStep["raw"], MaxCardViews, "forced play candidates"))
            {
                var view = CandidateCardPrefab(ExtraTargetsCards);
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
            ShowSpellCard(n);
            NewArrowToMouse(SpellCard.Node);
        }
    }
}
