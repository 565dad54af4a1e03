/*
 * Checks which cloud volume a world treats as its active one, and that clouds are drawn only where
 * there is one. Each world has a single slot, read through MobileCloudVolume.ActiveIn: enabling a
 * volume takes the slot, and disabling the holder empties it. Most of the scenes start without the
 * default volume, so that the order of registration is entirely the test's own.
 */
using Tessavin;

namespace Feijian.Tests.Clouds;

public class CloudVolumeSlotTests
{
    [Fact]
    public void The_last_enabled_volume_holds_the_slot_and_disabling_it_empties_it_even_with_another_enabled()
    {
        var scene = new CloudScene(withVolume: false);
        var a = scene.AddVolume("A", CloudScene.CloudMaterial());
        var b = scene.AddVolume("B", CloudScene.CloudMaterial());
        Assert.Same(b, MobileCloudVolume.ActiveIn(scene.World));

        // The slot has no fallback: B's exit leaves it null although A is still enabled.
        b.Enabled = false;
        Assert.Null(MobileCloudVolume.ActiveIn(scene.World));
        Assert.True(a.IsActiveAndEnabled);

        // A has to go through disable and enable again to register, since being enabled already
        // does not reclaim the slot.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Same(a, MobileCloudVolume.ActiveIn(scene.World));
    }

    [Fact]
    public void Disabling_a_volume_that_is_not_registered_leaves_the_slot_alone()
    {
        var scene = new CloudScene(withVolume: false);
        var a = scene.AddVolume("A", CloudScene.CloudMaterial());
        var b = scene.AddVolume("B", CloudScene.CloudMaterial());

        // A lost the slot when B was added, so deactivating A's object must not clear B's entry.
        a.SceneObject.SetActive(false);

        Assert.Same(b, MobileCloudVolume.ActiveIn(scene.World));
    }

    [Fact]
    public void A_world_without_a_volume_draws_no_clouds_while_another_world_has_one()
    {
        // Both worlds have the feature and a camera of the same name, so the volume is the only
        // difference that can explain the missing passes.
        var clouded = new CloudScene();
        clouded.AddCloudFeature();
        var cloudedCamera = clouded.AddCamera("Main Camera");
        var clear = new CloudScene(withVolume: false);
        clear.AddCloudFeature();
        var clearCamera = clear.AddCamera("Main Camera");

        clouded.Step();
        clear.Step();

        Assert.Same(clouded.Volume, MobileCloudVolume.ActiveIn(clouded.World));
        Assert.Null(MobileCloudVolume.ActiveIn(clear.World));
        Assert.Contains(CloudScene.March, clouded.PassNames(cloudedCamera));
        Assert.DoesNotContain(CloudScene.March, clear.PassNames(clearCamera));
        Assert.DoesNotContain(CloudScene.Composite, clear.PassNames(clearCamera));
    }

    [Fact]
    public void Each_world_keeps_its_own_volume_and_disabling_one_leaves_the_other_registered()
    {
        var first = new CloudScene();
        var second = new CloudScene();

        first.Volume.Enabled = false;

        Assert.Null(MobileCloudVolume.ActiveIn(first.World));
        Assert.Same(second.Volume, MobileCloudVolume.ActiveIn(second.World));
    }
}
