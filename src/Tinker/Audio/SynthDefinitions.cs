namespace Tinker;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>Random values held for one cycle of the tone's frequency: high is hiss, low is rumble.</summary>
    Noise,
}

/// <summary>
/// Attack, decay, sustain, release: the level rises to 1 over <see cref="attack"/> seconds, falls to
/// <see cref="sustain"/> over <see cref="decay"/>, holds while the tone is held, then fades out over
/// <see cref="release"/>.
/// </summary>
public sealed class Envelope
{
    public float attack = 0.005f;
    public float decay = 0.05f;
    public float sustain = 0.7f;
    public float release = 0.08f;

    public Envelope() { }

    public Envelope(float attack, float decay, float sustain, float release)
    {
        this.attack = attack;
        this.decay = decay;
        this.sustain = sustain;
        this.release = release;
    }
}

/// <summary>One voice of a sound effect: an oscillator shaped by an envelope, with an optional pitch sweep.</summary>
public sealed class SynthTone
{
    public Waveform wave = Waveform.Square;
    /// <summary>Hz at the start.</summary>
    public float frequency = 440f;
    /// <summary>Hz at the end of the tone (held time plus release); 0 keeps the start frequency.</summary>
    public float endFrequency;
    /// <summary>Seconds after the sound's start.</summary>
    public float start;
    /// <summary>Seconds the tone is held before its release.</summary>
    public float duration = 0.1f;
    public float volume = 1f;
    /// <summary>Share of each square cycle spent high.</summary>
    public float duty = 0.5f;
    /// <summary>Vibrato speed in Hz and depth in semitones.</summary>
    public float vibratoRate;
    public float vibratoDepth;
    /// <summary>Low-pass cutoff in Hz at the start and at the end; 0 leaves the tone unfiltered.</summary>
    public float filter;
    public float endFilter;
    /// <summary>-1 left to 1 right.</summary>
    public float pan;
    public Envelope envelope = new();
}

/// <summary>A short effect: tones layered at their start times.</summary>
public sealed class SynthSound
{
    public List<SynthTone> tones = new();
    public float volume = 1f;
    /// <summary>
    /// For sounds played on a loop (engines): the sound ends where its last tone's held time ends and
    /// release tails carry over to its start, so the loop has no seam.
    /// </summary>
    public bool loop;
}

/// <summary>
/// One instrument line of a tune. <see cref="notes"/> holds one token per step, separated by spaces:
/// a note such as "C5", "F#4" or "Bb3" (chords joined with "+", as "C4+E4+G4"), "." for a rest,
/// "-" to hold the previous note one step longer, and "x" for a hit at <see cref="frequency"/>
/// (drums); "|" marks bars for the reader and takes no step. A line shorter than the tune repeats.
/// </summary>
public sealed class SynthTrack
{
    public Waveform wave = Waveform.Square;
    public string notes = "";
    public float volume = 0.5f;
    public float pan;
    public float duty = 0.5f;
    /// <summary>Share of its last step that a note is held before its release.</summary>
    public float gate = 0.8f;
    /// <summary>Frequency of "x" hits, and the end of their sweep.</summary>
    public float frequency = 100f;
    public float endFrequency;
    /// <summary>Semitones added to every note.</summary>
    public int transpose;
    public float vibratoRate;
    public float vibratoDepth;
    public float filter;
    public float endFilter;
    public Envelope envelope = new();
}

/// <summary>A tune from note patterns at a tempo; a looping tune carries its last notes' tails over to its start.</summary>
public sealed class SynthMusic
{
    /// <summary>Beats per minute.</summary>
    public float tempo = 120f;
    /// <summary>Pattern steps per beat (4: sixteenth notes).</summary>
    public int stepsPerBeat = 4;
    public bool loop = true;
    public float volume = 1f;
    public List<SynthTrack> tracks = new();
}
