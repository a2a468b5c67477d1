/*
 * Synthesises the game's sound effects and its looping music as arrays of mono samples at the rate
 * the WAV encoder expects. All hands out a path and samples for each sound, running a synth method
 * only when the caller reaches it. Effects sum simple time functions (Bell, Brass, Attack) sample
 * by sample and end in Finish, which fades the tail and then scales the peak through Normalise.
 * Music instead mixes Pad and Pluck notes into one circular buffer and goes straight to Normalise,
 * since a faded tail would break the loop. No mutable state is shared, so the sounds can be built
 * in any order.
 */
namespace Threefold.AssetGen;

/// <summary>
/// The game's sounds, synthesised from sines and envelopes (no randomness), so they are the same
/// on every run. Peaks are set explicitly: the clearing sound stays low because three of them start
/// in the same frame and add up.
/// </summary>
internal static class AudioSynth
{
    private const int Rate = WavEncoder.SampleRate;

    /// <summary>
    /// Lazy iterator: enumerating it twice synthesises everything twice. Paths have to differ from
    /// one another, because AssetSink.Add throws on a repeated path.
    /// </summary>
    public static IEnumerable<(string Path, float[] Samples)> All()
    {
        yield return ("assets/Audio/click.wav", Click());
        yield return ("assets/Audio/clear.wav", Clear());
        yield return ("assets/Audio/button.wav", ButtonClick());
        yield return ("assets/Audio/music.wav", Music());
        yield return ("assets/Audio/win.wav", Win());
        yield return ("assets/Audio/lose.wav", Lose());
        yield return ("assets/Audio/coin.wav", Coin());
        yield return ("assets/Audio/world.wav", WorldFanfare());
    }

    // C major rising in bells, then the chord rings out together.
    private static float[] Win()
    {
        var n = (int)(1.3 * Rate);
        var s = new double[n];
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var v = 0.0;
            for (var k = 0; k < notes.Length; k++)
            {
                // Notes start at 0, 0.11, 0.22 and 0.33 s. Bell gives 0 before a note's start, so
                // every note can be summed at every sample without a range check.
                v += Bell(t - k * 0.11, Hz(notes[k]), 0.35) * (k == notes.Length - 1 ? 1.0 : 0.8);
            }
            foreach (var chord in new[] { 60, 64, 67 })
            {
                // The chord enters at 0.44 s, one 0.11 s step after the last melody note.
                v += 0.35 * Bell(t - 0.44, Hz(chord), 0.5);
            }
            s[i] = v;
        }

