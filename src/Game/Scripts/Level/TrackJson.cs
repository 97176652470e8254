/*
 * Pairs source-generated JSON metadata for four track asset types with a Register step that passes
 * it to the engine's resource loader.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tinker;

/// <summary>Compiled readers for the track's data assets, so loading a world does no reflection.</summary>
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
internal partial class TrackJson : JsonSerializerContext
{
    /// <summary>
    /// Each Default property is generated from a matching JsonSerializable attribute, so a new
    /// asset type needs both the attribute and a line here.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterJsonType(Default.LevelSegment);
        Resources.RegisterJsonType(Default.Zone);
        // World JSON carries only paths; OnLoaded resolves them into separately loaded Zone and
        // LevelSegment assets, which is why those types are registered too.
        Resources.RegisterJsonType(Default.WorldZone);
        Resources.RegisterJsonType(Default.VehicleProfile);
    }
}
