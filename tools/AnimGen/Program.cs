/*
 * Writes the generated humanoid content as YAML: skeletons first, then clips, then controllers,
 * each passed through Write, which replaces a file already at that path. When no folder is given
 * and none is found, Main returns 2 before writing anything.
 */
namespace AnimGen;

/// <summary>
/// Usage: dotnet run --project tools/AnimGen [-- content-folder]. Without an argument it writes into the
/// repository's content folder (found as the game finds it, by its ".content-root" marker).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : Engine.ContentPaths.FindShipped();
        if (content is null)
        {
            Console.Error.WriteLine("AnimGen: content folder not found; pass it as the first argument");
            return 2;
        }
        int files = 0;
        foreach (var skeleton in Skeleton.All)
        {
            Write(content, $"Characters/Skeleton/{skeleton.RootName}.yaml", skeleton.ToYaml());
            files++;
        }
        foreach (var clip in HumanoidClips.All())
        {
            Write(content, $"Animation/Humanoid/{clip.Name}.yaml", clip.ToYaml());
            files++;
        }
        // These clips share a folder with the ones above, so a repeated clip name replaces the
        // earlier file while still being counted.
        foreach (var clip in CharacterClips.All())
        {
            Write(content, $"Animation/Humanoid/{clip.Name}.yaml", clip.ToYaml());
            files++;
        }
        Write(content, "Animator/HumanoidTest.yaml", TestController.Yaml);
        files++;
        foreach (var (path, yaml) in CharacterControllers.All())
        {
            Write(content, path + ".yaml", yaml);
            files++;
        }
        Console.WriteLine($"AnimGen: wrote {files} files under {content}");
        return 0;
    }

    /// <summary>
    /// Creates missing folders, including the content folder itself, and turns CRLF into LF so the
    /// output is the same on every platform.
    /// </summary>
    private static void Write(string content, string relative, string text)
    {
        var path = Path.Combine(content, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
    }
}
