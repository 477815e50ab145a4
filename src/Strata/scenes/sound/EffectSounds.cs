namespace Strata.Scenes.Sound;

/// <summary>The short sounds of the game, each made from its own seed so it never changes.</summary>
static class EffectSounds
{
    const int Rate = SoundSynth.EffectRate;

    /// <summary>A dry crumble: a dull crack, then grit falling away, densest at first.</summary>
    public static float[] BlockBroken()
    {
        var s = new float[SoundSynth.Samples(0.42f)];
        var rng = new Rng(0xB10C);
        SoundSynth.AddNoiseBurst(s, ref rng, 0, 0.08f, 260f, 0.9f, 1.0f, 0.025f);
        SoundSynth.AddGlide(s, 0, 0.09f, 150f, 90f, 0.45f, 0.03f);
        for (int g = 0; g < 70; g++)
        {
            float u = rng.Next();
            float t = 0.005f + 0.32f * u * u;
            float amp = rng.Range(0.25f, 0.8f) * MathF.Exp(-t / 0.14f);
            SoundSynth.AddNoiseBurst(s, ref rng, (int)(t * Rate), rng.Range(0.006f, 0.02f), rng.Range(700f, 3200f), rng.Range(1.2f, 3f), amp, rng.Range(0.002f, 0.006f));
        }
        return SoundSynth.Finish(s, 0.8f);
    }

    /// <summary>A soft thump: a low, quickly damped knock with a little dust in the attack.</summary>
    public static float[] BlockPlaced()
    {
        var s = new float[SoundSynth.Samples(0.2f)];
        var rng = new Rng(0x7A1CE);
        SoundSynth.AddGlide(s, 0, 0.2f, 170f, 75f, 1f, 0.045f);
        SoundSynth.AddNoiseBurst(s, ref rng, 0, 0.05f, 420f, 0.8f, 0.35f, 0.012f);
        return SoundSynth.Finish(s, 0.75f);
    }

    /// <summary>A wooden creak: the hinge slips and catches faster, then slower, through the wood's body, and the lid knocks.</summary>
    public static float[] ChestOpened()
    {
        const float creak = 0.52f;
        var s = new float[SoundSynth.Samples(0.72f)];
        var rng = new Rng(0xC4E57);
        Span<(float, float, float)> wood = [(360f, 0.018f, 1f), (810f, 0.012f, 0.6f), (1650f, 0.008f, 0.35f)];
        double phase = 0;
        int last = -1000;
        for (int i = 0; i < SoundSynth.Samples(creak); i++)
        {
            float t = i / (float)Rate / creak;
            // Slip rate rises and falls like a lid swung open; a slow waver keeps it from buzzing.
            float hz = 38f + 70f * MathF.Sin(MathF.PI * t) + 6f * MathF.Sin(2f * MathF.PI * 7f * t);
            phase += hz / Rate;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                if (i - last < 40) continue;
                last = i;
                float amp = 0.22f * SoundSynth.Smooth(MathF.Min(1f, t * 6f)) * SoundSynth.Smooth(MathF.Min(1f, (1f - t) * 5f)) * rng.Range(0.6f, 1f);
                SoundSynth.AddStrike(s, i, amp, wood);
            }
        }
        SoundSynth.AddStrike(s, SoundSynth.Samples(creak + 0.04f), 0.8f, [(190f, 0.03f, 1f), (430f, 0.02f, 0.5f), (980f, 0.01f, 0.25f)]);
        SoundSynth.AddNoiseBurst(s, ref rng, SoundSynth.Samples(creak + 0.04f), 0.05f, 600f, 0.9f, 0.2f, 0.01f);
        return SoundSynth.Finish(s, 0.8f);
    }

    /// <summary>The furnace door: a short stone scrape, an iron clank and the breath of the fire behind it.</summary>
    public static float[] FurnaceOpened()
    {
        var s = new float[SoundSynth.Samples(0.75f)];
        var rng = new Rng(0xF0E9);
        for (int g = 0; g < 26; g++)
        {
            float t = 0.01f + 0.16f * g / 26f;
            SoundSynth.AddNoiseBurst(s, ref rng, (int)(t * Rate), 0.03f, rng.Range(900f, 1600f), 2f, 0.18f, 0.01f);
        }
        SoundSynth.AddStrike(s, SoundSynth.Samples(0.18f), 0.55f, [(310f, 0.09f, 1f), (742f, 0.06f, 0.55f), (1187f, 0.04f, 0.35f), (1931f, 0.025f, 0.2f)]);
        // The fire: low noise that swells and settles.
        var low = Biquad.LowPass(380f, 0.7f, Rate);
        int from = SoundSynth.Samples(0.16f);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)(s.Length - from);
            float env = SoundSynth.Smooth(MathF.Min(1f, t * 5f)) * (1f - t) * (1f - t);
            s[i] += 0.5f * env * low.Process(rng.NextSigned());
        }
        return SoundSynth.Finish(s, 0.75f);
    }

    /// <summary>The crafting table: two wooden knocks on the top and the clink of a tool laid down.</summary>
    public static float[] CraftingTableOpened()
    {
        var s = new float[SoundSynth.Samples(0.5f)];
        Span<(float, float, float)> top = [(240f, 0.035f, 1f), (610f, 0.02f, 0.5f), (1320f, 0.01f, 0.25f)];
        SoundSynth.AddStrike(s, 0, 0.8f, top);
        SoundSynth.AddStrike(s, SoundSynth.Samples(0.11f), 0.6f, top);
        SoundSynth.AddStrike(s, SoundSynth.Samples(0.24f), 0.18f, [(2350f, 0.05f, 1f), (3710f, 0.035f, 0.6f), (5420f, 0.02f, 0.3f)]);
        return SoundSynth.Finish(s, 0.7f);
    }

    /// <summary>A UI click: a short, soft tick.</summary>
    public static float[] Click()
    {
        var s = new float[SoundSynth.Samples(0.05f)];
        var rng = new Rng(0xC11C);
        SoundSynth.AddStrike(s, 0, 1f, [(1750f, 0.007f, 1f), (3400f, 0.004f, 0.4f)]);
        SoundSynth.AddNoiseBurst(s, ref rng, 0, 0.006f, 5000f, 1f, 0.25f, 0.0015f);
        return SoundSynth.Finish(s, 0.5f, fadeOut: 0.01f);
    }

    /// <summary>Length of one turn of the footstep loop: two steps.</summary>
    public const float FootstepLoopSeconds = 0.9f;

    /// <summary>
    /// Two steps on soil and grass, left and right a little different; each ends in silence
    /// well before its half of the loop is over, so the loop has no seam to hear.
    /// </summary>
    public static float[] Footsteps()
    {
        var s = new float[SoundSynth.Samples(FootstepLoopSeconds)];
        var rng = new Rng(0x5739);
        for (int step = 0; step < 2; step++)
        {
            int at = SoundSynth.Samples(0.01f + step * FootstepLoopSeconds / 2f);
            float lean = step == 0 ? 1f : 0.85f;
            SoundSynth.AddGlide(s, at, 0.12f, 120f * lean + 10f, 70f, 0.5f, 0.03f);
            for (int g = 0; g < 14; g++)
            {
                float t = 0.1f * rng.Next() * rng.Next();
                SoundSynth.AddNoiseBurst(s, ref rng, at + (int)(t * Rate), 0.03f, rng.Range(500f, 2200f) * lean, 1.4f, rng.Range(0.2f, 0.45f), 0.008f);
            }
        }
        return SoundSynth.Finish(s, 0.7f);
    }
}
