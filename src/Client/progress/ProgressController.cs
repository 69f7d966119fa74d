using Lanes.Client.Cards;

namespace Lanes.Client.Progress;

/// <summary>
/// The player's progress: the inventory with its currency counts, the packs screen, the account level
/// with the rewards still to come, the achievements by period, and the notices that tell of a gain.
/// </summary>
public sealed class ProgressController
{
    /// <summary>The achievement the client reports when the player reaches the third tutorial screen.</summary>
    public const int TutorialAchievement = 8;

    /// <summary>The progress text of an earned achievement.</summary>
    public const string EarnedProgress = "Done";

    /// <summary>The most notices up at once; a newer one takes the place of the oldest.</summary>
    public const int MaxNotices = 3;

    /// <summary>The title of the notice that tells of an earned achievement.</summary>
    public const string AchievementTitle = "Achievement Unlocked";

    /// <summary>The title of the notice that tells of items received.</summary>
    public const string ItemsTitle = "New Item(s)!";

    private readonly Scene scene;
    private readonly CardCatalogue catalogue;

    /// <summary>The progress of <paramref name="scene"/>'s client, shown over <paramref name="screens"/>; cards are named from <paramref name="catalogue"/>.</summary>
    public ProgressController(Scene scene, IScreens screens, CardCatalogue catalogue)
    {
        this.scene = scene;
        this.catalogue = catalogue;
        Screens = screens;
        AchievementsPrefab = container => NoticeLayout.Build(container, screens);
    }

    /// <summary>The screens the progress views switch between and report errors on.</summary>
    public IScreens Screens { get; }

    /// <summary>Inventory by item name.</summary>
    public readonly Dictionary<string, Inventory> Inventory = new();

    /// <summary>Account levels by the level number's text.</summary>
    public readonly Dictionary<string, JsonValue> Levels = new();

    /// <summary>Achievements by id text.</summary>
    public readonly Dictionary<string, Achievement> Achievements = new();

    /// <summary>The highest level the service listed.</summary>
    public int HighestLevel;

    /// <summary>The account level and the experience inside it, as the service last told them.</summary>
    public int Level { get; private set; }

    /// <inheritdoc cref="Level"/>
    public int Experience { get; private set; }

    /// <summary>The lobby's currency, experience and level texts, once the lobby is built.</summary>
    public ProgressReadouts? Readouts { get; set; }

    /// <summary>The column of pop-up notices, once the lobby is built.</summary>
    public Node? AchievementsField { get; set; }

    /// <summary>One pop-up notice.</summary>
    public Func<Node, AchievementDisplay> AchievementsPrefab;

    /// <summary>The packs screen, once its layout has built it.</summary>
    public PacksScreen? Packs { get; set; }

    /// <summary>The rewards screen, once its layout has built it.</summary>
    public RewardsScreen? Rewards { get; set; }

    private Scheduler Scheduler => scene.Scheduler;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    private PlatformApi Platform() => new(scene);

    /// <summary>Asks <paramref name="script"/> and reads its reply; null when the request failed (and was reported).</summary>
    private async Task<JsonValue?> Fetch(string script)
    {
        var api = Platform();
        await api.Request(script, new Form(), true);
        return api.Failed ? null : JsonValue.Parse(api.Body, Log, script);
    }

    // ----- Inventory -----

    /// <summary>Fetches the inventory; every listed item replaces its entry, unlisted ones stay.</summary>
    public async Task GetInventory()
    {
        if (await Fetch(ServiceContract.GetInventory) is not { } reply) return;
        // A reply without a list (a refusal, a broken body) says nothing about the packs: the buttons stay.
        if (!reply["skus"].Present) return;
        var packField = Packs?.PackField;
        if (packField != null)
            foreach (var child in packField.Children.ToList()) child.Destroy();
        foreach (var entry in reply["skus"])
        {
            var sku = entry["sku"].Text;
            if (sku == null) continue;
            var number = entry["number"].Int;
            Inventory[sku] = new Inventory { Count = number, AccountBound = entry["accountbound"].Int > 0 };
            var shown = number.ToString("N0", CultureInfo.InvariantCulture);
            switch (sku)
            {
                case "Currency.Gold":
                    if (Readouts != null) Readouts.Gold.Text = shown;
                    break;
                case "Currency.Ticket":
                    if (Readouts != null) Readouts.Ticket.Text = shown;
                    break;
                case "Currency.Gems":
                    if (Readouts != null) Readouts.GreenGem.Text = shown;
                    break;
            }
            if (sku.StartsWith("pack.", StringComparison.Ordinal) && Packs != null && !Packs.PackField.IsDestroyed)
            {
                Packs.PackButtonPrefab(Packs.PackField).Info(sku, number);
            }
        }
    }

