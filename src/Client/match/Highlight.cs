namespace Lanes.Client.Match;

/// <summary>
/// The target mark element of a lane area, a player panel or a board creature: colours its overlay
/// by the table's marks, and passes a click on a lane area or panel on as a click on its target key.
/// </summary>
public sealed class Highlight : Behaviour
{
    /// <summary>The coloured overlay.</summary>
    public required Image Overlay { get; init; }

    public GameController? Table;

    /// <summary>The element's key in the marks ("lane3", "olane1", "self", an object id).</summary>
    public string MarkKey = "";

    public bool Hovering;

    /// <summary>The element's target key ("l3", "ol1", "self", "opp").</summary>
    public string TargetKey = "";

    /// <summary>Object id of the creature it sits on; board views only.</summary>
    public string CardNumber = "";

    // The table's glows, in the theme's colours: green for what can act, gold for what may be chosen,
    // warm white under the pointer, orange once chosen. They are see-through, so a marked lane keeps its felt.

    /// <summary>A creature that can use an ability now.</summary>
    public static readonly Color Playable = Color.FromBytes(120, 220, 120, 215);

    /// <summary>An allowed target under the pointer.</summary>
    public static readonly Color Hover = Color.FromBytes(255, 244, 190, 215);

    /// <summary>An allowed target.</summary>
    public static readonly Color Allowed = Theme.Gold.WithAlpha(0.6f);

    /// <summary>A target already chosen in this step.</summary>
    public static readonly Color Chosen = Color.FromBytes(240, 140, 60, 215);

    /// <summary>The source of the pending forced play.</summary>
    public static readonly Color ForcedSource = Theme.Warning.WithAlpha(0.85f);

    /// <summary>Connects hover (and, for lane areas and panels, clicks) of <paramref name="host"/>.</summary>
    internal void Hook(Node host, bool clicks)
    {
        host.PointerEnter += _ => Hovering = true;
        host.PointerExit += _ => Hovering = false;
        if (clicks) host.PointerClick += OnPointerClick;
    }

    /// <inheritdoc/>
    protected override void Start() => Table ??= Node.GetBehaviourInParents<GameController>();

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Redraw();

    /// <summary>Sets the overlay's colour from the marks; run each frame.</summary>
    public void Redraw()
    {
        var t = Table;
        if (t == null) return;
        if (t.TakesPlays && t.Targeting.SelectedInHand == null && t.Targeting.SelectedOnBoard == null && CardNumber.Length > 0 && t.PlayOptions.ContainsKey(CardNumber))
        {
            Overlay.Color = Hovering ? Hover : Playable;
        }
        else if (t.Targeting.TargetMarks.TryGetValue(MarkKey, out var m))
        {
            switch (m)
            {
                case 1:
                    Overlay.Color = Hovering ? Hover : Allowed;
                    break;
                case 2:
                    Overlay.Color = Chosen;
                    break;
                case 3:
                    Overlay.Color = ForcedSource;
                    break;
            }
        }
        else
        {
            Overlay.Color = Overlay.Color.WithAlpha(0);
        }
    }

    private void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        var t = Table;
        if (t == null || !t.Targeting.Check(TargetKey)) return;
        t.ClickOnTarget(TargetKey);
    }
}

/// <summary>A drop target on a lane area, a player panel or a card: a hand card dropped here chooses the target under it.</summary>
public sealed class DropZone : Behaviour
{
    public GameController? Table;

    /// <summary>The zone sits on a card; its target mark element is the parent's.</summary>
    public bool IsCard;

    /// <summary>Connects the zone's drop handler; called once by the builder.</summary>
    internal void Hook() => Node.Drop += OnDrop;

    /// <inheritdoc/>
    protected override void Start() => Table ??= Node.GetBehaviourInParents<GameController>();

    /// <summary>A dragged object was dropped on the zone.</summary>
    public void OnDrop(PointerEventData e)
    {
        var card = e.PointerDrag?.GetBehaviour<CardInHand>();
        if (card == null) return;
        Highlight? mark;
        if (IsCard)
        {
            mark = Node.Parent?.GetBehaviour<Highlight>();
            if (mark == null)
            {
                Node.Scene?.Scheduler.Log.Info("error, no foobar");
                return;
            }
        }
        else
        {
            mark = Node.GetBehaviour<Highlight>();
            if (mark == null) return;
        }
        var t = Table ??= Node.GetBehaviourInParents<GameController>();
        if (t == null || !t.Targeting.Check(mark.TargetKey)) return;
        t.ClickOnTarget(mark.TargetKey);
        card.DontReturn = true;
    }
}

/// <summary>One ability choice button of a board creature.</summary>
public sealed class AbilityChoice : Behaviour
{
    public required TextField ButtonText { get; init; }

    /// <summary>The creature whose ability the button chooses.</summary>
    public required CardOnBoard Creature { get; init; }

    /// <summary>The ability id.</summary>
    public int AbilityId;

    /// <summary>The ability's target list.</summary>
    public Platform.Json.JsonValue Targets = Platform.Json.JsonValue.None;

    /// <summary>Bound to the button: starts the ability's target choice.</summary>
    public void OnClick()
    {
        var t = Creature.Table;
        if (t == null) return;
        t.Log.Info("we've been clicked! index: " + AbilityId);
        t.Dehighlight();
        t.Targeting.ChooseFor(Creature, AbilityId, Targets);
        Creature.Choices.SetActive(false);
    }
}
