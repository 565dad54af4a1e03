/*
 * Covers what happens to a running flock when its birds are replaced, destroyed or recounted. The
 * flock keeps a list of birds and a separate list of flight records matched by index, and the
 * tests check how far the two stay in step. A watched count change or ReloadBirds renews both,
 * LoadBirds renews the birds alone, and destroying a bird changes neither count.
 */
using System.Numerics;
using BirdFlight;
using Tolvy;

namespace Feijian.Tests.Birds;

public class BirdReloadTests
{
    [Fact]
    public void Changing_the_count_from_5_to_3_in_play_rebuilds_three_new_birds_and_flies_none_that_frame()
    {
        var rig = new BirdRig(birdCount: 5);
        rig.Steps(30);
        var old = new SceneObject[5];
        for (int i = 0; i < 5; i++) old[i] = rig.Bird(i).SceneObject;
        // These running totals belong to the flock and not to its birds, so they are noted here to
        // show that a rebuild carries them on.
        var before = (rig.Flock.ElapsedSimulationSeconds, rig.Flock.TotalFlightDistance, rig.Flock.TargetChanges);

        rig.Flock.birdCount = 3;
        rig.Step();

        foreach (var bird in old) Assert.False(bird.Exists());
        Assert.Equal(3, rig.Centre.ChildCount);
        Assert.Equal(3, rig.Flock.LoadedBirdCount);
        Assert.Equal(3, rig.Flock.StateCount);
        Assert.Equal(3, rig.Flock.RuntimeBirdCount);
        Assert.Equal(3, rig.Flock.LastRequestedBirdCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Bird_0" + (i + 1), rig.Bird(i).Name);
            // Where the new start put it: not a step further.
            MathAssert.Near(rig.Centre.Position + rig.Flock.StateOf(i).offset, rig.Bird(i).Position, 1e-4f);
        }
        Assert.Equal(before.ElapsedSimulationSeconds, rig.Flock.ElapsedSimulationSeconds);
        Assert.Equal(before.TotalFlightDistance, rig.Flock.TotalFlightDistance);
        // Each of the three new birds picks one first target at its start, and that is counted
        // although no flight time passes.
        Assert.Equal(before.TargetChanges + 3, rig.Flock.TargetChanges);

        rig.Step();
        Assert.True(rig.Flock.ElapsedSimulationSeconds > before.ElapsedSimulationSeconds);
    }

    [Fact]
    public void A_reload_forms_the_seed_anew_from_the_tick_count()
    {
        var rig = new BirdRig(birdCount: 4);
        rig.Step();
        var first = rig.Flock.StateOf(0).offset;
        // Moving the clock changes the tick count, so the random spawn draws other offsets
        // although randomSeed is the same.
        rig.Clock.Advance(3.7);
        rig.Flock.ReloadBirds();
        Assert.NotEqual(first, rig.Flock.StateOf(0).offset);

        // Without the random spawn the same birds start the same way again.
        var fixedRig = new BirdRig(birdCount: 4, f => f.randomizeSpawnOnPlay = false);
        // A frame of zero length runs the start without flying, so the record read next is the
        // untouched starting state.
        fixedRig.Step(0f);
        var fixedFirst = fixedRig.Flock.StateOf(2);
        fixedRig.Steps(50);
        fixedRig.Clock.Advance(3.7);
        fixedRig.Flock.ReloadBirds();
        // The whole record is compared, so speed, target, timer and generator state must all
        // return to their starting values.
        Assert.Equal(fixedFirst, fixedRig.Flock.StateOf(2));
    }

    [Fact]
    public void With_loading_off_a_count_change_is_not_watched()
    {
        var rig = BirdRig.Stored(new[] { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f) });
        rig.Steps(5);
        rig.Flock.birdCount = 7;
        rig.Steps(5);
        Assert.Equal(2, rig.Flock.LoadedBirdCount);
        Assert.Equal(2, rig.Centre.ChildCount);
        // -1 means no load has set a count to compare with, so the change to 7 goes unnoticed.
        Assert.Equal(-1, rig.Flock.LastRequestedBirdCount);
    }

    [Fact]
    public void A_destroyed_bird_is_left_out_of_the_flight_and_the_others_fly_on()
    {
        var rig = new BirdRig(birdCount: 3, f =>
        {
            f.horizontalRadius = 3f;
            f.verticalHalfHeight = 1f;
        });
        rig.Steps(5);
        var gone = rig.Flock.StateOf(1);
        rig.World.Destroy(rig.Bird(1).SceneObject);
        rig.Steps(30);
        // The dead bird's record stays in its slot, frozen at its last values, so the indices of
        // the others do not shift.
        Assert.Equal(gone, rig.Flock.StateOf(1));
        Assert.Equal(3, rig.Flock.LoadedBirdCount);
        Assert.NotEqual(Vector3.Zero, rig.Flock.StateOf(0).offset);
    }

    [Fact]
    public void A_destroyed_bird_pushes_no_other_away()
    {
        static BirdRig Pair()
        {
            var rig = BirdRig.Stored(new[] { new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 0f) });
            // The start has to run first, because it fills the records that SetState then
            // overwrites.
            rig.Step(0f);
            for (int i = 0; i < 2; i++)
            {
                var at = rig.Flock.StateOf(i).offset;
                // Both birds fly along +z towards targets far ahead on the same line, and the long
                // timer keeps those targets through the ten steps. Only a push from the neighbour,
                // 1 m away, can then change X.
                rig.Flock.SetState(i, new BirdFlightController.State { offset = at, velocity = new Vector3(0f, 0f, 4f), speed = 4f, target = at + new Vector3(0f, 0f, 900f), timer = 1000f, random = 1u });
            }
            return rig;
        }

        var pair = Pair();
        pair.Steps(10);
        Assert.True(pair.Flock.StateOf(0).offset.X > 0.5f, "a live neighbour pushes");

        var left = Pair();
        left.World.Destroy(left.Bird(1).SceneObject);
        left.Steps(10);
        // Exact equality is meant: with the neighbour gone nothing acts sideways, so X must not
        // drift even by rounding.
        Assert.Equal(0.5f, left.Flock.StateOf(0).offset.X);
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(left.Flock.StateOf(0).velocity));
    }

    [Fact]
    public void After_loading_fewer_birds_alone_the_records_past_the_new_list_are_left_out()
    {
        var rig = new BirdRig(birdCount: 5, crane: false);
        rig.Steps(5);
        var left = rig.Flock.StateOf(4);
        rig.Flock.birdCount = 2;
        rig.Flock.LoadBirds();
        rig.Steps(5);

        Assert.Equal(2, rig.Flock.LoadedBirdCount);
        // LoadBirds leaves the five records in place, so the two new birds take over records 0 and
        // 1, while 2 to 4 have no bird to fly.
        Assert.Equal(5, rig.Flock.StateCount);
        Assert.Equal(left, rig.Flock.StateOf(4));
        for (int i = 0; i < 2; i++)
            MathAssert.Near(rig.Centre.Position + rig.Flock.StateOf(i).offset, rig.Bird(i).Position, 1e-4f);
    }

    [Fact]
    public void Destroying_the_centre_takes_the_birds_with_it()
    {
        var rig = new BirdRig(birdCount: 3);
        rig.Step();
        var bird = rig.Bird(0).SceneObject;
        rig.World.Destroy(rig.Centre.SceneObject);
        Assert.False(bird.Exists());
        // The count is read with no step in between, so it must notice destroyed birds without
        // waiting for a frame.
        Assert.Equal(0, rig.Flock.RuntimeBirdCount);
    }
}
