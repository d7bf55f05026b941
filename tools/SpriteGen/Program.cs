/*
 * Generates the sprites in one run: it settles the content folder, draws the UI kit inline, then
 * saves what the icon classes yield, the store sprites, the weapon sprites and the window icon.
 * Save encodes a canvas with PngWriter, overwrites an older file of that name and prints the path.
 * It creates no folders, so they have to exist before it is called. Shapes are distance functions,
 * negative inside, painted in order with later fills on top.
 */
using System.Globalization;
using System.Numerics;
using SpriteGen;

// Draws the UI kit sprites into <content>/UIItems/Image/UI, the placeholder and map icons into
// <content>/UIItems/Image/Icon, the door key button pictures into <content>/UIItems/Image/Door, and the
// placed items' icons into <content>/UIItems/Image/<category>.
// Usage: dotnet run --project tools/SpriteGen -- [content folder]
var content = args.Length > 0 ? args[0] : Engine.ContentPaths.FindShipped();
// Exit code 1 comes before anything is written. A path given as argument is used as it stands, and
// the CreateDirectory calls below make the levels that are absent.
if (content is null)
{
    Console.Error.WriteLine("content folder not found (run inside the repository or pass its path)");
    return 1;
}
var ui = Path.Combine(content, "UIItems", "Image", "UI");
var icons = Path.Combine(content, "UIItems", "Image", "Icon");
Directory.CreateDirectory(ui);
Directory.CreateDirectory(icons);

static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

// Maps p.Y over the canvas height the caller passes, not the shape's: at height 64, y 16 lies a
// quarter of the way from top to bottom colour.
static Func<Vector2, Vector4> Vertical(Vector4 top, Vector4 bottom, float height) =>
    p => Vector4.Lerp(top, bottom, Math.Clamp(p.Y / height, 0f, 1f));

void Save(string folder, string name, Canvas c, Vector4? border = null)
{
    var file = Path.Combine(folder, name + ".png");
    PngWriter.Write(file, c.Width, c.Height, c.ToBytes());
    // Just the sprites that pass a border get this file; invariant culture keeps a decimal point
    // in it whatever the machine's locale.
    if (border is { } b)
        File.WriteAllText(Path.Combine(folder, name + ".border.txt"),
            string.Create(CultureInfo.InvariantCulture, $"{b.X} {b.Y} {b.Z} {b.W}\n"));
    Console.WriteLine(file);
}

// Button background: rounded, light top to darker bottom, thin dark edge; sliced with 16 px corners.
{
    var c = new Canvas(64, 64);
    var half = new Vector2(31, 31);
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), half, 12), Rgba(20, 24, 30));
    // Taking 2 px off half size and radius alike keeps the edge evenly thick round the corners.
    // The outer corner ends 13 px in (1 px margin plus radius 12), inside the 16 px slice.
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), half - new Vector2(2), 10), Vertical(Rgba(250, 250, 250), Rgba(196, 200, 206), 64));
    Save(ui, "ButtonBackground", c, new Vector4(16, 16, 16, 16));
}

// Panel frame: dark translucent body with a light 3 px frame; sliced with 20 px corners.
{
    var c = new Canvas(64, 64);
    var half = new Vector2(31, 31);
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), half, 14), Rgba(225, 228, 232, 0.95f));
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 32), half - new Vector2(3), 11), Rgba(24, 28, 34, 0.88f));
    Save(ui, "PanelFrame", c, new Vector4(20, 20, 20, 20));
}

