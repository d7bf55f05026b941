namespace Dravik.Controller;

public partial class DKJoystick
{
    /// <summary>Shows or hides the room labels of the current floor's page of the door map.</summary>
    public void MapLabelActive(bool isActive)
    {
        if (gMgr == null || gMgr.DoorsMapParent == null) return;
        var floors = gMgr.GameFloors;
        if (gMgr.CurrentFloorIndex < 0 || gMgr.CurrentFloorIndex >= floors.Count) return;
        var floor = floors[gMgr.CurrentFloorIndex].SceneFloor;
        if (floor == null) return;
        var page = gMgr.DoorsMapParent.Transform.Find(floor.Name + "_MAP");
        if (page == null) return;
        foreach (var mark in page.Children)
            if (mark.Name == "LABEL") mark.GameObject.SetActive(isActive);
    }
}
