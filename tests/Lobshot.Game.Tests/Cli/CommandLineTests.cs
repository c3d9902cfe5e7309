/*
 * Calls the program's Main inside the test process with broken data or options and checks the exit
 * code and the text on the error stream. Run captures that stream by swapping Console.Error for
 * the length of the call. Console.Error belongs to the whole process, so the class joins the
 * ConsoleCollection declared at the end, which keeps other tests from running meanwhile. Tests
 * that need files build them in a temporary folder, pass it through the options and delete it
 * afterwards.
 */
namespace Lobshot.Game.Tests.Cli;

/// <summary>The executable's error paths: clear messages and exit codes, never a stack trace.</summary>
[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The tuple is evaluated left to right, so Main has finished before the text is read. The
    /// finally block restores the stream even if Main throws; otherwise later tests would write
    /// into this buffer.
    /// </summary>
    private static (int Code, string Err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (Lobshot.Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void Broken_level_data_names_file_and_path_and_exits_non_zero()
    {
        var dir = Directory.CreateTempSubdirectory("lobshot-cli-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "project.json"), """{ "scenes": ["scenes/a.json"] }""");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            // The unknown type sits in the first component of the first object, which is where the
            // expected path $.objects[0].components[0].type comes from.
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "a.json"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
            var (code, err) = Run("--headless", "--frames", "1", "--assets", dir.FullName, "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.Equal(Lobshot.Program.ExitLevelData, code);
            Assert.Contains(Path.Combine("scenes", "a.json"), err);
            Assert.Contains("$.objects[0].components[0].type", err);
            // Lines of a .NET stack trace start with this text, so its absence shows that only the
            // message was printed.
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_misspelt_button_operation_in_the_shipped_hud_stops_the_load_with_file_and_path()
    {
        using var dir = new TempFolder();
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The shipped files are copied first, since the edit below would otherwise damage the
        // assets that other tests load.
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
            dir.Write(Path.GetRelativePath(assets, file), File.ReadAllText(file));
        var hud = Path.Combine(dir.Path, "templates", "ui", "Hud.json");
        // The search includes the quotes, so only the whole name is replaced. If the HUD stopped
        // using that name nothing would change, and the exit code check would fail.
        File.WriteAllText(hud, File.ReadAllText(hud).Replace("\"BtnRestartGameLose\"", "\"BtnRestartGameLoose\""));

        var (code, err) = Run("--headless", "--frames", "1", "--assets", dir.Path, "--data-dir", Path.Combine(dir.Path, "data"));

        Assert.Equal(Lobshot.Program.ExitLevelData, code);
        // Pins the number behind the constant, which callers outside the program see, so
        // renumbering it fails here.
        Assert.Equal(3, code);
        Assert.Contains("templates/ui/Hud.json", err);
        Assert.Contains(".ClickActions[0].Method", err);
        Assert.Contains("UiManager has no public operation 'BtnRestartGameLoose' taking no argument (did you mean 'BtnRestartGameLose'?)", err);
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [InlineData("data-dir is a file", Lobshot.Program.ExitUsage, "is a file, not a folder")]
    [InlineData("data-dir is empty", Lobshot.Program.ExitUsage, "--data-dir needs a folder name")]
    [InlineData("data-dir is inside a file", Lobshot.Program.ExitUsage, "is a file")]
    [InlineData("assets is a file", Lobshot.Program.ExitLevelData, "is a file, not a level data folder")]
    [InlineData("screenshot headless", Lobshot.Program.ExitUsage, "--screenshot needs a window")]
    public void Options_that_cannot_work_stop_the_run_with_one_line(string kind, int expectedCode, string message)
    {
        var dir = Directory.CreateTempSubdirectory("lobshot-cli-");
        try
        {
            var file = Path.Combine(dir.FullName, "a-file");
            File.WriteAllText(file, "x");
            var data = Path.Combine(dir.FullName, "data");
            // The kind text is both the test's label and the key here. A kind that matches no arm
            // runs the screenshot case, so a new one needs its own arm.
            string[] args = kind switch
            {
                "data-dir is a file" => ["--headless", "--frames", "1", "--data-dir", file],
                "data-dir is empty" => ["--headless", "--frames", "1", "--data-dir", ""],
                "data-dir is inside a file" => ["--headless", "--frames", "1", "--data-dir", Path.Combine(file, "saves")],
                "assets is a file" => ["--headless", "--frames", "1", "--data-dir", data, "--assets", file],
                _ => ["--headless", "--frames", "1", "--data-dir", data, "--screenshot", Path.Combine(dir.FullName, "s.png")],
            };
            var (code, err) = Run(args);
            Assert.Equal(expectedCode, code);
            Assert.Contains(message, err);
            Assert.StartsWith("lobshot:", err);
            // Empty entries are dropped, so the final line break does not count as a second line.
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--window", "huge")]
    [InlineData("--no-such-option")]
    [InlineData("--autoplay", "sideways")]
    [InlineData("--level", "11")]
    [InlineData("--rounds", "-1")]
    public void Bad_options_get_a_clear_message(params string[] args)
    {
        // These cases pass neither --headless nor a data folder, so they count on the options
        // being refused before a run begins. Level 11 is one past the ten shipped levels.
        var (code, err) = Run(args);
        Assert.Equal(Lobshot.Program.ExitUsage, code);
        Assert.StartsWith("lobshot:", err);
    }
}

/// <summary>
/// Classes that replace the console streams join this collection by its name. xUnit runs the tests
/// of one collection one after another, and DisableParallelization also keeps other collections
/// from running beside it, so captured output holds only the test's own text.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}