    /// <summary>"new:" + item name + ":" + count: adds the count to the item and tells the player of a gain.</summary>
    public void ItemGrant(string text)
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
        if (count > 0) ShowNotice(ItemsTitle, ItemNames.Amount(count, item, CardName));
        if (Readouts == null) return;
        var shown = entry.Count.ToString(CultureInfo.InvariantCulture);
        if (item.Contains("Gold", StringComparison.Ordinal)) Readouts.Gold.Text = shown;
        if (item.Contains("Ticket", StringComparison.Ordinal)) Readouts.Ticket.Text = shown;
        if (item.Contains("Gem", StringComparison.Ordinal)) Readouts.GreenGem.Text = shown;
    }

    // ----- Packs -----

    /// <summary>Opens one pack of <paramref name="sku"/> and shows what it held.</summary>
    public async Task OpenPack(string sku)
    {
        var form = new Form();
        form.Add(ServiceContract.Container, sku);
        var api = Platform();
        await api.Request(ServiceContract.OpenContainer, form, true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.OpenContainer);
        Log.Info(reply.Json);
        var granted = reply["newsku"];
        if (!granted.IsObject)
        {
            // Refused (no pack left, or no such pack): nothing was spent, so the button shows its
            // count again, and the player reads why instead of an empty panel.
            Log.Warning("pack not opened: " + api.Body);
            Screens.ShowRefusal(api);
            if (granted.IsNone && !reply["status"].Value.Contains("failed", StringComparison.OrdinalIgnoreCase))
                Screens.ShowError("The pack could not be opened: the service sent no contents.");
            RestorePackCount(sku);
            return;
        }

        var packs = Packs;
        if (packs != null && !packs.OpenDisplay.IsDestroyed) packs.OpenDisplay.SetActive(true);
        if (packs != null)
            foreach (var child in packs.OpenField.Children.ToList()) child.Destroy();

        var reveals = new List<PackReveal>();
        foreach (var (key, value) in granted.Members)
        {
            var count = value.Int;
            // A card is new when the collection held none of it before this pack.
            var isNew = !(Inventory.TryGetValue(key, out var before) && before.Count > 0);
            if (Inventory.TryGetValue(key, out var entry)) entry.Count += count;
            else Inventory[key] = entry = new Inventory { Count = count };
            var shown = entry.Count.ToString(CultureInfo.InvariantCulture);
            if (Readouts != null)
            {
                if (key.Contains("Currency.Gold", StringComparison.Ordinal)) Readouts.Gold.Text = shown;
                if (key.Contains("Currency.Gems", StringComparison.Ordinal)) Readouts.GreenGem.Text = shown;
                if (key.Contains("Currency.Ticket", StringComparison.Ordinal)) Readouts.Ticket.Text = shown;
            }

            if (packs == null || packs.OpenField.IsDestroyed) continue;
            var slot = packs.RevealPrefab(packs.OpenField);
            reveals.Add(slot);
            if (key.StartsWith("card.", StringComparison.Ordinal) && Invariant.TryReadInt(key["card.".Length..], out var id))
            {
                Log.Info(id.ToString(CultureInfo.InvariantCulture));
                var view = packs.CardInPackPrefab(slot.Face);
                view.ParentCanvas = packs.Node.Surface;
                view.SetRawCardNumber(id);
                if (count > 1) view.SetNumberOfCards(count);
                var rarity = catalogue.AllCards.GetValueOrDefault(Card.Key(id))?.Rarity;
                slot.Describe(rarity ?? "", Theme.RarityColor(rarity), isNew);
            }
            else
            {
                packs.PackItemPrefab(slot.Face).Set(key, value.Value);
                slot.Describe("", Theme.TextDim, false);
            }
        }
        packs?.Opening.Begin(reveals);
    }

    /// <summary>Gives back the count a refused opening took off its button.</summary>
    private void RestorePackCount(string sku)
    {
        if (Packs == null) return;
        foreach (var child in Packs.PackField.Children)
        {
            if (child.IsDestroyPending || child.GetBehaviour<PackButton>() is not { } button || button.Sku != sku) continue;
            button.GiveBack();
        }
    }

    /// <summary>Closes the opened-pack panel.</summary>
    public void ClosePack()
    {
        if (Packs != null && !Packs.OpenDisplay.IsDestroyed) Packs.OpenDisplay.SetActive(false);
    }

    // ----- Levels -----

    /// <summary>Fetches the experience, the level and the list of levels.</summary>
    public async Task GetLevels()
    {
        if (await Fetch(ServiceContract.Levels) is not { } reply) return;
        if (!reply.Present) return;
        Level = reply["level"].Int;
        Experience = reply["exp"].Int;
        if (Readouts != null)
        {
            Readouts.ExpTrack.Value = double.TryParse(reply["exp"].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var exp) ? (float)exp : 0;
            Readouts.ExpCurrent.Text = reply["exp"].Value;
            Readouts.LevelCurrent.Text = reply["level"].Value;
            Readouts.LevelNext.Text = ((long)reply["level"].Int + 1).ToString(CultureInfo.InvariantCulture);
        }
        var highest = 0;
        foreach (var entry in reply["levels"])
        {
            Levels[entry["level"].Value] = entry;
            highest = Math.Max(highest, entry["level"].Int);
        }
        HighestLevel = highest;
        RebuildLevelStrip(reply["level"].Int);
    }

    /// <summary>One view per level above <paramref name="current"/> up to the highest, each with its reward.</summary>
    private void RebuildLevelStrip(int current)
    {
        if (Rewards == null || Rewards.LevelField.IsDestroyed) return;
        var strip = Rewards.LevelField;
        // A second sign-in loads the levels again; the strip shows each level once.
        foreach (var child in strip.Children.ToList()) child.Destroy();
        // The levels the service listed, in order: counting from the current level up to the highest
        // would take forever when a reply names a level of two billion.
        var listed = Levels
            .Select(l => (Number: int.TryParse(l.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1, Entry: l.Value))
            .Where(l => l.Number > current && l.Number <= HighestLevel)
            .OrderBy(l => l.Number);
        foreach (var (level, entry) in listed)
        {
            // A reward that names no amount has nothing to show.
            var reward = entry["reward1"].Value;
            var colon = reward.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                Log.Warning("level " + level.ToString(CultureInfo.InvariantCulture) + " has a reward without an amount: " + reward);
                continue;
            }
            var pieces = reward.Split(':');
            _ = Invariant.TryReadInt(pieces[1], out var amount);
            Rewards.LevelPrefab(strip).Redraw(level, amount, pieces[0]);
        }
    }

    /// <summary>"exp:" + experience: the bar and the number beside it.</summary>
    public void ShowExperience(string text)
    {
        if (SecondPiece(text) is not { } exp) return;
        Experience = exp;
        if (Readouts == null) return;
        Readouts.ExpTrack.Value = exp;
        // The number beside the bar says the same as the bar.
        Readouts.ExpCurrent.Text = exp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"level:" + level: the level reached and the next one.</summary>
    public void ShowLevel(string text)
    {
        if (SecondPiece(text) is not { } level) return;
        Level = level;
        if (Readouts == null) return;
        Readouts.LevelCurrent.Text = level.ToString(CultureInfo.InvariantCulture);
        Readouts.LevelNext.Text = ((long)level + 1).ToString(CultureInfo.InvariantCulture);
    }

    // ----- Achievements -----

    /// <summary>Fetches the achievements and builds one row per achievement in its period's container.</summary>
    public async Task GetAchievements()
    {
        if (await Fetch(ServiceContract.Achievements) is not { } reply) return;
        // Without a list (a refusal, a broken body) the rows already shown stay.
        if (!reply["achievements"].Present) return;
        // A second sign-in loads them again: each achievement keeps one row.
        foreach (var field in Rewards?.Fields ?? [])
        {
            foreach (var child in field.Children.ToList()) child.Destroy();
        }

        foreach (var entry in reply["achievements"])
        {
            var id = entry["achievementId"].Value;
            var record = new Achievement
            {
                Title = entry["achievementName"].Value,
                Description = entry["achievementDesc"].Value,
                Experience = entry["exp"].Int,
                Progress = entry["progress"].Int,
                ProgressNeeded = entry["progressneeded"].Int,
                Id = entry["achievementId"].Int,
                Earned = entry["earned"].Flag,
                Expires = entry["expires"].Value,
            };
            Achievements[id] = record;

            if (Rewards is not { } rewards) continue;
            var container = record.Expires switch
            {
                "daily" => rewards.DailyField,
                "weekly" => rewards.WeeklyField,
                "monthly" => rewards.MonthlyField,
                "season" => rewards.SeasonField,
                _ => rewards.OneTimeField,
            };
            if (container.IsDestroyed) continue;
            var row = rewards.RewardDisplayPrefab(container);
            record.Display = row;

            string progress;
            if (entry["earned"].Int <= 0)
            {
                var done = entry["progress"].Value;
                progress = (done.Length == 0 ? "0" : done) + "/" + entry["progressneeded"].Value;
            }
            else
            {
                row.Dim();
                progress = EarnedProgress;
            }
            row.Setup(entry["achievementName"].Value, entry["achievementDesc"].Value, entry["exp"].Value, progress);
        }
    }

    /// <summary>"A" + achievement id: the notice and the dimmed row.</summary>
    public void AchievementEarned(string text)
    {
        var id = text.TrimStart('A');
        if (Achievements.TryGetValue(id, out var achievement))
        {
            ShowNotice(AchievementTitle, achievement.Description.Length > 0 ? achievement.Title + "\n" + achievement.Description : achievement.Title);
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
    }

    /// <summary>Reports progress on an achievement that only the client sees; what it earns arrives through the poll.</summary>
    public async Task ClientAchievement(int achievement, int progress)
    {
        var form = new Form();
        form.Add(ServiceContract.Achievement, achievement);
        form.Add(ServiceContract.Progress, progress);
        var api = Platform();
        await api.Request(ServiceContract.ClaimAchievement, form, true);
    }

    /// <summary>
    /// The player signed out: the inventory, levels and achievements of that account are forgotten, the
    /// readouts go back to unknown, and its packs, reward rows and notices go.
    /// </summary>
    public void EndSession()
    {
        Inventory.Clear();
        Levels.Clear();
        Achievements.Clear();
        HighestLevel = 0;
        if (Readouts != null)
        {
            foreach (var field in new[] { Readouts.Gold, Readouts.Ticket, Readouts.GreenGem, Readouts.LevelCurrent, Readouts.LevelNext })
                field.Text = "–";
            Readouts.ExpTrack.Value = 0;
            Readouts.ExpCurrent.Text = "";
        }
        Packs?.PackField.DestroyChildren();
        ClosePack();
        Rewards?.LevelField.DestroyChildren();
        foreach (var field in Rewards?.Fields ?? []) field.DestroyChildren();
        AchievementsField?.DestroyChildren();
    }

    // ----- Notices -----

    /// <summary>Puts up a pop-up notice in the lobby, under those already up; past <see cref="MaxNotices"/> the oldest goes.</summary>
    public AchievementDisplay? ShowNotice(string title, string text)
    {
        if (AchievementsField == null || AchievementsField.IsDestroyed) return null;
        var notice = AchievementsPrefab(AchievementsField);
        notice.Display(title, text);
        var up = AchievementsField.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed).ToList();
        for (var i = 0; i < up.Count - MaxNotices; i++) up[i].Destroy();
        return notice;
    }

    /// <summary>A card's name from the catalogue, or null for a card it lacks.</summary>
    private string? CardName(int id) => catalogue.AllCards.GetValueOrDefault(Card.Key(id))?.Name;

    /// <summary>The second piece of a text split at ":", read as an integer; null when there is none.</summary>
    private static int? SecondPiece(string text)
    {
        var pieces = text.Split(':');
        return pieces.Length >= 2 && Invariant.TryReadInt(pieces[1], out var n) ? n : null;
    }
}

/// <summary>The lobby header's readouts of the player's progress: the currencies, the experience and the level.</summary>
public sealed class ProgressReadouts
{
    public required TextField Gold { get; init; }
    public required TextField Ticket { get; init; }
    public required TextField GreenGem { get; init; }
    public required Slider ExpTrack { get; init; }
    public required TextField ExpCurrent { get; init; }
    public required TextField LevelCurrent { get; init; }
    public required TextField LevelNext { get; init; }
}
