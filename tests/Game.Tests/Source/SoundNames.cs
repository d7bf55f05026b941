using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;

namespace Game.Tests.Source;

/// <summary>
/// The sound paths DKUtils.FindAudio can be asked for, followed through the game's wrappers and the
/// strings it builds: a parameter is read at every call site of its method, a local at its initializer
/// and assignments, a cache's factory lambda at its body, "a" + b + $"{c}" piece by piece, an enum's
/// ToString as each member's name. A piece the reading cannot know (a field set in a scene, a random
/// number) stands as "*", so a built name reads as a pattern such as "Sound/Stuff/Hit_*".
/// </summary>
internal sealed class SoundNames
{
    /// <summary>Above this many values a piece counts as unknown: the cross product of pieces grows fast.</summary>
    private const int MaxValues = 256;

    private const int MaxDepth = 8;

    private readonly Func<SyntaxTree, SemanticModel> _model;
    private readonly Dictionary<IMethodSymbol, List<IInvocationOperation>> _callsOf = new(SymbolEqualityComparer.Default);
    private readonly HashSet<ISymbol> _inProgress = new(SymbolEqualityComparer.Default);

    /// <param name="models">The semantic model of a tree of <paramref name="compilation"/> (the caller's, so that a
    /// tree is bound once).</param>
    public SoundNames(CSharpCompilation compilation, Func<SyntaxTree, SemanticModel> models)
    {
        _model = models;
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = _model(tree);
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (model.GetOperation(node) is not IInvocationOperation call) continue;
                var m = call.TargetMethod.OriginalDefinition;
                if (!_callsOf.TryGetValue(m, out var list)) _callsOf[m] = list = new();
                list.Add(call);
            }
        }
    }

    /// <summary>The paths one FindAudio call can load: a null category makes "Sound/" + id, else
    /// "Sound/" + category + "/" + id. An empty category or id is the code's "no sound", not a name. When
    /// the call sits in a wrapper that takes both, each call site's pair is read together, so a wrapper
    /// of ("UI", "Ceklik") and ("Weapon", "TakeWeapon") does not make "Weapon/Ceklik".</summary>
    public IEnumerable<string> Paths(IInvocationOperation findAudio, IOperation? category, IOperation? id)
    {
        if (id is null) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bind in Bindings(findAudio, category, id))
        {
            var categories = category is null ? new List<string?> { null } : Values(category, 0, bind);
            var ids = Values(id, 0, bind);
            foreach (var cat in categories)
                foreach (var text in ids)
                {
                    if (text is null or "" || cat is "") continue;
                    var path = Collapse(cat is null ? "Sound/" + text : "Sound/" + cat + "/" + text);
                    if (seen.Add(path)) yield return path;
                }
        }
    }

    /// <summary>One binding of the enclosing method's parameters per call site of it, when the category
    /// and id read them; else one empty binding.</summary>
    private IEnumerable<Dictionary<IParameterSymbol, IOperation>?> Bindings(IInvocationOperation findAudio, IOperation? category, IOperation id)
    {
        var model = findAudio.SemanticModel!;
        var method = model.GetEnclosingSymbol(findAudio.Syntax.SpanStart) as IMethodSymbol;
        bool readsParameters = method is { MethodKind: MethodKind.Ordinary or MethodKind.LocalFunction } &&
            new[] { category, id }.OfType<IOperation>().SelectMany(o => o.DescendantsAndSelf()).OfType<IParameterReferenceOperation>()
                .Any(p => SymbolEqualityComparer.Default.Equals(p.Parameter.ContainingSymbol, method));
        if (!readsParameters || !_callsOf.TryGetValue(method!.OriginalDefinition, out var calls))
        {
            yield return null;
            yield break;
        }
        foreach (var call in calls)
        {
            var bind = new Dictionary<IParameterSymbol, IOperation>(SymbolEqualityComparer.Default);
            foreach (var arg in call.Arguments)
                if (arg.Parameter is { } p && arg.ArgumentKind != ArgumentKind.ParamArray) bind[p.OriginalDefinition] = arg.Value;
            yield return bind;
        }
    }

    /// <summary>The whole strings (no unknown piece) an argument of another name-taking call can be,
    /// through locals and conditionals; its parameters are read by the caller's own wrapper rule.</summary>
    public IEnumerable<string> Constants(IOperation value)
    {
        _noParameters = true;
        try
        {
            return Values(value, 0).OfType<string>().Where(v => v.Length > 0 && !v.Contains('*', StringComparison.Ordinal)).ToList();
        }
        finally
        {
            _noParameters = false;
        }
    }

    private bool _noParameters;

    private static string Collapse(string pattern)
    {
        while (pattern.Contains("**", StringComparison.Ordinal)) pattern = pattern.Replace("**", "*", StringComparison.Ordinal);
        return pattern;
    }

    private static List<string?> Unknown() => new() { "*" };

    /// <summary>The strings (null for a null constant) an expression can be, "*" standing for an unknown piece.</summary>
    private List<string?> Values(IOperation value, int depth, Dictionary<IParameterSymbol, IOperation>? bind = null)
    {
        if (depth > MaxDepth) return Unknown();
        while (value is IConversionOperation or IParenthesizedOperation)
            value = value is IConversionOperation c ? c.Operand : ((IParenthesizedOperation)value).Operand;
        if (value.ConstantValue.HasValue && value.Type is INamedTypeSymbol { TypeKind: TypeKind.Enum } enumType)
            return new() { enumType.GetMembers().OfType<IFieldSymbol>().FirstOrDefault(f => f.IsConst && Equals(f.ConstantValue, value.ConstantValue.Value))?.Name ?? "*" };
        if (value.ConstantValue.HasValue)
            return value.ConstantValue.Value switch
            {
                null => new() { null },
                string s => new() { s },
                var other => new() { Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) },
            };
        return value switch
        {
            IConditionalOperation { WhenFalse: { } whenFalse } c => Union(Values(c.WhenTrue, depth + 1, bind), Values(whenFalse, depth + 1, bind)),
            ICoalesceOperation c => Union(Values(c.Value, depth + 1, bind), Values(c.WhenNull, depth + 1, bind)),
            IBinaryOperation { OperatorKind: BinaryOperatorKind.Add } b when b.Type?.SpecialType == SpecialType.System_String =>
                Product(Values(b.LeftOperand, depth + 1, bind), Values(b.RightOperand, depth + 1, bind)),
            IInterpolatedStringOperation s => Interpolated(s, depth, bind),
            IInvocationOperation call => Invocation(call, depth, bind),
            IParameterReferenceOperation p => bind is not null && bind.TryGetValue(p.Parameter.OriginalDefinition, out var bound) ? Values(bound, depth + 1) : Parameter(p.Parameter, depth),
            ILocalReferenceOperation l => Local(l.Local, depth),
            _ => Unknown(),
        };
    }

    private static List<string?> Union(List<string?> a, List<string?> b)
    {
        var all = a.Concat(b).Distinct().ToList();
        return all.Count > MaxValues ? Unknown() : all;
    }

    /// <summary>Each left piece followed by each right piece. A null or empty piece is the code's fallback
    /// for "nothing here" (x ?? "", a guarded null), not a name: it stands as unknown.</summary>
    private static List<string?> Product(List<string?> left, List<string?> right)
    {
        if (left.Count * right.Count > MaxValues) return Unknown();
        return left.SelectMany(l => right.Select(r => (string?)(Piece(l) + Piece(r)))).Distinct().ToList();
    }

    private static string Piece(string? s) => string.IsNullOrEmpty(s) ? "*" : s;

    private List<string?> Interpolated(IInterpolatedStringOperation s, int depth, Dictionary<IParameterSymbol, IOperation>? bind)
    {
        List<string?>? result = null;
        foreach (var part in s.Parts)
        {
            var piece = part switch
            {
                IInterpolatedStringTextOperation t => Values(t.Text, depth + 1),
                IInterpolationOperation { FormatString: null, Alignment: null } i => Values(i.Expression, depth + 1, bind),
                _ => Unknown(),
            };
            result = result is null ? piece : Product(result, piece);
        }
        return result ?? new() { "" };
    }

    private List<string?> Invocation(IInvocationOperation call, int depth, Dictionary<IParameterSymbol, IOperation>? bind)
    {
        var m = call.TargetMethod;
        if (m.Name == "ToString" && call.Instance is { Type: INamedTypeSymbol { TypeKind: TypeKind.Enum } e })
            return e.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst).Select(f => (string?)f.Name).ToList();
        if (m.Name == "Trim" && call.Instance is { } trimmed && call.Arguments.Length == 0)
            return Values(trimmed, depth + 1, bind).Select(v => v is null ? null : v == "*" ? v : v.Trim()).ToList();
        // A cache's factory: the value is what the lambda makes.
        foreach (var arg in call.Arguments)
        {
            var lambda = arg.Value is IDelegateCreationOperation d ? d.Target as IAnonymousFunctionOperation : arg.Value as IAnonymousFunctionOperation;
            if (lambda is null) continue;
            var returned = lambda.Body.Descendants().OfType<IReturnOperation>().Select(r => r.ReturnedValue).OfType<IOperation>().ToList();
            if (returned.Count == 0) continue;
            return returned.Select(r => Values(r, depth + 1)).Aggregate(Union);
        }
        return Unknown();
    }

    /// <summary>A parameter of one of the game's methods: whatever its call sites pass (or its default).</summary>
    private List<string?> Parameter(IParameterSymbol parameter, int depth)
    {
        if (_noParameters || parameter.ContainingSymbol is not IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.LocalFunction } method) return Unknown();
        if (!_callsOf.TryGetValue(method.OriginalDefinition, out var calls) || !_inProgress.Add(parameter)) return Unknown();
        try
        {
            var result = new List<string?>();
            foreach (var call in calls)
            {
                var arg = call.Arguments.FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.Parameter?.OriginalDefinition, parameter.OriginalDefinition));
                if (arg is null || arg.ArgumentKind == ArgumentKind.ParamArray) return Unknown();
                result = Union(result, Values(arg.Value, depth + 1));
            }
            return result.Count == 0 ? Unknown() : result;
        }
        finally
        {
            _inProgress.Remove(parameter);
        }
    }

    /// <summary>A local: its initializer and every assignment in its method.</summary>
    private List<string?> Local(ILocalSymbol local, int depth)
    {
        if (!_inProgress.Add(local)) return Unknown();
        try
        {
            var result = new List<string?>();
            foreach (var reference in local.DeclaringSyntaxReferences)
            {
                if (reference.GetSyntax() is not VariableDeclaratorSyntax declarator) return Unknown();
                var model = _model(declarator.SyntaxTree);
                if (declarator.Initializer is { } init && model.GetOperation(init.Value) is { } initial)
                    result = Union(result, Values(initial, depth + 1));
                var body = declarator.Ancestors().FirstOrDefault(a => a is BaseMethodDeclarationSyntax or LocalFunctionStatementSyntax or AccessorDeclarationSyntax);
                if (body is null) return Unknown();
                foreach (var assignment in body.DescendantNodes().OfType<AssignmentExpressionSyntax>())
                {
                    if (model.GetOperation(assignment) is not IAssignmentOperation op || op.Target is not ILocalReferenceOperation target) continue;
                    if (!SymbolEqualityComparer.Default.Equals(target.Local, local)) continue;
                    result = Union(result, op is ISimpleAssignmentOperation ? Values(op.Value, depth + 1) : Unknown());
                }
            }
            return result.Count == 0 ? Unknown() : result;
        }
        finally
        {
            _inProgress.Remove(local);
        }
    }
}
