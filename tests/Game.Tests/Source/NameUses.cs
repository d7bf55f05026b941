using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;

namespace Game.Tests.Source;

public enum NameKind
{
    /// <summary>"Name" or "Parent/Child/..." as GameObject.Find and Transform.Find take it.</summary>
    ObjectPath,

    /// <summary>A resource path of a given type (template, sprite, text, clip).</summary>
    Resource,

    /// <summary>A scene, "Name" or "Scene/Name".</summary>
    Scene,

    /// <summary>A key of the language table.</summary>
    LanguageKey,

    /// <summary>A parameter of an animation controller; <see cref="NameUse.ResourceType"/> is the type the call
    /// sets or reads ("Float", "Int", "Bool", "Trigger"), or null where any type does.</summary>
    AnimatorParameter,

    /// <summary>A tag an object is compared with or searched by.</summary>
    Tag,

    /// <summary>A named layer.</summary>
    Layer,
}

/// <summary>One literal name at one call site. <see cref="ResourceType"/> is the metadata name of the
/// loaded type for <see cref="NameKind.Resource"/> ("Engine.GameObject", ...). A sound name the game
/// builds is a pattern, "*" standing for each piece only known at run time (<see cref="IsPattern"/>).</summary>
public sealed record NameUse(NameKind Kind, string Name, string? ResourceType, string Where)
{
    public bool IsPattern => Name.Contains('*', StringComparison.Ordinal);
}

/// <summary>
/// Finds the literal names src/Game hands to the calls that look things up by name: the engine's
/// GameObject.Find, Transform.Find/FindDeep, Resources.Load&lt;T&gt;, LoadScene/LoadSceneAsync, and the game's
/// DKUtils.Translate and DKUtils.FindAudio (category and id make "Sound/Category/Id", read through
/// wrappers and built strings by <see cref="SoundNames"/>), an animator's parameter calls, tag comparisons
/// and searches (a comparison with an object's Tag too), and the layer table's lookups. A method of the
/// game that passes one of its string parameters straight on to such a call (GameManager.LoadGameObject,
/// a local "Child(path)") takes names of the same kind, so its call sites are read too. Constants count
/// as literals; both arms of a conditional and a local's initializer and assignments are read.
/// </summary>
public static class NameUses
{
    private sealed record Sink(NameKind Kind, string? ResourceType);

