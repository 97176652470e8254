/*
 * Checks the object pool that keeps one stack of returned instances per template and hands them
 * out again instead of building new ones. An instance goes from LoadPrefab, which activates and
 * places it, to PoolItem or its own Pool method, which detaches it, switches it off and puts it on
 * the stack. Crate counts builds, loads and returns, and Part notes the calls that reach child
 * objects. The pool, the Built counter and the notes are static, so the constructor resets them
 * before each test.
 */
using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Race;

[Collection("Engine")]
public class PoolTests
{
    readonly LogCapture log;
    readonly HeadlessHost host;
    readonly ObjectTemplate crate;
    readonly SceneObject road;
    /// <summary>
    /// Static because Part objects are made inside a template's builder and hold no reference to
    /// the test; the constructor empties it.
    /// </summary>
    static readonly List<string> notes = new();

    /// <summary>A pooled object that counts how often it was built, loaded and pooled.</summary>
    public sealed class Crate : Poolable
    {
        /// <summary>
        /// Counts over all crates, so a test can tell reuse from building; Loads and Pools belong
        /// to one crate.
        /// </summary>
        public static int Built;
        public int Loads, Pools;
        protected override void OnCreate() => Built++;

        public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
        {
            // The base does the placing and activating, so an override has to call it.
            base.OnLoaded(template, parent, localPosition, localScale, localRotation);
            Loads++;
        }

        public override void OnPooled()
        {
            base.OnPooled();
            Pools++;
        }
    }

    public sealed class Part : PoolableEvents
    {
        public override void OnLoaded() => notes.Add(Name + " loaded");
        public override void OnPooled() => notes.Add(Name + " pooled");
    }

    public PoolTests()
    {
        // The reset comes first, so the log capture, the host, the template and the road below all
        // belong to the new test.
        GameReset.ResetAll();
        log = new LogCapture();
        host = new HeadlessHost();
        notes.Clear();
        Crate.Built = 0;
        // The builder runs once for each new instance, not once for the template.
        crate = TemplateRegistry.Register("Test/Crate", root => root.AddComponent<Crate>());
        road = new SceneObject("Road");
    }

    Crate Load() => (Crate)ObjectPool.LoadPrefab(crate, road.Transform)!;

