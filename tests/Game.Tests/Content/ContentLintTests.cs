using Dravik.Manager;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Source;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>
/// Every name src/Game looks up by a literal (object paths, resource paths, sound ids, scenes, language
/// keys; see <see cref="NameUses"/>) and every name it builds at run time (RuntimeNames.txt) exists in
/// the shipped content: every scene after its start-up and every template.
/// </summary>
public class ContentLintTests
{
    private static readonly Lazy<ShippedNames> s_shipped = new(ShippedNames.Load);

    [Fact]
    public void Every_name_the_game_uses_exists_in_the_shipped_content()
    {
        var list = RuntimeNames().ToList();
        var code = NameUses.Find(GameSource.Compilation);
        Assert.Contains(code, u => u.Kind == NameKind.ObjectPath); // the collector sees the game's calls
        Assert.Contains(code, u => u.Kind == NameKind.LanguageKey);
        var problems = Problems(code, list);
        Assert.True(problems.Count == 0, $"{problems.Count} names the game uses are missing:\n" + string.Join("\n", problems));
    }

    /// <summary>What is wrong with the names of <paramref name="code"/>, given the list of RuntimeNames.txt.</summary>
    private static List<string> Problems(List<NameUse> code, List<(NameUse Use, string? Mark)> list)
    {
        var excused = list.Where(e => e.Mark is not null).ToList();
        bool Excused(NameUse u) => excused.Any(e => e.Use.Kind == u.Kind && e.Use.Name == u.Name);

        var problems = new List<string>();
        foreach (var use in code.Where(u => !u.IsPattern && !Excused(u)).Concat(list.Where(e => e.Mark is null).Select(e => e.Use)))
            if (s_shipped.Value.Problem(use) is { } problem)
                problems.Add($"{use.Where}: \"{use.Name}\": {problem}");
        // A name the game builds is checked through the names the list says it makes.
        foreach (var use in code.Where(u => u.IsPattern).DistinctBy(u => (u.Where, u.Name)))
            if (!list.Any(e => e.Mark is null or "data" && Covers(e.Use, use)))
                problems.Add($"{use.Where}: \"{use.Name}\": built at run time: list the names it makes in RuntimeNames.txt (or mark it \"data\")");
        // The list stays small and true: an excuse the code no longer needs goes.
        foreach (var (use, mark) in excused)
        {
            if (mark == "data")
            {
                if (!code.Any(u => u.IsPattern && Covers(use, u)))
                    problems.Add($"{use.Where}: \"{use.Name}\": listed as data, but src/Game builds no such name: take it off the list");
                continue;
            }
            if (!code.Any(u => u.Kind == use.Kind && u.Name == use.Name))
                problems.Add($"{use.Where}: \"{use.Name}\": listed as {mark}, but src/Game no longer looks it up: take it off the list");
            else if (mark == "absent" && s_shipped.Value.Problem(use) is null)
                problems.Add($"{use.Where}: \"{use.Name}\": listed as absent, but the content has it now: take it off the list");
        }
        return problems;
    }

    [Fact]
    public void Every_shipped_template_loads()
    {
        Assert.NotEmpty(s_shipped.Value.TemplateErrors.Keys.Concat(s_shipped.Value.Templates));
        Assert.True(s_shipped.Value.TemplateErrors.Count == 0, string.Join("\n", s_shipped.Value.TemplateErrors.Select(e => $"{e.Key}: {e.Value}")));
    }

