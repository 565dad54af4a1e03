/*
 * Splits binding text into a device filter and a control path, then applies them to one device at
 * a time. Parse consumes the text from the left (class, usage, control path) and throws through
 * Bad at the first part that fails. Resolve tests the same parts against a device and returns null
 * at the first mismatch. The public record constructor checks nothing, so the form holds only for
 * values made by Parse.
 */
namespace Tolvy.Input;

/// <summary>
/// A parsed binding path: "&lt;DeviceClass&gt;{Usage}/control/path". The class and the usage are each
/// optional ("{LeftHand}/trigger" binds any device with that usage), the control path is not.
/// </summary>
public readonly record struct InputBindingPath(string Text, string? DeviceClass, string? Usage, string ControlPath)
{
    private const string Expected = "expected a form like \"<XRController>{LeftHand}/trigger\"";

    public static InputBindingPath Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException($"A binding path is empty; {Expected}.", nameof(text));
        var rest = text.AsSpan().Trim();
        string? deviceClass = null, usage = null;

        if (rest.Length > 0 && rest[0] == '<')
        {
            int close = rest.IndexOf('>');
            // The '<' is at index 0, so "<>" gives 1 and a missing '>' gives -1; both fall below
            // 2.
            if (close < 2) throw Bad(text, "the device class in <...> is not closed or is empty");
            deviceClass = rest[1..close].ToString();
            rest = rest[(close + 1)..];
        }
        if (rest.Length > 0 && rest[0] == '{')
        {
            int close = rest.IndexOf('}');
            if (close < 2) throw Bad(text, "the usage in {...} is not closed or is empty");
            usage = rest[1..close].ToString();
            rest = rest[(close + 1)..];
        }
        // Without this, "/trigger" would parse and Resolve would accept any device that has such a
        // control.
        if (deviceClass is null && usage is null) throw Bad(text, "it names no device class <...> and no usage {...}");
        if (rest.Length < 2 || rest[0] != '/') throw Bad(text, "the control path after the device is missing");
        var control = rest[1..];
        // The length check above leaves at least one character here, so control[^1] cannot fail.
        if (control[^1] == '/' || control.Contains("//", StringComparison.Ordinal) || control.IndexOfAny("<>{} ") >= 0)
            throw Bad(text, "the control path is malformed");
        // Text keeps the untrimmed input and takes part in record equality, so " <Mouse>/delta"
        // and "<Mouse>/delta" are unequal though they resolve alike.
        return new InputBindingPath(text, deviceClass, usage, control.ToString());
    }

    /// <summary>The control this path selects on <paramref name="device"/>, or null.</summary>
    public InputControl? Resolve(InputDevice device)
    {
        if (DeviceClass is not null && !device.IsOfClass(DeviceClass)) return null;
        if (Usage is not null && !device.HasUsage(Usage)) return null;
        return device.FindControl(ControlPath);
    }

    private static ArgumentException Bad(string text, string reason) =>
        new($"Binding path \"{text}\" is not valid: {reason}; {Expected}.", nameof(text));

    public override string ToString() => Text;
}
