using System.Text.Json.Serialization;
using Tinker;

namespace Ospreyvale;

/// <summary>
/// A named set of clip groups, loaded from the resource store by its bank name. Each clip is authored as
/// a synthesis definition (<c>synth</c> for an effect, <c>music</c> for a tune) or a WAV file under
/// Resources (<c>wav</c>, a path without extension). WAV files are read when the bank loads.
/// </summary>
public sealed class OVAudioBank : DataAsset
{
    public List<AudioGroup> groups = new();

    /// <summary>The bank at resource path <paramref name="name"/>, or null for an empty name or a missing bank.</summary>
    public static OVAudioBank? LoadBank(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        LaneRacer.ContentJson.Register();
        return Resources.Load<OVAudioBank>(name);
    }

    /// <summary>The bank read afresh, outside the resource cache: safe on a worker thread. Null as for <see cref="LoadBank"/>.</summary>
    internal static OVAudioBank? ReadBank(string name) => string.IsNullOrEmpty(name) ? null : Resources.Read<OVAudioBank>(name);

    /// <summary>A random clip of the first group named exactly <paramref name="groupName"/>; null when it has none.</summary>
    public AudioGroupClip? GetRandomClip(string groupName)
    {
        foreach (var group in groups)
        {
            if (group.name != groupName) continue;
            return group.clips.Count > 0 ? group.clips.RandomItem() : null;
        }
        return null;
    }

    public void UnloadBank()
    {
        foreach (var group in groups) group.UnloadClips();
    }

    protected override void OnLoaded()
    {
        // Clips know their length at once; the samples are rendered when first needed (see AudioClip).
        foreach (var group in groups)
        {
            for (int i = 0; i < group.clips.Count; i++)
            {
                var record = group.clips[i];
                var clipName = string.IsNullOrEmpty(record.name) ? group.name + (i + 1) : record.name;
                if (record.music != null)
                {
                    foreach (var problem in Synthesizer.Problems(record.music)) OVLog.LogError("AudioBank " + Name + ": the clip " + clipName + ": " + problem);
                }
                if (record.Resolve(clipName) is { } failure) OVLog.LogError("AudioBank " + Name + ": " + failure);
            }
        }
    }

    /// <summary>A clip group: the name callers use and its clips.</summary>
    public sealed class AudioGroup
    {
        public string name = "";
        public List<AudioGroupClip> clips = new();

        /// <summary>Authoring: appends a clip with its volume, marked approved when final.</summary>
        public void AddClip(AudioClip clip, float volume, bool isFinal) =>
            clips.Add(new AudioGroupClip { clip = clip, volume = volume, approved = isFinal });

        /// <summary>Authoring: removes the last entry that is this very record.</summary>
        public void RemoveClip(AudioGroupClip record)
        {
            for (int i = clips.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(clips[i], record)) continue;
                clips.RemoveAt(i);
                return;
            }
        }

        /// <summary>Authoring hook; clips come in with their bank.</summary>
        public void LoadClips() { }

        public void UnloadClips()
        {
            foreach (var record in clips) record.clip?.UnloadAudioData();
        }
    }

    /// <summary>One clip of a group with its own volume factor.</summary>
    public sealed class AudioGroupClip
    {
        [JsonIgnore] public AudioClip? clip;
        /// <summary>Multiplies the caller's volume on every play.</summary>
        public float volume = 1f;
        /// <summary>Authoring mark; nothing reads it at run time.</summary>
        public bool approved;

        // The authored source of the clip: one of these.
        public string name = "";
        public SynthSound? synth;
        public SynthMusic? music;
        public string wav = "";

        /// <summary>Builds the clip from its definition; the reason when it cannot.</summary>
        internal string? Resolve(string clipName)
        {
            try
            {
                if (synth != null) clip = AudioClip.Synthesize(synth, clipName);
                else if (music != null) clip = AudioClip.Synthesize(music, clipName);
                else if (!string.IsNullOrEmpty(wav)) return LoadWav(clipName);
                else return "the clip " + clipName + " has no synth, music or wav definition";
                return null;
            }
            catch (Exception e) when (e is ArgumentException or ArithmeticException or IndexOutOfRangeException)
            {
                return "the clip " + clipName + " could not be rendered: " + e.Message;
            }
        }

        string? LoadWav(string clipName)
        {
            // Only files inside the content's Resources folder.
            if (System.IO.Path.IsPathRooted(wav) || wav.Split('/', '\\').Contains("..")) return "the clip " + clipName + " names a path outside Resources";
            clip = AudioClip.LoadWav(System.IO.Path.Combine(Resources.Root, wav + ".wav"));
            if (clip == null) return "the clip " + clipName + " could not read " + wav;
            clip.Name = clipName;
            return null;
        }
    }
}
