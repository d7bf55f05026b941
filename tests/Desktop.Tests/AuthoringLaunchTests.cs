using Dravik.App;

namespace Desktop.Tests;

/// <summary>The authoring export run from the command line, in this process.</summary>
public class AuthoringLaunchTests
{
    private static (int Code, string[] Output, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, Lines(output), Lines(error));
    }

    [Fact]
    public void An_export_writes_the_scene_files_into_the_named_folder_and_says_so()
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = Run("--headless", "--author", "export", "--scene", "CarPark", "--content-out", Path.Combine(root, "out"), "--data-dir", Path.Combine(root, "data"));
            Assert.True(code == 0, string.Join("\n", errors));
            var items = Path.Combine(root, "out", "Files", "DataSceneItem.txt");
            var stories = Path.Combine(root, "out", "Files", "DataStory_CarPark.txt");
            Assert.Equal(new[] { "dkgame: wrote " + items, "dkgame: wrote " + stories }, output);
            Assert.Contains("CarPark\r\n●", File.ReadAllText(items));
            Assert.True(File.Exists(stories));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("unknown command", 2, "dkgame: --author knows the command export, not 'tidy'")]
    [InlineData("no folder", 2, "dkgame: --author export needs --content-out DIR")]
    [InlineData("folder alone", 2, "dkgame: --content-out goes with --author export")]
    [InlineData("unknown scene", 1, "dkgame: unknown scene 'NoSuchScene'")]
    [InlineData("folder under a file", 1, "dkgame: cannot write into ")]
    public void A_bad_authoring_run_ends_with_one_clear_line_and_its_exit_code(string kind, int code, string says)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        var data = new[] { "--data-dir", Path.Combine(root, "data") };
        try
        {
            string[] args = kind switch
            {
                "unknown command" => new[] { "--author", "tidy", "--content-out", root },
                "no folder" => new[] { "--author", "export" },
                "folder alone" => new[] { "--content-out", root },
                "unknown scene" => new[] { "--author", "export", "--scene", "NoSuchScene", "--content-out", root },
                _ => new[] { "--author", "export", "--scene", "CarPark", "--content-out", Path.Combine(file, "out") },
            };
            var (exit, _, errors) = Run(args.Prepend("--headless").Concat(data).ToArray());
            Assert.Equal(code, exit);
            Assert.StartsWith(says, errors[0], StringComparison.Ordinal);
            // A bad option adds the usage line; anything else says its one line only.
            Assert.True(errors.Length == 1 || (errors.Length == 2 && errors[1] == LaunchOptions.Usage), string.Join("\n", errors));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
