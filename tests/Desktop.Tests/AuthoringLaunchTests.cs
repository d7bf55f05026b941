/*
 * Runs the game's command-line entry point inside the test process and checks its authoring mode:
 * the export and repair commands, their exit codes, the lines they print and the files they leave.
 * Each test hands an argument list to the Run helper, which captures both text streams, then
 * compares exit code, lines and files on disk. Output and data folders sit under a GUID-named
 * folder in the temporary directory, which a finally block deletes, so runs cannot meet each
 * other's files. In the expected results, exit code 2 goes with options that are refused and 1
 * with a scene, object or folder that cannot be used.
 */
using Dravik.App;

namespace Desktop.Tests;

/// <summary>The authoring export run from the command line, in this process.</summary>
public class AuthoringLaunchTests
{
    /// <summary>
    /// Program.Run returns its exit code as a number and writes to the given writers, so a failing
    /// run can be asserted here without a child process or a redirected console.
    /// </summary>
    private static (int Code, string[] Output, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        // Trimming also removes a carriage return left before the newline, so either line ending
        // gives the same result. Blank lines are dropped, so the line counts asserted in the tests
        // count only lines with text.
        string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, Lines(output), Lines(error));
    }

    [Fact]
    public void An_export_writes_the_scene_files_into_the_named_folder_and_says_so()
    {
        // The folder is only named here, not created: the export has to make out/Files itself. A
        // run that fails early may leave nothing behind, which is why the clean-up asks whether
        // the folder exists.
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = Run("--headless", "--author", "export", "--scene", "CarPark", "--content-out", Path.Combine(root, "out"), "--data-dir", Path.Combine(root, "data"));
            // The error lines serve as the failure message, so a wrong exit code shows the reason
            // the program printed.
            Assert.True(code == 0, string.Join("\n", errors));
            var items = Path.Combine(root, "out", "Files", "DataSceneItem.txt");
            var stories = Path.Combine(root, "out", "Files", "DataStory_CarPark.txt");
            // Compares the whole output in order: the items file is reported first, then the
            // scene's story file, and any further line fails the test.
            Assert.Equal(new[] { "dkgame: wrote " + items, "dkgame: wrote " + stories }, output);
            // Reads the file raw instead of through Run's trimming, because the carriage return
            // and newline between the scene name and the bullet are part of what is checked.
            Assert.Contains("CarPark\r\n●", File.ReadAllText(items));
            Assert.True(File.Exists(stories));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Attribute values must be compile-time constants, but the paths are made at run time. So each
    /// row carries only a label, which the switch in the body turns into arguments, with the
    /// expected exit code and the start of the message.
    /// </summary>
    [Theory]
    [InlineData("unknown command", 2, "dkgame: --author knows the commands export and repair, not 'tidy'")]
    [InlineData("no folder", 2, "dkgame: --author export needs --content-out DIR")]
    [InlineData("folder alone", 2, "dkgame: --content-out goes with --author export")]
    [InlineData("unknown scene", 1, "dkgame: unknown scene 'NoSuchScene'")]
    [InlineData("folder under a file", 1, "dkgame: cannot write into ")]
    public void A_bad_authoring_run_ends_with_one_clear_line_and_its_exit_code(string kind, int code, string says)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // An ordinary file standing where a parent folder is needed. Creating "out" below it has
        // to fail whatever the user's permissions are, which gives a dependable "cannot write
        // into" case.
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        var data = new[] { "--data-dir", Path.Combine(root, "data") };
        try
        {
            // "folder under a file" is handled by the last arm, and so is any label not listed, so
            // a new row needs an arm of its own.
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
            // Only the start is compared, because some messages go on with text that differs per
            // run, such as the temporary path after "cannot write into".
            Assert.StartsWith(says, errors[0], StringComparison.Ordinal);
            // A bad option adds the usage line; anything else says its one line only.
            Assert.True(errors.Length == 1 || (errors.Length == 2 && errors[1] == LaunchOptions.Usage), string.Join("\n", errors));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_repair_run_prints_each_change_writes_its_report_and_leaves_the_scene_file_alone()
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        var sceneFile = Path.Combine(Engine.ContentPaths.FindShipped()!, "Scene", "DKOffice.yaml");
        // A byte snapshot of the shipped scene, compared after the first repair to prove that the
        // tool reported its changes without writing them back.
        var before = File.ReadAllBytes(sceneFile);
        try
        {
            // The upper floor is switched off by the start-up; the tool is put on its cover crates all the same.
            var (code, output, errors) = Run("--headless", "--author", "repair", "Debug03", "--scene", "DKOffice", "--under", "Floor3_Upper/ALL_COVER",
                "--material", "Concrete", "--content-out", Path.Combine(root, "out"), "--data-dir", Path.Combine(root, "data"));
            Assert.True(code == 0, string.Join("\n", errors));
            var report = Path.Combine(root, "out", "Files", "Repair_DKOffice_Debug03.txt");
            // The four lines the tool is expected to produce, in order. They are used twice, for
            // the console and for the end of the report, and their number is the 4 in the "made 4
            // line(s)" summary.
            string[] changes =
            {
                "DEFAULT = CONCRETE", "DEFAULT = CONCRETE",
                "CHANGED : Floor3_Upper/ALL_COVER/CoverCrates01", "CHANGED : Floor3_Upper/ALL_COVER/CoverCrates02",
            };
            // Lines starting with "Ads:" come out on the same stream but are not the tool's, so
            // they are filtered out before the exact comparison: the changes, then the summary,
            // then the report's path.
            Assert.Equal(changes.Concat(new[]
            {
                "dkgame: Debug03 on 'DKOffice' made 4 line(s); the engine cannot write a scene back, so Scene/DKOffice is unchanged",
                "dkgame: wrote " + report,
            }), output.Where(l => !l.StartsWith("Ads:", StringComparison.Ordinal)));
            var text = File.ReadAllText(report);
            Assert.StartsWith("Repair Debug03 on scene DKOffice\r\nTool on: Floor3_Upper/ALL_COVER\r\n", text);
            Assert.Contains("\r\nMaterial: Concrete\r\nThe scene's file is not changed: the engine cannot write a scene back.\r\n", text);
            // The changes close the report, and the last one ends with a line break too. Text
            // added after them would fail here.
            Assert.EndsWith(string.Join("\r\n", changes) + "\r\n", text);
            Assert.Equal(before, File.ReadAllBytes(sceneFile));

            // A search with a retag pair lists what it found and what it retagged, on every floor.
            (code, output, errors) = Run("--headless", "--author", "repair", "Debug00", "--scene", "DKOffice", "--retag", "STRIKEKILLER=Sparks",
                "--content-out", Path.Combine(root, "out"), "--data-dir", Path.Combine(root, "data"));
            Assert.True(code == 0, string.Join("\n", errors));
            // The matches are not listed in full. One hit on each of two floors is enough to show
            // that the search, run here without --under, is not confined to one floor.
            Assert.Contains(output, l => l.StartsWith("FOUND : Floor1_Lobby/", StringComparison.Ordinal));
            Assert.Contains(output, l => l.StartsWith("FOUND : Floor2_Office/", StringComparison.Ordinal));
            // The object's path stands between the two checked ends. The pair given as
            // STRIKEKILLER=Sparks is printed with spaces around the equals sign.
            Assert.Contains(output, l => l.StartsWith("RETAG : ", StringComparison.Ordinal) && l.EndsWith(" STRIKEKILLER = Sparks", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(root, "out", "Files", "Repair_DKOffice_Debug00.txt")));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// OUT and FILE stand for paths known only at run time and are replaced in the body. In the
    /// "needs a command" row, --author repair comes last so that no word follows it that could be
    /// taken for the command.
    /// </summary>
    [Theory]
    [InlineData(2, "dkgame: --author repair knows Debug00", "--author", "repair", "Debug09", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(2, "dkgame: --author repair needs a command", "--content-out", "OUT", "--author", "repair")]
    [InlineData(2, "dkgame: Debug01 needs a tag pair", "--author", "repair", "Debug01", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(2, "dkgame: Debug02 works under an object", "--author", "repair", "Debug02", "--tag", "Wall", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(2, "dkgame: Debug03 needs the material's name", "--author", "repair", "Debug03", "--under", "CarPark_P1", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(2, "dkgame: --retag takes FROM=TO, not 'Wall='", "--author", "repair", "Debug00", "--retag", "Wall=", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(2, "dkgame: --tag goes with --author repair", "--tag", "Wall")]
    [InlineData(2, "dkgame: --author repair needs --content-out DIR", "--author", "repair", "Debug04", "--scene", "CarPark")]
    [InlineData(1, "dkgame: unknown scene 'NoSuchScene'", "--author", "repair", "Debug04", "--scene", "NoSuchScene", "--content-out", "OUT")]
    [InlineData(1, "dkgame: no object 'Nowhere/Here' in scene 'CarPark'", "--author", "repair", "Debug02", "--under", "Nowhere/Here", "--scene", "CarPark", "--content-out", "OUT")]
    [InlineData(1, "dkgame: cannot write into ", "--author", "repair", "Debug04", "--scene", "CarPark", "--content-out", "FILE/out")]
    public void A_bad_repair_run_ends_with_one_clear_line_and_its_exit_code(int code, string says, params string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "dk-author-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        try
        {
            // Replacement is case-sensitive and works inside an argument: "FILE/out" becomes the
            // path of a-file followed by "/out", its small "out" left alone. Other row values must
            // therefore not contain OUT or FILE in capitals.
            var real = args.Select(a => a.Replace("OUT", Path.Combine(root, "out")).Replace("FILE", file)).Prepend("--headless")
                .Concat(new[] { "--data-dir", Path.Combine(root, "data") }).ToArray();
            var (exit, _, errors) = Run(real);
            Assert.Equal(code, exit);
            Assert.StartsWith(says, errors[0], StringComparison.Ordinal);
            Assert.True(errors.Length == 1 || (errors.Length == 2 && errors[1] == LaunchOptions.Usage), string.Join("\n", errors));
            // Cases with exit code 1 get past the option checks, yet must still stop before the
            // report folder is made. Rows that never name OUT meet this check by themselves.
            Assert.False(Directory.Exists(Path.Combine(root, "out", "Files")), "a refused run writes no report");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