    /// <summary>A slip in a name is reported with its file, the literal and what is missing.</summary>
    [Theory]
    [InlineData("GameObject.Find(\"ControllerDKThirdPerson/MainCanvas/NoSuchButton\");", "ControllerDKThirdPerson/MainCanvas/NoSuchButton", "no \"NoSuchButton\" under \"ControllerDKThirdPerson/MainCanvas\"")]
    [InlineData("new GameObject().Transform.Find(\"NoSuchPart\");", "NoSuchPart", "no object named \"NoSuchPart\"")]
    [InlineData("Child(\"MainCanvas/LeftButton/cmdItem\"); Child(\"MainCanvas/Nope\"); static void Child(string path) => GameObject.Find(path);", "MainCanvas/Nope", "no \"Nope\" under \"MainCanvas\"")]
    [InlineData("Resources.Load<GameObject>(\"UIItems/Prefab/Missing\");", "UIItems/Prefab/Missing", "no GameObject resource")]
    [InlineData("Dravik.DKUtils.FindAudio(\"SFX\", System.Environment.ProcessorCount > 0 ? \"DieScreen\" : \"NoSuchSound\");", "Sound/SFX/NoSuchSound", "no AudioClip resource")]
    [InlineData("Dravik.DKUtils.Translate(\"NO_SUCH_KEY\", false);", "NO_SUCH_KEY", "no key in the language table")]
    [InlineData("new GameObject().GetComponent<Animator>().SetBool(\"IsAim\", true); new GameObject().GetComponent<Animator>().SetBool(\"IsAimm\", true);", "IsAimm", "no parameter of that name")]
    [InlineData("new GameObject().GetComponent<Animator>().SetBool(\"Motion\", true);", "Motion", "parameter is Float, not Bool")]
    [InlineData("if (new GameObject().CompareTag(\"Zombie\") || new GameObject().Tag == \"Zomby\") return;", "Zomby", "no shipped object carries that tag")]
    [InlineData("Layers.Mask(\"ColliderLayer\", \"ColiderLayer\");", "ColiderLayer", "no layer of that name")]
    public void A_missing_name_is_reported_with_its_place(string statement, string name, string problem)
    {
        var source = $$"""
            using Engine;
            namespace Probe;
            internal static class Probe
            {
                private static void Body() { {{statement}} }
            }
            """;
        var tree = Microsoft.CodeAnalysis.CSharp.CSharpSyntaxTree.ParseText(source,
            (Microsoft.CodeAnalysis.CSharp.CSharpParseOptions)GameSource.Compilation.SyntaxTrees[0].Options, path: Path.Combine(GameSource.Root, "Probe.cs"));
        var compilation = GameSource.Compilation.AddSyntaxTrees(tree);
        var uses = NameUses.Find(compilation, new[] { tree });
        var found = uses.Select(u => (Use: u, Problem: s_shipped.Value.Problem(u))).Where(m => m.Problem is not null).ToList();
        var (use, message) = Assert.Single(found);
        Assert.Equal(name, use.Name);
        Assert.StartsWith("src/Game/Probe.cs:5", use.Where, StringComparison.Ordinal);
        Assert.Contains(problem, message, StringComparison.Ordinal);
    }

    /// <summary>Sounds reached through a wrapper are read per call site, and a sound name the game builds
    /// must be one the list makes; the built name is reported as a pattern.</summary>
    [Theory]
    [InlineData("Play(\"UI\", \"Notify\"); Play(\"SFX\", \"NoSuchSound\"); static void Play(string c, string id) => Dravik.DKUtils.FindAudio(c, id);",
        "\"Sound/SFX/NoSuchSound\": no AudioClip resource")]
    [InlineData("Dravik.DKUtils.FindAudio(\"Stuff\", \"Clang_\" + System.Environment.ProcessorCount.ToString());", "\"Sound/Stuff/Clang_*\": built at run time")]
    [InlineData("Dravik.DKUtils.FindAudio(\"Stuff\", \"Hit_\" + System.Environment.ProcessorCount.ToString());", null)]
    [InlineData("var id = s_names.GetOrAdd(System.Environment.ProcessorCount, static k => \"Footstep/Floor/RStep\" + k); Dravik.DKUtils.FindAudio(null, id);", null)]
    [InlineData("var id = s_names.GetOrAdd(System.Environment.ProcessorCount, static k => \"Footstep/Floor/Step\" + k); Dravik.DKUtils.FindAudio(null, id);", "\"Sound/Footstep/Floor/Step*\": built at run time")]
    public void A_sound_through_a_wrapper_or_built_is_checked(string statement, string? problem)
    {
        var source = $$"""
            using Engine;
            namespace Probe;
            internal static class Probe
            {
                private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_names = new();
                private static void Body() { {{statement}} }
            }
            """;
        var tree = Microsoft.CodeAnalysis.CSharp.CSharpSyntaxTree.ParseText(source,
            (Microsoft.CodeAnalysis.CSharp.CSharpParseOptions)GameSource.Compilation.SyntaxTrees[0].Options, path: Path.Combine(GameSource.Root, "Probe.cs"));
        var compilation = GameSource.Compilation.AddSyntaxTrees(tree);
        var found = Problems(NameUses.Find(compilation), RuntimeNames().ToList()).Where(p => p.StartsWith("src/Game/Probe.cs", StringComparison.Ordinal)).ToList();
        if (problem is null) Assert.Empty(found);
        else Assert.Contains(problem, Assert.Single(found), StringComparison.Ordinal);
    }

