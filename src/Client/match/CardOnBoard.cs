using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// One creature on the board: its current face with keyword icons and the "ss" mark, the battle
/// slide, the ability use and targeting by click, and the death animation.
/// </summary>
public sealed class CardOnBoard : TableCard, IHoverCard
{
    /// <inheritdoc/>
    /// <remarks>While the player aims at targets the board stays uncovered: the creatures are what is being chosen.</remarks>
    public int HoverCardId(Vector2 pointer) => Table is { Targeting.Choosing: true } ? 0 : Record?["CardId"].Int ?? 0;

    /// <summary>Redraw request; set by binding.</summary>
    public bool NeedsUpdate;

    /// <summary>The creature's target mark element.</summary>
    public required Highlight TargetMark { get; init; }

    /// <summary>Takes <see cref="HighlightColor"/> while the creature can use an ability.</summary>
    public required Image HighlightImage { get; init; }

    public required Image SicknessMark { get; init; }
    public Color HighlightColor = Color.FromBytes(120, 220, 120);
    public required Func<Node, (Image Icon, TextField Text)> KeywordIcon { get; init; }
    public required Node KeywordIconLocation { get; init; }
    public required Node Choices { get; init; }
    public required Node ChoicesContent { get; init; }

    /// <summary>One ability choice button of this creature.</summary>
    public required Func<Node, CardOnBoard, AbilityChoice> ChoicesPrefab { get; init; }

    /// <summary>The creature's lane, 1 to 5.</summary>
    public int Lane;

    public Vector2 TargetPosition;
    public float MoveSpeed = 8;

    private LongPress? press;

    /// <summary>True once the death animation has begun, so that a second removal does not start another.</summary>
    public bool Dying;

    /// <summary>Connects the pointer handlers; called once by the builder.</summary>
    internal void Hook()
    {
        Node.PointerClick += OnPointerClick;
        press = Node.AddBehaviour(new LongPress(LongPress.RowHold));
        press.LongPressed += () =>
        {
            if (LastEventData != null) ShowFullCard();
        };
    }

    private ILog? Log => Node.Scene?.Scheduler.Log;

    /// <inheritdoc/>
    protected override void Start() => TargetMark.Table = Table;

    /// <summary>Binds the view to object <paramref name="id"/> and draws it.</summary>
    public void SetCardNumber(int id)
    {
        CardNumber = id;
        NeedsUpdate = true;
        TargetMark.CardNumber = GameController.Dec(id);
        TargetMark.Table = Table;
        Step(0);
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime) => Step(deltaTime);

    private void Step(float dt)
    {
        if (!FollowTableSurface()) return;
        // The ability panel sorts on its own, so it hides with the table by hand.
        if (Choices.Surface != null) Choices.Surface.Enabled = ParentCanvas.Enabled;

        // Slide toward the battle position, or back from it.
        var t = Math.Clamp(dt * MoveSpeed, 0, 1);
        Node.AnchoredPosition = Vector2.Lerp(Node.AnchoredPosition, TargetPosition, t);

        var table = Table;
        var r = Record;
        if (table == null || r == null)
        {
            Log?.Info("no object in play?! " + CardNumber);
            return;
        }

        SetBattleState(r);

        // The glow says the creature can use an ability now, so it follows the current play options.
        var canact = table.TakesPlays && table.Turn == table.OurPlayerNumber && !table.Targeting.Choosing &&
                     table.PlayOptions.ContainsKey(GameController.Dec(CardNumber));
        HighlightImage.Color = canact ? HighlightColor : Color.Clear;

        if (!NeedsUpdate && r["needupdate"].Int < 1) return;

        Redraw(table, r);
    }

    /// <summary>A battling creature slides toward the opponent: ours up, theirs down.</summary>
    public void SetBattleState(JsonValue r)
    {
        var t = Table;
        if (r["battling"].Int > 0)
            TargetPosition = t != null && r["owner"].Int == t.OurPlayerNumber ? new Vector2(0, 500) : new Vector2(0, -500);
        else
            TargetPosition = Vector2.Zero;
    }

