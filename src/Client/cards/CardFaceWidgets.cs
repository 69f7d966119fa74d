using Lanes.Client.Platform;

namespace Lanes.Client.Cards;

/// <summary>
/// The widgets of one card face, as far as a view has them, and the one way a composed
/// <see cref="CardFace"/> is written into them. Hand, board and full card views share it.
/// </summary>
public sealed class CardFaceWidgets
{
    public TextField? name;
    public TextField? rules;
    public TextField? subtype;
    public TextField? attack;
    public TextField? health;

    /// <summary>The plates that <see cref="CardFace.PlateShown"/> shows or hides.</summary>
    public List<Node> plates = new();

    public Image? frame;
    public Image? rarity;
    public Image? art;

    /// <summary>A second art image that receives the same art (the full card view's <c>cardartfield</c>).</summary>
    public Image? art2;

    /// <summary>Receives the tooltip body (the tooltip trigger's "BodyText").</summary>
    public Action<string>? tooltip;

    /// <summary>The colour an image shows when its resource is missing, so a face still reads; white tint otherwise.</summary>
    public Func<string, Color>? missingImageColor;

    /// <summary>
    /// Writes every part <paramref name="face"/> names into the widgets that exist, and requests the
    /// art; parts the face leaves null keep what they showed. The art lands later, if the art image
    /// still exists then; a missing asset leaves it as it was.
    /// </summary>
    public void Apply(CardFace face, Scene? scene)
    {
        if (face.Name != null && name != null) name.Text = face.Name;
        if (face.RulesText != null && rules != null) rules.Text = face.RulesText;
        if (face.Subtype != null && subtype != null) subtype.Text = face.Subtype;

        if (face.PlateShown is { } plate)
        {
            foreach (var p in plates) p.SetActive(plate);
        }
        if (attack != null)
        {
            if (face.AttackShown is { } shown) attack.SetActive(shown);
            if (face.Attack != null) attack.Text = face.Attack;
        }
        if (health != null)
        {
            if (face.HealthShown is { } shown) health.SetActive(shown);
            if (face.Health != null) health.Text = face.Health;
        }

        var images = scene?.Get<IImageResources>();
        if (face.FramePath != null && frame != null) ShowResource(frame, face.FramePath, images);
        if (face.RarityPath != null && rarity != null) ShowResource(rarity, face.RarityPath, images);
        if (face.TooltipBody != null) tooltip?.Invoke(face.TooltipBody);

        if (face.ArtKey != null && (art != null || art2 != null) && scene?.Get<IArtBundles>() is { } bundles)
        {
            var key = face.ArtKey;
            scene.Scheduler.Run(async () => ShowArt(await bundles.LoadAssetAsync(key)), "art " + key);
        }
    }

    /// <summary>Puts loaded art into the art images that still exist; nothing for a missing asset.</summary>
    public void ShowArt(Sprite? sprite)
    {
        if (sprite == null) return;
        foreach (var image in new[] { art, art2 })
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
        image.Color = sprite != null || missingImageColor == null ? Color.White : missingImageColor(path);
    }
}
