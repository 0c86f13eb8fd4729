/*
 * Checks the default save folder by handing SaveLocation.DefaultFolder a platform, a variable
 * lookup and a home folder, so the machine's own environment plays no part.
 */
using System.Runtime.InteropServices;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

public class SaveLocationTests
{
    /// <summary>
    /// An unset, empty or relative XDG_DATA_HOME falls back to .local/share under the home folder;
    /// the macOS and Windows cases show it being ignored there.
    /// </summary>
    [Theory]
    [InlineData("LINUX", "/xdg/data", null, "/xdg/data/shopfloor")]
    [InlineData("LINUX", null, null, "/home/ann/.local/share/shopfloor")]
    [InlineData("LINUX", "", null, "/home/ann/.local/share/shopfloor")]
    [InlineData("LINUX", "relative/data", null, "/home/ann/.local/share/shopfloor")]
    [InlineData("FREEBSD", "/xdg/data", null, "/xdg/data/shopfloor")]
    [InlineData("OSX", "/xdg/data", null, "/home/ann/Library/Application Support/Shopfloor")]
    [InlineData("WINDOWS", "/xdg/data", "/roaming", "/roaming/Shopfloor")]
    [InlineData("WINDOWS", null, null, "/home/ann/AppData/Roaming/Shopfloor")]
    public void The_default_folder_follows_the_platform_rules(string platform, string? xdgDataHome, string? appData, string expected)
    {
        // A null value acts as an unset variable, since the lookup returns null for it just as for
        // a missing name.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["APPDATA"] = appData };

        var folder = SaveLocation.DefaultFolder(OSPlatform.Create(platform), name => environment.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(expected, folder);
    }
}
