using System.Numerics;

namespace LevelGen;

/// <summary>
/// What the office's story needs beyond the floors themselves: the target points met on arriving at the
/// offices and the upper floor, and the upper floor's
/// "STORY" group with the barricade the story clears and the spot a survivor is sent to guard.
/// </summary>
public static class StoryPoints
{
    public static void Place(Kit kit, Node office, Node upper)
    {
        // Just outside the stairwell, where a player coming up the stairs steps into the floor.
        office.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_OfficeArrival", new Vector3(9.5f, 1f, 1.0f), new Vector3(1.8f, 2f, 0.8f), "TARGETPOINT"));
        upper.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_UpperArrival", new Vector3(9.5f, 1f, 1.0f), new Vector3(1.8f, 2f, 0.8f), "TARGETPOINT"));

        // The server room's door is the card door placed with the other doors (a second door of the same name
        // here stood shut in its doorway when that one opened); the story unlocks it when the player arrives.

        var story = upper.Group("STORY");
        // Desks and chairs piled against the roof stairs' door; the story clears them at the end.
        var barricade = story.Group("RoofBarricade", new Vector3(10.95f, 0, 6.9f));
        barricade.Add(kit.Block("BarricadeDesk", new Vector3(0, 0, 0), new Vector3(1.4f, 0.75f, 0.7f), Palette.Wood, yaw: 8f));
        barricade.Add(kit.Block("BarricadeChair", new Vector3(0.2f, 0.75f, 0.1f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric, yaw: -20f));
        story.Add(Kit.Spot("GuardSpot", new Vector3(6.5f, 0, 1.2f), new Vector3(0.8f, 1f, 0.8f), yaw: -90));
    }
}
