namespace Strata.Scenes.Sound;

/// <summary>
/// The background tune: 24 bars in F major at 80 beats a minute (72 s). A soft pad holds the
/// chords, a bass walks root and fifth, a bell-like melody is drawn from the pentatonic scale by
/// a seeded walk, and a quiet arpeggio joins in the later sections. It is written into a ring,
/// so the notes still ringing at the end sound over the beginning and the loop has no seam.
/// </summary>
static class MusicComposer
{
    public const int SampleRate = 22050;
    const float Beat = 0.75f, Bar = 4 * Beat;
    public const int Bars = 24;
    public const float Seconds = Bars * Bar;

    // Chords as note numbers, low to high: F, Dm, Bb, C, Am, Gm.
    static readonly int[] F = [53, 57, 60], Dm = [50, 53, 57], Bb = [46, 50, 53], C = [48, 52, 55], Am = [45, 48, 52], Gm = [43, 46, 50];
    static readonly int[][] Progression =
    [
        F, Dm, Bb, C, F, Am, Bb, C,
        F, Dm, Bb, C, F, Am, Bb, C,
        Dm, Bb, F, C, Gm, Bb, C, C,
    ];
    // F major pentatonic from F4 to A5: F G A C D.
    static readonly int[] Scale = [65, 67, 69, 72, 74, 77, 79, 81];
    // Bar rhythms in beats.
    static readonly float[][] Rhythms = [[2, 1, 1], [1, 1, 2], [3, 1], [1.5f, 0.5f, 2], [1, 1, 1, 1], [2, 2]];

    internal readonly record struct Tone(float Attack, float Decay, float Sustain, float Release, float H2, float H3);

    static readonly Tone Pad = new(0.9f, 2.5f, 0.7f, 0.9f, 0.18f, 0.06f);
    static readonly Tone Bass = new(0.02f, 0.8f, 0.35f, 0.25f, 0.3f, 0.08f);
    static readonly Tone Bell = new(0.012f, 0.7f, 0.18f, 0.35f, 0.28f, 0.1f);
    static readonly Tone Pluck = new(0.004f, 0.18f, 0f, 0.1f, 0.35f, 0.15f);

    internal readonly record struct Note(float Start, float Hold, int Number, float Amp, Tone Tone);

    /// <summary>Windows of the ring written in parallel; each sample belongs to one, so the result never depends on timing.</summary>
    const int Windows = 16;

    public static float[] Compose()
    {
        var notes = Score();
        var ring = new float[(int)(Seconds * SampleRate)];
        int per = (ring.Length + Windows - 1) / Windows;
        Parallel.For(0, Windows, w =>
        {
            int from = w * per, to = Math.Min(ring.Length, from + per);
            foreach (var note in notes) Render(ring, note, from, to);
        });

        double mean = 0;
        foreach (float v in ring) mean += v;
        float m = (float)(mean / ring.Length);
        for (int i = 0; i < ring.Length; i++) ring[i] -= m;
        return SoundSynth.Normalize(ring, 0.7f);
    }