    /// <summary>Whether a listed name is one the built pattern can make ("*" stands for any text). A
    /// "data" line covers the pattern it spells out exactly.</summary>
    private static bool Covers(NameUse listed, NameUse built)
    {
        if (listed.Kind != built.Kind || listed.ResourceType != built.ResourceType) return false;
        if (listed.IsPattern) return listed.Name == built.Name;
        var glob = "^" + string.Join(".*", built.Name.Split('*').Select(System.Text.RegularExpressions.Regex.Escape)) + "$";
        return System.Text.RegularExpressions.Regex.IsMatch(listed.Name, glob);
    }

    /// <summary>"{a,b}" and "{1..5}" in a listed name stand for one name per choice; "{floortag}" for
    /// every tag a footstep can find under a character in the shipped scenes (<see cref="ShippedNames.FloorTags"/>).</summary>
    private static IEnumerable<string> Expand(string name)
    {
        int open = name.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            yield return name;
            yield break;
        }
        int close = name.IndexOf('}', open);
        var inside = name[(open + 1)..close];
        IEnumerable<string> choices;
        if (inside == "floortag") choices = s_shipped.Value.FloorTags;
        else if (inside.Split("..") is [var from, var to] && int.TryParse(from, out var a) && int.TryParse(to, out var b))
            choices = Enumerable.Range(a, b - a + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else choices = inside.Split(',');
        foreach (var choice in choices)
            foreach (var rest in Expand(name[..open] + choice + name[(close + 1)..]))
                yield return rest;
    }

