namespace Lanes.Client.Presentation;

/// <summary>
/// The client's screens as every subsystem reaches them: the name of the one shown, switching to
/// another, hiding one without destroying it, and the error screens over them all.
/// </summary>
public interface IScreens : IErrorScreen
{
    /// <summary>
    /// The name of the screen now shown: "Login", "Main", "Deck", "Rewards", "Packs", the tutorial
    /// screens, a match number's decimal text, or "D" and an event id for a draft.
    /// </summary>
    string Focus { get; }

    /// <summary>True while an error screen is up.</summary>
    bool ErrorShown { get; }

    /// <summary>Shows the named screen and hides the others.</summary>
    void SwitchFocus(string name);

    /// <summary>Hides a screen by switching its drawing surface off: its widgets and behaviours stay alive.</summary>
    void Hide(Node screen);

    /// <summary>
    /// Asks the player before something that cannot be taken back: <paramref name="whenYes"/> runs
    /// only after the answer <paramref name="yes"/>; Cancel or Escape runs <paramref name="whenNo"/>.
    /// </summary>
    void Confirm(string title, string text, string yes, Action whenYes, Action? whenNo = null);
}

/// <summary>
/// A screen's behaviour that is told when its screen is shown and when it is hidden again, so that it
/// can build what it shows at that moment and let it go afterwards.
/// </summary>
public interface IShownScreen
{
    /// <summary>The screen has just been shown.</summary>
    void Shown();

    /// <summary>The screen, shown until now, has just been hidden.</summary>
    void Hidden();
}

/// <summary>What the screens show of a service reply.</summary>
public static class ScreensExtensions
{
    /// <summary>
    /// A refusal the service explains ("status" failed, with a "message"): the player sees why nothing
    /// changed instead of a screen that silently stays as it was.
    /// </summary>
    public static void ShowRefusal(this IScreens screens, PlatformApi api)
    {
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body);
        if (!reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase)) return;
        var message = reply["message"].Value;
        screens.ShowError(message.Length > 2 ? message : api.Body);
    }
}
