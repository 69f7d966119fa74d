namespace Lanes.Client.Match;

/// <summary>The table's keyboard: each shortcut presses the button it stands for, and Escape steps back.</summary>
public partial class GameController
{
    /// <summary>
    /// Attaches the table's shortcuts to its node <paramref name="root"/>: Space for the turn button,
    /// 1 to 4 for the action wheel, Tab for the next match waiting, D for the deck viewer, and Escape.
    /// </summary>
    internal static ShortcutMap AddShortcuts(Node root, GameController table, IReadOnlyList<Button> wheel, Button turn, Button nextMatch, Button deck)
    {
        var map = root.AddBehaviour(new ShortcutMap { Title = "Match table" });
        map.Add(new KeyChord(Key.Space), "The turn button (Battle, End Turn, Discard, Cancel)", turn);
        Key[] digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 };
        for (var i = 0; i < wheel.Count && i < digits.Length; i++)
            map.Add(new KeyChord(digits[i]), "Move the action wheel to a position (1 to 4)", wheel[i]);
        map.Add(new KeyChord(Key.Tab), "Go to the next match waiting for you", nextMatch);
        map.Add(new KeyChord(Key.Escape), "Cancel a targeting, or close the panel on top", table.StepBack);
        map.Add(new KeyChord(Key.D), "Show your deck and discard pile", deck);
        return map;
    }

    /// <summary>
    /// Escape at the table, once no panel is up to take it (the enlarged card, the deck viewer and
    /// the concede question close themselves): lets go of the card being aimed, or refuses a forced
    /// play that may be refused, or puts the banner away; the first of these that applies. False
    /// when none did.
    /// </summary>
    public bool StepBack()
    {
        // A forced play is refused only as its turn button refuses it, when it says "Cancel".
        if (Targeting.ForcedPlay != null) return ShortcutMap.Press(TurnButton);
        if (Targeting.SelectedOnBoard != null)
        {
            Dehighlight();
            EnableTurnButton();
            ClearArrows();
            return true;
        }
        if (Targeting.SelectedInHand != null || Targeting.Choosing)
        {
            Dehighlight();
            return true;
        }
        if (WonBanner.ActiveSelf || LostBanner.ActiveSelf)
        {
            ClearBanner();
            return true;
        }
        return false;
    }
}
