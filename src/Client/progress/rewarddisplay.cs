using Lanes.Client.Platform;

namespace Lanes.Client.Progress;

/// <summary>One achievement row of the rewards screen.</summary>
public sealed class rewarddisplay : Behaviour
{
    public TextField? titlefield;
    public TextField? descfield;
    public TextField? xpfield;
    public TextField? progressfield;

    /// <summary>Laid over the row; transparent until the row is dimmed.</summary>
    public Image? blackout;

    /// <summary>Sets the row's four texts.</summary>
    public void setup(string title, string desc, string xp, string progress)
    {
        if (titlefield != null) titlefield.Text = title;
        if (descfield != null) descfield.Text = desc;
        if (xpfield != null) xpfield.Text = xp;
        if (progressfield != null) progressfield.Text = progress;
    }

    /// <summary>Dims the row: the overlay turns black at 180/255.</summary>
    public void dim()
    {
        if (blackout != null) blackout.Color = new Color(0, 0, 0, 0.7058824f);
    }
}
