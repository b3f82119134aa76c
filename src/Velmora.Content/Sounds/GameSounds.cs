/*
 * Generates the game's sounds from code instead of recordings. Each recipe creates a Synth with a
 * length in seconds, layers tones and noise at chosen start times and returns the normalized
 * samples. All pairs each name with its recipe, which does its work only when the delegate is
 * called. The seeds are fixed because a bake has to write identical bytes every time. The melodic
 * recipes go through Note, which turns a MIDI number into a steady tone.
 */
using Wave = Velmora.Content.Sounds.Synth.Wave;

namespace Velmora.Content.Sounds;

/// <summary>The recipes of the game's sounds, by the names the game plays them under.</summary>
public static class GameSounds
{
    public const string SwordHit = "SwordHit";
    public const string ChunkBreak = "ChunkBreak";
    public const string BodyDeath = "BodyDeath";
    public const string LevelCleared = "LevelCleared";
    public const string LevelFailed = "LevelFailed";
    public const string BattleTheme = "BattleTheme";
    public const string CalmTheme = "CalmTheme";
    public const string ButtonClick = "ButtonClick";

    /// <summary>Every sound, in a fixed order.</summary>
    public static IReadOnlyList<(string Name, Func<float[]> Make)> All { get; } =
    [
        (SwordHit, MakeSwordHit),
        (ChunkBreak, MakeChunkBreak),
        (BodyDeath, MakeBodyDeath),
        (LevelCleared, MakeLevelCleared),
        (LevelFailed, MakeLevelFailed),
        (BattleTheme, MakeBattleTheme),
        (CalmTheme, MakeCalmTheme),
        (ButtonClick, MakeButtonClick),
    ];

    // A metal clang: inharmonic partials ringing out over a short scrape of noise.
    private static float[] MakeSwordHit()
    {
        var s = new Synth(0.45f, seed: 11);
        s.Noise(0, 0.05, 0.6f, cutoff: 0.5, decay: 0.012, highPass: true);
        double[] partials = [1180, 2630, 3910, 5470];
        for (var i = 0; i < partials.Length; i++)
        {
            // Higher partials are quieter and die away sooner. For i = 1, 2630 Hz sinks to about
            // 2617 Hz with gain 0.25 and decay 0.12.
            s.Tone(0, 0.45, partials[i], partials[i] * 0.995, 0.5f / (i + 1), Wave.Sine, attack: 0.001, decay: 0.18 / (1 + i * 0.5));
        }

        return s.Normalized();
    }

    // A crunch: a low thump and a few grains of filtered noise.
    private static float[] MakeChunkBreak()
    {
        var s = new Synth(0.35f, seed: 23);
        s.Tone(0, 0.2, 160, 55, 0.8f, Wave.Sine, attack: 0.002, decay: 0.06);
        double[] grains = [0, 0.03, 0.07, 0.12];
        for (var i = 0; i < grains.Length; i++)
        {
            // The grains overlap, since each lasts 0.12 s and they start at most 0.05 s apart.
            // Their gains fall from 0.7 to 0.35, 0.23 and 0.175.
            s.Noise(grains[i], 0.12, 0.7f / (i + 1), cutoff: 0.25, decay: 0.03);
        }

        return s.Normalized();
    }

    // A falling groan over a heavy thud.
    private static float[] MakeBodyDeath()
    {
        var s = new Synth(0.9f, seed: 37);
        // This tone and the next start and end an octave apart, 420 over 210 and 70 over 35, so
        // they fall as one voice.
        s.Tone(0, 0.85, 420, 70, 0.45f, Wave.Square, attack: 0.01, decay: 0.5);
        s.Tone(0, 0.85, 210, 35, 0.35f, Wave.Triangle, attack: 0.01, decay: 0.5);
        s.Tone(0.05, 0.3, 90, 40, 0.9f, Wave.Sine, attack: 0.002, decay: 0.1);
        s.Noise(0.05, 0.3, 0.5f, cutoff: 0.1, decay: 0.08);
        return s.Normalized();
    }

