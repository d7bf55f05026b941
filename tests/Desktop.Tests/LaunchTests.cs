using Dravik.App;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The executable's start with bad arguments, run in this process: each ends with one clear
/// line and its exit code before any frame runs.</summary>
public class LaunchTests
{
    private static (int Code, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData("empty data folder", 2, "dkgame: --data-dir needs a folder, not an empty text")]
    [InlineData("blank data folder", 2, "dkgame: --data-dir needs a folder, not an empty text")]
    [InlineData("empty input", 2, "dkgame: --input needs a file, not an empty text")]
    [InlineData("input beyond int", 2, "line 1: '99999999999 key A down'")]
    [InlineData("data folder on a file", 1, "is a file, not a folder")]
    [InlineData("data folder under a file", 1, "cannot be made")]
    public void A_bad_start_ends_with_one_clear_line_and_its_exit_code(string kind, int code, string says)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-launch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "99999999999 key A down\n");
        try
        {
            string[] args = kind switch
            {
                "empty data folder" => new[] { "--data-dir", "" },
                "blank data folder" => new[] { "--data-dir", "  " },
                "empty input" => new[] { "--input", "" },
                "input beyond int" => new[] { "--input", file, "--data-dir", Path.Combine(root, "data") },
                "data folder on a file" => new[] { "--data-dir", file },
                _ => new[] { "--data-dir", Path.Combine(file, "data") },
            };
            var (exit, errors) = Run(args.Prepend("--headless").Append("--frames").Append("1").ToArray());
            Assert.Equal(code, exit);
            Assert.Contains(says, errors[0]);
            // A bad option adds the usage line; anything else says its one line only.
            Assert.True(errors.Length == 1 || (errors.Length == 2 && errors[1] == LaunchOptions.Usage), string.Join("\n", errors));
            Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(new string[0], ReachabilityMode.Online)]
    [InlineData(new[] { "--network", "check" }, ReachabilityMode.Check)]
    [InlineData(new[] { "--network", "offline" }, ReachabilityMode.Offline)]
    public void The_network_is_simulated_online_unless_a_real_check_is_asked_for(string[] args, ReachabilityMode mode) =>
        Assert.Equal(mode, LaunchOptions.Parse(args).Network);

}

/// <summary>The display check talks to X, so it runs where the window tests do: on their one thread.</summary>
[Collection(WindowCollection.Name)]
public class DisplayCheckTests
{
    [Fact]
    public void A_display_that_does_not_answer_is_found_before_the_window_library_is_called() => WindowThread.Run(() =>
    {
        var problem = DisplayCheck.ProblemWith(":4242");
        Assert.Equal("the display ':4242' cannot be opened (is its X server running?)", problem);
        Assert.NotNull(DisplayCheck.ProblemWith(""));
        // The display these tests run under (xvfb-run -a) answers.
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(current), "run under xvfb-run -a");
        Assert.Null(DisplayCheck.ProblemWith(current!));
    });
}
