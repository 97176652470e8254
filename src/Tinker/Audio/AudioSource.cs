namespace Tinker;

/// <summary>How a 3D sound grows quieter with distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
    /// <summary>Minimum distance over distance, no quieter than at the maximum distance.</summary>
    Logarithmic,
}

/// <summary>
/// Plays a clip: volume, pitch (negative plays backwards), loop, playback position, 2D or 3D from the
/// object's position, routed through a mixer group. Playback runs in real time: the time scale does not touch it.
/// </summary>
/// <remarks>
/// <see cref="Play"/> starts from the current position (the start after a stop or a natural end), or
/// restarts from the start when already playing; a backwards pitch starts from the end instead.
/// Disabling the source stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;
    float stereoPan;

    internal AudioEngine.Voice Main;
    internal bool Playing;
    internal bool Paused;
    internal int OneShots;

    /// <summary>Changing the clip stops the current one and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Playing = false;
            if (OneShots == 0) Paused = false;
            Main.Position = 0;
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback speed; 1 is normal, 0.5 an octave down, -1 backwards.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, -4f, 4f) : pitch;
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 is 2D (no distance or direction), 1 fully 3D.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : minDistance;
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : maxDistance;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Linear;

    /// <summary>Left -1 to right 1, for the 2D part of the sound.</summary>
    public float StereoPan
    {
        get => stereoPan;
        set => stereoPan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : stereoPan;
    }

    /// <summary>The mixer group the sound goes through; none means straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => (float)(Main.Position / AudioEngine.SampleRate);
        set
        {
            if (!float.IsFinite(value)) return;
            TimeSamples = (int)Math.Round(value * (double)AudioEngine.SampleRate);
        }
    }

    /// <summary>Playback position in samples of one channel.</summary>
    public int TimeSamples
    {
        get => (int)Main.Position;
        set => Main.Position = clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, clip.Frames - 1));
    }

    /// <summary>True while the clip or a one-shot sounds; false while paused.</summary>
    public bool IsPlaying => !Paused && (Playing || OneShots > 0);

    public bool IsPaused => Paused;

    public void Play()
    {
        if (!CanPlay() || clip == null) return;
        if (!clip.LoadAudioData())
        {
            Log.Warning($"AudioSource.Play - the clip {clip.Name} has no samples to play.");
            return;
        }
        if (Playing && !Paused) Main.Position = 0;
        if (pitch < 0f && Main.Position <= 0) Main.Position = clip.Frames - 1;
        Main.Clip = clip;
        Main.Fresh = true;
        Playing = true;
        Paused = false;
    }

    /// <summary>Plays a clip over whatever the source plays, with the source's settings; it cannot be looped.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay()) return;
        if (!oneShot.LoadAudioData()) return;
        AudioEngine.StartOneShot(this, oneShot, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f);
    }

    public void Pause()
    {
        if (Playing || OneShots > 0) Paused = true;
    }

    public void UnPause() => Paused = false;

    /// <summary>Stops the clip and every one-shot and rewinds.</summary>
    public void Stop()
    {
        Playing = false;
        Paused = false;
        Main.Position = 0;
        if (OneShots > 0) AudioEngine.StopOneShots(this);
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource - the source on {(IsDestroyed ? "a destroyed object" : Name)} is not active; nothing plays.");
        return false;
    }

    protected internal override void OnEnable() => AudioEngine.Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        AudioEngine.Unregister(this);
    }

    // The first source to reach its late update moves playback on by the frame, unless a device pulls the mix.
    protected internal override void OnLateUpdate() => AudioEngine.Tick();
}

/// <summary>The ears of the scene: 3D sounds are heard from the first enabled listener.</summary>
[ResetsStaticState(nameof(Reset))]
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabled = new();
    static float volume = 1f;

    /// <summary>The listener in use, or null; without one, 3D sounds are heard as 2D.</summary>
    public static AudioListener? Current => enabled.Count > 0 ? enabled[0] : null;

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    protected internal override void OnEnable() => enabled.Add(this);

    protected internal override void OnDisable() => enabled.Remove(this);

    internal static void Reset()
    {
        enabled.Clear();
        volume = 1f;
    }
}
