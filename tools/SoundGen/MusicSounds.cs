/*
 * Composes music by placing synthesized notes and drums on a timeline held in a Clip. Each loop
 * method derives the length of a beat in seconds, makes a looping Clip a whole number of beats
 * long, layers pads, bass, drums and plucks at multiples of the beat, and finishes with a circular
 * Room over the whole mix. The one-shot End methods share Ending, while the opening and the save
 * chime build their own non-looping clips. Methods that use noise draw from the Noise passed in,
 * so the order of those calls is part of the result.
 */
namespace SoundGen;

/// <summary>
/// The story soundtrack in segments: each title has a loop (a whole number of beats, mixed circularly so it
/// repeats without a seam) and an end (a short final hit and decay); "WarOfZombie" also has an opening
/// that swells into its loop.
/// </summary>
public static class MusicSounds
{
    /// <summary>Menu theme: slow, heavy, D minor, 80 bpm, 8 beats.</summary>
    public static Clip AnnihilateLoop(Noise rng)
    {
        // One beat is 0.75 s, so the loop lasts 6 s. Times passed to Add are in seconds, hence the
        // multiplication by beat throughout.
        const double beat = 60.0 / 80;
        var c = new Clip(8 * beat, loop: true);
        // Each pad lasts 0.6 s longer than its four beats, so the chords overlap; the second one
        // starts at 3 s and runs to 6.6 s, past the loop's end and over its start.
        c.Add(0, Instruments.Pad(new[] { 38, 41, 45 }, 4 * beat + 0.6, 0.35, 600));
        c.Add(4 * beat, Instruments.Pad(new[] { 34, 38, 41, 44 }, 4 * beat + 0.6, 0.35, 600));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen half-beat steps: the first eight sit on 26 and the rest on 22, each an
            // octave below the lowest note of the pad sounding above. Every fourth step jumps up
            // an octave, and the 0.03 s taken off the length separates the notes.
            int note = i < 8 ? 26 : 22;
            c.Add(i * beat / 2, Instruments.Bass(i % 4 == 3 ? note + 12 : note, beat / 2 - 0.03, i % 2 == 0 ? 0.5 : 0.32, 700));
        }
        foreach (var b in new[] { 0.0, 2.0, 2.5, 4.0, 6.0, 6.5, 7.25 })
            c.Add(b * beat, Instruments.Kick(0.9));
        c.Add(3 * beat, Instruments.Snare(rng, 0.5));
        c.Add(7 * beat, Instruments.Snare(rng, 0.5));
        int[] motif = { 74, 77, 76, 73 };
        // The four notes fall on beats 1, 3, 5 and 7, counted from 0, between the chord changes at
        // 0 and 4.
        for (int i = 0; i < motif.Length; i++) c.Add((1 + 2 * i) * beat, Instruments.Pluck(motif[i], 0.22, 0.3));
        // Runs last so that all layers share the same room, and circularly so that the tail of the
        // last beat carries into the first.
        Dsp.Room(c.Samples, 0.35, 1.3, circular: true);
        return c;
    }

    /// <summary>
    /// Uses the loop's first chord with the octave of its root on top, and the loop's first bass
    /// note, so the hit stays in the theme's key.
    /// </summary>
    public static Clip AnnihilateEnd(Noise rng) => Ending(rng, new[] { 38, 41, 45, 50 }, 26, 2.6);

    /// <summary>Fight theme: driving, E minor, 140 bpm, 16 beats.</summary>
    public static Clip WarOfZombieLoop(Noise rng)
    {
        const double beat = 60.0 / 140;
        var c = new Clip(16 * beat, loop: true);
        // One chord for each four beats; the roots below are in the same order, each 12 semitones
        // under its chord's lowest note, so change both arrays together.
        int[][] chords = { new[] { 40, 43, 47 }, new[] { 36, 40, 43 }, new[] { 40, 43, 47 }, new[] { 35, 39, 42, 45 } };
        for (int i = 0; i < 4; i++) c.Add(i * 4 * beat, Instruments.Pad(chords[i], 4 * beat + 0.3, 0.28, 900));
        int[] roots = { 28, 24, 28, 23 };
        for (int i = 0; i < 64; i++)
        {
            // Sixteen quarter-beat steps belong to each root, so step 37 takes roots[2].
            int root = roots[i / 16];
            // Accents every beat, plus steps 6 and 11 of each group of 16, which fall off the beat
            // and give the line its push.
            bool accent = i % 4 == 0 || i % 16 == 6 || i % 16 == 11;
            c.Add(i * beat / 4, Instruments.Bass(root + (i % 8 == 7 ? 12 : 0), beat / 4 - 0.02, accent ? 0.55 : 0.3, accent ? 1400 : 700));
        }
        for (int b = 0; b < 16; b++)
        {
            c.Add(b * beat, Instruments.Kick(b % 2 == 0 ? 1.0 : 0.75));
            if (b % 2 == 1) c.Add(b * beat, Instruments.Snare(rng, 0.7));
            c.Add(b * beat + beat / 2, Instruments.Hat(rng, 0.35));
            c.Add(b * beat, Instruments.Hat(rng, 0.18));
        }
        // A pickup a quarter of a beat before the loop restarts, about 6.75 s into 6.86 s.
        c.Add(15.75 * beat, Instruments.Snare(rng, 0.45));
        int[] stabs = { 76, 79, 78, 75 };
        for (int i = 0; i < 4; i++) c.Add((i * 4 + 2.5) * beat, Instruments.Pluck(stabs[i], 0.2, 0.15));
        Dsp.Room(c.Samples, 0.25, 1.0, circular: true);
        return c;
    }

    /// <summary>A 2.4 s swell (rising noise and tone) that leads into the fight loop.</summary>
    public static Clip WarOfZombieOpening(Noise rng)
    {
        var c = new Clip(2.4, loop: false);
        var riser = Dsp.WhiteNoise(rng, 2.4);
        Dsp.BandPass(riser, 1800, 0.7);
        // Phase is counted in cycles and summed sample by sample because the pitch moves: it
        // climbs from 82 Hz to nearly 332 Hz, passing 144.5 Hz at the midpoint. Multiplying time
        // by the current frequency instead would bend the glide.
        double phase = 0;
        for (int i = 0; i < riser.Length; i++)
        {
            double t = (double)i / Clip.Rate, k = t / 2.4;
            phase += (82 + 250 * k * k) / Clip.Rate;
            // The k * k factor shapes the swell: silent at the start, a quarter of full level
            // halfway, loudest at the end.
            riser[i] = (float)((0.5 * riser[i] + 0.35 * Dsp.Saw(phase) + 0.3 * Dsp.Sine(t * Dsp.Hz(28))) * k * k);
        }
        Dsp.LowPass(riser, 3000);
        c.Add(0, riser);
        // The same notes as the first chord of WarOfZombieLoop, so the join does not change
        // harmony.
        c.Add(0, Instruments.Pad(new[] { 40, 43, 47 }, 2.4, 0.3, 500));
        // The gaps shrink from 0.4 s to 0.15 s while the value passed to Kick grows from 0.74 to
        // 0.95.
        foreach (var t in new[] { 1.2, 1.6, 1.9, 2.1, 2.25 }) c.Add(t, Instruments.Kick(0.5 + 0.2 * t));
        c.Declick(0.01, 0.004);
        return c;
    }

    public static Clip WarOfZombieEnd(Noise rng) => Ending(rng, new[] { 40, 43, 47, 52 }, 28, 3.0);

    /// <summary>Stealth theme: ticking, A minor, 120 bpm, 16 beats.</summary>
    public static Clip ReadyToActionLoop(Noise rng)
    {
        const double beat = 60.0 / 120;
        var c = new Clip(16 * beat, loop: true);
        c.Add(0, Instruments.Pad(new[] { 45, 48, 52 }, 8 * beat + 0.5, 0.25, 550));
        c.Add(8 * beat, Instruments.Pad(new[] { 41, 45, 48, 51 }, 8 * beat + 0.5, 0.25, 550));
        for (int i = 0; i < 32; i++)
        {
            // The root changes after 16 half-beat steps, at 4 s, together with the second pad.
            int root = i < 16 ? 33 : 29;
            c.Add(i * beat / 2, Instruments.Bass(root + (i % 4 == 2 ? 12 : 0), beat / 2 - 0.05, i % 4 == 0 ? 0.5 : 0.28, 500));
        }
        for (int i = 0; i < 64; i++) c.Add(i * beat / 4, Instruments.Hat(rng, i % 4 == 0 ? 0.22 : 0.1, 0.015));
        foreach (var b in new[] { 0.0, 3.5, 4.0, 8.0, 11.5, 12.0, 14.5 }) c.Add(b * beat, Instruments.Kick(0.8));
        int[] motif = { 69, 72, 76, 70, 69, 72, 75, 71 };
        for (int i = 0; i < motif.Length; i++) c.Add((i * 2 + 1) * beat, Instruments.Pluck(motif[i], 0.2, 0.22));
        Dsp.Room(c.Samples, 0.3, 1.1, circular: true);
        return c;
    }

    public static Clip ReadyToActionEnd(Noise rng) => Ending(rng, new[] { 45, 48, 52 }, 33, 2.2);

    /// <summary>Mid-game theme: a heartbeat under a cold pad, C sharp minor, 90 bpm, 8 beats.</summary>
    public static Clip DKMiddleOSTLoop(Noise rng)
    {
        const double beat = 60.0 / 90;
        var c = new Clip(8 * beat, loop: true);
        c.Add(0, Instruments.Pad(new[] { 37, 40, 44, 49 }, 4 * beat + 0.8, 0.35, 800));
        c.Add(4 * beat, Instruments.Pad(new[] { 33, 37, 40, 47 }, 4 * beat + 0.8, 0.35, 800));
        for (int b = 0; b < 8; b += 2)
        {
            c.Add(b * beat, Instruments.Kick(0.9));
            // The second thump follows by a fixed 0.22 s, not a share of the beat, so a new tempo
            // would leave the heartbeat's own spacing alone.
            c.Add(b * beat + 0.22, Instruments.Kick(0.6));
        }
        c.Add(0, Instruments.Bass(25, 4 * beat - 0.1, 0.3, 200));
        c.Add(4 * beat, Instruments.Bass(21, 4 * beat - 0.1, 0.3, 200));
        int[] sparse = { 80, 76, 85, 83 };
        for (int i = 0; i < sparse.Length; i++) c.Add((i * 2 + 1.5) * beat, Instruments.Pluck(sparse[i], 0.12, 0.4));
        // No layer here needs noise; the parameter stays so that the method fits the Func<Noise,
        // Clip> the clip table expects.
        _ = rng;
        Dsp.Room(c.Samples, 0.45, 1.6, 0.6f, circular: true);
        return c;
    }

    public static Clip DKMiddleOSTEnd(Noise rng) => Ending(rng, new[] { 37, 40, 44, 49 }, 25, 2.6);

    /// <summary>Pause-panel theme: a low pulse and a searching motif, G minor, 100 bpm, 16 beats.</summary>
    public static Clip OnTheHunt(Noise rng)
    {
        const double beat = 60.0 / 100;
        var c = new Clip(16 * beat, loop: true);
        int[][] chords = { new[] { 43, 46, 50 }, new[] { 39, 43, 46 }, new[] { 41, 45, 48 }, new[] { 38, 42, 45 } };
        for (int i = 0; i < 4; i++) c.Add(i * 4 * beat, Instruments.Pad(chords[i], 4 * beat + 0.4, 0.22, 500));
        int[] roots = { 31, 27, 29, 26 };
        // Eight half-beat steps for each root, in step with the four-beat chords above.
        for (int i = 0; i < 32; i++)
            c.Add(i * beat / 2, Instruments.Bass(roots[i / 8], beat / 2 - 0.04, i % 2 == 0 ? 0.4 : 0.22, 450));
        for (int i = 0; i < 32; i++) c.Add(i * beat / 2, Instruments.Hat(rng, i % 2 == 0 ? 0.12 : 0.06, 0.012));
        int[] motif = { 67, 70, 74, 72, 70, 69, 66, 67 };
        // Notes start half a beat in and then come every two beats, so the motif falls between the
        // bass's stronger steps.
        for (int i = 0; i < motif.Length; i++) c.Add((i * 2 + 0.5) * beat, Instruments.Pluck(motif[i], 0.25, 0.2));
        Dsp.Room(c.Samples, 0.35, 1.3, circular: true);
        return c;
    }

    /// <summary>The save-point chime: a calm rising arpeggio, 2 s.</summary>
    public static Clip SaveSound(Noise rng)
    {
        var c = new Clip(2.0, loop: false);
        int[] notes = { 74, 78, 81, 86 };
        for (int i = 0; i < notes.Length; i++) c.Add(i * 0.12, Instruments.Pluck(notes[i], 0.4, 0.35));
        // The pad holds the arpeggio's first three notes an octave lower and stops at 1.8 s,
        // leaving 0.2 s for the room's tail.
        c.Add(0, Instruments.Pad(new[] { 62, 66, 69 }, 1.8, 0.18, 1500));
        _ = rng;
        Dsp.Room(c.Samples, 0.4, 1.2);
        c.Declick();
        return c;
    }

    /// <summary>A final hit with the title's chord ringing out and fading to silence.</summary>
    private static Clip Ending(Noise rng, int[] chord, int bassNote, double seconds)
    {
        var c = new Clip(seconds, loop: false);
        c.Add(0, Instruments.Impact(rng, seconds, 0.9));
        c.Add(0, Instruments.Pad(chord, seconds, 0.4, 900));
        c.Add(0, Instruments.Bass(bassNote, seconds * 0.7, 0.45, 600));
        for (int i = 0; i < c.Length; i++)
        {
            double k = (double)i / c.Length;
            // Fades along a curve that reaches about 0.35 halfway and nearly zero at the last
            // sample. It comes before Room, so the reverberation is added to the faded sound and
            // is not itself faded by this curve.
            c.Samples[i] *= (float)Math.Pow(1 - k, 1.5);
        }
        Dsp.Room(c.Samples, 0.4, 1.4);
        c.Declick(0.001, 0.05);
        return c;
    }
}
