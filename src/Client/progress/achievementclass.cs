namespace Lanes.Client.Progress;

/// <summary>One achievement, kept by the controller under the achievement id's text.</summary>
public sealed class achievementclass
{
    public string title = "";
    public string desc = "";
    public int xp;
    public int progress;
    public int progressneeded;

    /// <summary>Its row on the rewards screen, once built.</summary>
    public rewarddisplay? display;

    public int achievementid;
    public bool earned;

    /// <summary>Its period: "daily", "weekly", "monthly", "season", or anything else for one-time.</summary>
    public string expires = "";
}
