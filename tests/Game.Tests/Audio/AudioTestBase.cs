using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Audio;

/// <summary>
/// A fresh game with its own data folder and a content folder holding the real mixer and a small test bank,
/// the audio manager started, and a headless host whose frames move playback on (there is no device).
/// </summary>
public abstract class AudioTestBase : IDisposable
{
    public const string Bank = "TestBank";

    protected readonly LogCapture log;
    protected readonly HeadlessHost host;
    protected readonly string content;
    readonly string data;

    protected AudioTestBase()
    {
        GameReset.ResetAll();
        log = new LogCapture();
        data = Directory.CreateTempSubdirectory("laneracer-audio-data-").FullName;
        content = Directory.CreateTempSubdirectory("laneracer-audio-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", OVAudioManager.MixerResource + ".json"),
            Path.Combine(content, "Resources", OVAudioManager.MixerResource + ".json"));
        WriteResource(Bank, TestBankJson);
        AppInfo.SetPersistentDataPath(data);
        AppInfo.ContentPath = content;
        host = new HeadlessHost();
        OVAudioManager.Init();
    }

    protected void WriteResource(string name, string json) => File.WriteAllText(Path.Combine(content, "Resources", name + ".json"), json);

    static string Tone(float seconds, float frequency = 440f) =>
        $$"""{ "tones": [ { "wave": "Sine", "frequency": {{Number(frequency)}}, "duration": {{Number(seconds)}}, "envelope": { "attack": 0.001, "decay": 0, "sustain": 1, "release": 0.003 } } ] }""";

    static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Tune(string notes) =>
        $$"""{ "tempo": 120, "stepsPerBeat": 1, "tracks": [ { "wave": "Triangle", "notes": "{{notes}}" } ] }""";

    /// <summary>
    /// "Beep" (0.5 s, clip volume 0.5), "Trio" (three clips), "Twin" twice (only the first counts), "Empty",
    /// "Undefined" (a clip with nothing to render), "OffKey" (a tune with an unknown note), "Endless" (far too long to render), and the 2-second tunes "SongA", "SongB" and "SongC".
    /// </summary>
    static readonly string TestBankJson = $$"""
        { "groups": [
          { "name": "Beep", "clips": [ { "name": "Beep", "volume": 0.5, "synth": {{Tone(0.5f)}} } ] },
          { "name": "Trio", "clips": [
            { "name": "One", "synth": {{Tone(0.1f, 300f)}} },
            { "name": "Two", "synth": {{Tone(0.1f, 400f)}} },
            { "name": "Three", "synth": {{Tone(0.1f, 500f)}} } ] },
          { "name": "Twin", "clips": [ { "name": "First", "synth": {{Tone(0.1f)}} } ] },
          { "name": "Twin", "clips": [ { "name": "Second", "synth": {{Tone(0.1f)}} } ] },
          { "name": "Empty", "clips": [] },
          { "name": "Undefined", "clips": [ { "name": "Nothing" } ] },
          { "name": "OffKey", "clips": [ { "name": "OffKey", "music": {{Tune("C4 Z9")}} } ] },
          { "name": "Endless", "clips": [ { "name": "Endless", "synth": {{Tone(1e7f)}} } ] },
          { "name": "SongA", "clips": [ { "name": "SongA", "volume": 0.8, "music": {{Tune("C4 E4 G4 E4")}} } ] },
          { "name": "SongB", "clips": [ { "name": "SongB", "music": {{Tune("D4 F4 A4 F4")}} } ] },
          { "name": "SongC", "clips": [ { "name": "SongC", "music": {{Tune("E4 G4 B4 G4")}} } ] }
        ] }
        """;

    protected static AudioClip ClipOf(string group) => OVAudioBank.LoadBank(Bank)!.groups.First(g => g.name == group).clips[0].clip!;

    protected static AudioSource Channel1 => OVAudioManager.MusicChannel1!;
    protected static AudioSource Channel2 => OVAudioManager.MusicChannel2!;

    /// <summary>Runs frames until the given real seconds have passed since the call.</summary>
    protected void RunFor(float seconds) => host.RunSeconds(seconds);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        foreach (var folder in new[] { data, content })
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
    }
}

/// <summary>Scripts the window's focus.</summary>
sealed class FocusSource : IInputSource
{
    public bool Focused = true;
    public void Poll(InputSnapshot snapshot) => snapshot.Focused = Focused;
}
