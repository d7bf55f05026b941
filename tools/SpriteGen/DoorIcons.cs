/*
 * Paints the door button pictures as 64 by 64 canvases and pairs each with its output path. All
 * walks the kinds and hands each one to Icon with a disc colour and a lock flag; Icon lays down
 * the disc, has Glyph draw the symbol over it, then adds the padlock if asked. Later fills cover
 * earlier ones, so the order of the Fill calls is the stacking order. Nothing is shared between
 * pictures except the constant colours and the kind list, and each picture starts on a fresh
 * canvas.
 */
using System.Numerics;

namespace SpriteGen;

/// <summary>
/// The door key button's pictures (UIItems/Image/Door): for every door kind a locked, an open and a close
/// picture ("WoodDoor_Locked", "Elevator_Open", ...), the plain "Door_Open" and "Door_Close", the
/// "Keyboard_Locked" of terminals and the "OnOff_" switch. A disc coloured by what a press does (red
/// locked, green open, slate close) carries the kind's glyph.
/// </summary>
internal static class DoorIcons
{
    private static readonly Vector4 Ink = new(0.97f, 0.97f, 0.95f, 1f);
    /// <summary>
    /// Serves both as the disc's rim and as the colour of details that look cut out of an Ink
    /// shape.
    /// </summary>
    private static readonly Vector4 Dark = new(0.12f, 0.13f, 0.15f, 1f);
    private static readonly Vector4 Locked = new(0.72f, 0.16f, 0.14f, 1f);
    private static readonly Vector4 Open = new(0.18f, 0.55f, 0.3f, 1f);
    private static readonly Vector4 Close = new(0.3f, 0.36f, 0.46f, 1f);

