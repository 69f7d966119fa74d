using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Progress;

/// <summary>One pack button of the packs screen: a kind of pack and how many are left.</summary>
public sealed class pack : Behaviour
{
    /// <summary>The pack's item name ("pack." + kind).</summary>
    public string sku = "";

    /// <summary>Shows <see cref="amountwehave"/>.</summary>
    public TextField number = null!;

    /// <summary>Packs of this kind left, as shown.</summary>
    public int amountwehave;

    public ClientControl? cc;

    /// <summary>The pack's name under its picture.</summary>
    public TextField? title;

    /// <summary>The pack's picture.</summary>
    public Image? picture;

    protected override void Start() => cc ??= Scene?.Get<ClientControl>();

    /// <summary>Fills the button with a kind of pack and its count.</summary>
    public void info(string sku, int amount)
    {
        this.sku = sku;
        amountwehave = amount;
        number.Text = amount.ToString(CultureInfo.InvariantCulture);
        if (title != null) title.Text = PackName(sku);
        if (picture != null) noncard.ShowPicture(picture, Scene?.Get<IImageResources>() ?? Node.Scene?.Get<IImageResources>(), sku);
    }

    /// <summary>Opens one pack. The service decides whether there is one to open; the count follows at once.</summary>
    public void click()
    {
        var controller = cc ??= Node.Scene?.Get<ClientControl>();
        if (controller == null) return;
        var kind = sku;
        controller.Scheduler.Run(() => controller.openpack(kind), "openpack");
        amountwehave -= 1;
        number.Text = amountwehave.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A readable name for a pack's item name: "pack.basic" reads "Basic pack".</summary>
    public static string PackName(string sku)
    {
        var kind = sku.StartsWith("pack.", StringComparison.Ordinal) ? sku["pack.".Length..] : sku;
        return kind.Length == 0 ? "Pack" : ClientControl.UppercaseFirst(kind) + " pack";
    }
}
