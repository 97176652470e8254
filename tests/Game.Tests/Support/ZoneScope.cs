using System.Globalization;

namespace Game.Tests.Support;

/// <summary>
/// Runs a block as if the machine were in another time zone and culture, and puts both back. The
/// zone comes from TZ, which the runtime reads again once its cached local zone is cleared; tests
/// that use it are in the engine collection, which runs alone.
/// </summary>
public sealed class ZoneScope : IDisposable
{
    /// <summary>Zones with whole, odd and historic offsets: east and west of UTC, up to fourteen hours.</summary>
    public static readonly string[] Zones = ["UTC", "Europe/Berlin", "Asia/Tokyo", "America/New_York", "Pacific/Kiritimati", "Pacific/Pago_Pago", "Asia/Kathmandu"];

    /// <summary>Each zone with a culture: comma decimals, Turkish casing and Buddhist years among them.</summary>
    public static TheoryData<string, string> ZonesAndCultures()
    {
        string[] cultures = ["en-US", "de-DE", "tr-TR", "th-TH"];
        var data = new TheoryData<string, string>();
        for (int i = 0; i < Zones.Length; i++) data.Add(Zones[i], cultures[i % cultures.Length]);
        return data;
    }

    readonly string? previousZone = Environment.GetEnvironmentVariable("TZ");
    readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    public ZoneScope(string zone, string? culture = null)
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
        Assert.Equal(zone, TimeZoneInfo.Local.Id);
        if (culture != null) CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", previousZone);
        TimeZoneInfo.ClearCachedData();
        CultureInfo.CurrentCulture = previousCulture;
    }
}
