using System.Diagnostics;
using System.Globalization;
using System.Text;

// Writes the lesson videos "content/Tutorials/Tut_*.webm" (with their ".json" descriptions): the touch sticks on the
// left with the knob moving as a thumb would move it, and beside them the desktop keys that do the same, lit while
// they are held. Drawn by ffmpeg's filters from the game's own stick sprites and font, 480x270, 24 frames a second,
// VP9. Usage: dotnet run --project tools/TutorialGen [-- content-folder]. Needs ffmpeg on PATH.

var content = args.Length > 0 ? args[0] : FindContent();
var outDir = Path.Combine(content, "Tutorials");
Directory.CreateDirectory(outDir);

var lessons = new Lesson[]
{
    // Walk (a short drag, W), then run (to the edge, W + Shift), then a turn (Q, E).
    new("Tut_WalkRun", 6.0, new[]
    {
        new Beat(0.4, 2.2, Stick.Left, 0, -26, "W"),
        new Beat(2.6, 4.4, Stick.Left, 0, -46, "W", "Shift"),
        new Beat(4.8, 5.3, Stick.None, 0, 0, "Q"),
        new Beat(5.3, 5.8, Stick.None, 0, 0, "E"),
    }),
    // Raise the gun (Space held), then push the aim stick (F or the right mouse button) to fire; then reload.
    new("Tut_Shot", 6.0, new[]
    {
        new Beat(0.4, 4.2, Stick.None, 0, 0, "Space"),
        new Beat(1.2, 4.2, Stick.Right, 0, -40, "F"),
        new Beat(4.8, 5.6, Stick.None, 0, 0, "R"),
    }),
    // Shake the movement stick from side to side (or V) to push a grabbing zombie off.
    new("Tut_PushDef", 5.0, new[]
    {
        new Beat(0.5, 0.8, Stick.Left, -40, 0, "V"),
        new Beat(0.8, 1.1, Stick.Left, 40, 0),
        new Beat(1.1, 1.4, Stick.Left, -40, 0, "V"),
        new Beat(1.4, 1.7, Stick.Left, 40, 0),
        new Beat(1.7, 2.0, Stick.Left, -40, 0, "V"),
        new Beat(2.0, 2.3, Stick.Left, 40, 0),
        new Beat(2.3, 2.6, Stick.Left, -40, 0, "V"),
    }),
    // Hold an item (B opens the backpack), drag the aim stick to choose the distance, release to throw; G cancels.
    new("Tut_Throw", 6.0, new[]
    {
        new Beat(0.3, 1.0, Stick.None, 0, 0, "B"),
        new Beat(1.4, 2.4, Stick.Right, 0, -20, "F"),
        new Beat(2.4, 3.6, Stick.Right, 0, -44, "F"),
        new Beat(4.6, 5.3, Stick.None, 0, 0, "G"),
    }),
    // The order button (O), then an order (1 to 5).
    new("Tut_Command", 5.0, new[]
    {
        new Beat(0.5, 1.3, Stick.None, 0, 0, "O"),
        new Beat(1.8, 2.4, Stick.None, 0, 0, "1"),
        new Beat(3.0, 3.6, Stick.None, 0, 0, "O"),
        new Beat(4.0, 4.6, Stick.None, 0, 0, "2"),
    }),
};

foreach (var lesson in lessons) Write(lesson);
return 0;

