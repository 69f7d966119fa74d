namespace Lanes.Service.Tests.Support;

/// <summary>Values as the client writes them into a form.</summary>
public static class FormValues
{
    /// <summary>A number in invariant digits, as a form field carries it.</summary>
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
