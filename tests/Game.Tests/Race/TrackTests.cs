/*
 * Checks how SegmentManager lays, moves and recycles segments through the tutorial, the zones and
 * the boosts, and how pooled pickups follow their segments. Most tests start a MainRun, steer its
 * Track by calls such as NextZone or StartBoosting, advance it through run.Host and then read
 * currentSegments. ZPos is measured from the car, which stands at zero, so it falls as
 * CurrentDistance grows. Layout and MakeZone build small content of known length, which lets the
 * expected positions be worked out by hand.
 */
using System.Numerics;
using LaneRacer.Scenes;
using LaneRacer.Templates;
using LaneRacer.Testing;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Race;

[Collection("Engine")]
public class TrackTests
{
    /// <summary>
    /// The name given to Prepare is the one tests later find as SegmentName. An item's z counts
    /// from the start of its layout.
    /// </summary>
    static LevelSegment Layout(string name, float length, params (string Template, Vector3 Position)[] items)
    {
        var layout = new LevelSegment { segmentLength = length };
        foreach (var (template, position) in items)
            layout.items.Add(new LevelSegment.ItemDetails { poolableItem = TemplateRegistry.Find(template), position = position });
        layout.Prepare(name);
        return layout;
    }

    /// <summary>
    /// Speed is not set here because it follows from the difficulty. Without layouts the zone gets
    /// an empty array, which the broken-content test relies on.
    /// </summary>
    static Zone MakeZone(Zone.DifficultyTypes difficulty, float time, params LevelSegment[] layouts) =>
        new() { difficulty = difficulty, zoneTime = time, segments = layouts };

    /// <summary>
    /// Copies the list, not the segments: later frames leave the result's members in place but
    /// still move them.
    /// </summary>
    static List<Segment> LevelSegments(SegmentManager track) =>
        track.currentSegments.Where(s => !s.streetSegment && !s.disableOnPool).ToList();

    [Theory]
    [InlineData(Zone.DifficultyTypes.Tutorial, 12f)]
    [InlineData(Zone.DifficultyTypes.Easy, 12f)]
    [InlineData(Zone.DifficultyTypes.Medium, 16f)]
    [InlineData(Zone.DifficultyTypes.Hard, 19f)]
    [InlineData(Zone.DifficultyTypes.Boost, 20f)]
    public void A_zone_s_speed_follows_from_its_difficulty(Zone.DifficultyTypes difficulty, float speed) =>
        Assert.Equal(speed, new Zone { difficulty = difficulty }.Speed);

    [Fact]
    public void The_town_world_loads_whole_with_readable_layouts_and_the_boost_vehicles_with_their_zones()
    {
        var run = new MainRun(tutorialDone: true);
        var world = Resources.Load<WorldZone>(MainScene.WorldPath)!;
        Assert.Equal(4, world.tutorialZone!.segments.Length);
        Assert.Equal([Zone.DifficultyTypes.Easy, Zone.DifficultyTypes.Medium, Zone.DifficultyTypes.Hard], world.zones.Select(z => z.difficulty));
        Assert.True(world.zones.Sum(z => z.segments.Length) >= 12);
        Assert.True(world.streetSegments.Length >= 3);
        foreach (var layout in world.zones.SelectMany(z => z.segments).Concat(world.tutorialZone.segments))
        {
            Assert.True(layout.segmentLength > 0f, layout.LayoutName);
            Assert.All(layout.items, item => Assert.NotNull(item.poolableItem));
            // An item outside its layout's length would stand on a neighbouring segment.
            Assert.All(layout.items, item => Assert.InRange(item.position.Z, 0f, layout.segmentLength));
            Assert.Contains(layout.items, item => item.poolableItemPath.StartsWith(TrackTemplates.StudRowPrefix) || item.poolableItemPath.Contains("Stud"));
            // Somewhere at every row of crates a lane stays open.
            foreach (var row in layout.items.Where(i => i.poolableItemPath == TrackTemplates.Block).GroupBy(i => i.position.Z))
                Assert.True(row.Count() < 3, layout.LayoutName + " walls off every lane at z " + row.Key);
        }

        var profiles = run.Game.vehicleProfiles;
        Assert.True(profiles[0]!.flying && profiles[0]!.Name == "Jet");
        Assert.True(profiles.Length >= 4);
        Assert.All(profiles, p => Assert.True(p!.zone is { segments.Length: > 0 }, p.Name));
        Assert.Empty(run.Log.Of(LogKind.Error));
    }

