using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Physics;

namespace Feijian.TestSupport;

/// <summary>
/// Enemy templates without the tengu figure: the record and a body sphere on the root, a model with
/// the palm-release event, a palm and its charge. Cheap to build, and their animator's attack
/// releases the palm at a time a test can name.
/// </summary>
public static class StandInEnemies
{
    /// <summary>Seconds into the attack clip at which the palm is released.</summary>
    public const float ReleaseAt = 0.5f;

    public const float BodyRadius = 1.2f;
    public static readonly Vector3 BodyCentre = new(0f, 1.3f, 0f);

    public static SceneObject Template(World world, string name, bool withAnimator = true)
    {
        var root = world.CreateTemplate(name);
        var enemy = root.AddComponent<FighterEnemyAI>();
        var body = root.AddComponent<SphereCollider>();
        body.Radius = BodyRadius;
        body.Center = BodyCentre;

        var model = world.CreateObject("Model", root.Transform);
        if (withAnimator)
        {
            var animator = model.AddComponent<Animator>();
            animator.Controller = Controller();
            model.AddComponent<TenguAnimationEvents>();
            enemy.animator = animator;
        }
        var palm = world.CreateObject("Right Palm", model.Transform);
        palm.Transform.LocalPosition = new Vector3(0.6f, 1.4f, 0.5f);
        enemy.muzzle = palm.Transform;
        enemy.palmCharge = world.CreateObject("Palm Charge", palm.Transform);
        return root;
    }

    /// <summary>The tengu's two states: a one-second flight loop and a four-second attack that releases the palm at <see cref="ReleaseAt"/>.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Tengu");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Flight", new AnimationClip("Flight", 1f));
        var attack = new AnimationClip("Attack", 4f, looping: false);
        attack.AddEvent(ReleaseAt, TenguAnimation.ReleaseEvent);
        layer.AddState("Attack", attack);
        return controller;
    }
}
