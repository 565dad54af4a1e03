/*
 * Describes engine and machine as plain strings; Headless reads the machine name and OS but uses
 * fixed graphics text, so it queries no graphics device.
 */
using System.Runtime.InteropServices;

namespace Tolvy.Platform;

/// <summary>Engine and machine identity for reports.</summary>
public sealed record SystemInfo(string EngineVersion, string DeviceModel, string OperatingSystem, string GraphicsDeviceName, string GraphicsApi)
{
    public const string Engine = "Tolvy 0.1";

    public static SystemInfo Headless() =>
        new(Engine, Environment.MachineName, RuntimeInformation.OSDescription, "Null device", "None");
}