    [Fact]
    public void The_tutorial_is_laid_in_order_and_finishing_it_resets_the_distance_and_marks_it_done()
    {
        var run = new MainRun(tutorialDone: false);
        Assert.True(run.Track.TutorialSession);
        Assert.Equal(SegmentManager.SegmentTypes.Tutorial, run.Track.CurrentSegmentType);
        Assert.Equal("Tutorial_Steer", run.Track.GetCurrentSegmentName());
        var first = run.Track.GetXSegment(true)!;
        // ZPos plus the distance driven is the place where the segment was laid, so this holds
        // however far the car has moved.
        Assert.Equal(run.Track.tutorialStartLength, first.ZPos + run.Track.CurrentDistance, 0.5f);

        var laid = new List<string>();
        // Names are gathered while the run goes on, since a segment leaves the list once recycled.
        // A name is noted when first seen, which gives the order of laying.
        bool finished = run.Host.RunUntil(() =>
        {
            foreach (var s in LevelSegments(run.Track))
                if (!laid.Contains(s.SegmentName)) laid.Add(s.SegmentName);
            return run.Track.CurrentSegmentType == SegmentManager.SegmentTypes.Regular;
        }, 60 * 60);
        Assert.True(finished);
        Assert.Equal(["Tutorial_Steer", "Tutorial_Jump", "Tutorial_Slide", "Tutorial_Studs"], laid.Take(4));
        // RunUntil stops once the type has changed, so a distance near zero shows that the reset
        // went with it.
        Assert.InRange(run.Track.CurrentDistance, 0f, 0.5f);
        Assert.True(run.Game.HasShownTutorial);
        Assert.Contains("TutorialComplete", run.Screens.Calls);
        Assert.Contains("\"HasShownTutorial\": 1", File.ReadAllText(Path.Combine(run.DataDir, "prefs.json")));
    }

    [Fact]
    public void A_new_zone_s_speed_waits_until_every_segment_laid_before_it_has_been_recycled()
    {
        var run = new MainRun(tutorialDone: true);
        run.Host.RunSeconds(5f);
        Assert.Equal(0, run.Track.currentZoneIndex);
        Assert.Equal(Zone.EASY_SPEED, run.Track.CurrentSpeed);

        // The zone index changes at once, but both speeds wait for the segments whose serials are
        // noted below.
        run.Track.NextZone();
        Assert.Equal(1, run.Track.currentZoneIndex);
        // Segment objects are reused once recycled, so each laying is known by its number.
        var before = run.Track.currentSegments.Select(s => s.serial).ToHashSet();
        int frames = 0;
        while (run.Track.currentSegments.Any(s => before.Contains(s.serial)))
        {
            Assert.Equal(Zone.EASY_SPEED, run.Track.TargetSpeed);
            Assert.Equal(Zone.EASY_SPEED, run.Track.CurrentSpeed);
            run.Host.RunFrames(1);
            Assert.True(++frames < 60 * 60, "the old segments are recycled");
        }
        // The target changes once the old segments are gone; the current speed gets a second to
        // climb from 12 to 16.
        Assert.Equal(Zone.MEDIUM_SPEED, run.Track.TargetSpeed);
        run.Host.RunSeconds(1f);
        Assert.Equal(Zone.MEDIUM_SPEED, run.Track.CurrentSpeed);
    }

    [Fact]
    public void The_last_zone_of_the_world_is_never_left()
    {
        var run = new MainRun(tutorialDone: true);
        // With three zones, two of the five calls move on and the rest must leave the index at 2.
        for (int i = 0; i < 5; i++) run.Track.NextZone();
        Assert.Equal(2, run.Track.currentZoneIndex);
        // Tries the change by time as well as the direct calls.
        run.Track.timeInCurrentZone = 1000f;
        run.Host.RunSeconds(30f);
        Assert.Equal(2, run.Track.currentZoneIndex);
        Assert.Same(run.Track.CurrentWorld!.zones[2], run.Track.currentZone);
        Assert.Equal(Zone.HARD_SPEED, run.Track.CurrentSpeed);
    }

