/*
 * Drives the whole generation run: finds the content folder, decides whether skinned meshes are
 * available, then builds and writes every template, table and scene. For a template it loads a
 * skeleton, expands the worn parts through PartLooks, lets Avatar or Actors build the tree, and
 * prints it with Node.Write. PartLooks and Write read the folder from _content, so Main sets that
 * before anything else touches the disk.
 */
using System.Numerics;
using System.Text;

namespace CharGen;

/// <summary>
/// Usage: dotnet run --project tools/CharGen [-- content-folder]. Reads the skeletons (and, when present,
/// the character meshes and worn-part templates) under content/Characters and writes the character
/// templates, the character tables and the character scenes.
/// </summary>
public static class Program
{
    private static string _content = "";

    public static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : FindContent();
        if (content is null)
        {
            Console.Error.WriteLine("CharGen: content folder not found; pass it as the first argument");
            return 2;
        }
        _content = content;
        // One file of any name in the mesh folder is enough to switch the whole run to skinned
        // figures. The folder is tested first because enumerating a missing one throws.
        bool skinned = File.Exists(Path.Combine(content, "Characters", "Mesh", "Male_Head01.mesh")) ||
                       Directory.Exists(Path.Combine(content, "Characters", "Mesh")) && Directory.EnumerateFiles(Path.Combine(content, "Characters", "Mesh")).Any();
        int files = 0;
        // The skeleton is loaded anew for each template, because Avatar.Build hangs it under the
        // new root and adds components to its bones.
        foreach (var (path, plan) in Roster.Templates(skinned))
        {
            // Skinned figures hang from the bare skeleton; without their meshes the rigid segments show the figure.
            var skeleton = Node.Load(Skeleton(content, plan.Gender, skinned));
            var name = path[(path.LastIndexOf('/') + 1)..];
            // Without skinned meshes the mesh names are cleared, so Avatar.Dress adds no body or
            // worn parts and gives the head a renderer with named face shapes only.
            var root = Avatar.Build(name, skeleton, skinned ? plan with { Looks = plan.Looks?.SelectMany(PartLooks).ToList() } : plan with { Looks = null, HeadMesh = null, BodyMesh = null }, skinned);
            var sb = new StringBuilder("# Written by tools/CharGen: the character template " + path + ".\n");
            root.Write(sb, 0, listItem: false);
            Write(path + ".yaml", sb.ToString());
            files++;
        }
        foreach (var (path, plan, pose) in Actors.Templates())
        {
            var skeleton = Node.Load(Skeleton(content, plan.Gender, skinned));
            var looks = skinned ? plan with { Looks = plan.Looks?.SelectMany(PartLooks).ToList() } : plan with { Looks = null, HeadMesh = null, BodyMesh = null };
            var root = Actors.Build(path[(path.LastIndexOf('/') + 1)..], skeleton, looks, pose, skinned);
            var sb = new StringBuilder("# Written by tools/CharGen: the scripted actor " + path + ".\n");
            root.Write(sb, 0, listItem: false);
            Write(path + ".yaml", sb.ToString());
            files++;
        }
        Write("Files/Characters.txt", Roster.CharactersTable());
        Write("Files/Zombies.txt", Roster.ZombiesTable());
        Write("Scene/CharacterShowcase.yaml", Scenes.Showcase());
        Write("Scene/RagdollCheck.yaml", Scenes.RagdollCheck());
        files += 4;
        Console.WriteLine($"CharGen: wrote {files} files under {content} ({(skinned ? "skinned meshes" : "rigid segments")})");
        return 0;
    }

    /// <summary>The skeleton file a figure hangs from: the bare one when skinned meshes cover it.</summary>
    private static string Skeleton(string content, string gender, bool skinned)
    {
        var bare = Path.Combine(content, "Characters", "Skeleton", "Bare", gender + "_BIP.yaml");
        return skinned && File.Exists(bare) ? bare : Path.Combine(content, "Characters", "Skeleton", gender + "_BIP.yaml");
    }

    /// <summary>A worn-part template's renderer objects, copied into a model template (its looks are baked in).</summary>
    private static IEnumerable<Look> PartLooks(Look look)
    {
        // A look that already names a mesh passes through unchanged; only the "part:" prefix asks
        // for a lookup in a part template.
        if (!look.Mesh.StartsWith("part:", StringComparison.Ordinal))
        {
            yield return look;
            yield break;
        }
        // "part:Male/CharacterParts/Shirt/Shirt02" loses its five-character prefix and leads to
        // Characters/Parts/Male/CharacterParts/Shirt/Shirt02.yaml. A missing file yields no look.
        var file = Path.Combine(_content, "Characters", "Parts", look.Mesh[5..] + ".yaml");
        if (!File.Exists(file)) yield break;
        var part = Node.Load(file);
        foreach (var n in part.All())
        {
            var r = n.Components.FirstOrDefault(c => c.Contains("SkinnedMeshRenderer", StringComparison.Ordinal));
            if (r is null) continue;
            // Cuts the bare mesh name out of the component text, since Avatar.Renderer puts
            // "Characters/Mesh/" in front again. The search string relies on the single space
            // Node.Flow writes after a colon. Name and materials stay those of the look, so a part
            // with several renderers gives several looks that differ only in mesh.
            var mesh = Between(r, "SharedMesh: Characters/Mesh/", new[] { ',', ' ', '}' });
            if (mesh is null) continue;
            yield return look with { Mesh = mesh };
        }
    }

    private static string? Between(string s, string start, char[] ends)
    {
        int i = s.IndexOf(start, StringComparison.Ordinal);
        if (i < 0) return null;
        i += start.Length;
        int j = s.IndexOfAny(ends, i);
        return j < 0 ? s[i..] : s[i..j];
    }

    private static void Write(string relative, string text)
    {
        // Line ends are first reduced to LF, so that the CRLF wanted under Files/ never doubles a
        // carriage return; everything else is written with LF.
        var path = Path.Combine(_content, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (relative.StartsWith("Files/", StringComparison.Ordinal))
            File.WriteAllText(path, text.Replace("\r\n", "\n").Replace("\n", "\r\n"), new UTF8Encoding(false));
        else
            File.WriteAllText(path, text.Replace("\r\n", "\n"));
    }

    private static string? FindContent()
    {
        // Climbs from the working directory, so the tool runs from any folder below the one that
        // holds content. The marker file keeps an unrelated folder named content from matching;
        // null at the top makes Main return 2.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ".content-root"))) return candidate;
        }
        return null;
    }
}
