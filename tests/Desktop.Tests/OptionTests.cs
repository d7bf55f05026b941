/*
 * Runs the program's entry point inside the test process, with string writers in place of the
 * console, and checks the exit code, the printed text and the files left on disk. Run is the way
 * in for the tests that start the program; the help and log-rotation tests call LaunchOptions and
 * LogFile directly. Tests that write files work under a TempFolder of their own and pass paths
 * inside it as the log and data folders.
 */
using Dravik.App;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The command line's informational options and the log file, run in this process.</summary>
public class OptionTests
{
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--version", "dkgame 1.0.0")]
    [InlineData("--help", "  --log-dir DIR ")]
    [InlineData("-h", "  --version ")]
    public void Version_and_help_print_and_end_before_anything_starts(string option, string says)
    {
        // A data folder that cannot be made would end a start with exit 1: neither option gets that far.
        var (code, output, errors) = Run(option, "--data-dir", "/proc/no-such-folder");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains(says, output);
    }

    [Fact]
    public void Help_describes_every_option_the_usage_line_names()
    {
        // Trimming the carriage return lets the help text use either kind of line ending.
        var help = LaunchOptions.HelpText.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var named = System.Text.RegularExpressions.Regex.Matches(LaunchOptions.Usage, "--[a-z-]+").Select(m => m.Value).Distinct();
        foreach (var option in named)
        {
            var line = help.FirstOrDefault(l => l.StartsWith("  " + option, StringComparison.Ordinal));
            Assert.True(line is not null, $"{option} has no line in the help");
            // Ten characters beyond the option's own name are the least that counts as a
            // description: the line for --headless, itself ten long, must exceed 20 once trimmed.
            Assert.True(line!.Trim().Length > option.Length + 10, $"{option} has no description: '{line}'");
        }
        // The version comes from the build, the same one the title menu and the saves read.
        Assert.Equal(typeof(LaunchOptions).Assembly.GetName().Version!.ToString(3), GameVersion.Number);
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_named_folder_with_the_programs_own_lines()
    {
        using var root = new TempFolder("dk-log-tests");
        var logs = root.Sub("logs");
        // The unknown scene makes the run end early with exit code 1 and one known error line,
        // which is then looked for in the log as well.
        var (code, _, errors) = Run("--headless", "--frames", "5", "--scene", "NoSuchScene", "--log-dir", logs, "--data-dir", root.Sub("data"));
        Assert.Equal(1, code);
        Assert.Equal("dkgame: unknown scene 'NoSuchScene'", errors.Trim());
        // Assert.Single also proves that one run makes one log file, and returns its path.
        var file = Assert.Single(Directory.GetFiles(logs, "dkgame-*.log"));
        var text = File.ReadAllText(file);
        // The engine's lines (the ads service starts with the game's utilities) and the one line the console got.
        Assert.Contains("Info    Ads: initialised for dk-zombie-office", text);
        Assert.Contains("Info    dkgame: unknown scene 'NoSuchScene'", text);
    }

    [Fact]
    public void Only_the_newest_log_files_are_kept()
    {
        using var root = new TempFolder("dk-log-tests");
        var logs = root.Sub("logs");
        Directory.CreateDirectory(logs);
        // The two-digit counter makes the names sort in the order of their time stamps, 00 being
        // the oldest.
        for (int i = 0; i < LogFile.Kept + 5; i++) File.WriteAllText(Path.Combine(logs, $"dkgame-20200101T0000{i:00}Z-1.log"), "old");
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "not a log");
        // The log is closed before the folder is listed, so the count is taken with the new file
        // complete.
        using (var log = LogFile.Create(logs)) log.Note("new");
        var left = Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The extra one is notes.txt, which is no log and so neither counts towards the limit nor
        // gets deleted.
        Assert.Equal(LogFile.Kept + 1, left.Count);
        Assert.Contains("notes.txt", left);
        // With the new log there are Kept + 6, so the six oldest go, 00 to 05. This one is the
        // newest of those deleted, and the next assertion names the newest old log that stays.
        Assert.DoesNotContain("dkgame-20200101T000005Z-1.log", left);
        Assert.Contains($"dkgame-20200101T0000{LogFile.Kept + 4:00}Z-1.log", left);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_used_is_said_in_one_line_and_the_game_plays_on()
    {
        using var root = new TempFolder("dk-log-tests");
        // WriteAllText does not create missing folders, so the root has to exist before the file
        // is put in it.
        Directory.CreateDirectory(root.Path);
        var file = root.Sub("a-file");
        File.WriteAllText(file, "");
        var (code, _, errors) = Run("--headless", "--frames", "2", "--log-dir", file, "--data-dir", root.Sub("data"), "--network", "offline");
        Assert.Equal(0, code);
        // Comparing the whole trimmed error text, not just part of it, proves that the message is
        // the only thing written there.
        Assert.Equal($"dkgame: no log file in '{file}': '{file}' is a file, not a folder; the log goes to the console", errors.Trim());
    }
}
