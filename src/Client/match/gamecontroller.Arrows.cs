/*
 * Turns an action text from the message stream into arrows on the table. applymessage stores a
 * message's object record before it calls changestate, so a source or target that arrives in the
 * same message can already be found in objectsinplay. changestate wipes the previous display, then
 * draws from the source's lane if it is in play, or from the spell card display if its id is a
 * number. Arrows are created under arrowlocations, which is how cleararrows finds them all.
 */
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>Actions shown with arrows from lane to lane, or from the spell card display.</summary>
public partial class gamecontroller
{
    /// <summary>Seconds a creature's action stays drawn.</summary>
    public const double CreatureArrowSeconds = 2;

    /// <summary>Seconds a spell of ours stays drawn.</summary>
    public const double SpellArrowSeconds = 2.5;

    /// <summary>Shows an action text: the source, then its targets, joined by ','.</summary>
    public void changestate(string foo)
    {
        var parts = foo.Split(',');
        // Runs before the checks, so a malformed text or an unknown source still removes the
        // previous action.
        cleararrows();
        // Split returns at least one element, so an empty text arrives here as one blank source.
        if (parts.Length == 0 || string.IsNullOrWhiteSpace(parts[0]))
        {
            log.Warning("changestate message is malformed or empty");
            return;
        }
        var source = parts[0];
        if (!objectsinplay.TryGetValue(source, out var record))
        {
            foreach (var key in objectsinplay.Keys) log.Error(key);
            log.Error("object not found! " + source);
            return;
        }

        if (record["zone"].Text == "play")
        {
            var lane = record["lane"].Int;
            // Must come before the slot arithmetic: an opponent's lane 0 would give 0 + 4 = 4,
            // which passes the range check but is our fifth lane.
            if (lane <= 0) return;
            // allLanes holds our five lanes at 0 to 4 and the opponent's at 5 to 9, so lane 3 is
            // slot 2 for us and 7 for them.
            var baselane = record["owner"].Int == weare ? lane - 1 : lane + 4;
            if (baselane < 0 || baselane > 9)
            {
                log.Warning("Error, baselane out of range: " + (laneinfo.TryGetValue(source, out var info) ? info : ""));
                return;
            }
            foreach (var t in parts.Skip(1))
            {
                // A target without a record is skipped and the remaining targets still get their
                // arrows.
                if (!objectsinplay.TryGetValue(t, out var target))
                {
                    log.Info("card not found " + t);
                    continue;
                }
                log.Info("cards[j] exists: " + t);
                var tl = target["lane"].Int;
                if (tl <= 0)
                {
                    log.Warning("Invalid lane value: " + t);
                    continue;
                }
                var slot = tl - 1 + (target["owner"].Int != weare ? 5 : 0);
                if (slot < 0 || slot > 9)
                {
                    log.Warning("Lane index out of range: " + slot);
                    continue;
                }
                newarrow(allLanes[baselane], allLanes[slot]);
                log.Info("Spawning Arrow in lane: " + slot);
                // Set only once an arrow is drawn; an action with no usable target starts no
                // timer.
                after(CreatureArrowSeconds, cleararrows);
            }
        }
        else if (StrictInt(source, out var n))
        {
            // Needed because the cleararrows call above has just hidden this node.
            spellcard.Node.SetActive(true);
            spellcard.gamescriptlink = this;
            spellcard.parentcanvas = parentcanvas;
            spellcard.setcardnumber(n);
            log.Info("Showing spellcard. " + n + " length: " + parts.Length);
            // On the opponent's turn no timer is set, so the spell stays up until something else
            // calls cleararrows, such as the next action or the message that starts our turn.
            if (turn == weare) after(SpellArrowSeconds, cleararrows);
            foreach (var t in parts.Skip(1))
            {
                if (!objectsinplay.TryGetValue(t, out var target))
                {
                    log.Info("card not found " + t);
                    continue;
                }
                log.Info("cards[j] exists:");
                var tl = target["lane"].Int;
                if (tl <= 0) continue;
                var slot = tl - 1 + (target["owner"].Int != weare ? 5 : 0);
                if (slot < 0 || slot > 9)
                {
                    log.Warning("Lane index out of range: " + slot);
                    continue;
                }
                newarrow(spellcard.Node, allLanes[slot]);
                log.Info("Spawning Arrow in lane: " + slot);
            }
        }
        else
        {
            log.Warning("Invalid card number in cards[0]: " + source);
        }
    }

    /// <summary>Hides the spell card display and removes every arrow, the one following the pointer too.</summary>
    public void cleararrows()
    {
        // Hidden rather than destroyed, since changestate shows the same node again for the next
        // spell.
        spellcard.Node.SetActive(false);
        arrowlocations.DestroyChildren();
    }

    /// <summary>An arrow from one element to another.</summary>
    internal arrow newarrow(Node from, Node to)
    {
        var a = arrowprefab(arrowlocations);
        a.fromCard = from;
        a.toCard = to;
        return a;
    }

    /// <summary>An arrow from an element to the pointer.</summary>
    internal arrow newarrowtomouse(Node from)
    {
        var a = arrowprefab(arrowlocations);
        a.fromCard = from;
        // toCard stays unset here, as the pointer is the arrow's end.
        a.tomouse = true;
        return a;
    }

    /// <summary>The live arrows, for the views and tests.</summary>
    public IEnumerable<arrow> arrows() =>
        arrowlocations.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed)
            .Select(c => c.GetBehaviour<arrow>()).OfType<arrow>();
}
