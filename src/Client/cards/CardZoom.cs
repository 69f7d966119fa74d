namespace Lanes.Client.Cards;

/// <summary>
/// The card zoom of one screen: the enlarged upgrade chain of a card, the tips of every keyword
/// and rules term the chain uses, and one button per card the base card refers to. The match table,
/// the deck editor and the draft screen each hold one (built by <see cref="FullCardLayout.Zoom"/>)
/// and run their zoom operation through <see cref="Zoom"/>; only the deck editor's has a flavour line.
/// </summary>
public sealed class CardZoom
{
    /// <summary>The catalogue and tips the zoom shows.</summary>
    public required CardCatalogue Catalogue { get; init; }

    /// <summary>The zoom panel.</summary>
    public required Node FullCardDisplay { get; init; }

    /// <summary>Slot 0 shows the base card, slot i the card i levels higher.</summary>
    public required List<FullCardView> Slots { get; init; }

    public required TextField TipsField { get; init; }

    /// <summary>Holds the reference buttons.</summary>
    public required Node ReferenceContainer { get; init; }

    /// <summary>Creates one reference button in the container.</summary>
    public Func<Node, Button> ReferenceButtonPrefab = FullCardLayout.ReferenceButton;

    /// <summary>The flavour line; the deck editor's zoom only.</summary>
    public TextField? FlavorDisplay { get; init; }

    /// <summary>
    /// The owning screen's zoom operation, run by the reference buttons; the zoom itself when unset.
    /// </summary>
    public Action<int>? ZoomCard;

    /// <summary>Shows catalogue card <paramref name="cardNumber"/>'s chain, tips and references; an unknown id keeps the previous contents.</summary>
    public void Zoom(int cardNumber)
    {
        FullCardDisplay.SetActive(true);
        if (!Catalogue.AllCards.TryGetValue(Card.Key(cardNumber), out var start)) return;

        var basecard = GetBaseCard(start);
        var first = Slots.Count > 0 ? Slots[0] : null;
        first?.Node.SetActive(true);
        first?.BecomeCard(Card.Key(basecard.CardId));
        if (FlavorDisplay != null) FlavorDisplay.Text = "Flavor: " + basecard.FlavorText;

        var tips = CollectTips(basecard);
        var refIds = new List<string>();
        foreach (var piece in (basecard.References ?? "").Split(','))
        {
            if (!refIds.Contains(piece)) refIds.Add(piece);
        }

        var count = 1;
        var current = basecard;
        while (current.LevelsTo >= 1 && current.LevelsTo != current.CardId && count < Slots.Count)
        {
            // A levelsto that names a missing card ends the chain at the last card found.
            if (!Catalogue.AllCards.TryGetValue(Card.Key(current.LevelsTo), out var next)) break;
            Slots[count].Node.SetActive(true);
            Slots[count].BecomeCard(Card.Key(next.CardId));
            MergeTips(tips, next);
            count++;
            current = next;
        }
        for (var i = count; i < Slots.Count; i++) Slots[i].Node.SetActive(false);

        TipsField.Text = string.Join("\n", tips.Select(t => "<B>" + t.Key + ":</B> " + t.Value));
        DisplayReferenceButtons(refIds);
    }

    /// <summary>The base card of <paramref name="c"/>'s upgrade chain; a chain that loops or breaks stops where it does.</summary>
    public Card GetBaseCard(Card c) => UpgradeChain.BaseCard(Catalogue.AllCards, c);

    /// <summary>The tips of a card's rules text, its tooltip list and its keywords, in that order.</summary>
    public OrderedDictionary<string, string> CollectTips(Card c)
    {
        var tips = new OrderedDictionary<string, string>();
        MergeTips(tips, c);
        return tips;
    }

    /// <summary>Adds the tips of <paramref name="c"/> to <paramref name="tips"/>; names already present keep their place.</summary>
    public void MergeTips(OrderedDictionary<string, string> tips, Card c)
    {
        AddTooltipsFromText(tips, c.Text);
        AddTooltipsFromList(tips, c.Tooltips);
        AddTooltipsFromKeywords(tips, c.Keywords);
    }

    /// <summary>Every known tip whose name the text contains, letter case ignored, in the order of the client's tips.</summary>
    public void AddTooltipsFromText(OrderedDictionary<string, string> tips, string? text)
    {
        if (text == null) return;
        foreach (var (name, tip) in Catalogue.Tips)
        {
            if (text.Contains(name, StringComparison.OrdinalIgnoreCase)) tips[name] = tip;
        }
    }

    /// <summary>Every known tip named in a comma-separated list, blanks around the names ignored.</summary>
    public void AddTooltipsFromList(OrderedDictionary<string, string> tips, string? tooltipList)
    {
        if (tooltipList == null) return;
        foreach (var piece in tooltipList.Split(','))
        {
            var name = piece.Trim();
            if (Catalogue.Tips.TryGetValue(name, out var tip)) tips[name] = tip;
        }
    }

    /// <summary>The tip of each keyword, found by its bare name: digits and minus signs removed, blanks trimmed.</summary>
    public void AddTooltipsFromKeywords(OrderedDictionary<string, string> tips, IEnumerable<string> keywords)
    {
        foreach (var keyword in keywords)
        {
            var name = new string(keyword.Where(ch => ch is not (>= '0' and <= '9') and not '-').ToArray()).Trim();
            if (Catalogue.Tips.TryGetValue(name, out var tip)) tips[name] = tip;
        }
    }

    /// <summary>Replaces the reference buttons: one per id that names a catalogue card, in order.</summary>
    public void DisplayReferenceButtons(IEnumerable<string> refIds)
    {
        foreach (var old in ReferenceContainer.Children.ToArray())
        {
            // Detached at once, so the container lays out only the new buttons this frame.
            old.SetParent(null);
            old.Destroy();
        }
        var any = false;
        foreach (var id in refIds)
        {
            if (id.Length > 0) any = true;
            if (!Catalogue.AllCards.TryGetValue(id, out var referenced)) continue;
            var button = ReferenceButtonPrefab(ReferenceContainer);
            button.Label!.Text = "<B>References: </b>" + referenced.Name;
            var target = Invariant.ReadInt(id);
            button.Clicked += () => (ZoomCard ?? Zoom)(target);
        }
        ReferenceContainer.SetActive(any);
    }
}
