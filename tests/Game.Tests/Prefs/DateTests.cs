using System.Globalization;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Prefs;

[Collection("Engine")]
public class DateTests : PrefsTestBase
{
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
        Assert.Equal(Moment.AddTicks(-(Moment.Ticks % TimeSpan.TicksPerSecond)), OVPlayerPrefs.GetDate("claimed", DateTime.MinValue));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-45T99:00:00Z")]
    public void A_missing_or_unreadable_date_is_the_default(string? stored)
    {
        if (stored != null) KeyValueStore.SetString("claimed", stored);
        var fallback = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local);
        Assert.Equal(fallback, OVPlayerPrefs.GetDate("claimed", fallback));
    }
}
