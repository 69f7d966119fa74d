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

    /// <summary>Dims the row: the overlay turns black at 180/255.</summary>
    public void dim()
    {
        if (blackout != null) blackout.Color = new Color(0, 0, 0, 0.7058824f);
    }
}