    [Fact]
    public void A_timed_boost_lays_its_stretch_ahead_ends_at_its_end_and_the_level_resumes_a_gap_beyond_it()
    {
        var run = new MainRun(tutorialDone: true);
        var events = new EventLog();
        // At speed 20 a zone of 10 seconds is 200 units long, which takes five layouts of 40.
        var boost = MakeZone(Zone.DifficultyTypes.Boost, 10f, Layout("BoostStretch", 40f, (TrackTemplates.Stud, new Vector3(0f, 0f, 5f))));
        // A long sight line once made the level layer pile layouts on one spot for ever.
        run.Track.spawnDistance = 400f;
        run.Host.RunSeconds(2f);

        float start = run.Track.CurrentDistance;
        // Turning into the boost vehicle clears the level ahead, as the car does.
        run.Track.ClearObstacles(0f);
        run.Track.StartBoosting(new VehicleProfile { zone = boost, timeLimited = true });
        Assert.Equal(SegmentManager.SegmentTypes.BoostSegmentLimited, run.Track.CurrentSegmentType);
        var stretch = run.Track.currentSegments.Where(s => s.SegmentName == "BoostStretch").ToList();
        // The stretch starts 4.5 seconds ahead at boost speed: 4.5 * 20 = 90. With its 200 units
        // that leaves 290 to drive. Layouts not laid yet wait in queuedSegments, so laid and
        // queued ones together make five.
        Assert.Equal(90f, stretch[0].ZPos, 0.01f);
        Assert.Equal(5, stretch.Count + run.Track.queuedSegments.Count);
        Assert.Equal(290f, run.Track.queuedDistanceRemaining, 0.01f);

        // Keeps the last stretch segment seen, because it may have left currentSegments by the
        // time the loop ends.
        Segment? last = null;
        Assert.True(run.Host.RunUntil(() =>
        {
            last = run.Track.currentSegments.LastOrDefault(s => s.SegmentName == "BoostStretch") ?? last;
            return run.Track.CurrentSegmentType == SegmentManager.SegmentTypes.Regular;
        }, 60 * 60));
        // The boost ends when the far edge of the stretch reaches the car. The tolerance of 0.5 is
        // a fortieth of a second at speed 20.
        Assert.Equal(290f, run.Track.CurrentDistance - start, 0.5f);
        Assert.Equal(0f, last!.ZPos + last.Length, 0.5f);
        run.Host.RunFrames(2);
        Assert.Contains(Events.CompleteBoost, events.Heard);

        // The level layouts after the stretch begin four and a half seconds of travel beyond its end
        // and follow one another without overlapping.
        var level = LevelSegments(run.Track).Where(s => s.SegmentName != "BoostStretch" && s.ZPos > 0f).OrderBy(s => s.ZPos).ToList();
        Assert.NotEmpty(level);
        float gap = level[0].ZPos - (last.ZPos + last.Length);
        // The speed drops from 20 to 12 after the boost, so the check accepts a gap based on
        // either speed or one between: from 4.5 * 12 = 54 to 4.5 * 20 = 90.
        Assert.InRange(gap, Zone.EASY_SPEED * SegmentManager.BOOST_GAP_SECONDS - 0.5f, Zone.BOOST_SPEED * SegmentManager.BOOST_GAP_SECONDS + 0.5f);
        for (int i = 1; i < level.Count; i++)
            Assert.True(level[i].ZPos >= level[i - 1].ZPos + level[i - 1].Length - 0.01f, "layouts overlap");
    }

