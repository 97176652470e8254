/*
 * Checks that each template reachable from the Main scene's layouts is listed in the pool warmer
 * with a positive count. The test collects the warmed paths, then gathers layouts from the street
 * segments, the world's zones and the vehicle profiles' zones. From their items it searches
 * outwards: each piece is loaded, and what its spawners hold joins the queue.
 */
using Game.Tests.Support;
using Tinker;

namespace Game.Tests.Race;

/// <summary>The pool warm-up table in the Main scene is kept by hand; this keeps it in step with the authored layouts.</summary>
[Collection("Engine")]
public class WarmUpTests
{
    [Fact]
    public void Every_template_a_layout_or_its_spawners_can_put_on_the_track_is_warmed_before_the_run()
    {
        var run = new MainSceneRun(new MainSceneOptions { Car = false });
        var warmer = ObjectPoolWarmer.Instance!;
        // Entries without a template or with a count of zero stay out, so they show up as missing
        // below.
        var warmed = new HashSet<string>();
        foreach (var list in new[] { warmer.objectsToWarm, warmer.levelObjectsToWarm, warmer.characterObjectsToWarm })
            foreach (var entry in list)
                if (entry is { pooledObject: { } template, prewarmCount: > 0 }) warmed.Add(template.Path);

        var world = run.Track.currentWorld!;
        var zones = new List<Zone?> { world.tutorialZone };
        zones.AddRange(world.zones);
        foreach (var profile in run.Game.vehicleProfiles) zones.Add(profile?.zone);
        var layouts = new List<LevelSegment>(world.streetSegments);
        foreach (var zone in zones)
            if (zone != null) layouts.AddRange(zone.segments);
        // Without any layout the search would find nothing missing and pass without having checked
        // anything.
        Assert.NotEmpty(layouts);

        var missing = new SortedSet<string>();
        var seen = new HashSet<string>();
        var pending = new Queue<ObjectTemplate>();
        foreach (var layout in layouts)
            foreach (var item in layout.items)
                if (item.poolableItem != null) pending.Enqueue(item.poolableItem);
        while (pending.Count > 0)
        {
            var template = pending.Dequeue();
            // Marking the path before loading keeps the search finite, even when two templates
            // spawn each other.
            if (!seen.Add(template.Path)) continue;
            if (!warmed.Contains(template.Path)) missing.Add(template.Path);
            // What the piece spawns when it is laid (letters, treats) is taken from the pools too.
            var piece = ObjectPool.LoadPrefab(template, System.Numerics.Vector3.Zero);
            if (piece == null) continue;
            foreach (var spawner in piece.GetComponentsInChildren<CollectableSpawner>(true))
                foreach (var spawned in spawner.Prefabs)
                    if (spawned != null) pending.Enqueue(spawned);
            // The piece goes back only after its spawners have been read.
            ObjectPool.PoolItem(piece);
        }
        Assert.True(missing.Count == 0, "not warmed: " + string.Join(", ", missing));
    }
}
