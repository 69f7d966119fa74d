namespace Lanes.Client.Platform;

/// <summary>
/// Something copied to make new instances: a builder that makes a fresh subtree together with the
/// object that drives it (a view behaviour, or the root node itself). "Instantiate into container"
/// is one call.
/// </summary>
/// <typeparam name="T">What an instance hands back: the view's behaviour or its root node.</typeparam>
public sealed class Template<T> where T : class
{
    private readonly Func<T> build;
    private readonly Func<T, Node> rootOf;

    /// <summary>A template from a builder and the way to find an instance's root node.</summary>
    public Template(Func<T> build, Func<T, Node> rootOf)
    {
        this.build = build ?? throw new ArgumentNullException(nameof(build));
        this.rootOf = rootOf ?? throw new ArgumentNullException(nameof(rootOf));
    }

    /// <summary>The root node of an instance.</summary>
    public Node RootOf(T instance) => rootOf(instance);

    /// <summary>Builds a new instance that belongs to no parent yet.</summary>
    public T Instantiate()
    {
        var instance = build() ?? throw new InvalidOperationException("A template's builder returned nothing.");
        if (rootOf(instance) is null) throw new InvalidOperationException("A template's instance has no root node.");
        return instance;
    }

    /// <summary>Builds a new instance as the last child of <paramref name="container"/> (or at <paramref name="index"/>).</summary>
    public T Instantiate(Node container, int index = -1)
    {
        var instance = Instantiate();
        rootOf(instance).SetParent(container, index);
        return instance;
    }
}

/// <summary>Makers of templates.</summary>
public static class Template
{
    /// <summary>A template whose builder returns the view behaviour attached to the new subtree's root.</summary>
    public static Template<T> Of<T>(Func<T> build) where T : Behaviour => new(build, b => b.Node);

    /// <summary>A template whose builder returns the new subtree's root node.</summary>
    public static Template<T> OfNode<T>(Func<T> build) where T : Node => new(build, n => n);
}
