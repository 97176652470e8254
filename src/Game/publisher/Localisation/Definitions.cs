/*
 * Holds the data that the localisation code passes around, the sources of the player's culture
 * code, and the table from dialog messages to text keys. LocalisationService and the XML readers
 * fill LocaleDefinition and StringItemDefinition, which are joined by the locale's
 * UniqueIdentifier: it is the key of each item's Translations. Culture providers answer with a
 * code such as "en-US" and use that same code when they cannot find out a better one.
 */
using System.Globalization;

namespace Quillmoth.Localisation
{
    /// <summary>The device languages the service knows by name; English is 10, as the platform numbers it.</summary>
    public enum SystemLanguage
    {
        /// <summary>
        /// Also the value of a language whose name matches no member.
        /// </summary>
        Unknown = 0,
        /// <summary>
        /// The member names are data: they are matched with the first word of a culture's English
        /// name ("Norwegian Bokmål" gives Norwegian) and are written to and parsed from XML, so
        /// renaming one breaks both.
        /// </summary>
        English = 10,
        German = 11,
        French = 12,
        Spanish = 13,
        Italian = 14,
        Dutch = 15,
        Portuguese = 16,
        Danish = 17,
        Swedish = 18,
        Norwegian = 19,
        Finnish = 20,
        Polish = 21,
        Japanese = 22,
        Korean = 23,
        Chinese = 24,
    }

    /// <summary>One locale of the service: its key, its language, its display name and the culture codes it covers.</summary>
    public sealed class LocaleDefinition
    {
        /// <summary>
        /// Compared ordinally, so "EN" and "en" are two different locales.
        /// </summary>
        public string UniqueIdentifier = "";
        public SystemLanguage SystemLanguage = SystemLanguage.Unknown;
        public string LanguageString = "";
        /// <summary>
        /// Saved as one comma-separated text, so a code must not contain a comma.
        /// </summary>
        public string[] Locales = [];

        /// <summary>
        /// Builds a new object on each read. Two reads are therefore not the same reference, which
        /// is what the CurrentLocale setter compares.
        /// </summary>
        public static LocaleDefinition Default => new()
        {
            UniqueIdentifier = "EN",
            SystemLanguage = SystemLanguage.English,
            LanguageString = "English",
            Locales = ["en-US", "en-GB", "en-IE"],
        };

        public override string ToString() => LanguageString;
    }

    /// <summary>One key and its translations by locale identifier.</summary>
    public sealed class StringItemDefinition
    {
        public string Key = "";
        /// <summary>
        /// Keyed by UniqueIdentifier, not by culture code. A language without a text has no entry
        /// here, and the lookup then falls back.
        /// </summary>
        public Dictionary<string, string> Translations = new(StringComparer.Ordinal);

        public override string ToString() => Key;
    }

    public interface ICultureProvider
    {
        string CurrentCulture { get; }
    }

    /// <summary>The runtime's own culture.</summary>
    public sealed class RuntimeCultureProvider : ICultureProvider
    {
        /// <summary>
        /// The invariant culture has an empty name, which is replaced here.
        /// </summary>
        public string CurrentCulture => CultureInfo.CurrentCulture.Name is { Length: > 0 } name ? name : "en-US";
    }

    /// <summary>
    /// The phone's locale, asked of its platform through the native bridge: language and country. Without a
    /// bridge (the desktop) the answer is "en-US", with a log line.
    /// </summary>
    public sealed class AndroidCultureProvider(Func<(string Language, string Country)>? bridge = null) : ICultureProvider
    {
        public string CurrentCulture
        {
            get
            {
                try
                {
                    // Thrown inside the try on purpose, so a missing bridge and a failing one take
                    // the same way out through the catch.
                    if (bridge == null) throw new PlatformNotSupportedException("there is no native bridge on this platform");
                    var (language, country) = bridge();
                    // ("de", "AT") gives "de-AT"; ("de", "") gives "de", without a trailing
                    // hyphen.
                    return string.IsNullOrEmpty(country) ? language : language + "-" + country;
                }
                catch (Exception e)
                {
                    Tinker.Log.Warning(string.Format("AndroidLocaleProvider::GetLocaleID - An exception occured trying to get Android locale with message '{0}'.", e.Message));
                    return "en-US";
                }
            }
        }
    }

