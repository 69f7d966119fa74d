using System.Globalization;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The inventory list: what the player holds, the lobby's currency counts and the packs screen's buttons.
public partial class ClientControl
{
    /// <summary>Fetches the inventory; every listed item replaces its entry, unlisted ones stay.</summary>
    public async Task GetInventory()
    {
        var api = Platform();
        await api.Request(ServiceContract.GetInventory, new Form(), true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.GetInventory);
        // A reply without a list (a refusal, a broken body) says nothing about the packs: the buttons stay.
        if (!reply["skus"].Present) return;
        if (PackField != null)
            foreach (var child in PackField.Children.ToList()) child.Destroy();
        foreach (var entry in reply["skus"])
        {
            var sku = entry["sku"].Text;
            if (sku == null) continue;
            var number = entry["number"].Int;
            Inventory[sku] = new Inventory { Count = number, AccountBound = entry["accountbound"].Int > 0 };
            var shown = number.ToString("N0", CultureInfo.InvariantCulture);
            switch (sku)
            {
                case "Currency.Gold":
                    if (Gold != null) Gold.Text = shown;
                    break;
                case "Currency.Ticket":
                    if (Ticket != null) Ticket.Text = shown;
                    break;
                case "Currency.Gems":
                    if (GreenGem != null) GreenGem.Text = shown;
                    break;
            }
            if (sku.StartsWith("pack.", StringComparison.Ordinal) && PackButtonPrefab != null && PackField != null && !PackField.IsDestroyed)
            {
                PackButtonPrefab(PackField).Info(sku, number);
            }
        }
    }
}
