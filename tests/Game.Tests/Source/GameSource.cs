using Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Game.Tests.Source;

/// <summary>src/Game compiled in memory (once per test run) against the engine the tests run on, so
/// lints can ask the semantic model what type an expression has and which method a call binds to.</summary>
public static class GameSource
{
    private static readonly Lazy<(CSharpCompilation Compilation, string Root)> s_compiled = new(Compile);

    /// <summary>The src/Game folder of the repository.</summary>
    public static string Root => s_compiled.Value.Root;

    public static CSharpCompilation Compilation => s_compiled.Value.Compilation;

    /// <summary>A source file's path relative to the repository, with forward slashes.</summary>
    public static string RelativePath(SyntaxTree tree) =>
        Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(Root))!, tree.FilePath).Replace('\\', '/');

    /// <summary>"src/Game/x.cs:12" for a node.</summary>
    public static string Where(SyntaxNode node) =>
        $"{RelativePath(node.SyntaxTree)}:{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1}";

    private static (CSharpCompilation, string) Compile()
    {
        var repo = ContentPaths.RepositoryRoot() ?? throw new InvalidOperationException("repository not found");
        var root = Path.Combine(repo, "src", "Game");
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>
        {
            // The SDK's implicit usings of a console/library project.
            CSharpSyntaxTree.ParseText("""
                global using System;
                global using System.Collections.Generic;
                global using System.IO;
                global using System.Linq;
                global using System.Net.Http;
                global using System.Threading;
                global using System.Threading.Tasks;
                """, options, path: "ImplicitUsings.g.cs"),
        };
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, path: file));
        }
        var references = new List<MetadataReference>();
        var platform = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        foreach (var path in platform.Split(Path.PathSeparator))
        {
            // The game's own assembly is what is being compiled here.
            if (Path.GetFileNameWithoutExtension(path) is "Game") continue;
            references.Add(MetadataReference.CreateFromFile(path));
        }
        var compilation = CSharpCompilation.Create("Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("src/Game does not compile for the lint:\n" + string.Join("\n", errors));
        return (compilation, root);
    }
}
