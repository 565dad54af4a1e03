namespace Tolvy.Input;

/// <summary>A keyboard: one button per <see cref="Key"/>.</summary>
public sealed class Keyboard : InputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly ButtonControl[] keys;

    public Keyboard(string name = "Keyboard") : base(name)
    {
        keys = new ButtonControl[AllKeys.Length];
        for (int i = 0; i < AllKeys.Length; i++) keys[(int)AllKeys[i]] = AddControl(new ButtonControl(PathOf(AllKeys[i])));
    }

    /// <summary>Every key, in enumeration order (for sources that poll them all).</summary>
    public static ReadOnlySpan<Key> Keys => AllKeys;

    public ButtonControl this[Key key] => (uint)key < (uint)keys.Length
        ? keys[(int)key]
        : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a keyboard key.");

    public static string PathOf(Key key)
    {
        string name = key.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
