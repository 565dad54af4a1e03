/*
 * Drives the main scene as a player would, with keys, pointer and clicks, and checks the state it
 * reaches. The tests cover the wiring after start-up, a fight up to the first kill, a volley fired
 * by mouse, and failure with its restart. The round moves from AwaitingFlight through SpawnDelay
 * to Combat, and from Failed back to AwaitingFlight, so the steps inside a test depend on their
 * order. Each test builds its own ScenePlayer and shares no state through this class.
 */
using System.Numerics;
using Feijian.Scenes;
using SwordSwarmFX;
using Tessavin;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;
using State = SwordCombatGame.RoundState;

namespace Feijian.Tests.Scenes;

public class MainSceneTests
{
    /// <summary>
    /// Both platforms are held to the same expectations, quality and cloud wiring included.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void The_scene_starts_with_every_reference_set_and_waits_for_flight(RuntimePlatform platform)
    {
        var p = new ScenePlayer(platform: platform);
        var s = p.Scene;
        p.Step();
        p.Step();

        Assert.Equal(0, p.Log.Count(LogLevel.Error));
        Assert.Equal(0, p.Log.Count(LogLevel.Warning));

        // The round's six required references, and its HUD and sounds.
        var game = s.Game;
        Assert.True(game.Enabled, "the round switched itself off: a required reference is missing");
        Assert.Same(s.Flight, game.flight);
        Assert.Same(s.Swarm, game.swordSwarm);
        Assert.Equal("Main Camera", game.playerCamera!.Name);
        Assert.True(game.stonePlatform.Exists());
        Assert.Equal(2, game.fighterPrefabs!.Length);
        foreach (var template in game.fighterPrefabs)
        {
            // The collider is looked up on the template itself, but the animation event receiver
            // must sit on the animator's own object.
            var enemy = template.GetComponent<FighterEnemyAI>()!;
            Assert.True(enemy.animator.Exists() && enemy.muzzle.Exists() && enemy.palmCharge.Exists(), template.Name);
            Assert.NotNull(template.GetComponent<Tolvy.Physics.Collider>());
            Assert.NotNull(enemy.animator!.SceneObject.GetComponent<TenguAnimationEvents>());
        }
        Assert.NotNull(game.sphereBulletPrefab!.GetComponent<ElectricOrbVFX>());
        Assert.True(game.healthText.Exists() && game.healthFill.Exists() && game.instructions.Exists() && game.failure.Exists());
        Assert.NotNull(game.swordWhoosh);
        Assert.NotNull(game.explosion);

        // The swarm's references: pool, source and its three materials; all 80 swords orbit.
        var swarm = s.Swarm;
        Assert.True(swarm.poolRoot.Exists() && swarm.swordSource.Exists());
        Assert.NotNull(swarm.swordMaterial);
        Assert.NotNull(swarm.glowMaterial);
        Assert.NotNull(swarm.trailMaterial);
        Assert.Same(s.Lock, swarm.targetLock);
        // No sword has been launched yet, so the orbiting count and the pool's child count must
        // both equal the full sword count.
        Assert.Equal(MainScene.SwordCount, swarm.OrbitCount);
        Assert.Equal(MainScene.SwordCount, swarm.poolRoot!.ChildCount);

        // The rig: head camera, both controllers tracked by the simulator, the rays shown.
        Assert.True(s.Flight.HeadTracked && s.Flight.LeftTracked && s.Flight.RightTracked);
        Assert.True(s.LeftRay.RayVisible && s.RightRay.RayVisible);
        Assert.Equal(State.AwaitingFlight, game.State);
        Assert.False(s.Flight.flying);
        Assert.True(s.Instructions.ActiveSelf);
        Assert.False(s.Failure.ActiveSelf);
        // The whole label is compared, which pins the starting and maximum health of 200 as well
        // as the wording.
        Assert.Equal("生命 200 / 200", s.HealthText.Value);

        // The passes and the HUD layer: every HUD renderer on layer 30, seen by the head camera and
        // left out of the ordinary transparent queue.
        var features = p.World.Rendering.Features;
        Assert.Contains(features, f => f is MobileCloudRendererFeature);
        Assert.Contains(features, f => f is CombatVFXRendererFeature);
        Assert.Contains(features, f => f is CameraHUDRendererFeature);
        Assert.Same(s.Clouds, MobileCloudVolume.ActiveIn(p.World));
        Assert.Same(s.Clouds, s.Quality!.clouds);
        var hud = new List<UIRenderer>();
        s.Hud.SceneObject.GetComponentsInChildren(hud, true);
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(hud.Count >= 4);
        foreach (var r in hud) Assert.Equal(MainScene.HudLayer, r.SceneObject.Layer);
        // A layer is one bit in a mask, so layer 30 is 1 << 30, and the & gives 0 exactly when the
        // mask lacks that layer.
        Assert.NotEqual(0, s.Camera.CullingMask & (1 << MainScene.HudLayer));
        Assert.Equal(0, p.World.Rendering.TransparentLayerMask & (1 << MainScene.HudLayer));
        Assert.NotEqual(0, s.Camera.CullingMask & (1 << MainScene.CloudLayer));
    }