        return Finish(s, -5f);
    }

    // Three falling notes with a sagging pitch: a kind "oh no", not a buzzer.
    private static float[] Lose()
    {
        var n = (int)(1.0 * Rate);
        var s = new double[n];
        int[] notes = [67, 63, 60];
        // Phase is accumulated sample by sample because the frequency changes; computing sin(2πft)
        // with a moving f would make the wave jump.
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // The clamp lets the last note ring to the end: at t = 0.9 the division gives 4, held
            // to index 2, so local is 0.9 - 0.44 = 0.46 s.
            var k = Math.Min((int)(t / 0.22), notes.Length - 1);
            var local = t - k * 0.22;
            // Only the last note sags, by two semitones over half a second and then no further. At
            // local = 0.25 the exponent is -1/12, one semitone down.
            var sag = k == notes.Length - 1 ? Math.Pow(2, -Math.Min(local, 0.5) / 0.5 * 2 / 12) : 1;
            phase += 2 * Math.PI * Hz(notes[k]) * sag / Rate;
            var env = Attack(local, 0.01) * Math.Exp(-local / (k == notes.Length - 1 ? 0.3 : 0.12));
            s[i] = env * (Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase));
        }

        return Finish(s, -7f);
    }

    // A bright two-tone ding, short enough to repeat while the coins count up.
    private static float[] Coin()
    {
        var n = (int)(0.16 * Rate);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            s[i] = Bell(t, 1976, 0.04) * 0.6 + Bell(t - 0.035, 2637, 0.05);
        }

        return Finish(s, -9f);
    }

    // A short fanfare for a finished world: a rising figure and a held major chord.
    private static float[] WorldFanfare()
    {
        var n = (int)(2.0 * Rate);
        var s = new double[n];
        (double At, int Note)[] figure = [(0, 67), (0.12, 72), (0.24, 76), (0.36, 79), (0.6, 84)];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var v = 0.0;
            foreach (var (at, note) in figure)
            {
                // The last note and the chord hold for 1.2 s from 0.6 s, leaving 0.2 s of the 2 s
                // buffer for their release. Earlier notes hold 0.16 s, a little past the next
                // note's start.
                v += Brass(t - at, Hz(note), at >= 0.6 ? 1.2 : 0.16);
            }
            foreach (var chord in new[] { 48, 60, 64, 67 })
            {
                v += 0.3 * Brass(t - 0.6, Hz(chord), 1.2);
            }
            s[i] = v;
        }

        return Finish(s, -5f);
    }

    /// <summary>
    /// Here t is seconds since the note began, so callers pass t - start and get silence before it.
    /// The level stays full until hold, then decays exponentially with a 0.12 s time constant.
    /// </summary>
    private static double Brass(double t, double f, double hold)
    {
        if (t < 0)
        {
            return 0;
        }

        var env = Attack(t, 0.02) * (t < hold ? 1 : Math.Exp(-(t - hold) / 0.12));
        return env * (Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Sin(4 * Math.PI * f * t) + 0.25 * Math.Sin(6 * Math.PI * f * t));
    }

    /// <summary>
    /// Twenty decibels are a factor of ten in amplitude: 0 gives 1, -6 about 0.5 and -20 gives 0.1.
    /// </summary>
    public static float DecibelsToAmplitude(float db) => MathF.Pow(10f, db / 20f);

    private static float[] Click()
    {
        var n = (int)(0.07 * Rate);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // The bracket is the integral of a falling pitch, 820 - 3600t Hz, so the body glides
            // from 820 Hz to about 568 Hz at 0.07 s.
            var body = Math.Exp(-t / 0.012) * Math.Sin(2 * Math.PI * (820 * t - 1800 * t * t));
            var tick = 0.6 * Math.Exp(-t / 0.004) * Math.Sin(2 * Math.PI * 2600 * t);
            s[i] = (body + tick) * Attack(t, 0.0008);
        }

        return Finish(s, -6f);
    }

    private static float[] ButtonClick()
    {
        var n = (int)(0.09 * Rate);
        var s = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var env = Math.Exp(-t / 0.022) * Attack(t, 0.0015);
            s[i] = env * (Math.Sin(2 * Math.PI * 660 * t) + 0.5 * Math.Sin(2 * Math.PI * 990 * t) + 0.2 * Math.Sin(2 * Math.PI * 1980 * t));
        }

        return Finish(s, -7f);
    }

    // A rising "bloop" with two bell-like sparkles after it. The attacks are a few milliseconds
    // long, so three copies started together swell instead of cracking.
    private static float[] Clear()
    {
        var n = (int)(0.34 * Rate);
        var s = new double[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // Pitch climbs one octave, 520 to 1040 Hz, in the first 70 ms and then stays there;
            // the running phase below keeps the wave continuous meanwhile.
            var f = 520 * Math.Pow(2, Math.Min(t, 0.07) / 0.07);
            phase += 2 * Math.PI * f / Rate;
            var bloop = Math.Exp(-t / 0.07) * Attack(t, 0.004) * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
            var sparkle = Bell(t - 0.045, 1568, 0.06) * 0.45 + Bell(t - 0.095, 2093, 0.07) * 0.4 + Bell(t - 0.14, 2637, 0.06) * 0.25;
            s[i] = bloop + sparkle;
        }

        return Finish(s, -10f);
    }

    /// <summary>
    /// Adds a partial at 2.76 times the pitch, which is not a harmonic and so sounds metallic. It
    /// dies 2.5 times faster than the fundamental. Negative t means the note has not started.
    /// </summary>
    private static double Bell(double t, double f, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        var env = Math.Exp(-t / decay) * Attack(t, 0.003);
        return env * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t / (decay * 0.4)));
    }

    /// <summary>
    /// Raised-cosine ramp from 0 to 1, at 0.5 halfway, which avoids a click at the onset. Expects t
    /// of zero or more; Bell and Brass return early for negative times.
    /// </summary>
    private static double Attack(double t, double length) => t >= length ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * t / length);

    /// <summary>
    /// Fades the last 12 ms, or a quarter of a very short sound, in place; i = 0 is the final
    /// sample and becomes exactly 0. The fade comes before scaling so the peak is measured on the
    /// finished shape.
    /// </summary>
    private static float[] Finish(double[] s, float peakDb)
    {
        var fade = Math.Min(s.Length / 4, (int)(0.012 * Rate));
        for (var i = 0; i < fade; i++)
        {
            s[s.Length - 1 - i] *= (double)i / fade;
        }

        return Normalise(s, peakDb);
    }

    /// <summary>
    /// Scales up or down so the largest absolute sample lands on peakDb. Needs at least one
    /// non-zero sample, since the gain divides by the peak.
    /// </summary>
    private static float[] Normalise(double[] s, float peakDb)
    {
        var peak = s.Max(Math.Abs);
        var gain = DecibelsToAmplitude(peakDb) / peak;
        return s.Select(v => (float)(v * gain)).ToArray();
    }

    // ---- Music: 12 bars at 90 beats per minute in 4/4 = exactly 32 s. Every note is added at its
    // position modulo the loop length, so tails that run past the end sound at the start and the
    // last sample flows into the first.

    private const double Bpm = 90;
    /// <summary>
    /// Music indexes Chords by bar, so this may not exceed the number of chords.
    /// </summary>
    private const int Bars = 12;
    private static readonly double Beat = 60 / Bpm;

    // Chord roots as MIDI notes with their quality: C, Am, F, G, C, Em, F, G, Am, F, C, G.
    private static readonly (int Root, bool Minor)[] Chords =
    [
        (60, false), (57, true), (53, false), (55, false),
        (60, false), (52, true), (53, false), (55, false),
        (57, true), (53, false), (60, false), (55, false),
    ];

    /// <summary>
    /// Equal temperament from note 69 = 440 Hz; note 60 gives about 261.6 Hz. Dividing by 12.0
    /// keeps the fraction that integer division would drop.
    /// </summary>
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Rounded, not truncated, because 60 / 90 has no exact binary form and truncating could lose a
    /// sample.
    /// </summary>
    public static int MusicLength => (int)Math.Round(Bars * 4 * Beat * Rate);

    private static float[] Music()
    {
        var n = MusicLength;
        var mix = new double[n];
        int[][] arpeggios = [[0, 1, 2, 3, 2, 1, 2, 1], [0, 2, 1, 3, 2, 3, 1, 2], [3, 2, 1, 2, 0, 1, 2, 3]];
        for (var bar = 0; bar < Bars; bar++)
        {
            var (root, minor) = Chords[bar];
            var third = root + (minor ? 3 : 4);
            var fifth = root + 7;
            var barStart = bar * 4 * Beat;

            foreach (var note in new[] { root - 12, third - 12, fifth - 12 })
            {
                // Each pad lasts one bar and its release spills into the next, blending the
                // chords.
                Pad(mix, barStart, 4 * Beat, Hz(note), 0.055);
            }

            Pluck(mix, barStart, Hz(root - 24), 0.20, 0.9, 0.1);
            Pluck(mix, barStart + 2 * Beat, Hz(fifth - 24), 0.15, 0.8, 0.1);

            int[] tones = [root + 12, third + 12, fifth + 12, root + 24];
            // One pattern per four bars: bars 0-3, 4-7 and 8-11. Its entries index the four tones,
            // so they must stay within 0 to 3.
            var pattern = arpeggios[bar / 4 % arpeggios.Length];
            for (var step = 0; step < 8; step++)
            {
                // Bars 3, 7 and 11 leave out the last two eighth notes, a breath before the next
                // group.
                if (bar % 4 == 3 && step >= 6)
                {
                    continue;
                }

                var accent = step % 4 == 0 ? 1.0 : 0.7;
                Pluck(mix, barStart + step * Beat / 2, Hz(tones[pattern[step]]), 0.085 * accent, 0.38, 0.22);
            }

            if (bar % 2 == 1)
            {
                Pluck(mix, barStart + 3.5 * Beat, Hz(fifth + 24), 0.05, 0.5, 0.15);
            }
        }

        // Normalise rather than Finish: fading the end would leave a dip at the loop point.
        return Normalise(mix, -6f);
    }

    /// <summary>
    /// Stops after nine time constants, when the envelope is down to about 0.0001, so the cut is
    /// inaudible.
    /// </summary>
    private static void Pluck(double[] mix, double start, double f, double amp, double decay, double overtone)
    {
        var len = (int)(decay * 9 * Rate);
        var first = (int)Math.Round(start * Rate);
        for (var i = 0; i < len; i++)
        {
            var t = (double)i / Rate;
            var env = amp * Math.Exp(-t / decay) * Attack(t, 0.004);
            var v = env * (Math.Sin(2 * Math.PI * f * t) + overtone * Math.Sin(2 * Math.PI * 3 * f * t) * Math.Exp(-t / (decay * 0.3)));
            // Wraps tails to the start: a 0.9 s decay bass note in the last bar starts at 29.33 s,
            // runs 8.1 s and ends about 5.4 s into the loop.
            mix[(first + i) % mix.Length] += v;
        }
    }

    private static void Pad(double[] mix, double start, double length, double f, double amp)
    {
        const double attack = 0.5;
        const double release = 1.2;
        var len = (int)((length + release) * Rate);
        var first = (int)Math.Round(start * Rate);
        for (var i = 0; i < len; i++)
        {
            var t = (double)i / Rate;
            // Rises over 0.5 s, holds until length, then falls along a cosine that reaches 0 just
            // as len runs out.
            var env = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack)
                : t < length ? 1
                : 0.5 + 0.5 * Math.Cos(Math.PI * (t - length) / release);
            // Only the fundamental wobbles, so it drifts slowly against its two harmonics, with
            // one cycle about every 3.3 s.
            var wobble = 1 + 0.002 * Math.Sin(2 * Math.PI * 0.3 * t);
            var v = amp * env * (Math.Sin(2 * Math.PI * f * wobble * t) + 0.25 * Math.Sin(4 * Math.PI * f * t) + 0.08 * Math.Sin(6 * Math.PI * f * t));
            mix[(first + i) % mix.Length] += v;
        }
    }
}
