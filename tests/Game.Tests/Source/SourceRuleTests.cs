using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Source;

/// <summary>House rules of src/Game that the compiler does not check by itself.</summary>
public class SourceRuleTests
{
    /// <summary>
    /// A destroyed engine object equals null only through its == and its truth value: `is null`,
    /// `is not null`, `?.`, `??` and `??=` see the live reference and read a dead zombie as present.
    /// </summary>
    [Fact]
    public void Engine_objects_are_tested_for_null_only_through_their_operators()
    {
        Assert.True(Found(EngineObjectNullChecks).Count == 0, Report(Found(EngineObjectNullChecks)));
    }

    /// <summary>Three or more positional bool literals say nothing at the call site: name them.</summary>
    [Fact]
    public void Calls_with_three_or_more_bool_literals_name_them()
    {
        Assert.True(Found(PositionalBoolLiterals).Count == 0, Report(Found(PositionalBoolLiterals)));
    }

    /// <summary>A mistyped preference key reads 0 or "" without a word: keys are named only through PrefKeys.</summary>
    [Fact]
    public void Preference_keys_are_named_through_their_constants()
    {
        Assert.True(Found(PreferenceKeyLiterals).Count == 0, Report(Found(PreferenceKeyLiterals)));
    }

    /// <summary>Templates are copied in one place, so that a missing or damaged one is met the same way everywhere.</summary>
    [Fact]
    public void Templates_are_copied_through_the_one_routine()
    {
        var found = GameSource.Compilation.SyntaxTrees
            .Where(t => !t.FilePath.EndsWith("DKUtils.Templates.cs", StringComparison.Ordinal))
            .SelectMany(t =>
            {
                var model = GameSource.Compilation.GetSemanticModel(t);
                return t.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>()
                    .Where(call => model.GetSymbolInfo(call).Symbol is IMethodSymbol { Name: "Instantiate", ContainingType.Name: "EngineObject" })
                    .Select(call => $"{GameSource.Where(call)}: {Short(call)}");
            })
            .ToList();
        Assert.True(found.Count == 0, "copy templates with DKUtils.CopyTemplate:\n" + string.Join("\n", found));
    }

    /// <summary>A `!` on what the compiler already knows is not null says nothing, and hides the few that matter.</summary>
    [Fact]
    public void Null_forgiving_operators_are_only_where_the_compiler_needs_them()
    {
        var found = RedundantNullForgiving(GameSource.Compilation, GameSource.Compilation.SyntaxTrees.ToList());
        Assert.True(found.Count == 0, Report(found));
    }

