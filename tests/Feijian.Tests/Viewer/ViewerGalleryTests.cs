/*
 * Checks the cloud-form gallery, which NextCloudForm, the F key and the left primary button step
 * through as a ring: -1 for closed, then the forms in order, then -1 again. Opening it saves the
 * rig's pose and the camera's turn, hides the environment and moves the rig to GalleryPosition;
 * the step back to -1 undoes this. Steps log records, which FormRecords reads back. The tests also
 * cover the march values a shown form takes over, mouse look after a step, and the memory that
 * repeated steps allocate.
 */
using System.Numerics;
using Tessavin;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.Tests.Viewer;

public class ViewerGalleryTests
{
    [Fact]
    public void Three_forms_take_four_steps_to_show_each_and_return_with_the_pose_saved_at_the_first()
    {
        var rig = new ViewerRig(forms: 3);
        rig.Step();
        var position = new Vector3(40f, 160f, -250f);
        var rotation = Rotation.Euler(0f, 70f, 0f);
        var view = Rotation.Euler(-6f, 15f, 0f);
        // Rig and camera get different rotations, so mixing them up or losing one on the way out
        // would show.
        rig.Rig.SetPositionAndRotation(position, rotation);
        rig.Camera.Transform.LocalRotation = view;

        for (int shown = 0; shown < 3; shown++)
        {
            rig.Viewer.NextCloudForm();
            Assert.Equal(shown, rig.Viewer.cloudForm);
            for (int i = 0; i < 3; i++) Assert.Equal(i == shown, rig.Forms![i].ActiveSelf);
            Assert.All(rig.Environment, r => Assert.False(r.Enabled));
            // This holds on the later rounds too, although the loop has moved the rig 50 m since
            // the previous step: each step places it anew.
            Assert.Equal(TessavinViewer.GalleryPosition, rig.Rig.Position);
            Assert.Equal(Quaternion.Identity, rig.Rig.Rotation);
            MathAssert.SameRotation(Rotation.Euler(4f, 0f, 0f), rig.Camera.Transform.LocalRotation, 1e-3f);
            // Moving about in the gallery does not change what the way out restores.
            rig.Rig.Position += new Vector3(0f, 0f, 50f);
        }

        rig.Viewer.NextCloudForm();

        Assert.Equal(-1, rig.Viewer.cloudForm);
        Assert.All(rig.Forms!, f => Assert.False(f.ActiveSelf));
        Assert.All(rig.Environment, r => Assert.True(r.Enabled));
        MathAssert.Near(position, rig.Rig.Position, 1e-3f);
        MathAssert.SameRotation(rotation, rig.Rig.Rotation, 1e-3f);
        MathAssert.SameRotation(view, rig.Camera.Transform.LocalRotation, 1e-3f);
        Assert.Equal(["TESSAVIN_FORM 0", "TESSAVIN_FORM 1", "TESSAVIN_FORM 2", "TESSAVIN_FORM -1"], rig.FormRecords());
    }

    [Fact]
    public void The_shown_form_marches_with_the_cloud_materials_current_steps()
    {
        var rig = new ViewerRig(forms: 2);
        rig.Step();
        // No preset uses 33 or 2.5, and they are set straight on the cloud material, so the form
        // can only get them by a copy made when it is shown. The form still hidden keeps the
        // starting preset's 48.
        rig.Clouds.SetFloat(ViewerRig.Steps, 33f);
        rig.Clouds.SetFloat(ViewerRig.StepLength, 2.5f);

        rig.Viewer.NextCloudForm();

        var shown = rig.Forms![0].GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(33f, shown.GetFloat(ViewerRig.Steps));
        Assert.Equal(2.5f, shown.GetFloat(ViewerRig.StepLength));
        Assert.Equal(48f, rig.Forms[1].GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(ViewerRig.Steps));
    }

    /// <summary>
    /// With null cloudForms stays unset, with 0 it is an empty array; the direct call and the key
    /// must both cope with either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void Without_forms_a_form_step_does_nothing_and_writes_no_record(int? forms)
    {
        var rig = new ViewerRig(forms: forms);
        rig.Step();
        var position = rig.Rig.Position;

        rig.Viewer.NextCloudForm();
        rig.Press(Key.F);

        Assert.Equal(-1, rig.Viewer.cloudForm);
        Assert.Equal(position, rig.Rig.Position);
        Assert.All(rig.Environment, r => Assert.True(r.Enabled));
        Assert.Empty(rig.FormRecords());
    }

    [Fact]
    public void The_left_primary_and_F_together_step_the_gallery_once()
    {
        var rig = new ViewerRig(forms: 3, headset: true);
        rig.Step();

        // Both controls go down in the same frame, which must count as a single step, from -1 to 0
        // and not on to 1.
        rig.Press(rig.Left!.PrimaryButton, rig.Keyboard[Key.F]);
        Assert.Equal(0, rig.Viewer.cloudForm);

        // A held left button steps once; F pressed while it is held still steps.
        rig.Left.PrimaryButton.Set(true);
        rig.Step(10);
        Assert.Equal(1, rig.Viewer.cloudForm);
        rig.Press(Key.F);
        Assert.Equal(2, rig.Viewer.cloudForm);
        Assert.Equal(["TESSAVIN_FORM 0", "TESSAVIN_FORM 1", "TESSAVIN_FORM 2"], rig.FormRecords());
    }

    [Fact]
    public void After_a_form_step_the_mouse_look_continues_from_the_cameras_turn()
    {
        var rig = new ViewerRig(forms: 1);
        rig.Step();
        rig.Camera.Transform.LocalRotation = Rotation.Euler(-20f, 50f, 0f);
        rig.Viewer.NextCloudForm();
        Assert.Equal(4f, rig.Viewer.Pitch, 3);
        Assert.Equal(0f, rig.Viewer.Yaw, 3);

        // With one form the second step already leaves the gallery and restores the saved turn.
        // Pitch and Yaw must follow it, or the next mouse move would start from 4 and 0 and make
        // the camera jump.
        rig.Viewer.NextCloudForm();
        Assert.Equal(-20f, rig.Viewer.Pitch, 3);
        Assert.Equal(50f, rig.Viewer.Yaw, 3);

        // 100 pixels up turns the camera 12 degrees up from there.
        rig.Mouse.RightButton.Set(true);
        rig.Mouse.Delta.Set(new Vector2(0f, 100f));
        rig.Step();
        MathAssert.SameRotation(Rotation.Euler(-32f, 50f, 0f), rig.Camera.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Form_and_view_steps_allocate_nothing_once_the_records_are_made()
    {
        var rig = new ViewerRig(forms: 3);
        void Cycle()
        {
            rig.Press(Key.F);
            rig.Press(Key.F);
            rig.Press(Key.Tab);
        }
        // These rounds let the viewer make its record texts before counting starts.
        for (int i = 0; i < 20; i++) Cycle();
        // The test's log keeps its storage: what is measured is the viewer's own text.
        rig.Log.Clear();

        long before = ThreadAllocations.Start();
        for (int i = 0; i < 8; i++) Cycle();
        // Taken before the asserts and FormRecords, whose new list would otherwise be counted too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Three records a cycle over 8 cycles: two from the F presses and one from the view step.
        // Those of the warm-up went with the Clear above.
        Assert.Equal(24, rig.FormRecords().Count);
    }
}
