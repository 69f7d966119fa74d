namespace Lanes.Client.Presentation;

/// <summary>
/// The opacity of a whole subtree: every image and text below the root keeps the colour it was built
/// with, its alpha multiplied by the opacity. Fading rows and notices in and out share it.
/// </summary>
public sealed class Fader
{
    private readonly List<(Node Node, Color Color)> parts = new();

    /// <summary>Takes the colours of <paramref name="root"/> and everything below it as they are now, at full opacity.</summary>
    public Fader(Node root)
    {
        foreach (var n in new[] { root }.Concat(root.Descendants()))
        {
            if (n is TextField t) parts.Add((n, t.Color));
            else if (n is Image i) parts.Add((n, i.Color));
        }
    }

    /// <summary>The opacity last applied, 0 to 1.</summary>
    public float Opacity { get; private set; } = 1;

    /// <summary>Shows the subtree at <paramref name="opacity"/> (clamped to 0..1).</summary>
    public void Apply(float opacity)
    {
        Opacity = Math.Clamp(opacity, 0, 1);
        foreach (var (n, c) in parts)
        {
            var faded = c with { A = c.A * Opacity };
            if (n is TextField t) t.Color = faded;
            else if (n is Image i) i.Color = faded;
        }
    }
}
