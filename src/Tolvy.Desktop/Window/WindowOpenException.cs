namespace Tolvy.Desktop.Window;

/// <summary>The window or its GL context could not be made; the message is the one line to show.</summary>
public sealed class WindowOpenException(string message) : Exception(message);