    /// <summary>The desktop layer works keys for any game; the game's display paths live in the game's table.</summary>
    [Fact]
    public void The_desktop_layer_names_none_of_the_games_display()
    {
        var desktop = Path.Combine(Path.GetDirectoryName(GameSource.Root)!, "Engine.Desktop");
        var text = string.Join("\n", Directory.EnumerateFiles(desktop, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
        var names = Dravik.Controller.KeyboardControls.Table.Bindings.SelectMany(b => b.Buttons)
            .Append(Dravik.Controller.KeyboardControls.Table.DisplayRoot).Distinct();
        Assert.All(names, n => Assert.DoesNotContain($"\"{n}\"", text, StringComparison.Ordinal));
    }

    /// <summary>The rules find what they are meant to find (a small file in the game's context).</summary>
    [Theory]
    [InlineData("var t = GameObject.Find(\"A\")?.Transform;", "?.")]
    [InlineData("var go = GameObject.Find(\"A\") ?? new GameObject(\"B\");", "??")]
    [InlineData("GameObject? go = null; go ??= new GameObject(\"B\");", "??=")]
    [InlineData("if (GameObject.Find(\"A\") is null) return;", "is null")]
    [InlineData("if (GameObject.Find(\"A\") is not null) return;", "is not null")]
    [InlineData("Transform? t = null; if (t is { } live) live.Position = default;", "is { }")]
    [InlineData("string? s = null; var n = s?.Length ?? 0; if (s is null) return;", null)]
    [InlineData("var go = GameObject.Find(\"A\"); if (go == null || !go) return;", null)]
    [InlineData("var t = GameObject.Find(\"A\").OrNull()?.Transform.OrNull() ?? null; if (t.OrNull() is { } live) return;", null)]
    public void The_null_rule_flags_engine_objects_only(string statement, string? expected)
    {
        var found = Check(statement, EngineObjectNullChecks);
        if (expected is null) Assert.Empty(found);
        else Assert.Equal(expected, Assert.Single(found).What);
    }

    [Theory]
    [InlineData("Prefs.SetInt(Dravik.PrefKeys.MaxSound, 1); var k = Dravik.PrefKeys.IsMute; Prefs.GetInt(k);", 0)]
    [InlineData("Prefs.SetInt(\"MaxSuond\", 1);", 1)]
    [InlineData("const string key = \"MaxSound\"; Prefs.GetString(key + \"_\"); Prefs.DeleteKey($\"{key}\");", 2)]
    public void The_key_rule_flags_keys_spelt_out(string statement, int expected)
    {
        Assert.Equal(expected, Check(statement, PreferenceKeyLiterals).Count);
    }

    [Theory]
    [InlineData("var go = GameObject.Find(\"A\"); if (go != null) go!.SetActive(true);", 1)]
    [InlineData("var go = GameObject.Find(\"A\"); go!.SetActive(true);", 0)]
    [InlineData("string? s = System.Environment.GetEnvironmentVariable(\"X\"); if (s is null) return; var n = s!.Length;", 1)]
    [InlineData("string s = null!; var n = s.Length;", 0)]
    [InlineData("var go = GameObject.Find(\"A\"); if (go == null) return; GameObject live = go!; live.SetActive(true);", 0)]
    [InlineData("string? s = System.Environment.GetEnvironmentVariable(\"X\"); var n = s!.Length; var m = s!.Length;", 1)]
    public void The_null_forgiving_rule_flags_what_is_known_not_null(string statement, int expected)
    {
        var tree = Probe(statement);
        Assert.Equal(expected, RedundantNullForgiving(GameSource.Compilation.AddSyntaxTrees(tree), new[] { tree }).Count);
    }

    [Theory]
    [InlineData("M(true, false, true);", 1)]
    [InlineData("M(true, false, c: true);", 0)]
    [InlineData("M(true, false);", 0)]
    [InlineData("new Probe(true, true, false, 1);", 1)]
    public void The_bool_rule_counts_positional_literals(string statement, int expected)
    {
        Assert.Equal(expected, Check(statement, PositionalBoolLiterals).Count);
    }

    internal sealed record Finding(string Where, string What, string Code);

    private static List<Finding> Found(Func<SyntaxTree, SemanticModel, IEnumerable<Finding>> rule)
    {
        var c = GameSource.Compilation;
        return c.SyntaxTrees.SelectMany(t => rule(t, c.GetSemanticModel(t))).ToList();
    }

    private static string Report(List<Finding> found) =>
        $"{found.Count} found:\n" + string.Join("\n", found.Select(f => $"{f.Where}: {f.What} in `{f.Code}`"));

    private static List<Finding> Check(string statement, Func<SyntaxTree, SemanticModel, IEnumerable<Finding>> rule)
    {
        var tree = Probe(statement);
        var compilation = GameSource.Compilation.AddSyntaxTrees(tree);
        // The probe's own errors (its syntax, declarations and body): the rest of the compilation is the game's,
        // which compiles.
        var model = compilation.GetSemanticModel(tree);
        var errors = model.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return rule(tree, model).ToList();
    }

    private static SyntaxTree Probe(string statement)
    {
        var source = $$"""
            using Engine;
            namespace Probe;
            public sealed class Probe
            {
                public Probe(bool a, bool b, bool c, int d) { }
                private static void M(bool a, bool b, bool c = false) { }
                private static void Body() { {{statement}} }
            }
            """;
        return CSharpSyntaxTree.ParseText(source, (CSharpParseOptions)GameSource.Compilation.SyntaxTrees[0].Options, path: "Probe.cs");
    }

    private static bool IsEngineObject(ITypeSymbol? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == "EngineObject" && t.ContainingNamespace.ToDisplayString() == "Engine") return true;
        return false;
    }

    /// <summary>An engine object not passed through <c>OrNull()</c> first (which turns a destroyed
    /// object into a real null, after which every null form reads it right).</summary>
    private static bool IsEngineObject(SemanticModel model, ExpressionSyntax e) =>
        IsEngineObject(model.GetTypeInfo(e).Type) && !EndsInOrNull(model, e);

    private static bool EndsInOrNull(SemanticModel model, ExpressionSyntax e) => e switch
    {
        ParenthesizedExpressionSyntax p => EndsInOrNull(model, p.Expression),
        ConditionalAccessExpressionSyntax a => EndsInOrNull(model, a.WhenNotNull),
        InvocationExpressionSyntax call => model.GetSymbolInfo(call).Symbol is IMethodSymbol { Name: "OrNull", ContainingType.Name: "EngineObjectExtensions" },
        _ => false,
    };

    internal static IEnumerable<Finding> EngineObjectNullChecks(SyntaxTree tree, SemanticModel model)
    {
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            string? what = node switch
            {
                ConditionalAccessExpressionSyntax a when IsEngineObject(model, a.Expression) => "?.",
                BinaryExpressionSyntax b when b.IsKind(SyntaxKind.CoalesceExpression) && IsEngineObject(model, b.Left) => "??",
                AssignmentExpressionSyntax s when s.IsKind(SyntaxKind.CoalesceAssignmentExpression) && IsEngineObject(model, s.Left) => "??=",
                IsPatternExpressionSyntax p when IsEngineObject(model, p.Expression) => NullPattern(p.Pattern),
                _ => null,
            };
            if (what is not null) yield return new Finding(GameSource.Where(node), what, Short(node));
        }
    }

