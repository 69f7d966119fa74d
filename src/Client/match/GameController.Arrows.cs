/*
 * Turns the action text of a message into a picture on the table: arrows between lanes for an
 * object in play, or the spell card display with arrows to its targets for any other known object.
 * The message stream calls ChangeState after the same message's turn and object records are
 * applied, so both are current when it looks them up. Each action first wipes the last one through
 * ClearArrows, which also runs from timers, when our turn begins and when a targeting is
 * cancelled. While a run of records holds the views, the spell card is only planned here, not
 * touched.
 */
namespace Lanes.Client.Match;

/// <summary>Actions shown with arrows from lane to lane, or from the spell card display.</summary>
public partial class GameController
{
    /// <summary>Seconds a creature's action stays drawn.</summary>
    public const double CreatureArrowSeconds = 2;

    /// <summary>Seconds a spell of ours stays drawn.</summary>
    public const double SpellArrowSeconds = 2.5;

    /// <summary>Shows an action text: the source, then its targets, joined by ','.</summary>
    public void ChangeState(string action)
    {
        // Comes before the parse, so even a malformed text or an unknown source takes the previous
        // action off the table.
        ClearArrows();
        if (MessageReader.ChangeState(action) is not { } shown)
        {
            Log.Warning("changestate message is malformed or empty");
            return;
        }
        var (source, targets) = shown;
        if (!ObjectsInPlay.TryGetValue(source, out var record))
        {
            Log.Info("objects known: " + string.Join(", ", ObjectsInPlay.Keys));
            Log.Warning("object not found! " + source);
            return;
        }

        if (record["zone"].Text == "play")
        {
            var lane = record["lane"].Int;
            if (lane <= 0) return;
            // AllLanes holds our lanes at 0 to 4 and the opponent's at 5 to 9, while records count
            // lanes from 1: our lane 3 gives 2, the opponent's lane 3 gives 7. The targets' slots
            // below follow the same layout.
            var baselane = record["owner"].Int == OurPlayerNumber ? lane - 1 : lane + 4;
            if (baselane < 0 || baselane > 9)
            {
                Log.Warning("Error, baselane out of range: " + (LaneInfo.TryGetValue(source, out var info) ? info : ""));
                return;
            }
            foreach (var t in targets)
            {
                if (!ObjectsInPlay.TryGetValue(t, out var target))
                {
                    Log.Info("card not found " + t);
                    // A target that cannot be placed is skipped alone; the other targets still get
                    // their arrows.
                    continue;
                }
                Log.Info("cards[j] exists: " + t);
                var tl = target["lane"].Int;
                if (tl <= 0)
                {
                    Log.Warning("Invalid lane value: " + t);
                    continue;
                }
                var slot = tl - 1 + (target["owner"].Int != OurPlayerNumber ? 5 : 0);
                if (slot < 0 || slot > 9)
                {
                    Log.Warning("Lane index out of range: " + slot);
                    continue;
                }
                ShowArrow(AllLanes[baselane], AllLanes[slot]);
                Log.Info("Spawning Arrow in lane: " + slot);
                // Set only once an arrow is drawn; the call removes all arrows, not just this one.
                ScheduleAfter(CreatureArrowSeconds, ClearArrows);
            }
        }
        else if (Invariant.TryReadInt(source, out var n))
        {
            ShowSpellCard(n);
            Log.Info("Showing spellcard. " + n + " length: " + (targets.Count + 1));
            // Outside our turn no timer is set, so the spell stays up until something else calls
            // ClearArrows, such as the next action or the start of our turn.
            if (Turn == OurPlayerNumber) ScheduleAfter(SpellArrowSeconds, ClearArrows);
            foreach (var t in targets)
            {
                if (!ObjectsInPlay.TryGetValue(t, out var target))
                {
                    Log.Info("card not found " + t);
                    continue;
                }
                Log.Info("cards[j] exists:");
                var tl = target["lane"].Int;
                if (tl <= 0) continue;
                var slot = tl - 1 + (target["owner"].Int != OurPlayerNumber ? 5 : 0);
                if (slot < 0 || slot > 9)
                {
                    Log.Warning("Lane index out of range: " + slot);
                    continue;
                }
                ShowArrow(SpellCard.Node, AllLanes[slot]);
                Log.Info("Spawning Arrow in lane: " + slot);
            }
        }
        else
        {
            Log.Warning("Invalid card number in cards[0]: " + source);
        }
    }

    /// <summary>Shows the spell card display bound to object <paramref name="objectId"/>.</summary>
    internal void ShowSpellCard(int objectId)
    {
        // A later spell in the same run overwrites this plan, so only the newest is kept.
        if (HoldingViews) plannedSpell = (objectId, true);
        else BindSpellCard(objectId);
    }

    private void BindSpellCard(int objectId)
    {
        SpellCard.Node.SetActive(true);
        SpellCard.Table = this;
        SpellCard.ParentCanvas = ParentCanvas;
        SpellCard.SetCardNumber(objectId);
    }

    /// <summary>Hides the spell card display and removes every arrow, the one following the pointer too.</summary>
    public void ClearArrows()
    {
        // During a run the hiding is planned too: a planned spell keeps its number but turns to
        // not shown, and a display already up gets a plan to hide it. Otherwise the node is hidden
        // at once.
        if (HoldingViews && plannedSpell is { } spell) plannedSpell = spell with { Shown = false };
        else if (HoldingViews && SpellCard.Node.ActiveSelf) plannedSpell = (SpellCard.CardNumber, false);
        else SpellCard.Node.SetActive(false);
        ArrowLocations.DestroyChildren();
        // Arrows planned but not yet made must go as well, or they would appear after the clear.
        plannedArrows.Clear();
    }

    /// <summary>An arrow from one element to another.</summary>
    internal Arrow NewArrow(Node from, Node to)
    {
        // Parented to ArrowLocations, which is how ClearArrows and Arrows reach it.
        var a = ArrowPrefab(ArrowLocations);
        a.FromCard = from;
        a.ToCard = to;
        return a;
    }

    /// <summary>An arrow from an element to the pointer.</summary>
    internal Arrow NewArrowToMouse(Node from)
    {
        var a = ArrowPrefab(ArrowLocations);
        a.FromCard = from;
        a.ToMouse = true;
        return a;
    }

    /// <summary>The live arrows, for the views and tests.</summary>
    public IEnumerable<Arrow> Arrows()
    {
        // Makes the views still planned first, so arrows of a held run are counted.
        MakePlannedViews();
        return ArrowLocations.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<Arrow>()).OfType<Arrow>();
    }
}
