/*
 * Checks the generated whoosh and explosion by measuring their samples: length, peak, offset, how
 * the loudness runs over time, and whether two builds agree. LoudestWindow finds where the loudest
 * stretch starts, and Rms compares stretches with one another. The checks are ratios and ranges,
 * so a sound can be retuned within them.
 */
using Tolvy.Audio;

namespace Feijian.Tests.Content;

public class CombatSoundTests
{
    private static AudioClip Make(string name) => name == "whoosh" ? CombatSounds.CreateWhoosh() : CombatSounds.CreateExplosion();

    [Theory]
    [InlineData("whoosh", 0.4f)]
    [InlineData("explosion", 1f)]
    public void Clips_have_their_length_a_normalised_peak_and_silent_ends(string name, float seconds)
    {
        var clip = Make(name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(CombatSounds.SampleRate, clip.Frequency);
        Assert.Equal((int)MathF.Round(seconds * clip.Frequency), clip.FrameCount);

        var s = clip.Samples;
        float peak = 0f;
        double sum = 0;
        foreach (float x in s)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x;
        }
        Assert.True(peak <= 1f, $"Peak {peak} clips.");
        Assert.InRange(peak, 0.85f, 0.9f);
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"Ends at {s[0]} and {s[^1]}: the clip clicks.");
        Assert.True(Math.Abs(sum / s.Length) < 0.01, $"Offset {sum / s.Length} from zero.");
    }

    [Fact]
    public void Whoosh_swells_to_the_passing_blade_and_fades()
    {
        var s = CombatSounds.CreateWhoosh().Samples;
        int loudest = LoudestWindow(s, CombatSounds.Frames(0.02f));
        // As a share of the 0.4 second clip, this puts the start of the loudest 20 ms between 0.1
        // and 0.24 seconds.
        Assert.InRange(loudest / (float)s.Length, 0.25f, 0.6f);
        Assert.True(Rms(s, 0, s.Length / 10) < 0.3f * Rms(s, loudest, CombatSounds.Frames(0.02f)));
        Assert.True(Rms(s, s.Length - s.Length / 10, s.Length / 10) < 0.3f * Rms(s, loudest, CombatSounds.Frames(0.02f)));
    }

    [Fact]
    public void Explosion_hits_at_once_with_a_low_thump_and_dies_away()
    {
        var s = CombatSounds.CreateExplosion().Samples;
        int quarter = CombatSounds.Frames(0.25f);
        Assert.True(LoudestWindow(s, CombatSounds.Frames(0.02f)) < CombatSounds.Frames(0.1f));
        // Six times the RMS is 36 times the power, comparing the first quarter second with the
        // last.
        Assert.True(Rms(s, 0, quarter) > 6f * Rms(s, s.Length - quarter, quarter), "The explosion does not decay.");

        // Most of the first half second's energy lies below 200 Hz: the thump and the rumble, not hiss.
        int half = CombatSounds.Frames(0.5f);
        // A one-pole low-pass with its corner at 200 Hz. Each sample moves state by the fraction a
        // towards the input, so slow swings pass and fast ones average out. It starts at 0, as
        // after silence.
        float low = 0f, state = 0f, a = 1f - MathF.Exp(-2f * MathF.PI * 200f / CombatSounds.SampleRate);
        double lowEnergy = 0, allEnergy = 0;
        for (int i = 0; i < half; i++)
        {
            state += a * (s[i] - state);
            low = state;
            lowEnergy += low * low;
            allEnergy += s[i] * s[i];
        }
        Assert.True(lowEnergy > 0.5 * allEnergy, $"Only {lowEnergy / allEnergy:P0} of the energy is low.");
    }

    [Fact]
    public void Clips_are_the_same_at_every_start()
    {
        Assert.True(CombatSounds.CreateWhoosh().Samples.SequenceEqual(CombatSounds.CreateWhoosh().Samples));
        Assert.True(CombatSounds.CreateExplosion().Samples.SequenceEqual(CombatSounds.CreateExplosion().Samples));
    }

    /// <summary>
    /// Returns the start of the loudest window. Windows overlap by half, so a burst cut by one
    /// window's edge lies more fully in the next. On a tie the earliest wins, and a tail shorter
    /// than a half step is not measured. The window must be at least 2, or the step is 0 and the
    /// loop does not end.
    /// </summary>
    private static int LoudestWindow(ReadOnlySpan<float> s, int window)
    {
        int best = 0;
        float bestRms = -1f;
        for (int start = 0; start + window <= s.Length; start += window / 2)
        {
            float r = Rms(s, start, window);
            if (r > bestRms) { bestRms = r; best = start; }
        }
        return best;
    }

    /// <summary>
    /// The range must lie within s and count must be above 0, since 0 divided by 0 gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }
}
