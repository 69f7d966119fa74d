namespace Lanes.Client.Platform.Service;

/// <summary>Where the request channels show the failures a player should read.</summary>
public interface IErrorScreen
{
    /// <summary>Puts one more error screen up with <paramref name="text"/> when it is longer than 2 characters.</summary>
    void ShowError(string text);
}