// Five stars in a row, the rate prompt's bar (drawn filled from the left).
{
    var c = new Canvas(320, 64);
    for (int i = 0; i < 5; i++)
    {
        // Centres are 64 px apart, so a fill of one fifth shows one whole star. At y 34 the top
        // point reaches y 6 and the lowest about y 57, which leaves nearly equal margins.
        var centre = new Vector2(32 + i * 64, 34);
        c.Fill(p =>
        {
            var d = p - centre;
            float a = MathF.Atan2(d.Y, d.X) + MathF.PI / 2f;
            float k = MathF.Cos(MathF.PI / 5f) / MathF.Cos(((a % (2 * MathF.PI / 5f)) + 2 * MathF.PI / 5f) % (2 * MathF.PI / 5f) - MathF.PI / 5f);
            // Radius by angle, with 0 pointing up: 28 at the points (every 72 degrees) and 13 in
            // the notches between. The power narrows the points, giving about 20 at 18 degrees.
            // The absolute value also hides the seam where Atan2 jumps by a full turn, since the
            // cosine only changes sign there.
            float r = 13f + 15f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 2.2f);
            return d.Length() - r;
        }, Rgba(255, 255, 255));
    }
    Save(ui, "Stars", c);
}

// Stick base: translucent disc with a ring and four direction marks.
{
    var c = new Canvas(256, 256);
    var centre = new Vector2(128, 128);
    c.Fill(p => Canvas.Circle(p, centre, 124), Rgba(255, 255, 255, 0.18f));
    c.Fill(p => Canvas.Ring(p, centre, 121, 5), Rgba(255, 255, 255, 0.75f));
    foreach (var dir in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0) })
    {
        var tip = centre + dir * 104;
        // A quarter turn of dir gives the arrow's half width: for up (0, -1) side is (12, 0), and
        // the arms run from (140, 38) and (116, 38) to the tip (128, 24).
        var side = new Vector2(-dir.Y, dir.X) * 12;
        var back = centre + dir * 90;
        c.Fill(p => MathF.Min(Canvas.Segment(p, back + side, tip, 5), Canvas.Segment(p, back - side, tip, 5)), Rgba(255, 255, 255, 0.7f));
    }
    Save(ui, "StickBase", c);
}

// Stick knob: shaded disc.
{
    var c = new Canvas(128, 128);
    var centre = new Vector2(64, 64);
    c.Fill(p => Canvas.Circle(p, centre, 62), Rgba(30, 34, 40, 0.6f));
    c.Fill(p => Canvas.Circle(p, centre, 58), p =>
    {
        // The light spot sits up and left of the centre. The disc's far edge is about 84 px from
        // it, so the clamp holds the last few pixels at the darker colour.
        float t = Math.Clamp((p - new Vector2(48, 44)).Length() / 80f, 0f, 1f);
        return Vector4.Lerp(Rgba(245, 247, 250, 0.95f), Rgba(150, 156, 166, 0.95f), t);
    });
    Save(ui, "StickKnob", c);
}

// Toggle box and its check mark.
{
    var c = new Canvas(48, 48);
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 24), new Vector2(23, 23), 8), Rgba(20, 24, 30));
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(24, 24), new Vector2(20, 20), 6), Rgba(250, 250, 250));
    Save(ui, "ToggleBox", c);
    var m = new Canvas(48, 48);
    m.Fill(p => MathF.Min(Canvas.Segment(p, new Vector2(11, 25), new Vector2(20, 35), 7), Canvas.Segment(p, new Vector2(20, 35), new Vector2(37, 13), 7)), Rgba(40, 150, 70));
    Save(ui, "Checkmark", m);
}

// Slider track (sliced) and handle.
{
    var c = new Canvas(32, 16);
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(16, 8), new Vector2(15.5f, 7.5f), 7.5f), Rgba(255, 255, 255));
    // Radius 7.5 plus the half pixel margin makes the round ends 8 px wide, so the slice covers
    // them and leaves the middle 16 columns to stretch.
    Save(ui, "SliderTrack", c, new Vector4(8, 8, 8, 8));
    var h = new Canvas(48, 48);
    h.Fill(p => Canvas.Circle(p, new Vector2(24, 24), 23), Rgba(20, 24, 30));
    h.Fill(p => Canvas.Circle(p, new Vector2(24, 24), 20), Vertical(Rgba(255, 255, 255), Rgba(205, 210, 216), 48));
    Save(ui, "SliderHandle", h);
}

// White disc for radial gauges.
{
    var c = new Canvas(128, 128);
    c.Fill(p => Canvas.Circle(p, new Vector2(64, 64), 63), Rgba(255, 255, 255));
    Save(ui, "Circle", c);
}