    /// <summary>Every note of the tune, in a fixed order.</summary>
    internal static List<Note> Score()
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar];
            float t0 = bar * Bar;
            foreach (int n in chord) notes.Add(new Note(t0, Bar + 0.6f, n + 12, 0.10f, Pad));
            notes.Add(new Note(t0, 2 * Beat - 0.1f, chord[0] - 12, 0.30f, Bass));
            notes.Add(new Note(t0 + 2 * Beat, 2 * Beat - 0.1f, chord[bar % 2 == 0 ? 2 : 0] - 12, 0.24f, Bass));
            if (bar >= 8)
                for (int e = 0; e < 8; e++)
                    notes.Add(new Note(t0 + e * Beat / 2, Beat / 2, chord[ArpeggioStep(e)] + 24, bar >= 16 ? 0.07f : 0.05f, Pluck));
        }
        AddMelody(notes, 0, 0x6E1D, sparse: true);
        AddMelody(notes, 8, 0x6E1D, sparse: false);
        AddMelody(notes, 16, 0xB5EC, sparse: false);
        return notes;
    }

    static int ArpeggioStep(int eighth) => eighth % 4 == 3 ? 1 : eighth % 4;

    /// <summary>Eight bars of melody: the same seed gives the same phrase, the sparse form leaves rests.</summary>
    static void AddMelody(List<Note> notes, int firstBar, uint seed, bool sparse)
    {
        var rng = new Rng(seed);
        int degree = 2;
        for (int bar = firstBar; bar < firstBar + 8; bar++)
        {
            var rhythm = Rhythms[rng.Range(0, Rhythms.Length)];
            var chord = Progression[bar];
            float t = bar * Bar;
            for (int k = 0; k < rhythm.Length; k++)
            {
                float len = rhythm[k] * Beat;
                // A walk of small steps, leaning back to the middle so it never sits at an end.
                int lean = degree >= Scale.Length - 2 ? -1 : degree <= 1 ? 1 : 0;
                int step = rng.Range(-2, 3) + lean;
                if (step == 0) step = lean != 0 ? lean : rng.Next() < 0.5f ? -1 : 1;
                degree = Math.Clamp(degree + step, 0, Scale.Length - 1);
                // A bar starts on a note of its chord, so the tune sits on the harmony.
                if (k == 0) degree = NearestChordDegree(degree, chord);
                bool last = bar == firstBar + 7 && k == rhythm.Length - 1;
                bool rest = sparse && (bar % 2 == 1) && k > 0 && !last;
                if (!rest) notes.Add(new Note(t, len * 0.95f, Scale[degree], last ? 0.22f : 0.2f, Bell));
                t += len;
            }
        }
    }

    static int NearestChordDegree(int degree, int[] chord)
    {
        for (int d = 0; d < Scale.Length; d++)
            foreach (int sign in new[] { -1, 1 })
            {
                int i = degree + sign * d;
                if (i >= 0 && i < Scale.Length && Array.Exists(chord, n => (Scale[i] - n) % 12 == 0)) return i;
            }
        return degree;
    }

    /// <summary>
    /// Adds the part of one note that falls on ring samples [from, to), wrapping past the ring's
    /// end. Harmonics come from the fundamental's sine and cosine (double- and triple-angle
    /// forms), which a rotation turns sample by sample instead of a sine call.
    /// </summary>
    static void Render(float[] ring, Note note, int from, int to)
    {
        int n = ring.Length, rate = SampleRate;
        int at = (int)(note.Start * rate);
        int held = (int)(note.Hold * rate), length = held + (int)(note.Tone.Release * rate);
        // The note's samples are at + i for i in [0, length); a window meets them once unwrapped
        // and once more one ring length later.
        for (int lap = 0; lap <= 1; lap++)
        {
            int first = Math.Max(0, from + lap * n - at), last = Math.Min(length, to + lap * n - at);
            if (first < last) RenderSpan(ring, note, at - lap * n, held, first, last);
        }
    }

    static void RenderSpan(float[] ring, Note note, int offset, int held, int first, int last)
    {
        var tone = note.Tone;
        int rate = SampleRate;
        double w = 2 * Math.PI * SoundSynth.NoteHz(note.Number) / rate, c = Math.Cos(w), s = Math.Sin(w);
        double x = Math.Cos(w * first), y = Math.Sin(w * first);
        float decayPerSample = MathF.Exp(-1f / (tone.Decay * rate)), decay = MathF.Exp(-first / (tone.Decay * rate));
        float attack = tone.Attack * rate, release = tone.Release * rate;
        float norm = note.Amp / (1f + tone.H2 + tone.H3);
        for (int i = first; i < last; i++)
        {
            float env = (tone.Sustain + (1f - tone.Sustain) * decay) * SoundSynth.Smooth(i / attack);
            if (i > held) env *= SoundSynth.Smooth(1f - (i - held) / release);
            float cos = (float)x, sin = (float)y;
            // sin 2θ = 2 sin cos; sin 3θ = sin (3 − 4 sin²).
            float v = sin + tone.H2 * 2f * sin * cos + tone.H3 * sin * (3f - 4f * sin * sin);
            ring[offset + i] += norm * env * v;
            double nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
            decay *= decayPerSample;
        }
    }
}
