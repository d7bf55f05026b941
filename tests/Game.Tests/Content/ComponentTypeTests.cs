/*
 * Checks how ComponentTypes.Find turns a type name from content into a component type, and which
 * error it gives when it cannot. One test compiles two small assemblies at run time and loads them
 * after a first lookup; the other uses the two nested Twin classes below, which share a short
 * name.
 */
using System.Reflection;
using System.Runtime.Loader;
using Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Game.Tests.Content;

/// <summary>Content names component types of every assembly that can hold one, also those loaded after the
/// first lookup, and also through an assembly between them and the engine.</summary>
public class ComponentTypeTests
{
    [Fact]
    public void A_type_in_an_assembly_loaded_after_a_lookup_is_found_also_when_it_derives_from_the_engine_through_another()
    {
        // Assemblies in the default load context stay until the process ends, so a fresh suffix
        // keeps the names unknown to the first lookup.
        var id = Guid.NewGuid().ToString("N")[..8];
        string baseName = "LateBase" + id, typeName = "LateCrate" + id;

        // This lookup has to come before the loading below, otherwise the test would not show that
        // a later assembly is noticed.
        Assert.Null(ComponentTypes.Find(typeName, out var missing));
        Assert.Equal($"unknown component type '{typeName}'", missing);
        Assert.Equal(typeof(Dravik.Manager.GameManager), ComponentTypes.Find("GameManager", out _));

        // The middle assembly knows the engine; the last one only the middle one.
        var folder = Directory.CreateTempSubdirectory("dk-late-types-").FullName;
        try
        {
            // The runtime host's list of assembly paths, used as compile references so that the
            // generated source can name Engine.Behaviour.
            var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
                .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
            var middle = Compile(folder, "Middle" + id, $"public abstract class {baseName} : Engine.Behaviour {{ }}", platform);
            var last = Compile(folder, "Last" + id, $"public sealed class {typeName} : {baseName} {{ public float Size {{ get; set; }} }}",
                platform.Append(MetadataReference.CreateFromFile(middle)).ToList());

            // The middle assembly goes first: the default context does not search the temporary
            // folder for it when the base type of the last one is resolved.
            AssemblyLoadContext.Default.LoadFromAssemblyPath(middle);
            var loaded = AssemblyLoadContext.Default.LoadFromAssemblyPath(last);
            // The compiler records only references it used. This proves the premise that the last
            // assembly reaches the engine solely through the middle one.
            Assert.DoesNotContain(loaded.GetReferencedAssemblies(), r => r.Name == "Engine");

            var found = ComponentTypes.Find(typeName, out var error);
            Assert.Null(error);
            Assert.Same(loaded.GetType(typeName), found);
            // An abstract base is no component of its own.
            Assert.Null(ComponentTypes.Find(baseName, out _));
        }
        finally
        {
            try
            {
                // A loaded assembly file can be locked, as on Windows, so a failed clean-up must
                // not fail the test.
                Directory.Delete(folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    [Fact]
    public void A_name_two_component_types_share_is_ambiguous_and_each_full_name_is_found()
    {
        Assert.Null(ComponentTypes.Find("Twin", out var error));
        Assert.Equal("component type 'Twin' is ambiguous: Game.Tests.Content.LeftTwins+Twin, Game.Tests.Content.RightTwins+Twin", error);
        Assert.Equal(typeof(LeftTwins.Twin), ComponentTypes.Find("Game.Tests.Content.LeftTwins+Twin", out _));
        // The answer stays the same when asked again.
        Assert.Null(ComponentTypes.Find("Twin", out var again));
        Assert.Equal(error, again);
    }

    /// <summary>
    /// Writes the assembly to disk because LoadFromAssemblyPath takes an absolute file path;
    /// compile errors fail the test with their diagnostics.
    /// </summary>
    private static string Compile(string folder, string name, string source, List<MetadataReference> references)
    {
        var compilation = CSharpCompilation.Create(name, new[] { CSharpSyntaxTree.ParseText(source) }, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var path = Path.Combine(folder, name + ".dll");
        var result = compilation.Emit(path);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return path;
    }
}

public static class LeftTwins
{
    /// <summary>
    /// Nesting gives both classes the short name "Twin" but different full names, joined with "+"
    /// as reflection writes them. The expected error text spells out both, so renaming or moving
    /// either class changes it.
    /// </summary>
    public sealed class Twin : Behaviour;
}

public static class RightTwins
{
    public sealed class Twin : Behaviour;
}
