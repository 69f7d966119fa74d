using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>
/// The target mark element of a lane area, a player panel or a board creature: colours its overlay
/// by the table's marks, and passes a click on a lane area or panel on as a click on its target key.
/// </summary>
public sealed class highlight : Behaviour
{
    /// <summary>The coloured overlay.</summary>
    public Image highlightfield = null!;

    public gamecontroller? gamescriptlink;

    /// <summary>The element's key in the marks ("lane3", "olane1", "self", an object id).</summary>
    public string lane = "";

    public bool hovering;

    /// <summary>The element's target key ("l3", "ol1", "self", "opp").</summary>
    public string l = "";

    /// <summary>Object id of the creature it sits on; board views only.</summary>
    public string cardnumber = "";

    public static readonly Color Playable = new(1, 0, 0, 1);
    public static readonly Color Hover = new(1, 0, 1, 1);
    public static readonly Color Allowed = new(0, 0, 1, 1);
    public static readonly Color Chosen = new(1, 0.5f, 0.5f, 1);
    public static readonly Color ForcedSource = new(1, 0.2f, 0.2f, 1);

    /// <summary>Connects hover (and, for lane areas and panels, clicks) of <paramref name="host"/>.</summary>
    internal void hook(Node host, bool clicks)
    {
        host.PointerEnter += _ => hovering = true;
        host.PointerExit += _ => hovering = false;
        if (clicks) host.PointerClick += OnPointerClick;
    }

    /// <inheritdoc/>
    protected override void Start() => gamescriptlink ??= Node.GetBehaviourInParents<gamecontroller>();

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => redraw();

    /// <summary>Sets the overlay's colour from the marks; run each frame.</summary>
    public void redraw()
    {
        var t = gamescriptlink;
        if (t == null) return;
        if (t.selectedinhand == null && t.selectedinplay == null && cardnumber.Length > 0 && t.handplayable.ContainsKey(cardnumber))
        {
            highlightfield.Color = hovering ? Hover : Playable;
        }
        else if (t.highlight.TryGetValue(lane, out var m))
        {
            switch (m)
            {
                case 1:
                    highlightfield.Color = hovering ? Hover : Allowed;
                    break;
                case 2:
                    highlightfield.Color = Chosen;
                    break;
                case 3:
                    highlightfield.Color = ForcedSource;
                    break;
            }
        }
        else
        {
            highlightfield.Color = highlightfield.Color.WithAlpha(0);
        }
    }

    private void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        var t = gamescriptlink;
        if (t == null || !t.checktarget(l)) return;
        t.clickontarget(l);
    }
}

/// <summary>A drop target on a lane area, a player panel or a card: a hand card dropped here chooses the target under it.</summary>
public sealed class dropzone : Behaviour
{
    public gamecontroller? gamescriptlink;

    /// <summary>The zone sits on a card; its target mark element is the parent's.</summary>
    public bool iscard;

    /// <summary>Connects the zone's drop handler; called once by the builder.</summary>
    internal void hook() => Node.Drop += OnDrop;

    /// <inheritdoc/>
    protected override void Start() => gamescriptlink ??= Node.GetBehaviourInParents<gamecontroller>();

    /// <summary>A dragged object was dropped on the zone.</summary>
    public void OnDrop(PointerEventData e)
    {
        var card = e.PointerDrag?.GetBehaviour<cardinhand>();
        if (card == null) return;
        highlight? mark;
        if (iscard)
        {
            mark = Node.Parent?.GetBehaviour<highlight>();
            if (mark == null)
            {
                Node.Scene?.Scheduler.Log.Info("error, no foobar");
                return;
            }
        }
        else
        {
            mark = Node.GetBehaviour<highlight>();
            if (mark == null) return;
        }
        var t = gamescriptlink ??= Node.GetBehaviourInParents<gamecontroller>();
        if (t == null || !t.checktarget(mark.l)) return;
        t.clickontarget(mark.l);
        card.dontreturn = true;
    }
}

/// <summary>One ability choice button of a board creature.</summary>
public sealed class choicesscript : Behaviour
{
    public TextField Buttontext = null!;
    public cardinplay card = null!;

    /// <summary>The ability id.</summary>
    public int index;

    /// <summary>The ability's target list.</summary>
    public Platform.Json.JsonValue value = Platform.Json.JsonValue.None;

    /// <summary>Bound to the button: starts the ability's target choice.</summary>
    public void onclick()
    {
        var t = card.gamescriptlink;
        if (t == null) return;
        t.log.Info("we've been clicked! index: " + index);
        t.dehighlight();
        t.selectedinplay = card;
        t.targetting = true;
        t.targettingindex = index;
        t.targetindex = 0;
        t.targetsnew.Add(new List<string>());
        t.highlighttargets(value);
        card.choices.SetActive(false);
    }
}
