using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Match;

/// <summary>
/// One creature on the board: its current face with keyword icons and the "ss" mark, the battle
/// slide, the ability use and targeting by click, and the death animation.
/// </summary>
public sealed class cardinplay : Behaviour
{
    /// <summary>Redraw request; set by binding.</summary>
    public bool needupdate;

    /// <summary>Object id of the creature's match object.</summary>
    public int cardnumber;

    public TextField cardname = null!;
    public TextField attack = null!, health = null!;
    public Image cardart = null!;
    public DrawingSurface? parentcanvas;
    public DrawingSurface ourcanvas = null!;
    public gamecontroller? gamescriptlink;

    /// <summary>The creature's target mark element.</summary>
    public highlight highlight = null!;

    /// <summary>Takes <see cref="highlightcolor"/> while the creature can use an ability.</summary>
    public Image highlightimage = null!;

    public Image frame = null!;
    public Image SS = null!;
    public Color highlightcolor = new(1, 0.85f, 0.2f, 1);
    public Func<Node, (Image Icon, TextField Text)> keywordicon = null!;
    public Node keywordiconlocation = null!;
    public Node choices = null!;
    public Node choicescontent = null!;
    public Func<Node, choicesscript> choicesprefab = null!;
    public ClientControl? cc;

    /// <summary>The creature's lane, 1 to 5.</summary>
    public int lane;

    public Vector2 targetPosition;
    public float moveSpeed = 8;
    public bool isPressing;
    public float pressTimer;
    public float longPressThreshold = 0.6f;
    public PointerEventData? lastEventData;
    public TooltipTrigger ourtooltip = null!;

    /// <summary>True once the death animation has begun, so that a second removal does not start another.</summary>
    public bool dying;

    /// <summary>Connects the pointer handlers; called once by the builder.</summary>
    internal void hook()
    {
        Node.PointerClick += OnPointerClick;
        Node.PointerDown += e =>
        {
            if (e.Button != PointerButton.Left) return;
            pressTimer = 0;
            isPressing = true;
        };
        Node.PointerUp += e =>
        {
            if (e.Button != PointerButton.Left) return;
            isPressing = false;
            pressTimer = 0;
        };
    }

    private ClientControl? controller => cc ??= Node.Scene?.Get<ClientControl>() ?? gamescriptlink?.cc;

    private ILog? log => Node.Scene?.Scheduler.Log;

