namespace Lanes.Client.Platform.Service;

/// <summary>
/// A request form: name/value pairs in the order added, posted form-encoded. Integers go as their
/// invariant decimal text and flags as "1" or "0", so no player locale can change what is sent.
/// </summary>
public sealed class Form
{
    private readonly List<KeyValuePair<string, string>> pairs = new();

    /// <summary>The pairs in order, as the transport posts them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Pairs => pairs;

    /// <summary>The number of pairs.</summary>
    public int Count => pairs.Count;

    /// <summary>Adds a text field; a null text is sent as the empty text.</summary>
    public Form Add(string name, string? value)
    {
        pairs.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Adds an integer field as decimal text.</summary>
    public Form Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Adds a flag as "1" for true and "0" for false.</summary>
    public Form Add(string name, bool value) => Add(name, value ? "1" : "0");

    /// <summary>The value of the last field named <paramref name="name"/>, or null when there is none.</summary>
    public string? Get(string name)
    {
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].Key == name) return pairs[i].Value;
        }
        return null;
    }
}
