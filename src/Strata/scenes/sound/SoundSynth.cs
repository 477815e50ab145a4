namespace Strata.Scenes.Sound;

/// <summary>Small pieces the game's sounds are built from: seeded noise, filters, envelopes, finishing.</summary>
static class SoundSynth
{
    /// <summary>Sample rate of the short effects; the music uses <see cref="MusicComposer.SampleRate"/>.</summary>
    public const int EffectRate = 44100;

    public static int Samples(float seconds, int rate = EffectRate) => (int)MathF.Ceiling(seconds * rate);

    /// <summary>Frequency of a note number (69 = A 440 Hz).</summary>
    public static float NoteHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Makes a clip ready to play: low rumble and offset removed, a short fade at each end so it
    /// starts and stops on zero, the mean brought to zero, and the loudest sample set to
    /// <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] s, float peak, float fadeIn = 0.002f, float fadeOut = 0.02f, int rate = EffectRate)
    {
        var blocker = new DcBlocker(rate);
        for (int i = 0; i < s.Length; i++) s[i] = blocker.Process(s[i]);
        var window = new float[s.Length];
        int fin = Math.Max(1, (int)(fadeIn * rate)), fout = Math.Max(1, (int)(fadeOut * rate));
        for (int i = 0; i < s.Length; i++)
        {
            float w = 1f;
            if (i < fin) w = Smooth(i / (float)fin);
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fout) w = MathF.Min(w, Smooth(fromEnd / (float)fout));
            window[i] = w;
            s[i] *= w;
        }
        // What offset is left is taken out in the window's shape, so the ends stay at zero.
        double sum = 0, weight = 0;
        for (int i = 0; i < s.Length; i++) { sum += s[i]; weight += window[i]; }
        if (weight > 0)
        {
            float k = (float)(sum / weight);
            for (int i = 0; i < s.Length; i++) s[i] -= k * window[i];
        }
        return Normalize(s, peak);
    }

    public static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    /// <summary>0 → 0, 1 → 1 with level ends: fades without a corner.</summary>
    public static float Smooth(float t) => t <= 0f ? 0f : t >= 1f ? 1f : t * t * (3f - 2f * t);

    /// <summary>Adds a burst of band-passed noise: the grain of crumbling, scraping and steps.</summary>
    public static void AddNoiseBurst(float[] s, ref Rng rng, int start, float seconds, float hz, float q, float amp, float decay, int rate = EffectRate)
    {
        var band = Biquad.BandPass(hz, q, rate);
        int n = Samples(seconds, rate);
        float attack = 0.0015f * rate;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            if (start + i < 0) continue;
            float t = i / (float)rate;
            float env = MathF.Exp(-t / decay) * MathF.Min(1f, i / attack);
            s[start + i] += amp * env * band.Process(rng.NextSigned());
        }
    }

    /// <summary>Adds a decaying sine whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>: knocks and thumps.</summary>
    public static void AddGlide(float[] s, int start, float seconds, float fromHz, float toHz, float amp, float decay, int rate = EffectRate)
    {
        int n = Samples(seconds, rate);
        double phase = 0;
        float attack = 0.002f * rate;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)n;
            float hz = fromHz + (toHz - fromHz) * (1f - MathF.Exp(-5f * t));
            phase += 2 * Math.PI * hz / rate;
            float env = MathF.Exp(-i / (decay * rate)) * MathF.Min(1f, i / attack);
            s[start + i] += amp * env * (float)Math.Sin(phase);
        }
    }

    /// <summary>Adds an impulse rung through resonances (frequency, decay seconds, gain): wood or metal being struck.</summary>
    public static void AddStrike(float[] s, int start, float amp, ReadOnlySpan<(float hz, float decay, float gain)> modes, int rate = EffectRate)
    {
        foreach (var (hz, decay, gain) in modes)
        {
            int n = Math.Min(s.Length - start, Samples(decay * 6f, rate));
            double w = 2 * Math.PI * hz / rate;
            // A damped rotation rings the mode without a sine call per sample.
            double c = Math.Cos(w), si = Math.Sin(w), x = 0, y = 1, damp = Math.Exp(-1.0 / (decay * rate));
            for (int i = 0; i < n; i++)
            {
                float attack = MathF.Min(1f, i / (0.0008f * rate));
                s[start + i] += (float)(amp * gain * attack * x);
                double nx = (x * c - y * si) * damp, ny = (x * si + y * c) * damp;
                x = nx; y = ny;
            }
        }
    }
}

/// <summary>A small xorshift generator: the same sounds on every machine and every run.</summary>
struct Rng(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);
    public float NextSigned() => Next() * 2f - 1f;
    public float Range(float min, float max) => min + (max - min) * Next();
    public int Range(int min, int maxExclusive) => min + (int)(NextUInt() % (uint)(maxExclusive - min));
}

/// <summary>A second-order filter (the usual audio cookbook forms).</summary>
struct Biquad
{
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad BandPass(float hz, float q, int rate)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
        return new Biquad { b0 = alpha / a0, b1 = 0, b2 = -alpha / a0, a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0 };
    }

    public static Biquad LowPass(float hz, float q, int rate)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha, cw = MathF.Cos(w);
        return new Biquad { b0 = (1f - cw) / 2f / a0, b1 = (1f - cw) / a0, b2 = (1f - cw) / 2f / a0, a1 = -2f * cw / a0, a2 = (1f - alpha) / a0 };
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>Removes offset and rumble below about 20 Hz.</summary>
struct DcBlocker(int rate)
{
    readonly float r = 1f - 2f * MathF.PI * 20f / rate;
    float x1, y1;

    public float Process(float x)
    {
        float y = x - x1 + r * y1;
        x1 = x; y1 = y;
        return y;
    }
}
