/*
 * Checks which folder is chosen for saves, given a platform, the environment variables and the
 * home folder. All of these are passed in, so each platform's rule can be tested on any machine.
 * The command line comes first, then the game's own variable, then the platform's usual place.
 */
using Lobshot.Runtime.Prefs;
using Platform = Lobshot.Runtime.Prefs.DataFolder.Platform;

namespace Lobshot.Runtime.Tests.Prefs;

public class DataFolderTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// Some rows set a variable that belongs to another platform, to show that it is ignored. A
    /// relative XDG_DATA_HOME is passed over too, and the default under the home folder is used.
    /// </summary>
    public static TheoryData<Platform, string?, string?, string?, string> Cases => new()
    {
        // platform, LOBSHOT_DATA_DIR, XDG_DATA_HOME, APPDATA, expected
        { Platform.Linux, null, null, null, Path.Combine(Home, ".local", "share", "lobshot") },
        { Platform.Linux, null, "/data/xdg", null, Path.Combine("/data/xdg", "lobshot") },
        { Platform.Linux, null, "relative/xdg", null, Path.Combine(Home, ".local", "share", "lobshot") },
        { Platform.Windows, null, "/data/xdg", "/users/ann/roaming", Path.Combine("/users/ann/roaming", "Lobshot") },
        { Platform.MacOS, null, "/data/xdg", null, Path.Combine(Home, "Library", "Application Support", "Lobshot") },
        { Platform.Windows, "/games/saves", null, "/users/ann/roaming", "/games/saves" },
        { Platform.MacOS, "/games/saves", null, null, "/games/saves" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_platform_keeps_saves_where_its_players_expect_them(
        Platform platform, string? dataDir, string? xdg, string? appData, string expected)
    {
        // Answers in place of the real environment, so settings on the test machine cannot change
        // the outcome. Any name not listed counts as unset.
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => dataDir,
            "XDG_DATA_HOME" => xdg,
            "APPDATA" => appData,
            _ => null,
        };
        // The null means that no folder was given on the command line.
        Assert.Equal(expected, DataFolder.Resolve(null, platform, Env, _ => Home));
    }

    [Fact]
    public void The_command_line_folder_wins_over_everything()
    {
        // Every variable answers "/from/env" here, so any lookup that won over the command line
        // would show in the result.
        var result = DataFolder.Resolve("/from/cli", Platform.Windows, _ => "/from/env", _ => Home);
        Assert.Equal("/from/cli", result);
    }
}
