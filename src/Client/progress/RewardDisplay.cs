namespace Lanes.Client.Progress;

/// <summary>One achievement row of the rewards screen.</summary>
public sealed class RewardDisplay : Behaviour
{
    public TextField? TitleField;
    public TextField? DescriptionField;
    public TextField? ExperienceField;
    public TextField? ProgressField;

    /// <summary>Laid over the row; transparent until the row is dimmed.</summary>
    public Image? Blackout;

    /// <summary>Sets the row's four texts.</summary>
    public void Setup(string title, string desc, string xp, string progress)
    {
        if (TitleField != null) TitleField.Text = title;
        if (DescriptionField != null) DescriptionField.Text = desc;
        if (ExperienceField != null) ExperienceField.Text = xp;
        if (ProgressField != null) ProgressField.Text = progress;
    }

    /// <summary>Dims the row: the overlay turns black at 180/255.</summary>
    public void Dim()
    {
        if (Blackout != null) Blackout.Color = new Color(0, 0, 0, 0.7058824f);
    }
}
