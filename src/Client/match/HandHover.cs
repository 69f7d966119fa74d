namespace Lanes.Client.Match;

/// <summary>
/// Shows the hand card the pointer rests on enlarged, with its rules, after a short delay and without a
/// click: the table's preview card takes the hovered card's place, lifted above the hand and kept
/// between the side columns. A drag, a dialog or the end of the match hides it.
/// </summary>
public sealed class HandHover : Behaviour
{
    public required GameController Table { get; init; }

    /// <summary>Seconds the pointer rests on a card before it is enlarged.</summary>
    public const float RestSeconds = 0.35f;

    private CardInHand? hovered;
    private float resting;
    private JsonValue? shownRecord;

    /// <summary>The hand card shown enlarged, if any.</summary>
    public CardInHand? Shown { get; private set; }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        var hand = Table.HandViews().ToList();
        var card = Table.Winner > 0 || Table.DialogOpen || hand.Any(h => h.Dragging) ? null : hand.FirstOrDefault(h => h.Hovering);
        if (card != hovered)
        {
            hovered = card;
            resting = 0;
            Hide();
        }
        if (card == null) return;
        resting += deltaTime;
        if (resting >= RestSeconds && Shown != card) Show(card);
        if (Shown == null) return;
        // The hand card takes the record's redraw request first; a replaced record redraws the preview too.
        var record = Table.ObjectsInPlay.GetValueOrDefault(GameController.Dec(card.CardNumber));
        if (!ReferenceEquals(record, shownRecord))
        {
            shownRecord = record;
            Table.HandPreview.NeedsUpdate = true;
        }
        Place(card);
    }

    private void Show(CardInHand card)
    {
        var preview = Table.HandPreview;
        preview.Table = Table;
        preview.ParentCanvas = Table.ParentCanvas;
        preview.Node.SetActive(true);
        preview.SetCardNumber(card.CardNumber);
        // The enlarged card says all its tooltip would.
        card.OurTooltip.Enabled = false;
        shownRecord = Table.ObjectsInPlay.GetValueOrDefault(GameController.Dec(card.CardNumber));
        Shown = card;
        Place(card);
    }

    // Over the card, its bottom near the hand's bottom, and wholly between the side columns.
    private void Place(CardInHand card)
    {
        var preview = Table.HandPreview.Node;
        var stage = preview.Parent;
        if (stage == null) return;
        var x = stage.ScreenToLocal(card.Node.Position).X - stage.Rect.Center.X;
        var half = preview.SizeDelta.X / 2;
        var room = Table.HandField.SizeDelta.X / 2;
        preview.AnchoredPosition = new Vector2(Math.Clamp(x, -room + half, room - half), 4);
    }

    /// <summary>Takes the enlarged card down.</summary>
    public void Hide()
    {
        if (Shown is { } card) card.OurTooltip.Enabled = true;
        Shown = null;
        shownRecord = null;
        if (Table.HandPreview.Node.ActiveSelf) Table.HandPreview.Node.SetActive(false);
    }
}
