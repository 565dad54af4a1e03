using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Animation;

namespace Tolvy.Tests.Animation;

/// <summary>
/// A small animated model: "Model" (animator) / "Body" / "Arm.R", with a controller of two states
/// on "Base Layer": Flight (default) and Attack. Rotations turn about +y only, so an expected
/// pose is a plain angle.
/// </summary>
internal sealed class AnimationRig
{
    public static readonly int FlightHash = Animator.StringToHash("Base Layer.Flight");
    public static readonly int AttackHash = Animator.StringToHash("Base Layer.Attack");

    public AnimationRig(AnimationClip flight, AnimationClip attack, bool withArm = true)
    {
        World = TestWorlds.Create(out var log);
        Log = log;
        Model = World.CreateObject("Model");
        Body = World.CreateObject("Body", Model.Transform).Transform;
        if (withArm) Arm = World.CreateObject("Arm.R", Body).Transform;
        Controller = new AnimatorController("Tengu");
        var layer = Controller.AddLayer("Base Layer");
        layer.AddState("Flight", flight);
        layer.AddState("Attack", attack);
        Animator = Model.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public SceneObject Model { get; }
    public Transform Body { get; }
    public Transform? Arm { get; set; }
    public AnimatorController Controller { get; }
    public Animator Animator { get; }

    public static Quaternion Yaw(float degrees) => Rotation.Euler(0f, degrees, 0f);

    /// <summary>A clip holding the arm at one yaw for its whole length.</summary>
    public static AnimationClip Hold(string name, float yaw, float length = 1f)
    {
        var clip = new AnimationClip(name, length);
        clip.SetRotationCurve("Body/Arm.R", new[] { 0f }, new[] { Yaw(yaw) });
        return clip;
    }

    public static float YawOf(Transform t) => Rotation.ToEuler(t.LocalRotation).Y;
}
