namespace Tolvy.Input;

/// <summary>
/// Something that writes device values at the start of each frame: the desktop's keyboard and mouse
/// polling, a simulator deriving headset and controllers from them. Sources run in the order they
/// were added, and each sees what the earlier ones wrote this frame.
/// </summary>
public interface IInputSource
{
    /// <param name="input">The system whose devices to write.</param>
    /// <param name="deltaTime">Unscaled frame time in seconds.</param>
    void Update(InputSystem input, float deltaTime);
}
