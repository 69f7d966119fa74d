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

    public TextField? gold;
    public TextField? ticket;
    public TextField? greengem;
    public Slider? exptrack;
    public TextField? expcurrent;
    public TextField? levelcurrent;
    public TextField? levelnext;

    /// <summary>The container of the pop-up notices.</summary>
    public Node? achievementsfield;

    /// <summary>The repeating poll timer; one for the whole run, however often the player signs in.</summary>
    public TimerHandle? PollTimer { get; private set; }

    /// <summary>The load sequence: every list the lobby shows, one after the other, then the poll.</summary>
    public async Task loadall()
    {
        await RunStep(gettips, "gettips");
        await RunStep(getinventory, "getinventory");
        await RunStep(getmydecks, "getmydecks");
        await RunStep(getcards, "getcards");
        await RunStep(getevents, "getevents");
        await RunStep(getgames, "getgames");
        await RunStep(getqueues, "getqueues");
        await RunStep(getachievements, "getachievements");
        await RunStep(getlevels, "getlevels");
        // A second sign-in reloads the lists but keeps the one timer: two timers would poll twice as often.
        PollTimer ??= Scheduler.Every(PollFirst, PollEvery, startPoll);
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
    public void startPoll()
    {
        Scheduler.Run(getPoll, "poll");
    }

    /// <summary>The poll task: sends the last number seen and handles the messages after it.</summary>
    public async Task getPoll()
    {
        var form = new Form();
        form.Add(ServiceContract.LastNumber, lastNumber);
        var api = Platform();
        await api.request(ServiceContract.Poll, form, true);
        if (api.apiResult.Length < 2) return;
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.Poll);
        foreach (var message in reply["messages"])
        {
            var number = message["messageId"].Int;
            // Polls overlap when the service is slow, so two replies can carry the same message.
            // A message at or below the last number was handled by the earlier reply; handling it
            // again would count an item grant twice.
            if (number <= lastNumber) continue;
            Log.Info("lastnumber: " + lastNumber.ToString(CultureInfo.InvariantCulture));
            lastNumber = number;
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
                if (exptrack != null) exptrack.Value = exp;
                // The number beside the bar says the same as the bar.
                if (expcurrent != null) expcurrent.Text = exp.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (text.StartsWith("level:", StringComparison.Ordinal))
        {
            if (SecondPiece(text) is { } level)
            {
                if (levelcurrent != null) levelcurrent.Text = level.ToString(CultureInfo.InvariantCulture);
                if (levelnext != null) levelnext.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (text.StartsWith('A')) AchievementEarned(text);
    }

    private void RefreshAfterMatchChange()
    {
        Scheduler.Run(getgames, "getgames");
        Scheduler.Run(getevents, "getevents");
        Scheduler.Run(getqueues, "getqueues");
    }

    // A match's result moves the achievements that count matches played and won.
    private void RefreshAchievements() => Scheduler.Run(getachievements, "getachievements");

    private void RemoveEndedGame(System.Text.RegularExpressions.Match match)
    {
        if (!match.Success || !int.TryParse(match.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return;
        gamesrunning.Remove(number);
        Log.Info("removing game " + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"new:" + item name + ":" + count: adds the count to the item and tells the player of a gain.</summary>
    private void ItemGrant(string text)
    {
        Log.Info("new inventory item: " + text);
        var pieces = text.Split(':');
        if (pieces.Length < 3 || !TryReadInteger(pieces[2], out var count))
        {
            Log.Warning("item grant not understood: " + text);
            return;
        }
        var item = pieces[1];
        if (inventory.TryGetValue(item, out var entry)) entry.number += count;
        else inventory[item] = entry = new Inventory { number = count, accountbound = false };
        if (count > 0) ShowNotice("New Item(s)!", pieces[2] + " " + item);
        var shown = entry.number.ToString(CultureInfo.InvariantCulture);
        if (item.Contains("Gold", StringComparison.Ordinal) && gold != null) gold.Text = shown;
        if (item.Contains("Ticket", StringComparison.Ordinal) && ticket != null) ticket.Text = shown;
        if (item.Contains("Gem", StringComparison.Ordinal) && greengem != null) greengem.Text = shown;
    }

    /// <summary>"A" + achievement id: the notice, the dimmed row, and the lists it may have changed.</summary>
    private void AchievementEarned(string text)
    {
        var id = text.TrimStart('A');
        if (achievements.TryGetValue(id, out var achievement))
        {
            ShowNotice("Achievment Unlocked - " + achievement.title + "!", achievement.desc);
            achievement.earned = true;
            achievement.progress = Math.Max(achievement.progress, achievement.progressneeded);
            achievement.display?.dim();
            achievement.display?.setup(achievement.title, achievement.desc, achievement.xp.ToString(CultureInfo.InvariantCulture), EarnedProgress);
        }
        else
        {
            Log.Warning("achievement " + id + " is not among the achievements loaded");
        }
        Log.Info("Achievement! " + id);
        Scheduler.Run(getmydecks, "getmydecks");
        Scheduler.Run(getinventory, "getinventory");
    }

    /// <summary>Puts up a pop-up notice in the lobby.</summary>
    public achievmentdisplay? ShowNotice(string title, string text)
    {
        if (achievementsfield == null || achievementsfield.IsDestroyed) return null;
        var notice = achievementsprefab(achievementsfield);
        notice.cc = this;
        notice.display(title, text);
        return notice;
    }

    /// <summary>The second piece of a text split at ":", read as an integer; null when there is none.</summary>
    private static int? SecondPiece(string text)
    {
        var pieces = text.Split(':');
        return pieces.Length >= 2 && TryReadInteger(pieces[1], out var n) ? n : null;
    }

    /// <summary>A decimal number in the invariant format, truncated toward zero; false when the text is no number.</summary>
    private static bool TryReadInteger(string text, out int value)
    {
        value = 0;
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d)) return false;
        value = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        return true;
    }
}
