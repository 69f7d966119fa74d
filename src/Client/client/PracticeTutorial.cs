using Lanes.Client.Match;

namespace Lanes.Client.Client;

/// <summary>
/// The "Tutorial2" screen: a practice match against the service's tutorial bot. The screen says what
/// is coming and starts the match (or takes up the one still running); the match is then played on
/// its own table, as the lobby shows every match, with the lessons over it.
/// </summary>
public sealed class PracticeTutorial : Behaviour
{
    /// <summary>The service's queue of the practice match.</summary>
    public const string Queue = "tutorial";

    public required IScreens Screens { get; init; }
    public required LobbyController Lobby { get; init; }
    public required Button StartButton { get; init; }
    public required Button LobbyButton { get; init; }
    public required TextField Status { get; init; }

    /// <summary>The practice match's table, once it is being played.</summary>
    public GameController? Table { get; private set; }

    /// <summary>The lessons over <see cref="Table"/>.</summary>
    public TutorialGuide? Coach { get; private set; }

    /// <summary>Starts the practice match, or goes back to the one already running.</summary>
    public void Begin() => RunTask(BeginMatch, "practice match");

    /// <summary>Finds or starts the practice match, then shows its table with the lessons.</summary>
    public async Task BeginMatch()
    {
        StartButton.Interactable = false;
        Status.Color = Theme.TextDim;
        Status.Text = "Setting up the table…";
        try
        {
            await Lobby.GetGames();
            var id = PracticeMatch();
            if (id == 0)
            {
                var api = new PlatformApi(Scene!);
                await api.Request(ServiceContract.JoinQueue, new Form().Add(ServiceContract.QueueType, Queue), true);
                if (api.Failed) return;
                var reply = JsonValue.Parse(api.Body);
                if (reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase) || !reply.IsObject)
                {
                    Status.Color = Theme.Warning;
                    Status.Text = reply["message"].Value.Length > 0 ? reply["message"].Value : "The practice match could not be started.";
                    return;
                }
                await Lobby.GetGames();
                id = PracticeMatch();
            }
            if (id == 0 || !Lobby.GamesRunning.TryGetValue(id, out var table))
            {
                Status.Color = Theme.Warning;
                Status.Text = "The practice match did not start. Please try again.";
                return;
            }
            Status.Text = "";
            Coach = Lessons(table);
            Table = table;
            Screens.SwitchFocus(Invariant.Text(id));
        }
        finally
        {
            StartButton.Interactable = true;
        }
    }

    // The lobby lists the practice match under its queue.
    private int PracticeMatch() =>
        Lobby.Screen?.GameLabelField.Children.Select(c => c.GetBehaviour<GameLabel>())
            .FirstOrDefault(l => l is { Node.IsDestroyPending: false } && l.GameType == Queue)?.GameId ?? 0;

    /// <summary>Puts the lessons over <paramref name="table"/>, once: a table that has them keeps its own.</summary>
    public TutorialGuide Lessons(GameController table)
    {
        if (table.Node.Find("TutorialGuide")?.GetBehaviour<TutorialGuide>() is { } existing) return existing;
        // Under the dragged card, so a card on its way to a lane is never dimmed.
        var coach = TutorialLayout.Build(table.Node, escapeLeaves: false, slideSeconds: 0.6f);
        coach.Node.SetSiblingIndex(table.DragLayer.SiblingIndex);
        coach.FinishLabel = "Decks, packs and events";
        coach.PreferTop = true;
        coach.Finished += () =>
        {
            table.ReturnToMain();
            Screens.SwitchFocus("Tutorial3");
        };
        coach.Left += () => Screens.SwitchFocus("Main");
        // Each lesson waits for the player; the table must not press Battle or End Turn for them.
        table.EndsTurnsByItself = false;
        coach.Begin(PracticeLessons.Steps(table));
        return coach;
    }
}
