/*
 * Starts the program in this process with bad paths or scripts and checks its exit code and error
 * text, then checks the parsing of the network option and the probe of the X display. The two
 * launch tests build a temporary folder holding the faulty input, add --headless and --frames 1 to
 * the arguments, call the local Run helper and delete the folder in a finally block. In these
 * cases a bad option or script gives 2 and an unusable data folder gives 1.
 */
using System.Runtime.InteropServices;
using Dravik.App;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The executable's start with bad arguments, run in this process: each ends with one clear
/// line and its exit code before any frame runs.</summary>
public class LaunchTests
{
    /// <summary>
    /// Returns the error stream as trimmed, non-empty lines, so an indented stack trace line would
    /// start with "at "; standard output is captured but not returned.
    /// </summary>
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
        // One file serves several kinds: a plain file where a folder is wanted, and a script whose
        // frame number is above int.MaxValue, 2147483647.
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
            // A start that got past the checks would end after one headless frame instead of
            // opening a window.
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

    /// <summary>
    /// Makes a named pipe through the C library, so it needs a Unix system; it returns 0 on success
    /// and -1 on failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [InlineData("input from a named pipe", 2, "input script {pipe}: is a named pipe; scripts are read from regular files only")]
    [InlineData("input from a device", 2, "input script /dev/null: is a character device; scripts are read from regular files only")]
    [InlineData("input from a folder", 2, "input script {root}: is a folder; scripts are read from regular files only")]
    [InlineData("input with a negative frame", 2, "input script {file}: input script line 2: '-5 key A down': frame -5 comes before the first frame, 1")]
    [InlineData("input with frame 0", 2, "input script {file}: input script line 1: '0 press A': frame 0 comes before the first frame, 1")]
    [InlineData("input too long", 2, "input script {file}: is 16777217 bytes; a script is at most 16777216 bytes")]
    [InlineData("data folder on a link loop", 1, "the data folder '{loop}' is a symbolic link that leads round in a loop")]
    [InlineData("data folder on a broken link", 1, "the data folder '{broken}' is a symbolic link to a path that does not exist")]
    [InlineData("data folder on a named pipe", 1, "the data folder '{pipe}' is a named pipe, not a folder")]
    public async Task A_path_that_is_no_regular_file_or_folder_is_named_for_what_it_is(string kind, int code, string says)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-launch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var pipe = Path.Combine(root, "pipe");
        var loop = Path.Combine(root, "loop");
        var broken = Path.Combine(root, "broken");
        var file = Path.Combine(root, "script");
        // C# has no octal literals: 0x1B6 is octal 0666, read and write for everyone before the
        // umask is applied.
        Assert.Equal(0, MakeFifo(pipe, 0x1B6));
        // Two links point at each other, so following either never reaches a real path; a link may
        // be made before its target exists.
        File.CreateSymbolicLink(loop, Path.Combine(root, "loop2"));
        File.CreateSymbolicLink(Path.Combine(root, "loop2"), loop);
        File.CreateSymbolicLink(broken, Path.Combine(root, "nothing"));
        File.WriteAllText(file, kind switch
        {
            "input with frame 0" => "0 press A\n",
            "input too long" => "#" + new string(' ', (int)Program.MaxScriptBytes),
            _ => "1 key A down\n-5 key A down\n",
        });
        // A usable place for the data folder, so the script cases can fail on their input alone.
        var data = Path.Combine(root, "data");
        try
        {
            string[] args = kind switch
            {
                "input from a named pipe" => new[] { "--input", pipe, "--data-dir", data },
                "input from a device" => new[] { "--input", "/dev/null", "--data-dir", data },
                "input from a folder" => new[] { "--input", root, "--data-dir", data },
                "input with a negative frame" or "input with frame 0" or "input too long" => new[] { "--input", file, "--data-dir", data },
                "data folder on a link loop" => new[] { "--data-dir", loop },
                "data folder on a broken link" => new[] { "--data-dir", broken },
                _ => new[] { "--data-dir", pipe },
            };
            // Reading a named pipe waits for a writer: a start that does so is released, and fails, here.
            var run = Task.Run(() => Run(args.Prepend("--headless").Append("--frames").Append("1").ToArray()));
            // WhenAny returns whichever task finished first and does not rethrow its exception, so
            // a hang is told apart from a start that failed.
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) != run)
            {
                // Opening and closing the write end gives the waiting reader its end of file,
                // which frees its thread before the test fails.
                using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("the start waited on the named pipe");
            }
            var (exit, errors) = await run;
            Assert.Equal(code, exit);
            // Attribute arguments must be constants, so the paths made for this run are filled in
            // here.
            var expected = says.Replace("{pipe}", pipe).Replace("{root}", root).Replace("{file}", file).Replace("{loop}", loop).Replace("{broken}", broken);
            // Exactly one line, matched whole: a usage line after it would fail.
            Assert.Equal("dkgame: " + expected, Assert.Single(errors));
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
[Trait("Speed", "Slow")]
public class DisplayCheckTests
{
    [Fact]
    public void A_display_that_does_not_answer_is_found_before_the_window_library_is_called() => WindowThread.Run(() =>
    {
        // Null means the display opened; a text names the one that did not. Number 4242 is taken
        // to have no server.
        var problem = DisplayCheck.ProblemWith(":4242");
        Assert.Equal("the display ':4242' cannot be opened (is its X server running?)", problem);
        Assert.NotNull(DisplayCheck.ProblemWith(""));
        // The display these tests run under (xvfb-run -a) answers.
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        // Checked first so that a run without a display fails with a hint on how to start it, and
        // the call below gets a real name.
        Assert.False(string.IsNullOrEmpty(current), "run under xvfb-run -a");
        Assert.Null(DisplayCheck.ProblemWith(current!));
    });
}
