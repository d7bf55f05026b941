/*
 * Keeps the colours that the floor builders share, so one edit here recolours everything that
 * names the entry, on whichever floor it stands. Entries are named for a material or use but serve
 * elsewhere too: the office printer takes Ceiling and the helipad's letter takes Marble. The map
 * picture has its own colours and does not follow these.
 */
namespace LevelGen;

/// <summary>The building's colours (linear RGB).</summary>
public static class Palette
{
    /// <summary>
    /// Being linear, 0.5 shows as about 188 of 255 in sRGB, so values from a colour picker need
    /// converting first.
    /// </summary>
    public static readonly Rgb Concrete = new(0.50f, 0.50f, 0.49f);
    public static readonly Rgb LobbyFloor = new(0.62f, 0.58f, 0.52f);
    public static readonly Rgb Carpet = new(0.22f, 0.26f, 0.33f);
    public static readonly Rgb UpperFloor = new(0.38f, 0.37f, 0.35f);
    public static readonly Rgb Ceiling = new(0.78f, 0.78f, 0.76f);
    public static readonly Rgb OuterWall = new(0.66f, 0.64f, 0.60f);
    public static readonly Rgb InnerWall = new(0.74f, 0.72f, 0.66f);
    public static readonly Rgb Partition = new(0.55f, 0.60f, 0.62f);
    public static readonly Rgb Wood = new(0.45f, 0.30f, 0.18f);
    public static readonly Rgb DarkWood = new(0.28f, 0.18f, 0.11f);
    public static readonly Rgb Marble = new(0.85f, 0.84f, 0.80f);
    public static readonly Rgb Metal = new(0.55f, 0.57f, 0.60f);
    public static readonly Rgb DarkMetal = new(0.22f, 0.23f, 0.25f);
    public static readonly Rgb Screen = new(0.05f, 0.06f, 0.08f);
    /// <summary>
    /// Passed as a second colour beside Screen, as LampGlow is beside LampPanel.
    /// </summary>
    public static readonly Rgb ScreenGlow = new(0.10f, 0.22f, 0.30f);
    public static readonly Rgb Fabric = new(0.15f, 0.16f, 0.18f);
    public static readonly Rgb Plant = new(0.16f, 0.38f, 0.14f);
    public static readonly Rgb Pot = new(0.42f, 0.24f, 0.16f);
    public static readonly Rgb Cardboard = new(0.66f, 0.50f, 0.30f);
    public static readonly Rgb Warning = new(0.85f, 0.65f, 0.10f);
    public static readonly Rgb Blood = new(0.35f, 0.03f, 0.03f);
    public static readonly Rgb LampPanel = new(0.92f, 0.93f, 0.90f);
    public static readonly Rgb LampGlow = new(0.9f, 0.9f, 0.82f);
    public static readonly Rgb WarmLight = new(1.0f, 0.92f, 0.78f);
    public static readonly Rgb ColdLight = new(0.80f, 0.90f, 1.0f);
    public static readonly Rgb Asphalt = new(0.20f, 0.20f, 0.21f);
    public static readonly Rgb LineWhite = new(0.80f, 0.80f, 0.76f);
    public static readonly Rgb Marker = new(0.9f, 0.2f, 0.9f);
}
