using System.Text.Json;
using System.Text.Json.Serialization;
using LaneRacer.Data;
using Ospreyvale;
using Tinker;

namespace LaneRacer;

/// <summary>Compiled readers for the game's data assets, so loading content does no reflection.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelSegment))]
[JsonSerializable(typeof(Zone))]
[JsonSerializable(typeof(WorldZone))]
[JsonSerializable(typeof(VehicleProfile))]
[JsonSerializable(typeof(DataStore))]
[JsonSerializable(typeof(ZQV.UnlockableSet))]
[JsonSerializable(typeof(DailyRewardSet))]
[JsonSerializable(typeof(MissionTables))]
[JsonSerializable(typeof(OVAudioBank))]
[JsonSerializable(typeof(Quillmoth.Crosspromo.CrossPromoBuilder))]
internal partial class ContentJson : JsonSerializerContext
{
    /// <summary>Hands the readers to the resource store, each made when first used; calling it again changes nothing.</summary>
    public static void Register()
    {
        Resources.RegisterJsonType(() => Default.LevelSegment);
        Resources.RegisterJsonType(() => Default.Zone);
        Resources.RegisterJsonType(() => Default.WorldZone);
        Resources.RegisterJsonType(() => Default.VehicleProfile);
        Resources.RegisterJsonType(() => Default.DataStore);
        Resources.RegisterJsonType(() => Default.UnlockableSet);
        Resources.RegisterJsonType(() => Default.DailyRewardSet);
        Resources.RegisterJsonType(() => Default.MissionTables);
        Resources.RegisterJsonType(() => Default.OVAudioBank);
        Resources.RegisterJsonType(() => Default.CrossPromoBuilder);
    }

    /// <summary>Builds every reader on a worker thread, while the window opens and the scene is built.</summary>
    public static Task WarmUpInBackground() => Task.Run(static () =>
    {
        _ = Default.DataStore;
        _ = Default.LevelSegment;
        _ = Default.Zone;
        _ = Default.WorldZone;
        _ = Default.VehicleProfile;
        _ = Default.OVAudioBank;
        _ = Default.DailyRewardSet;
        _ = Default.MissionTables;
    });
}