    /// <summary>
    /// The whole fight has to work out for both seeds, so its waits end on conditions with a time
    /// limit instead of after fixed times.
    /// </summary>
    [Theory]
    [InlineData(1234)]
    [InlineData(7)]
    public void Space_starts_the_round_and_looking_at_a_tengu_then_E_kills_it(int seed)
    {
        var p = new ScenePlayer(seed);
        var s = p.Scene;
        p.Step();
        p.Tap(Key.Space);
        Assert.True(s.Flight.flying);
        Assert.Equal(State.SpawnDelay, s.Game.State);
        Assert.False(s.Instructions.ActiveSelf);

        // W dives: the board leaves the platform downwards while it flies on.
        var start = s.Rider.Transform.Position;
        // Set keeps the key down until it is set to false, so the dive input lasts the full
        // second.
        p.Keyboard[Key.W].Set(true);
        p.Run(1f);
        p.Keyboard[Key.W].Set(false);
        Assert.True(s.Rider.Transform.Position.Y < start.Y - 1f, "W should dive");

        // Waits for the state and for an enemy together, because the loop below needs a living one
        // to pick. If several are alive, the last in the list becomes the target.
        p.RunUntil(() => s.Game.State == State.Combat && s.Game.ActiveEnemies > 0, 15f, "the first tengu");
        FighterEnemyAI target = null!;
        foreach (var e in s.Game.Enemies)
            if (e.Alive) target = e;

        // The aim is renewed at each check, since rider and tengu both move and a single look
        // would soon point past the target.
        p.RunUntil(() =>
        {
            p.LookAt(target.TargetAimPoint);
            return s.Lock.LockedTarget == target;
        }, 3f, "the lock on the tengu looked at");
        Assert.True(s.Lock.Marker!.SceneObject.ActiveSelf);

        // E ramps the right trigger past its press threshold: one volley from the right palm.
        p.Keyboard[Key.E].Set(true);
        // Keeps looking at the target while the trigger ramps up, so the aim is still on it when
        // the volley is accepted.
        p.RunUntil(() =>
        {
            p.LookAt(target.TargetAimPoint);
            return s.Flight.AcceptedTriggerVolleys > 0;
        }, 1f, "the volley");
        Assert.Equal("Right", s.Flight.LastFiredHand);
        p.Keyboard[Key.E].Set(false);
        p.StopLooking();

        // Nothing aims any more from here on, so the swords already launched have to reach the
        // target by themselves.
        p.RunUntil(() => !target.Alive, 5f, "the kill");
        Assert.Equal(1, s.Game.EnemiesDestroyed);
        // The sound counts are lower bounds, because the number of swords in a volley may vary,
        // while the kill count above is exact.
        Assert.True(s.Game.LaunchSounds >= 2);
        Assert.True(s.Game.ExplosionSounds >= 1);
        // One kill does not end the round.
        Assert.Equal(State.Combat, s.Game.State);
        Assert.Equal(0, p.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_left_click_fires_a_volley_at_the_pointer()
    {
        var p = new ScenePlayer();
        var s = p.Scene;
        p.Run(0.5f);
        var camera = s.Camera;
        // The point lies off the screen's centre: on a view of 1000 by 500 pixels it is (700,
        // 300).
        p.Mouse.Position.Set(new Vector2(camera.PixelWidth * 0.7f, camera.PixelHeight * 0.6f));
        p.Mouse.LeftButton.Set(true);
        // The button has to be down during a step for the scene to see the press; set and released
        // without one, it would go unnoticed.
        p.Step();
        p.Mouse.LeftButton.Set(false);
        p.Run(0.5f);
        Assert.True(s.Swarm.FlyingCount >= 2, "a click should launch two or three swords");
        // A click launches swords without passing through the trigger path, so the trigger volley
        // count stays at zero.
        Assert.Equal(0, s.Flight.AcceptedTriggerVolleys);
    }

    [Fact]
    public void At_zero_health_the_failure_notice_shows_and_the_round_restarts_at_the_platform()
    {
        var p = new ScenePlayer();
        var s = p.Scene;
        p.Step();
        p.Tap(Key.Space);
        // Moves the rider more than 3 m from the start first; otherwise the position check after
        // the restart would prove nothing.
        p.Keyboard[Key.D].Set(true);
        p.Run(1.5f);
        p.Keyboard[Key.D].Set(false);
        Assert.True(Vector3.Distance(s.Rider.Transform.Position, MainScene.RiderStart) > 3f);

        // Damage equal to the maximum takes full health to exactly zero, whatever the maximum is
        // set to.
        s.Game.ApplyPlayerDamage(s.Game.maximumPlayerHealth);
        p.Step();
        Assert.Equal(State.Failed, s.Game.State);
        Assert.True(s.Failure.ActiveSelf);
        Assert.Equal("生命 0 / 200", s.HealthText.Value);
        Assert.Equal(0f, s.HealthFill.FillAmount);

        p.RunUntil(() => s.Game.State == State.AwaitingFlight, 4f, "the restart");
        Assert.False(s.Failure.ActiveSelf);
        Assert.True(s.Instructions.ActiveSelf);
        // Compared exactly, because the restart must put the rider on the start point and not
        // merely near it.
        Assert.Equal(MainScene.RiderStart, s.Rider.Transform.Position);
        Assert.Equal(1f, s.HealthFill.FillAmount);

        // A second launch shows that the restarted round takes Space again and goes on to
        // SpawnDelay as the first one did.
        p.Step();
        p.Tap(Key.Space);
        Assert.True(s.Flight.flying);
        Assert.Equal(State.SpawnDelay, s.Game.State);
    }
}
