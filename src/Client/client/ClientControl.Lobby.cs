using System.Globalization;
using System.Text.RegularExpressions;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>The load sequence after sign-in, the lobby poll and its messages, and the pop-up notices.</summary>
public partial class ClientControl
{
    /// <summary>Seconds from the end of the load sequence to the first poll.</summary>
    public const double PollFirst = 5;

    /// <summary>Seconds between polls.</summary>
    public const double PollEvery = 0.5;

    public TextField? Gold;
    public TextField? Ticket;
    public TextField? GreenGem;
    public Slider? ExpTrack;
    public TextField? ExpCurrent;
    public TextField? LevelCurrent;
    public TextField? LevelNext;

    /// <summary>The container of the pop-up notices.</summary>
    public Node? AchievementsField;

    /// <summary>The repeating poll timer; one for the whole run, however often the player signs in.</summary>
    public TimerHandle? PollTimer { get; private set; }

    /// <summary>The load sequence: every list the lobby shows, one after the other, then the poll.</summary>
    public async Task LoadAll()
    {
        await RunStep(GetTips, "gettips");
        await RunStep(GetInventory, "getinventory");
        await RunStep(GetMyDecks, "getmydecks");
        await RunStep(GetCards, "getcards");
        await RunStep(GetEvents, "getevents");
        await RunStep(GetGames, "getgames");
        await RunStep(GetQueues, "getqueues");
        await RunStep(GetAchievements, "getachievements");
        await RunStep(GetLevels, "getlevels");
        // A second sign-in reloads the lists but keeps the one timer: two timers would poll twice as often.
        PollTimer ??= Scheduler.Every(PollFirst, PollEvery, StartPoll);
    }

