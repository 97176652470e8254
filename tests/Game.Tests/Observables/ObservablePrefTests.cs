/*
 * Exercises observables that keep their value under a key in KeyValueStore: numbers, text, dates,
 * enums and a dictionary of preferences. A preference takes its stored value or default when
 * constructed, and a change to it is written to the store at once. An announcement through
 * OVPlayerPrefs makes live preferences read their keys again without calling observers. The tests
 * read and write the store directly to see exactly what a preference stored or to prepare what it
 * will find.
 */
using System.Runtime.CompilerServices;
using Game.Tests.Prefs;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Observables;

[Collection("Engine")]
public class ObservablePrefTests : PrefsTestBase
{
    /// <summary>
    /// The member names are the stored text. Fast has the number 2, which the row "2" below relies
    /// on.
    /// </summary>
    public enum Speed { Slow, Medium, Fast }

    [Fact]
    public void A_new_preference_for_an_absent_key_holds_the_default_and_writes_nothing()
    {
        var studs = new ObservablePrefInt("TotalStuds", 5);
        var calls = 0;
        studs.AddObserver(() => calls++);

        Assert.Equal(5, studs.Value);
        // Setting the value it already has is no change, so the key stays absent and the store
        // stays clean.
        studs.Value = 5;
        Assert.False(KeyValueStore.HasKey("TotalStuds"));
        Assert.False(KeyValueStore.IsDirty);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_change_writes_the_key_before_other_observers_run_without_flushing()
    {
        var studs = new ObservablePrefInt("TotalStuds", 5);
        // Null means the observer never ran, and -1 that it ran before the key was written, so 6
        // proves the order.
        int? storedWhenHeard = null;
        studs.AddObserver(() => storedWhenHeard = KeyValueStore.GetInt("TotalStuds", -1));

        studs.Value = 6;
        Assert.Equal(6, storedWhenHeard);
        Assert.True(KeyValueStore.IsDirty);
        // The change is held in memory and marked dirty; no file appears until something flushes
        // the store.
        Assert.False(File.Exists(Path.Combine(dataFolder, "prefs.json")));
    }

    [Fact]
    public void An_announcement_of_any_keys_reloads_silently()
    {
        var studs = new ObservablePrefInt("TotalStuds", 5);
        var name = new ObservablePrefString("Name", "Pip");
        var calls = 0;
        studs.AddObserver(() => calls++);
        name.AddObserver(() => calls++);

        OVPlayerPrefs.SetInt("TotalStuds", 9);
        OVPlayerPrefs.SetString("Name", "Dot");
        // Writing the key behind the preference's back does not alter it until an announcement is
        // made.
        Assert.Equal(5, studs.Value);

        // The list names neither key, yet both preferences reload, so the names announced do not
        // limit who reads again.
        OVPlayerPrefs.OnKeysChanged(new List<string> { "SomethingElse" });
        Assert.Equal(9, studs.Value);
        Assert.Equal("Dot", name.Value);
        Assert.Equal(0, calls);

        OVPlayerPrefs.DeleteKey("TotalStuds");
        OVPlayerPrefs.CheckForKeyChangeListeners();
        // With the key gone, the reload goes back to the default 5 and does not keep the last
        // value, 9.
        Assert.Equal(5, studs.Value);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_dropped_preference_is_collected_and_its_listener_leaves_at_the_next_announcement()
    {
        var kept = new ObservablePrefInt("Kept", 0);
        var dropped = MakeAndDrop("Dropped");
        Assert.Equal(2, OVPlayerPrefs.KeyChangeListenerCount);

        // One collection may not be enough to clear the object, so up to three are tried, stopping
        // as soon as it is gone.
        for (int i = 0; i < 3 && dropped.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(dropped.IsAlive);

        OVPlayerPrefs.SetInt("Kept", 4);
        // A dead listener is removed only while an announcement runs, so this call has to come
        // before the count.
        OVPlayerPrefs.CheckForKeyChangeListeners();
        Assert.Equal(1, OVPlayerPrefs.KeyChangeListenerCount);
        Assert.Equal(4, kept.Value);
        // Keeps the first preference reachable to the end, so that only the dropped one can be
        // collected.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Must not be inlined: the only strong reference then ends with this method's frame. Inlined,
    /// it could linger in the test's own frame and keep the object alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MakeAndDrop(string key) => new(new ObservablePrefInt(key, 1));

    [Fact]
    public void Save_writes_the_current_value_without_a_change()
    {
        var studs = new ObservablePrefInt("TotalStuds", 5);
        Assert.False(KeyValueStore.HasKey("TotalStuds"));
        // Save writes even when the value is still the default, which the setter would ignore.
        studs.Save();
        Assert.Equal(5, KeyValueStore.GetInt("TotalStuds", -1));
    }

    [Fact]
    public void A_bool_reads_any_non_zero_as_true_and_writes_one_or_zero()
    {
        KeyValueStore.SetInt("Seen", 2);
        Assert.True(new ObservablePrefBool("Seen", false).Value);

        var muted = new ObservablePrefBool("Muted", false);
        muted.Value = true;
        Assert.Equal(1, KeyValueStore.GetInt("Muted", -1));
        muted.Value = false;
        Assert.Equal(0, KeyValueStore.GetInt("Muted", -1));
    }

    [Fact]
    public void Float_string_and_date_forms_write_their_own_kind()
    {
        // The initialiser sets Value after the constructor has run, so it counts as a change from
        // 1 to 0.25 and is written.
        var volume = new ObservablePrefFloat("Volume", 1f) { Value = 0.25f };
        var name = new ObservablePrefString("Name", "") { Value = "Pip" };
        var moment = new DateTime(2024, 6, 1, 9, 30, 15, DateTimeKind.Local);
        var claimed = new ObservablePrefDateTime("Claimed", DateTime.MinValue) { Value = moment };

        Assert.Equal(0.25f, KeyValueStore.GetFloat("Volume", -1f));
        Assert.Equal("Pip", KeyValueStore.GetString("Name", "?"));
        // A second preference on the same key has to read the date back from the store, which
        // tests the stored form and not just the value in memory.
        Assert.Equal(moment, new ObservablePrefDateTime("Claimed", DateTime.MinValue).Value);
        Assert.Equal(0.25f, volume.Value);
        Assert.Equal("Pip", name.Value);
        Assert.Equal(moment, claimed.Value);
    }

    /// <summary>
    /// The default is Medium, not the enum's zero member Slow, so a failed read that gave zero
    /// would be noticed. Enum.Parse would accept "2" and "Fast, Slow"; the preference must refuse
    /// both.
    /// </summary>
    [Theory]
    [InlineData("Fast", Speed.Fast)]
    [InlineData("Slow", Speed.Slow)]
    [InlineData("fast", Speed.Medium)]
    [InlineData("2", Speed.Medium)]
    [InlineData("Fast, Slow", Speed.Medium)]
    [InlineData("", Speed.Medium)]
    [InlineData(null, Speed.Medium)]
    public void An_enum_reads_the_exact_member_name_or_the_default(string? stored, Speed expected)
    {
        // A null row leaves the key absent, which differs from the row that stores an empty
        // string.
        if (stored != null) KeyValueStore.SetString("Speed", stored);
        Assert.Equal(expected, new ObservablePrefEnum<Speed>("Speed", Speed.Medium).Value);
    }

    [Fact]
    public void An_enum_writes_the_member_name()
    {
        var speed = new ObservablePrefEnum<Speed>("Speed", Speed.Medium) { Value = Speed.Fast };
        Assert.Equal("Fast", KeyValueStore.GetString("Speed"));
        Assert.Equal(Speed.Fast, speed.Value);
    }

    [Fact]
    public void A_dictionary_gives_one_preference_per_key_under_its_prefix()
    {
        KeyValueStore.SetInt("Rounds_Pip", 7);
        var rounds = new ObservablePrefDictionary<ObservablePrefInt, int>("Rounds_", 0);

        var pip = rounds["Pip"];
        Assert.Same(pip, rounds["Pip"]);
        Assert.Equal("Rounds_Pip", pip.Key);
        Assert.Equal(7, pip.Value);

        var dot = rounds["Dot"];
        Assert.NotSame(pip, dot);
        Assert.Equal(0, dot.Value);
        dot.Value = 2;
        Assert.Equal(2, KeyValueStore.GetInt("Rounds_Dot", -1));
        // Asking for "Pip" twice returned the same preference, so there is one listener for each
        // of the two keys.
        Assert.Equal(2, OVPlayerPrefs.KeyChangeListenerCount);
    }
}
