/*
 * Builds the text line for a record, shared by the file sink and the console sink's warnings and
 * errors.
 */
namespace Tolvy.Platform;

internal static class LogFormat
{
    public static string Line(in LogRecord record, bool withTime)
    {
        string level = record.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        // Arm order matters: an attached component shows its Name, while a detached one falls
        // through to its type name.
        string context = record.Context switch
        {
            null => "",
            Component c when c.IsAttached => $" [{c.Name}]",
            SceneObject o => $" [{o.Name}]",
            Component c => $" [{c.GetType().Name}]",
            _ => $" [{record.Context}]",
        };
        return withTime
            ? $"{record.UtcTime:yyyy-MM-ddTHH:mm:ss.fffZ} {level}: {record.Message}{context}"
            : $"{level}: {record.Message}{context}";
    }
}
