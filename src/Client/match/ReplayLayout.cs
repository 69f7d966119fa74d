using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// Builds the replay screen at the reference 1280x720: a read-only match table over the whole
/// screen, the replay's title along the top, and its controls where the table's turn button would
/// be, under the match log: the turn and record counts, the turn slider, step back, play or pause,
/// step forward, the three speeds, a turn to jump to, and saving the replay.
/// </summary>
public static class ReplayLayout
{
    /// <summary>
    /// Builds the screen for <paramref name="replay"/> into <paramref name="parent"/>. The table shows
    /// the cards of <paramref name="catalogue"/> and reaches the rest of the client through
    /// <paramref name="client"/> (none in a replay without a client); its lobby button runs <paramref name="leave"/>.
    /// </summary>
    public static ReplayTable Build(Node parent, Replay replay, IMatchHost? client, CardCatalogue catalogue, Action leave)
    {
        var screen = parent.Add(new Node("ReplayScreen") { Surface = new DrawingSurface() }).Stretch();
        var area = screen.Add(new Node("replaytablearea")).Stretch();
        var host = new ReplayHost(client, catalogue, leave);

        var title = screen.Add(Theme.Line("replaytitle", Title(replay), 16, Theme.Gold, HAlign.Center, true, 10, rich: true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(270, -6), new Vector2(740, 30));

        var panel = screen.Add(Theme.PanelNode("replaycontrols", Theme.PanelInset))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(1030, 8), new Vector2(240, 228));
        var turnText = panel.Add(Theme.Label("replayturn", "", 17, Theme.Text, HAlign.Left, true))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -6), new Vector2(140, 26));
        var positionText = panel.Add(Theme.Label("replayposition", "", 12, Theme.TextDim, HAlign.Right))
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -8), new Vector2(90, 22));

        var slider = panel.Add(new Slider("replayslider")).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -38), new Vector2(220, 22));
        slider.WholeNumbers = true;
        slider.MinValue = 1;
        slider.MaxValue = Math.Max(1, replay.Turns);
        slider.Background.Color = Theme.InputWell;
        slider.Fill.Color = Theme.Accent;
        slider.Handle.Color = Theme.Gold;
        slider.Interactable = replay.Turns > 1;

        var back = Button(panel, "replaystepback", "◀", 10, -70, 50);
        var play = Button(panel, "replayplay", "Play", 66, -70, 108, Theme.Accent);
        var forward = Button(panel, "replaystepforward", "▶", 180, -70, 50);

        panel.Add(Theme.Label("replayspeedcaption", "Speed", 13, Theme.TextDim))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -116), new Vector2(56, 34));
        var speeds = ReplayTable.Speeds.Select((s, i) => Button(panel, "replayspeed" + s, GameController.Dec(s) + "×", 66 + i * 56, -116, 50)).ToList();

        var turnInput = panel.Add(Theme.Input("replayturninput", "Turn", false))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -160), new Vector2(70, 34));
        turnInput.CharacterLimit = 4;
        var go = Button(panel, "replaygo", "Go", 86, -160, 50);
        var save = Button(panel, "replaysave", "Save replay", 10, -192, 220, Theme.ButtonQuiet);
        save.SizeDelta = new Vector2(220, 28);

        var replayTable = screen.AddBehaviour(new ReplayTable
        {
            Replay = replay,
            TablePrefab = container =>
            {
                var t = GameControllerLayout.Build(container, host, readOnly: true);
                t.LobbyButton.Label!.Text = "Back";
                return t;
            },
            TableArea = area,
            TitleText = title,
            TurnText = turnText,
            PositionText = positionText,
            TurnSlider = slider,
            StepBackButton = back,
            PlayButton = play,
            StepForwardButton = forward,
            SpeedButtons = speeds,
            TurnInput = turnInput,
            GoButton = go,
            SaveButton = save,
        });
        replayTable.Hook();
        return replayTable;
    }

    private static Button Button(Node panel, string name, string label, float x, float y, float width, Color? fill = null) =>
        panel.Add(Theme.ButtonNode(name, label, fill ?? Theme.ButtonQuiet, fill == Theme.Accent ? Theme.TextOnAccent : Theme.Text, 15))
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, y), new Vector2(width, 36));

    /// <summary>"Replay: Orin against Bot Galewing, won in 14 turns" from the seats and the history's entry.</summary>
    public static string Title(Replay replay)
    {
        var us = replay.Seats[replay.Seat - 1].Name;
        var them = replay.Seats[2 - replay.Seat].Name;
        var result = replay.Winner == 0 ? "" : replay.Winner == replay.Seat ? ", won" : ", lost";
        var turns = replay.Turns == 1 ? " in 1 turn" : " in " + GameController.Dec(replay.Turns) + " turns";
        return "Replay: " + us + " against " + them + result + turns;
    }
}
