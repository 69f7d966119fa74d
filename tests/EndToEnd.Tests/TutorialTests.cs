using System.Diagnostics;
using Lanes.Client.Presentation;

namespace Lanes.EndToEnd.Tests;

/// <summary>
/// A newcomer's practice match against the real service: every lesson comes up in its order and is
/// done with the table's own controls, the match is played to its end, and the screens tutorial that
/// follows earns the tutorial achievement, which the lobby poll brings back.
/// </summary>
public sealed class TutorialTests() : AgainstService(new(randomSeed: 31, welcome: true))
{
    /// <summary>Does what the lesson on screen asks, as the player would.</summary>
    private void Follow(TutorialGuide coach, GameController t, TablePlayer player)
    {
        var step = coach.Current!;
        if (t.Turn != t.OurPlayerNumber || t.DoingParse || t.Refreshing) return;
        switch (step.Title)
        {
            case "The action wheel" or "Battle" or "End your turn":
                if (step.Target() is { } button && t.TurnButton.Interactable) H.Click(button);
                break;
            case "Your first creature" or "A creature that discovers":
                // The frame stands upright around the card; a drag from its middle picks the card up.
                if (step.Target() is { } card && card != t.OurLaneRow)
                    H.Drag(card, t.OurLanes.First(l => !GameController.BoardViews(l).Any()));
                break;
            case "A spell with a target":
                if (t.Targeting.Choosing) player.AnswerStep(t);
                else if (step.Target() is { } spell) H.Click(spell);
                break;
            case "A choice to make":
                if (t.Targeting.Choosing && t.ExtraTargetsDisplay.ActiveSelf) player.AnswerStep(t);
                break;
            case "Play on":
                // The wheel position the lesson frames is the one the hand needs.
                if (t.WheelCanMove && step.Target() is Lanes.Client.Platform.Button wheel && t.WheelButtons.Contains(wheel))
                {
                    player.MovedWheel();
                    H.Click(wheel);
                }
                else
                {
                    player.Act(t);
                }
                break;
        }
    }

    [Fact]
    public async Task The_practice_match_is_played_lesson_by_lesson_to_its_end_and_the_tutorial_achievement_arrives_through_the_poll()
    {
        await E2e.SignUp("pupil", "first-steps-7", "pupil@example.net");
        H.Frame();
        // A newcomer is welcomed with the tutorial; the practice match is its second part.
        Assert.True(H.IsVisible("HowToPlayPanel"));
        H.Click("HowToPlayPractice");
        H.Frame();
        Assert.Equal("Tutorial2", Client.Focus);
        H.Click("PracticeStart");
        Assert.True(await E2e.Until(() => Client.Practice!.Coach != null), "the practice match did not start: " + H.Text("PracticeStatus") + " " + E2e.Recent);
        var table = Client.Practice!.Table!;
        var coach = Client.Practice.Coach!;
        Assert.Equal(table.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture), Client.Focus);
        Assert.False(table.EndsTurnsByItself);

        var player = new TablePlayer(H);
        var titles = new List<string>();
        var discoverShown = false;
        var framed = new HashSet<string>();
        var lastTurn = -1;
        var lastAction = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        var stepSeen = TimeSpan.Zero;
        while (!framed.Contains("The end of the match") && watch.Elapsed.TotalSeconds < 240)
        {
            E2e.ServiceClock.Advance(1);
            var until = watch.Elapsed.TotalSeconds + 0.12;
            while (watch.Elapsed.TotalSeconds < until)
            {
                H.Frame(0.05);
                await Task.Delay(1);
                if (coach.Current is { } step && titles.LastOrDefault() != step.Title)
                {
                    titles.Add(step.Title);
                    stepSeen = watch.Elapsed;
                }
                if (coach.Current?.Target() is { } framedNow && DimmerFrames.Frames(coach.Dimmer, framedNow)) framed.Add(coach.Current.Title);
                discoverShown |= coach.Current?.Title == "A choice to make" && table.ExtraTargetsDisplay.ActiveSelf;
                if (table.Turn != lastTurn)
                {
                    lastTurn = table.Turn;
                    player.NewTurn();
                }
                // The player reads the lesson first: it acts once the frame has slid onto what to use.
                var read = coach.Current?.Target() is not { } shown || DimmerFrames.Frames(coach.Dimmer, shown) ||
                    watch.Elapsed - stepSeen > TimeSpan.FromSeconds(3);
                if (read && watch.Elapsed - lastAction > TimeSpan.FromMilliseconds(60) && E2e.Http.Scripts.Count > 0)
                {
                    Follow(coach, table, player);
                    lastAction = watch.Elapsed;
                }
            }
        }

        var story = string.Join(" > ", titles);
        Assert.True(table.Winner > 0, "the match did not end: " + story + " life " + table.OurLife.Text + "/" + table.OpponentLife.Text
            + $" (turn {table.Turn} of {table.OurPlayerNumber}, parsing {table.DoingParse}, refreshing {table.Refreshing}, action on its way {table.ActionPending}, framed {coach.Current?.Target()?.Name}, errors [{string.Join(" / ", E2e.Errors)}]) " + E2e.Recent);
        Assert.Equal(table.OurPlayerNumber, table.Winner);
        Assert.Empty(E2e.Errors);
        // The lessons came one after the other, each once, then the free play to the end. A card that
        // asks for no choice passes the choice at once, so only the discovering creature's shows.
        var lessons = new[]
        {
            "The action wheel", "Your first creature", "Battle", "End your turn", "The bot's turn",
            "The action wheel", "A spell with a target", "Battle", "End your turn", "The bot's turn",
            "The action wheel", "A creature that discovers", "A choice to make", "Battle", "End your turn", "The bot's turn",
            "Play on", "The end of the match",
        };
        var afterDiscover = titles.IndexOf("A creature that discovers");
        Assert.Equal(lessons, titles.Where((title, i) => lessons.Contains(title) && (title != "A choice to make" || i == afterDiscover + 1)).ToArray());
        Assert.True(discoverShown, "the discover choice never showed: " + story);
        // Each lesson that waited long enough to be seen framed what it asks to use (the choice of a
        // card that asks for none passes before its frame has slid in).
        Assert.Empty(lessons.Distinct().Where(title => title is not ("A choice to make" or "Practice match")).Except(framed));
        Assert.True(table.WonBanner.ActiveSelf);

        // On to decks, packs and events: opening it reports the tutorial, and the poll brings the achievement.
        H.Click("TutorialNext");
        H.Frame();
        Assert.Equal("Tutorial3", Client.Focus);
        Assert.True(table.Node.IsDestroyed || table.Node.IsDestroyPending);
        Assert.True(await E2e.Until(() => Client.Progress.Achievements.TryGetValue("8", out var a) && a.Earned, 20),
            "the tutorial achievement did not arrive: " + E2e.Recent);
        Assert.Single(E2e.Http.Scripts, s => s == "claimachievement");
        Assert.Contains(Client.Progress.AchievementsField!.Children.Select(c => c.GetBehaviour<Lanes.Client.Progress.AchievementDisplay>()),
            n => n != null && n.BodyField.Text.Contains("Student of the Lanes", StringComparison.Ordinal));
        Assert.Empty(E2e.Errors);
    }
}
