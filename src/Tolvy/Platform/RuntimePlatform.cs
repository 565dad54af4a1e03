namespace Tolvy.Platform;

/// <summary>The platform the game believes it runs on. Android stands for the headset build.</summary>
public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
}
