using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Cards;

/// <summary>
/// The card zoom of one screen: the enlarged upgrade chain of a card, the tips of every keyword
/// and rules term the chain uses, and one button per card the base card refers to. The match table,
/// the deck editor and the draft screen each hold one (built by <see cref="FullCardLayout.Zoom"/>)
/// and run their zoom operation through <see cref="Zoom"/>; only the deck editor's has a flavour line.
/// </summary>
public sealed class CardZoom
{
    /// <summary>The zoom panel.</summary>
    public Node fullcarddisplay = null!;

    /// <summary>Slot 0 shows the base card, slot i the card i levels higher.</summary>
    public List<draftcard2> slots = new();

    public TextField tipsfield = null!;

    /// <summary>Holds the reference buttons.</summary>
    public Node referenceContainer = null!;

    /// <summary>Creates one reference button in the container.</summary>
    public Func<Node, Button> referenceButtonPrefab = FullCardLayout.ReferenceButton;

    /// <summary>The flavour line; the deck editor's zoom only.</summary>
    public TextField? flavordisplay;

    /// <summary>The controller; found through the panel's scene when not set.</summary>
    public ClientControl? cc;

    /// <summary>
    /// The owning screen's zoom operation, run by the reference buttons; the zoom itself when unset.
    /// </summary>
    public Action<int>? zoomcard;

    private ClientControl? Cc => cc ??= fullcarddisplay?.Scene?.Get<ClientControl>();

    /// <summary>Shows catalogue card <paramref name="cardnumber"/>'s chain, tips and references; an unknown id keeps the previous contents.</summary>
    public void Zoom(int cardnumber)
    {
        fullcarddisplay.SetActive(true);
        var controller = Cc;
        if (controller == null || !controller.allcards.TryGetValue(card.Key(cardnumber), out var start)) return;

        var basecard = GetBaseCard(start);
        var first = slots.Count > 0 ? slots[0] : null;
        first?.Node.SetActive(true);
        first?.becomecard(card.Key(basecard.CardId));
        if (flavordisplay != null) flavordisplay.Text = "Flavor: " + basecard.FlavorText;

        var tips = CollectTips(basecard);
        var refIds = new List<string>();
        foreach (var piece in (basecard.references ?? "").Split(','))
        {
            if (!refIds.Contains(piece)) refIds.Add(piece);
        }

        var count = 1;
        var current = basecard;
        while (current.levelsto >= 1 && current.levelsto != current.CardId && count < slots.Count)
        {
            // A levelsto that names a missing card ends the chain at the last card found.
            if (!controller.allcards.TryGetValue(card.Key(current.levelsto), out var next)) break;
            slots[count].Node.SetActive(true);
            slots[count].becomecard(card.Key(next.CardId));
            MergeTips(tips, next);
            count++;
            current = next;
        }
        for (var i = count; i < slots.Count; i++) slots[i].Node.SetActive(false);

        tipsfield.Text = string.Join("\n", tips.Select(t => "<B>" + t.Key + ":</B> " + t.Value));
        DisplayReferenceButtons(refIds);
    }

    /// <summary>The base card of <paramref name="c"/>'s upgrade chain; a chain that loops or breaks stops where it does.</summary>
    public card GetBaseCard(card c) => Cc is { } controller ? UpgradeChain.BaseCard(controller.allcards, c) : c;

    /// <summary>The tips of a card's rules text, its tooltip list and its keywords, in that order.</summary>
    public OrderedDictionary<string, string> CollectTips(card c)
    {
        var tips = new OrderedDictionary<string, string>();
        MergeTips(tips, c);
        return tips;
    }

    /// <summary>Adds the tips of <paramref name="c"/> to <paramref name="tips"/>; names already present keep their place.</summary>
    public void MergeTips(OrderedDictionary<string, string> tips, card c)
    {
        AddTooltipsFromText(tips, c.text);
        AddTooltipsFromList(tips, c.Tooltips);
        AddTooltipsFromKeywords(tips, c.keywords);
    }

    /// <summary>Every known tip whose name the text contains, letter case ignored, in the order of the client's tips.</summary>
    public void AddTooltipsFromText(OrderedDictionary<string, string> tips, string? text)
    {
        if (text == null || Cc is not { } controller) return;
        foreach (var (name, tip) in controller.tips)
        {
            if (text.Contains(name, StringComparison.OrdinalIgnoreCase)) tips[name] = tip;
        }
    }

    /// <summary>Every known tip named in a comma-separated list, blanks around the names ignored.</summary>
    public void AddTooltipsFromList(OrderedDictionary<string, string> tips, string? tooltipList)
    {
        if (tooltipList == null || Cc is not { } controller) return;
        foreach (var piece in tooltipList.Split(','))
        {
            var name = piece.Trim();
            if (controller.tips.TryGetValue(name, out var tip)) tips[name] = tip;
        }
    }

    /// <summary>The tip of each keyword, found by its bare name: digits and minus signs removed, blanks trimmed.</summary>
    public void AddTooltipsFromKeywords(OrderedDictionary<string, string> tips, IEnumerable<string> keywords)
    {
        if (Cc is not { } controller) return;
        foreach (var keyword in keywords)
        {
            var name = new string(keyword.Where(ch => ch is not (>= '0' and <= '9') and not '-').ToArray()).Trim();
            if (controller.tips.TryGetValue(name, out var tip)) tips[name] = tip;
        }
    }

    /// <summary>Replaces the reference buttons: one per id that names a catalogue card, in order.</summary>
    public void DisplayReferenceButtons(IEnumerable<string> refIds)
    {
        foreach (var old in referenceContainer.Children.ToArray())
        {
            // Detached at once, so the container lays out only the new buttons this frame.
            old.SetParent(null);
            old.Destroy();
        }
        var any = false;
        var controller = Cc;
        foreach (var id in refIds)
        {
            if (id.Length > 0) any = true;
            if (controller == null || !controller.allcards.TryGetValue(id, out var referenced)) continue;
            var button = referenceButtonPrefab(referenceContainer);
            button.Label!.Text = "<B>References: </b>" + referenced.name;
            var target = Platform.Json.JsonValue.From(id).Int;
            button.Clicked += () => (zoomcard ?? Zoom)(target);
        }
        referenceContainer.SetActive(any);
    }
}
