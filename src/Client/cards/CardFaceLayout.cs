namespace Lanes.Client.Cards;

/// <summary>
/// The parts every card face shares, built the same way on the hand, board and full card views: the
/// frame and body, the art well, the cost badge in the top left corner and the plates behind the attack
/// and health numbers, each with its own installed picture (a coin for the cost, a crest with a sword
/// for attack, a heart for health).
/// </summary>
public static class CardFaceLayout
{
    public const string CostPicture = "ui/plate_cost";
    public const string AttackPicture = "ui/plate_attack";
    public const string HealthPicture = "ui/plate_health";
    public const string ThresholdPicture = "ui/threshold_gem";

    /// <summary>The plain colours the plates show when their pictures are not installed.</summary>
    public static readonly Color AttackPlate = Color.FromBytes(170, 60, 40);

    /// <inheritdoc cref="AttackPlate"/>
    public static readonly Color HealthPlate = Color.FromBytes(60, 130, 60);

    /// <inheritdoc cref="AttackPlate"/>
    public static readonly Color CostPlate = Color.FromBytes(222, 168, 52);

    private static readonly Color CardBody = Color.FromBytes(28, 26, 24);

    // Dark text reads on the coin and on the light air gem; the other gems take light text.
    private static readonly Color DarkNumber = Color.FromBytes(30, 22, 8);

    /// <summary>
    /// The layers under a face in <paramref name="card"/>: the brass frame over the whole card (returned;
    /// the face rules put the faction's frame picture into it) and the dark body <paramref name="border"/> inside it.
    /// </summary>
    public static Image Frame(Node card, string name, float border)
    {
        var frame = card.Add(new Image(name) { Color = Theme.PanelEdge, RaycastTarget = false }).Stretch();
        card.Add(new Image("body") { Color = CardBody, RaycastTarget = false }).Stretch(border, border, border, border);
        return frame;
    }

    /// <summary>The art well of a face in <paramref name="card"/>: the installed placeholder until the card's own art arrives.</summary>
    public static Image Art(Node card, IImageResources? images)
    {
        var art = card.Add(new Image("cardart") { Color = Theme.PanelInset, RaycastTarget = false });
        Theme.SetPicture(art, images, CardFaces.PlaceholderArt, Theme.PanelInset);
        return art;
    }

    /// <summary>
    /// The cost badge of a card <paramref name="card"/>: a coin of <paramref name="size"/> over its top
    /// left corner, the threshold gem just below it. Both start hidden until a face names a cost.
    /// </summary>
    public static CostBadge CostBadge(Node card, float size, IImageResources? images)
    {
        var coin = card.Add(new Image("costbadge") { Color = CostPlate, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(size * 0.42f, -size * 0.42f), new Vector2(size, size));
        Theme.SetPicture(coin, images, CostPicture, CostPlate);
        var gold = coin.Add(Theme.Label("cost", "", size * 0.56f, DarkNumber, HAlign.Center, true)).Stretch(0, 1, 0, 0);
        gold.Wrap = false;
        gold.AutoSizeMin = size * 0.3f;

        var gemSize = size * 0.8f;
        var gem = card.Add(new Image("thresholdbadge") { Color = Theme.TextDim, RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(size * 0.42f, -size * 0.42f - size * 0.5f - gemSize * 0.42f),
                new Vector2(gemSize, gemSize));
        var picture = images?.Load(ThresholdPicture);
        if (picture != null) gem.Sprite = picture;
        var threshold = gem.Add(Theme.Label("threshold", "", gemSize * 0.62f, Theme.Text, HAlign.Center, true)).Stretch(0, 1, 0, 0);
        threshold.Wrap = false;
        coin.SetActive(false);
        gem.SetActive(false);
        return new CostBadge { Coin = coin, Gold = gold, Gem = gem, Threshold = threshold, LightText = Theme.Text, DarkText = DarkNumber };
    }

    /// <summary>
    /// A stat plate in <paramref name="parent"/>: its installed picture (or plain colour) at
    /// <paramref name="corner"/>, offset by <paramref name="position"/>.
    /// </summary>
    public static Image StatPlate(Node parent, string name, bool attack, Vector2 corner, Vector2 position, Vector2 size, IImageResources? images)
    {
        var fill = attack ? AttackPlate : HealthPlate;
        var plate = parent.Add(new Image(name) { Color = fill, RaycastTarget = false }).Place(corner, corner, position, size);
        Theme.SetPicture(plate, images, attack ? AttackPicture : HealthPicture, fill);
        return plate;
    }

    /// <summary>
    /// Enlarges a card's widgets in place by <paramref name="k"/> rather than by a draw scale, so that its
    /// texts are set at the larger size and stay sharp.
    /// </summary>
    public static void ScaleContent(Node node, float k)
    {
        foreach (var child in node.Children)
        {
            child.AnchoredPosition *= k;
            child.SizeDelta *= k;
            if (child is TextField t)
            {
                t.FontSize *= k;
                t.AutoSizeMin *= k;
            }
            ScaleContent(child, k);
        }
    }
}
