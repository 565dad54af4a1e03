/*
 * Loads the engine's frame loop with 200 parent objects, each holding one child and one spinner
 * behaviour. Setup builds them inside a load scope and subscribes an empty before-render callback;
 * each Frame then only steps the world by 1/72 s, and that step runs the spinners' frame and
 * late-frame methods.
 */
using System.Numerics;
using Tolvy;

namespace Feijian.Bench;

/// <summary>200 behaviours of mixed execution order moving objects in a hierarchy, with a before-render hook.</summary>
public sealed class EngineScenario : IScenario
{
    private World world = null!;

    public string Name => "engine";

    public int Frames => 10_000;

    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 7 });
        using (world.BeginLoad())
        {
            for (int i = 0; i < 200; i++)
            {
                var obj = world.CreateObject($"mover {i}");
                var child = world.CreateObject("child", obj.Transform);
                child.Transform.LocalPosition = new Vector3(0, 0, 1);
                // The remainder deals the three types out in rotation: 67 early, 67 plain and 66
                // late spinners.
                if (i % 3 == 0) obj.AddComponent<EarlySpinner>();
                else if (i % 3 == 1) obj.AddComponent<Spinner>();
                else obj.AddComponent<LateSpinner>();
            }
        }
        world.SubscribeBeforeRender(OnBeforeRender);
    }

    private void OnBeforeRender() { }

    public void Frame() => world.Step(1f / 72f);

    private class Spinner : Behaviour
    {
        private float angle;
        public Vector3 LastTip;

        protected override void OnFrame()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
            Transform.Position += new Vector3(0, 0.001f, 0);
        }

        /// <summary>
        /// The child sits one unit along z, so its world position depends on this frame's turn and
        /// move.
        /// </summary>
        protected override void OnLateFrame() => LastTip = Transform.GetChild(0).Position;
    }

    [ExecutionOrder(-80)] private sealed class EarlySpinner : Spinner { }

    [ExecutionOrder(160)] private sealed class LateSpinner : Spinner { }
}
