using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// The main lobby: the player's name and avatar, currencies, experience and level, the running
/// matches, room for events and queues, the notices, and the buttons to the other screens.
/// </summary>
public sealed class MainScreen : Behaviour
{
    public required TextField NameField { get; init; }
    public required Image AvatarImage { get; init; }

    /// <summary>The currencies, the experience and the level in the top bar.</summary>
    public required ProgressReadouts Readouts { get; init; }

    /// <summary>The running matches and the queues joined.</summary>
    public required Node GameLabelField { get; init; }

    /// <summary>Where the event list goes.</summary>
    public required Node EventsField { get; init; }

    /// <summary>The column of pop-up notices.</summary>
    public required Node AchievementsField { get; init; }

    public required Button DeckButton { get; init; }
    public required Button PacksButton { get; init; }
    public required Button RewardsButton { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button HowToPlayButton { get; init; }

    /// <summary>What the two lists say while they are empty.</summary>
    public required TextField NoMatches { get; init; }
    public required TextField NoEvents { get; init; }

    private static bool HasRows(Node list)
    {
        foreach (var c in list.Children)
            if (c.ActiveSelf && !c.IsDestroyPending) return true;
        return false;
    }

    protected override void Update(float deltaTime)
    {
        NoMatches.SetActive(!HasRows(GameLabelField));
        NoEvents.SetActive(!HasRows(EventsField));
        // The notices take room under the matches only while there are any.
        AchievementsField.SetActive(HasRows(AchievementsField));
    }
}
