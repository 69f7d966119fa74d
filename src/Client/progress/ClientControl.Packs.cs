using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The packs screen: one button per kind of pack, and the panel that shows what came out of one.
public partial class ClientControl
{
    /// <summary>One pack button.</summary>
    public Func<Node, PackButton>? PackButtonPrefab;

    /// <summary>Where the pack buttons go.</summary>
    public Node? PackField;

    /// <summary>The panel that shows an opened pack.</summary>
    public Node? PacksOpenDisplay;

    /// <summary>Where the items of an opened pack go.</summary>
    public Node? PackOpenField;

    /// <summary>A card of an opened pack.</summary>
    public Func<Node, CardInHand>? CardInPackPrefab;

    /// <summary>An item of an opened pack that is not a card.</summary>
    public Func<Node, PackItem>? PackItemPrefab;

    /// <summary>Opens one pack of <paramref name="sku"/> and shows what it held.</summary>
    public async Task OpenPack(string sku)
    {
        var form = new Form();
        form.Add(ServiceContract.Container, sku);
        var api = Platform();
        await api.Request(ServiceContract.OpenContainer, form, true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.OpenContainer);
        Log.Info(reply.Json);
        var granted = reply["newsku"];
        if (!granted.IsObject)
        {
            // Refused (no pack left, or no such pack): nothing was spent, so the button shows its
            // count again, and the player reads why instead of an empty panel.
            Log.Warning("pack not opened: " + api.Body);
            ShowRefusal(api);
            if (granted.IsNone && !reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase))
                ShowError("The pack could not be opened: the service sent no contents.");
            RestorePackCount(sku);
            return;
        }

        if (PacksOpenDisplay != null && !PacksOpenDisplay.IsDestroyed) PacksOpenDisplay.SetActive(true);
        if (PackOpenField != null)
            foreach (var child in PackOpenField.Children.ToList()) child.Destroy();

        foreach (var (key, value) in granted.Members)
        {
            var count = value.Int;
            if (Inventory.TryGetValue(key, out var entry)) entry.Count += count;
            else Inventory[key] = entry = new Inventory { Count = count };
            var shown = entry.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (key.Contains("Currency.Gold", StringComparison.Ordinal) && Gold != null) Gold.Text = shown;
            if (key.Contains("Currency.Gems", StringComparison.Ordinal) && GreenGem != null) GreenGem.Text = shown;
            if (key.Contains("Currency.Ticket", StringComparison.Ordinal) && Ticket != null) Ticket.Text = shown;

            if (PackOpenField == null || PackOpenField.IsDestroyed) continue;
            if (key.StartsWith("card.", StringComparison.Ordinal) && Invariant.TryReadInt(key["card.".Length..], out var id) && CardInPackPrefab != null)
            {
                Log.Info(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var view = CardInPackPrefab(PackOpenField);
                view.ParentCanvas = PacksDisplay?.Surface;
                view.SetRawCardNumber(id);
                if (count > 1) view.SetNumberOfCards(count);
            }
            else if (PackItemPrefab != null)
            {
                PackItemPrefab(PackOpenField).Set(key, value.Value);
            }
        }
    }

    /// <summary>Gives back the count a refused opening took off its button.</summary>
    private void RestorePackCount(string sku)
    {
        if (PackField == null) return;
        foreach (var child in PackField.Children)
        {
            if (child.IsDestroyPending || child.GetBehaviour<PackButton>() is not { } button || button.Sku != sku) continue;
            button.Count += 1;
            button.CountText.Text = button.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Closes the opened-pack panel.</summary>
    public void ClosePack()
    {
        if (PacksOpenDisplay != null && !PacksOpenDisplay.IsDestroyed) PacksOpenDisplay.SetActive(false);
    }
}
