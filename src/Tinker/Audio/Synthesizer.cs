/*
 * Turns effect and tune definitions into float samples, interleaved when stereo. Both kinds go
 * through the same path: work out the length and refuse an overlong one, allocate the buffer, turn
 * each tone or note into a Voice, let RenderVoice add it to the buffer, then let Finish set the
 * level. Effects render tone by tone straight into the output, while tunes gather their notes
 * first and render them in parallel slices. RenderVoice only adds, so voices may overlap in any
 * order of start, and Finish must come last because it needs the peak of the whole mix. No state
 * is kept between calls.
 */
namespace Tinker;

/// <summary>Renders synthesis definitions to float PCM at the engine's rate.</summary>
public static class Synthesizer
{
    const int Rate = AudioEngine.SampleRate;
    const float Headroom = 0.98f;
    // Shortest release: a hard stop clicks.
    const float MinRelease = 0.003f;

    /// <summary>The longest sound a definition may make; a longer one is a mistake in the data, refused before it fills memory.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>An effect's samples, mono unless a tone is panned.</summary>
    public static float[] Render(SynthSound sound, out int channels)
    {
        // Measure runs first because it throws on an overlong sound before the buffer is
        // allocated, and because it settles the channel count that the buffer's size depends on.
        int frames = Measure(sound, out channels);
        var buffer = new float[frames * channels];
        for (int i = 0; i < sound.tones.Count; i++)
        {
            var t = sound.tones[i];
            var voice = new Voice
            {
                Wave = t.wave,
                Frequency = t.frequency,
                EndFrequency = t.endFrequency,
                Held = t.duration,
                Envelope = t.envelope,
                Volume = t.volume,
                Duty = t.duty,
                VibratoRate = t.vibratoRate,
                VibratoDepth = t.vibratoDepth,
                Filter = t.filter,
                EndFilter = t.endFilter,
                Pan = t.pan,
                Seed = (uint)(i + 1) * 2654435761u,
            };
            // A negative start is played from frame 0, matching the clamp in Measure. For a loop
            // the release may run past the last frame, and RenderVoice then continues it at the
            // start of the buffer.
            RenderVoice(buffer, channels, frames, (int)MathF.Round(MathF.Max(0f, t.start) * Rate), sound.loop, in voice);
        }
        Finish(buffer, sound.volume);
        return buffer;
    }

    /// <summary>The frames an effect renders to and its channels, without rendering it.</summary>
    /// <exception cref="ArgumentException">It would last longer than <see cref="MaxSeconds"/>.</exception>
    public static int Measure(SynthSound sound, out int channels)
    {
        channels = 1;
        float length = 0f;
        foreach (var tone in sound.tones)
        {
            if (tone.pan != 0f) channels = 2;
            // A looping sound counts held time only, so its tails have to wrap. A tone at 0.1 s
            // held for 0.1 s with a 0.08 s release makes 0.28 s when played once, but 0.2 s as a
            // loop.
            length = MathF.Max(length, MathF.Max(0f, tone.start) + (sound.loop ? MathF.Max(0f, tone.duration) : ToneSeconds(tone.duration, tone.envelope)));
        }
        CheckLength(length);
        return (int)MathF.Ceiling(length * Rate);
    }

    /// <summary>The stereo frames a tune renders to, without rendering it.</summary>
    /// <exception cref="ArgumentException">It would last longer than <see cref="MaxSeconds"/>.</exception>
    public static int Measure(SynthMusic music) => Layout(music, out _, out _, out _).Frames;

