using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Tests.Fixtures;

/// <summary>A scene's record in the scene item file, read as text: its field of a new game's zombies, and that
/// text with the figures a live export writes from moving bodies rounded.</summary>
public static class SceneRecordText
{
    public static string Field7(string file, string scene) =>
        file.Split('∞').Single(r => r.Split('●')[0].Trim() == scene).Split('●')[7].Trim();

    // Positions and angles are written from live bodies by the export: compared to a tenth. The rest pose an
    // entry makes a zombie in is the body's until it first moves, and the export writes the pose of the moment.
    public static string Rounded(string text) =>
        Regex.Replace(Regex.Replace(text, @"♠-?\d+(?=↔|\r|\n|$)", "♠(pose)"), @"-?\d+\.\d+(E-?\d+)?", m =>
        {
            var r = Math.Round(double.Parse(m.Value, CultureInfo.InvariantCulture), 1);
            return (r == 0 ? 0 : r).ToString(CultureInfo.InvariantCulture);
        });
}
