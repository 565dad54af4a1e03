/*
 * Checks that a JSON record of the report has exactly the expected layout. Two tables pair each
 * key with a one-letter kind, one table for the session record and one for a window. Assert walks
 * the table its caller picks alongside the record's properties, and keeps nothing between calls.
 */
using System.Text.Json;
using Xunit;

namespace Feijian.TestSupport;

/// <summary>
/// The report's two records as the file and the log must carry them: every key, in order, with the
/// kind of JSON value it holds (s string, b boolean, i integer, n number, a array).
/// </summary>
public static class ReportShape
{
    /// <summary>
    /// A key added to or moved in the record must change at the same place here. The last one,
    /// windows, is only checked to be an array; its elements need their own Assert calls with the
    /// Window table.
    /// </summary>
    public static readonly (string Key, char Kind)[] Session =
    [
        ("sessionUtc", 's'), ("tolvyVersion", 's'), ("appVersion", 's'), ("deviceModel", 's'), ("operatingSystem", 's'),
        ("graphicsDevice", 's'), ("graphicsAPI", 's'), ("outputPath", 's'), ("phase", 's'), ("trackingSource", 's'),
        ("measurementMeaning", 's'), ("compositorStatus", 's'), ("temperatureStatus", 's'),
        ("configuredFocusedWarmupSeconds", 'n'), ("configuredReportWindowSeconds", 'n'), ("focusedWarmupSecondsCompleted", 'n'),
        ("uptimeSeconds", 'n'), ("totalExcludedPausedSeconds", 'n'), ("totalExcludedUnfocusedSeconds", 'n'),
        ("focused", 'b'), ("paused", 'b'), ("optInBenchmark", 'b'), ("windows", 'a'),
    ];

    /// <summary>
    /// Kind 'i' demands a whole number, as for frames, while 'n' also takes a fraction, as for
    /// fpsAverage.
    /// </summary>
    public static readonly (string Key, char Kind)[] Window =
    [
        ("index", 'i'), ("frames", 'i'), ("cpuTimingSamples", 'i'), ("cpuMainThreadTimingSamples", 'i'), ("cpuRenderThreadTimingSamples", 'i'),
        ("gpuTimingSamples", 'i'), ("gcCounterSamples", 'i'), ("partialWindow", 'b'), ("focusedAtReport", 'b'), ("pausedAtReport", 'b'),
        ("xrRunningAtReport", 'b'), ("headTrackedAtReport", 'b'), ("leftControllerTrackedAtReport", 'b'), ("rightControllerTrackedAtReport", 'b'),
        ("optInBenchmark", 'b'), ("frameTimingFeatureEnabled", 'b'), ("above60ApplicationWindowWithNativeTimings", 'b'),
        ("utc", 's'), ("scene", 's'), ("roundState", 's'), ("timingStatus", 's'), ("cpuStatus", 's'), ("cpuMainThreadStatus", 's'),
        ("cpuRenderThreadStatus", 's'), ("gpuStatus", 's'), ("gcStatus", 's'), ("displayRefreshRateStatus", 's'),
        ("wallSeconds", 'n'), ("measuredFrameSeconds", 'n'), ("focusedActiveSeconds", 'n'), ("excludedPausedSeconds", 'n'),
        ("excludedUnfocusedSeconds", 'n'), ("discardedBoundarySeconds", 'n'), ("fpsAverage", 'n'), ("fpsOnePercentLow", 'n'),
        ("frameMsP95", 'n'), ("frameMsMaximum", 'n'), ("cpuMsAverage", 'n'), ("cpuMainThreadMsAverage", 'n'),
        ("cpuRenderThreadMsAverage", 'n'), ("gpuMsAverage", 'n'), ("gcBytesPerFrameAverage", 'n'), ("gcBytesPerFrameMaximum", 'n'),
        ("xrRunningFraction", 'n'), ("headTrackedFraction", 'n'), ("leftControllerTrackedFraction", 'n'),
        ("rightControllerTrackedFraction", 'n'), ("reportedDisplayHzAverage", 'n'), ("reportedDisplayHzMinimum", 'n'),
        ("reportedDisplayHzMaximum", 'n'), ("refreshRateSamples", 'i'), ("maximumActiveEnemies", 'i'), ("maximumActiveBullets", 'i'),
        ("combatFrameFraction", 'n'),
    ];

    /// <summary>Fails unless <paramref name="record"/> is an object with exactly these keys, in this order, holding these kinds.</summary>
    public static void Assert((string Key, char Kind)[] shape, JsonElement record)
    {
        // Comes first because EnumerateObject throws on anything but an object. The qualified name
        // is needed, as plain Assert here means this method.
        Xunit.Assert.Equal(JsonValueKind.Object, record.ValueKind);
        var properties = record.EnumerateObject().ToList();
        // Compares the whole sequences, so a missing, extra, repeated or swapped key fails here.
        // Passing also proves the counts equal, which keeps properties[i] in range below.
        Xunit.Assert.Equal(shape.Select(s => s.Key), properties.Select(p => p.Name));
        for (int i = 0; i < shape.Length; i++)
        {
            var value = properties[i].Value;
            // JSON null fits no kind. Under 'i', 2.5 fails, and so does 3000000000, which exceeds
            // 32 bits; the number test goes first because TryGetInt32 throws on other kinds.
            bool fits = shape[i].Kind switch
            {
                's' => value.ValueKind == JsonValueKind.String,
                'b' => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                'i' => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
                'n' => value.ValueKind == JsonValueKind.Number,
                _ => value.ValueKind == JsonValueKind.Array,
            };
            Xunit.Assert.True(fits, $"{shape[i].Key} should hold kind '{shape[i].Kind}', not {value.ValueKind} {value}");
        }
    }
}
