using System.Reflection;

namespace Dravik.App;

/// <summary>The version the build was stamped with (Directory.Build.props).</summary>
internal static class GameVersion
{
    /// <summary>The version with the build's commit when the build knew it ("1.0.0+1e00e9b...").</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone ("1.0.0"): saves compare it, so a rebuild of the same version reads them.</summary>
    public static string Number { get; } = Full.Split('+')[0];
}
