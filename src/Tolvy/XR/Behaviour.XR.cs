/*
 * Lets behaviours reach their world's XR services, created on first use.
 */
using Tolvy.XR;

namespace Tolvy;

public abstract partial class Behaviour
{
    protected XRSystem XR => World.XR;
}
