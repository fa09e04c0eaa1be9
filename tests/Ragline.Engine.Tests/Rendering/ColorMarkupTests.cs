/*
 * Checks how colour tags in label text become coloured runs. A table of inputs goes through
 * ColorMarkup.Parse, the runs are flattened into one string for comparison, and ColorMarkup.Strip
 * must give the same text without the colours. A tag opens a colour, [-] goes back to the one
 * before it, and brackets that form no valid tag stay in the text.
 */
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class ColorMarkupTests
{
    private static readonly Color32 Base = new(10, 20, 30, 255);

    /// <summary>Input, then the expected runs written as "text|RRGGBBAA" joined by " / " (BASE = the label colour).</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "plain|BASE" },
        { "", "" },
        { "[FF0000FF]red[-] tail", "red|FF0000FF /  tail|BASE" },
        { "Score: [00FF00]12[-]", "Score: |BASE / 12|00FF00FF" },
        { "a[FF000080]b[0000FFFF]c[-]d[-]e", "a|BASE / b|FF000080 / c|0000FFFF / d|FF000080 / e|BASE" },
        { "[ff8800ff]lower case hex", "lower case hex|FF8800FF" },
        { "unclosed [FF0000FF", "unclosed [FF0000FF|BASE" },
        { "[FF00]short [GG0000FF]bad hex [FF0000FF0]nine", "[FF00]short [GG0000FF]bad hex [FF0000FF0]nine|BASE" },
        { "[b]not a tag[/b]", "[b]not a tag[/b]|BASE" },
        { "extra [-]pop[-] is harmless", "extra pop is harmless|BASE" },
        { "[FF0000FF][-]empty runs vanish", "empty runs vanish|BASE" },
        { "[[FF0000FF]x]", "[|BASE / x]|FF0000FF" },
        { "[FF0000FF]a[FF0000FF]b[-]c", "abc|FF0000FF" },
        { "∞ [FFFFFFFF]×2[-]", "∞ |BASE / ×2|FFFFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_parses_into_coloured_runs(string input, string expected)
    {
        var runs = ColorMarkup.Parse(input, Base);
        // Run borders show up as " / ", so neighbours of equal colour must arrive merged: red a,
        // red b and a c that is still red after one [-] give "abc".
        string actual = string.Join(" / ", runs.Select(r => $"{r.text}|{(r.color == Base ? "BASE" : r.color.ToHex())}"));
        Assert.Equal(expected, actual);
        // stripping keeps exactly the text of the runs
        Assert.Equal(string.Concat(runs.Select(r => r.text)), ColorMarkup.Strip(input));
    }

    [Fact]
    public void Parsing_into_a_reused_list_replaces_its_contents()
    {
        var list = new List<ColoredRun> { new("stale", Base) };
        // The six-digit form leaves alpha at 255.
        ColorMarkup.Parse("[FFFFFF]x", Base, list);
        Assert.Equal([new ColoredRun("x", new Color32(255, 255, 255))], list);
    }
}
