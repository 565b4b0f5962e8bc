namespace Tangleleap.EndToEnd;

/// <summary>The character's controls in the real window, with keys held and let go by xdotool at human timings.</summary>
[Collection(ProgramCollection.Name)]
public sealed class ControlsInWindowTests(DesktopProgram program)
{
    // Level 1 from its first start: Enter closes the gem tip, then play runs with the character at x = 3, the left
    // wall at 0 and nothing in its way for some 15 units.
    private float PlayAndReadX(params (string Action, string Key, int Ms)[] steps)
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start(["--level", "1", "--dump-state", dump]);
        run.FocusWindow();
        Thread.Sleep(3500); // the get-ready banner, then the tip
        run.Xdotool("keydown", "Return");
        Thread.Sleep(150);
        run.Xdotool("keyup", "Return");
        Thread.Sleep(1500);
        foreach (var (action, key, ms) in steps)
        {
            if (action != "") run.Xdotool(action, key);
            Thread.Sleep(ms);
        }
        Thread.Sleep(300);
        Assert.Equal(0, run.Stop());
        var game = StateDump.Read(dump).GetProperty("game");
        Assert.Equal("MainGUI", game.GetProperty("panel").GetString());
        return (float)game.GetProperty("player").GetProperty("x").GetDouble();
    }

    [Fact]
    public void Letting_go_of_one_direction_while_the_other_is_held_walks_on_in_the_held_one()
    {
        // Left into the wall, Right on top (the last pressed wins), Left let go: the character keeps walking right.
        float x = PlayAndReadX(("keydown", "Left", 500), ("keydown", "Right", 300), ("keyup", "Left", 600), ("keyup", "Right", 0));
        Assert.True(x > 6f, $"the character stopped at x = {x}");
    }

    [Fact]
    public void A_direction_pressed_during_the_pause_walks_once_play_resumes()
    {
        float x = PlayAndReadX(("keydown", "Escape", 100), ("keyup", "Escape", 400), ("keydown", "Right", 500),
            ("keydown", "Escape", 100), ("keyup", "Escape", 600), ("keyup", "Right", 0));
        Assert.True(x > 6f, $"the character stood at x = {x}");
    }
}
