/*
 * Checks the cranes and the stone platform of the main scene together: where the birds' cylinder
 * lies, where the stone is solid, and that neither rider, swords nor cranes get inside it. The
 * first test probes the colliders with raycasts and small overlap spheres around the platform. The
 * second flies the scene by keyboard for 1,800 frames, testing each crane against each platform
 * collider and recording how close the cranes come in view. Both build a ScenePlayer and step it
 * once before reading the scene.
 */
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Tests.Scenes;

public class MainSceneBirdTests
{
    [Fact]
    public void The_cranes_start_round_the_platform_and_its_stone_is_solid_but_clear_of_the_rider()
    {
        var p = new ScenePlayer();
        p.Step();
        var birds = p.Scene.Birds!;
        Assert.Equal(MainScene.BirdCenterName, birds.Name);
        Assert.Same(p.Scene.CraneTemplate, birds.birdPrefab);
        Assert.Equal(CraneModel.TemplateName, birds.birdPrefab!.Name);
        Assert.Equal(MainScene.CraneCount, birds.LoadedBirdCount);
        Assert.Equal(MainScene.CraneCount, birds.StateCount);
        // The platform lies within the cylinder's reach and its posts stand up through its floor,
        // so the cranes skim the stone.
        var offset = MainScene.PlatformTop - birds.Transform.Position;
        // Only X and Z count, since the cylinder stands upright; height is checked separately
        // through its floor.
        Assert.True(new Vector2(offset.X, offset.Z).Length() < birds.horizontalRadius);
        float floor = birds.Transform.Position.Y - birds.verticalHalfHeight;
        Assert.InRange(floor, MainScene.PlatformTop.Y + 0.2f, MainScene.PlatformTop.Y + 1.1f);

        var physics = p.World.Physics;
        foreach (var (x, z) in new[] { (0f, 0f), (3.8f, 3.8f), (-5f, 1f), (2f, -5.3f) })
        {
            // The ray uses the birds' own obstacle mask, so a hit proves that the stone is on a
            // layer the cranes take notice of.
            Assert.True(physics.Raycast(new Vector3(x, 30f, z), Vec.Down, 100f, out var hit, birds.obstacleLayers, QueryTriggers.Ignore), $"nothing solid below ({x}, {z})");
            // The range takes in the slab's top near 0 as well as anything standing on it, up to
            // 1.2 m.
            Assert.True(hit.Point.Y is > -0.05f and < 1.2f, $"the stone's top below ({x}, {z}) is at {hit.Point.Y}");
            Assert.True(hit.Transform!.IsChildOf(p.Scene.Platform.Transform));
        }
        // The slab is solid to its octagonal edge all round, corners and faces alike, and not beyond.
        float apothem = StonePlatformMesh.Radius * MathF.Cos(MathF.PI / 8f);
        // Steps of 22.5 degrees alternate between the middle of a face and a corner of the
        // octagon.
        for (int k = 0; k < 16; k++)
        {
            float angle = k * MathF.PI / 8f;
            // The angle to the nearest face normal, those being 45 degrees apart. At k = 2 it is 0
            // and the edge equals the apothem; at k = 1 it is 22.5 degrees, and dividing by its
            // cosine gives the full radius.
            float offFace = angle - MathF.Round(angle / (MathF.PI / 4f)) * (MathF.PI / 4f);
            float edge = apothem / MathF.Cos(offFace);
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var within = direction * (edge - 0.25f) + new Vector3(0f, 30f, 0f);
            Assert.True(physics.Raycast(within, Vec.Down, 100f, out var top, birds.obstacleLayers, QueryTriggers.Ignore) && top.Point.Y > -0.05f,
                $"no stone at the slab's top inside its edge at {k * 22.5f} degrees");
            var beyond = direction * (edge + 0.25f) + new Vector3(0f, 30f, 0f);
            bool below = physics.Raycast(beyond, Vec.Down, 100f, out var under, birds.obstacleLayers, QueryTriggers.Ignore);
            // Just past the edge the ray may hit nothing or meet lower rock; only stone higher
            // than 0.4 m below the slab's top level fails.
            Assert.True(!below || under.Point.Y < -0.4f, $"stone at {under.Point.Y} m beyond the slab's edge at {k * 22.5f} degrees");
        }
        // Shot sideways at 3.5 m below the slab's top level, so it meets the rock's flank and not
        // the slab.
        Assert.True(physics.Raycast(new Vector3(20f, -3.5f, 0f), Vec.Left, 40f, out var rock, birds.obstacleLayers, QueryTriggers.Ignore), "the rock below the slab is solid");
        Assert.InRange(rock.Point.X, 2.5f, 4.5f);

        // The rider, its hands and the swarm's ring are clear of the stone: no cast of theirs starts inside it.
        var clear = new Collider[4];
        // OverlapSphere returns the number of colliders found, so 0 means free space. The mask
        // takes all layers, which makes this stricter than a check against the stone alone.
        foreach (var point in new[] { p.Scene.Camera.Transform.Position, p.Scene.LeftPalm.Position, p.Scene.RightPalm.Position, p.Scene.Board.Position })
            Assert.Equal(0, physics.OverlapSphere(point, 0.3f, clear, LayerMask.All, QueryTriggers.Ignore));
        var swords = p.Scene.Swarm.poolRoot!;
        // Without this an empty pool would let the loop below pass without testing a sword.
        Assert.NotEqual(0, swords.ChildCount);
        p.Run(3f, () =>
        {
            // Repeated while the scene runs for 3 s, because the swords move and one check at the
            // start would miss later positions.
            for (int i = 0; i < swords.ChildCount; i++)
                Assert.Equal(0, physics.OverlapSphere(swords.GetChild(i).Position, p.Scene.Swarm.collisionRadius, clear, LayerMask.All, QueryTriggers.Ignore));
        });
    }

