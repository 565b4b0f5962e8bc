namespace Tangleleap.EndToEnd;

/// <summary>The program's command line, run without a display where no window is needed.</summary>
[Collection(ProgramCollection.Name)]
public sealed class CommandLineTests(DesktopProgram program)
{
    [Theory]
    [InlineData("--help", 0, "--check-map FILE")]
    [InlineData("--version", 0, "Tangleleap 0.1.0")]
    [InlineData("--frobnicate", 2, "unknown option '--frobnicate'")]
    [InlineData("--level", 2, "option --level needs a value")]
    [InlineData("--size 10x10", 2, "WIDTHxHEIGHT")]
    public void Informational_and_bad_options_answer_without_a_display(string args, int exitCode, string expected)
    {
        var r = program.Run(args.Split(' '), display: false);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(expected, r.Output);
    }

    [Theory]
    [InlineData("good.tmx", 0, new[] { "size 6 x 3 tiles", "tile size 32 x 32 px", "'blocks' firstgid 1", "tile layer 'ground' (id 1): 8 non-empty cells", "object layer 'coins' (id 2): 1 objects" })]
    [InlineData("bad.tmx", 1, new[] { "error: bad.tmx, line 7: layer 'ground' (id 1): data has 17 tiles, expected 18" })]
    [InlineData("missing.tmx", 1, new[] { "error:", "missing.tmx" })]
    public void Check_map_prints_the_summary_or_the_error(string file, int exitCode, string[] expected)
    {
        var r = program.Run(["--check-map", program.Fixture(file)], display: false);
        Assert.Equal(exitCode, r.ExitCode);
        foreach (var line in expected) Assert.Contains(line, r.Stdout);
    }

    [Fact]
    public void Headless_run_simulates_the_frames_and_dumps_its_state_without_a_display()
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        var r = program.Run(["--headless", "--frames", "60", "--seed", "7", "--dump-state", dump], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        var state = StateDump.Read(dump);
        Assert.Equal(60, state.GetProperty("frames").GetInt32());
        Assert.Equal("Showcase", state.GetProperty("scene").GetString());
        Assert.Equal(1.0, state.GetProperty("gameTime").GetDouble(), 3);
        Assert.Empty(state.Strings("errors"));
    }
}
