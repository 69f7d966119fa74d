namespace Lanes.ArtPainting.Painting;

/// <summary>
/// Where things sit on a card frame, in pixels of the frame picture. The client's card layouts place
/// the art, texts and stat plates on these rectangles (scaled with the frame); the README repeats them.
/// </summary>
public sealed record FrameLayout(
    int Width,
    int Height,
    float Corner,
    float Border,
    Box Name,
    Box Art,
    Box Subtype,
    Box Rules,
    (float X, float Y, float R) Attack,
    (float X, float Y, float R) Health,
    (float X, float Y, float R)? Rarity,
    float PipsY)
{
    /// <summary>Hand and board views: name, art, a small text panel and two stat sockets (no rarity: those views show none).</summary>
    public static readonly FrameLayout Small = new(
        200, 280, 14, 7,
        Name: new Box(12, 10, 188, 38),
        Art: new Box(14, 42, 186, 171),
        Subtype: new Box(14, 175, 186, 193),
        Rules: new Box(14, 196, 186, 266),
        Attack: (30, 254, 20),
        Health: (170, 254, 20),
        Rarity: null,
        PipsY: 272);

    /// <summary>The full card view: name, art, subtype bar with the rarity socket, rules box, stat sockets.</summary>
    public static readonly FrameLayout Large = new(
        400, 560, 24, 12,
        Name: new Box(22, 18, 378, 66),
        Art: new Box(26, 72, 374, 333),
        Subtype: new Box(22, 338, 378, 372),
        Rules: new Box(30, 378, 370, 512),
        Attack: (46, 518, 30),
        Health: (354, 518, 30),
        Rarity: (352, 355, 15),
        PipsY: 544);
}