    /// <summary>
    /// Each name is both part of the output path and the key Glyph switches on, so renaming one
    /// here without its case there turns its symbol into the plain door.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "WoodDoor", "Elevator", "ElectricAutomatic", "NumberPanel", "CarDoor", "Handle", "PanelDoor", "DoubleDoor", "Item", "Windows",
        "ObjectAdjuster", "USBInjectorCode", "CardInjectorCode", "LockerDoor", "PassPrintDoor", "TurningKey", "PassLockNumber",
        "CPUCodeScreen", "DoingJob", "OnOff",
    };

    /// <summary>
    /// Runs lazily: a picture is painted only when the caller's enumeration reaches it, and
    /// enumerating again paints everything anew. The 20 kinds give 60 pictures and the four single
    /// ones below bring the total to 64.
    /// </summary>
    public static IEnumerable<(string Path, Canvas Icon)> All()
    {
        foreach (var kind in Kinds)
        {
            yield return ($"Door/{kind}_Locked", Icon(kind, Locked, locked: true));
            yield return ($"Door/{kind}_Open", Icon(kind, Open, locked: false));
            yield return ($"Door/{kind}_Close", Icon(kind, Close, locked: false));
        }
        yield return ("Door/Door_Open", Icon("WoodDoor", Open, locked: false));
        yield return ("Door/Door_Close", Icon("WoodDoor", Close, locked: false));
        // "Keyboard" is absent from Kinds, so it gets this locked picture but no open or close
        // one.
        yield return ("Door/Keyboard_Locked", Icon("Keyboard", Locked, locked: true));
        yield return ("Door/OnOff_", Icon("OnOff", Close, locked: false));
    }

    private static Canvas Icon(string kind, Vector4 disc, bool locked)
    {
        var c = new Canvas(64, 64);
        c.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Dark);
        // Three pixels smaller in radius than the dark circle beneath, which leaves a 3-pixel rim
        // showing.
        c.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 27), disc);
        Glyph(c, kind);
        if (locked)
        {
            // A small padlock in the lower right corner.
            c.Fill(p => Canvas.Circle(p, new Vector2(48, 48), 11), Dark);
            // The added term grows by one per pixel below y = 44 and so cuts the ring down to its
            // upper half, the shackle. On the ring's middle line the distance is -1, so coverage
            // reaches zero at y = 45.5, just where the lock's body begins.
            c.Fill(p => Canvas.Ring(p, new Vector2(48, 44), 4.5f, 2f) + MathF.Max(0, p.Y - 44), Ink);
            c.Fill(p => Canvas.RoundedBox(p, new Vector2(48, 50), new Vector2(6, 4.5f), 1.5f), Ink);
        }
        return c;
    }

    /// <summary>
    /// Shapes must stay within about 27 pixels of (32, 32) to remain on the coloured disc. A kind
    /// with no case of its own gets the plain door.
    /// </summary>
    private static void Glyph(Canvas c, string kind)
    {
        switch (kind)
        {
            case "Elevator":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(25, 32), new Vector2(6, 15), 1), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(39, 32), new Vector2(6, 15), 1), Ink);
                c.Fill(p => Canvas.Segment(p, new Vector2(32, 12), new Vector2(32, 52), 1f), Dark);
                break;
            case "ElectricAutomatic":
            case "PanelDoor":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 32), new Vector2(7, 16), 1), Ink);
                c.Fill(p => Canvas.Segment(p, new Vector2(36, 32), new Vector2(48, 32), 2f), Ink);
                // The smaller of two distances is the union of both strokes, so the arrowhead is
                // blended in a single fill.
                c.Fill(p => MathF.Min(Canvas.Segment(p, new Vector2(43, 27), new Vector2(48, 32), 2f), Canvas.Segment(p, new Vector2(43, 37), new Vector2(48, 32), 2f)), Ink);
                break;
            case "DoubleDoor":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 32), new Vector2(7, 16), 1), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(40, 32), new Vector2(7, 16), 1), Ink);
                c.Fill(p => Canvas.Circle(p, new Vector2(29, 33), 1.6f), Dark);
                c.Fill(p => Canvas.Circle(p, new Vector2(35, 33), 1.6f), Dark);
                break;
            case "NumberPanel":
            case "Keyboard":
            case "CPUCodeScreen":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(14, 17), 3), Ink);
                for (int r = 0; r < 3; r++)
                    for (int k = 0; k < 3; k++)
                    {
                        // Key centres fall at x = 25, 32, 39 and y = 24, 31, 38, leaving 2.6
                        // pixels between neighbouring keys.
                        var at = new Vector2(25 + k * 7, 24 + r * 7);
                        c.Fill(p => Canvas.RoundedBox(p, at, new Vector2(2.2f, 2.2f), 0.5f), Dark);
                    }
                break;
            case "PassPrintDoor":
            case "CardInjectorCode":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(17, 11), 3), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 30), new Vector2(4, 3), 1), new Vector4(0.85f, 0.7f, 0.2f, 1f));
                c.Fill(p => Canvas.Segment(p, new Vector2(21, 38), new Vector2(43, 38), 1.2f), Dark);
                break;
            case "TurningKey":
                c.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 15), Ink);
                c.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 5), Dark);
                c.Fill(p => Canvas.Segment(p, new Vector2(32, 19), new Vector2(32, 25), 1.5f), Dark);
                break;
            case "PassLockNumber":
                foreach (float x in new[] { 21f, 32f, 43f })
                {
                    c.Fill(p => Canvas.RoundedBox(p, new Vector2(x, 32), new Vector2(4.5f, 12), 1.5f), Ink);
                    c.Fill(p => Canvas.Segment(p, new Vector2(x - 3, 32), new Vector2(x + 3, 32), 1f), Dark);
                }
                break;
            case "USBInjectorCode":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 36), new Vector2(8, 12), 2), Ink);
                // The plug reaches down to y = 25 and the body starts at y = 24, so the two
                // overlap and read as one piece.
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 20), new Vector2(5, 5), 0.5f), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 20), new Vector2(3, 2.5f), 0.2f), Dark);
                break;
            case "Item":
            case "ObjectAdjuster":
            case "DoingJob":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 34), new Vector2(14, 11), 2), Ink);
                c.Fill(p => Canvas.Segment(p, new Vector2(18, 29), new Vector2(46, 29), 1.2f), Dark);
                break;
            case "Handle":
            case "CarDoor":
                c.Fill(p => Canvas.Circle(p, new Vector2(24, 32), 6), Ink);
                c.Fill(p => Canvas.Segment(p, new Vector2(24, 32), new Vector2(46, 32), 3.5f), Ink);
                break;
            case "Windows":
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 30), new Vector2(16, 11), 2), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 30), new Vector2(13, 8), 1), new Vector4(0.3f, 0.5f, 0.8f, 1f));
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 45), new Vector2(8, 1.5f), 0.5f), Ink);
                break;
            case "OnOff":
                // The added term opens a gap at the top of the ring for the stroke drawn next. At
                // x = 32 it adds 9, and on the ring's middle line coverage stays zero until about
                // 2.4 pixels to either side, while the stroke is only 1.3 wide each way. The test
                // on y keeps the bottom of the ring whole.
                c.Fill(p => Canvas.Ring(p, new Vector2(32, 34), 13, 2.6f) + MathF.Max(0, 3 - MathF.Abs(p.X - 32)) * (p.Y < 28 ? 3 : 0), Ink);
                c.Fill(p => Canvas.Segment(p, new Vector2(32, 16), new Vector2(32, 32), 2.6f), Ink);
                break;
            // Reached by "WoodDoor" and "LockerDoor", which have no case above, and so also by the
            // plain "Door_Open" and "Door_Close".
            default:
                // A plain door: a leaf in a frame with its handle.
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), new Vector2(11, 18), 1.5f), Ink);
                c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 33), new Vector2(8, 15), 1), new Vector4(0.55f, 0.38f, 0.22f, 1f));
                c.Fill(p => Canvas.Circle(p, new Vector2(37, 34), 1.8f), Ink);
                break;
        }
    }
}
