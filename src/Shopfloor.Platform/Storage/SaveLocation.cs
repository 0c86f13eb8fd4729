using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Storage;

/// <summary>Where the player's progress lives when the command line does not name a folder.</summary>
public static class SaveLocation
{
    /// <summary>
    /// The per-user data folder of this machine: <c>$XDG_DATA_HOME/shopfloor</c> (only when absolute,
    /// as the XDG rules require) or <c>~/.local/share/shopfloor</c> on Linux and other Unix systems,
    /// <c>%APPDATA%\Shopfloor</c> on Windows, <c>~/Library/Application Support/Shopfloor</c> on macOS.
    /// </summary>
    public static string DefaultFolder()
    {
        var platform = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultFolder(platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string DefaultFolder(OSPlatform platform, Func<string, string?> environment, string home)
    {
        if (platform == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "Shopfloor");
        }
        if (platform == OSPlatform.OSX)
            return Path.Combine(home, "Library", "Application Support", "Shopfloor");

        // A relative XDG_DATA_HOME is invalid by the XDG rules and would follow the working directory.
        var dataHome = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome)
            ? Path.Combine(dataHome, "shopfloor")
            : Path.Combine(home, ".local", "share", "shopfloor");
    }
}
