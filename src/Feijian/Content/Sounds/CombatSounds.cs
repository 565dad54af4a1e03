using Tolvy.Audio;

/// <summary>
/// The combat sounds, synthesised at start: the whoosh of a launched sword (band-passed noise whose
/// pitch rises and falls as the blade passes) and the explosion of a hit (a low falling thump under a
/// burst of darkening noise, a sharp crack and a few crackles dying away). Both are mono for the 3D
/// voices, normalised to a peak just under full scale and faded at their ends so they never click.
/// </summary>
public static class CombatSounds
{
    public const int SampleRate = 44100;
    public const float WhooshLength = 0.4f;
    public const float ExplosionLength = 1f;

    /// <summary>Peak sample value of every clip (about -1 dB of full scale).</summary>
    public const float Peak = 0.89f;

    public static AudioClip CreateWhoosh()
    {
        var samples = new float[Frames(WhooshLength)];
        var noise = new SynthNoise(0x51EDu);
        var band = new SynthFilter();
        var body = new SynthFilter();
        for (int i = 0; i < samples.Length; i++)
        {
            float x = i / (float)(samples.Length - 1);
            // The blade passes at about 40 % of the sound: loudest and highest there.
            float pass = MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f));
            float envelope = pass * pass;
            float centre = 350f * MathF.Pow(2400f / 350f, pass);
            float n = noise.Next();
            band.Process(n, centre, 0.9f, SampleRate);
            body.Process(n, centre * 0.5f, 1.4f, SampleRate);
            samples[i] = envelope * (band.Band + 0.5f * body.Low);
        }
        Finish(samples, fadeIn: 0.002f, fadeOut: 0.01f);
        return new AudioClip("Sword whoosh", samples, 1, SampleRate);
    }

    public static AudioClip CreateExplosion()
    {
        var samples = new float[Frames(ExplosionLength)];
        var noise = new SynthNoise(0xB00A5u);
        var body = new SynthFilter();
        var crack = new SynthFilter();
        var crackle = new SynthFilter();
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;

            // Thump: a sine falling from about 120 Hz to 38 Hz.
            float pitch = 38f + 85f * MathF.Exp(-t / 0.12f);
            phase += 2.0 * Math.PI * pitch / SampleRate;
            float thump = (float)Math.Sin(phase) * Attack(t, 0.004f) * MathF.Exp(-t / 0.28f);

            // Body: noise through a low-pass that closes as the blast dies.
            float n = noise.Next();
            body.Process(n, 180f + 2800f * MathF.Exp(-t / 0.09f), 1.2f, SampleRate);
            float roar = body.Low * Attack(t, 0.002f) * MathF.Exp(-t / 0.33f);

            // Crack: the bright first moment.
            crack.Process(n, 1800f, 1.4f, SampleRate);
            float snap = crack.High * MathF.Exp(-t / 0.025f);

            // Crackles: sparse clicks, rarer and softer as time goes on, rung through a band-pass.
            float impulse = 0f;
            float chance = 0.004f * MathF.Exp(-t / 0.25f);
            if ((noise.Next() + 1f) * 0.5f < chance) impulse = (0.3f + 0.35f * (noise.Next() + 1f)) * MathF.Exp(-t / 0.4f) * 6f;
            crackle.Process(impulse, 900f, 0.5f, SampleRate);

            float mix = 0.95f * thump + 0.8f * roar + 0.3f * snap + 0.35f * crackle.Band;
            samples[i] = MathF.Tanh(1.6f * mix);
        }
        Finish(samples, fadeIn: 0.001f, fadeOut: 0.04f);
        return new AudioClip("Explosion", samples, 1, SampleRate);
    }

    /// <summary>Frames of a clip of that many seconds.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static float Attack(float t, float time) => 1f - MathF.Exp(-t / time);

    // Scales to the common peak, then fades the ends to silence (after scaling, so they end at exactly 0).
    private static void Finish(float[] samples, float fadeIn, float fadeOut)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > 0f)
        {
            float gain = Peak / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        int fin = Math.Max(1, Frames(fadeIn));
        int fout = Math.Max(1, Frames(fadeOut));
        for (int i = 0; i < fin && i < samples.Length; i++) samples[i] *= i / (float)fin;
        for (int i = 0; i < fout && i < samples.Length; i++)
        {
            float g = i / (float)fout;
            samples[samples.Length - 1 - i] *= g * g;
        }
    }
}
