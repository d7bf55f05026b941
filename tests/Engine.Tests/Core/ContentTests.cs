/*
 * Checks how YAML content turns into templates, scenes and text, and what is reported when it
 * can't. Each test makes its own TestEngine; those that need special files write them under its
 * data directory and call AddRoot before loading, since the loads go through the engine's roots.
 * Valid content is judged by walking the built objects, damaged content by the ContentException
 * message, which has to lead an author to the file. LateLoader covers the remaining case, a load
 * made from inside a running frame, where the outcome is read from the engine's log and quit flag.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class ContentTests
{
    [Fact]
    public void Template_copies_are_deep_with_references_inside_the_tree_remapped()
    {
        using var t = new TestEngine();
        t.LoadEmpty();
        var template = Resources.Load<GameObject>("Templates/Crate")!;
        Assert.NotNull(template);
        Assert.False(template.ActiveInHierarchy); // templates never run
        var copy = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var link = copy.GetComponent<Linker>()!;

        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal("Box", copy.Tag);
        // Assert.Same compares identity, so a link still pointing at the template's own Lid would
        // fail here even though that object looks just like the copy's.
        Assert.Same(copy.Transform.Find("Lid")!.GameObject, link.Target);
        Assert.Same(copy.Transform.Find("Lid/Handle"), link.TargetTransform);
        Assert.Same(copy.GetComponent<KeyMover>(), link.Mover);
        Assert.Equal(new[] { link.Target, link.TargetTransform!.GameObject }, link.Many);
        Assert.Equal((Mood.Angry, new Vector3(1, 2, 3), 2, 0.5f, true, "crate"), (link.Mood, link.Offset, link.Count, link.Ratio, link.Flag, link.Label));
        // The alpha is 128 / 255, about 0.502, which is what a colour byte of 128 gives; 0.5 would
        // not be equal.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), link.Tint);
        Assert.Equal(4f, copy.GetComponent<KeyMover>()!.Speed);
        // The position passed to Instantiate moves the root and the child follows: (3, 0, 0) plus
        // the lid's one unit up gives (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), copy.Transform.Find("Lid")!.Position);
        // Find reaches an inactive child too, and the copy keeps the child's own active flag.
        Assert.False(copy.Transform.Find("Lid/Handle")!.GameObject.ActiveSelf);

        // The copy's records are its own; the template is untouched.
        link.Stats[0].Value = 99;
        link.Many.Clear();
        // The second copy is made after the first was changed, so a list or record shared through
        // the template would show up here as 99 or as an empty list.
        var second = EngineObject.Instantiate(template).GetComponent<Linker>()!;
        Assert.Equal(3, second.Stats[0].Value);
        Assert.Equal(2, second.Many.Count);
        Assert.Equal(3, template.GetComponent<Linker>()!.Stats[0].Value);
    }

    [Fact]
    public void Scene_file_builds_objects_with_template_overrides_and_references()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.LoadScene("MoverRoom");
        var box = GameObject.Find("Box1")!;
        Assert.Equal(7f, box.GetComponent<KeyMover>()!.Speed);
        Assert.False(box.Transform.Find("Lid")!.GameObject.ActiveSelf);
        var watcher = GameObject.Find("Watcher")!.GetComponent<Linker>()!;
        // References in a scene reach across separate objects: the watcher holds the very Player
        // that Find returns, and below it a component that sits on Box1.
        Assert.Same(GameObject.Find("Player"), watcher.Target);
        Assert.Same(box.GetComponent<KeyMover>(), watcher.Mover);
        Assert.True(t.Engine.RenderSettings.Fog);
        Assert.Equal(30f, t.Engine.RenderSettings.FogEndDistance);
    }

    [Theory]
    [InlineData("components:\n  - type: NoSuchThing\n", "unknown component type 'NoSuchThing'")]
    [InlineData("components:\n  - type: KeyMover\n    Sped: 3\n", "KeyMover has no field 'Sped'")]
    [InlineData("components:\n  - type: KeyMover\n    Speed: fast\n", "expected a number, found 'fast'")]
    [InlineData("components:\n  - type: Linker\n    Mood: angry\n", "'angry' is not a member of Mood")]
    [InlineData("components:\n  - type: Linker\n    Target: { ref: Nowhere }\n", "reference 'Nowhere' not found")]
    [InlineData("colour: red\n", "unknown object key 'colour'")]
    [InlineData("components:\n  - type: Linker\n    Offset: [1, 2]\n", "expected a list of 3 numbers")]
    [InlineData("name: [unclosed\n", "Bad.yaml")]
    [InlineData("components:\n  - type: Linker\n    Count: 99999999999\n", "Bad.yaml:4: Bad.Linker.Count: '99999999999' is out of range for Int32")]
    [InlineData("components:\n  - type: Linker\n    Count: 1e300\n", "Bad.yaml:4: Bad.Linker.Count: '1e300' is out of range")]
    [InlineData("name: Twice\nname: Again\n", "Bad.yaml:2")]
    [InlineData("children:\n  - name: A\n\t- name: B\n", "Bad.yaml:4: a tab in the indentation")]
    [InlineData("components: [a, b\nchildren: ]\n", "Bad.yaml:2: the '[' is not closed on its line")]
    [InlineData("name: x\n--- \n: : :\n", "Bad.yaml")]
    [InlineData("template: Bad/Bad\n", "template 'Bad/Bad' refers to itself (Bad/Bad > Bad/Bad)")]
    public void Content_errors_name_the_file_and_the_field(string yaml, string expected)
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Bad");
        Directory.CreateDirectory(dir);
        // A second name key is an error in itself, as the Twice row shows, so the line is added
        // only where the row brings none; otherwise that error could hide the expected one.
        File.WriteAllText(Path.Combine(dir, "Bad.yaml"), yaml.StartsWith("name:", StringComparison.Ordinal) ? yaml : "name: Bad\n" + yaml);
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        // Assert.Throws accepts this exact type only, so a parser or conversion exception that got
        // through unwrapped would fail the row.
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Bad/Bad"));
        // The whole message is handed over as the failure text, so a failing row shows what was
        // really reported.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
        Assert.Contains("Bad.yaml", e.Message);
    }

    [Theory]
    [InlineData("scale: [1, Infinity, 1]\n", "Bad.yaml:2: Bad.scale: 'Infinity' is not a finite number")]
    [InlineData("scale: [NaN, 1, 1]\n", "Bad.yaml:2: Bad.scale: 'NaN' is not a finite number")]
    [InlineData("position: [0, 1e39, 0]\n", "Bad.yaml:2: Bad.position: '1e39' is not a finite number")]
    [InlineData("scale: [1e38, 0.2, 16]\n", "Bad.yaml:2: Bad.scale: the scale 1E+38 is beyond 100000")]
    [InlineData("position: [0, -2e5, 0]\n", "Bad.yaml:2: Bad.position: the position -200000 is beyond 100000")]
    [InlineData("components:\n  - { type: BoxCollider, Size: [-Infinity, 1, 1] }\n", "Bad.yaml:3: Bad.BoxCollider.Size: '-Infinity' is not a finite number")]
    [InlineData("components:\n  - { type: BoxCollider, Size: [1e38, 1, 1] }\n", "Bad.yaml:3: Bad.BoxCollider: the size 1E+38 is beyond 100000")]
    [InlineData("components:\n  - { type: BoxCollider, Center: [0, 1e30, 0] }\n", "Bad.yaml:3: Bad.BoxCollider: the centre 1E+30 is beyond")]
    [InlineData("components:\n  - { type: SphereCollider, Radius: NaN }\n", "Bad.yaml:3: Bad.SphereCollider.Radius: 'NaN' is not a finite number")]
    [InlineData("components:\n  - { type: CapsuleCollider, Height: 1e20 }\n", "Bad.yaml:3: Bad.CapsuleCollider: the height 1E+20 is beyond")]
    [InlineData("components:\n  - { type: Rigidbody, mass: 0 }\n", "Bad.yaml:3: Bad.Rigidbody.mass: must be more than 0, not 0")]
    [InlineData("components:\n  - { type: Rigidbody, Mass: 0 }\n", "Bad.yaml:3: Bad.Rigidbody.Mass: must be more than 0, not 0")]
    [InlineData("components:\n  - { type: Rigidbody, mass: -2 }\n", "Bad.yaml:3: Bad.Rigidbody.mass: must be more than 0, not -2")]
    [InlineData("components:\n  - { type: Rigidbody, Mass: NaN }\n", "Bad.yaml:3: Bad.Rigidbody.Mass: 'NaN' is not a finite number")]
    [InlineData("template: Bad/Body\noverrides:\n  - { path: ., type: Rigidbody, mass: 0 }\n", "Bad.yaml:4: Bad:..Rigidbody.mass: must be more than 0, not 0")]
    [InlineData("template: Bad/Body\noverrides:\n  - { path: ., type: GameObject, scale: [1, 1, 1e9] }\n", "Bad.yaml:4: Bad: the scale 1E+09 is beyond")]
    public void Values_no_body_collider_or_place_can_take_are_content_errors_naming_the_line(string yaml, string expected)
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Bad");
        Directory.CreateDirectory(dir);
        // A sound template for the two override rows to build on.
        File.WriteAllText(Path.Combine(dir, "Body.yaml"), "name: Body\ncomponents:\n  - { type: Rigidbody, mass: 2 }\n  - { type: BoxCollider }\n");
        File.WriteAllText(Path.Combine(dir, "Bad.yaml"), "name: Bad\n" + yaml);
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        // Loading the base by itself first shows that a failure in an override row comes from the
        // overriding value and not from Body.
        Assert.NotNull(Resources.Load<GameObject>("Bad/Body"));
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Bad/Bad"));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    /// <summary>On its <see cref="AtUpdate"/>th update loads the template or the scene <see cref="Path"/>.</summary>
    private sealed class LateLoader : Behaviour
    {
        /// <summary>
        /// Inside this class the name hides System.IO.Path.
        /// </summary>
        public string Path = "";
        /// <summary>
        /// "scene" and "scene in the background" choose the two scene loads; any other text loads a
        /// template.
        /// </summary>
        public string Kind = "template";
        public int AtUpdate = 3;
        public int FrameOfLoad;
        private int _updates;

        protected override void Update()
        {
            // Equality makes the load happen once: with 3, updates one and two return, the third
            // loads, and later ones have counted past it.
            if (++_updates != AtUpdate) return;
            // Noted before the load, because a load that throws leaves the method at once.
            FrameOfLoad = Engine.Time.FrameCount;
            if (Kind == "scene") Engine.Scenes.LoadScene(Path);
            else if (Kind == "scene in the background") Engine.Scenes.LoadSceneAsync(Path);
            else Resources.Load<GameObject>(Path);
        }
    }

    [Theory]
    [InlineData("template", "Bad/Bad", "Bad/Bad.yaml:3: Bad.Rigidbody.mass: must be more than 0, not 0")]
    [InlineData("scene", "Late", "Scene/Late.yaml:3: Bad.scale: the scale 1E+38 is beyond 100000")]
    [InlineData("scene in the background", "Broken", "Scene/Broken.yaml:")]
    public void Damaged_content_met_in_the_middle_of_play_ends_the_run_after_that_frame(string kind, string path, string expected)
    {
        using var t = new TestEngine();
        var root = Path.Combine(t.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Bad"));
        Directory.CreateDirectory(Path.Combine(root, "Scene"));
        File.WriteAllText(Path.Combine(root, "Bad", "Bad.yaml"), "name: Bad\ncomponents:\n  - { type: Rigidbody, mass: 0 }\n");
        File.WriteAllText(Path.Combine(root, "Scene", "Late.yaml"), "objects:\n  - name: Bad\n    scale: [1e38, 1, 1]\n");
        File.WriteAllText(Path.Combine(root, "Scene", "Broken.yaml"), "objects:\n  - name: [unclosed\n");
        t.Engine.Resources.AddRoot(root, first: true);
        LateLoader? loader = null;
        // The callback has to have run by the time LoadEmpty returns, as the next line uses
        // loader. Path and Kind are set after that, ahead of the update that reads them.
        t.LoadEmpty(() => loader = new GameObject("Loader").AddComponent<LateLoader>());
        loader!.Path = path;
        loader.Kind = kind;

        // Asks for far more frames than are needed. The fault must not escape as an exception from
        // here, and the run has to stop by itself.
        t.Host.RunFrames(30);

        Assert.True(t.Engine.App.QuitRequested, "the run was asked to end");
        // Equal counts mean that no frame began after the one that met the damage; a run that went
        // on would have a higher count.
        Assert.Equal(loader.FrameOfLoad, t.Engine.Time.FrameCount);
        var fault = t.Engine.Log.ContentFault;
        Assert.NotNull(fault);
        // Both sides are brought to the platform's separator, so rows written with '/' also match
        // where paths use a backslash.
        Assert.Contains(expected.Replace('/', Path.DirectorySeparatorChar), fault!.Message.Replace('/', Path.DirectorySeparatorChar));
        // The line is the message alone: no stack trace follows it.
        Assert.Contains(t.Engine.Log.Lines, l => l == fault.Message);
    }

    /// <summary>
    /// A reader that recursed without a limit would overflow the stack, which .NET can't catch and
    /// which would end the whole test process instead of failing one row.
    /// </summary>
    [Theory]
    [InlineData("[", "]", 100_000)]
    [InlineData("{a: ", "}", 100_000)]
    [InlineData("- ", "", 2_000)]
    public void Very_deep_nesting_is_a_content_error_naming_the_file_and_line(string open, string close, int depth)
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Deep");
        Directory.CreateDirectory(dir);
        // "- " serves as a marker for block lists, where each level needs its own line indented
        // two spaces further, and close is unused. The text grows with the square of the depth:
        // 2,000 levels take about 4 million characters, 100,000 would take some 10 billion. The
        // bracket forms stay on one line around a single 1.
        string nested = open == "- "
            ? string.Concat(Enumerable.Range(0, depth).Select(i => new string(' ', i * 2) + "-\n"))
            : string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
        File.WriteAllText(Path.Combine(dir, "Deep.yaml"), "name: Deep\nposition:\n" + nested + "\n");
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Deep/Deep"));
        // The line number and the limit are matched as any digits, so the limit can change without
        // touching this test.
        Assert.Matches(@"Deep\.yaml:\d+: .*nested more than \d+ levels deep", e.Message);
    }

    [Fact]
    public void Templates_that_include_each_other_name_the_whole_loop()
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.DataDir, "content", "Loop");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "A.yaml"), "name: A\nchildren:\n  - template: Loop/B\n");
        File.WriteAllText(Path.Combine(dir, "B.yaml"), "name: B\nchildren:\n  - name: C\n    children:\n      - template: Loop/A\n");
        t.Engine.Resources.AddRoot(Path.Combine(t.DataDir, "content"), first: true);
        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Loop/A"));
        Assert.Contains("B.yaml:5", e.Message);
        Assert.Contains("template 'Loop/A' refers to itself (Loop/A > Loop/B > Loop/A)", e.Message);
        // The loop is not remembered as loading: the next load reports it again instead of passing.
        Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Loop/B"));
    }

    [Fact]
    public void An_authoring_write_is_seen_by_the_next_read_of_the_resource()
    {
        using var t = new TestEngine();
        var root = Path.Combine(t.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Files"));
        t.Engine.Resources.AddRoot(root, first: true);
        var file = Path.Combine(root, "Files", "Fresh.txt");

        // The file doesn't exist yet, so the first load also covers a miss followed by a write.
        Assert.Null(Resources.Load<TextAsset>("Files/Fresh"));
        AtomicFile.WriteAllText(file, "first");
        t.Engine.Resources.Forget("Files/Fresh");
        Assert.Equal("first", Resources.Load<TextAsset>("Files/Fresh")?.Text);
        AtomicFile.WriteAllText(file, "second");
        // A leading slash, a backslash and a trailing space must all come down to the same
        // resource as "Files/Fresh", or the load below could still give "first".
        t.Engine.Resources.Forget("/Files\\Fresh ");
        Assert.Equal("second", Resources.Load<TextAsset>("Files/Fresh")?.Text);
    }

    [Fact]
    public void Missing_resources_are_null_and_unknown_scenes_refuse_to_load()
    {
        using var t = new TestEngine();
        Assert.Null(Resources.Load<GameObject>("Templates/Nothing"));
        // A path that climbs with '..' gets the same null as a missing resource, not an exception.
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.False(t.Engine.Scenes.Exists("NoScene"));
        // Unlike a missing resource, a missing scene throws; Exists is the way to ask without
        // raising anything.
        Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadScene("NoScene"));
    }
}