    [Fact]
    public void Cranes_cross_the_view_close_by_in_the_first_stretch_of_flight_and_never_fly_into_the_stone()
    {
        var p = new ScenePlayer();
        p.Step();
        p.Tap(Key.Space);
        Assert.True(p.Scene.Flight.flying);

        var camera = p.Scene.Camera;
        var birds = p.Scene.Birds!;
        var stone = new List<Collider>();
        p.Scene.Platform.SceneObject.GetComponentsInChildren(stone);
        // An empty list would make the collision check in the loop pass for every position.
        Assert.NotEmpty(stone);
        var seenClose = new HashSet<int>();
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 72 * 25; frame++)
        {
            // A gentle weave left and right as a player looks about.
            p.Keyboard[Key.A].Set(frame % 720 is > 200 and < 260);
            // A is held in frames 201 to 259 of each 720 and D in 501 to 559. The 1,800 frames end
            // halfway through the third round, so there are three turns with A and two with D.
            p.Keyboard[Key.D].Set(frame % 720 is > 500 and < 560);
            p.Step();
            for (int i = 0; i < birds.LoadedBirdCount; i++)
            {
                var at = birds.birds![i]!.Position;
                // ClosestPoint gives back the point itself when it lies inside the collider, so
                // any difference means the crane is outside. This runs before the view test, so
                // cranes out of sight are checked too.
                foreach (var c in stone) Assert.True(c.ClosestPoint(at) != at, $"crane {i} is inside {c.Name} at {at}");
                var screen = camera.WorldToScreenPoint(at);
                bool inView = screen.Z > 0f && screen.X > 0f && screen.Y > 0f && screen.X < camera.PixelWidth && screen.Y < camera.PixelHeight;
                if (!inView) continue;
                // The screen point's Z is depth along the view direction, which for a crane near
                // the edge of the view is less than the straight-line distance.
                float distance = screen.Z;
                nearest = MathF.Min(nearest, distance);
                if (distance < 35f) seenClose.Add(i);
            }
        }
        Assert.True(nearest < 20f, $"the nearest crane in view was {nearest} m away");
        // The set holds crane indices, so one crane passing several times counts once and four
        // different ones are needed.
        Assert.True(seenClose.Count >= 4, $"only {seenClose.Count} cranes came within 35 m in view");
    }
}