    [Fact]
    public void Clearing_the_level_during_a_timed_boost_keeps_the_stretch_and_the_level_returns_a_gap_after_it()
    {
        var run = new MainRun(tutorialDone: true);
        var boost = MakeZone(Zone.DifficultyTypes.Boost, 10f, Layout("BoostStretch", 40f, (TrackTemplates.Stud, new Vector3(0f, 0f, 5f))));
        run.Host.RunSeconds(2f);
        float start = run.Track.CurrentDistance;
        run.Track.StartBoosting(new VehicleProfile { zone = boost, timeLimited = true });
        run.Host.RunSeconds(0.25f);
        // What the car does a moment into its transformation into a vehicle that clears the way.
        run.Track.ClearObstacles(SegmentManager.BOOST_GAP_SECONDS * boost.Speed);
        // Assert.All passes on an empty list, so the stretch must first be shown to exist.
        Assert.NotEmpty(LevelSegments(run.Track));
        Assert.All(LevelSegments(run.Track), s => Assert.Equal("BoostStretch", s.SegmentName));

        Assert.True(run.Host.RunUntil(() => run.Track.CurrentSegmentType == SegmentManager.SegmentTypes.Regular, 60 * 60));
        // Clearing leaves the length of the boost as it was: 90 + 200.
        Assert.Equal(290f, run.Track.CurrentDistance - start, 0.5f);
        var level = LevelSegments(run.Track).Where(s => s.SegmentName != "BoostStretch").OrderBy(s => s.ZPos).ToList();
        Assert.NotEmpty(level);
        // The car is at the end of the stretch here, so ZPos is the gap itself, 90 at boost speed.
        Assert.InRange(level[0].ZPos, boost.Speed * SegmentManager.BOOST_GAP_SECONDS - 1f, boost.Speed * SegmentManager.BOOST_GAP_SECONDS + 0.5f);

        // A boost cut short by a crash lays nothing more of its stretch.
        run.Track.StartBoosting(new VehicleProfile { zone = boost, timeLimited = true });
        run.Host.RunSeconds(1f);
        // The broadcast ends the boost at once: type and queue are checked with no frame between.
        GameEventBroadcaster.BroadcastEvent(Events.CompleteBoost);
        Assert.Equal(SegmentManager.SegmentTypes.Regular, run.Track.CurrentSegmentType);
        Assert.Empty(run.Track.queuedSegments);
        // Stretch segments already laid may still be recycled, so the count may fall but not rise.
        int stretch = run.Track.currentSegments.Count(s => s.SegmentName == "BoostStretch");
        run.Host.RunSeconds(5f);
        Assert.True(run.Track.currentSegments.Count(s => s.SegmentName == "BoostStretch") <= stretch);
    }

    /// <summary>
    /// Each name puts the fault in a different place; the tutorial flag, the world and the two
    /// boost lines below depend on it.
    /// </summary>
    public static TheoryData<string> BrokenContent => new() { "street", "level", "emptyZone", "timedBoost", "openBoost", "tutorial" };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Layouts_of_length_zero_and_zones_without_layouts_are_reported_and_skipped(string broken)
    {
        var run = new MainRun(tutorialDone: broken != "tutorial");
        var good = Layout("Good", 30f, (TrackTemplates.Block, new Vector3(0f, 0f, 10f)));
        // A layout that adds no length would let code that lays segments until a distance is
        // filled go on for ever.
        var zero = Layout("Zero", 0f, (TrackTemplates.Block, new Vector3(0f, 0f, 0f)));
        var street = Layout("Street", 20f, (TrackTemplates.Road, new Vector3(0f, 0f, 10f)));
        // In the default case the regular zone holds the zero layout next to the good one, so a
        // broken street or boost can come with a second fault, which the limit of two errors below
        // allows for. The tutorial zone has a zero layout too, but the run starts there in the
        // "tutorial" case alone.
        var world = new WorldZone
        {
            tutorialZone = MakeZone(Zone.DifficultyTypes.Tutorial, 0f, zero, good),
            zones = [broken switch
            {
                "level" => MakeZone(Zone.DifficultyTypes.Easy, 30f, zero),
                "emptyZone" => MakeZone(Zone.DifficultyTypes.Easy, 30f),
                _ => MakeZone(Zone.DifficultyTypes.Easy, 30f, good, zero),
            }],
            streetSegments = broken == "street" ? [zero, street] : [street],
        };
        run.Track.InitSegments(world);
        if (broken == "timedBoost") run.Track.StartBoosting(new VehicleProfile { zone = MakeZone(Zone.DifficultyTypes.Boost, 10f, zero), timeLimited = true });
        if (broken == "openBoost") run.Track.StartBoosting(new VehicleProfile { zone = MakeZone(Zone.DifficultyTypes.Boost, 10f), timeLimited = false });
        run.Host.RunSeconds(20f);

        Assert.True(run.Game.IsGameRunning);
        Assert.Empty(run.Log.Of(LogKind.Exception));
        var errors = run.Log.Of(LogKind.Error).ToList();
        Assert.NotEmpty(errors);
        // The layout's name and the text after it are logged without a space, so the match must
        // join them in the same way.
        Assert.All(errors, e => Assert.True(e.Contains("ZeroLEGTH OF ZERO") || e.Contains("has no layouts"), e));
        Assert.True(errors.Count <= 2, "each fault is reported once, not every frame");
        Assert.DoesNotContain(run.Track.currentSegments, s => s.SegmentName == "Zero");
        Assert.Contains(run.Track.currentSegments, s => s.SegmentName == "Street");
        // The "level" and "emptyZone" cases have no good layout in their regular zone, and the
        // open boost has none to lay, so they are not checked for one.
        if (broken is "street" or "timedBoost" or "tutorial") Assert.Contains(run.Track.currentSegments, s => s.SegmentName == "Good");
    }

