using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The packs screen: one button per kind of pack, and the panel that shows what came out of one.
public partial class ClientControl
{
    /// <summary>One pack button.</summary>
    public Func<Node, pack>? packprefab;

    /// <summary>Where the pack buttons go.</summary>
    public Node? packfield;

    /// <summary>The panel that shows an opened pack.</summary>
    public Node? packsopendisplay;

    /// <summary>Where the items of an opened pack go.</summary>
    public Node? packopenfield;

    /// <summary>A card of an opened pack.</summary>
    public Func<Node, cardinhand>? cardinpackprefab;

    /// <summary>An item of an opened pack that is not a card.</summary>
    public Func<Node, noncard>? objectinpackprefab;

    /// <summary>Opens one pack of <paramref name="sku"/> and shows what it held.</summary>
    public async Task openpack(string sku)
    {
        var form = new Form();
        form.Add(ServiceContract.Container, sku);
        var api = Platform();
        await api.request(ServiceContract.OpenContainer, form, true);
        if (api.error) return;
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.OpenContainer);
        Log.Info(reply.Json);
        var granted = reply["newsku"];
        if (!granted.IsObject)
        {
            // Refused (no pack left, or no such pack): nothing was spent, so the button shows its
            // count again, and the player reads why instead of an empty panel.
            Log.Warning("pack not opened: " + api.apiResult);
            ShowRefusal(api);
            if (granted.IsNone && !reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase))
                showerror("The pack could not be opened: the service sent no contents.");
            RestorePackCount(sku);
            return;
        }

        if (packsopendisplay != null && !packsopendisplay.IsDestroyed) packsopendisplay.SetActive(true);
        if (packopenfield != null)
            foreach (var child in packopenfield.Children.ToList()) child.Destroy();

        foreach (var (key, value) in granted.Members)
        {
            var count = value.Int;
            if (inventory.TryGetValue(key, out var entry)) entry.number += count;
            else inventory[key] = entry = new Inventory { number = count };
            var shown = entry.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (key.Contains("Currency.Gold", StringComparison.Ordinal) && gold != null) gold.Text = shown;
            if (key.Contains("Currency.Gems", StringComparison.Ordinal) && greengem != null) greengem.Text = shown;
            if (key.Contains("Currency.Ticket", StringComparison.Ordinal) && ticket != null) ticket.Text = shown;

            if (packopenfield == null || packopenfield.IsDestroyed) continue;
            if (key.StartsWith("card.", StringComparison.Ordinal) && TryReadInteger(key["card.".Length..], out var id) && cardinpackprefab != null)
            {
                Log.Info(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var view = cardinpackprefab(packopenfield);
                view.parentcanvas = packsdisplay?.Surface;
                view.setrawcardnumber(id);
                if (count > 1) view.setnumberofcards(count);
            }
            else if (objectinpackprefab != null)
            {
                objectinpackprefab(packopenfield).set(key, value.Value);
            }
        }
    }

    /// <summary>Gives back the count a refused opening took off its button.</summary>
    private void RestorePackCount(string sku)
    {
        if (packfield == null) return;
        foreach (var child in packfield.Children)
        {
            if (child.IsDestroyPending || child.GetBehaviour<pack>() is not { } button || button.sku != sku) continue;
            button.amountwehave += 1;
            button.number.Text = button.amountwehave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Closes the opened-pack panel.</summary>
    public void closepack()
    {
        if (packsopendisplay != null && !packsopendisplay.IsDestroyed) packsopendisplay.SetActive(false);
    }
}
