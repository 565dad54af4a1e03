/*
 * Gives behaviours their world's input system, which World.Input creates on first read.
 */
using Tolvy.Input;

namespace Tolvy;

public abstract partial class Behaviour
{
    protected InputSystem Input => World.Input;
}
