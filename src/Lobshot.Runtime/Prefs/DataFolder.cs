namespace Lobshot.Runtime.Prefs;

/// <summary>Where the player's data (preferences, logs, analytics) lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LOBSHOT_DATA_DIR";

    /// <summary>The override if given, else LOBSHOT_DATA_DIR, else $XDG_DATA_HOME/lobshot, else ~/.local/share/lobshot.</summary>
    public static string Resolve(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lobshot");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "lobshot");
    }
}
