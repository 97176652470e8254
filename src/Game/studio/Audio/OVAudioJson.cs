/*
 * Supplies source-generated JSON metadata for OVAudioBank and hands it to the resource store
 * through Register.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tinker;

namespace Ospreyvale;

/// <summary>Compiled readers for the sound banks, so loading a bank does no reflection.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(OVAudioBank))]
internal partial class OVAudioJson : JsonSerializerContext
{
    static bool registered;

    public static void Register()
    {
        // Makes repeated calls harmless: only the first one registers the type, and the flag is
        // never cleared here.
        if (registered) return;
        registered = true;
        Resources.RegisterJsonType(Default.OVAudioBank);
    }
}
