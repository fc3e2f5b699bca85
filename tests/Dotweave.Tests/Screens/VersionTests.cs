/*
 * Compares the version text in the settings popup with the informational version of the program's
 * assembly.
 */
using System.Reflection;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

[Collection(SceneCollection.Name)]
public sealed class VersionTests
{
    [Fact]
    public void The_settings_popup_shows_the_one_version_of_the_build()
    {
        // The number --version prints and the release archives are named with.
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Exactly three numbers: 1.2.3 passes, while a suffix, as in 1.2.3-beta, fails before any
        // game is started.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        using var s = new ScreensGame();
        s.Ui.HomeOnSettingBtClk();
        s.Settle();
        Assert.Equal($"Version {version}", s.Ui.settingPopup.GetComponent<UISettingPopup>()!.versionTxt.text);
    }
}
