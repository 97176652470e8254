/*
 * Gives Resources the source-generated JSON metadata for DataStore and DailyRewardSet, whose
 * fields are matched in any letter case.
 */
using LaneRacer.Data;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tinker;

/// <summary>Compiled readers for the catalogue, so loading it does no reflection.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(DataStore))]
[JsonSerializable(typeof(DailyRewardSet))]
internal partial class ProgressionJson : JsonSerializerContext
{
    public static void Register()
    {
        // A new root type needs a JsonSerializable attribute above and a line here; the attribute
        // alone doesn't hand its metadata to Resources.
        Resources.RegisterJsonType(Default.DataStore);
        Resources.RegisterJsonType(Default.DailyRewardSet);
    }
}
