using System.Buffers.Binary;
using System.Numerics;
using Tolvy.Audio;

namespace Tolvy.Tests.Audio;

public class WaveFileAudioDeviceTests
{
    [Fact]
    public void The_wave_file_holds_the_mix_with_gain_balance_and_clip_end()
    {
        string path = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N"), "mix.wav");
        var device = new WaveFileAudioDevice(path, sampleRate: 8000);
        var scene = new AudioScene(device);

        var centre = scene.Voice(Vector3.Zero, spatialBlend: 0f);
        centre.Volume = 0.5f;
        centre.Clip = AudioScene.Constant("hum", 0.25f, value: 0.5f);
        centre.Play();
        var right = scene.Voice(new Vector3(30f, 0f, 0f)); // 3D at the listener's right, gain 0.1
        right.Clip = AudioScene.Constant("tick", 0.5f, value: 1f);
        right.Play();

        for (int i = 0; i < 10; i++) scene.World.Step(0.1f); // 1 s
        scene.World.Shutdown(); // disposes the device, which writes the file

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        Assert.Equal(8000, frames);

        float Sample(int frame, int channel) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + frame * 4 + channel * 2)) / 32767f;
        // 0.1 s in: hum 0.5 x 0.5 on both sides, tick 0.1 on the right only.
        Assert.Equal(0.25f, Sample(800, 0), 3);
        Assert.Equal(0.35f, Sample(800, 1), 3);
        // 0.3 s in: the 0.25 s hum has ended.
        Assert.Equal(0f, Sample(2400, 0), 3);
        Assert.Equal(0.1f, Sample(2400, 1), 3);
        // 0.7 s in: both have ended.
        Assert.Equal(0f, Sample(5600, 1), 3);
    }
}
