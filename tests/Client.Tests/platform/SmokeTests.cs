namespace Lanes.Client.Tests.Platform;

public class SceneBasicsTests
{
    [Fact]
    public void A_click_on_a_button_inside_a_stretched_panel_reaches_it()
    {
        var game = new Headless();
        var panel = game.Root.Add(new Image("Panel")).Stretch(100, 100, 100, 100);
        var button = panel.Add(new Button("Ok")).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50));
        var clicks = 0;
        button.Clicked += () => clicks++;
        game.Frame();

        game.Click(button);
        game.ClickAt(new Vector2(150, 150));

        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(640, 360), Headless.Center(button));
    }

    [Fact]
    public async Task Awaited_delays_resume_on_the_frame_after_their_time()
    {
        var game = new Headless();
        var steps = new List<string>();
        game.Scheduler.Run(async () =>
        {
            steps.Add("start");
            await game.Scheduler.Delay(2);
            steps.Add("after 2s");
        });
        game.Step(1.9);
        Assert.Equal(new[] { "start" }, steps);
        game.Step(0.2);
        Assert.Equal(new[] { "start", "after 2s" }, steps);
        await Task.CompletedTask;
    }
}
