using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// The replays: fetching a finished match's records from the service, reading and saving replay
/// files, and the one replay screen ("Replay") that shows them, which leads back to the screen it
/// was opened from.
/// </summary>
public sealed class ReplaysController
{
    /// <summary>The name of the replay screen.</summary>
    public const string ScreenName = "Replay";

    private readonly Scene scene;
    private readonly IScreens screens;
    private readonly IMatchHost client;
    private string returnTo = "Main";

    /// <summary>The replays of <paramref name="scene"/>'s client, whose tables look and sound as <paramref name="client"/>'s do.</summary>
    public ReplaysController(Scene scene, IScreens screens, IMatchHost client)
    {
        this.scene = scene;
        this.screens = screens;
        this.client = client;
    }

    /// <summary>The replay being shown, or none.</summary>
    public ReplayTable? Screen { get; private set; }

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>Fetches match <paramref name="gameId"/>'s records from the service and plays them; <paramref name="from"/> is the screen to go back to.</summary>
    public async Task Watch(int gameId, string from)
    {
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.Replay, new Form().Add(ServiceContract.Game, gameId), true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Replay);
        if (reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase))
        {
            screens.ShowRefusal(api);
            return;
        }
        if (Replay.Read(reply, out var problem) is not { } replay)
        {
            screens.ShowError("The replay of match " + GameController.Dec(gameId) + " cannot be shown: " + problem);
            return;
        }
        Open(replay, client.Catalogue, true, from);
    }

    /// <summary>Reads the replay file at <paramref name="path"/> and plays it; a file that is no readable replay only gets its message.</summary>
    public async Task OpenFile(string path, string from)
    {
        if (scene.Get<IReplayFiles>() is not { } files)
        {
            screens.ShowError("Replay files cannot be read here.");
            return;
        }
        var read = await files.ReadAsync(path, ReplayFile.MaxBytes);
        if (read.Failed)
        {
            screens.ShowError("The replay could not be opened: " + read.Error);
            return;
        }
        if (ReplayFile.Read(read.Text, scene, out var problem) is not { } contents)
        {
            screens.ShowError(problem + " (" + path + ")");
            return;
        }
        Open(contents.Replay, contents.Catalogue, false, from);
    }

    /// <summary>Shows <paramref name="replay"/> with the cards of <paramref name="catalogue"/>; one from the service can be saved.</summary>
    public ReplayTable Open(Replay replay, CardCatalogue catalogue, bool canSave, string from)
    {
        Screen?.Node.Destroy();
        returnTo = from;
        var screen = ReplayLayout.Build(scene.Root, replay, client, catalogue, Leave);
        if (canSave && scene.Get<IReplayFiles>() != null) screen.Save = () => scene.Scheduler.Run(() => Save(screen, catalogue), "savereplay");
        Screen = screen;
        screens.SwitchFocus(ScreenName);
        return screen;
    }

    /// <summary>Writes the shown replay to a new file in the replays folder and says where.</summary>
    public async Task Save(ReplayTable screen, CardCatalogue catalogue)
    {
        if (scene.Get<IReplayFiles>() is not { } files) return;
        screen.SaveButton.Interactable = false;
        var saved = await files.SaveAsync(ReplayFile.FileName(screen.Replay), ReplayFile.Write(screen.Replay, catalogue));
        if (screen.Node.IsDestroyed) return;
        if (saved.Failed)
        {
            screen.SaveButton.Interactable = true;
            screens.ShowError("The replay could not be saved: " + saved.Error);
            return;
        }
        screen.SaveButton.Label!.Text = "Saved";
        screen.TitleText.Text = "Saved to " + saved.Text;
        Log.Info("replay saved to " + saved.Text);
    }

    /// <summary>Ends the replay: its screen goes, and the one it was opened from shows again.</summary>
    public void Leave()
    {
        Screen?.Node.Destroy();
        Screen = null;
        screens.SwitchFocus(returnTo);
    }
}
