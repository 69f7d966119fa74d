using System.Globalization;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The inventory list: what the player holds, the lobby's currency counts and the packs screen's buttons.
public partial class ClientControl
{
    /// <summary>Fetches the inventory; every listed item replaces its entry, unlisted ones stay.</summary>
    public async Task getinventory()
    {
        var api = Platform();
        await api.request(ServiceContract.GetInventory, new Form(), true);
        if (api.error) return;
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.GetInventory);
        // A reply without a list (a refusal, a broken body) says nothing about the packs: the buttons stay.
        if (!reply["skus"].Present) return;
        if (packfield != null)
            foreach (var child in packfield.Children.ToList()) child.Destroy();
        foreach (var entry in reply["skus"])
        {
            var sku = entry["sku"].Text;
            if (sku == null) continue;
            var number = entry["number"].Int;
            inventory[sku] = new Inventory { number = number, accountbound = entry["accountbound"].Int > 0 };
            var shown = number.ToString("N0", CultureInfo.InvariantCulture);
            switch (sku)
            {
                case "Currency.Gold":
                    if (gold != null) gold.Text = shown;
                    break;
                case "Currency.Ticket":
                    if (ticket != null) ticket.Text = shown;
                    break;
                case "Currency.Gems":
                    if (greengem != null) greengem.Text = shown;
                    break;
            }
            if (sku.StartsWith("pack.", StringComparison.Ordinal) && packprefab != null && packfield != null && !packfield.IsDestroyed)
            {
                packprefab(packfield).info(sku, number);
            }
        }
    }
}
