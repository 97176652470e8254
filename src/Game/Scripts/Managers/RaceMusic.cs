/// <summary>
/// The music the race asks for: which item, how loud and how fast. The audio manager plays it; this keeps
/// the requests in one place so the run and the track agree on what is playing.
/// </summary>
public static class RaceMusic
{
    public enum FadeTypes
    {
        FadeOutFadeIn,
        CrossFade,
    }

    public static string Current { get; private set; } = "";
    public static float Volume { get; private set; } = 1f;
    public static bool Looping { get; private set; }
    public static FadeTypes Fade { get; private set; }
    public static float FadeTime { get; private set; }
    /// <summary>Whether the last request dropped the music queued after the current track.</summary>
    public static bool ClearsQueue { get; private set; }

    /// <summary>Playback speed; -1 plays backwards (the tutorial rewind).</summary>
    public static float Speed { get; set; } = 1f;

    public static void Play(string item, float fadeTime, float volume, bool loop, FadeTypes fade, bool clearQueue)
    {
        Current = item;
        Volume = volume;
        Looping = loop;
        Fade = fade;
        FadeTime = fadeTime;
        ClearsQueue = clearQueue;
    }

    internal static void Reset()
    {
        Current = "";
        Volume = 1f;
        Looping = false;
        Fade = FadeTypes.FadeOutFadeIn;
        FadeTime = 0f;
        ClearsQueue = false;
        Speed = 1f;
    }
}
