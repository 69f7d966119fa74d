namespace Lanes.Client.Cards;

/// <summary>
/// The widgets of one card face, as far as a view has them, and the one way a composed
/// <see cref="CardFace"/> is written into them. Hand, board and full card views share it.
/// </summary>
public sealed class CardFaceWidgets
{
    public TextField? Name;
    public TextField? Rules;
    public TextField? Subtype;
    public TextField? Attack;
    public TextField? Health;

    /// <summary>The plates that <see cref="CardFace.PlateShown"/> shows or hides.</summary>
    public List<Node> Plates = new();

    /// <summary>
    /// Where each stat sits on a plate of its own (the full card view), the plate that comes and goes
    /// with the number, so a spell or a creature without attack shows no empty plate.
    /// </summary>
    public Node? AttackPlate;

    /// <inheritdoc cref="AttackPlate"/>
    public Node? HealthPlate;

    public Image? Frame;
    public Image? Rarity;
    public Image? Art;

    /// <summary>A second art image that receives the same art (the full card view's <c>CardArtField</c>).</summary>
    public Image? SecondArt;

    /// <summary>The cost badge: the coin with the gold cost, and the gem with the threshold the card needs.</summary>
    public CostBadge? Cost;

    /// <summary>Receives the tooltip body (the tooltip trigger's "BodyText").</summary>
    public Action<string>? Tooltip;

    /// <summary>The colour an image shows when its resource is missing, so a face still reads; white tint otherwise.</summary>
    public Func<string, Color>? MissingImageColor;

    /// <summary>
    /// Writes every part <paramref name="face"/> names into the widgets that exist, and requests the
    /// art; parts the face leaves null keep what they showed. The art lands later, if the art image
    /// still exists then; a missing asset leaves it as it was.
    /// </summary>
    public void Apply(CardFace face, Scene? scene)
    {
        if (face.Name != null && Name != null) Name.Text = face.Name;
        if (face.RulesText != null && Rules != null) Rules.Text = face.RulesText;
        if (face.Subtype != null && Subtype != null) Subtype.Text = face.Subtype;

        if (face.PlateShown is { } plate)
        {
            foreach (var p in Plates) p.SetActive(plate);
        }
        if (Attack != null)
        {
            if (face.AttackShown is { } shown)
            {
                Attack.SetActive(shown);
                AttackPlate?.SetActive(shown);
            }
            if (face.Attack != null) Attack.Text = face.Attack;
        }
        if (Health != null)
        {
            if (face.HealthShown is { } shown)
            {
                Health.SetActive(shown);
                HealthPlate?.SetActive(shown);
            }
            if (face.Health != null) Health.Text = face.Health;
        }

        if (face.Cost != null) Cost?.Show(face.Cost);

        var images = scene?.Get<IImageResources>();
        if (face.FramePath != null && Frame != null) ShowResource(Frame, face.FramePath, images);
        if (face.RarityPath != null && Rarity != null) ShowResource(Rarity, face.RarityPath, images);
        if (face.TooltipBody != null) Tooltip?.Invoke(face.TooltipBody);

        if (face.ArtKey != null && (Art != null || SecondArt != null) && scene?.Get<IArtBundles>() is { } bundles)
        {
            var key = face.ArtKey;
            scene.Scheduler.Run(async () => ShowArt(await bundles.LoadAssetAsync(key)), "art " + key);
        }
    }

    /// <summary>Puts loaded art into the art images that still exist; nothing for a missing asset.</summary>
    public void ShowArt(Sprite? sprite)
    {
        if (sprite == null) return;
        foreach (var image in new[] { Art, SecondArt })
        {
            if (image == null || image.IsDestroyed || image.IsDestroyPending) continue;
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }

    private void ShowResource(Image image, string path, IImageResources? images)
    {
        var sprite = path.Length == 0 ? null : images?.Load(path);
        image.Sprite = sprite;
        image.Color = sprite != null || MissingImageColor == null ? Color.White : MissingImageColor(path);
    }
}

/// <summary>
/// The badge in a card's corner: a coin with the gold the card costs and, under it, a gem in the colour
/// of the faction whose threshold the card needs, with the level it needs. Built by
/// <see cref="CardFaceLayout.CostBadge"/>; every face kind has one.
/// </summary>
public sealed class CostBadge
{
    public required Node Coin { get; init; }
    public required TextField Gold { get; init; }
    public required Image Gem { get; init; }
    public required TextField Threshold { get; init; }

    /// <summary>The number's colour on the gems: light on the darker factions' colours, dark on the light air gem.</summary>
    public required Color LightText { get; init; }

    /// <inheritdoc cref="LightText"/>
    public required Color DarkText { get; init; }

    /// <summary>Shows <paramref name="cost"/>; an unknown gold cost hides the coin, an unknown faction the gem.</summary>
    public void Show(CardCost cost)
    {
        Coin.SetActive(cost.Gold != null);
        if (cost.Gold is { } gold) Gold.Text = Invariant.Text(gold);
        var threshold = cost.ThresholdLetter != null && cost.ThresholdLevel > 0 && Theme.Faction.ContainsKey(cost.ThresholdLetter);
        Gem.SetActive(threshold);
        if (!threshold) return;
        Threshold.Text = Invariant.Text(cost.ThresholdLevel);
        var colour = Theme.Faction[cost.ThresholdLetter!];
        // The gem picture is grey so that the faction's colour tints it; without it the plain colour stands.
        Gem.Color = colour;
        Threshold.Color = cost.ThresholdLetter == "T" ? DarkText : LightText;
    }
}