    /// <summary>`x!.Member` and `x![i]`: a `!` that only answers for the one access. (One that hands its value on,
    /// to a variable, an argument or a return, answers for later uses as well, and stays.)</summary>
    private static bool IsReceiver(PostfixUnaryExpressionSyntax n) => n.Parent switch
    {
        MemberAccessExpressionSyntax m => m.Expression == n,
        ElementAccessExpressionSyntax e => e.Expression == n,
        _ => false,
    };

    /// <summary>`x!` where the compiler would not warn without it: each `!` is blanked out (a space keeps every
    /// place where it was), the trees compiled again, and a `!` counts as needed only where a nullable warning
    /// then falls on its operand.</summary>
    internal static List<Finding> RedundantNullForgiving(CSharpCompilation compilation, IReadOnlyList<SyntaxTree> trees)
    {
        var blanked = new List<(SyntaxTree Original, SyntaxTree Blank, List<PostfixUnaryExpressionSyntax> Marks)>();
        foreach (var tree in trees)
        {
            var marks = tree.GetRoot().DescendantNodes().OfType<PostfixUnaryExpressionSyntax>()
                .Where(n => n.IsKind(SyntaxKind.SuppressNullableWarningExpression) && IsReceiver(n))
                .ToList();
            if (marks.Count == 0) continue;
            var text = tree.GetText();
            var changes = marks.Select(m => new Microsoft.CodeAnalysis.Text.TextChange(m.OperatorToken.Span, " "));
            blanked.Add((tree, tree.WithChangedText(text.WithChanges(changes)), marks));
        }
        var again = compilation;
        foreach (var (original, blank, _) in blanked) again = again.ReplaceSyntaxTree(original, blank);
        // A few trees asked about (a probe) are compiled again on their own; all of them, as one compilation.
        var diagnostics = trees.Count == compilation.SyntaxTrees.Length
            ? again.GetDiagnostics()
            : blanked.SelectMany(b => again.GetSemanticModel(b.Blank).GetDiagnostics()).ToImmutableArray();
        var warnings = diagnostics
            .Where(d => d.Severity == DiagnosticSeverity.Warning && d.Id.StartsWith("CS86", StringComparison.Ordinal) && d.Location.IsInSource)
            .GroupBy(d => d.Location.SourceTree!)
            .ToDictionary(g => g.Key, g => g.Select(d => d.Location.SourceSpan).ToList());
        var found = new List<Finding>();
        foreach (var (original, blank, marks) in blanked)
        {
            var spans = warnings.GetValueOrDefault(blank) ?? new List<Microsoft.CodeAnalysis.Text.TextSpan>();
            foreach (var mark in marks)
            {
                if (spans.Any(w => w.IntersectsWith(mark.Operand.Span) || w.Contains(mark.Span))) continue;
                var at = mark.OperatorToken.GetLocation().GetLineSpan().StartLinePosition;
                found.Add(new Finding($"{GameSource.RelativePath(original)}:{at.Line + 1}:{at.Character + 1}", "`!` the compiler does not need", Short(mark)));
            }
        }
        return found;
    }

