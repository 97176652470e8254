/*
 * Covers scene loading, templates, transforms and content resources. The constructor resets the
 * engine and then registers two scenes whose builders each create one object, so a test can tell
 * from the objects present which scene is loaded. Scene changes asked for with Load or LoadAsync
 * take effect when the host runs a frame, while LoadNow acts at once. The resource test works on a
 * temporary content folder that it writes itself and deletes afterwards.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Core;

[Collection("Engine")]
public class SceneTests
{
    readonly HeadlessHost host;

    public SceneTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Recorder.Journal.Clear();
        host = new HeadlessHost();
        SceneCatalog.Register("First", 0, _ => new SceneObject("first-object").AddComponent<Recorder>().Tag = "first");
        SceneCatalog.Register("Second", 1, _ => new SceneObject("second-object"));
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        var events = new List<string>();
        Scenes.ActiveSceneChanged += (p, n) => events.Add($"changed {p.Name}->{n.Name}");
        Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        Scenes.LoadNow("First");
        var keeper = new SceneObject("keeper");
        keeper.DontDestroyOnLoad();
        // The child is never marked itself; it survives because its parent was.
        var keptChild = new SceneObject("kept-child", keeper.Transform);

        var op = Scenes.LoadAsync("Second");
        // Until a frame has run, the old scene and its objects are still in place.
        Assert.False(op.IsDone);
        Assert.NotNull(Scenes.FindObject("first-object"));
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Second", Scenes.Active.Name);
        Assert.Null(Scenes.FindObject("first-object"));
        Assert.NotNull(Scenes.FindObject("second-object"));
        Assert.True(World.Live(keeper));
        Assert.True(World.Live(keptChild));
        Assert.True(keptChild.IsPersistent);
        Assert.Contains("first.destroy", Recorder.Journal);
        // The old scene is reported as unloaded before the change to the new one is announced.
        Assert.Equal(["changed ->First", "unloaded First", "changed First->Second"], events);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        Scenes.LoadNow("First");
        Scenes.Load("Nowhere");
        host.RunFrames(1);
        Assert.Equal("First", Scenes.Active.Name);
        // The failed load logs one error and leaves the active scene as it was, without throwing.
        Assert.Single(errors);
    }

    [Fact]
    public void Templates_build_posed_trees_whose_creation_hooks_see_the_whole_tree()
    {
        Vector3? seenChildPosition = null;
        TemplateRegistry.Register("Prefabs/Thing", root =>
        {
            var child = new SceneObject("child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            // The callback is assigned after AddComponent, so the creation hook must wait until
            // the builder has returned. If it ran at once, it would call the empty default and the
            // position would stay null.
            root.AddComponent<Inspector>().Seen = p => seenChildPosition = p;
        });
        var template = Resources.Load<ObjectTemplate>("Prefabs/Thing")!;
        var made = World.Instantiate(template, null, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("Thing", made.Name);
        Assert.True(made.ActiveInHierarchy);
        // The child's offset (0, 1, 0) plus the requested (5, 0, 0): the root is already placed
        // when the hook runs.
        Assert.Equal(new Vector3(5, 1, 0), seenChildPosition);
        Assert.Null(Resources.Load<ObjectTemplate>("Prefabs/Missing"));
    }

    sealed class Inspector : Component
    {
        public Action<Vector3> Seen = _ => { };
        protected internal override void OnCreate() => Seen(Transform.Find("child")!.Position);
    }

    [Fact]
    public void Transform_composes_parent_and_child_poses()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90 degrees about y turns +z toward +x in this left-handed world.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's local
        // scale.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // An object cannot be its own parent, as that would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void A_destroyed_object_cannot_be_parented_again()
    {
        var parent = new SceneObject("p");
        var gone = new SceneObject("gone");
        World.DestroyNow(gone);
        gone.Transform.SetParent(parent.Transform);
        // The call on the destroyed object is ignored without an exception, and the parent can
        // still be destroyed normally afterwards.
        Assert.Equal(0, parent.Transform.ChildCount);
        World.DestroyNow(parent);
        Assert.True(parent.IsDestroyed);
    }

    /// <summary>
    /// Rotations bring in small floating-point errors, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Text_and_data_resources_load_from_the_content_folder_and_bad_paths_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tinker-content").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Data"));
        File.WriteAllText(Path.Combine(dir, "Resources", "Data", "Note.txt"), "hello");
        File.WriteAllText(Path.Combine(dir, "Resources", "Data", "Numbers.json"), """{ "values": [1, 2, 3], "title": "t" }""");
        File.WriteAllText(Path.Combine(dir, "Resources", "Data", "Broken.json"), "{ nope");
        File.WriteAllBytes(Path.Combine(dir, "Resources", "Data", "Beep.wav"), WavFile.Write(new float[] { 0f, 0.5f, -0.5f, 0f }, 1, 44100));
        // Resource paths are taken relative to the Resources folder under this path and are given
        // without a file extension.
        AppInfo.ContentPath = dir;
        try
        {
            Assert.Equal("hello", Resources.Load<TextAsset>("Data/Note")!.Text);
            var numbers = Resources.Load<Numbers>("Data/Numbers")!;
            Assert.Equal([1, 2, 3], numbers.values);
            Assert.True(numbers.Loaded);
            // A second load returns the same instance, so callers share the asset and see each
            // other's changes to it.
            Assert.Same(numbers, Resources.Load<Numbers>("Data/Numbers"));
            // Content that cannot be parsed gives null, just as a missing resource does.
            Assert.Null(Resources.Load<Numbers>("Data/Broken"));
            Assert.NotNull(Resources.Load<AudioClip>("Data/Beep"));
            // Followed literally, this path leads back to the existing Note.txt, so null shows
            // that the step upward is refused and not that the file is missing.
            Assert.Null(Resources.Load<TextAsset>("../Resources/Data/Note"));
            Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The field names match the JSON keys. OnLoaded sets the flag, which shows that the hook is
    /// called for an asset read from a file.
    /// </summary>
    public sealed class Numbers : DataAsset
    {
        public int[] values = [];
        public string title = "";
        public bool Loaded;
        protected internal override void OnLoaded() => Loaded = true;
    }
}
