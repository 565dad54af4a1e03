using System.Numerics;
using Tolvy.Mathematics;

namespace Tessavin;

// The gallery: one form at a time at the gallery pose, the main scene's surroundings hidden, and the
// rig's pose on entry given back on the way out.
public sealed partial class TessavinViewer
{
    public const string FormRecord = "TESSAVIN_FORM ";

    // "TESSAVIN_FORM -1", "TESSAVIN_FORM 0", ...: made when a form count is first seen, so a step logs without building text.
    private string[] formRecords = Array.Empty<string>();

    /// <summary>Shows the next gallery form, or after the last one returns to the main scene; logs the form shown.</summary>
    public void NextCloudForm()
    {
        if (cloudForms is null || cloudForms.Length == 0) return;
        var rig = Transform;
        var camera = view!.Transform;
        if (cloudForm < 0)
        {
            savedPosition = rig.Position;
            savedRotation = rig.Rotation;
            savedViewRotation = camera.LocalRotation;
        }
        cloudForm++;
        if (cloudForm >= cloudForms.Length) cloudForm = -1;

        bool main = cloudForm < 0;
        for (int i = 0; i < environmentRenderers!.Length; i++) environmentRenderers[i].Enabled = main;
        for (int i = 0; i < cloudForms.Length; i++) cloudForms[i].SetActive(i == cloudForm);

        if (main)
        {
            rig.SetPositionAndRotation(savedPosition, savedRotation);
            camera.LocalRotation = savedViewRotation;
        }
        else
        {
            rig.SetPositionAndRotation(GalleryPosition, Quaternion.Identity);
            camera.LocalRotation = Rotation.Euler(GalleryViewAngles);
            CopyMarch(cloudForms[cloudForm]);
        }

        var angles = camera.LocalEulerAngles;
        yaw = angles.Y;
        float x = Maths.Repeat(angles.X, 360f);
        pitch = x > 180f ? x - 360f : x;
        Log.Info(FormRecordFor(cloudForm));
    }

    private string FormRecordFor(int form)
    {
        int count = cloudForms!.Length;
        // Only a scene that started away from -1 gets here: such a count is its own record.
        if (form < -1 || form >= count) return FormRecord + NumberText.Format(form);
        if (formRecords.Length != count + 1)
        {
            formRecords = new string[count + 1];
            for (int i = -1; i < count; i++) formRecords[i + 1] = FormRecord + NumberText.Format(i);
        }
        return formRecords[form + 1];
    }
}
