/*
 * Checks the spawners that put a pickup on the track when they are laid, and who owns that pickup
 * afterwards. Placement happens while the spawner is loaded from ObjectPool, so the tests read
 * spawned straight after the load without running a frame. Until it is caught the pickup hangs
 * under its spawner and goes back to the pool with it; a catch cuts the link on both sides.
 */
using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Templates;
using Tinker;

namespace Game.Tests.TrackItems;

/// <summary>
/// Runs in turn with the other "Engine" classes, because the templates registered here go into a
/// static registry.
/// </summary>
[Collection("Engine")]
public class SpawnerTests
{
    /// <summary>
    /// Registers a pooled template holding one spawner, with its chance and pickups already set, so
    /// every copy taken from the pool starts with them. An empty pickup list is allowed and is
    /// itself one of the cases tested.
    /// </summary>
    static ObjectTemplate SpawnerTemplate<T>(string name, float chance, params ObjectTemplate?[] pickups) where T : CollectableSpawner, new() =>
        TemplateRegistry.Register("Test/" + name, root =>
        {
            var poolable = root.AddComponent<PoolableWithChildren>();
            var spawner = root.AddComponent<T>();
            spawner.chance = chance;
            spawner.collectablePrefabs = pickups;
            poolable.GetChildren();
        });

    static T Spawn<T>(ObjectTemplate template) where T : CollectableSpawner =>
        ObjectPool.LoadPrefab(template, new Vector3(0f, 0f, 60f))!.GetComponent<T>()!;

    [Fact]
    public void A_spawner_places_a_pickup_each_time_it_is_laid_and_its_segment_takes_back_only_what_was_not_collected()
    {
        var run = new ItemRun();
        var studs = TemplateRegistry.Find(TrackTemplates.Stud);
        var template = SpawnerTemplate<CollectableSpawner>("Spawner", 1f, studs);
        var layout = ItemRun.Layout(10f, ("Test/Spawner", new Vector3(2.5f, 0f, 2f)), ("Test/Spawner", new Vector3(-2.5f, 0f, 2f)));
        // The segment is spawned but not added to the track, so nothing moves or recycles it and
        // the test decides when its items go back.
        var segment = layout.SpawnSegment(80f, 0f);
        var spawners = segment.items.Select(i => i.GetComponent<CollectableSpawner>()!).ToList();
        Assert.All(spawners, s => Assert.NotNull(s.spawned));
        var kept = spawners[0].spawned!;
        var caught = spawners[1].spawned!;
        Assert.Same(spawners[0].Transform, kept.Transform.Parent);
        Assert.Same(spawners[0], kept.spawner);

        // A pickup that follows the car leaves its spawner when it is caught.
        caught.parentOnCollect = true;
        // A ten-second animation keeps the caught pickup busy past the segment's return, where it
        // must not be pooled along with the rest.
        caught.collectAnimationLength = 10f;
        caught.OnCollect();
        Assert.Null(spawners[1].spawned);
        Assert.Null(caught.spawner);

        segment.ReturnItemsToPool();
        Assert.True(kept.isPooled);
        Assert.Null(spawners[0].spawned);
        Assert.False(caught.isPooled, "the caught pickup finishes its collection on its own");

        // The spawners come out of the pool a second time and must each place a fresh pickup, even
        // though the caught one is still out.
        var again = layout.SpawnSegment(80f, 0f).items.Select(i => i.GetComponent<CollectableSpawner>()!).ToList();
        Assert.All(again, s => Assert.True(s.spawned is { collected: false, isPooled: false }));
        run.AssertNoErrors();
    }

    [Fact]
    public void Spawners_with_no_chance_no_templates_or_no_event_place_nothing_and_a_letter_spawner_always_places_its_first()
    {
        var run = new ItemRun();
        var stud = TemplateRegistry.Find(TrackTemplates.Stud);
        Assert.Null(Spawn<CollectableSpawner>(SpawnerTemplate<CollectableSpawner>("Never", 0f, stud)).spawned);
        Assert.Null(Spawn<CollectableSpawner>(SpawnerTemplate<CollectableSpawner>("Empty", 1f)).spawned);
        Assert.Null(Spawn<EventCollectableSpawner>(SpawnerTemplate<EventCollectableSpawner>("Event", 1f, stud)).spawned);
        // No character owns a pickup of its own in the town.
        Assert.Null(Spawn<CharacterCollectableSpawner>(SpawnerTemplate<CharacterCollectableSpawner>("Character", 1f, stud)).spawned);

        // Repeated five times to show that chance plays no part; pooling the spawner at the end of
        // each pass makes the next load place its letter again.
        for (int i = 0; i < 5; i++)
        {
            var letter = Spawn<PalloryLetterSpawner>(TemplateRegistry.Find(TrackItemTemplates.LetterSpawnerPrefix + "P")!);
            Assert.Equal(Collectable.CollectableTypes.PalloryLetter, letter.spawned!.collectableType);
            Assert.Same(TemplateRegistry.Find(TrackItemTemplates.LetterPrefix + "P"), letter.spawned.PrefabRef);
            letter.GetComponent<Poolable>()!.Pool();
        }
        run.AssertNoErrors();
    }

    [Fact]
    public void A_spawner_given_a_template_that_is_no_pickup_reports_it_and_holds_nothing()
    {
        var run = new ItemRun();
        var spawner = Spawn<CollectableSpawner>(SpawnerTemplate<CollectableSpawner>("Wrong", 1f, TemplateRegistry.Find(TrackTemplates.Block)));
        Assert.Null(spawner.spawned);
        // The fault is logged rather than thrown, so loading the spawner still succeeds; the text
        // must carry the spawner's name so that the bad template can be found.
        Assert.Contains(run.Log.Of(LogKind.Error), m => m.Contains("CollectableSpawner::SpawnItem - Caught Exception on " + spawner.Name + "\n", StringComparison.Ordinal));
        // The block may have been loaded before it was found to be no pickup, so none may stay
        // active under the spawner.
        Assert.DoesNotContain(spawner.Transform.Children, c => c.Owner.ActiveSelf);
    }
}
