using Lanes.Client.Client;

namespace Lanes.Testing;

/// <summary>Readings of a scene that tests of every kind make: what a list shows now, which errors are up.</summary>
public static class TreeReadings
{
    /// <summary>The children of <paramref name="field"/> that are neither destroyed nor about to be, in order.</summary>
    public static List<Node> LiveChildren(this Node field) =>
        field.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed).ToList();

    /// <summary>The <typeparamref name="T"/> of every live child of <paramref name="field"/>, in order; fails the test where a child has none.</summary>
    public static List<T> Live<T>(this Node field) where T : Behaviour =>
        field.LiveChildren().Select(c => c.GetBehaviour<T>() ?? throw new Xunit.Sdk.XunitException($"child '{c.Name}' of '{field.Name}' is no {typeof(T).Name}")).ToList();

    /// <summary>The texts of the error screens still open, oldest first.</summary>
    public static List<string> OpenErrors(this ClientControl client) =>
        client.ErrorScreens.Where(e => !e.Node.IsDestroyed && !e.Node.IsDestroyPending).Select(e => e.Text).ToList();
}
