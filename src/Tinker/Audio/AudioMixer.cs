using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tinker;

/// <summary>
/// A tree of mixer groups. Each group has a fader in decibels; a source routed to a group is heard at
/// the product of the faders from that group up to the root. Faders can be exposed under a parameter name
/// and then set by name (<see cref="SetFloat"/>).
/// </summary>
/// <remarks>
/// As data (JSON), the groups are listed parents first:
/// <c>{ "groups": [ { "name": "Master", "exposed": "Master Volume" }, { "name": "Music", "parent": "Master", "volume": -3 } ] }</c>.
/// </remarks>
public sealed class AudioMixer : DataAsset
{
    /// <summary>At or below this a fader is silent.</summary>
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>One group as authored.</summary>
    public sealed class GroupDefinition
    {
        public string name = "";
        /// <summary>The parent group's name; empty for a root.</summary>
        public string parent = "";
        /// <summary>The fader in decibels.</summary>
        public float volume;
        /// <summary>The exposed parameter that drives the fader; empty for none.</summary>
        public string exposed = "";
    }

    /// <summary>The authored groups; read when the mixer loads.</summary>
    public List<GroupDefinition> groups = new();

    readonly List<AudioMixerGroup> all = new();
    readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    public AudioMixer() { }

    public AudioMixer(string name) => Name = name;

    /// <summary>Every group, parents before their children.</summary>
    [JsonIgnore] public IReadOnlyList<AudioMixerGroup> Groups => all;

    /// <summary>Loads a mixer from the resource store, or null (logged by the store) when absent.</summary>
    public static AudioMixer? Load(string path)
    {
        Resources.RegisterJsonType(AudioJson.Default.AudioMixer);
        return Resources.Load<AudioMixer>(path);
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f, string? exposedParameter = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent, volumeDb);
        all.Add(group);
        if (!string.IsNullOrEmpty(exposedParameter))
        {
            if (!parameters.TryAdd(exposedParameter, group)) Log.Warning($"AudioMixer {Name} - the parameter '{exposedParameter}' is exposed twice; the first stays.");
        }
        return group;
    }

    /// <summary>
    /// Groups whose path ("Master/Music") equals the given text or ends with it after a "/", in tree order;
    /// a text with slashes matches a path's tail ("Master/Music"), one without matches a name.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in all)
        {
            var path = g.Path;
            if (path == subPath || (path.Length > subPath.Length && path.EndsWith(subPath, StringComparison.Ordinal) &&
                                    path[path.Length - subPath.Length - 1] == '/'))
                found.Add(g);
        }
        return found.ToArray();
    }

    /// <summary>Sets an exposed fader in decibels; false when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.TryGetValue(name, out var group) || !float.IsFinite(value)) return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed fader in decibels; false when no such parameter is exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!parameters.TryGetValue(name, out var group)) return false;
        value = group.VolumeDb;
        return true;
    }

    /// <summary>Puts an exposed fader back to its authored value.</summary>
    public bool ClearFloat(string name)
    {
        if (!parameters.TryGetValue(name, out var group)) return false;
        group.VolumeDb = group.AuthoredDb;
        return true;
    }

    [JsonIgnore] public IEnumerable<string> ExposedParameters => parameters.Keys;

    protected internal override void OnLoaded()
    {
        var byName = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
        foreach (var d in groups)
        {
            AudioMixerGroup? parent = null;
            if (!string.IsNullOrEmpty(d.parent) && !byName.TryGetValue(d.parent, out parent))
                Log.Error($"AudioMixer {Name} - group '{d.name}' names the parent '{d.parent}', which is not listed before it; it becomes a root.");
            var g = AddGroup(d.name, parent, d.volume, d.exposed);
            byName.TryAdd(d.name, g);
        }
    }

    /// <summary>Decibels to a linear gain; silent at <see cref="SilentDb"/> and below.</summary>
    public static float DbToLinear(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A linear gain to decibels; <see cref="SilentDb"/> for silence.</summary>
    public static float LinearToDb(float linear) => linear <= 1e-4f ? SilentDb : MathF.Max(SilentDb, 20f * MathF.Log10(linear));
}

/// <summary>One group of a mixer: a fader that sources are routed through.</summary>
public sealed class AudioMixerGroup
{
    readonly List<AudioMixerGroup> children = new();
    float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
        parent?.children.Add(this);
        AuthoredDb = VolumeDb = volumeDb;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;

    /// <summary>The names from the root down, joined with "/".</summary>
    public string Path { get; }

    internal float AuthoredDb { get; }

    /// <summary>This group's own fader, from <see cref="AudioMixer.SilentDb"/> to <see cref="AudioMixer.MaxDb"/>.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb) : volumeDb;
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null && gain > 0f; g = g.Parent) gain *= AudioMixer.DbToLinear(g.volumeDb);
            return gain;
        }
    }

    public override string ToString() => Path;
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(AudioMixer))]
internal partial class AudioJson : JsonSerializerContext;