    public static List<NameUse> Find(CSharpCompilation compilation, IEnumerable<SyntaxTree>? only = null)
    {
        // One semantic model a tree for the whole search: a model binds the bodies of its tree once, and the
        // wrappers, the sound names and the calls all ask the same models.
        var models = new Dictionary<SyntaxTree, SemanticModel>();
        SemanticModel Model(SyntaxTree tree) => models.TryGetValue(tree, out var m) ? m : models[tree] = compilation.GetSemanticModel(tree);
        var sinks = WrapperSinks(compilation, Model);
        var uses = new List<NameUse>();
        SoundNames? sounds = null;
        foreach (var tree in only ?? compilation.SyntaxTrees)
        {
            var model = Model(tree);
            foreach (var call in Calls(tree, model))
            {
                var method = call.TargetMethod;
                if (IsMethod(method, "Dravik.DKUtils", "FindAudio") && call.Arguments.Length == 2)
                {
                    sounds ??= new SoundNames(compilation, Model);
                    foreach (var path in sounds.Paths(call, Arg(call, 0), Arg(call, 1)))
                        uses.Add(new NameUse(NameKind.Resource, path, "Engine.AudioClip", GameSource.Where(call.Syntax)));
                    continue;
                }
                foreach (var arg in call.Arguments)
                {
                    if (arg.Parameter is null) continue;
                    var sink = SeedSink(call, arg.Parameter) ??
                               sinks.GetValueOrDefault(arg.Parameter.OriginalDefinition);
                    if (sink is null) continue;
                    sounds ??= new SoundNames(compilation, Model);
                    var values = arg.Value is IArrayCreationOperation { Initializer: { } init } ? init.ElementValues : ImmutableArray.Create(arg.Value);
                    foreach (var value in values)
                        foreach (var text in sounds.Constants(value))
                            uses.Add(new NameUse(sink.Kind, text, sink.ResourceType, GameSource.Where(arg.Syntax)));
                }
            }
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<BinaryExpressionSyntax>())
            {
                if (model.GetOperation(node) is not IBinaryOperation { OperatorKind: BinaryOperatorKind.Equals or BinaryOperatorKind.NotEquals } op) continue;
                foreach (var (side, other) in new[] { (op.LeftOperand, op.RightOperand), (op.RightOperand, op.LeftOperand) })
                    if (side is IPropertyReferenceOperation { Property.Name: "Tag" } tag && tag.Property.ContainingType.ToDisplayString() is "Engine.GameObject" or "Engine.Component" &&
                        other.ConstantValue is { HasValue: true, Value: string name })
                        uses.Add(new NameUse(NameKind.Tag, name, null, GameSource.Where(node)));
            }
        }
        return uses;
    }

    private static IOperation? Arg(IInvocationOperation call, int ordinal) =>
        call.Arguments.FirstOrDefault(a => a.Parameter?.Ordinal == ordinal)?.Value;

    private static IEnumerable<IInvocationOperation> Calls(SyntaxTree tree, SemanticModel model)
    {
        foreach (var node in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            if (model.GetOperation(node) is IInvocationOperation op)
                yield return op;
    }

    private static bool IsMethod(IMethodSymbol m, string type, string name) =>
        m.Name == name && m.ContainingType.ToDisplayString() == type;

    /// <summary>The engine's and the game's own name-taking calls.</summary>
    private static Sink? SeedSink(IInvocationOperation call, IParameterSymbol parameter)
    {
        var m = call.TargetMethod;
        string type = m.ContainingType.ToDisplayString();
        if (type == "Engine.Layers" && m.Name == "Mask") return new Sink(NameKind.Layer, null);
        if (parameter.Type.SpecialType != SpecialType.System_String || parameter.Ordinal != 0) return null;
        return (type, m.Name) switch
        {
            ("Engine.GameObject", "Find") or ("Engine.Transform", "Find") or ("Engine.Transform", "FindDeep") => new Sink(NameKind.ObjectPath, null),
            ("Engine.Resources" or "Engine.ResourceManager", "Load") when m.TypeArguments.Length == 1 && m.TypeArguments[0] is INamedTypeSymbol t =>
                new Sink(NameKind.Resource, MetadataName(t)),
            ("Engine.SceneManager" or "Engine.SceneLoader", "LoadScene" or "LoadSceneAsync") => new Sink(NameKind.Scene, null),
            ("Dravik.DKUtils", "Translate") => new Sink(NameKind.LanguageKey, null),
            ("Engine.Animator", _) => AnimatorSink(m.Name),
            ("Engine.GameObject" or "Engine.Component", "CompareTag") or ("Engine.GameObject", "FindGameObjectsWithTag" or "FindWithTag")
                or ("Engine.SceneManager", "FindAllWithTag") => new Sink(NameKind.Tag, null),
            ("Engine.Layers", "NameToLayer") => new Sink(NameKind.Layer, null),
            _ => null,
        };
    }

    /// <summary>The parameter calls of an animator, with the type of parameter each one works.</summary>
    private static Sink? AnimatorSink(string method) => method switch
    {
        "SetFloat" or "GetFloat" => new Sink(NameKind.AnimatorParameter, "Float"),
        "SetInteger" or "GetInteger" => new Sink(NameKind.AnimatorParameter, "Int"),
        "SetBool" or "GetBool" => new Sink(NameKind.AnimatorParameter, "Bool"),
        "SetTrigger" or "ResetTrigger" => new Sink(NameKind.AnimatorParameter, "Trigger"),
        "HasParameter" => new Sink(NameKind.AnimatorParameter, null),
        _ => null,
    };

    private static string MetadataName(INamedTypeSymbol t) => t.ContainingNamespace.ToDisplayString() + "." + t.MetadataName;

    /// <summary>Parameters of the game's own methods that go straight on to a name-taking call, found
    /// until no more turn up (a wrapper of a wrapper).</summary>
    private static Dictionary<IParameterSymbol, Sink> WrapperSinks(CSharpCompilation compilation, Func<SyntaxTree, SemanticModel> model)
    {
        var sinks = new Dictionary<IParameterSymbol, Sink>(SymbolEqualityComparer.Default);
        var calls = compilation.SyntaxTrees.SelectMany(t => Calls(t, model(t))).ToList();
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var call in calls)
            {
                foreach (var arg in call.Arguments)
                {
                    if (arg.Parameter is null || arg.Value is not IParameterReferenceOperation { Parameter: var own }) continue;
                    if (own.ContainingSymbol is not IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.LocalFunction }) continue;
                    var sink = SeedSink(call, arg.Parameter) ?? sinks.GetValueOrDefault(arg.Parameter.OriginalDefinition);
                    if (sink is null || sinks.ContainsKey(own.OriginalDefinition)) continue;
                    sinks[own.OriginalDefinition] = sink;
                    grew = true;
                }
            }
        }
        return sinks;
    }
}