    /// <summary>RuntimeNames.txt: one "[made|absent|data|never] kind name" a line. Without a mark the name
    /// is built at run time and checked like a literal; "made", "absent" and "never" (a value the code
    /// tests for before it looks a name up) excuse a name of the code; "data" excuses a built name whose
    /// pieces come from the content (a scene's field, a clip's event).</summary>
    private static IEnumerable<(NameUse Use, string? Mark)> RuntimeNames()
    {
        const string file = "RuntimeNames.txt";
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Content", file));
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var where = $"tests/Game.Tests/Content/{file}:{i + 1}";
            var words = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            string? mark = words[0] is "made" or "absent" or "data" or "never" ? words[0] : null;
            if (mark is not null) words = words[1].Split(' ', 2, StringSplitOptions.TrimEntries);
            if (words.Length < 2) throw new InvalidOperationException($"{where}: expected \"[made|absent] kind name\"");
            var use = words[0] switch
            {
                "object" => new NameUse(NameKind.ObjectPath, words[1], null, where),
                "template" => new NameUse(NameKind.Resource, words[1], "Engine.GameObject", where),
                "sprite" => new NameUse(NameKind.Resource, words[1], "Engine.UI.Sprite", where),
                "text" => new NameUse(NameKind.Resource, words[1], "Engine.TextAsset", where),
                "sound" => new NameUse(NameKind.Resource, words[1], "Engine.AudioClip", where),
                "font" => new NameUse(NameKind.Resource, words[1], "Engine.UI.Font", where),
                "scene" => new NameUse(NameKind.Scene, words[1], null, where),
                "key" => new NameUse(NameKind.LanguageKey, words[1], null, where),
                "parameter" => new NameUse(NameKind.AnimatorParameter, words[1], null, where),
                "tag" => new NameUse(NameKind.Tag, words[1], null, where),
                "layer" => new NameUse(NameKind.Layer, words[1], null, where),
                _ => throw new InvalidOperationException($"{where}: unknown kind '{words[0]}' (object, template, sprite, text, sound, font, scene, key, parameter, tag, layer)"),
            };
            foreach (var name in mark == "data" ? new[] { use.Name } : Expand(use.Name))
                yield return (use with { Name = name }, mark);
        }
    }

    /// <summary>What the shipped content holds: object paths of every scene after its start-up and of
    /// every template, the language table's keys, and an engine to ask for resources and scenes.</summary>
    private sealed class ShippedNames
    {
        private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
        private readonly HashSet<string> _keys = new(StringComparer.OrdinalIgnoreCase);
        private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { "Untagged" };
        private readonly Dictionary<string, HashSet<string>> _parameters = new(StringComparer.Ordinal);
        private ShippedContent _resources = null!;

        public readonly List<string> Templates = new();

        /// <summary>The tags of the fixed solid colliders of the shipped scenes (what a character can stand
        /// on), and "Floor", which a footstep takes when its probe finds nothing. A body part's tag stands
        /// for the floor before it.</summary>
        public readonly SortedSet<string> FloorTags = new(StringComparer.Ordinal) { "Floor" };
        public readonly Dictionary<string, string> TemplateErrors = new();

        public static ShippedNames Load()
        {
            var names = new ShippedNames();
            var root = ShippedContent.Root;
            foreach (var scene in Directory.GetFiles(Path.Combine(root, "Scene"), "*.yaml").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(scene);
                if (name == "DKOffice")
                {
                    using var game = new GameSceneHost();
                    names.AddScene(game.Engine);
                    foreach (var entry in game.Manager.DualBahasa)
                        if (entry.ID is not null) names._keys.Add(entry.ID);
                    continue;
                }
                using var other = new ShippedContent();
                other.Host.LoadScene(name);
                other.Host.RunFrames(3);
                names.AddScene(other.Engine);
            }

            // Templates load in one engine that stays for the resource questions.
            names._resources = new ShippedContent();
            foreach (var file in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                var resource = rel[..^".yaml".Length];
                if (rel.Split('/')[0] is "Animator")
                {
                    names.AddController(resource);
                    continue;
                }
                // Scenes and clips are other kinds of yaml.
                if (rel.Split('/')[0] is "Scene" or "Animation") continue;
                try
                {
                    var template = names._resources.Engine.Resources.Load<GameObject>(resource);
                    if (template is null) names.TemplateErrors[rel] = "does not load as a template";
                    else
                    {
                        names.Templates.Add(resource);
                        names.AddTree(template.Transform);
                    }
                }
                catch (ContentException e)
                {
                    names.TemplateErrors[rel] = e.Message;
                }
            }
            return names;
        }

        private void AddScene(GameEngine engine)
        {
            foreach (var scene in engine.Scenes.LoadedScenes)
                foreach (var r in scene.RootObjects)
                {
                    AddTree(r.Transform);
                    // The level's ground, not the characters standing on it: a scene that starts with its zombies
                    // holds their capsules too (also on the floors the start-up switched off), which no foot stands on.
                    foreach (var collider in r.GetComponentsInChildren<Collider>(includeInactive: true))
                        if (!collider.IsTrigger && collider.AttachedRigidbody == null && collider.GameObject.Tag != "BodyPart"
                            && collider.GameObject.GetComponentInParent<Dravik.Ragdoll.Player_RagdollManager>(includeInactive: true) == null)
                            FloorTags.Add(collider.GameObject.Tag);
                }
        }

        /// <summary>A controller's parameters, each under its type ("Float", "Int", "Bool", "Trigger").</summary>
        private void AddController(string resource)
        {
            var controller = _resources.Engine.Resources.Load<AnimatorController>(resource);
            if (controller is null) return;
            foreach (var p in controller.Parameters)
            {
                if (!_parameters.TryGetValue(p.Name, out var types)) _parameters[p.Name] = types = new HashSet<string>(StringComparer.Ordinal);
                types.Add(p.Type.ToString());
            }
        }

        /// <summary>Every object under its own name and its path from each of its ancestors.</summary>
        private void AddTree(Transform t)
        {
            var path = t.Name;
            _paths.Add(path);
            _tags.Add(t.GameObject.Tag);
            for (var up = t.Parent; up != null; up = up.Parent)
            {
                path = up.Name + "/" + path;
                _paths.Add(path);
            }
            foreach (var child in t.Children) AddTree(child);
        }

        /// <summary>Null when the name resolves, else what is missing.</summary>
        public string? Problem(NameUse use) => use.Kind switch
        {
            NameKind.ObjectPath => PathProblem(use.Name),
            NameKind.Resource => ResourceProblem(use.Name, use.ResourceType!),
            NameKind.Scene => _resources.Engine.Scenes.Exists(use.Name) ? null : "no scene of that name (content/Scene/*.yaml)",
            NameKind.LanguageKey => _keys.Contains(use.Name) ? null : "no key in the language table (Files/Language)",
            NameKind.AnimatorParameter => ParameterProblem(use.Name, use.ResourceType),
            NameKind.Tag => _tags.Contains(use.Name) || GameTags.Value.Contains(use.Name) ? null : "no shipped object carries that tag, and the game gives it to none",
            NameKind.Layer => Layers.NameToLayer(use.Name) >= 0 ? null : "no layer of that name (the engine's and the game's layer table)",
            _ => "unknown kind",
        };

        private string? ParameterProblem(string name, string? type)
        {
            if (!_parameters.TryGetValue(name, out var types)) return "no parameter of that name in any shipped animation controller (content/Animator)";
            return type is null || types.Contains(type) ? null : $"the controllers' parameter is {string.Join(" or ", types)}, not {type}";
        }

        /// <summary>The tags the game's code gives objects ("GameObject.Tag = \"Zombie\"").</summary>
        private static readonly Lazy<HashSet<string>> GameTags = new(() =>
        {
            var tags = new HashSet<string>(StringComparer.Ordinal);
            var c = GameSource.Compilation;
            foreach (var tree in c.SyntaxTrees)
            {
                var model = c.GetSemanticModel(tree);
                foreach (var node in tree.GetRoot().DescendantNodes().OfType<Microsoft.CodeAnalysis.CSharp.Syntax.AssignmentExpressionSyntax>())
                    if (Microsoft.CodeAnalysis.CSharp.CSharpExtensions.GetSymbolInfo(model, node.Left).Symbol is Microsoft.CodeAnalysis.IPropertySymbol { Name: "Tag" } &&
                        Microsoft.CodeAnalysis.CSharp.CSharpExtensions.GetConstantValue(model, node.Right) is { HasValue: true, Value: string tag })
                        tags.Add(tag);
            }
            return tags;
        });

        private string? PathProblem(string path)
        {
            if (_paths.Contains(path)) return null;
            var parts = path.Split('/');
            if (!_paths.Contains(parts[0])) return $"no object named \"{parts[0]}\" in any shipped scene or template";
            int found = 1;
            while (found < parts.Length && _paths.Contains(string.Join('/', parts[..(found + 1)]))) found++;
            return $"no \"{parts[found]}\" under \"{string.Join('/', parts[..found])}\" in any shipped scene or template";
        }

        private string? ResourceProblem(string path, string typeName)
        {
            var type = typeof(GameEngine).Assembly.GetType(typeName) ?? throw new InvalidOperationException($"no engine type {typeName}");
            try
            {
                return _resources.Engine.Resources.Load(type, path) is null ? $"no {type.Name} resource of that path under content/" : null;
            }
            catch (ContentException e)
            {
                return $"the {type.Name} resource does not load: {e.Message}";
            }
        }
    }
}