    /// <summary>A preference call whose key is a constant of its own making rather than one of PrefKeys.</summary>
    internal static IEnumerable<Finding> PreferenceKeyLiterals(SyntaxTree tree, SemanticModel model)
    {
        foreach (var node in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            if (model.GetSymbolInfo(node).Symbol is not IMethodSymbol { ContainingType: { Name: "Prefs" } type } m || type.ContainingNamespace.ToDisplayString() != "Engine") continue;
            if (m.Parameters.Length == 0 || m.Parameters[0].Type.SpecialType != SpecialType.System_String || node.ArgumentList.Arguments.Count == 0) continue;
            var key = node.ArgumentList.Arguments[0].Expression;
            if (model.GetConstantValue(key) is not { HasValue: true }) continue;
            if (model.GetSymbolInfo(key).Symbol is IFieldSymbol { ContainingType.Name: "PrefKeys" }) continue;
            yield return new Finding(GameSource.Where(node), "preference key spelt out", Short(node));
        }
    }

    /// <summary>Patterns that only test for null: `null`, `not null` and an empty property pattern.</summary>
    private static string? NullPattern(PatternSyntax pattern) => pattern switch
    {
        ConstantPatternSyntax { Expression: LiteralExpressionSyntax l } when l.IsKind(SyntaxKind.NullLiteralExpression) => "is null",
        UnaryPatternSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax l } } when l.IsKind(SyntaxKind.NullLiteralExpression) => "is not null",
        RecursivePatternSyntax { Type: null, PositionalPatternClause: null } => "is { }",
        _ => null,
    };

    internal static IEnumerable<Finding> PositionalBoolLiterals(SyntaxTree tree, SemanticModel model)
    {
        foreach (var list in tree.GetRoot().DescendantNodes().OfType<ArgumentListSyntax>())
        {
            int count = list.Arguments.Count(a => a.NameColon is null &&
                (a.Expression.IsKind(SyntaxKind.TrueLiteralExpression) || a.Expression.IsKind(SyntaxKind.FalseLiteralExpression)));
            if (count >= 3) yield return new Finding(GameSource.Where(list.Parent!), $"{count} positional bool literals", Short(list.Parent!));
        }
    }

    private static string Short(SyntaxNode node)
    {
        var text = string.Join(' ', node.ToString().Split((char[])['\r', '\n', ' '], StringSplitOptions.RemoveEmptyEntries));
        return text.Length <= 100 ? text : text[..97] + "...";
    }
}