void Write(Lesson lesson)
{
    const int w = 480, h = 270, fps = 24;
    string ui = Path.Combine(content, "UIItems", "Image", "UI");
    string font = Path.Combine(content, "Fonts", "DejaVuSans.ttf").Replace(":", "\\:");
    var keys = lesson.Beats.SelectMany(b => b.Keys).Distinct().ToList();
    var graph = new StringBuilder();
    graph.Append(Inv($"[1]scale=120:120[baseL];[1]scale=120:120[baseR];[2]scale=56:56[knobL];[2]scale=56:56[knobR];"));
    graph.Append("[0]");
    graph.Append(Inv($"drawtext=fontfile='{font}':text='TOUCH':fontcolor=0x8A93A0:fontsize=16:x=110-text_w/2:y=30,"));
    graph.Append(Inv($"drawtext=fontfile='{font}':text='KEYBOARD':fontcolor=0x8A93A0:fontsize=16:x=370-text_w/2:y=30,"));
    graph.Append(Inv($"drawbox=x=240:y=40:w=2:h=200:color=0x3A424C:t=fill[bg];"));
    graph.Append(Inv($"[bg][baseL]overlay=x=20:y=90[s1];[s1][baseR]overlay=x=140:y=90[s2];"));
    graph.Append(Inv($"[s2][knobL]overlay=x='{Offset(lesson, Stick.Left, true, 52)}':y='{Offset(lesson, Stick.Left, false, 122)}'[s3];"));
    graph.Append(Inv($"[s3][knobR]overlay=x='{Offset(lesson, Stick.Right, true, 172)}':y='{Offset(lesson, Stick.Right, false, 122)}'[s4];"));
    graph.Append("[s4]");
    for (int i = 0; i < keys.Count; i++)
    {
        var key = keys[i];
        int kw = key.Length > 1 ? 96 : 52, kx = 370 - kw / 2, ky = 70 + i * 50;
        if (keys.Count > 3) { kx = 270 + (i % 2) * 104; ky = 70 + (i / 2) * 56; }
        var lit = string.Join("+", lesson.Beats.Where(b => b.Keys.Contains(key)).Select(b => Inv($"between(t,{b.Start},{b.End})")));
        graph.Append(Inv($"drawbox=x={kx}:y={ky}:w={kw}:h=44:color=0x2A3138:t=fill,"));
        graph.Append(Inv($"drawbox=x={kx}:y={ky}:w={kw}:h=44:color=0xC8A640:t=fill:enable='{lit}',"));
        graph.Append(Inv($"drawbox=x={kx}:y={ky}:w={kw}:h=44:color=0x8A93A0:t=2,"));
        graph.Append(Inv($"drawtext=fontfile='{font}':text='{key}':fontcolor=white:fontsize=20:x={kx + kw / 2}-text_w/2:y={ky + 22}-text_h/2,"));
    }
    graph.Append("format=yuv420p[out]");
    var file = Path.Combine(outDir, lesson.Name + ".webm");
    int frames = (int)Math.Round(lesson.Seconds * fps);
    var args = new List<string>
    {
        "-y", "-hide_banner", "-loglevel", "error", "-threads", "1",
        "-f", "lavfi", "-i", Inv($"color=c=0x1A1F26:s={w}x{h}:r={fps}:d={lesson.Seconds}"),
        "-loop", "1", "-framerate", fps.ToString(CultureInfo.InvariantCulture), "-i", Path.Combine(ui, "StickBase.png"),
        "-loop", "1", "-framerate", fps.ToString(CultureInfo.InvariantCulture), "-i", Path.Combine(ui, "StickKnob.png"),
        "-filter_complex", graph.ToString(), "-map", "[out]", "-frames:v", frames.ToString(CultureInfo.InvariantCulture),
        "-c:v", "libvpx-vp9", "-b:v", "0", "-crf", "42", "-deadline", "good", "-row-mt", "0",
        "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-an", file,
    };
    Run(args);
    File.WriteAllText(file + ".json", Inv($"{{\"width\":{w},\"height\":{h},\"frameRate\":{fps},\"frameCount\":{frames}}}"));
    Console.WriteLine(Inv($"{lesson.Name}: {lesson.Seconds} s, {frames} frames, {new FileInfo(file).Length} bytes"));
}

// The knob's x or y: its rest place plus the offset of the beat running at time t.
static string Offset(Lesson lesson, Stick stick, bool x, int rest)
{
    var expr = rest.ToString(CultureInfo.InvariantCulture);
    foreach (var b in lesson.Beats.Where(b => b.Stick == stick).Reverse())
        expr = Inv($"if(between(t,{b.Start},{b.End}),{rest + (x ? b.Dx : b.Dy)},{expr})");
    return expr;
}

static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

static void Run(List<string> args)
{
    var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false };
    foreach (var a in args) info.ArgumentList.Add(a);
    using var p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start (apt-get install ffmpeg)");
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed with exit code {p.ExitCode}");
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(Path.Combine(candidate, "Scene"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
}

enum Stick { None, Left, Right }

sealed record Beat(double Start, double End, Stick Stick, int Dx, int Dy, params string[] Keys);

sealed record Lesson(string Name, double Seconds, Beat[] Beats);
