/*
 * Checks DisplayProbe in two steps: TryParse splits a display name into host and number, and
 * WhyNoDisplay returns a reason when the display cannot be used or null when it answers.
 */
using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

/// <summary>The display check reads X display names and refuses one nobody serves, without touching Xlib.</summary>
public sealed class DisplayProbeTests
{
    /// <summary>
    /// A screen suffix is dropped, so ":99.0" gives 99, and "unix" counts as the local machine,
    /// giving the same empty host as ":7" would.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:7", "", 7)]
    [InlineData("localhost:12.1", "localhost", 12)]
    [InlineData("example.org:3", "example.org", 3)]
    public void Display_names_split_into_host_and_number(string name, string host, int number)
    {
        Assert.True(DisplayProbe.TryParse(name, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nocolon")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void Names_that_are_no_display_are_refused(string name) =>
        Assert.NotNull(DisplayProbe.WhyNoDisplay(name));

    [Fact]
    public void A_display_nobody_serves_does_not_answer()
    {
        // Takes the first number from 900 to 999 without a local X socket file, so the test does
        // not hit a running server. First throws if none is free.
        int free = Enumerable.Range(900, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        Assert.Equal($"the display :{free} does not answer", DisplayProbe.WhyNoDisplay($":{free}"));
    }

    [WindowFact]
    public void The_virtual_display_answers() => Assert.Null(DisplayProbe.WhyNoDisplay(VirtualScreen.SharedName));
}
