namespace Lobshot.Runtime.Prefs;

/// <summary>Where the player's data (preferences, logs, analytics, replays) lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LOBSHOT_DATA_DIR";

    /// <summary>The desktop families whose players expect their saves in different places.</summary>
    public enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// The override if given, else LOBSHOT_DATA_DIR, else the place this platform's players expect: Linux
    /// $XDG_DATA_HOME/lobshot or ~/.local/share/lobshot; Windows %APPDATA%\Lobshot; macOS
    /// ~/Library/Application Support/Lobshot.
    /// </summary>
    public static string Resolve(string? overridePath = null) =>
        Resolve(overridePath, CurrentPlatform, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static Platform CurrentPlatform =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;

    internal static string Resolve(string? overridePath, Platform platform, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var home = specialFolder(Environment.SpecialFolder.UserProfile);
        switch (platform)
        {
            case Platform.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData)) appData = specialFolder(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrWhiteSpace(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Lobshot");
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Lobshot");
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lobshot");
                return Path.Combine(home, ".local", "share", "lobshot");
        }
    }
}
