using System.Numerics;

namespace LevelGen;

/// <summary>
/// What a placed explosive shows when it goes off besides its effect: the animator the blast switches on
/// ("Animator/Explosive": the flash and the spreading scorch) and the scorch mark itself, hidden until then.
/// </summary>
public static class Explosives
{
    public static (string Path, Node Model) Dress(Kit kit, (string Path, Node Model) template)
    {
        var model = template.Model;
        if (!model.Components.Any(c => c.Type == "ExploderBehaviour")) return template;
        // Off until the blast: its clips animate the effect that the blast puts under the explosive.
        model.With("Animator", ("RuntimeAnimatorController", "Animator/Explosive"), ("Enabled", false));
        var dirt = kit.Cylinder("Dirt", new Vector3(0, 0.002f, 0), 0.5f, 0.006f, new Rgb(0.06f, 0.05f, 0.05f));
        dirt.Active = false;
        model.Add(dirt);
        return template;
    }
}
