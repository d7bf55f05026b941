namespace Dravik.Manager;

/// <summary>A label mark of the mini-map keeps the language key and font size it was read with: the page
/// shows the translated text, and an export has to write the key back, not the text.</summary>
public class MapMarkLabel : Behaviour
{
    public string? Key;
    public int FontSize = 12;
}
