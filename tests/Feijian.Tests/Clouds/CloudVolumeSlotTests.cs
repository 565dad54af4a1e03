using Tessavin;

namespace Feijian.Tests.Clouds;

[Collection(CloudSlotCollection.Name)]
public class CloudVolumeSlotTests
{
    [Fact]
    public void TheLastEnabledVolumeHoldsTheSlotAndDisablingItEmptiesItEvenWithAnotherEnabled()
    {
        var scene = new CloudScene(withVolume: false);
        var a = scene.AddVolume("A", CloudScene.CloudMaterial());
        var b = scene.AddVolume("B", CloudScene.CloudMaterial());
        Assert.Same(b, MobileCloudVolume.Active);

        b.Enabled = false;
        Assert.Null(MobileCloudVolume.Active);
        Assert.True(a.IsActiveAndEnabled);

        a.Enabled = false;
        a.Enabled = true;
        Assert.Same(a, MobileCloudVolume.Active);
    }

    [Fact]
    public void DisablingAVolumeThatIsNotRegisteredLeavesTheSlotAlone()
    {
        var scene = new CloudScene(withVolume: false);
        var a = scene.AddVolume("A", CloudScene.CloudMaterial());
        var b = scene.AddVolume("B", CloudScene.CloudMaterial());

        a.SceneObject.SetActive(false);

        Assert.Same(b, MobileCloudVolume.Active);
    }
}
