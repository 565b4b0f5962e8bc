/*
 * Checks how rich text markup is split into runs of text with colour, size and bold, and when a
 * UIText parses again. Show turns runs into a compact string, so each case can state its whole
 * result in one line. Markup that is unknown, malformed or unmatched must come through as plain
 * text.
 */
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class RichTextTests
{
    // Runs written as text{colour,size,b} joined by " + ".
    private static string Show(IEnumerable<TextRun> runs) => string.Join(" + ", runs.Select(r =>
    {
        var tags = new List<string>();
        // Channels run from 0 to 1; rounding, rather than cutting off, keeps a value such as 165 /
        // 255 at a5.
        if (r.Color is { } c) tags.Add($"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}");
        // The invariant culture keeps a decimal comma from looking like the separator between
        // tags.
        if (r.Size is { } s) tags.Add(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (r.Bold) tags.Add("b");
        return tags.Count == 0 ? r.Text : $"{r.Text}{{{string.Join(",", tags)}}}";
    }));

    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("a<color=yellow>b</color>c", "a + b{ffff00} + c")]
    [InlineData("<color=#ffcc00>x</color>", "x{ffcc00}")]
    [InlineData("<color=\"brown\">x</color>", "x{a52a2a}")]
    [InlineData("<COLOR=Red>x</color>", "x{ff0000}")]
    [InlineData("Reward refreshes in\n<color=brown><size=25>01:02:03</size></color>", "Reward refreshes in\n + 01:02:03{a52a2a,25}")]
    [InlineData(" (<color=yellow>3/5)</color>", " ( + 3/5){ffff00}")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "a{ff0000} + b{0000ff} + c{ff0000} + d")]
    [InlineData("<color=red><size=20>a</color>b</size>c", "a{ff0000,20} + b{20} + c")]
    [InlineData("<b>bold</b> plain", "bold{b} +  plain")]
    [InlineData("<size=40>unclosed", "unclosed{40}")]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>")]
    [InlineData("a</size>b</color>", "a</size>b</color>")]
    [InlineData("<size=abc>x<size=-3>y<size=>z<>", "<size=abc>x<size=-3>y<size=>z<>")]
    [InlineData("x<<color=red>y</color>", "x< + y{ff0000}")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("open<", "open<")]
    public void Parses_markup_into_runs_and_leaves_anything_else_literal(string text, string expected)
    {
        // The cases show that each kind of tag nests by itself: closing blue brings back red, and
        // a </color> inside an open size ends the colour while the size runs on. A closing tag
        // with nothing open stays literal, so a rejected opening tag leaves its closing tag in the
        // text too.
        Assert.Equal(expected, Show(RichText.Parse(text)));
    }

    [Fact]
    public void Text_reparses_only_when_its_content_changes()
    {
        using var bed = new UITestBed();
        var text = Ui.Canvas("c").Text("t", "<color=red>a</color>").Get<UIText>()!;
        var first = text.Runs[0];
        // Concat builds a new string object at run time, so a check by reference alone would see a
        // change here.
        text.Text = string.Concat("<color=red>", "a</color>"); // equal content, another string
        Assert.Equal(first, text.Runs[0]);
        text.Text = "<size=30>b</size>";
        Assert.Equal("b{30}", Show(text.Runs));
        // Changes the runs without touching Text, so this switch has to trigger a new parse as
        // well.
        text.SupportRichText = false;
        Assert.Equal("<size=30>b</size>", Show(text.Runs));
    }
}