    public static class CultureProviderFactory
    {
        /// <summary>On the desktop the runtime knows the player's culture; a phone would ask its own platform.</summary>
        public static ICultureProvider Construct() => new RuntimeCultureProvider();
    }
}

namespace Quillmoth.Localisation.Serialization
{
    /// <summary>
    /// Compares and hashes by the numeric value, so equal languages have equal hash codes. It holds
    /// no state, so one Instance can serve every dictionary.
    /// </summary>
    public sealed class SystemLanguageComparer : IEqualityComparer<SystemLanguage>
    {
        public static readonly SystemLanguageComparer Instance = new();
        public bool Equals(SystemLanguage x, SystemLanguage y) => x == y;
        public int GetHashCode(SystemLanguage obj) => (int)obj;
    }
}

namespace Quillmoth.UI
{
    /// <summary>The publisher's standard dialog messages.</summary>
    public enum DialogString
    {
        /// <summary>
        /// The numbers are set by hand and leave out 1, 2 and 12, so a member added in between does
        /// not shift the others.
        /// </summary>
        InfoProcessing = 0,
        ErrorDownloading = 3,
        ErrorUnspecified = 4,
        ErrorNoInternetConnection = 5,
        ErrorNoWifi = 6,
        ErrorInsufficientDiskSpace_Download = 7,
        ErrorInsufficientDiskSpace_Save = 8,
        ErrorConnectionTimeout = 9,
        ErrorGenericDownload = 10,
        ErrorParentsOnly = 11,
        WifiWarning = 13,
        AreYouEnjoyingThisApp = 14,
        RequestUserDownloadPermission = 15,
        WarningAppOutOfDate = 16,
        Yes = 17,
        No = 18,
        WritePermissionRequired = 19,
        PleaseEmailSupport = 20,
        SupportEmailAddress = 21,
    }

    [Tinker.KeepsStaticState("a fixed table of message keys")]
    public static class DialogStringExtensions
    {
        /// <summary>
        /// Every member has its entry. The keys cannot be worked out from the member names:
        /// RequestUserDownloadPermission, for one, maps to "ms_arcade_download_confirmation". Add a
        /// line here with each new member, or it will show the unspecified error.
        /// </summary>
        static readonly Dictionary<DialogString, string> Keys = new()
        {
            [DialogString.InfoProcessing] = "Messages/ms_info_processing",
            [DialogString.ErrorDownloading] = "Messages/ms_error_downloading",
            [DialogString.ErrorUnspecified] = "Messages/ms_error_unspecified",
            [DialogString.ErrorNoInternetConnection] = "Messages/ms_error_no_internet_connection",
            [DialogString.ErrorNoWifi] = "Messages/ms_error_no_wifi",
            [DialogString.ErrorInsufficientDiskSpace_Download] = "Messages/ms_error_insufficient_disk_space_download",
            [DialogString.ErrorInsufficientDiskSpace_Save] = "Messages/ms_error_insufficient_disk_space_save",
            [DialogString.ErrorConnectionTimeout] = "Messages/ms_error_connection_timeout",
            [DialogString.ErrorGenericDownload] = "Messages/ms_error_generic_download",
            [DialogString.ErrorParentsOnly] = "Messages/ms_error_parents_only",
            [DialogString.WifiWarning] = "Messages/ms_error_wifi_warning",
            [DialogString.AreYouEnjoyingThisApp] = "Messages/ms_are_you_enjoying_this_app",
            [DialogString.RequestUserDownloadPermission] = "Messages/ms_arcade_download_confirmation",
            [DialogString.WarningAppOutOfDate] = "Messages/ms_warning_app_out_of_date",
            [DialogString.Yes] = "Messages/ms_yes",
            [DialogString.No] = "Messages/ms_no",
            [DialogString.WritePermissionRequired] = "Messages/ms_write_permission_required",
            [DialogString.PleaseEmailSupport] = "Messages/ms_please_email_support",
            [DialogString.SupportEmailAddress] = "Messages/ms_support_email_address",
        };

        /// <summary>
        /// A number outside the enum, such as 12, gets the unspecified error's key instead of an
        /// exception.
        /// </summary>
        public static string GetLocalisedKey(this DialogString value) => Keys.TryGetValue(value, out var key) ? key : "Messages/ms_error_unspecified";
    }
}
