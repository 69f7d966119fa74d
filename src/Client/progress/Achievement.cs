namespace Lanes.Client.Progress;

/// <summary>One achievement, kept by the controller under the achievement id's text.</summary>
public sealed class Achievement
{
    public string Title = "";
    public string Description = "";
    public int Experience;
    public int Progress;
    public int ProgressNeeded;

    /// <summary>Its row on the rewards screen, once built.</summary>
    public RewardDisplay? Display;

    public int Id;
    public bool Earned;

    /// <summary>Its period: "daily", "weekly", "monthly", "season", or anything else for one-time.</summary>
    public string Expires = "";
}
