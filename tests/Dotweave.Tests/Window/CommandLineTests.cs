/*
 * Checks how the command line is read, through the command that Program.BuildCommand returns and
 * the splitter Program.TrySplitSetting. The command is only parsed and not invoked, so no window
 * opens, and a bad value must show up as a parse error rather than a failure later on.
 */
namespace Dotweave.Tests.Window;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "soon")]
    [InlineData("--setting", "=x")]
    [InlineData("--setting", "novalue")]
    [InlineData("--vsync", "maybe")]
    [InlineData("--fullscreen", "yes")]
    [InlineData("--max-fps", "-5")]
    public void Bad_values_are_refused_before_anything_opens(string option, string value)
    {
        var parse = Program.BuildCommand().Parse(new[] { option, value });
        Assert.NotEmpty(parse.Errors);
    }

    [Fact]
    public void Good_values_parse()
    {
        // Covers a repeated option, a flag without a value, and a frame limit of 0, which is
        // accepted although -5 is refused.
        var parse = Program.BuildCommand().Parse(new[]
        {
            "--data-dir", "/tmp/d", "--size", "720x1280", "--screenshot", "x.png", "--after", "2.5",
            "--setting", "ads.fill=false", "--setting", "url=https://a/b?c=d", "--levels", "l.json", "--vsync", "on", "--fps", "--max-fps", "0",
        });
        Assert.Empty(parse.Errors);
    }

    /// <summary>
    /// Only the first equals sign separates, so the one in the web address stays in its value. The
    /// last case shows the key trimmed and an empty value accepted.
    /// </summary>
    [Theory]
    [InlineData("ads.fill=false", "ads.fill", "false")]
    [InlineData("url=https://a/b?c=d", "url", "https://a/b?c=d")]
    [InlineData(" key =", "key", "")]
    public void Settings_split_at_the_first_equals_sign(string text, string key, string value)
    {
        Assert.True(Program.TrySplitSetting(text, out var k, out var v));
        Assert.Equal((key, value), (k, v));
    }
}
