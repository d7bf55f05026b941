using System.Numerics;

namespace LevelGen;

/// <summary>
/// The places a survivor is sent to for a task, under each floor's "JOB_SPOTS": a ladder up to the office's
/// ceiling hatch (climb), the gap under the open-plan desks (crawl), the reception chair (seat) and the
/// server rack's console (job). Each holder keeps its spots under "SEATPOINT"; a spot's first child is the
/// pose a seated body takes, "BODY_GOALPOINT" the point it faces, "Body" the body path Body_0, Body_1, ...
/// that the clip's events walk, "BODY_ENTERPOINT" where the path ends, "Hand" and "Foot" the holds
/// (HandR_0, HandL_0, ..., FootR_0, ...), "RFOOTIK"/"LFOOTIK" where a working body plants its feet, and
/// "NAVSTACLE" the obstacle that keeps others off it while it is used.
/// </summary>
public static class Spots
{
    public static void Place(Kit kit, Node lobby, Node office, Node upper)
    {
        // Lobby: the receptionist's chair behind the counter, facing the hall.
        var seat = Holder(lobby, "ReceptionChair", new Vector3(0, 0, 2.4f), 180f);
        var s = Spot(seat, "Seat01", Vector3.Zero);
        s.Children.Insert(0, new Node("SeatPose") { Position = new Vector3(0, 0.05f, 0) });
        s.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(0, 1.2f, 2f) });
        s.Add(Kit.Obstacle("NAVSTACLE", Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f)).Also(n => n.Active = false));

        // Office: a steel ladder on the west wall up to a hatch in the ceiling.
        var ladder = Holder(office, "VentLadder", new Vector3(-11.55f, 0, 3.2f), -90f);
        var geometry = office.Child("GEOMETRY")!.Child("Furniture")!;
        geometry.Add(kit.Box("LadderRailL", new Vector3(-11.62f, 1.8f, 2.95f), new Vector3(0.05f, 3.6f, 0.05f), Palette.Metal));
        geometry.Add(kit.Box("LadderRailR", new Vector3(-11.62f, 1.8f, 3.45f), new Vector3(0.05f, 3.6f, 0.05f), Palette.Metal));
        for (int i = 0; i < 9; i++)
            geometry.Add(kit.Box($"LadderRung{i + 1}", new Vector3(-11.62f, 0.3f + 0.38f * i, 3.2f), new Vector3(0.04f, 0.03f, 0.5f), Palette.Metal));
        geometry.Add(kit.Box("CeilingHatch", new Vector3(-11.2f, Building.Height - 0.005f, 3.2f), new Vector3(0.8f, 0.02f, 0.8f), Palette.DarkMetal));
        var climb = Spot(ladder, "Climb01", new Vector3(0, 0, -0.45f));
        climb.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(0, 1.5f, 1f) });
        var body = climb.Group("Body");
        for (int i = 0; i < 4; i++) body.Add(new Node($"Body_{i}") { Position = new Vector3(0, 0.55f + 0.6f * i, 0.12f) });
        climb.Add(new Node("BODY_ENTERPOINT") { Position = new Vector3(0, Building.Height - 0.9f, 0.35f) });
        Holds(climb, "Hand", 1.2f, 6);
        Holds(climb, "Foot", 0.3f, 5);
        climb.Add(Kit.Obstacle("NAVSTACLE", new Vector3(0, 0, 0.2f), new Vector3(0.8f, 2f, 0.8f)).Also(n => n.Active = false));

        // Office: the crawl under the south row of desks, west to east.
        var crawlHolder = Holder(office, "DeskCrawl", new Vector3(-9.4f, 0, -5.5f), 90f);
        var crawl = Spot(crawlHolder, "Crawl01", Vector3.Zero);
        crawl.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(0, 0.3f, 8f) });
        var path = crawl.Group("Body");
        for (int i = 0; i < 5; i++) path.Add(new Node($"Body_{i}") { Position = new Vector3(0, 0, 0.8f + 1.4f * i) });
        crawl.Add(new Node("BODY_ENTERPOINT") { Position = new Vector3(0, 0, 8f) });

        // Upper floor: a console against the server room's east wall, in front of the racks.
        var console = Holder(upper, "ServerConsole", new Vector3(3.05f, 0, 2.6f), 90f);
        var furniture = upper.Child("GEOMETRY")!.Child("Furniture")!;
        furniture.Add(kit.Block("ConsoleDesk", new Vector3(3.6f, 0, 2.6f), new Vector3(0.45f, 0.8f, 0.9f), Palette.DarkMetal));
        furniture.Add(kit.Box("ConsoleScreen", new Vector3(3.72f, 1.1f, 2.6f), new Vector3(0.5f, 0.32f, 0.04f), Palette.Screen, Palette.ScreenGlow, yaw: -90));
        var job = Spot(console, "Job01", Vector3.Zero);
        job.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(0, 1.1f, 1f) });
        job.Add(new Node("RFOOTIK") { Position = new Vector3(0.12f, 0.05f, 0.05f) });
        job.Add(new Node("LFOOTIK") { Position = new Vector3(-0.12f, 0.05f, 0.05f) });
        job.Add(Kit.Obstacle("NAVSTACLE", Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f)).Also(n => n.Active = false));
    }

    private static Node Holder(Node floor, string name, Vector3 at, float yaw)
    {
        var all = floor.Child("JOB_SPOTS") ?? floor.Group("JOB_SPOTS");
        return all.Add(new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) });
    }

    private static Node Spot(Node holder, string name, Vector3 at) =>
        (holder.Child("SEATPOINT") ?? holder.Group("SEATPOINT")).Add(new Node(name) { Position = at });

    /// <summary>Right and left holds of one kind a rung apart, from <paramref name="from"/> up.</summary>
    private static void Holds(Node spot, string kind, float from, int count)
    {
        var group = spot.Group(kind);
        foreach (var (side, x) in new[] { ("R", 0.18f), ("L", -0.18f) })
            for (int i = 0; i < count; i++)
                group.Add(new Node($"{kind}{side}_{i}") { Position = new Vector3(x, from + 0.38f * i + (side == "L" ? 0.19f : 0f), 0.42f) });
    }
}
