namespace Lanes.Client.Progress;

/// <summary>One entry of the inventory, kept by the controller under its item name.</summary>
public sealed class Inventory
{
    /// <summary>How many the player holds.</summary>
    public int Count;

    /// <summary>The item is bound to the account (service flag); false unless the service sets it.</summary>
    public bool AccountBound;
}
