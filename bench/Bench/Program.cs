using Bench;

// Prints one line per figure: "name: value unit". Pass names to run only some groups.
var groups = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["data"] = DataBench.Run,
    ["engine"] = EngineBench.Run,
    ["animation"] = AnimationBench.Run,
    ["characters"] = () =>
    {
        CharactersBench.Run();
        CharacterBodiesBench.Run();
    },
    ["navigation"] = NavigationBench.Run,
    ["office"] = OfficeBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["ui"] = UIBench.Run,
    ["player"] = PlayerBench.Run,
    ["world"] = WorldBench.Run,
    ["window"] = WindowBench.Run,
    ["window-shots"] = WindowShots.Run,
    ["zombies"] = ZombieBench.Run,
    ["weapons"] = WeaponBench.Run,
    ["save"] = SaveBench.Run,
    ["start"] = StartBench.Run,
};
// The pictures are files written for a side-by-side comparison of two builds, so they are taken only when asked for.
var chosen = args.Length == 0 ? groups.Keys.Where(k => k != "window-shots").ToList() : args.ToList();
foreach (var name in chosen)
{
    if (!groups.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark group '{name}' ({string.Join(", ", groups.Keys)})");
        return 2;
    }
    run();
}
return 0;
