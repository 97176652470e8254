/*
 * Checks how OVPlayerPrefs stores dates, by writing under one culture or time zone and reading
 * back under another. CultureScope and ZoneScope switch those settings for the length of a using
 * block, so the writing scope has to close before the reading one opens. Some tests put text
 * straight into KeyValueStore instead, to stand for data that SetDate did not write. The reads
 * pass a default that differs from the expected date, so falling back cannot pass for success.
 */
using System.Globalization;
using Game.Tests.Support;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Prefs;

[Collection("Engine")]
public class DateTests : PrefsTestBase
{
    /// <summary>
    /// The 123 milliseconds make the exact comparisons fail if the stored text drops fractions of a
    /// second.
    /// </summary>
    static readonly DateTime Moment = new(2024, 3, 4, 13, 45, 10, 123, DateTimeKind.Local);

    [Theory]
    [InlineData("en-US", "en-US")]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "fr-FR")]
    [InlineData("th-TH", "en-GB")] // Buddhist calendar years
    [InlineData("ar-SA", "ja-JP")]
    [InlineData("fa-IR", "de-DE")]
    public void A_date_reads_back_exactly_after_a_change_of_culture(string writeCulture, string readCulture)
    {
        using (new CultureScope(writeCulture)) OVPlayerPrefs.SetDate("claimed", Moment);
        using (new CultureScope(readCulture))
        {
            var read = OVPlayerPrefs.GetDate("claimed", DateTime.MinValue);
            Assert.Equal(Moment, read);
            Assert.Equal(DateTimeKind.Local, read.Kind);
        }
    }

    [Fact]
    public void Dates_of_every_kind_come_back_as_the_same_moment_in_local_time()
    {
        var utc = Moment.ToUniversalTime();
        OVPlayerPrefs.SetDate("utc", utc);
        OVPlayerPrefs.SetDate("unspecified", DateTime.SpecifyKind(Moment, DateTimeKind.Unspecified));
        // DateTime equality compares ticks and ignores Kind, so this holds only when the stored
        // UTC value has been turned back into local clock time.
        Assert.Equal(Moment, OVPlayerPrefs.GetDate("utc", DateTime.MinValue));
        Assert.Equal(Moment, OVPlayerPrefs.GetDate("unspecified", DateTime.MinValue));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_date_written_by_an_older_build_in_the_current_culture_still_reads(string culture)
    {
        using var scope = new CultureScope(culture);
        KeyValueStore.SetString("claimed", Moment.ToString(CultureInfo.CurrentCulture));
        // The culture's default date format stops at whole seconds, so the expected value drops
        // the remainder: 13:45:10.123 becomes 13:45:10.000.
        Assert.Equal(Moment.AddTicks(-(Moment.Ticks % TimeSpan.TicksPerSecond)), OVPlayerPrefs.GetDate("claimed", DateTime.MinValue));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-45T99:00:00Z")]
    public void A_missing_or_unreadable_date_is_the_default(string? stored)
    {
        // The null row writes nothing and so covers the missing key. The last row has the shape of
        // a stored date, but month 13 and hour 99 do not exist.
        if (stored != null) KeyValueStore.SetString("claimed", stored);
        var fallback = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local);
        Assert.Equal(fallback, OVPlayerPrefs.GetDate("claimed", fallback));
    }

    public static TheoryData<string, string> ZonesAndCultures => ZoneScope.ZonesAndCultures();

    [Theory]
    [MemberData(nameof(ZonesAndCultures))]
    public void The_ends_of_the_calendar_and_any_moment_read_back_as_themselves_in_every_zone(string zone, string culture)
    {
        using var scope = new ZoneScope(zone, culture);
        var moment = new DateTime(2024, 3, 31, 13, 30, 15, 250, DateTimeKind.Local);
        OVPlayerPrefs.SetDate("never", DateTime.MinValue);
        OVPlayerPrefs.SetDate("for ever", DateTime.MaxValue);
        OVPlayerPrefs.SetDate("moment", moment);
        OVPlayerPrefs.SetDate("utc", moment.ToUniversalTime());

        // Applying a zone offset to either end of the DateTime range could leave that range, so
        // both must come back unshifted.
        Assert.Equal(DateTime.MinValue, OVPlayerPrefs.GetDate("never", new DateTime(2000, 1, 1)));
        Assert.Equal(DateTime.MaxValue, OVPlayerPrefs.GetDate("for ever", new DateTime(2000, 1, 1)));
        Assert.Equal(moment, OVPlayerPrefs.GetDate("moment", DateTime.MinValue));
        Assert.Equal(moment.ToUniversalTime(), OVPlayerPrefs.GetDate("utc", DateTime.MinValue).ToUniversalTime());
        // What is stored does not depend on the zone or culture it was written in.
        Assert.EndsWith("Z", KeyValueStore.GetString("moment"), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ZonesAndCultures))]
    public void A_date_written_in_one_zone_is_the_same_moment_in_another(string zone, string culture)
    {
        // One second before European Union clocks go back. In a zone on those rules at UTC+2 the
        // local time is 02:59:59, which occurs twice that night, so the local clock reading alone
        // would not identify the moment.
        var moment = new DateTime(2025, 10, 26, 0, 59, 59, DateTimeKind.Utc);
        using (new ZoneScope("Asia/Tokyo", "tr-TR")) OVPlayerPrefs.SetDate("claimed", moment.ToLocalTime());
        using var scope = new ZoneScope(zone, culture);
        Assert.Equal(moment, OVPlayerPrefs.GetDate("claimed", DateTime.MinValue).ToUniversalTime());
    }
}
