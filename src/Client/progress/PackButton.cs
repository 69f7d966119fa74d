namespace Lanes.Client.Progress;

/// <summary>One pack button of the packs screen: a kind of pack and how many are left.</summary>
public sealed class PackButton : Behaviour
{
    /// <summary>The pack's item name ("pack." + kind).</summary>
    public string Sku = "";

    /// <summary>The progress whose packs the button opens.</summary>
    public required ProgressController Progress { get; init; }

    /// <summary>Shows <see cref="Count"/>.</summary>
    public required TextField CountText { get; init; }

    /// <summary>Packs of this kind left, as shown.</summary>
    public int Count;

    /// <summary>The pack's name under its picture.</summary>
    public TextField? Title { get; init; }

    /// <summary>The pack's picture.</summary>
    public Image? Picture { get; init; }

    /// <summary>What a click does: open one, or nothing left to open.</summary>
    public TextField? Hint { get; init; }

    /// <summary>A refused opening took nothing: the pack it counted off is there again.</summary>
    public void GiveBack()
    {
        Count += 1;
        ShowCount();
    }

    private void ShowCount()
    {
        CountText.Text = Count.ToString(CultureInfo.InvariantCulture);
        if (Hint != null) Hint.Text = Count > 0 ? "Click to open" : "None left";
    }

    /// <summary>Fills the button with a kind of pack and its count.</summary>
    public void Info(string sku, int amount)
    {
        this.Sku = sku;
        Count = amount;
        ShowCount();
        if (Title != null) Title.Text = ItemNames.PackName(sku);
        if (Picture != null) PackItem.ShowPicture(Picture, Scene?.Get<IImageResources>() ?? Node.Scene?.Get<IImageResources>(), sku);
    }

    /// <summary>Opens one pack. The service decides whether there is one to open; the count follows at once.</summary>
    public void Click()
    {
        if (Scene is not { } scene) return;
        var kind = Sku;
        scene.Scheduler.Run(() => Progress.OpenPack(kind), "openpack");
        Count -= 1;
        ShowCount();
    }
}
