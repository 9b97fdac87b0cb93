/*
 * Renders JSON recipes to float samples at 44100 Hz: Music gives interleaved stereo that loops,
 * Effect gives mono. Both let voices add themselves into double buffers at a start time in
 * seconds, then scale the loudest sample to the recipe's level. The buffers are sized first, and a
 * voice that reaches the end is cut there. The noise and chance in an effect come from one
 * generator, drawn from in sequence, so changing the number or order of draws changes the sound
 * that follows.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Content.Audio;

/// <summary>
/// Our music and interface sounds, synthesised from small recipes: soft pads, bell
/// melodies, a round bass and a room-like echo; effects are short chimes, clicks and glides.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 notes double the frequency, so 57 gives 220 and
    /// 81 gives 880.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    static readonly Dictionary<char, int> Letter = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>"F#5" to a MIDI number; "-" is a rest (-1).</summary>
    public static int Note(string s)
    {
        // Music tests for a negative note, so a rest takes up time without sounding.
        if (s == "-") return -1;
        var i = 0;
        var n = Letter[s[i++]];
        if (i < s.Length && s[i] == '#') { n++; i++; }
        else if (i < s.Length && s[i] == 'b') { n--; i++; }
        var oct = int.Parse(s[i..], System.Globalization.CultureInfo.InvariantCulture);
        // "C4" gives 12 * 5 + 0 = 60 and "F#5" gives 12 * 6 + 6 = 78. An accidental may cross the
        // octave line: "Cb4" is 59.
        return 12 * (oct + 1) + n;
    }

    /// <summary>"Bm7" to MIDI notes around octave 3: root, third, fifth and any seventh.</summary>
    public static int[] Chord(string s)
    {
        var i = 0;
        var root = Letter[s[i++]];
        if (i < s.Length && s[i] == '#') { root++; i++; }
        else if (i < s.Length && s[i] == 'b') { root--; i++; }
        var rest = s[i..];
        // "maj" starts with an m too, so it has to be ruled out before the third is lowered.
        var minor = rest.StartsWith('m') && !rest.StartsWith("maj", StringComparison.Ordinal);
        var notes = new List<int> { 0, minor ? 3 : 4, 7 };
        // The longer name is tested first because "maj7" also contains a 7. "Cmaj7" gives 48, 52,
        // 55, 59, while "Bm7" gives 59, 62, 66, 69.
        if (rest.Contains("maj7", StringComparison.Ordinal)) notes.Add(11);
        else if (rest.Contains('7')) notes.Add(10);
        if (rest.Contains("add9", StringComparison.Ordinal)) notes.Add(14);
        var baseNote = 48 + root;
        return notes.Select(x => baseNote + x).ToArray();
    }

    /// <summary>One loopable stereo piece; its echo tail is folded back onto its start.</summary>
    public static float[] Music(JsonObject r)
    {
        var bpm = (double)r["bpm"]!;
        var beatsPerBar = r["beatsPerBar"] is JsonNode b ? (int)b : 4;
        var chords = ((JsonArray)r["chords"]!).Select(x => Chord((string)x!)).ToArray();
        var beat = 60.0 / bpm;
        var barLen = beat * beatsPerBar;
        var total = barLen * chords.Length;
        // Samples per channel in the loop itself. At 120 bpm, four beats and eight chords, a bar
        // lasts 2 s and the piece 16 s, which is 705600 samples.
        var n = (int)(total * Rate);
        // Three seconds of room past the loop's end for notes and echoes still sounding there;
        // this part is folded back, not output.
        var tail = (int)(3.0 * Rate);
        var L = new double[n + tail];
        var R = new double[n + tail];
        var pad = Num(r, "pad", 0.14);
        var bell = Num(r, "bell", 0.22);
        var bass = Num(r, "bass", 0.16);
        var arp = Num(r, "arp", 0);

        for (var ci = 0; ci < chords.Length; ci++)
        {
            var t0 = ci * barLen;
            var chord = chords[ci];
            for (var k = 0; k < chord.Length; k++)
            {
                // Spreads the chord's notes between 0.15 and 0.85 across the stereo field: the
                // root sits at 0.5, the third near 0.83 and the fifth near 0.29.
                var pan = 0.5 + 0.35 * Math.Sin(k * 1.9);
                // The extra 0.6 s lets one bar's pad fade while the next one rises. Dividing by
                // the chord's length keeps a four-note chord from outweighing a triad.
                PadNote(L, R, t0, barLen + 0.6, chord[k], pad / chord.Length, pan);
            }
            if (bass > 0) Bass(L, R, t0, barLen, chord[0] - 12, bass);
            if (arp > 0)
            {
                var steps = beatsPerBar * 2;
                for (var s = 0; s < steps; s++)
                {
                    // Two steps to a beat. The s / 3 term is whole-number division and shifts the
                    // pattern as the bar goes on: over a triad the eight steps pick notes 0, 2, 1,
                    // 1, 0, 2, 2, 1.
                    var note = chord[(s * 2 + s / 3) % chord.Length] + 12;
                    Bell(L, R, t0 + s * beat / 2, note, arp, 0.45, 0.3 + 0.4 * ((s % 3) / 2.0), 0.7);
                }
            }
        }
        if (r["melody"] is JsonNode m)
        {
            // Counted in beats, and turned into seconds just where a note is placed. In "A4:1.5 -
            // B4" the rest has no length and so counts as one beat, which puts B4 at beat 2.5.
            var t = 0.0;
            foreach (var tok in ((string)m!).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Bar lines are there for the reader of the recipe and take no time.
                if (tok == "|") continue;
                var parts = tok.Split(':');
                var len = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
                var note = Note(parts[0]);
                // A longer written note also rings longer: two beats of 0.5 s give a decay of 1.4
                // + 0.5 = 1.9 s.
                if (note >= 0) Bell(L, R, t * beat, note, bell, 1.4 + len * beat * 0.5, 0.55, 1.0);
                t += len;
            }
        }
        // Has to run before the fold, so that echoes past the loop's end are carried to the start,
        // and before the peak is measured, so that they count towards it.
        Echo(L, R);
        // Fold the tail onto the start so the loop point is seamless.
        for (var i = 0; i < tail; i++) { L[i] += L[n + i]; R[i] += R[n + i]; }
        var outBuf = new float[n * 2];
        // Starts just above zero so that a silent piece does not divide by zero.
        var peak = 1e-9;
        for (var i = 0; i < n; i++) peak = Math.Max(peak, Math.Max(Math.Abs(L[i]), Math.Abs(R[i])));
        // The loudest sample lands on "level", so pad, bell, bass and arp set the balance between
        // voices and not the final loudness. A peak of 1.4 with level 0.7 gives a gain of 0.5.
        var gain = Num(r, "level", 0.7) / peak;
        for (var i = 0; i < n; i++) { outBuf[2 * i] = (float)(L[i] * gain); outBuf[2 * i + 1] = (float)(R[i] * gain); }
        return outBuf;
    }

    /// <summary>
    /// A key that is absent or null gives the default; a value that is not a number makes the
    /// conversion throw.
    /// </summary>
    static double Num(JsonObject r, string k, double d) => r[k] is JsonNode n ? (double)n : d;

    static void PadNote(double[] L, double[] R, double t0, double dur, int note, double amp, double pan)
    {
        var f = Midi(note);
        var start = (int)(t0 * Rate);
        var len = (int)(dur * Rate);
        const double attack = 0.9, release = 0.8;
        for (var i = 0; i < len && start + i < L.Length; i++)
        {
            var t = (double)i / Rate;
            // Rise and fall are multiplied. A note of 2.6 s is at full strength from 0.9 to 1.8 s;
            // one shorter than 1.7 s never gets there.
            var env = Math.Min(1, t / attack) * Math.Min(1, (dur - t) / release);
            if (env <= 0) continue;
            var ph = 2 * Math.PI * f * t;
            // The two copies tuned 0.29 percent to either side drift against the main tone, about
            // 0.64 times a second at 220 Hz, which gives the pad its slow movement.
            var v = (Math.Sin(ph) + 0.6 * Math.Sin(ph * 1.0029) + 0.6 * Math.Sin(ph * 0.9971) + 0.12 * Math.Sin(ph * 2)) * amp * env * 0.45;
            L[start + i] += v * (1 - pan);
            R[start + i] += v * pan;
        }
    }

    static void Bass(double[] L, double[] R, double t0, double dur, int note, double amp)
    {
        var f = Midi(note);
        var start = (int)(t0 * Rate);
        var len = (int)(dur * Rate);
        for (var i = 0; i < len && start + i < L.Length; i++)
        {
            var t = (double)i / Rate;
            // A short rise avoids a click, the exponential lets the note sink, and the last factor
            // brings it to zero at the end of its bar.
            var env = Math.Min(1, t / 0.04) * Math.Exp(-t * 1.2) * Math.Min(1, (dur - t) / 0.2);
            var ph = 2 * Math.PI * f * t;
            var v = (Math.Sin(ph) + 0.25 * Math.Sin(2 * ph)) * amp * env;
            L[start + i] += v; R[start + i] += v;
        }
    }

    /// <summary>A soft bell: a few inharmonic partials with exponential decay.</summary>
    public static void Bell(double[] L, double[] R, double t0, int note, double amp, double decay, double pan, double brightness)
    {
        var f = Midi(note);
        var start = (int)(t0 * Rate);
        // After four decay times the bell is down to about 2 percent, so the rest is not computed.
        // A decay of 0.25 s gives one second; the cap is 5 s.
        var len = (int)(Math.Min(decay * 4, 5) * Rate);
        for (var i = 0; i < len && start + i < L.Length; i++)
        {
            var t = (double)i / Rate;
            var env = Math.Min(1, t / 0.006) * Math.Exp(-t / decay);
            var ph = 2 * Math.PI * f * t;
            // The upper partials have a further decay of their own, so the strike is bright and
            // the ring settles towards the plain fundamental.
            var v = (Math.Sin(ph) + 0.35 * brightness * Math.Sin(2.0 * ph) * Math.Exp(-t * 3) + 0.12 * brightness * Math.Sin(3.01 * ph) * Math.Exp(-t * 6)) * amp * env;
            L[start + i] += v * (1 - pan);
            // Effect passes one buffer for both sides with pan 0: the left side's line then adds
            // the whole sound, and this test keeps it from being added to again.
            if (!ReferenceEquals(L, R)) R[start + i] += v * pan;
        }
    }

    // A few cross-fed delay lines: a small warm room.
    static void Echo(double[] L, double[] R)
    {
        // The delays are in samples and differ between the sides, so the repeats do not fall
        // together; 0.113 s is 4983 samples.
        int[] dl = [(int)(0.113 * Rate), (int)(0.197 * Rate), (int)(0.271 * Rate)];
        int[] dr = [(int)(0.127 * Rate), (int)(0.181 * Rate), (int)(0.293 * Rate)];
        const double fb = 0.32;
        for (var i = 0; i < L.Length; i++)
        {
            double el = 0, er = 0;
            // Left listens to right and right to left, so an echo crosses over with each repeat.
            foreach (var d in dl) if (i >= d) el += R[i - d];
            foreach (var d in dr) if (i >= d) er += L[i - d];
            // The buffers are changed in place while moving forward, so later samples pick up
            // echoes of echoes. Three taps at 0.32 / 3 return at most 0.32 of the signal, which is
            // below one, so the echo dies away.
            L[i] += el * fb / 3;
            R[i] += er * fb / 3;
        }
    }

    /// <summary>A footfall or a door meeting its frame at time t0: a falling low tone with a burst of noise.</summary>
    static void Thump(double[] buf, double t0, double amp, Rng rng)
    {
        var start = (int)(t0 * Rate);
        var ph = 0.0;
        for (var i = 0; i < Rate / 3 && start + i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 55 + 70 * Math.Exp(-t * 25);
            // The pitch falls from 125 Hz towards 55, so phase is summed sample by sample; f * t
            // would bend the pitch wrongly while f changes.
            ph += 2 * Math.PI * f / Rate;
            buf[start + i] += (Math.Sin(ph) * Math.Exp(-t * 14) + (rng.NextDouble() * 2 - 1) * 0.3 * Math.Exp(-t * 80)) * amp;
        }
    }

    /// <summary>Fades a long ambience in and out so it starts and stops without a click.</summary>
    static void Swell(double[] buf, double seconds)
    {
        // Capped at half the buffer so that the two ramps never overlap in a short sound.
        var len = Math.Min(buf.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < len; i++)
        {
            var g = (double)i / len;
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
    }

    /// <summary>One short mono sound: an interface sound, or a story sound (doors, steps, rain, water, the press).</summary>
    public static float[] Effect(JsonObject r)
    {
        var kind = (string)r["kind"]!;
        var dur = Num(r, "duration", 0.5);
        var n = (int)(dur * Rate);
        var buf = new double[n];
        var gain = Num(r, "gain", 0.6);
        // Keyed by the recipe's name, or by the kind when there is none, so that the same recipe
        // gives the same noise on each build.
        var rng = Rng.FromName((string?)r["name"] ?? kind);
        switch (kind)
        {
            case "chime":
            {
                var step = Num(r, "step", 0.08);
                var decay = Num(r, "decay", 0.25);
                var notes = ((JsonArray)r["notes"]!).Select(x => Note((string)x!)).ToArray();
                // Notes overlap as they ring: with a step of 0.08 the third one starts at 0.16 s.
                for (var i = 0; i < notes.Length; i++) Bell(buf, buf, i * step, notes[i], 1.0, decay, 0, Num(r, "brightness", 0.8));
                break;
            }
            case "click":
            {
                var f = Num(r, "freq", 1800);
                for (var i = 0; i < n; i++)
                {
                    var t = (double)i / Rate;
                    var env = Math.Exp(-t * 90);
                    buf[i] = (Math.Sin(2 * Math.PI * f * t) * 0.7 + (rng.NextDouble() * 2 - 1) * 0.3) * env;
                }
                break;
            }
            case "glide":
            {
                var f0 = Num(r, "from", 400); var f1 = Num(r, "to", 900);
                var ph = 0.0;
                for (var i = 0; i < n; i++)
                {
                    var t = (double)i / Rate; var u = t / dur;
                    // Moves by ratio so the glide sounds even to the ear: halfway from 400 to 900
                    // is 600, not 650. Both ends must be above zero.
                    var f = f0 * Math.Pow(f1 / f0, u);
                    ph += 2 * Math.PI * f / Rate;
                    var env = Math.Min(1, t / 0.01) * Math.Pow(1 - u, 1.5);
                    buf[i] = (Math.Sin(ph) + 0.2 * Math.Sin(2 * ph)) * env;
                }
                break;
            }
            case "thud":
            {
                var ph = 0.0;
                for (var i = 0; i < n; i++)
                {
                    var t = (double)i / Rate;
                    var f = 60 + 80 * Math.Exp(-t * 18);
                    ph += 2 * Math.PI * f / Rate;
                    buf[i] = Math.Sin(ph) * Math.Exp(-t * 9) + (rng.NextDouble() * 2 - 1) * 0.15 * Math.Exp(-t * 60);
                }
                break;
            }
            case "sparkle":
            {
                var notes = ((JsonArray)r["notes"]!).Select(x => Note((string)x!)).ToArray();
                var count = r["count"] is JsonNode c ? (int)c : 8;
                // Dividing by count + 4 leaves time for the last bells to ring: eight in 0.6 s
                // start 0.05 s apart, the last at 0.35 s.
                for (var i = 0; i < count; i++)
                    Bell(buf, buf, i * dur / (count + 4), notes[rng.Next(0, notes.Length)], 0.6 + 0.4 * rng.NextDouble(), 0.18, 0, 1);
                break;
            }
            case "door":
            {
                // A hinge that groans for most of a second, then the door settling into its frame.
                var creak = dur * 0.7;
                var ph = 0.0;
                for (var i = 0; i < (int)(creak * Rate) && i < n; i++)
                {
                    var t = (double)i / Rate; var u = t / creak;
                    var f = 150 + 90 * Math.Sin(u * Math.PI * 1.5) + 25 * Math.Sin(t * 61);
                    ph += 2 * Math.PI * f / Rate;
                    // Stick-slip: the hinge catches and lets go many times a second.
                    var grain = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 23 * t + 3 * Math.Sin(2 * Math.PI * 5 * t));
                    var env = Math.Min(1, t / 0.05) * Math.Min(1, (creak - t) / 0.1);
                    buf[i] += (Math.Sin(ph) * 0.6 + Math.Sin(2.03 * ph) * 0.3 + (rng.NextDouble() * 2 - 1) * 0.15) * grain * env * 0.6;
                }
                Thump(buf, creak, 1.0, rng);
                break;
            }
            case "steps":
            {
                var count = r["count"] is JsonNode c ? (int)c : 5;
                var step = Num(r, "step", 0.4);
                // Each step moves by up to 0.015 s so the walk is not mechanical. The 0.05 s lead
                // keeps the first start above zero, and the two levels stand for alternating feet.
                for (var s = 0; s < count; s++)
                    Thump(buf, 0.05 + s * step + (rng.NextDouble() - 0.5) * 0.03, s % 2 == 0 ? 0.8 : 0.65, rng);
                break;
            }
            case "rain":
            {
                // A soft hiss (low-passed noise) with a scatter of drops on top.
                var lp = 0.0;
                for (var i = 0; i < n; i++)
                {
                    // Moves 18 percent of the way to a new random value per sample, which takes
                    // the sharp top off the noise.
                    lp += 0.18 * ((rng.NextDouble() * 2 - 1) - lp);
                    buf[i] += lp * 0.5;
                }
                var drops = (int)(dur * 40);
                for (var d = 0; d < drops; d++)
                {
                    var start = rng.Next(0, n);
                    var f = 2200 + rng.NextDouble() * 2600;
                    var a = 0.1 + rng.NextDouble() * 0.25;
                    for (var i = 0; i < Rate / 40 && start + i < n; i++)
                    {
                        var t = (double)i / Rate;
                        buf[start + i] += Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 260) * a;
                    }
                }
                Swell(buf, 0.6);
                break;
            }
            case "water":
            {
                // Water lapping at a jetty: slow swells of dark noise, each ending in a small slap.
                var lp = 0.0; var lp2 = 0.0;
                for (var i = 0; i < n; i++)
                {
                    var t = (double)i / Rate;
                    lp += 0.04 * ((rng.NextDouble() * 2 - 1) - lp);
                    // A second pass through the same filter darkens the noise further but leaves
                    // it very quiet, hence the factor of 6 below.
                    lp2 += 0.04 * (lp - lp2);
                    // Starts at zero and swells every 1.9 s, first peaking at 0.95 s; squaring it
                    // lengthens the quiet between swells.
                    var wave = 0.5 + 0.5 * Math.Sin(2 * Math.PI * t / 1.9 - Math.PI / 2);
                    buf[i] += lp2 * 6 * Math.Pow(wave, 2);
                }
                // The step matches the swell's period, so a slap falls 0.3 s before each low
                // point: 1.6, 3.5, 5.4. Change the two together.
                for (var s = 1.6; s < dur - 0.3; s += 1.9)
                {
                    var start = (int)(s * Rate);
                    for (var i = 0; i < Rate / 5 && start + i < n; i++)
                    {
                        var t = (double)i / Rate;
                        buf[start + i] += (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 30) * 0.35 + Math.Sin(2 * Math.PI * 180 * t) * Math.Exp(-t * 40) * 0.2;
                    }
                }
                Swell(buf, 0.8);
                break;
            }
            case "clank":
            {
                // Iron on iron: a heavy thud and a short metallic ring.
                Thump(buf, 0.0, 1.0, rng);
                double[] partials = [523, 1187, 1933, 2741];
                for (var i = 0; i < n; i++)
                {
                    var t = (double)i / Rate;
                    var v = 0.0;
                    // Higher partials start weaker and fade sooner: the first decays at 6 per
                    // second, the fourth at 21.
                    for (var k = 0; k < partials.Length; k++) v += Math.Sin(2 * Math.PI * partials[k] * t) * Math.Exp(-t * (6 + 5 * k)) / (k + 1);
                    buf[i] += v * 0.35;
                }
                break;
            }
            default: throw new ContentBuildException($"effect '{r["name"]}': unknown kind '{kind}'");
        }
        // Whatever levels a kind used above, its loudest sample ends at "gain", so the amplitudes
        // in the cases matter relative to each other.
        var peak = 1e-9;
        foreach (var v in buf) peak = Math.Max(peak, Math.Abs(v));
        var outBuf = new float[n];
        // The last 10 ms, 441 samples, ramp down so that a sound cut off by its duration does not
        // click.
        var fade = Math.Min(n, Rate / 100);
        for (var i = 0; i < n; i++)
        {
            var tailFade = i >= n - fade ? (double)(n - i) / fade : 1;
            outBuf[i] = (float)(buf[i] / peak * gain * tailFade);
        }
        return outBuf;
    }
}
