using System.Globalization;
using System.Text;
using Tidewire.Platform;
using Tidewire.Platform.UI;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Camera;

/// <summary>
/// A quicker projection morph with a test panel that prints the main camera's projection matrix
/// and offers a button to morph, for tuning a level's camera by eye.
/// </summary>
public sealed class BackupCameraProjectionChange : ProjectionMorph
{
    public BackupCameraProjectionChange() => ProjectionChangeTime = 0.5f;

    public override void OnGUI()
    {
        var camera = RenderCamera.Main;
        if (camera is null)
        {
            return;
        }

        GUI.Label(new Rect(10, 10, 500, 110), PanelText(camera));
        if (GUI.Button(new Rect(10, 125, 220, 30), "更改CameraProjection"))
        {
            ChangeProjection = true;
        }
    }

    internal static string PanelText(RenderCamera camera)
    {
        var m = camera.ProjectionMatrix;
        var text = new StringBuilder("New Camera Projection Matrix:\n");
        float[,] rows =
        {
            { m.M11, m.M12, m.M13, m.M14 },
            { m.M21, m.M22, m.M23, m.M24 },
            { m.M31, m.M32, m.M33, m.M34 },
            { m.M41, m.M42, m.M43, m.M44 },
        };
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                text.Append(rows[r, c].ToString("F5", CultureInfo.InvariantCulture));
                text.Append(c < 3 ? '\t' : '\n');
            }
        }

        return text.ToString();
    }
}