    [Fact]
    public void A_loaded_instance_is_placed_and_active_and_a_pooled_one_is_inactive_without_parent()
    {
        var item = (Crate)ObjectPool.LoadPrefab(crate, road.Transform, new Vector3(1, 2, 3), new Vector3(2, 2, 2), Quaternion.CreateFromYawPitchRoll(1f, 0, 0))!;

        Assert.Same(road.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), item.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), item.Transform.LocalScale);
        Assert.True(item.Owner.ActiveInHierarchy);
        Assert.False(item.isPooled);
        Assert.Same(crate, item.PrefabRef);

        item.Pool();

        // A pooled object is taken off its parent, so destroying the road would not take it along.
        Assert.Null(item.Transform.Parent);
        Assert.False(item.Owner.ActiveSelf);
        Assert.True(item.isPooled);
        Assert.Equal(1, item.Pools);
    }

    [Fact]
    public void Two_returned_instances_stay_in_the_stack_and_the_last_returned_comes_out_first()
    {
        var first = Load();
        var second = Load();
        Assert.NotSame(first, second);

        first.Pool();
        second.Pool();
        Assert.Equal(2, ObjectPool.GetPool(crate).Count);

        // The stack gives back the last one returned. The same crate now has two loads, and the
        // first crate stays behind.
        var again = Load();
        Assert.Same(second, again);
        Assert.True(again.Owner.ActiveInHierarchy);
        Assert.Equal(2, again.Loads);
        Assert.Single(ObjectPool.GetPool(crate));
    }

    [Fact]
    public void Many_take_and_return_cycles_reuse_the_same_instances()
    {
        var live = new Crate[3];
        for (int cycle = 0; cycle < 500; cycle++)
        {
            // All three are out at the same time, which forces three builds in the first cycle;
            // later cycles have three waiting and need none.
            for (int i = 0; i < live.Length; i++) live[i] = Load();
            for (int i = 0; i < live.Length; i++) ObjectPool.PoolItem(live[i]);
            // Frames run in cycles 0, 100, 200, 300 and 400, so reuse is tested both within a
            // frame and across frames.
            if (cycle % 100 == 0) host.RunFrames(1);
        }

        Assert.Equal(3, Crate.Built);
        Assert.Equal(3, ObjectPool.GetPool(crate).Count);
        Assert.Equal(3, Scenes.FindAll<Crate>(includeInactive: true).Count);
        // The stack hands the crates out in changing order, but each is returned once per cycle,
        // hence 500 for every one.
        Assert.All(live, c => Assert.Equal(500, c.Pools));
    }

    [Fact]
    public void Returning_an_instance_twice_notifies_it_once()
    {
        var item = Load();

        ObjectPool.PoolItem(item);
        // The second return comes by the other route and must be ignored; a crate on the stack
        // twice could be handed to two users at once.
        item.Pool();

        Assert.Equal(1, item.Pools);
        Assert.Single(ObjectPool.GetPool(crate));
    }

    [Fact]
    public void An_object_placed_directly_in_a_scene_is_destroyed_when_returned()
    {
        // This crate was not made from a template, so it has no stack to go back to: it is
        // destroyed, and OnPooled is not called.
        var placed = new SceneObject("Placed").AddComponent<Crate>();

        ObjectPool.PoolItem(placed);
        host.RunFrames(1);

        Assert.False(World.Live(placed.Owner));
        Assert.Equal(0, placed.Pools);
    }

    [Fact]
    public void Missing_templates_and_templates_without_a_poolable_give_nothing()
    {
        // The template builds a root and a child, but neither has a Poolable.
        var bare = TemplateRegistry.Register("Test/Bare", root => new SceneObject("Child", root.Transform));

        Assert.Null(ObjectPool.LoadPrefab(null, road.Transform));
        Assert.Null(ObjectPool.LoadPrefab(bare, Vector3.Zero));
        ObjectPool.PoolItem(null);
        ObjectPool.PrewarmItem(null, 3);

        // The error names the template, and the half-built object is removed instead of being left
        // in the scene.
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Test/Bare"));
        Assert.Null(Scenes.FindObject("Bare", includeInactive: true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Prewarming_no_instances_does_nothing(int count)
    {
        ObjectPool.PrewarmItem(crate, count);

        Assert.Empty(ObjectPool.GetPool(crate));
        Assert.Equal(0, Crate.Built);
    }

    [Fact]
    public void Prewarmed_instances_wait_inactive_and_are_handed_out_without_building_more()
    {
        ObjectPool.PrewarmItem(crate, 4);

        var pool = ObjectPool.GetPool(crate);
        Assert.Equal(4, pool.Count);
        Assert.All(pool, c => Assert.False(c.Owner.ActiveSelf));
        Assert.All(pool, c => Assert.True(c.isPooled));

        // The four loads use up the prewarmed crates, so Built stays at 4; the fifth finds an
        // empty stack and builds one.
        for (int i = 0; i < 4; i++) Load();
        Assert.Equal(4, Crate.Built);
        Load();
        Assert.Equal(5, Crate.Built);
    }

    [Fact]
    public void After_emptying_every_template_starts_with_an_empty_stack_and_new_instances()
    {
        var item = Load();
        item.Pool();

        ObjectPool.EmptyPool();
        // A frame passes before the check, so a destruction put off to the end of the frame has
        // taken place too.
        host.RunFrames(1);

        Assert.False(World.Live(item.Owner));
        Assert.Empty(ObjectPool.GetPool(crate));
        Assert.NotSame(item, Load());
        Assert.Equal(2, Crate.Built);
    }

    [Fact]
    public void An_instance_destroyed_while_pooled_is_never_handed_out()
    {
        var a = Load();
        a.Pool();
        // The dead crate's entry is still on the stack here, so loading has to check what it takes
        // off and pass over destroyed instances.
        World.DestroyNow(a.Owner);

        var fresh = Load();

        Assert.NotSame(a, fresh);
        Assert.True(fresh.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Clean_drops_destroyed_instances_and_keeps_the_order_of_the_rest()
    {
        var items = new[] { Load(), Load(), Load() };
        foreach (var item in items) item.Pool();
        World.DestroyNow(items[1].Owner);

        ObjectPool.Clean();

        // Returned in the order 0, 1, 2, the stack lists its top first: 2, 1, 0. Without the
        // destroyed 1 that leaves 2, 0; a clean-up that popped and pushed the rest once would turn
        // them round.
        Assert.Equal(new Poolable[] { items[2], items[0] }, ObjectPool.GetPool(crate).ToArray());
    }

    [Fact]
    public void Parts_hear_load_and_pool_in_order_and_a_missing_part_is_logged_and_skipped()
    {
        var truck = TemplateRegistry.Register("Test/Truck", root =>
        {
            var body = root.AddComponent<PoolableWithChildren>();
            new SceneObject("Wheel", root.Transform).AddComponent<Part>();
            new SceneObject("Lamp", root.Transform).AddComponent<Part>();
            body.GetChildren();
            // GetChildren has filled the list with Wheel and Lamp; a null is put between them to
            // show that Lamp, behind the gap, still gets its calls.
            body.children = [body.children[0], null, body.children[1]];
        });

        var item = ObjectPool.LoadPrefab(truck, road.Transform)!;
        Assert.Equal(["Wheel loaded", "Lamp loaded"], notes);
        // The object carries the last part of its template's name, so Test/Truck is logged as
        // Truck.
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("Null child in Truck"));

        notes.Clear();
        item.Pool();
        Assert.Equal(["Wheel pooled", "Lamp pooled"], notes);
        Assert.False(item.Owner.ActiveSelf);
    }

    [Fact]
    public void Pool_after_seconds_returns_itself_once_its_time_is_up_each_time_it_is_loaded()
    {
        var spark = TemplateRegistry.Register("Test/Spark", root => root.AddComponent<PoolAfterSeconds>().time = 0.5f);

        var item = ObjectPool.LoadPrefab(spark, road.Transform)!;
        host.RunSeconds(0.4f);
        Assert.True(item.Owner.ActiveSelf);
        // Together 0.6 seconds have passed, more than the 0.5 set on the template.
        host.RunSeconds(0.2f);
        Assert.True(item.isPooled);
        Assert.False(item.Owner.ActiveSelf);

        Assert.Same(item, ObjectPool.LoadPrefab(spark, road.Transform));
        // The time starts again at each load: were the earlier 0.6 seconds still counted, the
        // object would already be back in the pool.
        host.RunSeconds(0.4f);
        Assert.True(item.Owner.ActiveSelf);
    }

    [Fact]
    public void The_warmer_walks_its_three_lists_and_waits_a_frame_after_the_first_eleventh_and_twenty_first_entry()
    {
        var warmer = new SceneObject("Warmer").AddComponent<ObjectPoolWarmer>();
        // Makes a new entry on each call; each asks for one crate, so the size of the stack equals
        // the number of entries handled.
        ObjectPoolWarmer.PrewarmedObject Entry() => new() { pooledObject = crate, prewarmCount = 1 };
        warmer.objectsToWarm = [.. Enumerable.Range(0, 8).Select(_ => Entry())];
        warmer.levelObjectsToWarm = [.. Enumerable.Range(0, 9).Select(_ => Entry())];
        warmer.characterObjectsToWarm = [.. Enumerable.Range(0, 8).Select(_ => Entry())];

        var routine = warmer.PrewarmObjects();
        // The routine is stepped by hand, without the host, so each true from MoveNext is one wait
        // and the stack can be read at that moment.
        var countAtEachWait = new List<int>();
        while (routine.MoveNext()) countAtEachWait.Add(ObjectPool.GetPool(crate).Count);

        // The count of entries runs on across the lists of 8, 9 and 8: the eleventh is the third
        // of the second list and the twenty-first the fourth of the last. Starting afresh in each
        // list would give 1, 9 and 18.
        Assert.Equal([1, 11, 21], countAtEachWait);
        Assert.Equal(25, ObjectPool.GetPool(crate).Count);
    }
}
