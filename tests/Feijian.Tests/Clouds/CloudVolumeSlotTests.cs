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

    [Fact]
    public void EditedSettingsAreKeptInsideTheEditorRanges()
    {
        var scene = new CloudScene();
        var volume = scene.Volume;
        volume.samples = 40;
        volume.resolutionScale = 0.1f;

        volume.NotifySettingsEdited();

        Assert.Equal(32, volume.samples);
        Assert.Equal(0.25f, volume.resolutionScale);
    }
}
