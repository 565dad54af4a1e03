using System.Globalization;
using System.Numerics;
using Tolvy;
using Tolvy.Audio;
using Tolvy.Mathematics;
using Tolvy.UI;

/// <summary>What the player sees and hears of the round: the health HUD and eight round-robin voices.</summary>
public sealed partial class SwordCombatGame
{
    public const int VoiceCount = 8;
    public const string HealthFormat = "生命 {0:0} / {1:0}";

    private static readonly Color HealthyColor = new(0.24f, 0.92f, 0.65f, 1f);
    private static readonly Color LowHealthColor = new(1f, 0.18f, 0.12f, 1f);

    // Health texts for whole values up to this maximum are made once, so a hit in play builds no text.
    private const int PreparedHealthLimit = 1000;

    private readonly CachedNumberFormat healthTextFormat = new(HealthFormat);
    private string[]? healthTexts;
    private float healthTextsMaximum = float.NaN;
    private AudioSource[]? voices;
    private int voiceIndex;

    public int LaunchSounds { get; private set; }

    public int ExplosionSounds { get; private set; }

    private void BuildVoices()
    {
        var built = new AudioSource[VoiceCount];
        for (int i = 0; i < VoiceCount; i++)
        {
            var voice = CreateObject("Combat audio " + i, Transform);
            voice.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            var source = voice.AddComponent<AudioSource>();
            source.PlayOnEnable = false;
            source.SpatialBlend = 1f;
            source.DopplerLevel = 0f;
            source.MinDistance = 3f;
            source.MaxDistance = 160f;
            source.Rolloff = AudioRolloff.Logarithmic;
            built[i] = source;
        }
        voices = built;
    }

    /// <summary>Plays on the next voice in turn, cutting off whatever it still played.</summary>
    private bool PlayAudio(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip is null || voices is null) return false;
        var voice = voices[voiceIndex];
        voiceIndex = (voiceIndex + 1) % VoiceCount;
        voice.Transform.Position = position;
        voice.Stop();
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Pitch = 1f;
        voice.Play();
        return true;
    }

    private void UpdateHealthUI()
    {
        if (healthText.Exists()) healthText!.Value = HealthText(PlayerHealth);
        if (healthFill.Exists())
        {
            healthFill!.FillAmount = PlayerHealth / maximumPlayerHealth;
            healthFill.Color = PlayerHealth > 0.25f * maximumPlayerHealth ? HealthyColor : LowHealthColor;
        }
    }

    private string HealthText(float health)
    {
        if (!healthTextsMaximum.Equals(maximumPlayerHealth)) PrepareHealthTexts();
        int whole = (int)health;
        if (healthTexts is not null && whole == health && (uint)whole < (uint)healthTexts.Length) return healthTexts[whole];
        return healthTextFormat.Format(health, maximumPlayerHealth);
    }

    // Built at set-up, and again only when the maximum has been edited since. Their glyphs go into
    // the font's atlas now too: a digit first drawn in play would grow and refill it mid-combat.
    private void PrepareHealthTexts()
    {
        healthTextsMaximum = maximumPlayerHealth;
        healthTexts = null;
        if (!(maximumPlayerHealth >= 0f && maximumPlayerHealth <= PreparedHealthLimit)) return;
        var font = healthText.Exists() ? healthText!.Font : null;
        var texts = new string[(int)maximumPlayerHealth + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, HealthFormat, (float)i, maximumPlayerHealth);
            font?.Prepare(texts[i]);
        }
        healthTexts = texts;
    }
}
