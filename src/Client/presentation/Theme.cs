using System.Numerics;
using Lanes.Client.Platform;

namespace Lanes.Client.Presentation;

/// <summary>
/// The look every screen shares: a dark table-top palette with the four factions' accents, the font
/// sizes that stay readable at 1280x720, and the builders for panels, buttons and labels, so that
/// screens only say where things go.
/// </summary>
public static class Theme
{
    // ----- Palette -----

    /// <summary>The table itself: a deep green-black felt.</summary>
    public static readonly Color Table = Color.FromBytes(18, 24, 22);

    /// <summary>The band behind headers and bars.</summary>
    public static readonly Color TableDark = Color.FromBytes(10, 13, 12);

    /// <summary>A raised panel.</summary>
    public static readonly Color Panel = Color.FromBytes(34, 40, 44, 240);

    /// <summary>A panel inside a panel (rows, wells).</summary>
    public static readonly Color PanelInset = Color.FromBytes(24, 28, 32, 250);

    /// <summary>The thin edge around panels: old brass.</summary>
    public static readonly Color PanelEdge = Color.FromBytes(150, 122, 72);

    /// <summary>The main call to action (sign in, play).</summary>
    public static readonly Color Accent = Color.FromBytes(196, 150, 58);

    /// <summary>A secondary button.</summary>
    public static readonly Color ButtonQuiet = Color.FromBytes(62, 72, 80);

    /// <summary>A button that closes or cancels.</summary>
    public static readonly Color ButtonDanger = Color.FromBytes(150, 52, 46);

    /// <summary>Text on dark backgrounds.</summary>
    public static readonly Color Text = Color.FromBytes(236, 230, 214);

    /// <summary>Less important text.</summary>
    public static readonly Color TextDim = Color.FromBytes(160, 156, 144);

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color TextOnAccent = Color.FromBytes(24, 18, 8);

    /// <summary>Titles and numbers that should catch the eye.</summary>
    public static readonly Color Gold = Color.FromBytes(240, 200, 90);

    /// <summary>Messages that tell of a problem.</summary>
    public static readonly Color Warning = Color.FromBytes(240, 120, 100);

    /// <summary>The input fields' wells.</summary>
    public static readonly Color InputWell = Color.FromBytes(12, 15, 17);

    /// <summary>Dims what lies behind a modal panel.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.6f);

    /// <summary>The four factions' accents by threshold letter: fire, earth, water, air.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Faction = new Dictionary<string, Color>
    {
        ["R"] = Color.FromBytes(214, 84, 48),
        ["G"] = Color.FromBytes(96, 168, 72),
        ["P"] = Color.FromBytes(64, 120, 200),
        ["T"] = Color.FromBytes(196, 196, 210),
    };

    // ----- Font sizes -----

    public const float TitleSize = 44;
    public const float HeadingSize = 26;
    public const float BodySize = 20;
    public const float SmallSize = 16;

    // ----- Installed pictures -----

    /// <summary>The lobby's backdrop.</summary>
    public const string LobbyBackground = "backgrounds/background0";

    /// <summary>The sign-in screen's backdrop.</summary>
    public const string LoginBackground = "backgrounds/background1";

    /// <summary>The avatar pictures, in the service's "avatarnum" order.</summary>
    public static readonly IReadOnlyList<string> Avatars = Enumerable.Range(0, 8).Select(i => $"avatars/avatar{i}").ToList();

    public const string GoldIcon = "Sprites/Icon_Gems";
    public const string GemIcon = "Sprites/Icon_Emerald";
    public const string TicketIcon = "Sprites/ticket";

    // ----- Builders -----

    /// <summary>A flat panel with a brass edge; children go into the returned image.</summary>
    public static Image PanelNode(string name, Color? fill = null)
    {
        var edge = new Image(name) { Color = PanelEdge };
        var inner = edge.Add(new Image(name + "Fill") { Color = fill ?? Panel, RaycastTarget = false }).Stretch(2, 2, 2, 2);
        _ = inner;
        return edge;
    }

    /// <summary>A text label in the theme's colours.</summary>
    public static TextField Label(string name, string text, float size = BodySize, Color? color = null, HAlign align = HAlign.Left,
        bool bold = false)
    {
        return new TextField(name)
        {
            Text = text,
            FontSize = size,
            Color = color ?? Text,
            Alignment = align,
            VerticalAlignment = VAlign.Middle,
            Bold = bold,
        };
    }

    /// <summary>A button with a centred bold label.</summary>
    public static Button ButtonNode(string name, string label, Color? fill = null, Color? labelColor = null, float size = BodySize)
    {
        var b = new Button(name) { Color = fill ?? Accent };
        var text = b.Add(Label(name + "Label", label, size, labelColor ?? (fill == null ? TextOnAccent : Text), HAlign.Center, true))
            .Stretch(6, 2, 6, 2);
        b.Label = text;
        return b;
    }

    /// <summary>A dark input well with light text, a dim hint, and masking for passwords.</summary>
    public static InputField Input(string name, string hint, bool password)
    {
        var input = new InputField(name) { Color = InputWell, Password = password, CharacterLimit = 64 };
        input.PlaceholderText = hint;
        input.Placeholder.Color = TextDim with { A = 0.7f };
        input.Placeholder.FontSize = SmallSize + 1;
        input.TextComponent.Color = Text;
        input.TextComponent.FontSize = BodySize;
        input.Caret.Color = Gold;
        input.Selection.Color = Accent with { A = 0.45f };
        return input;
    }

    /// <summary>Turns a slider into a read-only progress bar: a dark track and a gold fill, no handle.</summary>
    public static void StyleBar(Slider bar)
    {
        bar.Interactable = false;
        bar.WholeNumbers = true;
        bar.Background.Color = Color.FromBytes(58, 52, 40);
        bar.Fill.Color = Gold;
        bar.Handle.Color = Color.Clear;
        bar.Handle.RaycastTarget = false;
        bar.RaycastTarget = false;
    }

    /// <summary>A picture loaded by path; a missing picture leaves the plain <paramref name="fallback"/> colour.</summary>
    public static Image Picture(string name, IImageResources? images, string path, Color fallback)
    {
        var img = new Image(name) { PreserveAspect = true };
        SetPicture(img, images, path, fallback);
        return img;
    }

    /// <summary>Shows the picture at <paramref name="path"/>, or the plain colour when it is not installed.</summary>
    public static void SetPicture(Image img, IImageResources? images, string path, Color fallback)
    {
        var sprite = images?.Load(path);
        img.Sprite = sprite;
        img.Color = sprite == null ? fallback : Color.White;
    }

    /// <summary>A size in reference units.</summary>
    public static Vector2 Size(float w, float h) => new(w, h);
}