    [Fact]
    public void A_stud_row_lays_its_studs_along_the_lane_each_time_and_gives_them_back_with_its_segment()
    {
        var run = new MainRun(tutorialDone: true);
        // The count is part of the template name, so the prefix joined with 3 names a row of three
        // studs.
        var layout = Layout("Row", 20f, (TrackTemplates.StudRowPrefix + 3, new Vector3(2.5f, 0f, 4f)));
        var segment = layout.SpawnSegment(60f, 0f);
        var repeater = segment.items.Single().GetComponent<ItemRepeater>()!;
        Assert.Equal(3, repeater.created.Count);
        // The segment starts at 60 and the row at 4 within it, so the first stud is at 64 and the
        // others follow 2.65 apart.
        Assert.Equal([64f, 66.65f, 69.3f], repeater.created.Select(s => MathF.Round(s.Transform.Position.Z, 3)));
        Assert.All(repeater.created, s => Assert.Equal(2.5f, s.Transform.Position.X, 0.001f));
        Assert.Equal([64f, 66.65f, 69.3f], repeater.GetZPositions().Select(z => MathF.Round(z, 3)));
        // Copied because recycling the segment empties created.
        var studs = repeater.created.ToList();

        segment.ReturnItemsToPool();
        Assert.All(studs, s => Assert.True(s.isPooled && !s.Owner.ActiveSelf));
        Assert.True(repeater.GetComponent<Poolable>()!.isPooled);
        Assert.Empty(repeater.created);
        Assert.False(World.Live(segment.SegmentParent!.Owner));

        // A row of five with a chance of zero must create nothing.
        var never = TemplateRegistry.Register("Test/NeverRow", root =>
        {
            var poolable = root.AddComponent<PoolableWithChildren>();
            var row = root.AddComponent<ItemRepeater>();
            row.poolablePrefabs = [TemplateRegistry.Find(TrackTemplates.Stud)];
            row.repeatCount = 5;
            row.chance = 0f;
            poolable.GetChildren();
        });
        var empty = ObjectPool.LoadPrefab(never, null)!.GetComponent<ItemRepeater>()!;
        Assert.Empty(empty.created);
    }

    [Fact]
    public void A_collected_pickup_that_now_sits_on_another_segment_stays_there_when_its_old_segment_is_recycled()
    {
        var run = new MainRun(tutorialDone: true);
        var studLayout = Layout("Studs", 20f, (TrackTemplates.Stud, new Vector3(0f, 0f, 5f)), (TrackTemplates.StudRowPrefix + 3, new Vector3(2.5f, 0f, 2f)));
        var first = studLayout.SpawnSegment(40f, 0f);
        var loose = first.items[0];
        var rowStud = first.items[1].GetComponent<ItemRepeater>()!.created[0];
        // Collected: both go back to the pool on their own.
        loose.Pool();
        rowStud.Pool();

        // Needs two studs and gets the two just pooled. The next two checks make sure of that,
        // since without reuse the rest would prove nothing.
        var second = Layout("More", 20f, (TrackTemplates.Stud, Vector3.Zero), (TrackTemplates.Stud, new Vector3(0f, 0f, 3f))).SpawnSegment(80f, 0f);
        Assert.Contains(loose, second.items);
        Assert.Contains(rowStud, second.items);

        // Both studs now have the second segment's parent, so recycling the first one must leave
        // them active there.
        first.ReturnItemsToPool();
        Assert.All(second.items, s => Assert.False(s.isPooled));
        Assert.All(second.items, s => Assert.Same(second.SegmentParent, s.Transform.Parent));
    }

    [Fact]
    public void A_segment_is_recycled_once_it_is_its_length_and_the_despawn_distance_behind_the_car()
    {
        GameReset.ResetAll();
        var container = new SceneObject("Crossing_Parent");
        // The segment's name is the container's name without the _Parent suffix.
        var segment = new Segment(20f, container.Transform);
        Assert.Equal("Crossing", segment.SegmentName);
        Assert.Equal("n/a", new Segment().SegmentName);
        // Length 20 and despawn distance 10 make 30: at 29.9 behind the car the segment stays, at
        // 30.1 it goes.
        segment.Move(29.9f);
        Assert.False(segment.ShouldDespawn(10f));
        segment.Move(0.2f);
        Assert.True(segment.ShouldDespawn(10f));
        Assert.Equal(-30.1f, segment.ZPos, 0.001f);
    }
}
