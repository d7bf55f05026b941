using System.Reflection;

namespace Desktop.Tests;

/// <summary>The quick local run (<c>--filter "Speed!=Slow"</c>) leaves out the window tests by their trait, and
/// CI runs them in processes of their own, one window each: a window test without the trait would open a
/// second window beside the shards' ones.</summary>
public class WindowTraitTests
{
    [Fact]
    public void Every_window_test_class_is_marked_slow()
    {
        var unmarked = typeof(WindowTraitTests).Assembly.GetTypes()
            .Where(t => t.GetCustomAttributesData().Any(IsWindowCollection))
            .Where(t => !t.GetCustomAttributesData().Any(IsSlow))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(unmarked.Count == 0, "add [Trait(\"Speed\", \"Slow\")] beside [Collection(WindowCollection.Name)] on: " + string.Join(", ", unmarked));
    }

    private static bool IsSlow(CustomAttributeData a) =>
        a.AttributeType == typeof(TraitAttribute) &&
        a.ConstructorArguments.Select(c => c.Value as string).SequenceEqual(new[] { "Speed", "Slow" });

    private static bool IsWindowCollection(CustomAttributeData a) =>
        a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments.Count == 1 &&
        a.ConstructorArguments[0].Value as string == WindowCollection.Name;
}
