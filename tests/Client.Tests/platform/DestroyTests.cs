/*
 * Pins down when nodes and their behaviours are enabled, hidden and destroyed. The tests build a
 * small tree of nodes, mostly under a headless game's root, run frames by hand and compare what
 * the behaviours wrote to a shared list. Lifecycle writes one entry per callback, so the list
 * shows both which callbacks ran and in what order; Destroyer and FailsWhenHidden cause the
 * awkward moments in between.
 */
namespace Lanes.Client.Tests.Platform;

public class DestroyTests
{
    private sealed class Lifecycle(List<string> log, string name) : Behaviour
    {
        protected override void Start() => log.Add($"{name} start");
        protected override void OnEnable() => log.Add($"{name} enable");
        protected override void OnDisable() => log.Add($"{name} disable");
        protected override void OnDestroy() => log.Add($"{name} destroy");
        protected override void Update(float deltaTime) => log.Add($"{name} update");
    }

    [Fact]
    public void A_node_destroyed_during_a_frame_lives_to_the_end_of_that_frame()
    {
        var game = new Headless();
        var log = new List<string>();
        var row = game.Root.Add(new Image("Row"));
        row.AddBehaviour(new Lifecycle(log, "row"));
        // The destroyer sits on the root, whose behaviours update before those of its children, so
        // Destroy is called before the row has even started. The row still gets its start and
        // update in that frame, and only then disable and destroy.
        var destroyer = game.Root.AddBehaviour(new Destroyer(row, log));
        game.Frame();

        Assert.True(row.IsDestroyed);
        Assert.Null(game.Root.Find("Row"));
        Assert.Equal(new[] { "row enable", "destroying", "row still here", "row start", "row update", "row disable", "row destroy" }, log);
        _ = destroyer;
    }

    private sealed class Destroyer(Node victim, List<string> log) : Behaviour
    {
        protected override void Update(float deltaTime)
        {
            if (victim.IsDestroyed) return;
            log.Add("destroying");
            victim.Destroy();
            // Looks straight after Destroy: the row must still be found and active.
            log.Add(Scene!.Root.Find("Row") != null && victim.ActiveInHierarchy ? "row still here" : "row gone");
        }
    }

    [Fact]
    public void Destroying_children_takes_their_whole_subtrees_and_keeps_the_parent()
    {
        var game = new Headless();
        var log = new List<string>();
        var list = game.Root.Add(new Node("List"));
        for (var i = 0; i < 3; i++)
        {
            var row = list.Add(new Node($"Row{i}"));
            row.Add(new Node("Label")).AddBehaviour(new Lifecycle(log, $"label{i}"));
        }
        game.Frame();
        log.Clear();

        list.DestroyChildren();
        // Destruction waits for the end of the frame, so the three rows are still listed here.
        Assert.Equal(3, list.Children.Count);
        game.Frame();

        Assert.Empty(list.Children);
        Assert.False(list.IsDestroyed);
        // The behaviours sit on the labels, one level below the destroyed rows, so three entries
        // prove the subtrees went too.
        Assert.Equal(3, log.Count(l => l.EndsWith("destroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hiding_keeps_a_node_and_its_state_and_showing_it_again_enables_it()
    {
        var game = new Headless();
        var log = new List<string>();
        var screen = game.Root.Add(new Node("Screen"));
        var name = screen.Add(new InputField("Name"));
        name.AddBehaviour(new Lifecycle(log, "name"));
        name.Text = "kept";
        game.Frame();

        screen.SetActive(false);
        game.Frame();
        screen.SetActive(true);
        game.Frame();

        Assert.Equal("kept", name.Text);
        // Start comes once only: the second showing adds an enable but no start, and the frame run
        // while hidden adds no update.
        Assert.Equal(new[] { "name enable", "name start", "name update", "name disable", "name enable", "name update" }, log);
    }

    private sealed class FailsWhenHidden : Behaviour
    {
        protected override void OnDisable() => throw new InvalidOperationException("cannot hide");
    }

    [Fact]
    public void A_behaviour_that_fails_when_hidden_is_logged_and_the_rest_of_the_screen_still_hides()
    {
        var game = new Headless();
        var log = new List<string>();
        var screen = game.Root.Add(new Node("Screen"));
        screen.Add(new Node("Bad")).AddBehaviour(new FailsWhenHidden());
        screen.Add(new Node("Good")).AddBehaviour(new Lifecycle(log, "good"));
        game.Frame();

        // No frame follows: the disable callbacks run inside SetActive, and the exception from Bad
        // must neither escape this call nor keep Good from being told.
        screen.SetActive(false);

        Assert.Contains("good disable", log);
        Assert.Contains(game.Log.Errors, e => e.Contains("cannot hide", StringComparison.Ordinal));
    }

    [Fact]
    public void A_node_destroyed_before_it_joined_a_scene_goes_at_once()
    {
        var log = new List<string>();
        var node = new Node("Loose");
        node.AddBehaviour(new Lifecycle(log, "loose"));

        node.Destroy();

        Assert.True(node.IsDestroyed);
        // Without a scene there was no enable, so no disable is due either, and no frame is
        // needed.
        Assert.Equal(new[] { "loose destroy" }, log);
    }

    [Fact]
    public void A_node_cannot_move_under_itself_or_a_destroyed_node()
    {
        var game = new Headless();
        var a = game.Root.Add(new Node("A"));
        var b = a.Add(new Node("B"));
        var gone = game.Root.Add(new Node("Gone"));
        gone.Destroy();
        // Destroy takes effect at the end of a frame, so one is run before the node is used as a
        // destroyed parent.
        game.Frame();

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => b.SetParent(gone));
        // A refused move leaves the tree as it was.
        Assert.Same(a, b.Parent);
    }
}
