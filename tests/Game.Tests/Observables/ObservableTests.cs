/*
 * Pins down Observable by itself: when setting a value counts as a change, which observers hear it
 * and in what order, and how it turns into text or its plain value. The tests count or list the
 * calls their observers receive.
 */
using Ospreyvale;

namespace Game.Tests.Observables;

public class ObservableTests
{
    [Fact]
    public void An_equal_value_notifies_nobody_and_a_change_notifies_in_order()
    {
        var studs = new Observable<int>(3);
        var heard = new List<string>();
        // The text is built when the observer runs, so "a4" also shows that the new value is in
        // place before anyone is told.
        studs.AddObserver(() => heard.Add("a" + studs.Value));
        studs.AddObserver(() => heard.Add("b" + studs.Value));

        studs.Value = 3;
        Assert.Empty(heard);

        studs.Value = 4;
        Assert.Equal(new[] { "a4", "b4" }, heard);
    }

    [Fact]
    public void Observers_added_during_a_notification_wait_for_the_next_one()
    {
        var level = new Observable<int>();
        var late = 0;
        ValueChangedEvent lateObserver = () => late++;
        var added = false;
        level.AddObserver(() =>
        {
            // Makes sure lateObserver is registered once, during the first notification only.
            if (added) return;
            added = true;
            level.AddObserver(lateObserver);
        });

        level.Value = 1;
        Assert.Equal(0, late);
        level.Value = 2;
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_callback_added_twice_runs_twice_and_removal_takes_one()
    {
        var flag = new Observable<bool>();
        var calls = 0;
        ValueChangedEvent count = () => calls++;
        flag.AddObserver(count);
        flag.AddObserver(count);
        flag.Value = true;
        Assert.Equal(2, calls);

        flag.RemoveObserver(count);
        flag.Value = false;
        // Two calls from the first change plus one from the observer that remains.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Reference_values_other_than_strings_compare_by_identity()
    {
        var holder = new Observable<List<int>?>(new List<int> { 1 });
        var calls = 0;
        holder.AddObserver(() => calls++);
        holder.Value = holder.Value;
        // Same contents but a different list, so this counts as a change, while setting the same
        // reference above does not.
        holder.Value = new List<int> { 1 };
        Assert.Equal(1, calls);

        var text = new Observable<string>("abc");
        text.AddObserver(() => calls++);
        // Creates a separate string object with equal characters, which comparison by identity
        // would wrongly count as a change.
        text.Value = new string("abc".AsSpan());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Text_form_and_conversion_give_the_value()
    {
        Assert.Equal("True", new Observable<bool>(true).ToString());
        Assert.Equal("", new Observable<string?>(null).ToString());
        int studs = new Observable<int>(12);
        Assert.Equal(12, studs);
    }
}
