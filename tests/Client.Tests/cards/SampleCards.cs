namespace Lanes.Client.Tests.Cards;

/// <summary>Catalogue cards that several kinds of face are tested on; a test changes only what its story is about.</summary>
internal static class SampleCards
{
    /// <summary>Ashclaw (12): a level-1 Pyrand beast, 3/4, whose rules name the card itself.</summary>
    public static Card Ashclaw(string? text = "Deal 2 to <this>.") => new()
    {
        CardId = 12,
        Name = "Ashclaw",
        Faction = "Pyrand",
        CardType = "Creature",
        Subtype = "Beast",
        Text = text,
        Level = 1,
        Attack = 3,
        Health = 4,
    };
}