    /// <summary>One step of the sequence; a step that fails is logged and the sequence goes on, so the poll still starts.</summary>
    private async Task RunStep(Func<Task> step, string what)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + e);
        }
    }

    /// <summary>Starts one poll, whether or not the previous one has finished.</summary>
    public void StartPoll()
    {
        Scheduler.Run(GetPoll, "poll");
    }

    /// <summary>The poll task: sends the last number seen and handles the messages after it.</summary>
    public async Task GetPoll()
    {
        var form = new Form();
        form.Add(ServiceContract.LastNumber, LastNumber);
        var api = Platform();
        await api.Request(ServiceContract.Poll, form, true);
        if (api.Body.Length < 2) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Poll);
        foreach (var message in reply["messages"])
        {
            var number = message["messageId"].Int;
            // Polls overlap when the service is slow, so two replies can carry the same message.
            // A message at or below the last number was handled by the earlier reply; handling it
            // again would count an item grant twice.
            if (number <= LastNumber) continue;
            Log.Info("lastnumber: " + LastNumber.ToString(CultureInfo.InvariantCulture));
            LastNumber = number;
            try
            {
                HandleLobbyMessage(message);
            }
            catch (Exception e)
            {
                Log.Error("lobby message " + number.ToString(CultureInfo.InvariantCulture) + " failed: " + e);
            }
        }
    }

    private static readonly Regex WonNumber = new(@"(\d+)$", RegexOptions.CultureInvariant);
    private static readonly Regex LostNumber = new(@"(\d+) ?$", RegexOptions.CultureInvariant);

    /// <summary>Applies every rule of the lobby grammar whose test matches, in order.</summary>
    internal void HandleLobbyMessage(JsonValue message)
    {
        var value = message["message"];
        if (!value.Present)
        {
            Log.Warning("lobby message without text: " + message.Json);
            return;
        }
        var text = value.Value;
        var form = value.Json;

        if (form.Contains("GAME STARTED", StringComparison.Ordinal))
        {
            Log.Info("GAME STARTED!");
            RefreshAfterMatchChange();
        }
        if (form.Contains("Won game", StringComparison.Ordinal))
        {
            Log.Info("GAME WON!");
            RemoveEndedGame(WonNumber.Match(text));
            RefreshAfterMatchChange();
            RefreshAchievements();
        }
        if (form.Contains("Lost game", StringComparison.Ordinal))
        {
            Log.Info("GAME Lost! " + text);
            RemoveEndedGame(LostNumber.Match(text));
            RefreshAfterMatchChange();
            RefreshAchievements();
        }
        if (text.StartsWith("new:", StringComparison.Ordinal)) ItemGrant(text);
        if (text.StartsWith("exp:", StringComparison.Ordinal))
        {
            if (SecondPiece(text) is { } exp)
            {
                if (ExpTrack != null) ExpTrack.Value = exp;
                // The number beside the bar says the same as the bar.
                if (ExpCurrent != null) ExpCurrent.Text = exp.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (text.StartsWith("level:", StringComparison.Ordinal))
        {
            if (SecondPiece(text) is { } level)
            {
                if (LevelCurrent != null) LevelCurrent.Text = level.ToString(CultureInfo.InvariantCulture);
                if (LevelNext != null) LevelNext.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (text.StartsWith('A')) AchievementEarned(text);
    }

    private void RefreshAfterMatchChange()
    {
        Scheduler.Run(GetGames, "getgames");
        Scheduler.Run(GetEvents, "getevents");
        Scheduler.Run(GetQueues, "getqueues");
    }

    // A match's result moves the achievements that count matches played and won.
    private void RefreshAchievements() => Scheduler.Run(GetAchievements, "getachievements");

    private void RemoveEndedGame(System.Text.RegularExpressions.Match match)
    {
        if (!match.Success || !int.TryParse(match.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return;
        GamesRunning.Remove(number);
        Log.Info("removing game " + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"new:" + item name + ":" + count: adds the count to the item and tells the player of a gain.</summary>
    private void ItemGrant(string text)
    {
        Log.Info("new inventory item: " + text);
        var pieces = text.Split(':');
        if (pieces.Length < 3 || !Invariant.TryReadInt(pieces[2], out var count))
        {
            Log.Warning("item grant not understood: " + text);
            return;
        }
        var item = pieces[1];
        if (Inventory.TryGetValue(item, out var entry)) entry.Count += count;
        else Inventory[item] = entry = new Inventory { Count = count, AccountBound = false };
        if (count > 0) ShowNotice("New Item(s)!", pieces[2] + " " + item);
        var shown = entry.Count.ToString(CultureInfo.InvariantCulture);
        if (item.Contains("Gold", StringComparison.Ordinal) && Gold != null) Gold.Text = shown;
        if (item.Contains("Ticket", StringComparison.Ordinal) && Ticket != null) Ticket.Text = shown;
        if (item.Contains("Gem", StringComparison.Ordinal) && GreenGem != null) GreenGem.Text = shown;
    }

    /// <summary>"A" + achievement id: the notice, the dimmed row, and the lists it may have changed.</summary>
    private void AchievementEarned(string text)
    {
        var id = text.TrimStart('A');
        if (Achievements.TryGetValue(id, out var achievement))
        {
            ShowNotice("Achievment Unlocked - " + achievement.Title + "!", achievement.Description);
            achievement.Earned = true;
            achievement.Progress = Math.Max(achievement.Progress, achievement.ProgressNeeded);
            achievement.Display?.Dim();
            achievement.Display?.Setup(achievement.Title, achievement.Description, achievement.Experience.ToString(CultureInfo.InvariantCulture), EarnedProgress);
        }
        else
        {
            Log.Warning("achievement " + id + " is not among the achievements loaded");
        }
        Log.Info("Achievement! " + id);
        Scheduler.Run(GetMyDecks, "getmydecks");
        Scheduler.Run(GetInventory, "getinventory");
    }

    /// <summary>Puts up a pop-up notice in the lobby.</summary>
    public AchievementDisplay? ShowNotice(string title, string text)
    {
        if (AchievementsField == null || AchievementsField.IsDestroyed) return null;
        var notice = AchievementsPrefab(AchievementsField);
        notice.Client = this;
        notice.Display(title, text);
        return notice;
    }

    /// <summary>The second piece of a text split at ":", read as an integer; null when there is none.</summary>
    private static int? SecondPiece(string text)
    {
        var pieces = text.Split(':');
        return pieces.Length >= 2 && Invariant.TryReadInt(pieces[1], out var n) ? n : null;
    }

}