    /// <summary>A tune's steps, step length and frames.</summary>
    static (int Frames, int LoopFrames) Layout(SynthMusic music, out string[][] lines, out int steps, out double stepSeconds)
    {
        steps = 0;
        lines = new string[music.tracks.Count][];
        float tail = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Tokens(music.tracks[i].notes);
            steps = Math.Max(steps, lines[i].Length);
            // With a held time of 0 this is just the track's release, so the tail is the longest
            // release of the tune's tracks.
            tail = MathF.Max(tail, ToneSeconds(0f, music.tracks[i].envelope));
        }
        // At 120 beats per minute and 4 steps per beat a step lasts 60 / 120 / 4 = 0.125 s. The
        // floors of 1 keep a zero or negative setting from dividing by zero or running backwards.
        stepSeconds = 60.0 / Math.Max(1f, music.tempo) / Math.Max(1, music.stepsPerBeat);
        CheckLength((float)(steps * stepSeconds) + tail);
        int loopFrames = (int)Math.Round(steps * stepSeconds * Rate);
        // A loop has exactly the length of its steps and wraps its tails. A tune played once gets
        // room for the longest release after the final step.
        int frames = music.loop ? loopFrames : loopFrames + (int)MathF.Ceiling(tail * Rate);
        return (Math.Max(0, frames), loopFrames);
    }

    /// <summary>A tune's samples, stereo. A looping tune is exactly its steps long. Unknown notes are rests (see <see cref="Problems"/>).</summary>
    public static float[] Render(SynthMusic music)
    {
        var (frames, loopFrames) = Layout(music, out var lines, out int steps, out double stepSeconds);
        var buffer = new float[frames * 2];
        // A looping tune without steps has no frames, and leaving here keeps the wrapping code
        // from working with a loop length of zero.
        if (frames == 0) return buffer;

        // The notes first, in order, so that every noise hit keeps its seed however the rendering is split.
        var notes = new List<(int Start, Voice Voice)>();
        for (int i = 0; i < lines.Length; i++)
        {
            var track = music.tracks[i];
            var line = lines[i];
            if (line.Length == 0) continue;
            // Each track starts its own seed sequence from its position, so editing the notes of
            // one track leaves the noise of the others unchanged.
            uint seed = (uint)(i + 1) * 2246822519u;
            for (int step = 0; step < steps; step++)
            {
                // The modulo repeats a line shorter than the tune: with 4 tokens, step 6 plays
                // token 2. A hold is skipped here because the note before it has already counted
                // it.
                var token = line[step % line.Length];
                if (token is "." or "-") continue;
                // Counts this step plus the holds that follow. The count runs on across the line's
                // repeat, so holds at the start of a line lengthen the last note of the previous
                // pass, but it stops at the tune's end.
                int held = 1;
                while (step + held < steps && line[(step + held) % line.Length] == "-") held++;
                // Rounding from the absolute step time, rather than adding up rounded steps, keeps
                // tracks from drifting against the tempo.
                int start = (int)Math.Round(step * stepSeconds * Rate);
                // The gate shortens only the last step. A note held for 3 steps of 0.125 s at a
                // gate of 0.8 lasts (2 + 0.8) * 0.125 = 0.35 s before its release.
                float seconds = (float)((held - 1 + Math.Clamp(track.gate, 0.05f, 1f)) * stepSeconds);
                foreach (var part in token.Split('+'))
                {
                    float frequency, endFrequency = 0f;
                    if (part == "x")
                    {
                        frequency = track.frequency;
                        endFrequency = track.endFrequency;
                    }
                    else if (!TryNoteFrequency(part, track.transpose, out frequency))
                    {
                        continue; // an unknown note is a rest; Problems names it
                    }
                    // Advances once per sounding chord part, so each gets its own noise. The
                    // lowest bit is set below because the generator in RenderVoice would stay at
                    // zero if it began there.
                    seed = seed * 1664525u + 1013904223u;
                    notes.Add((start, new Voice
                    {
                        Wave = track.wave,
                        Frequency = frequency,
                        EndFrequency = endFrequency,
                        Held = seconds,
                        Envelope = track.envelope,
                        Volume = track.volume,
                        Duty = track.duty,
                        VibratoRate = track.vibratoRate,
                        VibratoDepth = track.vibratoDepth,
                        Filter = track.filter,
                        EndFilter = track.endFilter,
                        Pan = track.pan,
                        Seed = seed | 1u,
                    }));
                }
            }
        }
        RenderInSlices(notes, buffer, frames, loopFrames, music.loop);
        Finish(buffer, music.volume);
        return buffer;
    }

    /// <summary>
    /// Renders a tune's notes slice by slice in parallel: each slice of time gets its own buffer, long enough
    /// for the tails of the notes that start in it, and the slices are then added up in order (wrapping
    /// round for a loop), so the result does not depend on how the work was shared out.
    /// </summary>
    static void RenderInSlices(List<(int Start, Voice Voice)> notes, float[] buffer, int frames, int loopFrames, bool loop)
    {
        const int SliceFrames = Rate;
        // One slice per second of steps, rounded up: 2.5 s of steps make 3 slices. A tune always
        // gets at least one.
        int sliceCount = Math.Max(1, (loopFrames + SliceFrames - 1) / SliceFrames);
        var slices = new List<int>[sliceCount];
        var lengths = new int[sliceCount];
        for (int s = 0; s < sliceCount; s++) slices[s] = new List<int>();
        for (int n = 0; n < notes.Count; n++)
        {
            // A start that rounds up to the very end of the steps could index one slice too many,
            // so it is kept in the last slice.
            int s = Math.Min(sliceCount - 1, notes[n].Start / SliceFrames);
            slices[s].Add(n);
            // The length is measured from the slice's own start and covers the latest-ending
            // voice, so it may reach well into later slices. VoiceFrames must agree with the total
            // in RenderVoice, or tails would be cut.
            lengths[s] = Math.Max(lengths[s], notes[n].Start - s * SliceFrames + VoiceFrames(notes[n].Voice));
        }
        var rendered = new float[sliceCount][];
        // Each iteration writes only its own local buffer and its own entry of the array, so no
        // locking is needed.
        Parallel.For(0, sliceCount, s =>
        {
            var local = new float[lengths[s] * 2];
            foreach (int n in slices[s]) RenderVoice(local, 2, lengths[s], notes[n].Start - s * SliceFrames, wrap: false, notes[n].Voice);
            rendered[s] = local;
        });
        // Adding stays sequential because slices overlap where tails run on, and because float
        // sums depend on their order.
        for (int s = 0; s < sliceCount; s++)
        {
            var local = rendered[s];
            int at = s * SliceFrames;
            for (int j = 0; j < local.Length / 2; j++, at++)
            {
                if (at >= (loop ? loopFrames : frames))
                {
                    if (!loop) break;
                    // One subtraction is enough, since the position starts inside the loop and
                    // moves by one frame at a time. A tail longer than the whole loop simply wraps
                    // again.
                    at -= loopFrames;
                }
                buffer[at * 2] += local[j * 2];
                buffer[at * 2 + 1] += local[j * 2 + 1];
            }
        }
    }

    /// <summary>What is wrong with a tune's patterns (unknown notes, played as rests); empty when nothing is.</summary>
    public static List<string> Problems(SynthMusic music)
    {
        var problems = new List<string>();
        for (int i = 0; i < music.tracks.Count; i++)
        {
            foreach (var token in Tokens(music.tracks[i].notes))
            {
                if (token is "." or "-") continue;
                foreach (var part in token.Split('+'))
                {
                    // Uses the same parser as rendering, so both agree on what is unknown. The
                    // transpose is passed as 0 because it shifts the pitch but has no say in
                    // whether a name parses.
                    if (part != "x" && !TryNoteFrequency(part, 0, out _)) problems.Add($"track {i + 1} has the unknown note '{part}', played as a rest");
                }
            }
        }
        return problems;
    }

    /// <summary>The steps of a pattern; "|" bar lines are for the eye only.</summary>
    static string[] Tokens(string notes)
    {
        // A null separator array splits on any white space, so a pattern may span several lines.
        // Bars must stand alone between spaces to be dropped.
        var all = notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return Array.IndexOf(all, "|") < 0 ? all : Array.FindAll(all, static t => t != "|");
    }

    /// <summary>The frequency of a note name ("A4" is 440 Hz), shifted by semitones.</summary>
    public static bool TryNoteFrequency(string note, int transpose, out float frequency)
    {
        frequency = 0f;
        if (note.Length < 2) return false;
        // The note letter may be in either case, but a flat must be a small b, which keeps "Bb3"
        // unambiguous.
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int at = 1;
        if (note[at] == '#') { semitone++; at++; }
        else if (note[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(note.AsSpan(at), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        // Counts semitones with A4 as 69. "F#4" gives (4 + 1) * 12 + 6 = 66, three below A4, so
        // 440 * 2^(-3/12) is about 370 Hz. "Cb4" comes out as 59, the same as "B3".
        int midi = (octave + 1) * 12 + semitone + transpose;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    static void CheckLength(float seconds)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too.
        if (!(seconds <= MaxSeconds)) throw new ArgumentException($"the sound would last {seconds:0.#} s, more than the {MaxSeconds:0} s a definition may make");
    }

    static float ToneSeconds(float held, Envelope e) => MathF.Max(0f, held) + MathF.Max(MinRelease, e.release);

    /// <summary>
    /// The common form of an effect's tone and a tune's note, with times in seconds and frequencies
    /// in Hz, so that RenderVoice need not know which it came from.
    /// </summary>
    struct Voice
    {
        public Waveform Wave;
        public float Frequency, EndFrequency, Held, Volume, Duty;
        public float VibratoRate, VibratoDepth, Filter, EndFilter, Pan;
        public Envelope Envelope;
        public uint Seed;
    }

    static int HeldFrames(in Voice v) => (int)MathF.Round(MathF.Max(0f, v.Held) * Rate);
    /// <summary>
    /// At least one frame, since RenderVoice divides by this count.
    /// </summary>
    static int ReleaseFrames(in Voice v) => Math.Max(1, (int)MathF.Ceiling(MathF.Max(MinRelease, v.Envelope.release) * Rate));
    static int VoiceFrames(in Voice v) => HeldFrames(v) + ReleaseFrames(v);

    // Rendering runs once per clip, too briefly for tiered compilation to reach its optimised code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void RenderVoice(float[] buffer, int channels, int frames, int startFrame, bool wrap, in Voice v)
    {
        if (v.Frequency <= 0f || v.Volume == 0f || frames == 0) return;
        var env = v.Envelope;
        // The envelope in samples: attack, decay, sustain while held, then release from wherever it got to.
        int heldN = HeldFrames(v);
        // The floor of half a millisecond softens the onset, and the minimum of one sample keeps
        // the slope's division valid.
        int attackN = Math.Max(1, (int)MathF.Round(MathF.Max(0.0005f, env.attack) * Rate));
        int decayN = Math.Max(0, (int)MathF.Round(env.decay * Rate));
        int releaseN = ReleaseFrames(v);
        float sustain = Math.Clamp(env.sustain, 0f, 1f);
        int total = heldN + releaseN;
        // A wrapping voice plays in full, however often it goes round. Otherwise it is cut at the
        // end of the buffer.
        int count = wrap ? total : Math.Min(total, frames - startFrame);
        if (count <= 0) return;

        // Exponential sweeps: one multiply per sample.
        float sweep = v.EndFrequency > 0f ? MathF.Pow(v.EndFrequency / v.Frequency, 1f / total) : 1f;
        bool filtered = v.Filter > 0f;
        float filterSweep = filtered && v.EndFilter > 0f ? MathF.Pow(v.EndFilter / v.Filter, 32f / total) : 1f;
        float cutoff = v.Filter, coefficient = 1f, low = 0f;
        // Panning only lowers the far side: at 0.5 the left gain is half the volume and the right
        // stays full. In mono the left gain serves alone, and there Measure has found each pan to
        // be 0.
        float gainL = v.Volume * MathF.Min(1f, 1f - v.Pan), gainR = v.Volume * MathF.Min(1f, 1f + v.Pan);
        float duty = Math.Clamp(v.Duty, 0.05f, 0.95f);
        var wave = v.Wave;
        bool vibrato = v.VibratoDepth != 0f && v.VibratoRate > 0f;
        float vibratoDepth = v.VibratoDepth / 12f, vibratoStep = 2f * MathF.PI * v.VibratoRate / Rate;
        const float invRate = 1f / Rate;
        float step = v.Frequency * invRate;

        float phase = 0f;
        uint rng = v.Seed == 0 ? 1u : v.Seed;
        float noise = (rng & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        int index = wrap ? startFrame % frames : startFrame;

        int stage = 0; // attack, decay, sustain, release
        float level = 0f, slope = 1f / attackN;
        // A note shorter than its attack ends the stage early. With an attack of 200 samples and
        // 100 held, the release starts from a level of 0.5.
        int stageEnd = Math.Min(attackN, heldN);
        float dt = MathF.Min(step, 0.5f);

        for (int i = 0; i < count; i++)
        {
            while (i == stageEnd)
            {
                // Tested before the other stages so that the end of the held time wins over a
                // pending decay or sustain, and the fade starts from the current level without a
                // jump.
                if (i >= heldN && stage < 3)
                {
                    stage = 3;
                    slope = -level / releaseN;
                    stageEnd = total;
                }
                else if (stage == 0 && decayN > 0)
                {
                    stage = 1;
                    // Sets the exact value, dropping the rounding error that the added slopes have
                    // built up.
                    level = 1f;
                    slope = -(1f - sustain) / decayN;
                    stageEnd = Math.Min(i + decayN, heldN);
                }
                else
                {
                    stage = 2;
                    level = sustain;
                    slope = 0f;
                    stageEnd = heldN;
                }
            }
            // The costly exponential, power and sine calls run once per 32 samples. In between,
            // only the cheap multiplications below change the pitch.
            if ((i & 31) == 0)
            {
                if (filtered)
                {
                    coefficient = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, Rate * 0.45f) * invRate);
                    cutoff *= filterSweep;
                }
                float factor = vibrato ? MathF.Pow(2f, vibratoDepth * MathF.Sin(vibratoStep * i)) : 1f;
                // Half a cycle per sample is the highest pitch that can be represented, and the
                // cap also lets a single subtraction wrap the phase.
                dt = MathF.Min(step * factor, 0.5f);
            }

            float s;
            switch (wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Waveform.Square:
                    s = phase < duty ? 1f : -1f;
                    // The square jumps up at phase 0 and down at the duty point, so each edge gets
                    // its own correction of opposite sign. The shifted phase is measured from the
                    // falling edge.
                    float shifted = phase - duty;
                    if (shifted < 0f) shifted += 1f;
                    s += Blep(phase, dt) - Blep(shifted, dt);
                    break;
                case Waveform.Triangle:
                    s = 4f * MathF.Abs(phase - 0.5f) - 1f;
                    break;
                case Waveform.Saw:
                    s = 2f * phase - 1f - Blep(phase, dt);
                    break;
                default:
                    s = noise;
                    break;
            }
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
                // A new noise value is drawn only when a cycle completes, which is how the
                // frequency sets the noise's character.
                rng ^= rng << 13;
                rng ^= rng >> 17;
                rng ^= rng << 5;
                noise = (rng & 0xFFFFFF) / (float)0x7FFFFF - 1f;
            }
            // Both are swept: step holds the pitch without vibrato for the next recalculation,
            // while dt carries the vibrato until then.
            step *= sweep;
            dt *= sweep;
            if (filtered)
            {
                low += coefficient * (s - low);
                s = low;
            }
            // The envelope comes after the filter, so the filter's memory cannot stretch the fade.
            s *= level;
            level = MathF.Max(0f, level + slope);
            if (channels == 2)
            {
                buffer[index * 2] += s * gainL;
                buffer[index * 2 + 1] += s * gainR;
            }
            else
            {
                buffer[index] += s * gainL;
            }
            if (++index >= frames)
            {
                if (!wrap) break;
                index = 0;
            }
        }
    }

    /// <summary>Band-limiting correction at a waveform's jump, so high notes do not fold back as hiss.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Blep(float t, float dt)
    {
        // Covers the sample just after a jump, and the branch below the one just before it. At t =
        // 0 the result is -1, which puts a square's rising edge at 1 - 1 = 0, midway through the
        // jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Keeps the peak under full scale, then applies the definition's volume.</summary>
    static void Finish(float[] buffer, float volume)
    {
        float peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        // Only a mix that is too loud is scaled: a peak of 1.96 gives 0.98 / 1.96 = 0.5 before the
        // volume. Quieter mixes are not raised.
        float gain = volume * (peak > Headroom ? Headroom / peak : 1f);
        if (gain == 1f) return;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }
}