    private void Redraw(GameController t, JsonValue r)
    {
        if (r["lane"].Present)
        {
            Lane = r["lane"].Int;
            var ours = r["owner"].Int == t.OurPlayerNumber;
            TargetMark.MarkKey = (ours ? "lane" : "olane") + GameController.Dec(Lane);
            TargetMark.TargetKey = (ours ? "l" : "ol") + GameController.Dec(Lane);
        }

        var aggressive = r["keyword"]["Aggressive"];
        SicknessMark.SetActive(r["ss"].Int >= 1 && !(aggressive.Present && aggressive.Int >= 1));
        var line = ShowKeywords(r, Node.Scene?.Get<IImageResources>());
        var widgets = FaceWidgets();
        t.Catalogue.AllCards.TryGetValue(r["CardId"].Value, out var card);
        widgets.Apply(CardFaces.Board(r, line, card), Node.Scene);
        NeedsUpdate = false;
        r["needupdate"] = 0;
    }

    /// <summary>The keyword icons and the keyword line of the tooltip, by name in ascending order.</summary>
    private string ShowKeywords(JsonValue r, IImageResources? images)
    {
        var kw = r["keyword"];
        if (!kw.IsObject) return "";
        KeywordIconLocation.DestroyChildren();
        var names = kw.Keys.ToList();
        names.Sort(StringComparer.CurrentCulture);
        var tips = Table?.Catalogue.ShowsKeywordNumber;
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
            var (icon, text) = KeywordIcon(KeywordIconLocation);
            var sprite = images?.Load("Sprites/" + n) ?? images?.Load("Sprites/changed");
            icon.Sprite = sprite;
            if (sprite != null) icon.Color = Color.White;
            text.Text = shows ? value.Json : "";
            if (line.Length > 0) line.Append(", ");
            line.Append(n);
            if (shows)
            {
                if (n.Contains("Armor", StringComparison.Ordinal) && r["armorthisturn"].Flag)
                    line.Append(' ').Append(GameController.Dec(v - r["armorthisturn"].Int)).Append(" / ").Append(value.Value);
                else
                    line.Append(' ').Append(value.Value);
            }
        }
        if (line.Length > 0) line.Append('\n');
        return line.ToString();
    }

    /// <summary>Art completion: shows the loaded art while the view still exists.</summary>
    public void AdjustSprite(Sprite? result)
    {
        if (result == null || Node.IsDestroyed || CardArt.IsDestroyed || CardArt.IsDestroyPending) return;
        CardArt.Sprite = result;
        CardArt.Color = Color.White;
    }

    /// <summary>Opens the card zoom with the creature's catalogue card.</summary>
    public override void ShowFullCard()
    {
        var t = Table;
        if (t == null) return;
        Log?.Info("Right clicked on card: " + CardNumber + " " + t.Name);
        var r = Record;
        if (r == null) return;
        t.FullCardDisplay.SetActive(true);
        t.ZoomCard(r["CardId"].Int);
    }

    /// <summary>A click: zoom, use an ability, or choose the creature's lane as a target.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var t = Table;
        if (t == null || !TakesPlayClick(e, t)) return;
        if (!t.Targeting.Choosing && t.PlayOptions.TryGetValue(GameController.Dec(CardNumber), out var p) && p.Count > 0)
        {
            if (p.Count == 1)
            {
                t.Dehighlight();
                t.Targeting.ChooseFor(this, p[0][0]["ability_id"].Int, p[0]);
                t.TurnButtonText.Text = "Cancel";
                t.NewArrowToMouse(Node);
                return;
            }
            Choices.SetActive(true);
            ChoicesContent.DestroyChildren();
            foreach (var option in p)
            {
                var b = ChoicesPrefab(ChoicesContent, this);
                b.ButtonText.Text = option[0]["name"].Value;
                b.AbilityId = option[0]["ability_id"].Int;
                b.Targets = option;
            }
            return;
        }
        var r = Record;
        var ours = r != null && r["owner"].Int == t.OurPlayerNumber;
        t.ClickOnTarget((ours ? "l" : "ol") + GameController.Dec(Lane));
    }

    /// <summary>Shrinks the view to nothing over half a second, then destroys it.</summary>
    public void DeathAnimation()
    {
        if (Dying) return;
        Dying = true;
        RunTask(AnimateDeath, "DeathAnimation");
    }

    private async Task AnimateDeath()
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