    // Rising major arpeggio that lands on a bright chord.
    private static float[] MakeLevelCleared()
    {
        var s = new Synth(1.6f, seed: 41);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            // The notes start 0.12 s apart but last 0.3 s, so they run into each other, and the
            // last one still sounds when the chord enters at 0.5 s.
            Note(s, i * 0.12, 0.3, run[i], 0.5f, Wave.Square, decay: 0.2);
        }

        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            // Start plus length is 1.6 s, exactly the length of the Synth; a longer sound needs
            // both changed.
            Note(s, 0.5, 1.1, note, 0.3f, Wave.Triangle, decay: 0.45);
        }

        Note(s, 0.5, 1.1, 48, 0.5f, Wave.Triangle, decay: 0.5);
        return s.Normalized();
    }

    // Falling minor steps that sink into a long low note.
    private static float[] MakeLevelFailed()
    {
        var s = new Synth(1.6f, seed: 43);
        int[] fall = [67, 63, 60];
        for (var i = 0; i < fall.Length; i++)
        {
            Note(s, i * 0.25, 0.3, fall[i], 0.45f, Wave.Square, decay: 0.25);
        }

        Note(s, 0.75, 0.85, 59, 0.45f, Wave.Triangle, decay: 0.5);
        // Calls Tone directly because the pitch slides down from 47 to 45, and Note can only hold
        // one pitch.
        s.Tone(0.75, 0.85, Synth.MidiToHz(47), Synth.MidiToHz(45), 0.4f, Wave.Triangle, attack: 0.01, decay: 0.5);
        return s.Normalized();
    }

    private static float[] MakeButtonClick()
    {
        var s = new Synth(0.06f, seed: 53);
        s.Tone(0, 0.06, 1900, 1400, 0.7f, Wave.Sine, attack: 0.0005, decay: 0.012);
        s.Noise(0, 0.015, 0.3f, cutoff: 0.6, decay: 0.004, highPass: true);
        return s.Normalized(0.7f);
    }

    // 120 beats a minute, four bars of four beats: an eight-second loop. Notes end before the bar
    // line so the loop joins without a click.
    private const double Beat = 0.5;

    private static float[] MakeBattleTheme()
    {
        var s = new Synth(8f, seed: 61);
        // One chord for each bar, root first: the bass line below takes element 0.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                // Time of this eighth in seconds: bar 2, eighth 3 gives (8 + 1.5) * 0.5 = 4.75.
                var t = (bar * 4 + eighth / 2.0) * Beat;
                // The bass jumps between the root an octave down and the root itself, 45 and 57 in
                // the first bar. Each note lasts 0.225 s of the 0.25 s step.
                Note(s, t, Beat * 0.45, chord[0] - 12 + (eighth % 2 == 1 ? 12 : 0), 0.5f, Wave.Saw, decay: 0.12);
                // Three chord notes cycle over eight steps, so the pattern is cut off at the bar
                // line: 69, 72, 76, 69, 72, 76, 69, 72 in the first bar.
                Note(s, t, Beat * 0.4, chord[eighth % 3] + 12, 0.18f, Wave.Square, decay: 0.1);
                s.Noise(t + Beat / 2, 0.04, eighth % 2 == 1 ? 0.25f : 0.12f, cutoff: 0.7, decay: 0.01, highPass: true);
            }

            for (var beat = 0; beat < 4; beat++)
            {
                var t = (bar * 4 + beat) * Beat;
                // Beats 0 and 2 get a falling low thump, beats 1 and 3 a burst of noise.
                if (beat % 2 == 0)
                {
                    s.Tone(t, 0.18, 150, 45, 0.9f, Wave.Sine, attack: 0.001, decay: 0.07);
                }
                else
                {
                    s.Noise(t, 0.14, 0.45f, cutoff: 0.5, decay: 0.04);
                }
            }
        }

        // Sixteen notes, one for each beat, fill the eight seconds. The last one ends at 7.95 s,
        // before the loop point.
        int[] melody = [69, 72, 76, 74, 72, 69, 67, 69, 65, 69, 72, 71, 67, 71, 74, 72];
        for (var i = 0; i < melody.Length; i++)
        {
            Note(s, i * Beat, Beat * 0.9, melody[i], 0.3f, Wave.Triangle, decay: 0.35);
        }

        return s.Normalized(0.7f);
    }

    /// <summary>
    /// Has the same tempo and length as the battle theme: four bars of two seconds.
    /// </summary>
    private static float[] MakeCalmTheme()
    {
        var s = new Synth(8f, seed: 67);
        int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 59]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * Beat;
            // Holds the bass for 1.95 s of the two-second bar, so it stops before the next chord
            // and before the loop point.
            Note(s, barStart, 4 * Beat - 0.05, chord[0] - 12, 0.5f, Wave.Sine, decay: 1.5);
            for (var step = 0; step < 8; step++)
            {
                // The second half of the bar is an octave higher. The first bar runs 48, 55, 64,
                // 48, then 67, 76, 60, 67.
                Note(s, barStart + step * Beat / 2, Beat * 0.45, chord[step % 3] + (step >= 4 ? 12 : 0), 0.22f, Wave.Triangle, decay: 0.3);
            }
        }

        int[] melody = [76, 79, 81, 79, 76, 74, 72, 74];
        for (var i = 0; i < melody.Length; i++)
        {
            // Eight notes, one every two beats, each 0.9 s long; the last ends at 7.9 s.
            Note(s, i * 2 * Beat, 2 * Beat * 0.9, melody[i], 0.25f, Wave.Sine, decay: 0.8);
        }

        return s.Normalized(0.6f);
    }

    /// <summary>
    /// Passes the same frequency as start and end, so the pitch stays level, and gives all notes
    /// the same short attack.
    /// </summary>
    private static void Note(Synth s, double start, double length, int midi, float gain, Wave wave, double decay)
    {
        var hz = Synth.MidiToHz(midi);
        s.Tone(start, length, hz, hz, gain, wave, attack: 0.004, decay: decay);
    }
}