    /// <inheritdoc/>
    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
        highlight.gamescriptlink = gamescriptlink;
    }

    /// <summary>Binds the view to object <paramref name="id"/> and draws it.</summary>
    public void setcardnumber(int id)
    {
        cardnumber = id;
        needupdate = true;
        highlight.cardnumber = gamecontroller.Dec(id);
        highlight.gamescriptlink = gamescriptlink;
        step(0);
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => step(deltaTime);

    private JsonValue? record =>
        gamescriptlink != null && gamescriptlink.objectsinplay.TryGetValue(gamecontroller.Dec(cardnumber), out var r) ? r : null;

    private void step(float dt)
    {
        if (parentcanvas == null) return;
        ourcanvas.Enabled = parentcanvas.Enabled;
        // The ability panel sorts on its own, so it hides with the table by hand.
        if (choices.Surface != null) choices.Surface.Enabled = parentcanvas.Enabled;

        // A held press opens the zoom.
        if (isPressing && lastEventData != null)
        {
            pressTimer += dt;
            if (pressTimer >= longPressThreshold)
            {
                isPressing = false;
                pressTimer = 0;
                ShowFullCard();
            }
        }

        // Slide toward the battle position, or back from it.
        var t = Math.Clamp(dt * moveSpeed, 0, 1);
        Node.AnchoredPosition = Vector2.Lerp(Node.AnchoredPosition, targetPosition, t);

        var table = gamescriptlink;
        var r = record;
        if (table == null || r == null)
        {
            log?.Info("no object in play?! " + cardnumber);
            return;
        }

        SetBattleState(r);

        // The glow says the creature can use an ability now, so it follows the current play options.
        var canact = table.winner <= 0 && table.turn == table.weare && !table.targetting &&
                     table.handplayable.ContainsKey(gamecontroller.Dec(cardnumber));
        highlightimage.Color = canact ? highlightcolor : Color.Clear;

        if (!needupdate && r["needupdate"].Int < 1) return;

        redraw(table, r);
    }

    /// <summary>A battling creature slides toward the opponent: ours up, theirs down.</summary>
    public void SetBattleState(JsonValue r)
    {
        var t = gamescriptlink;
        if (r["battling"].Int > 0)
            targetPosition = t != null && r["owner"].Int == t.weare ? new Vector2(0, 500) : new Vector2(0, -500);
        else
            targetPosition = Vector2.Zero;
    }

    private void redraw(gamecontroller t, JsonValue r)
    {
        if (r["lane"].Present)
        {
            lane = r["lane"].Int;
            var ours = r["owner"].Int == t.weare;
            highlight.lane = (ours ? "lane" : "olane") + gamecontroller.Dec(lane);
            highlight.l = (ours ? "l" : "ol") + gamecontroller.Dec(lane);
        }

        var aggressive = r["keyword"]["Aggressive"];
        SS.SetActive(r["ss"].Int >= 1 && !(aggressive.Present && aggressive.Int >= 1));
        var line = keywords(r, Node.Scene?.Get<IImageResources>());
        var widgets = new CardFaceWidgets
        {
            name = cardname,
            attack = attack,
            health = health,
            frame = frame,
            art = cardart,
            tooltip = body => ourtooltip.BodyText = body,
            missingImageColor = CardViewLayout.FrameFallback,
        };
        widgets.Apply(CardFaces.Board(r, line), Node.Scene);
        needupdate = false;
        r["needupdate"] = 0;
    }

    /// <summary>The keyword icons and the keyword line of the tooltip, by name in ascending order.</summary>
    private string keywords(JsonValue r, IImageResources? images)
    {
        var kw = r["keyword"];
        if (!kw.IsObject) return "";
        keywordiconlocation.DestroyChildren();
        var names = kw.Keys.ToList();
        names.Sort(StringComparer.CurrentCulture);
        var tips = controller?.keyword;
        var line = new System.Text.StringBuilder();
        foreach (var n in names)
        {
            if (n.Contains("Free", StringComparison.Ordinal)) continue;
            var value = kw[n];
            var v = value.Int;
            if (v < 0)
            {
                if (line.Length > 0) line.Append(", ");
                line.Append("<s><color=red>").Append(n).Append("</color></s>");
                continue;
            }
            var shows = tips != null && tips.TryGetValue(n, out var show) && show;
            var (icon, text) = keywordicon(keywordiconlocation);
            var sprite = images?.Load("Sprites/" + n) ?? images?.Load("Sprites/changed");
            icon.Sprite = sprite;
            if (sprite != null) icon.Color = Color.White;
            text.Text = shows ? value.Json : "";
            if (line.Length > 0) line.Append(", ");
            line.Append(n);
            if (shows)
            {
                if (n.Contains("Armor", StringComparison.Ordinal) && r["armorthisturn"].Flag)
                    line.Append(' ').Append(gamecontroller.Dec(v - r["armorthisturn"].Int)).Append(" / ").Append(value.Value);
                else
                    line.Append(' ').Append(value.Value);
            }
        }
        if (line.Length > 0) line.Append('\n');
        return line.ToString();
    }

    /// <summary>Art completion: shows the loaded art while the view still exists.</summary>
    public void adjustsprite(Sprite? result)
    {
        if (result == null || Node.IsDestroyed || cardart.IsDestroyed || cardart.IsDestroyPending) return;
        cardart.Sprite = result;
        cardart.Color = Color.White;
    }

    /// <summary>Opens the card zoom with the creature's catalogue card.</summary>
    public void ShowFullCard()
    {
        var t = gamescriptlink;
        if (t == null) return;
        log?.Info("Right clicked on card: " + cardnumber + " " + t.name);
        var r = record;
        if (r == null) return;
        t.fullcarddisplay.SetActive(true);
        t.gamezoomcard(r["CardId"].Int);
    }

    /// <summary>A click: zoom, use an ability, or choose the creature's lane as a target.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = gamescriptlink;
        if (t == null) return;
        if (e.Button == PointerButton.Right)
        {
            ShowFullCard();
            return;
        }
        if (e.Button != PointerButton.Left) return;
        lastEventData = e;
        if (t.winner > 0) return;
        if (!t.targetting && t.handplayable.TryGetValue(gamecontroller.Dec(cardnumber), out var p) && p.Count > 0)
        {
            if (p.Count == 1)
            {
                t.dehighlight();
                t.targetsnew.Add(new List<string>());
                t.highlighttargets(p[0]);
                t.selectedinplay = this;
                t.targetting = true;
                t.turnbuttontext.Text = "Cancel";
                t.targettingindex = p[0][0]["ability_id"].Int;
                t.newarrowtomouse(Node);
                return;
            }
            choices.SetActive(true);
            choicescontent.DestroyChildren();
            foreach (var option in p)
            {
                var b = choicesprefab(choicescontent);
                b.Buttontext.Text = option[0]["name"].Value;
                b.card = this;
                b.index = option[0]["ability_id"].Int;
                b.value = option;
            }
            return;
        }
        var r = record;
        var ours = r != null && r["owner"].Int == t.weare;
        t.clickontarget((ours ? "l" : "ol") + gamecontroller.Dec(lane));
    }

    /// <summary>Shrinks the view to nothing over half a second, then destroys it.</summary>
    public void DeathAnimation()
    {
        if (dying) return;
        dying = true;
        Node.Scene?.Scheduler.Run(deathanimation, "DeathAnimation");
    }

    private async Task deathanimation()
    {
        var scheduler = Node.Scene?.Scheduler;
        if (scheduler == null)
        {
            Node.Destroy();
            return;
        }
        const float duration = 0.5f;
        var time = 0f;
        var start = Node.Scale;
        while (time < duration)
        {
            if (Node.IsDestroyed) return;
            Node.Scale = Vector2.Lerp(start, Vector2.Zero, Math.Clamp(time / duration, 0, 1));
            await scheduler.NextFrame();
            time += scheduler.DeltaTime;
        }
        if (Node.IsDestroyed) return;
        Node.Scale = Vector2.Zero;
        Node.Destroy();
    }
}
