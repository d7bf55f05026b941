/*
 * Loads animator controllers and empty object templates by path through a real engine over the
 * shipped content. xUnit asks the static Controllers for its paths without a test instance, so
 * that method opens and disposes content of its own, while each test case works on the fresh
 * content held in _content. Both tests make their own engine current before they load.
 */
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<string> Controllers()
    {
        // Only path strings leave this method, so the engine can be disposed before the first case
        // runs.
        using var content = new ShippedContent();
        return new TheoryData<string>(content.Engine.Resources.List("Animator", ".yaml"));
    }

    /// <summary>Every controller loads with the game's state scripts it names.</summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_controller_loads(string path)
    {
        _content.Engine.MakeCurrent();
        Assert.NotNull(_content.Engine.Resources.Load<AnimatorController>(path));
    }

    [Theory]
    [InlineData("GAME_SCENE_ATTRIBUT/ALL_ITEM", "ALL_ITEM")]
    [InlineData("GAME_SCENE_ATTRIBUT/STARTPOINT", "STARTPOINT")]
    [InlineData("GAME_SCENE_ATTRIBUT/ALL_PARTICLES", "ALL_PARTICLES")]
    [InlineData("GAME_SCENE_ATTRIBUT/TEMP", "TEMP")]
    [InlineData("ItemPrefab/EmptyObject", "EmptyObject")]
    public void Empty_template_loads_under_its_name(string path, string name)
    {
        _content.Engine.MakeCurrent();
        var template = _content.Engine.Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        Assert.Equal(name, template.Name);
        Assert.Equal(0, template.Transform.ChildCount);
    }
}