// Placeholder icon: framed square with a diamond, for items whose picture is not drawn yet.
{
    var c = new Canvas(128, 128);
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(62, 62), 16), Rgba(70, 78, 90));
    c.Fill(p => Canvas.RoundedBox(p, new Vector2(64, 64), new Vector2(56, 56), 12), Vertical(Rgba(150, 160, 175), Rgba(105, 114, 128), 128));
    c.Fill(p => (MathF.Abs(p.X - 64) + MathF.Abs(p.Y - 64)) * 0.7071f - 26f, Rgba(235, 238, 242));
    c.Fill(p => (MathF.Abs(p.X - 64) + MathF.Abs(p.Y - 64)) * 0.7071f - 14f, Rgba(105, 114, 128));
    Save(icons, "Placeholder", c);
}

// Mini-map icons of the points a floor offers: save (a floppy-like square), store (a coin), storage (a box).
{
    var save = new Canvas(64, 64);
    save.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Rgba(40, 140, 90));
    save.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 33), new Vector2(15, 15), 3), Rgba(240, 244, 246));
    save.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 24), new Vector2(9, 5), 1), Rgba(40, 140, 90));
    Save(icons, "SAVEPOINT", save);

    var store = new Canvas(64, 64);
    store.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Rgba(200, 150, 40));
    store.Fill(p => Canvas.Ring(p, new Vector2(32, 32), 17, 4), Rgba(255, 236, 170));
    store.Fill(p => Canvas.Segment(p, new Vector2(32, 22), new Vector2(32, 42), 3), Rgba(255, 236, 170));
    Save(icons, "STOREPOINT", store);

    var storage = new Canvas(64, 64);
    storage.Fill(p => Canvas.Circle(p, new Vector2(32, 32), 30), Rgba(60, 100, 170));
    storage.Fill(p => Canvas.RoundedBox(p, new Vector2(32, 34), new Vector2(16, 12), 2), Rgba(230, 236, 244));
    storage.Fill(p => Canvas.Segment(p, new Vector2(16, 30), new Vector2(48, 30), 1.5f), Rgba(60, 100, 170));
    Save(icons, "STORAGEPOINT", storage);
}

// The placed items' icons.
foreach (var (path, icon) in ItemIcons.All().Concat(ItemIcons.Inventory()).Concat(OrderIcons.All()).Concat(SpeakerPhotos.All()).Concat(PickupIcons.All()).Concat(DoorIcons.All()).Concat(MarkIcons.All()).Concat(ArcadeIcons.All()).Concat(KeyPictures.All()).Concat(DeviceIcons.All()))
{
    var folder = Path.Combine(content, "UIItems", "Image", Path.GetDirectoryName(path)!);
    Directory.CreateDirectory(folder);
    // GetFileName keeps the dotted part, so "Weapon/SHOTGUN.AMMO" is saved as SHOTGUN.AMMO.png;
    // stripping an extension would lose .AMMO.
    Save(folder, Path.GetFileName(path), icon);
}
// Draws these icons a second time as a lookup for the store sprites. ToDictionary throws on a
// repeated path, so GroupBy comes first and the last icon wins, as it does among the saved files.
var drawn = ItemIcons.All().Concat(ItemIcons.Inventory()).Concat(PickupIcons.All()).GroupBy(i => i.Path).ToDictionary(g => g.Key, g => g.Last().Icon);
foreach (var (path, icon) in StoreSprites.All(drawn))
{
    var folder = Path.Combine(content, "UIItems", "StoreItems", Path.GetDirectoryName(path)!);
    Directory.CreateDirectory(folder);
    Save(folder, Path.GetFileName(path), icon);
}
// Picks the folders and names itself and saves through the callback, which passes no border.
WeaponSprites.Write(content, (folder, name, canvas) => Save(folder, name, canvas));
{
    var folder = Path.Combine(content, "UIItems", "Image", Path.GetDirectoryName(WindowIcon.Path)!);
    Directory.CreateDirectory(folder);
    Save(folder, Path.GetFileName(WindowIcon.Path), WindowIcon.Draw());
}
return 0;
